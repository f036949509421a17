/*
 * Checks sign-in, account linking, saved sessions and simulated faults of the cloud's
 * authentication. Starting an app again on the same device plays the part of the next run, and
 * starting one on another device, by default against the same cloud, plays a second player or a
 * second phone. User identity is followed in two ways: by object, to see that a user is kept
 * within a run, and by user id, to compare across runs and devices. Refused calls must leave the
 * current user as it was.
 */
using Platform.Cloud;
using Platform.Cloud.Auth;

namespace Platform.Tests.Cloud;

public sealed class CloudAuthTests : IDisposable
{
    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public async Task AnonymousUserIsRestoredOnTheNextRunAndSignOutForgetsIt()
    {
        var app = await _env.StartAppAsync();
        var changes = 0;
        app.Auth.StateChanged += (_, _) => changes++;

        var user = (await app.Auth.SignInAnonymouslyAsync()).User;
        Assert.True(user.IsAnonymous);
        // A second anonymous sign-in returns the user already signed in and makes no new one, so
        // the count below stays at 1.
        Assert.Same(user, (await app.Auth.SignInAnonymouslyAsync()).User);
        Assert.Equal(1, changes);

        var nextRun = await _env.StartAppAsync();
        Assert.Equal(user.UserId, nextRun.Auth.CurrentUser?.UserId);
        Assert.True(nextRun.Auth.CurrentUser!.IsAnonymous);

        nextRun.Auth.SignOut();
        Assert.Null(nextRun.Auth.CurrentUser);
        // Signing out must also drop the saved session, or this third run would restore the user
        // again.
        var third = await _env.StartAppAsync();
        Assert.Null(third.Auth.CurrentUser);
    }

    [Fact]
    public async Task LinkingKeepsTheUserIdAndAnotherDeviceSignsInToTheSameUser()
    {
        var phone = await _env.StartAppAsync("device1");
        var anonymous = (await phone.Auth.SignInAnonymouslyAsync()).User;
        var changes = 0;
        phone.Auth.StateChanged += (_, _) => changes++;

        // The name is trimmed, so " Ann " is shown as "Ann", and its case does not matter for
        // finding the account: "ann" on the other device reaches the same user.
        var linked = (await anonymous.LinkWithCredentialAsync(phone.CredentialIssuer.Issue(AuthProvider.Google, " Ann "))).User;

        Assert.Same(anonymous, linked);
        Assert.False(linked.IsAnonymous);
        Assert.Equal("Ann", linked.DisplayName);
        Assert.Equal([AuthProvider.Google], linked.Providers);
        // Linking changes the user in place and nobody signs in or out, so no state change is
        // raised.
        Assert.Equal(0, changes);

        var tablet = await _env.StartAppAsync("device2");
        var other = (await tablet.Auth.SignInWithCredentialAsync(tablet.CredentialIssuer.Issue(AuthProvider.Google, "ann"))).User;
        Assert.Equal(anonymous.UserId, other.UserId);
        Assert.False(other.IsAnonymous);
    }

    [Fact]
    public async Task LinkingACredentialOfAnotherUserIsRefusedWithAnUpdatedCredentialForThatUser()
    {
        var tablet = await _env.StartAppAsync("device2");
        // The account has to belong to another user before the phone tries to link it; otherwise
        // the link would succeed.
        var owner = (await tablet.Auth.SignInWithCredentialAsync(tablet.CredentialIssuer.Issue(AuthProvider.Facebook, "bob"))).User;

        var phone = await _env.StartAppAsync("device1");
        var anonymous = (await phone.Auth.SignInAnonymouslyAsync()).User;
        var credential = phone.CredentialIssuer.Issue(AuthProvider.Facebook, "bob");
        var error = await Assert.ThrowsAsync<CloudAccountLinkException>(() => anonymous.LinkWithCredentialAsync(credential));

        Assert.Equal(10, error.ErrorCode);
        Assert.Equal(AuthError.CredentialAlreadyInUse, error.Error);
        Assert.True(anonymous.IsAnonymous);
        // The refusal carries a fresh credential, which the caller can use straight away to sign
        // in to the account's owner in place of linking.
        Assert.NotSame(credential, error.UpdatedCredential);
        var signedIn = (await phone.Auth.SignInWithCredentialAsync(error.UpdatedCredential)).User;
        Assert.Equal(owner.UserId, signedIn.UserId);
        // Signing in as the owner replaces the anonymous user, and references still held to the
        // old object become invalid.
        Assert.False(anonymous.IsValid);
    }

    [Fact]
    public async Task AnEmailOwnedThroughAnotherProviderRefusesBothLinkAndSignIn()
    {
        var tablet = await _env.StartAppAsync("device2");
        await tablet.Auth.SignInWithCredentialAsync(tablet.CredentialIssuer.Issue(AuthProvider.Google, "ann@example.com"));

        var phone = await _env.StartAppAsync("device1");
        var anonymous = (await phone.Auth.SignInAnonymouslyAsync()).User;
        // The same address in another letter case, through another provider, still counts as the
        // email that Google's user owns.
        var credential = phone.CredentialIssuer.Issue(AuthProvider.Facebook, "Ann@Example.com");

        var link = await Assert.ThrowsAsync<CloudAuthException>(() => anonymous.LinkWithCredentialAsync(credential));
        var signIn = await Assert.ThrowsAsync<CloudAuthException>(() => phone.Auth.SignInWithCredentialAsync(credential));

        Assert.Equal(8, link.ErrorCode);
        Assert.Equal(8, signIn.ErrorCode);
        // Neither refusal signs the anonymous user out.
        Assert.Same(anonymous, phone.Auth.CurrentUser);
    }

    [Fact]
    public async Task CredentialsAndSessionsFromAnotherCloudAreNotAccepted()
    {
        // A separate folder makes a separate cloud with a signing key of its own, so what it
        // issues does not pass in the first cloud.
        var foreign = await _env.StartAppAsync("device2", cloudFolder: Path.Combine(_env.Root, "other-cloud"));
        var app = await _env.StartAppAsync("device1");

        var forged = await Assert.ThrowsAsync<CloudAuthException>(() =>
            app.Auth.SignInWithCredentialAsync(foreign.CredentialIssuer.Issue(AuthProvider.Google, "ann")));
        Assert.Equal(AuthError.InvalidCredential, forged.Error);

        // The other device's session names a user of the other cloud: copied here it must not sign anyone in.
        await foreign.Auth.SignInAnonymouslyAsync();
        File.Copy(Path.Combine(_env.DeviceFolder("device2"), AuthSession.FileName),
            Path.Combine(_env.DeviceFolder("device1"), AuthSession.FileName), overwrite: true);
        // The session is read at start, so the copied file needs a new run to be tried. It is
        // passed over with a console line and does not stop the app from starting.
        var nextRun = await _env.StartAppAsync("device1");
        Assert.Null(nextRun.Auth.CurrentUser);
        Assert.Contains(_env.Console, l => l.Line.Contains("saved session", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheSigningKeyIsMadeOnFirstUseAndOnlyTheOwnerMayReadIt()
    {
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the test ends early
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var app = await _env.StartAppAsync();
        await app.Auth.SignInAnonymouslyAsync();

        var key = Path.Combine(_env.CloudFolderPath, "auth.key");
        // An exact match, so permission bits for the group or for others would fail it as well.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite,
            File.GetUnixFileMode(Path.Combine(_env.DeviceFolder("device1"), AuthSession.FileName)));

        var other = Path.Combine(_env.Root, "second-cloud");
        await _env.StartAppAsync("device2", cloudFolder: other);
        Assert.NotEqual(File.ReadAllText(key), File.ReadAllText(Path.Combine(other, "auth.key")));
    }

    [Fact]
    public async Task NetworkFaultsFailWithTheirCodesAndAHangingSignInWaitsForRelease()
    {
        var app = await _env.StartAppAsync();

        app.Auth.Faults.Offline = true;
        var offline = await Assert.ThrowsAsync<CloudAuthException>(() => app.Auth.SignInAnonymouslyAsync());
        Assert.Equal(19, offline.ErrorCode);
        Assert.Null(app.Auth.CurrentUser);
        // Offline stays in force until it is switched off, so it must be cleared before the next
        // case.
        app.Auth.Faults.Offline = false;

        // The count starts from here, not from the app's first call: the sign-in below is call 1
        // and succeeds, the link is call 2 and fails.
        app.Auth.Faults.FailCall(2, AuthError.InternalError);
        var first = (await app.Auth.SignInAnonymouslyAsync()).User;
        var second = await Assert.ThrowsAsync<CloudAuthException>(() =>
            first.LinkWithCredentialAsync(app.CredentialIssuer.Issue(AuthProvider.Apple, "cy")));
        Assert.Equal(AuthError.InternalError, second.Error);
        Assert.True(first.IsAnonymous);

        app.Auth.Faults.HangWrites();
        var hanging = first.LinkWithCredentialAsync(app.CredentialIssuer.Issue(AuthProvider.Apple, "cy"));
        // While writes hang, the task stays open and the user unchanged; the link takes effect
        // only after the release.
        Assert.False(hanging.IsCompleted);
        Assert.True(first.IsAnonymous);
        app.Auth.Faults.ReleaseWrites();
        await hanging;
        Assert.False(first.IsAnonymous);
        // The offline sign-in, the successful sign-in, the failed link and the hanging link make
        // 4, so failed calls are counted as well.
        Assert.Equal(4, app.Auth.Faults.Calls);
    }
}
