namespace Platform.Cloud.Auth;

/// <summary>
/// The desktop's stand-in for a provider's sign-in screen: asks the player for a provider account and returns
/// its credential, or null when the player cancels. The game supplies the dialog; tests use
/// <see cref="HeadlessIdentityProvider"/>.
/// </summary>
public interface ILocalIdentityProvider
{
    Task<AuthCredential?> RequestCredentialAsync(AuthProvider provider, CancellationToken cancellationToken = default);
}
