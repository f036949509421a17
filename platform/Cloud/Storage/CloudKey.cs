using System.Security.Cryptography;
using System.Text;

namespace Platform.Cloud.Storage;

/// <summary>
/// The cloud's signing key: 32 random bytes generated on first use and kept in "auth.key" in the cloud folder
/// (mode 0600). Credentials and sessions are signed with HMAC-SHA256 under it; no key is built into the game.
/// </summary>
internal sealed class CloudKey
{
    public const string FileName = "auth.key";
    private const int KeyBytes = 32;

    private readonly byte[] _key;

    private CloudKey(byte[] key) => _key = key;

    /// <summary>Reads the key of <paramref name="cloudFolder"/>, creating it when there is none. A damaged key file is left as it is.</summary>
    public static CloudKey LoadOrCreate(string cloudFolder)
    {
        var path = Path.Combine(cloudFolder, FileName);
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(cloudFolder);
            PrivateFile.TryCreate(path, Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes)) + "\n");
        }
        if (PrivateFile.RestrictToOwner(path))
            Engine.Core.EngineConsole.LogWarning($"CloudKey: {path} was readable by others; its rights were set to owner only.");
        return new CloudKey(Parse(path, File.ReadAllText(path)));
    }

    /// <summary>The HMAC of <paramref name="parts"/> for one <paramref name="purpose"/> (so a session can never pass as a credential).</summary>
    public byte[] Sign(string purpose, params string[] parts)
    {
        var text = purpose + "\n" + string.Join("\n", parts.Select(p => $"{p.Length}:{p}"));
        return HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(text));
    }

    public bool Verify(string purpose, byte[] signature, params string[] parts) =>
        CryptographicOperations.FixedTimeEquals(Sign(purpose, parts), signature);

    private static byte[] Parse(string path, string text)
    {
        try
        {
            var key = Convert.FromBase64String(text.Trim());
            if (key.Length == KeyBytes) return key;
        }
        catch (FormatException)
        {
        }
        throw new CloudKeyException($"The key file {path} is damaged; it was left untouched. Remove it to make a new key (signed-in sessions are then lost).");
    }
}
