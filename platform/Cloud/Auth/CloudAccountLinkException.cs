namespace Platform.Cloud.Auth;

/// <summary>
/// A link refused because the credential's provider account already belongs to another user. The service
/// hands back <see cref="UpdatedCredential"/>, a fresh credential of that account, to sign in to it instead.
/// </summary>
public sealed class CloudAccountLinkException : CloudAuthException
{
    public CloudAccountLinkException(AuthError error, string message, AuthCredential updatedCredential)
        : base(error, message) => UpdatedCredential = updatedCredential;

    public AuthCredential UpdatedCredential { get; }
}
