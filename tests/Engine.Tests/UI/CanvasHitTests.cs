using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>The canvas hit test limited to a subtree: what a tap would reach there were nothing else in the way.</summary>
public class CanvasHitTests
{
    [Fact]
    public void A_hit_within_a_subtree_finds_its_own_target_under_a_sibling_and_keeps_groups_and_masks()
    {
        using var game = new HeadlessGame();
        game.SetScreen(1080, 1920);
        var canvas = UiFixture.OverlayCanvas();
        var clip = UiFixture.Box(canvas.SceneObject, "Clip", new Vector2(400, 400));
        clip.SceneObject.AddComponent<RectMask>();
        var below = UiFixture.Panel(clip.SceneObject, "Below", new Vector2(200, 200));
        var wide = UiFixture.Panel(clip.SceneObject, "Wide", new Vector2(900, 100));
        var cover = UiFixture.Panel(canvas.SceneObject, "Cover", new Vector2(300, 300));
        var bare = UiFixture.Box(canvas.SceneObject, "Bare", new Vector2(300, 300));
        UiFixture.Panel(bare.SceneObject, "Picture", new Vector2(300, 300)).RaycastTarget = false;
        Canvas.ForceUpdateCanvases();
        var centre = new Vector2(540, 960);

        Assert.Same(cover, CanvasWalker.Raycast(canvas, centre, out _));
        Assert.Same(wide, CanvasWalker.Raycast(canvas, centre, out _, within: clip.SceneObject));
        Assert.Same(below, CanvasWalker.Raycast(canvas, centre, out _, within: below.SceneObject));
        Assert.Null(CanvasWalker.Raycast(canvas, centre, out _, within: bare.SceneObject));
        // Beyond the mask the wide panel is cut away; a group that lets taps through hides the subtree.
        Assert.Null(CanvasWalker.Raycast(canvas, centre + new Vector2(350, 0), out _, within: wide.SceneObject));
        clip.SceneObject.AddComponent<OpacityGroup>().BlocksRaycasts = false;
        Assert.Null(CanvasWalker.Raycast(canvas, centre, out _, within: clip.SceneObject));
    }
}
