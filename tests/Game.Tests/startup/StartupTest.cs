using Brewnix;
using Brewnix.Shell;
using Brewnix.Startup;
using Engine.Core;
using Engine.UI;
using Game.Tests.State.Save;
using Platform.Cloud;
using Quorvanta.Time.Runtime;
using TestSupport;

namespace Game.Tests.Startup;

/// <summary>
/// A headless game started the way the app starts it (<see cref="BrewnixGame"/>), with a cloud folder of
/// its own (unavailable unless a test asks for the embedded cloud), no time servers and recording sinks.
/// </summary>
public abstract class StartupTest : IDisposable
{
    private bool _cloudSet;

    protected StartupTest()
    {
        Game = new HeadlessGame();
        Logger.Register(Log);
        TimeUtils.Settings = new TimeUtilsSettings { TimeServers = [] };
        CloudFolder.Path = Path.Combine(Game.DataPath, "cloud");
    }

    protected HeadlessGame Game { get; }

    /// <summary>Whether the game starts with a new player's tutorial; otherwise the player finished it before.</summary>
    protected bool StartsTutorial { get; set; }

    protected LockedLogger Log { get; } = new();

    protected static string ActiveScene => SceneManager.ActiveScene.Name;

    protected static TermsAndPrivacyPolicyPopupController? Terms => TermsAndPrivacyPolicyPopupController.Instance;

    protected static bool TermsShowing => Terms?.content is { ActiveSelf: true } content && content.GetComponent<OpacityGroup>()!.Alpha > 0f;

    /// <summary>The embedded cloud (published app versions from <paramref name="seedAndroidVersion"/>), or an unavailable one.</summary>
    protected void UseCloud(bool available, string seedAndroidVersion = "1.0.0")
    {
        var seed = Path.Combine(Game.DataPath, "seed");
        Directory.CreateDirectory(seed);
        File.WriteAllText(Path.Combine(seed, "applicationInfoState.json"),
            $$$"""{"path": "applicationInfoState/applicationInfoState", "fields": {"androidVersion": "{{{seedAndroidVersion}}}", "iosVersion": "{{{seedAndroidVersion}}}"}}""");
        var app = CloudApp.Create(new CloudAppOptions
        {
            CloudFolderPath = CloudFolder.Path,
            DataFolderPath = Path.Combine(Game.DataPath, "device"),
            SeedFolderPath = seed,
        });
        if (!available) app.SimulatedDependencyStatus = DependencyStatus.UnavailableOther;
        CloudApp.DefaultInstance = app;
        _cloudSet = true;
    }

    /// <summary>Starts the game as the app does (and registers <paramref name="extraScenes"/> after its scenes).</summary>
    protected void StartGame(params string[] extraScenes)
    {
        if (!_cloudSet) UseCloud(available: false);
        if (!StartsTutorial) Support.TutorialSteps.SaveFinishedRecord();
        BrewnixGame.Start();
        // The game registers its own scenes once the preloader shows; only the others are registered here.
        foreach (var scene in extraScenes.Except(BrewnixGame.Composition.SceneNames))
            if (!SceneManager.IsRegistered(scene)) SceneManager.Register(scene, _ => BrewnixGame.Composition.GameScenes.Build());
    }

    /// <summary>Steps until <paramref name="sceneName"/> is active, giving the cloud's worker threads time.</summary>
    protected void StepUntilScene(string sceneName) => Game.StepUntilWithWorkers(() => ActiveScene == sceneName, TimeSpan.FromSeconds(20));

    protected void TapAccept() => Game.Tap(Terms!.content!.FindDeep("AcceptButton")!);

    /// <summary>What a test class started beside the game, ended before the game closes.</summary>
    protected virtual void DisposeMore()
    {
    }

    public void Dispose()
    {
        DisposeMore();
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
