using System.Buffers.Text;
using System.Globalization;
using System.Text.Json;

namespace Platform.Store.Receipts;

/// <summary>
/// What a store receipt states: which store signed it with which key, the transaction, the product and when
/// it was bought. The receipt itself travels as a compact token,
/// <c>base64url(payload) "." base64url(signature)</c>, where the payload is the UTF-8 JSON object
/// <c>{"store","keyId","transactionId","productId","purchaseTime"}</c> (purchaseTime in ISO 8601 UTC) and the
/// signature is ECDSA P-256 over SHA-256 of the payload bytes (r and s, 32 bytes each). The verifier checks the
/// signature over the payload bytes exactly as they arrive, so no re-encoding can change what was signed.
/// </summary>
public sealed record StoreReceipt(string Store, string KeyId, string TransactionId, string ProductId, DateTime PurchasedAtUtc)
{
    /// <summary>The store name in receipts of the local store.</summary>
    public const string LocalStoreName = "LocalStore";

    /// <summary>Tokens longer than this are refused unread.</summary>
    internal const int MaxTokenLength = 4096;

    internal byte[] ToPayload()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("store", Store);
            w.WriteString("keyId", KeyId);
            w.WriteString("transactionId", TransactionId);
            w.WriteString("productId", ProductId);
            w.WriteString("purchaseTime", DateTime.SpecifyKind(PurchasedAtUtc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The receipt a payload states, or null when it is not a complete receipt object.</summary>
    internal static StoreReceipt? FromPayload(byte[] payload)
    {
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string? Text(string name) =>
                root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } s ? s : null;
            var (store, keyId, transaction, product, time) = (Text("store"), Text("keyId"), Text("transactionId"), Text("productId"), Text("purchaseTime"));
            if (store == null || keyId == null || transaction == null || product == null || time == null) return null;
            if (!DateTime.TryParseExact(time, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at) || at.Kind != DateTimeKind.Utc)
                return null;
            return new StoreReceipt(store, keyId, transaction, product, at);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static string EncodeToken(byte[] payload, byte[] signature) =>
        Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(signature);

    /// <summary>Splits a token into its payload and signature bytes; false when it is not a token.</summary>
    internal static bool TryDecodeToken(string token, out byte[] payload, out byte[] signature)
    {
        payload = signature = [];
        if (token.Length > MaxTokenLength) return false;
        var dot = token.IndexOf('.');
        if (dot <= 0 || dot != token.LastIndexOf('.') || dot == token.Length - 1) return false;
        try
        {
            payload = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
            signature = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
