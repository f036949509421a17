using System.Security.Cryptography;
using Engine.Core;
using Platform.Cloud.Storage;

namespace Platform.Store.Receipts;

/// <summary>
/// The local store's receipt key pair: an ECDSA P-256 key generated on first use and kept as PKCS#8 PEM in
/// "receipt-signing-key.pem" in the store folder, readable by the current user only (mode 0600). No key is
/// built into the game. A key file that cannot be read as such a key is left untouched and reported.
/// </summary>
internal sealed class ReceiptSigningKey : IDisposable
{
    public const string FileName = "receipt-signing-key.pem";

    private readonly ECDsa _key;

    private ReceiptSigningKey(ECDsa key)
    {
        _key = key;
        KeyId = ReceiptKeys.KeyIdOf(key);
        PublicKeyPem = key.ExportSubjectPublicKeyInfoPem();
    }

    public string KeyId { get; }

    /// <summary>The public half, as the store publishes it for the game.</summary>
    public string PublicKeyPem { get; }

    /// <exception cref="StoreKeyException">The key file exists but holds no usable key.</exception>
    public static ReceiptSigningKey LoadOrCreate(string storeFolder)
    {
        var path = Path.Combine(storeFolder, FileName);
        if (!File.Exists(path))
        {
            LocalStoreFolder.Create(storeFolder);
            using var fresh = ReceiptKeys.Create();
            // Another process may have made the key at the same moment: then its key is the one read below.
            PrivateFile.TryCreate(path, fresh.ExportPkcs8PrivateKeyPem() + "\n");
        }
        if (PrivateFile.RestrictToOwner(path))
            EngineConsole.LogWarning($"Store: {path} was readable by others; its rights were set to owner only.");

        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (!ReceiptKeys.IsP256(key)) throw new CryptographicException("not a P-256 key");
            // A public key alone cannot sign.
            _ = key.ExportParameters(includePrivateParameters: true);
            return new ReceiptSigningKey(key);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new StoreKeyException($"The receipt key {path} is damaged ({e.Message}); it was left untouched. Remove it to make a new key (receipts signed with the old key then no longer verify).");
        }
    }

    /// <summary>A receipt token for <paramref name="receipt"/>, signed with this key.</summary>
    public string Sign(StoreReceipt receipt)
    {
        var payload = receipt.ToPayload();
        return StoreReceipt.EncodeToken(payload, _key.SignData(payload, ReceiptKeys.Hash));
    }

    public void Dispose() => _key.Dispose();
}

/// <summary>The store's receipt key cannot be used.</summary>
internal sealed class StoreKeyException(string message) : Exception(message);
