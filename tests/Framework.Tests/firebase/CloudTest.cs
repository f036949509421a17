using System.Text.Json;
using Engine.Core;
using Framework.Tests.Support;
using Platform.Cloud;
using Platform.Cloud.Auth;
using Quorvanta.Firebase.Runtime;

namespace Framework.Tests.firebase;

/// <summary>
/// A headless game with its own cloud folder under the test's data folder, seed documents written by the
/// test, and helpers to start the cloud, the authentication manager and devices that share the cloud.
/// </summary>
public abstract class CloudTest : HeadlessFrameworkTest
{
    private readonly List<CloudApp> _apps = [];

    protected CloudTest()
    {
        CloudPath = Path.Combine(Game.DataPath, "cloud");
        SeedFolder = Path.Combine(Game.DataPath, "seed");
        CloudFolder.Path = CloudPath;
    }

    protected string CloudPath { get; }

    protected string SeedFolder { get; }

    /// <summary>A document published into the cloud when it is first opened; "$serverTimestamp" gives the commit time.</summary>
    protected void Seed(string path, string fieldsJson)
    {
        Directory.CreateDirectory(SeedFolder);
        File.WriteAllText(Path.Combine(SeedFolder, path.Replace('/', '_') + ".json"), $$"""{"path": "{{path}}", "fields": {{fieldsJson}}}""");
    }

    /// <summary>The app of one device (its own data folder) on the shared cloud folder, made the default app.</summary>
    protected CloudApp CreateApp(string device = "device1", DependencyStatus? simulatedStatus = null, string? cloudFolder = null)
    {
        var app = CloudApp.Create(new CloudAppOptions
        {
            CloudFolderPath = cloudFolder ?? CloudPath,
            DataFolderPath = Path.Combine(Game.DataPath, device),
            SeedFolderPath = SeedFolder,
        });
        app.SimulatedDependencyStatus = simulatedStatus;
        _apps.Add(app);
        CloudApp.DefaultInstance = app;
        return app;
    }

    /// <summary>A new default app whose start-up check has run to its end through <see cref="FirebaseResolver"/>.</summary>
    protected CloudApp StartCloud(DependencyStatus? simulatedStatus = null, string device = "device1")
    {
        var app = CreateApp(device, simulatedStatus);
        Await(FirebaseResolver.CheckAndFixFirebaseDependencies());
        return app;
    }

    protected static FirebaseAuthManager CreateAuthManager() =>
        new SceneObject("FirebaseAuthManager").AddComponent<FirebaseAuthManager>();

    /// <summary>Starts the cloud and the authentication manager and lets the manager subscribe.</summary>
    protected (CloudApp App, FirebaseAuthManager Manager) StartSignedOut()
    {
        var app = StartCloud();
        var manager = CreateAuthManager();
        Game.Step();
        return (app, manager);
    }

    protected CloudUser SignInAnonymously(CloudApp app) => Await(app.Auth.SignInAnonymouslyAsync()).User;

    /// <summary>Signs the app in with a provider account; the account is created on first use.</summary>
    protected CloudUser SignInWithAccount(CloudApp app, string account, AuthProvider provider = AuthProvider.Google) =>
        Await(app.Auth.SignInWithCredentialAsync(app.CredentialIssuer.Issue(provider, account))).User;

    /// <summary>Steps frames, with real time for the thread pool, until the task ends; returns its result.</summary>
    protected T Await<T>(Task<T> task)
    {
        Game.StepUntilWithWorkers(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    protected void Await(Task task)
    {
        Game.StepUntilWithWorkers(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    protected static List<JsonElement> ReadLines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement).ToList() : [];

    /// <summary>The crash-report log lines of the app, in order.</summary>
    protected static List<string?> CrashLogLines(CloudApp app) =>
        ReadLines(app.CrashReports.FilePath).Where(l => l.TryGetProperty("log", out _)).Select(l => l.GetProperty("log").GetString()).ToList();

    /// <summary>The user ids the app's crash reports were given, in order.</summary>
    protected static List<string?> CrashUserIds(CloudApp app) =>
        ReadLines(app.CrashReports.FilePath).Where(l => l.TryGetProperty("userId", out _)).Select(l => l.GetProperty("userId").GetString()).ToList();

    public override void Dispose()
    {
        foreach (var app in _apps) app.Dispose();
        base.Dispose();
    }
}
