using System.Numerics;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1080, 2400, 0.5f, 1.118034f)] // sqrt(1 × 1.25)
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    public void Scale_factor_blends_width_and_height_matching_in_log_space(int width, int height, float match, float expected)
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = match;
        scaler.FitReferenceHeight = false;
        game.SetScreen(width, height);

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas rectangle covers the screen in canvas units, centred on it.
        Assert.Equal(width / expected, canvas.Rect.Width, 2);
        Assert.Equal(height / expected, canvas.Rect.Height, 2);
        Assert.Equal(new Vector2(width, height) / 2, canvas.Transform.Position);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0.375f)]   // landscape: the portrait layout keeps its whole height and widens
    [InlineData(1920, 1080, 0.5f, 0.5625f)]
    [InlineData(540, 960, 0f, 0.5f)]      // the reference shape: as before
    [InlineData(540, 1200, 0f, 0.5f)]     // narrower than the reference: still matched by width
    [InlineData(1080, 2400, 1f, 1.25f)]   // a height-matched canvas is unchanged
    public void Fitting_the_reference_height_keeps_a_wide_window_from_growing_the_layout_past_its_height(int width, int height, float match, float expected)
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        game.SetScreen(width, height);

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.True(canvas.Rect.Height >= 1920 - 0.01f, "the reference height fits in the canvas");
    }

    [Theory]
    [InlineData(1280, 720, 1080f)]   // wider than the column: the column in the middle
    [InlineData(540, 960, 1080f)]    // the reference shape: the whole screen
    [InlineData(540, 1200, 1080f)]   // narrower: the whole screen
    [InlineData(1080, 1080, 1080f)]
    public void A_canvas_with_a_most_width_is_a_centred_column_that_a_stretched_child_fills(int width, int height, float expectedWidth)
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        canvas.MaxWidth = 1080;
        var bar = UIRect.Create("bar", canvas.SceneObject).Stretch();
        game.SetScreen(width, height);

        Assert.Equal(expectedWidth, canvas.Rect.Width, 2);
        Assert.Equal(height / canvas.ScaleFactor, canvas.Rect.Height, 2);
        Span<Vector2> c = stackalloc Vector2[4];
        bar.GetWorldCorners(c);
        Assert.Equal(width / 2f, (c[0].X + c[2].X) / 2, 2);               // centred on the screen
        Assert.Equal(expectedWidth * canvas.ScaleFactor, c[2].X - c[0].X, 2); // as wide as the column, in pixels
    }

    [Fact]
    public void Stretched_children_follow_a_screen_resize_and_anchored_ones_keep_their_offset()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var full = UIRect.Create("full", canvas.SceneObject).Stretch(10, 20, 30, 40);
        var corner = UIRect.Create("corner", canvas.SceneObject).Anchor(new Vector2(1, 1));
        corner.SizeDelta = new Vector2(100, 50);
        corner.AnchoredPosition = new Vector2(-20, -20);

        game.SetScreen(1080, 2400);

        Assert.Equal(new Vector2(1080 - 40, 2400 - 60), full.Size);
        Span<Vector2> c = stackalloc Vector2[4];
        corner.GetWorldCorners(c);
        Assert.Equal(new Vector2(1080 - 20, 2400 - 20), c[2]); // top-right corner, in screen pixels
    }
}
