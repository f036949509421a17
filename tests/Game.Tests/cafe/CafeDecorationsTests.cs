/*
 * Tests the cafe's small decoration components one at a time on bare scene objects, without
 * loading the cafe scene. A test sets a component up in its AddComponent callback, triggers it as
 * a tap would, or just lets it run, and steps the headless game's clock to chosen moments to read
 * its state. The step lengths are picked around the components' own durations, so a changed
 * duration needs new numbers here.
 */
using System.Numerics;
using Brewnix.Cafe;
using Brewnix.Features.Cafe;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Cafe;

public sealed class CafeDecorationsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own game, created
    /// before its first scene object and disposed after it.
    /// </summary>
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each use builds a new object under the given parent, which lets the tests count running
    /// effects as children.
    /// </summary>
    private static Prefab Effect() => new("Puff", parent =>
    {
        var obj = new SceneObject("Puff", parent);
        obj.AddComponent<ParticleEmitter>(e => e.PlayOnStart = false);
        return obj;
    });

    [Fact]
    public void Six_taps_within_three_seconds_play_five_bursts_and_a_tap_plays_again_once_one_has_ended()
    {
        var holder = new SceneObject("Spout");
        var burst = new SceneObject("Teapot").AddComponent<CafeInteractionBurst>(b =>
        {
            b.particlesHolder = [holder];
            b.particlesPrefab = Effect();
        });

        // No step runs between the calls, so all six fall at the same moment and the sixth finds
        // five effects still playing.
        for (var i = 0; i < 6; i++) burst.Burst();
        Assert.Equal(5, burst.Count);
        Assert.Equal(5, holder.Children.Count);
        // Just past the three seconds, so all five have ended and the count is back at 0.
        _game.StepSeconds(3.05);
        Assert.Equal(0, burst.Count);
        burst.Burst();
        Assert.Equal(1, burst.Count);
    }

    [Fact]
    public void A_burst_without_places_plays_on_the_object_and_one_without_a_template_is_reported()
    {
        var log = RecordingLogger.Register();
        var cup = new SceneObject("Cup").AddComponent<CafeInteractionBurst>(b => b.particlesPrefab = Effect());
        cup.Burst();
        Assert.Single(cup.SceneObject.Children);

        var empty = new SceneObject("Empty").AddComponent<CafeInteractionBurst>();
        // Burst reports the missing template and returns. The log line names the object, the
        // logged exception does not.
        empty.Burst();
        Assert.Contains(log.Lines, l => l.Message == "CafeInteractionBurst: particlesPrefab is null for Empty");
        Assert.Single(log.Exceptions, e => e.Message == "CafeInteractionBurst: particlesPrefab is null");
    }

    [Fact]
    public void A_popping_picture_ignores_taps_while_it_shows_and_keeps_the_size_it_first_had()
    {
        var pop = new SceneObject("Pop").AddComponent<SpriteRenderer>();
        // The picture's own size is 0.4, not 1, so an animation that ends on a fixed scale of 1
        // would be caught.
        pop.Transform.LocalScale = new Vector2(0.4f);
        pop.SceneObject.SetActive(false);
        var bird = new SceneObject("Bird").AddComponent<CafeInteractionGenerate>(g => g.generatedSpriteRenderer = pop);

        bird.Generate();
        _game.StepSeconds(0.6);
        Assert.Equal(0.4f, pop.Transform.LocalScale.X, 3);
        // This tap comes 0.6 seconds into the showing and must not restart it; the picture is
        // expected to be gone 4 seconds later.
        bird.Generate();
        Assert.True(bird.IsShowing);
        _game.StepSeconds(0.8 + 3 + 0.2);
        Assert.False(bird.IsShowing);
        Assert.False(pop.SceneObject.ActiveSelf);

        // The second showing must grow back to 0.4 again, not to whatever size the end of the
        // first one left behind.
        bird.Generate();
        _game.StepSeconds(0.55);
        Assert.Equal(0.4f, pop.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Two_taps_on_a_toggle_start_the_effect_and_then_clear_its_place()
    {
        var place = new SceneObject("Place");
        var radio = new SceneObject("Radio").AddComponent<CafeInteractionSwitch>(s =>
        {
            s.particlesHolder = place;
            s.buildParticles = Effect();
        });

        radio.Toggle();
        Assert.True(radio.IsOn);
        Assert.Single(place.Children);
        radio.Toggle();
        // The effect is looked for only after one more frame, which gives the clearing time to
        // take effect.
        _game.Step();
        Assert.Empty(place.Children);
    }

    [Fact]
    public void A_bounce_runs_once_at_a_time()
    {
        var cat = new SceneObject("Cat").AddComponent<CafeInteractionScale>();
        cat.Bounce();
        _game.StepSeconds(0.3);
        // Called in the middle of the first bounce. By 1.5 seconds after the first call the scale
        // must be exactly one, so the second call may not start from the half-changed size.
        cat.Bounce();
        Assert.True(cat.InProgress);
        _game.StepSeconds(1.2);
        Assert.False(cat.InProgress);
        Assert.Equal(Vector2.One, cat.Transform.LocalScale);
    }

    [Fact]
    public void A_drifting_object_with_amplitudes_of_one_stays_within_half_a_unit_of_its_start()
    {
        var butterfly = new SceneObject("Butterfly");
        butterfly.Transform.LocalPosition = new Vector2(3, -2);
        butterfly.AddComponent<WiggleComponent>(w => w._frequencyX = w._frequencyY = 2f);
        var seen = new List<Vector2>();
        // 600 steps of 0.05 seconds cover 30 seconds of drifting, sampled as offsets from the
        // start.
        for (var i = 0; i < 600; i++)
        {
            _game.Step(0.05);
            seen.Add(butterfly.Transform.LocalPosition - new Vector2(3, -2));
        }
        Assert.All(seen, d => Assert.True(MathF.Abs(d.X) <= 0.5f && MathF.Abs(d.Y) <= 0.5f, $"drifted {d}"));
        // Without this an object that stands still would pass the bounds check.
        Assert.True(seen.Max(d => d.X) - seen.Min(d => d.X) > 0.2f, "it moves");
    }

    /// <summary>
    /// The camera moves 50 units, and the layer at 100 is pushed by 2, 4 or 6. The value 7 is not
    /// one of the named speeds used here and leaves the layer where it is.
    /// </summary>
    [Theory]
    [InlineData(CafeParallaxSpeed.Speed1, 102f)]
    [InlineData(CafeParallaxSpeed.Speed3, 104f)]
    [InlineData(CafeParallaxSpeed.Speed5, 106f)]
    [InlineData((CafeParallaxSpeed)7, 100f)]
    public void A_parallax_layer_is_pushed_from_the_camera_by_its_depth_class_once(CafeParallaxSpeed speed, float x)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera2D>();
        new SceneObject("Parallax").AddComponent<CafeParallaxEffectController>(p => p.cameraTransform = camera.Transform);
        var layer = new SceneObject("Layer");
        layer.Transform.Position = new Vector2(100, 0);
        layer.AddComponent<CafeParallaxEffectItem>(i => i.eSpeed = speed);
        // One step runs with the camera still at its start, so the components are running before
        // it moves.
        _game.Step();
        camera.Transform.Position = new Vector2(50, 0);
        _game.Step();

        Assert.Equal(x, layer.Transform.Position.X, 3);
        // Two steps have run by now and the layer must still be listed a single time.
        Assert.Single(CafeParallaxEffectController.Instance!.ParallaxEffectItems);
    }
}
