/*
 * Drives simulated pointer and key input through HeadlessGame and checks which UI components hear
 * it, and in what order. Most tests build a canvas, step the game once so that the new objects are
 * in place, and then tap, drag or press at a target's screen position. Handlers append to a list
 * or raise a counter, which the assertions compare with the expected events. The last test does
 * the same for the Escape key and BackButton handlers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.UI;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.Input;

public class PointerEventTests
{
    /// <summary>
    /// Implements the press, click and drag interfaces and logs a short word for each event.
    /// Several recorders can share one log, with Tag telling them apart.
    /// </summary>
    private sealed class Recorder : SceneBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Has no usable default, so it must be set before the first event arrives; the tests do it
        /// in the AddComponent callback.
        /// </summary>
        public List<string> Log = null!;
        public string Tag = "";
        public void OnPointerDown(PointerEventData e) => Log.Add(Tag + "down");
        public void OnPointerUp(PointerEventData e) => Log.Add(Tag + "up");
        public void OnPointerClick(PointerEventData e) => Log.Add(Tag + "click");
        public void OnBeginDrag(PointerEventData e) => Log.Add(Tag + "begin");
        public void OnDrag(PointerEventData e) => Log.Add(Tag + "drag");
        public void OnEndDrag(PointerEventData e) => Log.Add(Tag + "end");
    }

    [Fact]
    public void A_click_on_a_button_under_an_overlay_reaches_only_the_overlay()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        // The higher order puts this canvas in front of the first, so its blocker is hit before
        // the button.
        var popupCanvas = UiFixture.OverlayCanvas("Popups", order: 10);
        var clicks = new List<string>();
        var button = UiFixture.Panel(canvas.SceneObject, "shop", new Vector2(300, 120)).SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add("button"));
        var blocker = UIRect.Create("blocker", popupCanvas.SceneObject).SceneObject.AddComponent<InputBlocker>();
        blocker.Clicked += () => clicks.Add("overlay");
        game.Step();

        game.Tap(button.SceneObject);
        Assert.Equal(["overlay"], clicks);

        // Without the overlay the same tap reaches the button.
        blocker.SceneObject.SetActive(false);
        game.Tap(button.SceneObject);
        Assert.Equal(["overlay", "button"], clicks);
    }

    [Fact]
    public void A_dim_colour_given_to_a_blocker_in_a_scene_build_survives_its_awake()
    {
        using var game = new HeadlessGame();
        InputBlocker? blocker = null;
        SceneManager.Register("Popup", _ =>
        {
            var canvas = UiFixture.OverlayCanvas();
            blocker = UIRect.Create("dim", canvas.SceneObject).SceneObject.AddComponent<InputBlocker>();
            // Set while the scene is still being built. Awake must not put back the fully
            // transparent default, which the plain blocker at the end of the test shows.
            blocker.Color = Color.Black.WithAlpha(0.5f);
        });
        SceneManager.LoadScene("Popup");
        game.Step();

        Assert.Equal(0.5f, blocker!.Color.A);
        Assert.Equal(0f, new SceneObject("plain").AddComponent<InputBlocker>().Color.A);
    }

    [Theory]
    [InlineData(true, false, "button")]   // interactable: clicks
    [InlineData(false, false, "")]        // switched off: no click
    [InlineData(true, true, "")]          // in a non-interactable group: no click
    public void Buttons_click_only_while_interactable(bool interactable, bool groupBlocks, string expected)
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var panel = UiFixture.Box(canvas.SceneObject, "panel", new Vector2(600, 600));
        // The group sits on the parent panel, so the third case shows that a button obeys a group
        // above it even when its own flag is on.
        panel.SceneObject.AddComponent<OpacityGroup>(g => g.Interactable = !groupBlocks);
        var button = UiFixture.Panel(panel.SceneObject, "b", new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        button.Interactable = interactable;
        var clicks = new List<string>();
        // A named local function, so that RemoveListener is given a delegate equal to the one
        // added. A second lambda with the same body would not match.
        void Listener() => clicks.Add("button");
        button.OnClick.AddListener(Listener);
        game.Step();
        game.Tap(button.SceneObject);
        Assert.Equal(expected, string.Join(",", clicks));

        button.OnClick.RemoveListener(Listener);
        game.Tap(button.SceneObject);
        // The text is unchanged because the removed listener adds nothing; in the first case it
        // would otherwise read "button,button".
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void Opacity_group_that_does_not_block_raycasts_lets_a_tap_through()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var clicks = 0;
        var button = UiFixture.Panel(canvas.SceneObject, "b", new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        // Added after the button on the same canvas, so it lies on top and takes the tap although
        // it has no click handler.
        var cover = UiFixture.Panel(canvas.SceneObject, "cover", new Vector2(400, 400));
        var group = cover.SceneObject.AddComponent<OpacityGroup>();
        game.Step();

        game.Tap(button.SceneObject);
        // A new group blocks raycasts until told otherwise, so the button underneath hears nothing
        // yet.
        Assert.Equal(0, clicks);
        group.BlocksRaycasts = false;
        game.Tap(button.SceneObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Drag_events_come_in_order_and_components_of_one_object_in_the_order_added()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var log = new List<string>();
        var target = UiFixture.Panel(canvas.SceneObject, "item", new Vector2(200, 200));
        target.SceneObject.AddComponent<Recorder>(r => { r.Log = log; r.Tag = "A."; });
        target.SceneObject.AddComponent<Recorder>(r => { r.Log = log; r.Tag = "B."; });
        game.Step();
        var start = game.ScreenPointOf(target.Rect);

        game.Press(start);
        game.MoveTo(start + new Vector2(4, 0));   // under the threshold: no drag yet
        // Passing the threshold raises both begin and drag in the same move. The next move raises
        // drag alone, which makes one begin and two drags per recorder.
        game.MoveTo(start + new Vector2(40, 0));
        game.MoveTo(start + new Vector2(80, 0));
        game.Release(start + new Vector2(80, 0));

        // Each event goes to both components before the next event is raised. On release the order
        // is up, click, end; the click still comes although the item was dragged.
        Assert.Equal(
            ["A.down", "B.down", "A.begin", "B.begin", "A.drag", "B.drag", "A.drag", "B.drag", "A.up", "B.up", "A.click", "B.click", "A.end", "B.end"],
            log);
    }

    [Fact]
    public void A_scroll_view_taking_the_drag_cancels_the_click_of_the_button_pressed_in_it()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var view = UiFixture.Panel(canvas.SceneObject, "view", new Vector2(400, 400));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        // Three times as tall as the view, so there is something to scroll.
        var content = UiFixture.Box(view.SceneObject, "content", new Vector2(400, 1200));
        scroll.Content = content;
        var clicks = 0;
        var button = UiFixture.Panel(content.SceneObject, "b", new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        game.Step();
        var p = game.ScreenPointOf(button.GetComponent<UIRect>()!);

        game.Drag(p, p + new Vector2(0, 100), steps: 5);
        Assert.Equal(0, clicks);
        // The press is taken back as well, so the button does not stay drawn or treated as held
        // once the scroll view has the drag.
        Assert.False(button.IsPressed);

        // A small wobble below the threshold is still a click.
        p = game.ScreenPointOf(button.GetComponent<UIRect>()!);
        // The move is about 4.2 long on the diagonal, too short to become a drag.
        game.Drag(p, p + new Vector2(3, 3), steps: 2);
        Assert.Equal(1, clicks);
    }

    // Each letter sets the mouse over the target down (D) or up (U) before the next frame; "|" runs a frame.
    [Theory]
    [InlineData("DU|", "down up click |")]
    [InlineData("DUD|U|", "down up click down | up click |")]
    [InlineData("D|UD|U|", "down | up click down | up click |")]
    [InlineData("DUDU|", "down up click down up click |")]
    public void Every_press_and_release_between_two_frames_is_handled_in_order(string script, string expected)
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var log = new List<string>();
        var target = UiFixture.Panel(canvas.SceneObject, "button", new Vector2(200, 200));
        target.SceneObject.AddComponent<Recorder>(r => r.Log = log);
        game.Step();
        var at = game.ScreenPointOf(target.Rect);
        var pressedInFrame = new List<bool>();

        foreach (var step in script)
        {
            if (step != '|')
            {
                // Only the device state changes here and no frame runs, so several presses and
                // releases can pile up before the next step.
                game.Device.SetPointer(0, at, step == 'D');
                continue;
            }
            game.Step();
            log.Add("|");
            // Polled once the frame has run, giving one flag per "|" in the script.
            pressedInFrame.Add(Engine.Input.Input.GetMouseButtonDown(0));
        }

        Assert.Equal(expected, string.Join(" ", log));
        // Code that polls sees each frame's press, even one already released.
        Assert.Equal(script.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(frame => frame.Contains('D')), pressedInFrame);
    }

    [Fact]
    public void Escape_asks_the_back_handlers_from_the_top_down_once_per_press_until_one_takes_it()
    {
        using var game = new HeadlessGame();
        var heard = new List<string>();
        // The handler's return value says whether it took the press; false passes it on to the
        // next one down. Disposing the result removes the handler.
        IDisposable Handler(int order, string name, bool takes) => BackButton.Register(order, () =>
        {
            heard.Add(name);
            return takes;
        });
        using var screen = Handler(BackButton.ScreenOrder, "screen", takes: true);
        using var popup = Handler(100, "popup", takes: false);
        var sheet = Handler(5000, "sheet", takes: true);
        // Has the same order as the sheet before it; among equals, the one registered last is
        // asked first.
        var newerSheet = Handler(5000, "newer sheet", takes: true);

        game.Device.SetKey(Key.Escape, true);
        // The key stays down for three frames, yet the handler is heard once, since only the press
        // itself counts.
        game.StepFrames(3);
        game.Device.SetKey(Key.Escape, false);
        game.Step();
        Assert.Equal(["newer sheet"], heard);

        newerSheet.Dispose();
        sheet.Dispose();
        game.PressKey(Key.Escape);
        // With both sheets gone the popup is asked first and declines, so the same press goes on
        // to the screen.
        Assert.Equal(["newer sheet", "popup", "screen"], heard);
    }
}
