using System.Collections;
using Engine.Async;
using Engine.Core;
using Platform.Cloud;
using Quorvanta.Firebase.Runtime;

/// <summary>
/// Cloud start-up: runs the cloud's dependency check once, registers the analytics and crash-report sinks when
/// it passes, and publishes the outcome as two flags every cloud-facing part reads. Also makes sure a player
/// is signed in (<see cref="TryResolveToSignedInUserAsync"/>). Operations that many callers may start at once
/// share one running task. Main thread only.
/// </summary>
public static class FirebaseResolver
{
    private static readonly TimeSpan AnalyticsSessionTimeout = TimeSpan.FromMinutes(30);

    private static bool _areFirebaseDependenciesResolved;
    private static bool _isFirebaseAvailable;
    private static Task? _checkAndFixDependencies;
    private static Task<bool>? _signedInUserResolver;

    static FirebaseResolver() => StaticState.OnReset(() =>
    {
        _areFirebaseDependenciesResolved = false;
        _isFirebaseAvailable = false;
        _checkAndFixDependencies = null;
        _signedInUserResolver = null;
    });

    /// <summary>The dependency check has ended, in whatever way.</summary>
    public static bool AreFirebaseDependenciesResolved => _areFirebaseDependenciesResolved;

    /// <summary>The check passed and the sinks are set up; set before <see cref="AreFirebaseDependenciesResolved"/>.</summary>
    public static bool IsFirebaseAvailable => _isFirebaseAvailable;

    /// <summary>Runs the dependency check, or joins the one that runs. Never fails.</summary>
    public static async Task CheckAndFixFirebaseDependencies()
    {
        if (_checkAndFixDependencies != null)
        {
            await _checkAndFixDependencies;
            return;
        }
        var check = CheckAndFixFirebaseDependenciesAsync();
        _checkAndFixDependencies = check;
        try
        {
            await check;
        }
        finally
        {
            if (_checkAndFixDependencies == check) _checkAndFixDependencies = null;
        }
    }

    /// <summary>Completes on the first frame on which the check has ended (at once when it has). Does not start it.</summary>
    public static Task WaitForFirebaseDependenciesResolutionAsync() => Frames.WaitUntil(() => _areFirebaseDependenciesResolved);

    /// <summary>The same wait for frame-stepped routines.</summary>
    public static IEnumerator WaitForFirebaseDependenciesResolution()
    {
        while (!_areFirebaseDependenciesResolved) yield return null;
    }

    /// <summary>After the check has ended, runs <paramref name="onResolved"/> when the cloud is available; drops it otherwise.</summary>
    public static async Task OnFirebaseAvailable(Action? onResolved)
    {
        await WaitForFirebaseDependenciesResolutionAsync();
        if (!_isFirebaseAvailable || onResolved == null) return;
        try
        {
            onResolved();
        }
        catch (Exception e)
        {
            Logger.Log(string.Format("Failed to execute action after Firebase dependencies were resolved: {0}", e), LogLevel.Error);
        }
    }

    /// <summary>
    /// True when a user is signed in at the end: the user restored from an earlier run, or a new anonymous one.
    /// Callers that arrive while a resolution runs share it.
    /// </summary>
    public static async Task<bool> TryResolveToSignedInUserAsync()
    {
        if (_signedInUserResolver != null) return await _signedInUserResolver;
        var resolution = ResolveToSignedInUserAsync();
        _signedInUserResolver = resolution;
        try
        {
            return await resolution;
        }
        finally
        {
            // Cleared after a failure as well, so one failed resolution does not fail every later call.
            if (_signedInUserResolver == resolution) _signedInUserResolver = null;
        }
    }

    private static async Task CheckAndFixFirebaseDependenciesAsync()
    {
        try
        {
            var app = CloudApp.DefaultInstance;
            var status = await app.CheckAndFixDependenciesAsync();
            if (status != DependencyStatus.Available)
            {
                Logger.Log(string.Format("Could not resolve all Firebase dependencies: {0}", status), LogLevel.Error);
            }
            else
            {
                await InitializeFirebase(app);
                _isFirebaseAvailable = true;
                Logger.Log("Firebase initialized: " + app.Options.ProjectId, LogLevel.Debug);
            }
        }
        catch (Exception e)
        {
            Logger.Log(string.Format("Could not resolve all Firebase dependencies due to thrown exception: {0}", e), LogLevel.Error);
        }
        finally
        {
            _areFirebaseDependenciesResolved = true;
        }
    }

    /// <summary>The sinks come first; they stay silent until the availability flag is set.</summary>
    private static Task InitializeFirebase(CloudApp app)
    {
        AnalyticsReporter.Register(new FirebaseAnalyticsReporter());
        Logger.Register(new CrashlyticsLogger());
        app.Analytics.SetAnalyticsCollectionEnabled(true);
        app.Analytics.SetSessionTimeoutDuration(AnalyticsSessionTimeout);
        return Task.CompletedTask;
    }

    private static async Task<bool> ResolveToSignedInUserAsync()
    {
        await WaitForFirebaseDependenciesResolutionAsync();
        if (!_isFirebaseAvailable)
        {
            Logger.Log("Cannot resolve to signed in user because Firebase is not available.", LogLevel.Error);
            return false;
        }
        var authManager = FirebaseAuthManager.Instance;
        if (authManager != null && authManager.IsSignedIn)
        {
            Logger.Log("Resolved to existing signed in user: " + authManager.CurrentUser!.UserId, LogLevel.Info);
            return true;
        }
        // Without an authentication manager nobody can be signed in.
        if (authManager != null)
        {
            await authManager.SignInAnonymously(null);
            if (authManager.IsSignedIn)
            {
                Logger.Log("Resolved to new anonymous user: " + authManager.CurrentUser!.UserId, LogLevel.Info);
                return true;
            }
        }
        Logger.Log("Could not resolve to new anonymous user.", LogLevel.Error);
        return false;
    }
}
