/*
 * Checks how a label picks its font size, wraps, aligns, strips markup and reports its size, and
 * the font measurements behind that. Tests start a HeadlessGame, take a label from MakeLabel, set
 * its properties and read results back. Only the content size fitter test steps frames, since
 * there a layout pass has to resize the rectangle; elsewhere the label must answer from its
 * current settings at once. Expected widths are measured with the label's own font instead of
 * being written as numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class LabelTests
{
    /// <summary>
    /// Builds a fresh canvas per call, so the running HeadlessGame must exist first. The object
    /// name "label" matters: the wrapping test looks the text up by it.
    /// </summary>
    private static Label MakeLabel(Vector2 size, string text)
    {
        var canvas = UiFixture.OverlayCanvas();
        var rect = UiFixture.Box(canvas.SceneObject, "label", size);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    /// <summary>
    /// An expected value of -1 is a marker for "somewhere between the limits" and selects the else
    /// branch below; positive values are compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData("Hi", 400, 200, 72)]                                   // short text: the maximum
    [InlineData("Welcome back to the cafe, Mira!", 300, 60, -1)]      // shrinks to fit
    [InlineData("An extremely long sentence that can never fit in here", 40, 20, 10)] // stops at the minimum
    public void Auto_size_takes_the_largest_size_that_fits_between_min_and_max(string text, float w, float h, float expected)
    {
        using var game = new HeadlessGame();
        var label = MakeLabel(new Vector2(w, h), text);
        label.AutoSize = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 72;

        var size = label.DisplayedFontSize;

        if (expected > 0) Assert.Equal(expected, size, 2);
        else
        {
            // The bounds exclude 10 and 72, so a label that merely stuck at a limit fails here.
            Assert.InRange(size, 10.01f, 71.99f);
            Assert.True(label.TextSize.X <= w + 0.01f && label.TextSize.Y <= h + 0.01f, $"text {label.TextSize} overflows at {size}");
            // Proves the size is the largest that fits: with auto size off, one unit more must
            // overflow the height or width, or need a third line.
            label.AutoSize = false;
            label.FontSize = size + 1f;
            Assert.True(label.TextSize.Y > h || label.TextSize.X > w || label.LineCount > 2, "one size larger should not fit");
        }
    }

    [Fact]
    public void Auto_size_shrinks_until_no_word_is_broken_even_when_the_lines_are_fewer_than_the_words()
    {
        using var game = new HeadlessGame();
        // Seven words. At 72 the last one is split and yet there are fewer than seven lines,
        // because the single letters share lines, so comparing line count with word count would
        // not reveal the break.
        const string text = "a b c d e f Unbelievably";
        var label = MakeLabel(new Vector2(300, 400), text);
        label.FontSize = 72;
        Assert.True(label.BreaksAWord, "at 72 the long word is broken");
        Assert.True(label.LineCount < 7);

        label.AutoSize = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 72;

        Assert.False(label.BreaksAWord);
        Assert.True(label.Font!.MeasureWidth("Unbelievably", label.DisplayedFontSize) <= 300.01f);
    }

    /// <summary>
    /// The side value is the x of the box edge the text leans on: a 400 wide box centred on 0 has
    /// edges at -200 and 200.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.Left, -200f)]
    [InlineData(TextAnchor.Center, 0f)]
    [InlineData(TextAnchor.Right, 200f)]
    public void Text_bounds_follow_the_alignment_and_reach_outside_a_rectangle_the_text_does_not_fit(TextAnchor alignment, float side)
    {
        using var game = new HeadlessGame();
        var label = MakeLabel(new Vector2(400, 100), "Latte");
        label.FontSize = 40;
        label.Alignment = alignment;
        var width = label.Font!.MeasureWidth("Latte", 40);

        var bounds = label.TextBounds;
        Assert.Equal(width, bounds.Width, 1);
        // The centre lies half a text width inward from that edge. For a width of 100, Left gives
        // -200 + 50 = -150 and Right gives 200 - 50 = 150.
        Assert.Equal(side == 0 ? 0 : side - MathF.Sign(side) * width / 2, bounds.Center.X, 1);
        Assert.Equal(0, bounds.Center.Y, 1);

        label.WordWrap = false;
        label.Text = "A latte, a muffin, two warm scones and a slice of carrot cake, please";
        Assert.True(label.TextBounds.Width > 400, "a line that does not fit stands out of its rectangle");
        label.WordWrap = true;
        Assert.True(label.TextBounds.Height > 100 && label.LineCount > 2, "wrapped lines stand out below and above");
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_rich_text_tags_are_not_shown()
    {
        using var game = new HeadlessGame();
        var label = MakeLabel(new Vector2(260, 400), "Order <color=#FF0000>three</color> lattes\nand a muffin");
        label.FontSize = 40;

        Assert.Equal("Order three lattes\nand a muffin", label.ShownText);
        Assert.Equal("Order three lattes\nand a muffin", game.LabelText("label"));
        // The newline alone gives two lines, so a third shows that the 260 wide box forced a wrap.
        Assert.True(label.LineCount >= 3, $"expected wrapping, got {label.LineCount} lines");
        var font = label.Font!;
        var oneLine = font.MeasureWidth("Order three lattes", 40);
        Assert.True(label.TextSize.X < oneLine, "the long line should be broken");
    }

    [Fact]
    public void Preferred_size_of_a_label_drives_a_content_size_fitter()
    {
        using var game = new HeadlessGame();
        var label = MakeLabel(new Vector2(10, 10), "Coins");
        // Keeps the text on one line, so the expected size is one measured width by one ascent
        // plus descent. The 10 by 10 starting box cannot match it by accident.
        label.WordWrap = false;
        label.FontSize = 50;
        label.SceneObject.AddComponent<ContentSizeFitter>(f => { f.HorizontalFit = FitMode.PreferredSize; f.VerticalFit = FitMode.PreferredSize; });
        game.Step();
        var font = label.Font!;
        Assert.Equal(font.MeasureWidth("Coins", 50), label.Rect.Width, 2);
        Assert.Equal(font.Ascent(50) + font.Descent(50), label.Rect.Height, 2);

        // Only the text changes here; that alone has to make the next frame lay the label out
        // again.
        label.Text = "Coins and gems";
        game.Step();
        Assert.Equal(font.MeasureWidth("Coins and gems", 50), label.Rect.Width, 2);
    }

    [Fact]
    public void Font_metrics_come_from_the_font_file()
    {
        using var game = new HeadlessGame();
        var font = Font.Load("fonts/Quicksand-Medium.ttf");
        Assert.True(font.HasGlyph('é') && font.HasGlyph('ß') && font.HasGlyph('€'));
        Assert.True(font.Advance('W', 40) > font.Advance('i', 40));
        // Widths scale linearly with font size, so doubling 20 to 40 doubles the measured width.
        Assert.Equal(2 * font.MeasureWidth("ab", 20), font.MeasureWidth("ab", 40), 3);
    }
}
