/*
 * Checks the camera's conversions between world, screen and viewport, and the pan and zoom
 * component that sits on the same object. Conversions are tested on fixed screen sizes. Pan and
 * zoom are driven by simulated pointer input, and the camera's own conversions then tell whether
 * the world point under the pointer stayed in place.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tests.UI;
using TestSupport;

namespace Engine.Tests.Rendering;

public class Camera2DTests
{
    /// <summary>
    /// OrthographicSize is half the visible height, so at size 10 the half width is 10 × 1080 /
    /// 1920 = 5.625. World (-5.625, -10) lands on screen (0, 0), which puts the screen origin at
    /// the bottom left with y going up.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 5.625f, 10, 1080, 1920)]  // the top-right corner at size 10
    [InlineData(540, 960, -5.625f, -10, 0, 0)]
    public void Screen_and_world_points_convert_both_ways(int w, int h, float wx, float wy, float sx, float sy)
    {
        using var game = new HeadlessGame();
        game.SetScreen(w, h);
        var camera = new SceneObject("cam").AddComponent<Camera2D>();
        camera.OrthographicSize = 10;
        var screen = camera.WorldToScreenPoint(new Vector2(wx, wy));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        Assert.Equal(new Vector2(wx, wy), camera.ScreenToWorldPoint(screen));
        Assert.Equal(new Vector2(sx / w, sy / h), camera.WorldToViewportPoint(new Vector2(wx, wy)));
    }

    [Fact]
    public void Dragging_empty_space_pans_and_the_wheel_zooms_around_the_cursor()
    {
        using var game = new HeadlessGame();
        var camera = new SceneObject("cam").AddComponent<Camera2D>();
        camera.OrthographicSize = 10;
        camera.SceneObject.AddComponent<CameraPanZoom>();
        game.Step();

        var grabbed = new Vector2(2, 3);
        var from = camera.WorldToScreenPoint(grabbed);
        game.Drag(from, from + new Vector2(-300, 150), steps: 6);
        // The world point under the finger stayed under it.
        var under = camera.ScreenToWorldPoint(from + new Vector2(-300, 150));
        Assert.Equal(grabbed.X, under.X, 3);
        Assert.Equal(grabbed.Y, under.Y, 3);

        var cursor = new Vector2(200, 1500);
        var before = camera.ScreenToWorldPoint(cursor);
        // The pointer is placed before the scroll, because the zoom holds the world point under
        // it.
        game.Device.SetPointer(0, cursor, false);
        game.Device.Scroll(new Vector2(0, 3));
        game.Step();
        // Three notches divide the size by 1.1 each: 10 / 1.331 is about 7.51.
        Assert.Equal(10 / MathF.Pow(1.1f, 3), camera.OrthographicSize, 3);
        var after = camera.ScreenToWorldPoint(cursor);
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_ui_does_not_pan()
    {
        using var game = new HeadlessGame();
        var camera = new SceneObject("cam").AddComponent<Camera2D>();
        camera.SceneObject.AddComponent<CameraPanZoom>();
        var canvas = UiFixture.OverlayCanvas();
        var panel = UiFixture.Panel(canvas.SceneObject, "panel", new Vector2(400, 400));
        game.Step();
        var p = game.ScreenPointOf(panel.Rect);
        game.Drag(p, p + new Vector2(150, 0));
        // The previous test's drag over empty space moves the camera; this one begins on the
        // panel, so the position must stay exactly zero.
        Assert.Equal(Vector2.Zero, camera.Position);
    }
}
