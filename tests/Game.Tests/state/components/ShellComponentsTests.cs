/*
 * Runs the small visual components in a headless game and checks where they leave their objects at
 * chosen moments. xUnit builds a new instance of this class for each test case, so each one gets
 * its own Game, which Dispose shuts down afterwards. The usual path is to create a scene object,
 * set the component's fields in the AddComponent callback, start it, advance time with Step or
 * StepSeconds, and read the transform. The last tests cover the progress bars and the story
 * message table, which need no time to pass.
 */
using System.Numerics;
using Brewnix.Utils;
using Engine.Core;
using Engine.UI;
using TestSupport;

namespace Game.Tests.State.Components;

public sealed class ShellComponentsTests : IDisposable
{
    private const float Tolerance = 0.01f;

    private HeadlessGame Game { get; } = new();

    public void Dispose() => Game.Dispose();

    /// <summary>
    /// Makes a 100 by 100 image on a rect of its own, so a component can be pointed at a picture on
    /// another object.
    /// </summary>
    private static Image Picture(string name = "Picture", SceneObject? parent = null)
    {
        var image = UIRect.Create(name, parent).SceneObject.AddComponent<Image>();
        image.Rect.SizeDelta = new Vector2(100);
        return image;
    }

    /// <summary>
    /// Brings any angle into the range from 0 up to 360, so turns in either direction can be
    /// compared: -90 becomes 270 and -15 becomes 345.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void The_glow_switches_its_image_on_and_turns_clockwise_a_turn_per_duration_until_destroyed()
    {
        var image = Picture();
        // Switched off beforehand, so the check after the zero-length step proves that the glow
        // turned it on.
        image.Enabled = false;
        var glow = new SceneObject("Glow").AddComponent<GlowRotatingComponent>(g =>
        {
            g._glowImage = image;
            g._duration = 4f;
        });
        Game.Step(0);
        Assert.True(image.Enabled);

        Game.StepSeconds(1);
        // One second of a four-second turn is 90 degrees, and clockwise is negative, hence 270.
        // Four seconds more is a whole turn and lands on the same angle, which shows that it
        // repeats.
        Assert.Equal(270f, Angle(image.Transform.LocalRotation), 1f);
        Game.StepSeconds(4);
        Assert.Equal(270f, Angle(image.Transform.LocalRotation), 1f);

        // Taken before the destroy so the animation can still be asked afterwards whether it runs.
        // If it outlived its component, it would go on turning the image.
        var turn = glow.GlowSequence!;
        SceneObject.Destroy(glow.SceneObject);
        Game.Step();
        Assert.False(turn.IsActive);
    }

    [Fact]
    public void The_touch_bounce_grows_through_its_three_scales_wiggles_and_repeats_after_its_rest()
    {
        var image = Picture();
        var touch = new SceneObject("Touch").AddComponent<TouchAnimationComponent>(t => t._imageRenderer = image);
        Game.Step(0);

        (double At, float Scale, float Rotation)[] beats =
        [
            (0.15, 1.3f, 0),   // small
            (0.35, 1f, 0),     // back
            (0.55, 1.4f, 0),   // medium
            (1.05, 1.5f, 0),   // large
            (1.15, 1.5f, 15),  // wiggle
            (1.35, 1.5f, -15),
            (1.85, 1.5f, 0),
            (2.0, 1f, 0),      // back to the start scale
            (3.5, 1f, 0),      // after the rest
            (3.65, 1.3f, 0),   // and again
        ];
        double elapsed = 0;
        // The times in the table count from the start, so each pass advances by the difference,
        // for example 0.2 seconds from 0.15 to 0.35. A cycle lasts 3.5 seconds, of which the last
        // 1.5 are rest, so 3.65 must match the first beat at 0.15.
        foreach (var (at, scale, rotation) in beats)
        {
            Game.StepSeconds(at - elapsed, 1.0 / 200);
            elapsed = at;
            Assert.Equal(scale, image.Transform.LocalScale.X, 0.05f);
            Assert.Equal(Angle(rotation), Angle(image.Transform.LocalRotation), 1.5f);
        }

        var bounce = touch.AnimSequence!;
        SceneObject.Destroy(touch.SceneObject);
        Game.Step();
        Assert.False(bounce.IsActive);
    }

    [Fact]
    public void A_hiding_panel_slides_by_its_offset_from_the_place_it_had_when_created()
    {
        var panel = UIRect.Create("Panel");
        panel.AnchoredPosition = new Vector2(10, 20);
        var hiding = panel.SceneObject.AddComponent<HidingUiComponent>(h => h._moveOffset = new Vector2(0, -300));
        panel.AnchoredPosition = new Vector2(50, 50); // moved after creation: slides still aim at the first place

        hiding.ShowItem(false);
        Game.StepSeconds(0.15);
        // Hiding again in the middle of a slide must not add the offset twice. The target stays 20
        // - 300 = -280, not -580.
        hiding.ShowItem(false);
        Game.StepSeconds(HidingUiComponent.SlideSeconds + 0.05);
        Assert.Equal(new Vector2(10, -280), panel.AnchoredPosition);

        // Showing aims at the place from creation, (10, 20), not at (50, 50). The returned tween
        // lets a caller wait for the slide or read its length.
        var back = hiding.ShowItem(true);
        Assert.Equal(HidingUiComponent.SlideSeconds, back.Duration(), 3);
        Game.StepSeconds(HidingUiComponent.SlideSeconds + 0.05);
        Assert.Equal(new Vector2(10, 20), panel.AnchoredPosition);
    }

    [Fact]
    public void A_move_decoration_slides_in_from_its_offset_then_drifts_and_stops_at_its_place()
    {
        var decoration = new SceneObject("Decoration").AddComponent<PopupDecorationMoveComponent>(d =>
        {
            d._initValue = new Vector2(-100, 0);
            d._showDelay = 0.2f;
            d._showDuration = 0.4f;
            d._loopMoving = true;
            d._moveOffset = new Vector2(0, 30);
            d._moveDuration = 1f;
        });
        var t = decoration.Transform;
        // Set after the component was added, so the decoration must take its home place when it
        // starts, not when it is created.
        t.LocalPosition = new Vector2(5, 5);

        decoration.StartAnim();
        // Home plus offset, 5 - 100 = -95, is applied at once, before the delay, so the decoration
        // never shows at home first.
        Assert.Equal(new Vector2(-95, 5), t.LocalPosition);
        Game.StepSeconds(0.15);
        Assert.Equal(new Vector2(-95, 5), t.LocalPosition); // still waiting
        // Now 0.65 seconds in. Delay and slide end at 0.6, which leaves the drift 0.05 seconds
        // old; that is why Y gets a tolerance and X does not.
        Game.StepSeconds(0.5);
        Assert.Equal(5f, t.LocalPosition.X); // home; the drift has just begun rising
        Assert.Equal(5f, t.LocalPosition.Y, 1f);
        // Each leg of the drift takes one second: up by 30 to about 35, then back to about 5.
        Game.StepSeconds(1);
        Assert.Equal(35f, t.LocalPosition.Y, 1f);
        Game.StepSeconds(1);
        Assert.Equal(5f, t.LocalPosition.Y, 1f);
        Game.StepSeconds(0.5);
        Assert.True(decoration.IsAnimating, "the drift loops");

        // Stopped about halfway up a later rise, so the exact home position below shows that
        // stopping puts the decoration back instead of freezing it.
        decoration.StopAnim();
        Assert.False(decoration.IsAnimating);
        Assert.Equal(new Vector2(5, 5), t.LocalPosition);
    }

    [Fact]
    public void A_move_decoration_started_away_from_its_place_takes_that_as_its_new_place()
    {
        var decoration = new SceneObject("Decoration").AddComponent<PopupDecorationMoveComponent>(d =>
        {
            d._initValue = new Vector2(0, 50);
            d._showDuration = 0.4f;
        });
        decoration.StartAnim();
        Game.StepSeconds(0.1);
        var midway = decoration.Transform.LocalPosition;

        // The second start reads the current position as home, and the first home is lost. A
        // caller who wants to keep it must call StopAnim first, which puts the decoration back.
        decoration.StartAnim();
        Game.StepSeconds(0.5);
        Assert.Equal(midway, decoration.Transform.LocalPosition);
    }

    [Fact]
    public void A_scale_decoration_pops_from_its_start_scale_back_to_the_scale_it_had()
    {
        var decoration = new SceneObject("Decoration").AddComponent<PopupDecorationScaleComponent>(d =>
        {
            d._initValue = new Vector2(0.2f);
            d._showDelay = 0.1f;
            d._showDuration = 0.3f;
        });
        var t = decoration.Transform;
        t.LocalScale = new Vector2(2f);

        decoration.StartAnim();
        Assert.Equal(new Vector2(0.2f), t.LocalScale);
        Game.StepSeconds(0.5);
        Assert.Equal(new Vector2(2f), t.LocalScale);

        decoration.StartAnim();
        // Delay 0.1 plus 0.1 of the 0.3 second pop, so the scale is between 0.2 and 2 when it is
        // stopped and must jump to the full 2.
        Game.StepSeconds(0.2);
        decoration.StopAnim();
        Assert.Equal(new Vector2(2f), t.LocalScale);
        Assert.False(decoration.IsAnimating);
    }

    [Fact]
    public void Stopping_a_decoration_that_never_started_or_is_destroyed_leaves_it_as_it_is()
    {
        var scale = new SceneObject("Scale").AddComponent<PopupDecorationScaleComponent>(d => d._initValue = new Vector2(0.5f));
        var move = new SceneObject("Move").AddComponent<PopupDecorationMoveComponent>(d => d._initValue = new Vector2(40, 0));
        move.Transform.LocalPosition = new Vector2(7, 7);

        // With no start there is no remembered scale or place to restore, so stopping must apply
        // neither the start values nor zeros.
        scale.StopAnim();
        move.StopAnim();
        Assert.Equal(Vector2.One, scale.Transform.LocalScale);
        Assert.Equal(new Vector2(7, 7), move.Transform.LocalPosition);

        scale.StartAnim();
        SceneObject.Destroy(scale.SceneObject);
        Game.Step();
        // Stopping after the object is gone must not throw, since a popup may close its
        // decorations in any order.
        scale.StopAnim();
        Assert.False(scale.IsAnimating);
    }

    /// <summary>
    /// The full length is 400, so 0.25 gives 100 and 1.5 gives 600. Values above 1 overshoot on
    /// purpose of the contract; callers who need a limit must apply it themselves.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 100f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 1.5f, 600f)]
    [InlineData(false, 0.5f, 200f)]
    [InlineData(false, 1.25f, 500f)]
    public void A_progress_loader_sizes_its_fill_to_the_fraction_of_its_full_length_unclamped(bool horizontal, float percent, float expected)
    {
        var bar = UIRect.Create("Bar");
        bar.SizeDelta = new Vector2(400, 400);
        var fill = UIRect.Create("Fill", bar.SceneObject);
        fill.AnchorMin = Vector2.Zero;
        // The fill is pinned to one edge along the bar and stretched across it. A size delta of 0
        // in the stretched direction therefore still measures the bar's 400.
        fill.AnchorMax = horizontal ? new Vector2(0, 1) : new Vector2(1, 0);
        fill.SizeDelta = horizontal ? new Vector2(400, 0) : new Vector2(0, 400);
        var anchors = (fill.AnchorMin, fill.AnchorMax);

        if (horizontal)
        {
            var loader = bar.SceneObject.AddComponent<HorizontalProgressLoaderComponent>(l => l._progressImage = fill);
            loader.SetProgress(percent);
            Assert.Equal((expected, 400f), (fill.Width, fill.Height));
        }
        else
        {
            var loader = bar.SceneObject.AddComponent<VerticalProgressLoaderComponent>(l => l._progressImage = fill);
            loader.SetProgress(percent);
            Assert.Equal((400f, expected), (fill.Width, fill.Height));
        }
        // Progress must be shown through the size alone, since moved anchors would change what the
        // size delta means on the next call.
        Assert.Equal(anchors, (fill.AnchorMin, fill.AnchorMax));
    }

    [Fact]
    public void The_messages_cache_reads_the_story_message_rows_in_table_order()
    {
        var root = Path.Combine(Game.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(root, "config", "Brewnix"));
        // The rows are listed with m2 before m1, so a cache that sorted by id or message number
        // would fail the order check.
        File.WriteAllText(Path.Combine(root, "config", "Brewnix", "Messages.json"), """
            [ { "EngineId": "m2", "StoryId": "s1", "ConversationNumber": 1, "MessageNumber": 2, "SpeakerId": "Mia", "MessageLocId": "s1_1_2" },
              { "EngineId": "m1", "StoryId": "s1", "ConversationNumber": 1, "MessageNumber": 1, "SpeakerId": "Context", "MessageText": "Morning." } ]
            """);
        // Must point at the test's own folder before the cache reads its rows.
        Engine.Assets.Assets.Root = root;

        var cache = new SceneObject("Messages").AddComponent<Brewnix.Stories.MessagesCache>();

        Assert.Equal(["m2", "m1"], cache.AirtableAssets.Select(m => m.EngineId));
        Assert.Equal(("Mia", "s1_1_2", 2), (cache.AirtableAssets[0].SpeakerId, cache.AirtableAssets[0].MessageLocId, cache.AirtableAssets[0].MessageNumber));
        // Ties the cache's context actor name to the "Context" speaker used in the table; changing
        // one without the other breaks the match.
        Assert.Equal(cache._contextActorName, cache.AirtableAssets[1].SpeakerId);
    }
}
