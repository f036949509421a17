using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Serialization;
using Platform.Local;

namespace Platform.Store.Receipts;

/// <summary>
/// The setting that tells the game which public key its store receipts are signed with. The game reads it
/// from two places, the first that holds a key winning:
/// <list type="number">
/// <item>the shipped data asset <see cref="AssetPath"/>: a non-empty <see cref="ReceiptPublicKey"/> pins the key,
/// as a game built for one store ships that store's key (receipts of any other key then fail);</item>
/// <item>the settings the local store publishes in its folder, "store/receipt-settings.json" in the data folder,
/// rewritten at every store start with the public half of the key pair it signs with.</item>
/// </list>
/// The key is PEM ("-----BEGIN PUBLIC KEY-----") or the base64 of its SubjectPublicKeyInfo, ECDSA P-256.
/// </summary>
public sealed class StoreReceiptSettings
{
    public const string AssetPath = "config/store/receipts";

    public const string PublishedFileName = "receipt-settings.json";

    public string ReceiptPublicKey { get; set; } = "";

    /// <summary>The key's id as receipts name it (informational; the verifier derives it from the key).</summary>
    public string KeyId { get; set; } = "";

    /// <summary>Writes the local store's public key into its folder when the file does not say so already.</summary>
    internal static void Publish(string storeFolder, ReceiptSigningKey key)
    {
        var file = new LocalDataFile<StoreReceiptSettings>(PublishedFileName, storeFolder);
        var current = file.Read();
        if (current.ReceiptPublicKey == key.PublicKeyPem && current.KeyId == key.KeyId) return;
        file.Write(new StoreReceiptSettings { ReceiptPublicKey = key.PublicKeyPem, KeyId = key.KeyId });
    }

    /// <summary>The configured public key and where it came from; a null key when neither place holds one.</summary>
    public static (string? PublicKey, string Source) Resolve(string? dataFolder = null)
    {
        if (Assets.TryLoad<StoreReceiptSettings>(AssetPath, out var shipped) && !string.IsNullOrWhiteSpace(shipped.ReceiptPublicKey))
            return (shipped.ReceiptPublicKey, $"the setting \"{AssetPath}\"");

        var path = Path.Combine(LocalStoreFolder.PathOf(dataFolder), PublishedFileName);
        try
        {
            if (!File.Exists(path)) return (null, path);
            var published = JsonSerializer.Deserialize<StoreReceiptSettings>(File.ReadAllText(path), JsonOptions.Indented);
            return (string.IsNullOrWhiteSpace(published?.ReceiptPublicKey) ? null : published.ReceiptPublicKey, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineConsole.LogError($"Store receipts: cannot read the published key in {path}: {e.Message}");
            return (null, path);
        }
    }
}
