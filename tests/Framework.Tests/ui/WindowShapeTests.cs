using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

/// <summary>The portrait 9:16 layout in windows of every shape: where it lands on the screen and where taps reach it.</summary>
public sealed class WindowShapeTests : HeadlessFrameworkTest
{
    // The 9:16 band a window shows the game in, in screen pixels (origin bottom-left): as large as fits, centred.
    private static (float X, float Y, float W, float H) Band(int width, int height)
    {
        var h = MathF.Min(height, width * 16f / 9f);
        var w = h * 9f / 16f;
        return ((width - w) / 2, (height - h) / 2, w, h);
    }

    [Theory]
    [InlineData(540, 960)]    // the reference shape
    [InlineData(1280, 720)]   // landscape
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]  // maximised on a wide monitor
    [InlineData(540, 1400)]   // very tall
    [InlineData(700, 700)]
    public void The_screen_layout_camera_and_taps_keep_the_portrait_band_centred(int width, int height)
    {
        var canvas = Ui.ScreenCanvas("Screen");
        var corner = UIRect.Create("Corner", canvas.SceneObject);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(0f, 1f);
        corner.SizeDelta = new Vector2(120, 120);
        corner.AnchoredPosition = Vector2.Zero;
        corner.SceneObject.AddComponent<Image>().Color = Color.White;
        var clicks = 0;
        corner.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        camera.OrthographicSize = 9.6f;
        camera.MinAspect = 9f / 16f;
        var popupBand = Ui.ReferenceBand(Ui.Canvas("Popups", 10).SceneObject);

        Game.SetScreen(width, height);
        Game.Step();
        var band = Band(width, height);
        var scale = band.H / 1920f;

        // The top-left corner of the layout is the band's, in a plain canvas too.
        Span<Vector2> c = stackalloc Vector2[4];
        corner.GetWorldCorners(c);
        Assert.Equal(band.X, c[1].X, 1);
        Assert.Equal(band.Y + band.H, c[1].Y, 1);
        Assert.Equal(120 * scale, c[2].X - c[1].X, 1);
        popupBand.GetWorldCorners(c);
        Assert.Equal(new Vector2(band.X, band.Y), c[0], new Vector2Comparer(1f));
        Assert.Equal(new Vector2(band.X + band.W, band.Y + band.H), c[2], new Vector2Comparer(1f));

        // The camera shows the same world across the band whatever the window: its top corners at the band's.
        Assert.Equal(new Vector2(band.X + band.W, band.Y + band.H), camera.WorldToScreenPoint(new Vector2(5.4f, 9.6f)), new Vector2Comparer(1f));
        Assert.Equal(new Vector2(5.4f, 9.6f), camera.ScreenToWorldPoint(new Vector2(band.X + band.W, band.Y + band.H)), new Vector2Comparer(0.02f));

        // A tap lands where the corner is drawn; beside the band, on nothing.
        Game.Tap(new Vector2(band.X + 60 * scale, band.Y + band.H - 60 * scale));
        Assert.Equal(1, clicks);
        if (band.X >= 10) Game.Tap(new Vector2(band.X - 5, band.Y + band.H - 60 * scale));
        if (band.Y >= 10) Game.Tap(new Vector2(band.X + 60 * scale, band.Y + band.H + 5));
        Assert.Equal(1, clicks);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
