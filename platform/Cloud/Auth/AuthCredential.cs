namespace Platform.Cloud.Auth;

/// <summary>
/// Proof from an identity provider that the player owns a provider account, signed by the cloud's key. It is
/// made only by <see cref="CredentialIssuer"/>; its text form names the provider alone, so logging a credential
/// never writes the account or the signature.
/// </summary>
public sealed class AuthCredential
{
    internal AuthCredential(AuthProvider provider, string accountId, string displayName, string? email, string nonce, byte[] signature)
    {
        Provider = provider;
        AccountId = accountId;
        DisplayName = displayName;
        Email = email;
        Nonce = nonce;
        Signature = signature;
    }

    public AuthProvider Provider { get; }

    /// <summary>The provider's id of the account (the name as entered, trimmed and in lower case).</summary>
    internal string AccountId { get; }

    internal string DisplayName { get; }

    internal string? Email { get; }

    internal string Nonce { get; }

    internal byte[] Signature { get; }

    public override string ToString() => $"AuthCredential({Provider})";
}
