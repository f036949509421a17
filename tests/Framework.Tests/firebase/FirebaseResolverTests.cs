/*
 * Checks the start-up dependency check and what hangs on it: the log and analytics sinks, the
 * shared resolution to a signed-in user, and actions queued until the cloud is ready. Starting the
 * cloud with a simulated status decides whether the check passes, and work requested before that
 * point has to wait for it. Two resolver flags matter throughout: one says the check has ended,
 * the other that it succeeded.
 */
using Platform.Cloud;
using Platform.Cloud.Auth;
using Quorvanta.Firebase.Runtime;

namespace Framework.Tests.firebase;

public sealed class FirebaseResolverTests : CloudTest
{
    [Fact]
    public void A_failing_check_leaves_every_line_and_event_undelivered_for_the_run()
    {
        var app = StartCloud(DependencyStatus.UnavailablePermission);

        // "Resolved" means that the check has finished, not that it passed, so code that needs the
        // cloud must look at the availability flag.
        Assert.True(FirebaseResolver.AreFirebaseDependenciesResolved);
        Assert.False(FirebaseResolver.IsFirebaseAvailable);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailablePermission", Log.At(LogLevel.Error));

        Logger.Log("after the check", LogLevel.Error);
        Logger.LogException(new InvalidOperationException("boom"));
        Logger.SetCustomKey("level", "3");
        Logger.SetUserId("someone");
        AnalyticsReporter.LogEvent("level_up", [new AnalyticsParameter("level", 3)]);
        AnalyticsReporter.SetUserProperty("vip", "gold");
        // Sinks made by hand stay silent as well while the cloud is unavailable.
        new CrashlyticsLogger().Log("direct", LogLevel.Error);
        new FirebaseAnalyticsReporter().LogEvent("direct", null);

        // A file that was never created also reads as an empty list, so this holds whether the
        // sink wrote nothing or made no file.
        Assert.Empty(ReadLines(app.CrashReports.FilePath));
        Assert.Empty(ReadLines(app.Analytics.FilePath));
    }

    [Fact]
    public void A_passing_check_sets_up_the_sinks_and_delivers_the_initialized_line_first()
    {
        var app = StartCloud();

        Assert.True(FirebaseResolver.IsFirebaseAvailable);
        Assert.True(app.Analytics.CollectionEnabled);
        Assert.Equal(TimeSpan.FromMinutes(30), app.Analytics.SessionTimeout);
        Logger.Log("a debug line", LogLevel.Debug);
        // The exact list fixes the order: the initialized line comes before anything logged later.
        Assert.Equal(["Firebase initialized: " + CloudAppOptions.DefaultProjectId, "a debug line"], CrashLogLines(app));
    }

    [Fact]
    public void Two_callers_in_one_frame_share_one_anonymous_sign_in_and_a_later_call_keeps_that_user()
    {
        var (app, manager) = StartSignedOut();

        // Neither call is awaited before the other starts, so both are pending together and must
        // share one sign-in; separate ones would make the call count 2.
        var first = FirebaseResolver.TryResolveToSignedInUserAsync();
        var second = FirebaseResolver.TryResolveToSignedInUserAsync();
        Assert.True(Await(first));
        Assert.True(Await(second));
        Assert.Equal(1, app.Auth.Faults.Calls);
        var uid = manager.CurrentUser!.UserId;
        Assert.Equal(["Resolved to new anonymous user: " + uid], Logged(LogLevel.Info, "Resolved to"));

        Assert.True(Await(FirebaseResolver.TryResolveToSignedInUserAsync()));
        Assert.Equal(1, app.Auth.Faults.Calls);
        Assert.Contains("Resolved to existing signed in user: " + uid, Log.At(LogLevel.Info));
    }

    [Fact]
    public void A_caller_before_the_check_waits_for_it_and_gets_false_when_it_fails()
    {
        // The manager exists but no check has been started, so the resolution has nothing to go on
        // and stays pending through the frames below.
        CreateAuthManager();
        var resolution = FirebaseResolver.TryResolveToSignedInUserAsync();
        Game.StepFrames(3);
        Assert.False(resolution.IsCompleted);

        StartCloud(DependencyStatus.UnavailableOther);

        Assert.False(Await(resolution));
        Assert.Contains("Cannot resolve to signed in user because Firebase is not available.", Log.At(LogLevel.Error));
    }

    [Fact]
    public void Without_an_authentication_manager_nobody_counts_as_signed_in()
    {
        var app = StartCloud();

        // The cloud is available here, yet with no manager to sign in through, the result is false
        // and no authentication call is made.
        Assert.False(Await(FirebaseResolver.TryResolveToSignedInUserAsync()));
        Assert.Contains("Could not resolve to new anonymous user.", Log.At(LogLevel.Error));
        Assert.Equal(0, app.Auth.Faults.Calls);
    }

    [Fact]
    public void A_failed_resolution_is_cleared_so_the_next_call_resolves_afresh()
    {
        var (app, manager) = StartSignedOut();
        // A credential issued by a different cloud folder is refused by the first app's cloud with
        // InvalidCredential, which gives a failure that is not an outage.
        var foreignCloud = CreateApp("elsewhere", cloudFolder: Path.Combine(Game.DataPath, "other-cloud"));
        Await(foreignCloud.CheckAndFixDependenciesAsync());
        var foreignCredential = foreignCloud.CredentialIssuer.Issue(AuthProvider.Google, "mallory");
        // Creating the foreign app made it the default, so the app under test has to be restored
        // before the resolver is used.
        CloudApp.DefaultInstance = app;

        // A credential sign-in that will fail is running when the resolution joins it; its error reaches the resolution.
        app.Auth.Faults.HangWrites();
        var signIn = manager.SignInWithCredential(foreignCredential, null, () => Task.CompletedTask);
        var failing = FirebaseResolver.TryResolveToSignedInUserAsync();
        Game.StepFrames(2);
        app.Auth.Faults.ReleaseWrites();
        Await(signIn);
        // Steps frames without the Await helper, which would rethrow the error instead of leaving
        // it on the task to be inspected.
        Game.StepUntilWithWorkers(() => failing.IsCompleted);
        Assert.Equal(AuthError.InvalidCredential, Assert.IsType<CloudAuthException>(failing.Exception!.InnerException).Error);

        // The stored failure must be gone by now; if the faulted task were handed out again, this
        // call would throw too.
        Assert.True(Await(FirebaseResolver.TryResolveToSignedInUserAsync()));
        Assert.True(manager.IsAnonymous);
    }

    [Fact]
    public void Actions_wait_for_the_check_and_run_only_when_the_cloud_is_available()
    {
        var ran = 0;
        var beforeCheck = FirebaseResolver.OnFirebaseAvailable(() => ran++);
        // The exception is caught and logged by the resolver, so awaiting this task below does not
        // throw and the other action still runs.
        var failing = FirebaseResolver.OnFirebaseAvailable(() => throw new InvalidOperationException("action failed"));
        Game.StepFrames(2);
        Assert.Equal(0, ran);

        StartCloud();
        Await(beforeCheck);
        Await(failing);
        Assert.Equal(1, ran);
        Assert.Contains(Log.At(LogLevel.Error), m => m!.StartsWith(
            "Failed to execute action after Firebase dependencies were resolved: System.InvalidOperationException: action failed", StringComparison.Ordinal));
        Assert.True(FirebaseResolver.WaitForFirebaseDependenciesResolutionAsync().IsCompleted);
    }

    [Fact]
    public void With_the_cloud_unavailable_an_action_is_dropped_and_the_wait_ends_normally()
    {
        StartCloud(DependencyStatus.UnavailableMissing);
        var ran = false;
        // The check has already ended, so the returned task is complete at once, without any frame
        // being stepped.
        var wait = FirebaseResolver.OnFirebaseAvailable(() => ran = true);

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(ran);
    }
}
