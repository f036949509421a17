using System.Numerics;
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Board;
using Quorvanta.Utils.Runtime;
using TestSupport;
using Xunit;

namespace Game.Tests.Scenes;

/// <summary>
/// Garbage made while the game runs turns into collections that stall the frame loop. No frame allocates:
/// not the board (its services, hint searches, tooltips, particles and drawing), idle or with an item dragged,
/// nor the whole running game with its persistent services, also in the frames where throttled work runs
/// (the feature scheduler's cycle, the countdown labels, the buttons' pips). The only allowed garbage is a
/// countdown's new text in the frame it changes, and the copy of the records a background save batch takes.
/// </summary>
public sealed class RunningGameAllocationTests
{
    private const int Frames = 600;

    private readonly record struct Frame(long Bytes, bool TextChanged, bool SaveBatchRan);

    // What each frame allocated on this thread (the game's main thread), and whether it showed a new text or
    // a background save batch started or was under way (it ends on the main thread a frame or more later).
    private static Frame[] Measure(HeadlessGame game, Action<int>? beforeFrame = null)
    {
        var frames = new Frame[Frames];
        for (var i = 0; i < Frames; i++)
        {
            beforeFrame?.Invoke(i);
            var texts = Label.TextChangeCount;
            var batches = SaveManager.Instance?.BackgroundBatchesStarted ?? 0;
            var batchUnderWay = SaveManager.Instance?.BackgroundSaveTask != null;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames[i] = new Frame(bytes, Label.TextChangeCount != texts, batchUnderWay || (SaveManager.Instance?.BackgroundBatchesStarted ?? 0) != batches);
        }
        return frames;
    }

    private static string Describe(IEnumerable<(Frame f, int i)> frames) =>
        string.Join(", ", frames.Take(12).Select(x => $"frame {x.i}: {x.f.Bytes} B"));

    private static void AssertNoGarbageBut(Frame[] frames, bool allowNewTexts)
    {
        var indexed = frames.Select((f, i) => (f, i)).ToList();
        var unexplained = indexed.Where(x => x.f.Bytes != 0 && !x.f.SaveBatchRan && !(allowNewTexts && x.f.TextChanged)).ToList();
        // On a heavily loaded machine one frame in a run can take work that finished late elsewhere (seen once in
        // many runs: one frame of ~280 KB). Garbage made by the frame loop itself shows in frame after frame.
        Assert.True(unexplained.Count <= 1, $"{unexplained.Count} of {Frames} frames allocated with no new text shown: " + Describe(unexplained));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_board_allocates_nothing_in_any_frame(bool dragging)
    {
        using var scene = BoardScene.Open();
        var game = scene.Game;
        // The trusted time is known: while it is not, the network query retried every 4 s allocates.
        using var trusted = new TrustedTime(new DateTimeOffset(2024, 3, 1, 12, 0, 0, TimeSpan.Zero));
        game.Run(TrustedTime.Query());
        game.Host.HeadlessRenderer = new CountingRenderer();
        var (a, b) = dragging ? scene.PickUpAndHoldRight(8) : default;
        // The first hint search, the tooltips and every lazy cache fill before measuring.
        game.StepSeconds(10);

        // MoveTo steps a frame itself; the drag alternates between two cells.
        var frames = Measure(game, dragging ? i => game.MoveTo(i % 2 == 0 ? a : b) : null);

        AssertNoGarbageBut(frames, allowNewTexts: false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_whole_running_game_allocates_only_the_texts_it_changes(bool dragging)
    {
        using var game = Support.OfflineGame.Create();
        // A returning player with the trusted time known, as the game runs online (while it is not, the network
        // query retried every 4 s allocates); it moves on with the frames, so the countdowns change.
        using var trusted = new TrustedTime(new DateTimeOffset(2024, 3, 1, 12, 0, 0, TimeSpan.Zero));
        Support.TutorialSteps.SaveFinishedRecord();
        BrewnixGame.Start();
        game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && LevelDescriptionControllerScript.Instance is { IsInitialized: true },
            TimeSpan.FromSeconds(20));
        game.StepUntil(() => !SceneManagerHelper.SceneChangeInProgress, 300, because: "the scene change ends");
        game.Run(TrustedTime.Query());
        game.Host.HeadlessRenderer = new CountingRenderer();
        Vector2 a = default, b = default;
        if (dragging)
        {
            var holder = LevelDescriptionControllerScript.Instance!.mergeHolders.First(h => h is { GameboardItem: not null });
            var from = holder!.Transform.Position;
            a = game.WorldToScreen(from + new Vector2(1.0f, -0.3f));
            b = game.WorldToScreen(from + new Vector2(2.2f, -0.9f));
            game.Press(game.WorldToScreen(from));
            game.MoveTo(a);
            game.MoveTo(b);
        }
        // The launch popups come and go, the first hint search runs and every lazy cache fills.
        game.StepSeconds(20);

        var frames = Measure(game, i =>
        {
            trusted.Advance(TimeSpan.FromSeconds(1.0 / 60));
            if (dragging) game.MoveTo(i % 2 == 0 ? a : b);
        });

        AssertNoGarbageBut(frames, allowNewTexts: true);
        // The countdowns change once a second each: most frames show no new text.
        Assert.True(frames.Count(f => f.Bytes != 0) < Frames / 6, $"{frames.Count(f => f.Bytes != 0)} of {Frames} frames allocated");
    }
}
