using Engine.Core;
using Platform.Cloud.Auth;

namespace Brewnix.Startup;

/// <summary>What the Google sign-in is configured with before each sign-in.</summary>
public sealed class GoogleSignInConfiguration
{
    public string WebClientId { get; init; } = "";
    public bool RequestEmail { get; set; }
    public bool RequestIdToken { get; set; }
    public bool UseGameSignIn { get; set; }
}

/// <summary>The signed-in Google account: its id token is the credential the identity service takes.</summary>
public sealed record GoogleSignInUser(AuthCredential IdToken);

/// <summary>
/// The desktop's Google sign-in: the account comes from <see cref="LocalIdentity"/> (the account dialog).
/// The sign-in task is cancelled when the player cancels and faults with a <see cref="SignInException"/>
/// when the provider fails.
/// </summary>
public static class GoogleSignIn
{
    public enum Status
    {
        Error,
        Canceled,
        DeveloperError,
    }

    private static GoogleSignInConfiguration? _configuration;

    static GoogleSignIn() => StaticState.OnReset(() => _configuration = null);

    public static GoogleSignInConfiguration? Configuration
    {
        get => _configuration;
        set => _configuration = value;
    }

    public static async Task<GoogleSignInUser> SignIn()
    {
        if (_configuration is not { RequestIdToken: true })
            throw new SignInException(Status.DeveloperError, "The sign-in is not configured to request an id token.");
        AuthCredential? credential;
        try
        {
            credential = await LocalIdentity.Provider.RequestCredentialAsync(AuthProvider.Google);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new SignInException(Status.Error, e.Message);
        }
        if (credential == null) throw new OperationCanceledException("The player cancelled the Google sign-in.");
        return new GoogleSignInUser(credential);
    }

    public sealed class SignInException(Status status, string message) : Exception(message)
    {
        public Status Status { get; } = status;
    }
}
