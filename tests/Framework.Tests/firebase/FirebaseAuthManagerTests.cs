/*
 * Drives the authentication manager through linking, signing in, refusals, overlapping operations
 * and outages against a cloud kept in the test's folder. A typical test starts signed out, signs
 * in anonymously, then offers a provider credential, which the manager first tries to link to the
 * anonymous user. Results are read from the current user, the log, the count of authentication
 * calls and the names recorded by the callbacks. Accounts owned by someone else are made on a
 * second device that shares the cloud folder.
 */
using Engine.Core;
using Platform.Cloud;
using Platform.Cloud.Auth;
using Quorvanta.Firebase.Runtime;

namespace Framework.Tests.firebase;

public sealed class FirebaseAuthManagerTests : CloudTest
{
    /// <summary>
    /// Names of the callbacks that ran, in order. xUnit makes a new instance for every test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<string> _callbacks = [];

    /// <summary>
    /// Returns a delegate, so the name is recorded when the manager invokes it and not when the
    /// test passes it in.
    /// </summary>
    private Func<Task> Callback(string name) => () =>
    {
        _callbacks.Add(name);
        return Task.CompletedTask;
    };

    private Task SignInWithCredential(FirebaseAuthManager manager, CloudApp app, string account, AuthProvider provider = AuthProvider.Google) =>
        manager.SignInWithCredential(app.CredentialIssuer.Issue(provider, account), Callback("complete"), Callback("failed"));

    /// <summary>Makes the provider account on another device of the same cloud; returns its user id.</summary>
    private string AccountOnAnotherDevice(string account, AuthProvider provider = AuthProvider.Google)
    {
        // Creating the tablet makes it the default app, so the earlier default is put back before
        // returning. Otherwise code that uses the default app would go on working with the tablet.
        var current = CloudApp.DefaultInstance;
        var tablet = CreateApp("tablet");
        // The tablet runs its own check directly and not through FirebaseResolver, which leaves
        // the resolver's check to the device under test.
        Await(tablet.CheckAndFixDependenciesAsync());
        var uid = SignInWithAccount(tablet, account, provider).UserId;
        CloudApp.DefaultInstance = current;
        return uid;
    }

    [Fact]
    public void Linking_an_anonymous_player_keeps_the_user_id_and_enables_back_ups()
    {
        var (app, manager) = StartSignedOut();
        Await(manager.SignInAnonymously(Callback("anonymous done")));
        var uid = manager.CurrentUser!.UserId;
        Assert.True(manager.IsAnonymous);
        Assert.False(manager.ShouldBackUpGameStateForUser);

        Await(SignInWithCredential(manager, app, "Ann"));

        Assert.Equal(uid, manager.CurrentUser!.UserId);
        Assert.False(manager.IsAnonymous);
        Assert.True(manager.ShouldBackUpGameStateForUser);
        Assert.Equal(["anonymous done", "complete"], _callbacks);
        Assert.Contains("User linked with credential successfully: " + uid, Log.At(LogLevel.Debug));
        // The account name must not show up in the log. The user id is cut out first, since a
        // generated id could contain "ann" by chance and fail the check.
        Assert.DoesNotContain(Log.Lines, l => (l.Message ?? "").Replace(uid, "", StringComparison.Ordinal).Contains("Ann", StringComparison.OrdinalIgnoreCase));
        Assert.False(manager.IsOperationInProgress);
    }

    [Fact]
    public void A_credential_in_use_signs_in_to_the_existing_account_with_its_warning()
    {
        // The account has to exist before the link is tried, as it is the existing owner that
        // makes the link fail with CredentialAlreadyInUse.
        var ownerId = AccountOnAnotherDevice("bob");
        var (app, manager) = StartSignedOut();
        Await(manager.SignInAnonymously(null));
        var anonymousId = manager.CurrentUser!.UserId;

        Await(SignInWithCredential(manager, app, "bob"));

        Assert.Contains("FirebaseAuthManager encountered an error linking credential: CredentialAlreadyInUse", Log.At(LogLevel.Warning));
        Assert.Equal(ownerId, manager.CurrentUser!.UserId);
        Assert.NotEqual(anonymousId, ownerId);
        Assert.Contains("User signed in successfully: " + ownerId, Log.At(LogLevel.Debug));
        // The refused link does not count as a failure for the caller: the sign-in that follows it
        // succeeds, so just the completion callback runs.
        Assert.Equal(["complete"], _callbacks);
    }

    [Fact]
    public void When_both_the_link_and_the_sign_in_are_refused_only_the_failure_task_runs()
    {
        // The e-mail belongs to a Google account of another user, so an Apple account with it is refused both ways.
        AccountOnAnotherDevice("bob@example.org");
        var (app, manager) = StartSignedOut();
        Await(manager.SignInAnonymously(null));
        var anonymousId = manager.CurrentUser!.UserId;

        Await(SignInWithCredential(manager, app, "bob@example.org", AuthProvider.Apple));

        Assert.Equal(["failed"], _callbacks);
        // Two warnings with the same wording are expected, one for the refused link and one for
        // the refused sign-in.
        Assert.Equal(2, Logged(LogLevel.Warning, "encountered an error linking credential: EmailAlreadyInUse").Count);
        // A double refusal must not cost the player the anonymous user they already had.
        Assert.Equal(anonymousId, manager.CurrentUser!.UserId);
        Assert.True(manager.IsAnonymous);
    }

    [Fact]
    public void A_link_refused_with_another_code_ends_the_operation_without_a_sign_in()
    {
        var (app, manager) = StartSignedOut();
        Await(manager.SignInAnonymously(null));
        // Taken after the anonymous sign-in, so the later difference of one covers the failed link
        // alone and proves that no sign-in call came after it.
        var callsBefore = app.Auth.Faults.Calls;
        app.Auth.Faults.FailCall(1, AuthError.InternalError);

        Await(SignInWithCredential(manager, app, "carol"));

        Assert.Equal(["failed"], _callbacks);
        Assert.Contains("FirebaseAuthManager encountered an error: InternalError", Log.At(LogLevel.Error));
        Assert.Equal(AuthError.InternalError, Assert.IsType<CloudAuthException>(Assert.Single(Log.Exceptions)).Error);
        Assert.Equal(callsBefore + 1, app.Auth.Faults.Calls);
        Assert.True(manager.IsAnonymous);
    }

    [Fact]
    public void A_credential_sign_in_during_an_anonymous_one_waits_for_it_and_ends_without_effect()
    {
        var (app, manager) = StartSignedOut();
        // Holding back writes keeps the anonymous sign-in unfinished, so the second request is
        // sure to meet an operation in progress.
        app.Auth.Faults.HangWrites();
        var anonymous = manager.SignInAnonymously(Callback("anonymous done"));
        Assert.True(manager.IsOperationInProgress);

        // Not awaited here: the task cannot end until the writes are released below.
        var credential = SignInWithCredential(manager, app, "dave");
        Assert.Contains("FirebaseAuthManager is already performing an operation: anonymous_login", Log.At(LogLevel.Warning));
        Game.StepFrames(3);
        Assert.False(credential.IsCompleted);

        app.Auth.Faults.ReleaseWrites();
        Await(anonymous);
        Await(credential);
        Assert.True(manager.IsAnonymous);
        // Neither "complete" nor "failed" is recorded for the credential sign-in; it just ends
        // once the anonymous one is done, and the player stays anonymous.
        Assert.Equal(["anonymous done"], _callbacks);
    }

    [Fact]
    public void An_anonymous_sign_in_while_signed_in_anonymously_makes_no_call_and_completes()
    {
        var (app, manager) = StartSignedOut();
        Await(manager.SignInAnonymously(null));
        var calls = app.Auth.Faults.Calls;

        Await(manager.SignInAnonymously(Callback("complete")));

        // The unchanged call count shows the existing session was reused, while the completion
        // callback still runs.
        Assert.Equal(calls, app.Auth.Faults.Calls);
        Assert.Equal(["complete"], _callbacks);
        Assert.Contains("User is already signed in anonymously: " + manager.CurrentUser!.UserId, Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_network_failure_during_the_anonymous_sign_in_is_a_warning_and_leaves_nobody_signed_in()
    {
        var (app, manager) = StartSignedOut();
        app.Auth.Faults.Offline = true;

        Await(manager.SignInAnonymously(Callback("complete")));

        // Comparing the whole list also proves that the outage causes no second warning.
        Assert.Equal(["FirebaseAuthManager encountered a network error during operation: anonymous_login."], Log.At(LogLevel.Warning));
        Assert.False(manager.IsSignedIn);
        // The completion callback is skipped when the sign-in fails, so a caller cannot rely on it
        // as an end signal.
        Assert.Empty(_callbacks);
        Assert.False(manager.IsOperationInProgress);
    }

    [Fact]
    public void Without_the_cloud_a_sign_in_runs_only_its_failure_task()
    {
        var app = StartCloud(DependencyStatus.UnavailableOther);
        var manager = CreateAuthManager();
        Game.Step();

        Await(SignInWithCredential(manager, app, "erin"));

        Assert.Equal(["failed"], _callbacks);
        Assert.Contains("FirebaseAuthManager cannot perform operation third_party_login because Firebase is not available.", Log.At(LogLevel.Warning));
        Assert.Null(manager.CurrentUser);
    }

    [Fact]
    public void The_crash_report_user_id_follows_sign_in_and_sign_out()
    {
        var (app, manager) = StartSignedOut();
        Await(manager.SignInAnonymously(null));
        var uid = manager.CurrentUser!.UserId;

        app.Auth.SignOut();

        // The first empty id is reported while nobody is signed in, before the anonymous sign-in,
        // and the last one comes from the sign-out.
        Assert.Equal(["", uid, ""], CrashUserIds(app));
        Assert.False(manager.IsSignedIn);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_subscription()
    {
        var (app, first) = StartSignedOut();
        var second = CreateAuthManager();
        // Gives the second manager frames in which to find the first and destroy itself.
        Game.StepFrames(2);

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, FirebaseAuthManager.Instance);
        Assert.Equal("DontDestroyOnLoad", first.SceneObject.Scene.Name);
        Await(first.SignInAnonymously(null));
        // One empty id and one user id, with no repeats: a second subscriber would show up here as
        // extra entries.
        Assert.Equal(["", first.CurrentUser!.UserId], CrashUserIds(app));
    }
}
