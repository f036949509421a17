/*
 * Covers canvases that are placed by a camera, sorted in the world or clipped by a scrolling mask.
 * Each test builds a small scene, steps a frame so that layout is up to date, and then checks
 * corners, draw order or the clicks that simulated taps produce. Taps go through screen points, so
 * they exercise the mapping from screen to canvas as well as the hit test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Engine.Tests.UI;

public class CanvasModeTests
{
    [Fact]
    public void A_camera_canvas_fills_the_view_and_its_buttons_are_tapped_through_the_camera()
    {
        using var game = new HeadlessGame();
        var camera = new SceneObject("cam").AddComponent<Camera2D>();
        camera.OrthographicSize = 8;
        // Off the origin, so a canvas that ignored the camera's position would fail the corner
        // checks.
        camera.Transform.Position = new Vector2(3, -2);
        var obj = new SceneObject("hud");
        var canvas = obj.AddComponent<Canvas>(c => { c.RenderMode = RenderMode.ScreenSpaceCamera; c.WorldCamera = camera; });
        obj.AddComponent<CanvasScaler>();
        var clicks = 0;
        var button = Ui.Button(obj, "b", "Go");
        button.GetComponent<UIRect>()!.Anchor(new Vector2(1, 0));
        button.OnClick.AddListener(() => clicks++);
        game.Step();

        // Corner 0 is the bottom left and corner 2 the top right, so one coordinate of each is
        // enough to compare with opposite edges of the view.
        Span<Vector2> corners = stackalloc Vector2[4];
        canvas.Rect.GetWorldCorners(corners);
        Assert.Equal(camera.ViewRect.Min.X, corners[0].X, 3);
        Assert.Equal(camera.ViewRect.Max.Y, corners[2].Y, 3);

        game.Tap(button.SceneObject);
        Assert.Equal(1, clicks);
        // The bottom-right corner of the screen is the button's corner.
        game.Tap(new Vector2(Screen.Width - 5, 5));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_world_canvas_sorts_with_sprites_by_its_sorting_order()
    {
        using var game = new HeadlessGame();
        new SceneObject("cam").AddComponent<Camera2D>();
        var below = Texture.FromPixels("below", 4, 4, new byte[64]);
        var above = Texture.FromPixels("above", 4, 4, new byte[64]);
        new SceneObject("a").AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite(below); r.SortingOrder = 1; });
        new SceneObject("b").AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite(above); r.SortingOrder = 3; });
        var obj = new SceneObject("label board");
        // Order 2 lies between the sprites' 1 and 3, so the panel must be drawn between them.
        obj.AddComponent<Canvas>(c => { c.RenderMode = RenderMode.WorldSpace; c.SortingOrder = 2; });
        // Shrinks the 100-unit panel to one world unit.
        obj.Transform.LocalScale = new Vector2(0.01f);
        var panel = Ui.Panel(obj, "panel", new Vector2(100, 100), PanelKind.Inset);
        var recorder = new RecordingRenderer();
        game.Host.HeadlessRenderer = recorder;
        game.Step();
        // Distinct keeps the first occurrence of each name, so the list gives the order in which
        // textures are first drawn.
        var names = recorder.Primitives.Select(p => p.Texture.Name).Distinct().ToList();
        Assert.Equal("below", names[0]);
        Assert.StartsWith("shapes", names[1]);
        Assert.Equal("above", names[2]);
    }

    [Fact]
    public void Content_scrolled_outside_a_rect_mask_cannot_be_tapped()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var view = Ui.ScrollList(canvas.SceneObject, "list", new Vector2(400, 300));
        var clicks = 0;
        var button = Ui.Button(view.Content!.SceneObject, "b", "Go", size: new Vector2(300, 100));
        button.OnClick.AddListener(() => clicks++);
        // The button and five fillers, each 100 high, need at least 600 in a view of 300. That
        // leaves at least 300 to scroll, enough to carry the button out of sight.
        for (var i = 0; i < 5; i++) Ui.Panel(view.Content.SceneObject, $"filler{i}", new Vector2(300, 100));
        game.Step();
        var where = game.ScreenPointOf(button.GetComponent<UIRect>()!);
        view.VerticalNormalizedPosition = 0; // scroll to the bottom: the button moves up out of the view
        game.Step();
        // Measured again after the step, so the tap lands where the button now is and only the
        // mask can keep it from being clicked.
        var moved = game.ScreenPointOf(button.GetComponent<UIRect>()!);
        Assert.True(moved.Y > where.Y + 200);
        game.Tap(moved);
        Assert.Equal(0, clicks);
        // Scrolling back and tapping again proves that the button works, so the zero above was not
        // due to a dead listener.
        view.VerticalNormalizedPosition = 1;
        game.Step();
        game.Tap(button.SceneObject);
        Assert.Equal(1, clicks);
    }
}
