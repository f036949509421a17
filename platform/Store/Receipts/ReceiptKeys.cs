using System.Security.Cryptography;

namespace Platform.Store.Receipts;

/// <summary>The receipt keys' algorithm (ECDSA P-256 with SHA-256) and how a key is named and read.</summary>
internal static class ReceiptKeys
{
    private const string P256Oid = "1.2.840.10045.3.1.7";

    public static readonly HashAlgorithmName Hash = HashAlgorithmName.SHA256;

    public static ECDsa Create() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The first 8 bytes of the SHA-256 of the public key (SubjectPublicKeyInfo), as 16 hex digits.</summary>
    public static string KeyIdOf(ECDsa key) =>
        Convert.ToHexStringLower(SHA256.HashData(key.ExportSubjectPublicKeyInfo()).AsSpan(0, 8));

    public static bool IsP256(ECDsa key) => key.ExportParameters(false).Curve.Oid?.Value == P256Oid;

    /// <summary>
    /// Reads a P-256 public key given as PEM ("-----BEGIN PUBLIC KEY-----") or as the base64 of its
    /// SubjectPublicKeyInfo; null (with the reason) for anything else, a private key included.
    /// </summary>
    public static ECDsa? ImportPublic(string text, out string? error)
    {
        error = null;
        var key = ECDsa.Create();
        try
        {
            var trimmed = text.Trim();
            if (trimmed.StartsWith("-----BEGIN PUBLIC KEY-----", StringComparison.Ordinal)) key.ImportFromPem(trimmed);
            else if (trimmed.StartsWith("-----", StringComparison.Ordinal)) throw new FormatException("only a PUBLIC KEY block is accepted");
            else key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(trimmed), out _);
            if (IsP256(key)) return key;
            error = "the key is not an ECDSA P-256 key";
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            error = e.Message;
        }
        key.Dispose();
        return null;
    }
}
