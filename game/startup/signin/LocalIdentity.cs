using Engine.Core;
using Platform.Cloud;
using Platform.Cloud.Auth;

namespace Brewnix.Startup;

/// <summary>
/// Where the sign-in managers get a provider credential from: the game's account dialog unless a test or
/// tool puts another provider (a headless one) in place.
/// </summary>
public static class LocalIdentity
{
    private static ILocalIdentityProvider? _provider;

    static LocalIdentity() => StaticState.OnReset(() => _provider = null);

    public static ILocalIdentityProvider Provider
    {
        get => _provider ??= new AccountDialogIdentityProvider();
        set => _provider = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>Asks the player in the <see cref="AccountDialog"/>; the name typed there is signed by the cloud's credential issuer.</summary>
public sealed class AccountDialogIdentityProvider : ILocalIdentityProvider
{
    public async Task<AuthCredential?> RequestCredentialAsync(AuthProvider provider, CancellationToken cancellationToken = default)
    {
        var name = await AccountDialog.AskAsync(provider, cancellationToken);
        return name == null ? null : CloudApp.DefaultInstance.CredentialIssuer.Issue(provider, name);
    }
}
