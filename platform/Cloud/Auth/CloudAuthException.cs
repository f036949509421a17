namespace Platform.Cloud.Auth;

/// <summary>An error of the authentication service, with its <see cref="AuthError"/> code.</summary>
public class CloudAuthException : CloudServiceException
{
    public CloudAuthException(AuthError error, string message, Exception? innerException = null)
        : base((int)error, message, innerException) => Error = error;

    public AuthError Error { get; }
}
