/*
 * Plays the shipped tutorial from a real game start, with a small driver in place of the player.
 * Start boots the game on a new or kept data folder and waits until the controller is ready.
 * PlayCurrentStep then waits for IsPresented, acts on what the step shows and repeats until the
 * saved index moves. The tests loop over it until the tutorial ends, or stop midway to restart
 * from the same folder, and then check the record, the analytics and the scene.
 */
using Brewnix;
using Brewnix.Cafe;
using Brewnix.Core;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.UI;
using Game.Tests.Support;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Cafe.Tutorial;

/// <summary>
/// A new player's whole tutorial through the real scenes, played the way a player would: wherever the hand
/// points, tap or drag there; press the continue button at the end. Also the restart in a cafe step and a
/// saved record of another version.
/// </summary>
public sealed class TutorialWalkthroughTests
{
    /// <summary>
    /// Read from the asset, so adding or removing steps needs no change to the expected numbers.
    /// </summary>
    private static int StepCount => TutorialStepsAsset.Load().steps.Length;

    private static TutorialControllerScript Tutorial => TutorialControllerScript.Instance!;

    private static TutorialStateDto Record => SaveManager.Instance!.tutorialState!;

    /// <summary>
    /// The order matters: beforeStart runs once the game's storage exists but before BrewnixGame
    /// starts, so a record it saves is the one the start loads.
    /// </summary>
    private static HeadlessGame Start(out RecordingAnalytics analytics, string? dataPath = null, Action? beforeStart = null)
    {
        var game = OfflineGame.Create(dataPath);
        beforeStart?.Invoke();
        analytics = RecordingAnalytics.Register();
        BrewnixGame.Start();
        // The controller can be initialized while the scene change is still finishing, hence the
        // second wait below before anyone taps.
        game.StepUntilWithWorkers(() => SceneManager.ActiveScene.BuildIndex >= 2 && TutorialControllerScript.Instance is { IsInitialized: true }, TimeSpan.FromSeconds(20));
        game.StepUntil(() => !SceneManagerHelper.SceneChangeInProgress, 300, because: "the scene change ends");
        return game;
    }

    [Fact]
    public void A_new_player_plays_the_whole_tutorial_over_the_board_and_the_cafe()
    {
        using var game = Start(out var analytics);
        Assert.Equal(BrewnixGame.MainSceneName, SceneManager.ActiveScene.Name);
        var scenes = new List<string>();

        while (Tutorial.IsTutorialActive) scenes.Add(PlayCurrentStep(game));

        Assert.Equal(StepCount, Record.tutorialIndex);
        var steps = analytics.Events.Where(e => e.Name == AnalyticsEventName.TutorialStepComplete).ToList();
        // The list must be exactly 0, 1, 2 and so on up to the last step, which rules out skipped,
        // repeated and reordered completions.
        Assert.Equal(Enumerable.Range(0, StepCount).Select(i => (long)i), steps.Select(e => Long(e.Parameters[0])));
        Assert.All(steps, e =>
        {
            Assert.Equal([AnalyticsParameterName.StepNumber, AnalyticsParameterName.Version], e.Parameters.Select(p => p.Key));
            Assert.Equal("20240327", e.Parameters[1].Value.ToString());
        });
        // Shows that the run really crossed into the cafe; the scene checked next is only where it
        // ended.
        Assert.Contains(CafeControllerScript.SceneName, scenes);
        Assert.Equal(BrewnixGame.MainSceneName, SceneManager.ActiveScene.Name);

        // The saved record is the finished one, and the overlay is gone with the last step.
        game.StepSeconds(1);
        // Loaded anew from the store, so this covers what the next start would find and not just
        // the live record.
        Assert.Equal(StepCount, new StateReference<TutorialStateDto>(SaveManager.TUTORIAL_STATE_KEY, () => new TutorialStateDto()).LoadOrMigrateState().tutorialIndex);
        Assert.False(Tutorial.tutorialOverlay!.ActiveSelf);
        Assert.Null(Tutorial.HandAnimation);
        Assert.Single(SaveManager.Instance!.gameState!.cafeState!.cafeItems!);
    }

    /// <summary>
    /// The first game is disposed before the second starts on its folder, so only what was saved
    /// carries over.
    /// </summary>
    [Fact]
    public void Quitting_during_a_cafe_step_starts_the_next_run_in_the_cafe_with_its_popup_open()
    {
        string kept;
        using (var game = Start(out _))
        {
            while (Tutorial.CurrentTutorialStep?.itemId != CafeInteriorUpgradeView.TUTORIAL_STEP_NAME) PlayCurrentStep(game);
            Assert.Equal(CafeControllerScript.SceneName, SceneManager.ActiveScene.Name);
            // Saves explicitly, so the restart does not depend on whether a save had already
            // happened by this step.
            SaveManager.Instance!.SaveAllStates();
            kept = game.KeepDataFolder();
        }

        using var restarted = Start(out _, kept);
        Assert.Equal(CafeControllerScript.SceneName, SceneManager.ActiveScene.Name);
        restarted.StepUntil(() => PopupManagerController.Instance?.CurrentlyShownPopup is CafeInteriorUpgradePopup, because: "the cafe opens the purchase itself");
        // With the close button hidden, the player cannot leave the purchase that the current step
        // is asking for.
        Assert.False(CafeInteriorUpgradePopup.Instance!._closeBtn!.ActiveSelf);

        while (Tutorial.IsTutorialActive) PlayCurrentStep(restarted);
        Assert.Equal(StepCount, Record.tutorialIndex);
    }

    /// <summary>
    /// One version below the current 2 and one above it; neither is resumed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_saved_record_of_another_version_starts_with_the_tutorial_over(int version)
    {
        // The factory supplies the record that Save writes, so the store holds the other version
        // before the game first reads it.
        using var game = Start(out var analytics, beforeStart: () =>
            new StateReference<TutorialStateDto>(SaveManager.TUTORIAL_STATE_KEY, () => new TutorialStateDto { version = version }).Save());
        game.StepSeconds(1);

        Assert.Equal((2, StepCount), (Record.version, Record.tutorialIndex));
        Assert.False(Tutorial.IsTutorialActive);
        Assert.Null(Tutorial.CurrentTutorialStep);
        Assert.False(Tutorial.tutorialOverlay!.ActiveSelf);
        Assert.DoesNotContain(analytics.Events, e => e.Name == AnalyticsEventName.TutorialStepComplete);
    }

    // Does what the current step shows, as a player would, until the tutorial moves on; answers the scene it was played in.
    private static string PlayCurrentStep(HeadlessGame game)
    {
        // The index tells when the step is done, and the scene is noted up front because
        // completing the step may leave it.
        var index = Record.tutorialIndex;
        var step = Tutorial.CurrentTutorialStep!;
        var scene = SceneManager.ActiveScene.Name;
        // One action may not be enough, for instance when a step wants several taps, so the step
        // is presented and played again. The limit turns a stuck step into a failed assertion
        // instead of an endless loop.
        for (var attempt = 0; attempt < 40 && Record.tutorialIndex == index; attempt++)
        {
            game.StepUntil(() => Record.tutorialIndex != index || IsPresented(step), 600, because: "step " + step.itemId + " is shown");
            // The step can finish while it is being waited for; acting now would land on the
            // following step.
            if (Record.tutorialIndex != index) break;
            if (step.isNeedContinueBtn) game.Tap(Tutorial.tapContinueBtn!);
            else if (Tutorial.HandAnimationType == TutorialHandAnimationType.MoveItem)
            {
                var (from, to) = Tutorial.HandAnimationTargets;
                game.DragWorld(from!.Position, to!.Position, 12);
            }
            else
            {
                var target = Tutorial.HandAnimationTargets.From!;
                // Canvas targets are tapped as objects, while things on the board or in the cafe
                // are tapped at their world position.
                if (step.isCanvas) game.Tap(target.SceneObject);
                else game.TapWorld(target.Position);
            }
            game.StepSeconds(0.5);
        }
        // Exactly one further: a step that jumps over its successor fails here just like one that
        // never completes.
        Assert.True(Record.tutorialIndex == index + 1, "step " + step.itemId + " was not completed");
        // A step that changes the scene is followed there.
        game.StepUntil(() => !SceneManagerHelper.SceneChangeInProgress && TutorialControllerScript.Instance is { IsInitialized: true }, 600);
        return scene;
    }

    // The step's hand plays (or its continue button shows) with no step check running; a popup in a board step's way is closed.
    private static bool IsPresented(TutorialStepConfig step)
    {
        var tutorial = TutorialControllerScript.Instance;
        // A popup step may count as shown while its check still runs; other steps must wait for
        // the check to end.
        if (tutorial == null || tutorial.CurrentTutorialStep != step || tutorial.IsCheckingForTutorial && !step.isPopup) return false;
        // This condition also acts: it closes the popup and answers false, and the caller's
        // polling asks again on a later frame. A popup already marked destroyed is ignored, so it
        // is not closed twice.
        if (!step.isPopup && PopupManagerController.Instance is { CurrentlyShownPopup: { } popup } && popup is not InitializablePopupControllerBase { IsDestroyed: true })
        {
            popup.ClosePopup();
            return false;
        }
        if (step.isNeedContinueBtn) return tutorial.tapContinueBtn!.ActiveInHierarchy;
        // The hand must be more than half visible, so a step is not played while the hand is still
        // faded out.
        return tutorial.HandAnimation != null && tutorial.handImage!.Alpha > 0.5f;
    }

    private static long Long(AnalyticsParameter parameter) => parameter.Value.TryGetLong(out var value) ? value : -1;
}
