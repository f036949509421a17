/*
 * Checks on a real board scene what the tutorial controller shows for a step, and how scene
 * objects become the targets of steps. Most tests put items on an emptied board, hand their own
 * steps to Check, and then read the controller's hand, overlay or cells. Completing a step, by a
 * call or by a real drag, moves the controller on to the next one. The controller works across
 * frames, so state is read only after frames have been stepped.
 */
using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Board;
using Game.Tests.Support;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Cafe.Tutorial;

/// <summary>What a step shows on the board: the items found, the hand and what moves it, the overlay's cut-out, the usable cells.</summary>
public sealed class TutorialPresentationTests : IDisposable
{
    // Open cells of the main board (its top row is blocked until level 3).
    private const int A = 10, B = 16, C = 18, Generator = 24, TopRow = 2;

    /// <summary>
    /// Every cell of the layout is emptied before the scene opens, so the items a test puts down
    /// are the only ones the tutorial can find.
    /// </summary>
    private readonly BoardScene _scene = BoardScene.Open(withCompleteOrdersPopup: false, editLayout: layout =>
    {
        var items = layout.levelDescriptionConfig.gameboardItems;
        for (var i = 0; i < items.Length; i++) items[i] = new GameboardItemDto("");
    });

    public void Dispose() => _scene.Dispose();

    private static TutorialControllerScript Tutorial => TutorialControllerScript.Instance!;

    private HeadlessGame Game => _scene.Game;

    /// <summary>
    /// Installs the steps, starts the tutorial without waiting for it, and steps three frames so
    /// that hand and overlay are in place. Items must be put down first, or Check called again
    /// after they change.
    /// </summary>
    private void Check(params TutorialStepConfig[] steps)
    {
        TutorialSteps.Use(steps);
        Tutorial.CheckForTutorial().Forget();
        Game.StepFrames(3);
    }

    private static TutorialStepConfig Merge(string id) => new() { itemId = id, type = TutorialStepType.Merge };

    /// <summary>
    /// Where the hand starts and where it goes; a tap has the same target for both.
    /// </summary>
    private (Transform? From, Transform? To) Hand => Tutorial.HandAnimationTargets;

    /// <summary>
    /// The columns are the cells with a matching item, those locked among them, and the two cells
    /// expected, with -1 for none. In the second row the blocked top cell is passed over although
    /// it comes first. In the third, A is locked, and B (16) comes before C (18) although it was
    /// put down later. A single free item is still remembered but gets no hand.
    /// </summary>
    [Theory]
    [InlineData(new[] { A, B }, new int[0], A, B)]
    [InlineData(new[] { TopRow, A, B }, new int[0], A, B)]
    [InlineData(new[] { A, C, B }, new[] { A }, B, C)]
    [InlineData(new[] { A, B }, new[] { A, B }, -1, -1)]
    [InlineData(new[] { A }, new int[0], A, -1)]
    public void A_merge_step_drags_the_first_two_free_matching_items_in_cell_order(int[] beans, int[] locked, int first, int second)
    {
        foreach (var cell in beans) _scene.Put(cell, "hc_coffee_1", locked: locked.Contains(cell));
        // A different item between cells A and B, which the search has to pass over.
        _scene.Put(12, "co_cookie_1");

        Check(Merge("hc_coffee_1"));

        Assert.Equal(first < 0 ? null : _scene.Item(first)!.Transform, Tutorial.FirstItem);
        Assert.Equal(second < 0 ? null : _scene.Item(second)!.Transform, Tutorial.SecondItem);
        Assert.Equal(second < 0 ? null : TutorialHandAnimationType.MoveItem, Tutorial.HandAnimationType);
    }

    [Fact]
    public void Any_available_item_drags_the_first_free_item_to_the_target_and_an_empty_board_shows_no_hand()
    {
        var storage = Ui.Canvas("Storage").SceneObject;
        var step = new TutorialStepConfig { itemId = TutorialControllerScript.AnyAvailableItemStepId, target = storage };
        Check(step);
        Assert.Null(Tutorial.HandAnimation);

        _scene.Put(C, "co_cookie_1");
        // The locked item lies in an earlier cell than C, so a search that ignored locks would
        // start the hand at B.
        _scene.Put(B, "te_tea_1", locked: true);
        Check(step);

        Assert.Equal((_scene.Item(C)!.Transform, storage.Transform), Hand);
    }

    [Fact]
    public void A_generator_step_taps_repeatedly_on_the_generator()
    {
        _scene.Put(Generator, "cm_mk_1");
        Check(new TutorialStepConfig { itemId = "cm_mk_1", isClick = true, clickCount = 2, type = TutorialStepType.Generate });

        Assert.Equal(TutorialHandAnimationType.DoubleClick, Tutorial.HandAnimationType);
        Assert.Equal(_scene.Item(Generator)!.Transform, Hand.From);
        // A generator is tapped, not dragged, so there is no second item.
        Assert.Null(Tutorial.SecondItem);
    }

    [Fact]
    public void Touching_the_steps_item_stops_the_hand_and_letting_it_go_brings_the_same_hand_back()
    {
        _scene.Put(A, "hc_coffee_1");
        _scene.Put(B, "hc_coffee_1");
        Check(Merge("hc_coffee_1"));
        var hand = Tutorial.HandAnimation;
        Game.StepSeconds(0.3);
        // The same instance after 0.3 seconds shows that the running hand is not replaced while
        // nothing changes.
        Assert.Same(hand, Tutorial.HandAnimation);

        var at = Game.WorldToScreen(_scene.CellWorld(A));
        Game.Press(at);
        // The item is moved far enough to count as picked up, and the hand is gone while it is
        // held.
        Game.MoveTo(at + new Vector2(20, 0));
        Game.MoveTo(at + new Vector2(40, 0));
        Assert.Null(Tutorial.HandAnimation);

        // Back at its starting point, the release merges nothing, so both items are still there
        // for the hand to point at.
        Game.MoveTo(at);
        Game.Release(at);
        Game.StepFrames(2);
        Assert.Equal(TutorialHandAnimationType.MoveItem, Tutorial.HandAnimationType);
        // The returned hand is compared by its type and its two targets, not by instance.
        Assert.Equal((_scene.Item(A)!.Transform, _scene.Item(B)!.Transform), Hand);
    }

    [Fact]
    public void A_popup_step_points_only_while_a_popup_shows_and_any_other_step_only_while_none_does()
    {
        var button = Ui.Button(Ui.Canvas("Screen").SceneObject, "Target", "Go");
        var popups = PopupManagerController.Instance!;
        Check(new TutorialStepConfig { itemId = "popup_btn", isClick = true, isPopup = true, isCanvas = true, target = button.SceneObject });
        // The target is active, so the missing hand is due to the popup that is not showing yet.
        Assert.Null(Tutorial.HandAnimation);

        popups.ShowGenericErrorPopup("Oops", "Try again");
        Game.StepFrames(3);
        Assert.Equal((button.Transform, button.Transform), Hand);
        popups.CurrentlyShownPopup!.ClosePopup();
        // Half a second lets the closing popup go away before the hand is checked again.
        Game.StepSeconds(0.5);
        Assert.Null(Tutorial.HandAnimation);

        // The same button without the popup flag follows the opposite rule: hand first, none while
        // a popup covers the screen, and back after it closes.
        Check(new TutorialStepConfig { itemId = "board_btn", isClick = true, isCanvas = true, target = button.SceneObject });
        Assert.NotNull(Tutorial.HandAnimation);
        popups.ShowGenericErrorPopup("Oops", "Again");
        Game.StepFrames(3);
        Assert.Null(Tutorial.HandAnimation);
        popups.CurrentlyShownPopup!.ClosePopup();
        Game.StepSeconds(0.5);
        Assert.NotNull(Tutorial.HandAnimation);
    }

    [Fact]
    public void A_tap_steps_hand_waits_for_its_target_to_be_switched_on_and_gives_up_when_the_step_changes()
    {
        var screen = Ui.Canvas("Screen").SceneObject;
        var first = Ui.Button(screen, "First", "1").SceneObject;
        var second = Ui.Button(screen, "Second", "2").SceneObject;
        first.SetActive(false);
        second.SetActive(false);
        Check(new TutorialStepConfig { itemId = "first", isClick = true, isCanvas = true, target = first },
            new TutorialStepConfig { itemId = "second", isClick = true, isCanvas = true, target = second });
        Game.StepFrames(5);
        // The target of the first step is switched off, so its hand is waiting and not shown.
        Assert.Null(Tutorial.HandAnimation);

        first.SetActive(true);
        Game.Step();
        Assert.Equal(first.Transform, Hand.From);

        // The second step's target is still off, so its hand starts waiting in turn.
        Tutorial.TryCompleteStep("first", true).Forget();
        Game.StepFrames(5);
        Assert.Null(Tutorial.HandAnimation);
        // The last step is completed while its hand still waits. Switching the target on
        // afterwards must not bring up a hand for a step that is over.
        Tutorial.TryCompleteStep("second", true).Forget();
        second.SetActive(true);
        Game.StepFrames(5);
        Assert.Null(Tutorial.HandAnimation);
    }

    [Fact]
    public void The_first_cut_out_is_placed_at_once_a_following_one_moves_over_a_third_of_a_second_and_a_resize_places_it_again()
    {
        var cut = Tutorial.overlayUnmask!.Rect;
        var steps = new[]
        {
            new TutorialStepConfig { itemId = "one", isClick = true, isNeedOverlay = true, isScreenSpaceCameraOverlay = true, cutOut = new TutorialCutOut { cells = [A] } },
            new TutorialStepConfig { itemId = "two", isClick = true, isNeedOverlay = true, isScreenSpaceCameraOverlay = true, cutOut = new TutorialCutOut { cells = [A, B, C] } },
        };
        Check(steps);
        var camera = Camera2D.Main!;
        // The size is kept from the first placement, to compare with the moving cut-out later.
        var atOnce = cut.SizeDelta;
        Assert.True(Tutorial.tutorialOverlay!.ActiveSelf);
        // The cut-out matches the step's own mask to within one unit as soon as Check returns, so
        // the first placement is not animated.
        Assert.InRange(atOnce.X - Tutorial.CurrentTutorialStep!.overlayUnmask!.Rect.SizeDelta.X, -1f, 1f);
        Assert.Equal(camera.WorldToViewportPoint(_scene.CellWorld(A)).X, cut.AnchorMin.X, 3);
        // Equal anchors pin the cut-out to one point, the viewport position of its cell, and leave
        // its size to SizeDelta.
        Assert.Equal(cut.AnchorMin, cut.AnchorMax);

        Tutorial.TryCompleteStep("one", true).Forget();
        Game.StepFrames(3);
        var target = steps[1].overlayUnmask!.Rect.SizeDelta;
        // Three frames into the move the width must lie strictly between the old and the new one,
        // which rules out a jump.
        Assert.True(cut.SizeDelta.X > atOnce.X && cut.SizeDelta.X < target.X - 1, "the cut-out is on its way");
        // 0.35 seconds is just over the third of a second that the move takes.
        Game.StepSeconds(0.35);
        Assert.InRange(cut.SizeDelta.X - target.X, -1f, 1f);
        Assert.True(Vector2.Distance(cut.AnchorMin, cut.AnchoredPosition) < 1e-4f, "the cut-out's position is its viewport point");

        // On screen (in pixels) the cut-out covers more in the larger window, and it still fits its source.
        var overlayCanvas = cut.SceneObject.GetComponentInParent<Canvas>()!.RootCanvas;
        // Multiplying by the canvas scale turns the size into pixels, the only unit in which sizes
        // from two windows can be compared.
        var before = cut.SizeDelta * overlayCanvas.ScaleFactor;
        Game.SetScreen(720, 1280);
        Game.StepSeconds(0.5);
        var source = steps[1].overlayUnmask!;
        Assert.NotEqual(before, cut.SizeDelta * overlayCanvas.ScaleFactor);
        // The source moves with the window, so the cut-out is compared with the source's present
        // position and not with a stored one.
        Assert.True(Vector2.Distance(camera.WorldToViewportPoint(source.Transform.Position), cut.AnchorMin) < 1e-4f, "the cut-out follows its source");
        Assert.InRange(cut.SizeDelta.X - source.Rect.SizeDelta.X, -1f, 1f);
    }

    [Fact]
    public void A_step_keeps_only_its_cells_usable_and_gives_back_what_it_took_but_not_the_cells_blocked_by_level()
    {
        _scene.Put(A, "hc_coffee_1");
        _scene.Put(B, "hc_coffee_1");
        var other = _scene.Put(C, "co_cookie_1");
        // This cell is blocked by level before the tutorial starts, the baseline for the last
        // check.
        Assert.True(_scene.Cell(TopRow).IsCellBlocked());

        // Only the first step limits the cells. The second names none, so what the first one took
        // has to be given back.
        Check(new TutorialStepConfig { itemId = "hc_coffee_1", type = TutorialStepType.Merge, interactableCells = [A, B] },
            new TutorialStepConfig { itemId = "next", isClick = true });

        Assert.False(_scene.Cell(A).IsCellBlocked());
        Assert.True(_scene.Cell(C).IsCellBlocked());
        // An item outside the step's cells loses both its collider and its dragging, so it can be
        // neither tapped nor moved.
        Assert.False(other.boxCollider!.Enabled);
        Assert.False(other.DragItemComponent!.Enabled);

        // A real drag merges the two items and completes the step, which the saved index of 1
        // confirms.
        _scene.Drag(A, B);
        Game.StepFrames(3);

        Assert.Equal(1, SaveManager.Instance!.tutorialState!.tutorialIndex);
        Assert.False(_scene.Cell(C).IsCellBlocked());
        Assert.True(other.boxCollider.Enabled);
        Assert.True(other.DragItemComponent.Enabled);
        // Restoring returns only what the step took, so a cell that was blocked beforehand stays
        // blocked.
        Assert.True(_scene.Cell(TopRow).IsCellBlocked());
    }
}

/// <summary>How scene objects hand themselves to steps as targets.</summary>
public sealed class TutorialTargetControllerTests
{
    [Fact]
    public void Steps_sharing_an_id_take_the_listed_targets_in_order_and_fall_back_to_the_controllers_own_object()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        // Two separate steps with the same id, to show that targets are handed out per step and
        // not per id.
        var steps = new[] { new TutorialStepConfig { itemId = "shop_btn" }, new TutorialStepConfig { itemId = "shop_btn" } };
        TutorialSteps.Use(steps);
        var first = new SceneObject("First");
        var second = new SceneObject("Second");

        // The fields are filled while the component is being added, and the frame after it lets
        // the controller hand out its targets. One id with two targets serves both steps in order.
        new SceneObject("Both").AddComponent<TutorialTargetController>(c => (c._tutorialStepIds, c._tutorialTargets) = (["shop_btn"], [first, second]));
        scene.Game.Step();
        Assert.Equal([first, second], steps.Select(s => s.target));
        Assert.DoesNotContain(scene.Game.ConsoleLines, l => l.Level == ConsoleLevel.Warning && l.Text.StartsWith("Both", StringComparison.Ordinal));

        var host = new SceneObject("OneTarget");
        // Now there are two ids but one target: the first step gets it and the second falls back
        // to the host object, replacing the target set earlier.
        host.AddComponent<TutorialTargetController>(c => (c._tutorialStepIds, c._tutorialTargets) = (["shop_btn", "no_such_step"], [first]));
        scene.Game.Step();

        Assert.Equal([first, host], steps.Select(s => s.target));
        var warnings = scene.Game.ConsoleLines.Where(l => l.Level == ConsoleLevel.Warning).Select(l => l.Text).ToList();
        // Both gaps are reported as console warnings that start with the host's name, and neither
        // keeps the other targets from being set.
        Assert.Contains("OneTarget: Tutorial target with index 1 not found", warnings);
        Assert.Contains("OneTarget: Tutorial step with id no_such_step not found", warnings);
    }
}
