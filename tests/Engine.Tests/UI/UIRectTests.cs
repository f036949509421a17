/*
 * Checks how anchors, offsets, pivot and parent size combine into a rectangle's size and position.
 * Tests build small parent and child trees, change one property and read the result with no frame
 * stepped, so the geometry must be up to date on every read. Sizes are in canvas units; only the
 * world corners are in screen pixels, after the canvas scale.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class UIRectTests
{
    [Fact]
    public void Offsets_anchors_and_pivot_place_the_rectangle_and_world_corners_follow_the_canvas_scale()
    {
        using var game = new HeadlessGame();
        game.SetScreen(540, 960); // canvas scale 0.5
        var canvas = UiFixture.OverlayCanvas();
        var panel = UiFixture.Box(canvas.SceneObject, "panel", new Vector2(400, 300));
        var child = UIRect.Create("child", panel.SceneObject);
        // Both anchors lie on the parent's bottom edge, so the width follows the parent while the
        // height comes from the offsets alone.
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0);
        child.Pivot = new Vector2(0.5f, 0);
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, 80);

        // 400 - 10 - 30 = 360 wide and 80 - 20 = 60 high.
        Assert.Equal(new Vector2(360, 60), child.Size);
        // The child spans x 10 to 370, so its bottom-centre pivot is at 190, which is 10 left of
        // the anchor centre at 200.
        Assert.Equal(new Vector2(-10, 20), child.AnchoredPosition);
        Span<Vector2> c = stackalloc Vector2[4];
        child.GetWorldCorners(c);
        // Panel centred on the screen (270, 480), 200 × 150 pixels; the child's bottom-left is 10, 20 units in.
        Assert.Equal(new Vector2(270 - 100 + 5, 480 - 75 + 10), c[0]);
        // Corner 0 is the bottom-left and corner 2 the top-right. Here 30 units in from the right
        // is 15 pixels, and 80 units up is 40.
        Assert.Equal(new Vector2(270 + 100 - 15, 480 - 75 + 40), c[2]);
    }

    [Fact]
    public void A_new_rectangle_starts_centred_on_its_anchors_whatever_the_parents_pivot()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var parent = UiFixture.Box(canvas.SceneObject, "parent", new Vector2(200, 100));
        parent.Pivot = new Vector2(1, 1);
        var child = UIRect.Create("child", parent.SceneObject);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        // Local position is measured from the parent's pivot, here its top-right corner, so the
        // centre of a 200 by 100 parent lies at (-100, -50).
        Assert.Equal(new Vector2(-100, -50), child.Transform.LocalPosition);
    }

    [Fact]
    public void Size_changed_is_raised_for_real_changes_only_including_a_parent_resize()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var parent = UiFixture.Box(canvas.SceneObject, "parent", new Vector2(200, 100));
        var stretched = UIRect.Create("stretched", parent.SceneObject).Stretch(10, 10, 10, 10);
        var changes = 0;
        // Subscribed after the initial stretch, so only later changes are counted.
        stretched.SizeChanged += () => changes++;

        parent.SizeDelta = new Vector2(300, 100);
        // Setting the same size again must not raise the event.
        parent.SizeDelta = new Vector2(300, 100);
        stretched.AnchoredPosition = new Vector2(5, 5); // a move is no resize
        Assert.Equal(1, changes);
        // The insets of 10 stay fixed: 300 - 20 by 100 - 20.
        Assert.Equal(new Vector2(280, 80), stretched.Size);

        stretched.SetSizeWithCurrentAnchors(Axis.Horizontal, 100);
        Assert.Equal(2, changes);
        Assert.Equal(100, stretched.Width);
    }

    [Fact]
    public void Moving_to_another_parent_refits_a_stretched_rectangle()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var small = UiFixture.Box(canvas.SceneObject, "small", new Vector2(100, 100));
        var large = UiFixture.Box(canvas.SceneObject, "large", new Vector2(500, 300));
        var fill = UIRect.Create("fill", small.SceneObject).Stretch();
        Assert.Equal(new Vector2(100, 100), fill.Size);
        // Without keeping the world position, the zero insets carry over and the rectangle fills
        // its new parent at once.
        fill.SceneObject.SetParent(large.SceneObject, keepWorldPosition: false);
        Assert.Equal(new Vector2(500, 300), fill.Size);
    }
}
