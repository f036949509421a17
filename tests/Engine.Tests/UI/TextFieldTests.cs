/*
 * Drives text fields through simulated taps, keys and typed characters, and checks text, caret,
 * placeholder, events and focus. A test builds a field on an overlay canvas, steps a frame, gives
 * it focus and then feeds input through the game's device. Typed text reaches the field when a
 * frame runs, while text set in code can be read back at once. Focus is shared state:
 * TextField.Focused holds the one field that has it, or null.
 */
using Quorvanta.UI.Runtime;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class TextFieldTests
{
    /// <summary>
    /// The y offset keeps two fields on one canvas apart, so that a tap hits only the intended one.
    /// </summary>
    private static TextField Field(Canvas canvas, string name = "Name", float y = 0)
    {
        var field = Ui.TextField(canvas.SceneObject, name, "Account name");
        field.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0, y);
        return field;
    }

    [Fact]
    public void A_tap_focuses_it_typing_and_backspace_edit_it_and_a_press_elsewhere_ends_the_focus()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var field = Field(canvas);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        game.Step();
        var placeholder = field.PlaceholderLabel!;
        var caret = field.Caret!;
        Assert.True(placeholder.SceneObject.ActiveSelf);
        Assert.False(caret.SceneObject.ActiveSelf);

        // Typed before the field has focus, so it must be dropped and not saved up for the later
        // tap.
        game.Device.TypeText("ignored");
        game.Step();
        Assert.Equal("", field.Text);

        game.Tap(field.SceneObject);
        Assert.True(field.IsFocused);
        Assert.Same(field, TextField.Focused);
        Assert.True(caret.SceneObject.ActiveSelf);

        game.Device.TypeText("Mira");
        game.Step();
        // The namespace is spelled out because, inside Engine.Tests.UI, plain Input refers to the
        // namespace Engine.Input and not to the class.
        Assert.Equal("Mira", Engine.Input.Input.InputString);
        Assert.Equal("Mira", field.Text);
        Assert.Equal("Mira", field.TextLabel!.Text);
        Assert.False(placeholder.SceneObject.ActiveSelf);
        // The caret stands right after the last character, so its x equals the text's width as
        // long as the text fits.
        Assert.Equal(field.TextLabel.PreferredWidth, caret.AnchoredPosition.X, 0.01f);

        game.PressKey(Key.Backspace);
        Assert.Equal("", Engine.Input.Input.InputString); // typed text lasts one frame
        Assert.Equal("Mir", field.Text);
        // One event per frame's edit: four characters typed together report "Mira" once.
        Assert.Equal(["Mira", "Mir"], changes);

        // A point near a screen corner, away from the centred field.
        game.Tap(new Vector2(20, 20));
        Assert.False(field.IsFocused);
        Assert.Null(TextField.Focused);
        Assert.False(caret.SceneObject.ActiveSelf);
        game.Device.TypeText("x");
        game.PressKey(Key.Backspace);
        Assert.Equal("Mir", field.Text);
    }

    public static TheoryData<string, int, Func<Rune, bool>?, string> Rules => new()
    {
        { "a\tb\u0007c\nd", 0, null, "abcd" },
        { "Mira the barista", 8, null, "Mira the" },
        { "😀😀", 3, null, "😀" },
        { "a1b2c3", 0, TextFilters.Digits, "123" },
        { "Mira\u200B Lee!", 0, TextFilters.Printable, "Mira Lee!" },
        { "Mira Lee!", 0, TextFilters.LettersAndDigits, "MiraLee" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Typed_and_set_text_keep_the_fields_rules(string input, int maxLength, Func<Rune, bool>? filter, string expected)
    {
        using var game = new HeadlessGame();
        var field = Field(UiFixture.OverlayCanvas());
        field.MaxLength = maxLength;
        field.CharacterFilter = filter;
        game.Step();

        field.Text = input;
        Assert.Equal(expected, field.Text);

        // Starts the typed pass from empty, so the same rules are checked on both ways into the
        // field.
        field.Text = "";
        game.Tap(field.SceneObject);
        // Sends one UTF-16 unit at a time, so an emoji arrives as two separate halves that the
        // field has to join.
        foreach (var c in input) game.Device.TypeText(c.ToString());
        game.Step();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Markup_is_shown_as_typed_and_a_long_text_keeps_its_end_and_the_caret_in_view()
    {
        using var game = new HeadlessGame();
        var field = Field(UiFixture.OverlayCanvas());
        game.Step();
        game.Tap(field.SceneObject);

        game.Device.TypeText("<color=#FF0000>red");
        game.Step();
        // A plain label would hide the tag; inside a field the user must see exactly what was
        // typed.
        Assert.Equal("<color=#FF0000>red", field.TextLabel!.ShownText);

        game.Device.TypeText(" and a much longer tail that no box of this size can hold");
        game.Step();
        var box = field.TextLabel.Rect.Rect.Width;
        Assert.True(field.TextLabel.PreferredWidth > box);
        // Right alignment lets the overflow run out on the left, which keeps the end visible and
        // puts the caret at the box's right edge.
        Assert.Equal(TextAnchor.Right, field.TextLabel.Alignment);
        Assert.Equal(box, field.Caret!.AnchoredPosition.X, 0.01f);

        field.Text = "short";
        Assert.Equal(TextAnchor.Left, field.TextLabel.Alignment);
    }

    [Fact]
    public void Enter_submits_the_text_and_ends_the_focus()
    {
        using var game = new HeadlessGame();
        // A dialog may focus its field while it builds it (before the field is switched on).
        var dialog = new Prefab("Dialog", parent =>
        {
            var built = Ui.TextField(parent!, "Name", "Account name");
            built.Focus();
            return built.SceneObject;
        });
        var field = SceneObject.Instantiate<TextField>(dialog, UiFixture.OverlayCanvas().SceneObject);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        // The focus requested inside the builder must still hold once the field is live.
        game.Step();
        Assert.True(field.IsFocused);

        game.Device.TypeText("Theo");
        // No frame is stepped between typing and Enter, so the field must take in the pending text
        // before it submits.
        game.PressKey(Key.Enter);

        Assert.Equal(["Theo"], submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Holding_backspace_removes_one_character_then_repeats_until_released()
    {
        using var game = new HeadlessGame();
        var field = Field(UiFixture.OverlayCanvas());
        game.Step();
        game.Tap(field.SceneObject);
        field.Text = "abcdefghijklmnop";

        game.Device.SetKey(Key.Backspace, true);
        game.StepSeconds(0.3);
        Assert.Equal("abcdefghijklmno", field.Text);
        game.StepSeconds(0.3); // repeats from 0.4 s held, every 0.05 s
        // At 0.6 s held, repeats at 0.4, 0.45, 0.5, 0.55 and 0.6 take 15 characters down to 10.
        // The range up to 12 allows for where frames fall.
        Assert.InRange(field.Text.Length, 10, 12);
        game.Device.SetKey(Key.Backspace, false);
        var left = field.Text;
        game.StepSeconds(0.5);
        Assert.Equal(left, field.Text);
    }

    [Fact]
    public void One_field_has_the_focus_at_a_time_and_a_field_that_cannot_be_used_gives_it_up()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var a = Field(canvas, "A", 300);
        var b = Field(canvas, "B", -300);
        var focus = new List<string>();
        a.OnFocusChanged.AddListener(f => focus.Add($"a {f}"));
        b.OnFocusChanged.AddListener(f => focus.Add($"b {f}"));
        game.Step();

        game.Tap(a.SceneObject);
        game.Tap(b.SceneObject);
        game.Tap(b.SceneObject); // pressing the focused field keeps its focus throughout
        // The old field reports its loss before the new one reports its gain, and the repeated tap
        // on b adds nothing.
        Assert.Equal(["a True", "a False", "b True"], focus);

        // Losing interactability releases the focus on the next frame, and a tap cannot win it
        // back.
        b.Interactable = false;
        game.Step();
        Assert.False(b.IsFocused);
        game.Tap(b.SceneObject);
        Assert.False(b.IsFocused);

        game.Tap(a.SceneObject);
        // Switching the object off must clear the shared focus at once, with no frame in between.
        a.SceneObject.SetActive(false);
        Assert.Null(TextField.Focused);
    }
}
