using System.Numerics;
using Brewnix;
using Brewnix.Collections;
using Brewnix.DailyDishes;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.Shell;
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Stories;
using Brewnix.Tasks;
using Brewnix.VeradezOdoz;
using Brewnix.WeeklyEvents;
using Engine.Core;
using Engine.UI;
using Game.Tests.Support;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.Shell;

/// <summary>
/// The bottom bar as the app starts it, on saves of several levels and in portrait and landscape windows:
/// every face whole, inside the window and clear of the others, every caption and lock chip inside its own
/// room, and a tap (a press and a release through the engine's input) at each face's centre reaching and
/// opening its own target, on the board and from the cafe; a tap on something locked says what opens it.
/// </summary>
public sealed class BottomBarFromStartTests
{
    private static BottomBar Bar => BottomBar.Instance!;

    /// <summary>A returning player of <paramref name="level"/> (their first order served at level 2 and above) on the main board, with nothing showing over it.</summary>
    private static HeadlessGame Start(int level, int width = 540, int height = 960)
    {
        var game = OfflineGame.Create();
        game.SetScreen(width, height);
        TutorialSteps.SaveFinishedRecord();
        var user = UserStateDto.Default;
        (user.level, user.lastRewardedLevel, user.coins, user.gems, user.energy) = (level, level, 5000, 300, 100);
        new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
        Support.OfflineGame.StartOnBoard(game);
        if (level >= 2) SaveManager.Instance!.gameState!.ordersState!.IncrementOrdersCompletedForCategory("default", 1);
        AnswerPopups(game);
        foreach (var button in Bar.Buttons) button.UpdateButtonLockState();
        game.Step();
        return game;
    }

    /// <summary>Serves the ready orders and closes the popups the start queued, until nothing shows or waits.</summary>
    private static void AnswerPopups(HeadlessGame game)
    {
        var manager = PopupManagerController.Instance!;
        for (var quiet = 0; quiet < 60;)
        {
            switch (manager.CurrentlyShownPopup)
            {
                case BrewnixCompleteOrdersPopup { IsCollectAvailable: true } orders:
                    orders.CollectFullScreenClicked();
                    break;
                case BrewnixCompleteOrdersPopup:
                    break;
                case { } other:
                    other.ClosePopup();
                    break;
            }
            game.StepSeconds(0.25);
            quiet = manager.IsPopupShowingOrInQueue ? 0 : quiet + 1;
            Assert.True(GameTime.FrameCount < 20000, "the start's popups end");
        }
    }

    // ---- what the player sees ----

    private readonly record struct Face(string Name, SceneObject Button, UIRect Rect);

    /// <summary>The settings button, every tile's face and, where the bag shows, the bag: left to right.</summary>
    private static List<Face> Faces()
    {
        var faces = new List<Face> { new("Settings", Bar.SettingsButton!.SceneObject, UIRect.Of(Bar.SettingsButton.SceneObject)) };
        foreach (var button in Bar.Buttons) faces.Add(new(button.SceneObject.Name, button.SceneObject, UIRect.Of(button.SceneObject.Find("ButtonRoot/Tile")!)));
        if (StorageButtonController.Instance is { IsShown: true } bag) faces.Add(new("Bag", bag.storageImage!, UIRect.Of(bag.storageImage!)));
        return faces;
    }

    private static (Vector2 Min, Vector2 Max) ScreenBounds(UIRect rect)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()!;
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var corner in corners)
        {
            var p = canvas.CanvasWorldToScreen(corner);
            (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
        }
        return (min, max);
    }

    private static bool Within(SceneObject? hit, SceneObject button)
    {
        for (var node = hit; node != null; node = node.Parent)
            if (node == button) return true;
        return false;
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.01f && b.Min.X < a.Max.X - 0.01f && a.Min.Y < b.Max.Y - 0.01f && b.Min.Y < a.Max.Y - 0.01f;

    /// <summary>The label of <paramref name="button"/>'s face that shows now under <paramref name="name"/> (the caption "Name", the chip's "LockedText").</summary>
    private static Label? Shown(SceneObject button, string name) =>
        button.GetComponentsInChildren<Label>().FirstOrDefault(l => l.SceneObject.Name == name && l.SceneObject.ActiveInHierarchy);

    // The text as drawn: centred in its rectangle at its displayed size.
    private static (float Left, float Right) TextExtent(Label label)
    {
        var (min, max) = ScreenBounds(label.Rect);
        var scale = (max.X - min.X) / label.Rect.Width;
        var middle = (min.X + max.X) / 2;
        return (middle - label.TextSize.X * scale / 2, middle + label.TextSize.X * scale / 2);
    }

    private static void AssertFits(Label label, float minSize, string where)
    {
        Assert.True(label.TextSize.X <= label.Rect.Width + 0.5f, $"{where}: \"{label.ShownText}\" is {label.TextSize.X:0.#} wide in {label.Rect.Width:0.#}");
        Assert.True(label.DisplayedFontSize >= minSize, $"{where}: \"{label.ShownText}\" shrank to {label.DisplayedFontSize}");
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(7, 540, 960)]
    [InlineData(9, 540, 960)]
    [InlineData(20, 540, 960)]
    [InlineData(1, 1280, 720)]
    [InlineData(7, 1280, 720)]
    [InlineData(9, 1920, 1080)]
    [InlineData(20, 1280, 720)]
    [InlineData(20, 540, 1400)]
    public void Every_face_and_label_of_the_bar_stays_whole_clear_and_reachable(int level, int width, int height)
    {
        using var game = Start(level, width, height);
        var faces = Faces();
        Assert.Equal(level >= 7, faces.Any(f => f.Name == "Bag"));

        for (var i = 0; i < faces.Count; i++)
        {
            var bounds = ScreenBounds(faces[i].Rect);
            Assert.True(bounds.Min.X >= 0 && bounds.Min.Y >= 0 && bounds.Max.X <= width && bounds.Max.Y <= height, $"{faces[i].Name} leaves the window: {bounds}");
            for (var j = i + 1; j < faces.Count; j++)
                Assert.False(Overlap(bounds, ScreenBounds(faces[j].Rect)), $"{faces[i].Name} and {faces[j].Name} overlap");
            // The tap at the face's centre is the face's own.
            var hit = game.InputSystem.Raycast((bounds.Min + bounds.Max) / 2).SceneObject;
            Assert.True(Within(hit, faces[i].Button), $"the centre of {faces[i].Name} hits {hit?.Name ?? "nothing"}");
        }

        var captions = Bar.Buttons.Select(b => Shown(b.SceneObject, "Name")!).ToList();
        for (var i = 0; i < captions.Count; i++)
        {
            AssertFits(captions[i], 16, Bar.Buttons[i].SceneObject.Name);
            if (i > 0) Assert.True(TextExtent(captions[i - 1]).Right < TextExtent(captions[i]).Left,
                $"\"{captions[i - 1].ShownText}\" runs into \"{captions[i].ShownText}\"");
        }
        foreach (var button in Bar.Buttons.Where(b => b.IsButtonLocked()))
            AssertFits(Shown(button.SceneObject, "LockedText")!, 14, button.SceneObject.Name + "'s lock chip");
    }

    [Fact]
    public void The_lock_chips_name_the_level_that_opens_each_button()
    {
        using var game = Start(1);
        Assert.Equal(["Locked", "Renovate", "Level 2", "Level 8", "Level 8", "Level 8", "Level 9", "Level 6", "Locked"],
            Bar.Buttons.Select(b => Shown(b.SceneObject, "LockedText")!.ShownText));
    }

    // ---- taps ----

    private static Face FaceOf(string name) => Faces().Single(f => f.Name == name);

    private static void TapFace(HeadlessGame game, string name)
    {
        var (min, max) = ScreenBounds(FaceOf(name).Rect);
        game.Tap((min + max) / 2);
    }

    private static PopupControllerBase? Shown() => PopupManagerController.Instance!.CurrentlyShownPopup;

    /// <summary>What a tap on the face <paramref name="name"/> opens: a popup over the board, or the cafe.</summary>
    public static TheoryData<string, string> Targets => new()
    {
        { "Settings", nameof(SettingsPopupController) },
        { "CafeButton", "CafeScene" },
        { "StoryButton", nameof(ConversationRunnerWrapperPopup) },
        { "TasksButton", nameof(TasksPopup) },
        { "WeeklyButton", nameof(WeeklyEventsPopupController) },
        { "PassButton", nameof(VeradezOdozPopup) },
        // Offline no album is current: the album popup answers with its error popup.
        { "CollectionsButton", nameof(GenericErrorPopupController) },
        { "DailyDishesButton", nameof(DailyDishesPopup) },
        { "ShopButton", nameof(ShopControllerScript) },
        { "Bag", nameof(StoragePopupController) },
    };

    // The garden's target, its board, opens only while an event runs, which needs the cloud's schedule.
    [Theory]
    [MemberData(nameof(Targets))]
    public void A_tap_at_the_centre_of_each_face_opens_its_own_target_on_the_first_try(string face, string target)
    {
        using var game = Start(20);
        StartTheStory(game);

        TapFace(game, face);
        game.StepUntil(() => Opened(target), 600, because: $"a tap on {face} opens {target}");
    }

    // The story has begun for a player who renovated the first room: its button is open.
    private static void StartTheStory(HeadlessGame game)
    {
        var story = DialogueController.Instance!;
        game.StepUntil(() => story.IsFeatureAvailable, because: "the story feature opens");
        game.Run(story.UnlockNextConversationForStory(ConversationRunnerConstants.MainStoryId, claimReward: false));
        game.Step();
        Assert.False(Bar.Find<DialogueButton>()!.IsButtonLocked());
    }

    private static bool Opened(string target) =>
        target == "CafeScene"
            ? SceneManager.ActiveScene.Name == target && !SceneManagerHelper.SceneChangeInProgress
            : Shown()?.GetType().Name == target && !SceneManagerHelper.SceneChangeInProgress;

    [Theory]
    [InlineData("ShopButton", nameof(ShopControllerScript))]
    [InlineData("WeeklyButton", nameof(WeeklyEventsPopupController))]
    [InlineData("TasksButton", nameof(TasksPopup))]
    public void In_the_cafe_the_bar_reads_the_boards_locks_and_its_taps_go_to_the_board(string face, string target)
    {
        using var game = Start(20);
        var lockedOnTheBoard = Bar.Buttons.Select(b => (b.SceneObject.Name, b.IsButtonLocked())).Where(b => b.Name != "CafeButton").ToList();
        TapFace(game, "CafeButton");
        game.StepUntil(() => Opened("CafeScene"), 600, because: "the cafe opens");
        // The first tap, as soon as the cafe is in: nothing covers the bar.
        Assert.False(PopupManagerController.Instance!.IsPopupShowingOrInQueue);
        Assert.Equal(lockedOnTheBoard, Bar.Buttons.Select(b => (b.SceneObject.Name, b.IsButtonLocked())).Where(b => b.Name != "KitchenButton"));

        TapFace(game, face);
        game.StepUntil(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && Opened(target), 900, because: $"a tap on {face} in the cafe opens {target} on the board");
    }

    [Theory]
    [InlineData("CafeButton", "Serve your first order to open the cafe")]
    [InlineData("StoryButton", "Finish renovating the cafe's open rooms to start the story")]
    [InlineData("WeeklyButton", "Reach level 8 to unlock")]
    [InlineData("CollectionsButton", "Reach level 9 to unlock")]
    [InlineData("ShopButton", "Reach level 3 to unlock")]
    [InlineData("Energy", "Reach level 3 to unlock")]
    public void A_tap_on_something_locked_says_over_it_what_opens_it(string face, string hint)
    {
        using var game = Start(1);
        var target = face == "Energy" ? UIRect.Of(BalanceBar().energyAddIcon!) : FaceOf(face).Rect;
        var (min, max) = ScreenBounds(target);

        game.Tap((min + max) / 2);
        game.StepSeconds(0.3);

        var tooltip = LockedTooltip.Current;
        Assert.NotNull(tooltip);
        Assert.Equal(hint, tooltip._text!.ShownText);
        // Over a tile of the bar, under a counter of the top bar; whole, in the window, not over its target.
        var bubble = ScreenBounds(tooltip._tooltipContent!);
        var clear = face == "Energy" ? bubble.Max.Y <= min.Y + 1 : bubble.Min.Y >= max.Y - 1;
        Assert.True(bubble.Min.X >= 0 && bubble.Max.X <= 540 && bubble.Min.Y >= 0 && bubble.Max.Y <= 960 && clear, $"the tooltip by {face}: {bubble}, the target {(min, max)}");
        Assert.Null(Shown());
        game.StepSeconds(3);
        Assert.Null(LockedTooltip.Current);
    }

    private static Brewnix.Economy.BalanceControllerScript BalanceBar() => Brewnix.Economy.BalanceControllerScript.Instance!;
}
