/*
 * Checks the UITools helpers: keeping a rectangle inside the view, finding the root canvas,
 * fitting sliced borders, rebuilding layouts and playing a sequence of pop-in tweens. Apart from
 * the sequencer, which needs the game to be stepped through time, the helpers are called once and
 * their effect is read straight away. Most tests hang their objects under one overlay canvas made
 * in the constructor; the others use objects without a canvas, or a world-space canvas with its
 * own camera.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Framework.Tests.Support;
using MotionConfigs;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

public sealed class UIToolsTests : HeadlessFrameworkTest
{
    // The screen is the 1080 × 1920 reference, so the overlay canvas's units are screen pixels.
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees rectangles left on the
    /// canvas by another. The base constructor runs before this body.
    /// </summary>
    public UIToolsTests() => _canvas = Ui.Canvas("Screen");

    /// <summary>
    /// Each axis is corrected on its own. In the second row the right edge is at 950 + 200 = 1150,
    /// 70 beyond 1080, and the top at 1850 + 100 = 1950, 30 beyond 1920, which gives (-70, -30).
    /// The offset is both returned and applied.
    /// </summary>
    [Theory]
    // position of the bottom-left corner, size, rotation → offset applied
    [InlineData(-30f, 500f, 200f, 100f, 0f, 30f, 0f)]
    [InlineData(950f, 1850f, 200f, 100f, 0f, -70f, -30f)]
    [InlineData(500f, -10f, 100f, 100f, 0f, 0f, 10f)]
    [InlineData(300f, 900f, 100f, 100f, 0f, 0f, 0f)]
    public void A_rectangle_outside_the_view_moves_back_in_on_each_axis(float x, float y, float w, float h, float rotation, float dx, float dy)
    {
        var rect = UIRect.Create("Box", _canvas.SceneObject);
        // A zero pivot makes Position the bottom-left corner, which is how the rows state it.
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(w, h);
        rect.Transform.Position = new Vector2(x, y);
        rect.Transform.LocalRotation = rotation;

        var offset = UITools.ClampToViewport(rect, null, null);

        Assert.Equal(dx, offset.X, 3);
        Assert.Equal(dy, offset.Y, 3);
        Assert.Equal(x + dx, rect.Transform.Position.X, 3);
        Assert.Equal(y + dy, rect.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The pivot corner is at X = -5 and the one turned away from it at -5 - 100 × sin 30° = -55.
    /// Correcting by the first alone would leave the other 50 units outside, so the offset must be
    /// 55.
    /// </summary>
    [Fact]
    public void A_rectangle_that_pokes_out_further_at_one_corner_is_moved_by_that_corner()
    {
        // Turned 30°: of the two corners left of the screen, the further one decides.
        var rect = UIRect.Create("Box", _canvas.SceneObject);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        rect.Transform.Position = new Vector2(-5, 500);
        rect.Transform.LocalRotation = 30;
        var corners = rect.GetWorldCorners();
        var leftmost = corners.Min(c => c.X);
        // Guards the setup: with just one corner outside, the test could not tell the further
        // corner from the nearer one.
        Assert.True(corners.Count(c => c.X < 0) == 2, "two corners stick out on the left");

        var offset = UITools.ClampToViewport(rect, null, null);

        Assert.Equal(-leftmost, offset.X, 3);
        Assert.Equal(0, offset.Y, 3);
    }

    /// <summary>
    /// Without a canvas there is no view to clamp to, so the result is a zero offset and the
    /// position stays as it was.
    /// </summary>
    [Fact]
    public void A_rectangle_without_a_canvas_above_is_left_alone_with_a_warning()
    {
        var rect = UIRect.Create("Loose");
        rect.Transform.Position = new Vector2(-500, -500);

        Assert.Equal(Vector2.Zero, UITools.ClampToViewport(rect, null, null));
        Assert.Equal(new Vector2(-500, -500), rect.Transform.Position);
        Assert.Equal(["UITools.ClampToViewport: no Canvas found in hierarchy for Loose."], Log.At(LogLevel.Warning));
    }

    [Fact]
    public void On_a_camera_canvas_the_view_is_the_camera_rectangle_in_world_units()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        // This is half the view's height; at 1080 × 1920 the half width is 9.6 × 0.5625 = 5.4.
        camera.OrthographicSize = 9.6f;
        var canvas = new SceneObject("World UI").AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        var rect = UIRect.Create("Label", canvas.SceneObject);
        rect.SizeDelta = new Vector2(2, 1);
        rect.Transform.Position = new Vector2(5.1f, 0);

        // The view is 5.4 wide each side of the centre; the label's right edge at 6.1 comes back by 0.7.
        var offset = UITools.ClampToViewport(rect, null, camera);

        Assert.Equal(-0.7f, offset.X, 3);
        Assert.Equal(0f, offset.Y, 3);
    }

    /// <summary>
    /// The search goes on past the nearest canvas and does not skip inactive ones. A canvas with
    /// none above it is its own root, and an object with no canvas at all gives null.
    /// </summary>
    [Fact]
    public void The_root_canvas_is_the_outermost_one_inactive_ones_included()
    {
        var inner = new SceneObject("Inner", _canvas.SceneObject);
        inner.AddComponent<Canvas>();
        inner.SetActive(false);
        var leaf = new SceneObject("Leaf", inner);

        Assert.Same(_canvas, UITools.GetRootCanvas(leaf.Transform));
        Assert.Same(_canvas, UITools.GetRootCanvas(_canvas.Transform));
        Assert.Null(UITools.GetRootCanvas(new SceneObject("Loose").Transform));
    }

    /// <summary>
    /// The multiplier is sprite side / image side along the shorter image side: 64 / 100 = 0.64 by
    /// width, 32 / 150 = 0.2133 by height. The square row settles the tie in favour of height, as
    /// 60 / 120 = 0.5 whereas width would give 0.4.
    /// </summary>
    [Theory]
    // rectangle, sprite → multiplier: the shorter side of the image decides which sprite side is used;
    // an image of no size keeps its multiplier rather than an infinite one
    [InlineData(100f, 200f, 64f, 32f, 0.64f)]
    [InlineData(300f, 150f, 64f, 32f, 0.2133f)]
    [InlineData(120f, 120f, 48f, 60f, 0.5f)]
    [InlineData(0f, 0f, 48f, 60f, 1f)]
    public void The_pixels_per_unit_multiplier_follows_the_shorter_side(float w, float h, float sw, float sh, float expected)
    {
        var image = Ui.Image(_canvas.SceneObject, "Sliced", new Sprite(Shapes.RoundedFill(8).Texture, new Engine.Rendering.Rect(0, 0, sw, sh)), new Vector2(w, h));

        UITools.AutoAdjustPixelsPerUnitMultiplier(image);

        Assert.Equal(expected, image.PixelsPerUnitMultiplier, 3);
    }

    [Fact]
    public void An_image_without_a_sprite_keeps_its_multiplier()
    {
        var image = Ui.Image(_canvas.SceneObject, "Plain", null, new Vector2(100, 200));
        // A value other than 1 is used so that a reset to 1 would be noticed.
        image.PixelsPerUnitMultiplier = 3f;

        UITools.AutoAdjustPixelsPerUnitMultiplier(image);

        Assert.Equal(3f, image.PixelsPerUnitMultiplier);
    }

    [Fact]
    public void Layout_groups_below_an_inactive_parent_are_rebuilt_when_it_shows()
    {
        var column = UIRect.Create("Column", _canvas.SceneObject);
        column.SizeDelta = new Vector2(300, 600);
        var layout = column.SceneObject.AddComponent<VerticalLayout>();
        // The layout leaves the children their own height of 100, so the distance between them is
        // known. Their width starts at 0 and has to come from the column's 300.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var first = Ui.Rect(column.SceneObject, "First", new Vector2(0, 100));
        var second = Ui.Rect(column.SceneObject, "Second", new Vector2(0, 100));

        // No frame is stepped before the assertions, so the positions must come from this call
        // alone.
        UITools.RefreshLayoutGroupsImmediateRecursive(layout);

        Assert.Equal(100, first.AnchoredPosition.Y - second.AnchoredPosition.Y, 2);
        Assert.Equal(300, first.Width, 2);
    }

    /// <summary>
    /// The parts run back to back: 0.35 delay + 3 × 0.2 = 0.95 s. The second starts at 0.55 s, and
    /// as it alone carries a clip, its start can be heard as well as seen.
    /// </summary>
    [Fact]
    public void The_info_sequencer_pops_its_parts_in_one_after_another_after_its_initial_delay()
    {
        var clip = new AudioClip("pop");
        SoundEffectsManager.CreateDefault();
        var parts = Enumerable.Range(0, 3).Select(i => Ui.Rect(_canvas.SceneObject, "Part" + i, new Vector2(50)).Transform).ToArray();
        var sequencer = new UITools.InfoTweenSequencer(0.35f, parts.Select((p, i) => new UITools.InfoTweenSequencer.InfoTween(p,
            new Scale3DTweenConfig(Vector3.One) { m_duration = 0.2f }, audioClipConfig: i == 1 ? new AudioClipConfig(clip, 1f, HapticPreset.None) : null)).ToArray());

        var sequence = sequencer.Play();
        // Play hides the parts at once, before the delay has run, so they do not flash at full
        // size.
        Assert.All(parts, p => Assert.Equal(Vector2.Zero, p.LocalScale));
        Assert.Equal(0.95f, sequence.Delay + sequence.Duration(), 4);

        Game.StepSeconds(0.5, 0.05);   // the first part has played 0.15 s, the second not yet started
        // The upper bound is above 1 to leave room for an ease that overshoots.
        Assert.InRange(parts[0].LocalScale.X, 0.1f, 1.2f);
        Assert.Equal(Vector2.Zero, parts[1].LocalScale);
        Assert.Empty(OneShots());
        // At 0.6 s the second part is under way, so its sound has been played exactly once.
        Game.StepSeconds(0.1, 0.05);
        Assert.Equal(["pop"], OneShots());
        Game.StepSeconds(0.4, 0.05);
        Assert.True(sequence.IsComplete);
        Assert.All(parts, p => Assert.Equal(Vector2.One, p.LocalScale));

        // Reset returns the parts to zero scale, as they were right after Play.
        sequencer.Reset();
        Assert.All(parts, p => Assert.Equal(Vector2.Zero, p.LocalScale));
    }

    /// <summary>
    /// Reads the clip names recorded by the silent backend, in list order. The cast throws if
    /// another backend is active, so this works only in a headless run.
    /// </summary>
    private static List<string> OneShots() => ((SilentAudioBackend)AudioEngine.Backend).OneShots.Select(e => e.Clip).ToList();
}
