using System.Security.Cryptography;
using Platform.Cloud.Storage;

namespace Platform.Cloud.Auth;

/// <summary>
/// The local identity provider's signing desk: turns a provider account name into a credential signed with the
/// cloud's key (HMAC over provider, account, name, e-mail and a fresh nonce), which the authentication service
/// verifies. An account name that is an e-mail address is also the account's e-mail.
/// </summary>
public sealed class CredentialIssuer
{
    internal const string Purpose = "credential";
    private const int MaxAccountLength = 128;

    private readonly CloudDatabase _database;

    internal CredentialIssuer(CloudDatabase database) => _database = database;

    public AuthCredential Issue(AuthProvider provider, string accountName)
    {
        ArgumentNullException.ThrowIfNull(accountName);
        var name = accountName.Trim();
        if (name.Length == 0 || name.Length > MaxAccountLength || name.Any(char.IsControl))
            throw new ArgumentException($"An account name has 1 to {MaxAccountLength} printable characters.", nameof(accountName));
        if (!Enum.IsDefined(provider)) throw new ArgumentOutOfRangeException(nameof(provider));
        var accountId = name.ToLowerInvariant();
        var email = LooksLikeEmail(accountId) ? accountId : null;
        return Sign(provider, accountId, name, email);
    }

    /// <summary>A fresh credential of the same account (new nonce), as the service hands back after a refused link.</summary>
    internal AuthCredential Reissue(AuthCredential credential) =>
        Sign(credential.Provider, credential.AccountId, credential.DisplayName, credential.Email);

    internal bool Verify(AuthCredential credential) =>
        credential.Signature.Length > 0 && _database.Key.Verify(Purpose, credential.Signature, Parts(credential.Provider,
            credential.AccountId, credential.DisplayName, credential.Email, credential.Nonce));

    private AuthCredential Sign(AuthProvider provider, string accountId, string displayName, string? email)
    {
        var nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var signature = _database.Key.Sign(Purpose, Parts(provider, accountId, displayName, email, nonce));
        return new AuthCredential(provider, accountId, displayName, email, nonce, signature);
    }

    private static string[] Parts(AuthProvider provider, string accountId, string displayName, string? email, string nonce) =>
        [provider.ToString(), accountId, displayName, email ?? "", nonce];

    private static bool LooksLikeEmail(string text)
    {
        var at = text.IndexOf('@');
        return at > 0 && at == text.LastIndexOf('@') && at < text.Length - 1 && !text.Contains(' ');
    }
}
