namespace Platform.Cloud.Auth;

/// <summary>An identity provider without a dialog: it answers with the account it was given, or cancels when given none.</summary>
public sealed class HeadlessIdentityProvider(CredentialIssuer issuer, string? accountName) : ILocalIdentityProvider
{
    public Task<AuthCredential?> RequestCredentialAsync(AuthProvider provider, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(accountName == null ? null : issuer.Issue(provider, accountName));
    }
}
