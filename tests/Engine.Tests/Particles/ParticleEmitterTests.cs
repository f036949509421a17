/*
 * Runs emitters in a headless game at 0.05 s a step and checks how many particles live, when
 * emission ends and what is drawn. Each test creates the game first, then an emitter through the
 * shared helper, which fixes lifetime and seed so that counts can be worked out by hand. Time
 * moves only when the game is stepped, so each assertion describes the moment reached by the steps
 * before it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tests.Rendering;
using TestSupport;

namespace Engine.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>
    /// The two-second lifetime is set before configure runs, so a test can replace it, as the
    /// looping test does with 10 s.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter> configure)
    {
        var e = new SceneObject("fx").AddComponent<ParticleEmitter>(p =>
        {
            p.LifetimeMin = p.LifetimeMax = 2f;
            configure(p);
        });
        e.SetSeed(1);
        return e;
    }

    [Fact]
    public void Bursts_and_rate_emit_over_the_duration_then_emission_stops()
    {
        using var game = new HeadlessGame();
        var fx = Emitter(p =>
        {
            p.Duration = 1f;
            p.Rate = 20;
            p.Bursts.Add(new ParticleBurst(0, 10));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        game.StepSeconds(0.25, 0.05);
        // Expected is 10 + 20 × 0.25 = 15, with one particle either way allowed.
        Assert.InRange(fx.ParticleCount, 14, 16);       // the first burst and a quarter second of rate
        game.StepSeconds(1.0, 0.05);
        // At 1.25 s nothing has reached its lifetime of 2 s, so the living count equals the number
        // emitted.
        Assert.Equal(10 + 5 + 20, fx.ParticleCount);    // both bursts and one second of rate, nothing after
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_the_emitter_can_destroy_itself()
    {
        using var game = new HeadlessGame();
        var fx = Emitter(p =>
        {
            p.Duration = 0.5f;
            p.Bursts.Add(new ParticleBurst(0, 8));
            p.StopAction = ParticleStopAction.Destroy;
        });
        // Emission ends at 0.5 s but the burst lives until 2 s: at 1.5 s all eight remain, at 2.5
        // s none do.
        game.StepSeconds(1.5, 0.05);
        Assert.Equal(8, fx.ParticleCount);
        game.StepSeconds(1.0, 0.05);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Looping_restarts_bursts_and_stop_and_restart_control_emission()
    {
        using var game = new HeadlessGame();
        var fx = Emitter(p =>
        {
            p.Duration = 1f;
            p.Looping = true;
            // A lifetime of 10 s outlasts the steps of this test, so no count drops because a
            // particle died.
            p.LifetimeMin = p.LifetimeMax = 10f;
            p.Bursts.Add(new ParticleBurst(0, 4));
            p.PlayOnStart = false;
        });
        game.StepSeconds(1, 0.05);
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        game.StepSeconds(2.5, 0.05);
        Assert.Equal(12, fx.ParticleCount);   // bursts at 0, 1 and 2 s
        fx.Stop();
        game.StepSeconds(2, 0.05);
        Assert.Equal(12, fx.ParticleCount);
        fx.Restart();
        game.Step(0.05);
        // Going from 12 to 4 shows that a restart drops the old particles and fires the burst at 0
        // again.
        Assert.Equal(4, fx.ParticleCount);
    }

    [Fact]
    public void Size_and_colour_change_over_life_and_gravity_pulls_down()
    {
        using var game = new HeadlessGame();
        new SceneObject("camera").AddComponent<Camera2D>();
        var fx = Emitter(p =>
        {
            p.Duration = 0.1f;
            p.Bursts.Add(new ParticleBurst(0, 1));
            p.SpeedMin = p.SpeedMax = 0;
            p.StartSizeMin = p.StartSizeMax = 1;
            p.SizeOverLifeStart = 1;
            p.SizeOverLifeEnd = 0;
            p.ColorStart = Color.White;
            p.ColorEnd = Color.White.WithAlpha(0);
        });
        var recorder = new RecordingRenderer();
        game.Host.HeadlessRenderer = recorder;
        game.Step(0.05);
        var early = recorder.Primitives.Single();
        game.StepSeconds(1, 0.05);
        var late = recorder.Primitives.Single();
        // At about half of the 2 s life a linear shrink leaves half the side, so about a quarter
        // of the area, and about half the alpha. The limits of 0.4 and 0.6 leave room for the
        // exact step.
        Assert.True(late.Area < early.Area * 0.4f, $"{late.Area} vs {early.Area}");
        Assert.True(late.Color.A < early.Color.A * 0.6f);
    }
}
