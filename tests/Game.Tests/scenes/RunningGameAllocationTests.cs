using System.Numerics;
using Brewnix;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Rendering;
using Game.Tests.Board;
using Quorvanta.Utils.Runtime;
using TestSupport;
using Xunit;

namespace Game.Tests.Scenes;

/// <summary>
/// Garbage made every frame turns into collections that stall the frame loop. Nothing that runs every frame
/// allocates: not the board (its services, hint searches, tooltips, particles and drawing), idle or with an
/// item dragged, nor the whole running game with its persistent services. Only throttled work allocates
/// (feature ticks, countdown labels, a few times a second at most, and the autosave); work that allocated
/// every frame would show in every frame measured.
/// </summary>
public sealed class RunningGameAllocationTests
{
    private const int Frames = 600;

    // The throttled ticks of the scene's and the run's services touch fewer frames than this.
    private const int MostFramesWithThrottledWork = Frames / 4;

    // Bytes each frame allocated on this thread (the game's main thread).
    private static long[] Measure(HeadlessGame game, Action<int>? beforeFrame = null)
    {
        var bytes = new long[Frames];
        for (var i = 0; i < Frames; i++)
        {
            beforeFrame?.Invoke(i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    private static string Describe(long[] bytes) =>
        $"{bytes.Count(b => b != 0)} of {bytes.Length} frames allocated: " +
        string.Join(", ", bytes.Select((b, i) => (b, i)).Where(f => f.b != 0).Take(12).Select(f => $"frame {f.i}: {f.b} B"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_board_allocates_nothing_every_frame(bool dragging)
    {
        using var scene = BoardScene.Open();
        var game = scene.Game;
        game.Host.HeadlessRenderer = new CountingRenderer();
        Vector2 a = default, b = default;
        if (dragging)
        {
            var from = scene.CellWorld(8);
            a = game.WorldToScreen(from + new Vector2(1.0f, -0.3f));
            b = game.WorldToScreen(from + new Vector2(2.2f, -0.9f));
            game.Press(game.WorldToScreen(from));
            game.MoveTo(a);
            game.MoveTo(b);
        }
        // The first hint search, the tooltips and every lazy cache fill before measuring.
        game.StepSeconds(10);

        // MoveTo steps a frame itself; the drag alternates between two cells.
        var bytes = Measure(game, dragging ? i => game.MoveTo(i % 2 == 0 ? a : b) : null);

        Assert.True(bytes.Count(x => x != 0) < MostFramesWithThrottledWork, Describe(bytes));
    }

    [Fact]
    public void The_whole_running_game_allocates_nothing_every_frame()
    {
        using var game = Support.OfflineGame.Create();
        Support.TutorialSteps.SaveFinishedRecord();
        BrewnixGame.Start();
        game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && LevelDescriptionControllerScript.Instance is { IsInitialized: true },
            TimeSpan.FromSeconds(20));
        game.StepUntil(() => !SceneManagerHelper.SceneChangeInProgress, 300, because: "the scene change ends");
        game.Host.HeadlessRenderer = new CountingRenderer();
        // The launch popups come and go, the first hint search runs and every lazy cache fills.
        game.StepSeconds(20);

        var bytes = Measure(game);

        Assert.True(bytes.Count(x => x != 0) < MostFramesWithThrottledWork, Describe(bytes));
    }
}
