/*
 * Builds small screens and runs the two checks of the screen walk on them: ButtonReachCheck for
 * controls that a tap misses, and TextFitCheck for labels that leave their space. Each test mixes
 * layouts that must be reported with layouts that must pass. xUnit creates a new instance for each
 * case, so the constructor and Dispose give every case its own game and an empty screen to build
 * on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Screens;

/// <summary>The screen walk's two checks on small screens built for them: what they must find and what they must let be.</summary>
public sealed class ScreenChecksTests : IDisposable
{
    private readonly HeadlessGame _game = new();

    /// <summary>
    /// The expected positions below rest on this size: the centre is (270, 480), and a button
    /// placed at -300 is reported at 480 - 150 = 330, half a pixel for each layout unit.
    /// </summary>
    public ScreenChecksTests() => _game.SetScreen(540, 960);

    public void Dispose() => _game.Dispose();

    private static Button ButtonAt(SceneObject parent, string name, Vector2 at)
    {
        var button = Ui.Button(parent, name, "Go", ButtonKind.Primary, new Vector2(200, 100));
        UIRect.Of(button.SceneObject).AnchoredPosition = at;
        return button;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Controls_a_tap_misses_are_named_with_what_took_it_unless_a_popup_covers_them(bool popupShown)
    {
        var screen = Ui.Canvas("Screen").SceneObject;
        // The control that must not be reported: nothing lies over it, so its own centre takes the
        // tap.
        ButtonAt(screen, "Reached", new Vector2(0, 300));
        // A button held by a bare rectangle whose picture takes no taps, over a panel: the panel takes the tap.
        Ui.Panel(screen, "Panel", new Vector2(600, 200)).Rect.AnchoredPosition = Vector2.Zero;
        var bare = Ui.Rect(screen, "Step", new Vector2(150, 150));
        bare.SceneObject.AddComponent<Button>();
        Ui.Panel(bare.SceneObject, "Tile", new Vector2(150, 150)).RaycastTarget = false;
        // A button under a clear rectangle drawn after it.
        ButtonAt(screen, "Covered", new Vector2(0, -300));
        Ui.Panel(screen, "ClearCover", new Vector2(300, 200)).Rect.AnchoredPosition = new Vector2(0, -300);
        // A clear colour hides the cover from the eye but does not stop it from taking the tap, as
        // the second expected failure shows.
        screen.Find("ClearCover")!.GetComponent<Image>()!.Color = Color.Clear;
        if (popupShown)
        {
            var popup = Ui.Canvas("Popups", 10).SceneObject;
            // The blocker is stretched over its canvas, so taps land on it. ModalLayerOver finds
            // it drawn above the controls, and ButtonReachCheck then leaves out even the two
            // faulty ones.
            UIRect.Create("Content", popup).Stretch().SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;
        }

        var failures = ButtonReachCheck.Failures();

        if (popupShown) Assert.Empty(failures);
        else
            Assert.Collection(failures,
                f => Assert.StartsWith("Screen/Step at (270, 480): the tap reached Screen/Panel (nothing of the widget takes a tap at its centre)", f),
                f => Assert.StartsWith("Screen/Covered at (270, 330): the tap reached Screen/ClearCover", f));
    }

    /// <summary>
    /// The first value selects the layout in the test's switch; the second is a fragment of the
    /// expected failure, or null where none may appear. A new layout needs its own case, since an
    /// unmatched name builds the icon layout.
    /// </summary>
    public static TheoryData<string, string?> LabelCases() => new()
    {
        { "wraps out of its rectangle", "line(s) are" },
        { "runs out at the sides", "wide in a rectangle 200 wide" },
        { "shrinks to fit", null },
        { "runs under a close button", "runs under the button Screen/Header/Close" },
        { "leaves its pill", "leaves its frame Screen/Pill" },
        { "stands beside its icon", null },
    };

    [Theory]
    [MemberData(nameof(LabelCases))]
    public void A_label_is_held_to_its_rectangle_its_frame_and_the_buttons_over_it(string layout, string? fault)
    {
        var screen = Ui.Canvas("Screen").SceneObject;
        const string text = "Ends in 6d 23h 59m 59s";
        Label label;
        switch (layout)
        {
            case "wraps out of its rectangle":
                label = Ui.Label(screen, "Label", text, new Vector2(200, 50), 36);
                break;
            case "runs out at the sides":
                label = Ui.Label(screen, "Label", text, new Vector2(200, 50), 36);
                // Differs from the case above only here: without wrapping, the same text stays on
                // one line and exceeds the width instead of the height.
                label.WordWrap = false;
                break;
            case "shrinks to fit":
                label = Ui.Label(screen, "Label", text, new Vector2(200, 50), 36);
                label.WordWrap = false;
                label.ShrinkToFit(10);
                break;
            case "runs under a close button":
                var header = Ui.Panel(screen, "Header", new Vector2(900, 150));
                label = Ui.Label(header.SceneObject, "Title", "Coffee and Croissant Lv. 7", new Vector2(780, 120), 58);
                label.WordWrap = false;
                var close = Ui.IconButton(header.SceneObject, "Close", null, ButtonKind.Secondary, 100);
                // The title's rectangle reaches 390 to the right of the header's centre, past the
                // button's centre at 360, so a long title runs beneath it.
                UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(360, 0);
                break;
            case "leaves its pill":
                var pill = Ui.Panel(screen, "Pill", new Vector2(200, 60), PanelKind.Pill);
                // The label's rectangle is 320 wide, against 200 for the pill, so the text is at
                // fault only against its frame and not against its own rectangle.
                label = Ui.Label(pill.SceneObject, "Label", "Level 12 reached", new Vector2(320, 60), 36);
                label.WordWrap = false;
                break;
            default:
                var icon = Ui.Panel(screen, "Icon", new Vector2(120, 120));
                label = Ui.Label(icon.SceneObject, "Caption", "Shop", new Vector2(160, 40), 30);
                // The icon ends 60 below its centre and the caption spans 70 to 110 below it. The
                // caption is wider than its parent but wholly outside it, so the parent is not
                // held to be its frame.
                label.Rect.AnchoredPosition = new Vector2(0, -90);
                break;
        }

        var failures = TextFitCheck.Failures();

        if (fault == null) Assert.Empty(failures);
        else Assert.Contains(fault, Assert.Single(failures), StringComparison.Ordinal);
        _ = label;
    }
}
