using System.Security.Cryptography;
using Engine.Core;

namespace Platform.Store.Receipts;

/// <summary>
/// Checks the receipt of a delivered purchase before the game grants it: the signature under the configured
/// public key (<see cref="StoreReceiptSettings"/>), then that the receipt is for the delivered product and
/// transaction, then (when the game says which transactions it granted already) that it is not a replay. A
/// receipt is trusted only for what its signed payload says, never for what the delivery around it says.
/// Fails closed: without a readable key every receipt is refused.
/// </summary>
public sealed class StoreReceiptVerifier
{
    private readonly Func<(string? PublicKey, string Source)> _keySource;
    private ECDsa? _key;
    private string? _keyId;
    private string? _unreadableKey;

    /// <summary>A verifier for one fixed public key (PEM or base64 SubjectPublicKeyInfo, ECDSA P-256).</summary>
    /// <exception cref="ArgumentException">The text is not such a public key.</exception>
    public StoreReceiptVerifier(string publicKey)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        _key = ReceiptKeys.ImportPublic(publicKey, out var error)
               ?? throw new ArgumentException("Not an ECDSA P-256 public key: " + error, nameof(publicKey));
        _keyId = ReceiptKeys.KeyIdOf(_key);
        _keySource = () => (publicKey, "the given key");
    }

    private StoreReceiptVerifier(Func<(string?, string)> keySource) => _keySource = keySource;

    /// <summary>
    /// A verifier that takes its key from the settings (the shipped setting, else the key the local store
    /// published in the data folder). The key is looked up at the first check and again while none is found,
    /// so a verifier made before the store's first start works once the store has published its key.
    /// </summary>
    public static StoreReceiptVerifier FromSettings(string? dataFolder = null) =>
        new(() => StoreReceiptSettings.Resolve(dataFolder));

    /// <summary>The id of the key in use, once one was found.</summary>
    public string? KeyId
    {
        get
        {
            EnsureKey();
            return _keyId;
        }
    }

    /// <summary>Checks the receipt the store delivered with <paramref name="purchase"/>.</summary>
    /// <param name="alreadyGranted">Answers whether the game has granted a transaction id before (from its saved state).</param>
    public ReceiptVerification Verify(StorePurchase purchase, Func<string, bool>? alreadyGranted = null)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        return Verify(purchase.Receipt, purchase.ProductId, purchase.TransactionId, alreadyGranted);
    }

    /// <summary>Checks <paramref name="receipt"/> against the product and transaction it was delivered for.</summary>
    public ReceiptVerification Verify(string? receipt, string expectedProductId, string expectedTransactionId, Func<string, bool>? alreadyGranted = null)
    {
        if (string.IsNullOrEmpty(receipt)) return Result(ReceiptStatus.Missing, null, "The purchase carries no receipt.");
        if (!StoreReceipt.TryDecodeToken(receipt, out var payload, out var signature))
            return Result(ReceiptStatus.Malformed, null, "The receipt is not a receipt token.");
        var claimed = StoreReceipt.FromPayload(payload);
        if (claimed == null) return Result(ReceiptStatus.Malformed, null, "The receipt's payload is not a complete receipt.");
        if (!EnsureKey()) return Result(ReceiptStatus.NoPublicKey, null, "No store public key is configured; receipts cannot be verified.");
        if (!string.Equals(claimed.KeyId, _keyId, StringComparison.Ordinal))
            return Result(ReceiptStatus.UnknownKey, null, $"The receipt was signed with key {claimed.KeyId}, not with the configured key {_keyId}.");
        if (!SignatureMatches(payload, signature))
            return Result(ReceiptStatus.BadSignature, null, $"The signature of receipt {claimed.TransactionId} does not match: forged or altered.");
        if (!string.Equals(claimed.ProductId, expectedProductId, StringComparison.Ordinal))
            return Result(ReceiptStatus.ProductMismatch, claimed, $"The receipt is for {claimed.ProductId}, not for {expectedProductId}.");
        if (!string.Equals(claimed.TransactionId, expectedTransactionId, StringComparison.Ordinal))
            return Result(ReceiptStatus.TransactionMismatch, claimed, $"The receipt is of transaction {claimed.TransactionId}, not of {expectedTransactionId}.");
        if (alreadyGranted != null && alreadyGranted(claimed.TransactionId))
            return Result(ReceiptStatus.AlreadyGranted, claimed, $"Transaction {claimed.TransactionId} was granted before.");
        return Result(ReceiptStatus.Valid, claimed, $"Receipt {claimed.TransactionId} for {claimed.ProductId} is genuine.");
    }

    private bool SignatureMatches(byte[] payload, byte[] signature)
    {
        try { return _key!.VerifyData(payload, signature, ReceiptKeys.Hash); }
        catch (CryptographicException) { return false; }
    }

    private bool EnsureKey()
    {
        if (_key != null) return true;
        var (text, source) = _keySource();
        if (text == null) return false;
        var key = ReceiptKeys.ImportPublic(text, out var error);
        if (key == null)
        {
            if (text == _unreadableKey) return false; // said once already
            _unreadableKey = text;
            EngineConsole.LogError($"Store receipts: the public key in {source} cannot be read ({error}); every receipt is refused.");
            return false;
        }
        _key = key;
        _keyId = ReceiptKeys.KeyIdOf(key);
        EngineConsole.Log($"Store receipts: verifying with key {_keyId} from {source}.");
        return true;
    }

    private static ReceiptVerification Result(ReceiptStatus status, StoreReceipt? receipt, string message) => new(status, receipt, message);
}
