namespace Platform.Cloud.Auth;

/// <summary>Error codes of the authentication service; the numbers are the service's own.</summary>
public enum AuthError
{
    None = 0,
    Failure = 1,
    InvalidCredential = 2,
    UserNotFound = 3,
    ProviderAlreadyLinked = 4,
    NoSignedInUser = 5,
    InternalError = 6,
    EmailAlreadyInUse = 8,
    CredentialAlreadyInUse = 10,
    NetworkRequestFailed = 19,
}
