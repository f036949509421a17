/*
 * Checks how a scroll view moves its content under drags, after release and on request. Build
 * makes the same ten-row list for every test, and only the movement type differs. Drag tests step
 * one frame first so the layout is in place, then act on the screen point of the view's centre.
 * Results are read from the content's anchored y, which is 0 at the top and 1200 - 400 = 800 at
 * the bottom.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    // A 400 × 400 viewport over a 400 × 1200 column of ten rows, top-aligned.
    private static (ScrollView View, UIRect Content, List<UIRect> Rows) Build(MovementType movement)
    {
        var canvas = UiFixture.OverlayCanvas();
        var viewport = UiFixture.Panel(canvas.SceneObject, "view", new Vector2(400, 400));
        viewport.SceneObject.AddComponent<RectMask>();
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        view.MovementType = movement;
        var content = UIRect.Create("content", viewport.SceneObject);
        // Anchored across the viewport's whole top edge with the pivot there too, so a width delta
        // of 0 means as wide as the viewport.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1200);
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        // Rows keep their 120 units, and ten of them fill the 1200 high content exactly.
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        var rows = Enumerable.Range(0, 10).Select(i => UiFixture.Box(content.SceneObject, $"row{i}", new Vector2(400, 120))).ToList();
        view.Content = content;
        return (view, content, rows);
    }

    [Fact]
    public void Clamped_content_stops_at_both_ends()
    {
        using var game = new HeadlessGame();
        var (view, content, _) = Build(MovementType.Clamped);
        game.Step();
        var center = game.ScreenPointOf(view.ViewRect);

        game.Drag(center, center + new Vector2(0, -300)); // pull down past the top
        game.StepFrames(30);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        // The normalized position runs the other way from the anchored y: 1 is the top and 0 the
        // bottom.
        Assert.Equal(1, view.VerticalNormalizedPosition, 3);

        // 1500 is well beyond the 800 of travel, so the end has to stop the content, not the
        // length of the drag.
        game.Drag(center, center + new Vector2(0, 1500), steps: 20); // push up past the bottom
        game.StepFrames(120);
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_stretches_past_an_end_and_springs_back()
    {
        using var game = new HeadlessGame();
        var (view, content, _) = Build(MovementType.Elastic);
        game.Step();
        var center = game.ScreenPointOf(view.ViewRect);

        game.Press(center);
        game.MoveTo(center + new Vector2(0, -100));
        game.MoveTo(center + new Vector2(0, -200));
        // Must be read while the pointer is still down, since the spring pulls the content back
        // after release.
        var stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -199, -1); // rubber band: moves, but less than the finger
        game.Release(center + new Vector2(0, -200));
        game.StepFrames(90);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Inertia_carries_a_flick_and_decays()
    {
        using var game = new HeadlessGame();
        var (view, content, _) = Build(MovementType.Elastic);
        game.Step();
        var center = game.ScreenPointOf(view.ViewRect);
        // Few steps over 200 pixels leave the content with speed at the moment of release.
        game.Drag(center, center + new Vector2(0, 200), steps: 4);
        var atRelease = content.AnchoredPosition.Y;
        game.StepFrames(10);
        Assert.True(content.AnchoredPosition.Y > atRelease + 1, "content should keep moving after release");
        game.StepFrames(400);
        // Exact zero is required, so the velocity must come to a full stop and not just grow
        // small.
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0, 800);
    }

    /// <summary>
    /// Row n spans 120n to 120n + 120 from the top. Row 5 covers 600 to 720, giving 720 - 400 = 320
    /// at the bottom edge or 660 - 200 = 460 when centred.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]     // already visible
    [InlineData(5, false, 320)]   // bottom edge brought to the view's bottom: 6 × 120 - 400
    [InlineData(9, false, 800)]   // last row, clamped at the end
    [InlineData(5, true, 460)]    // centred: row centre at 660, view centre at 200
    public void Scroll_to_child_brings_it_into_view(int row, bool center, float expectedY)
    {
        using var game = new HeadlessGame();
        var (view, content, rows) = Build(MovementType.Elastic);
        game.Step();
        view.ScrollToChild(rows[row], center);
        // No frame is stepped after the call, so the scroll has to take effect immediately.
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 2);
    }
}
