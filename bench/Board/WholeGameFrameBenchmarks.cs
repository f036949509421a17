using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Rendering;
using Platform.Cloud;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Benchmarks.Board;

/// <summary>
/// A frame of the whole running game on the main board, started as the app starts it (every persistent
/// service, the notification check, the feature ticks), offline, drawn with a counting renderer: idle, and
/// with an item dragged back and forth. The memory diagnoser reports what a frame allocates on average
/// (the throttled ticks of the services included).
/// </summary>
[MemoryDiagnoser]
public class WholeGameFrameBenchmarks
{
    private HeadlessGame _game = null!;
    private Vector2 _a;
    private Vector2 _b;
    private bool _flip;
    private bool _dragging;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Start();

    [GlobalSetup(Target = nameof(FrameWithDrag))]
    public void SetupDrag()
    {
        Start();
        var from = MainSceneManifest().Cells[8].Transform.Position;
        _a = _game.WorldToScreen(from + new Vector2(1.0f, -0.3f));
        _b = _game.WorldToScreen(from + new Vector2(2.2f, -0.9f));
        _game.Press(_game.WorldToScreen(from));
        _game.MoveTo(_a);
        _game.MoveTo(_b);
        _game.StepFrames(30);
        _dragging = true;
    }

    [Benchmark]
    public void IdleFrame() => _game.Step();

    [Benchmark]
    public void FrameWithDrag()
    {
        _flip = !_flip;
        _game.MoveTo(_flip ? _a : _b);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_dragging) _game.Release(_flip ? _a : _b);
        _game.Dispose();
    }

    private static BoardBuilder.Built MainSceneManifest() => Brewnix.Scenes.MainSceneManifest.LastBuilt!;

    private void Start()
    {
        _game = new HeadlessGame();
        _game.SetScreen(540, 960);
        TimeUtils.Settings = new TimeUtilsSettings { TimeServers = [] };
        CloudFolder.Path = Path.Combine(_game.DataPath, "cloud");
        var seed = Directory.CreateDirectory(Path.Combine(_game.DataPath, "seed")).FullName;
        var cloud = CloudApp.Create(new CloudAppOptions { CloudFolderPath = CloudFolder.Path, DataFolderPath = Path.Combine(_game.DataPath, "device"), SeedFolderPath = seed });
        cloud.SimulatedDependencyStatus = DependencyStatus.UnavailableOther;
        CloudApp.DefaultInstance = cloud;
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        new Quorvanta.Save.Runtime.StateReference<Brewnix.State.TutorialStateDto>(Brewnix.State.SaveManager.TUTORIAL_STATE_KEY,
            Brewnix.Tutorial.TutorialControllerScript.FinishedRecord).Save();
        BrewnixGame.Start();
        _game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && LevelDescriptionControllerScript.Instance is { IsInitialized: true },
            TimeSpan.FromSeconds(30));
        _game.StepUntil(() => !SceneManagerHelper.SceneChangeInProgress, 300);
        _game.Host.HeadlessRenderer = new CountingRenderer();
        // The launch popups come and go and every lazy cache fills.
        _game.StepSeconds(20);
    }
}
