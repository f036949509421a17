/*
 * Measures how frame cost grows with running tweens and particle emitters, each varied
 * independently. Setup runs for each of the nine parameter pairs and builds a new scene, and the
 * 0/0 pair gives the cost of a frame without either load. Frame steps the prepared game, whose
 * endless tweens and looping emitters keep the load up throughout.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using TestSupport;

namespace Benchmarks.Engine;

/// <summary>
/// One headless frame (drawn with a counting renderer) against the number of running tweens (looping moves
/// of sprites) and of particle emitters (each keeping about 100 particles alive).
/// </summary>
[MemoryDiagnoser]
public class TweenParticleScalingBenchmarks
{
    private HeadlessGame _game = null!;

    [Params(0, 100, 1000)]
    public int Tweens { get; set; }

    [Params(0, 10, 50)]
    public int Emitters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.SetScreen(540, 960);
        new SceneObject("camera").AddComponent<Camera2D>();
        var root = new SceneObject("root");
        for (var i = 0; i < Tweens; i++)
        {
            var sprite = new SceneObject($"tweened{i}", root);
            sprite.AddComponent<SpriteRenderer>();
            // Targets repeat every 100 sprites and durations cycle from 1.0 to 1.6 seconds, which
            // keeps the tweens from all turning at once. Sprite 25 moves to (5, 2) in 1.4 seconds.
            sprite.Transform.DoMove(new Vector2(i % 10, i / 10 % 10), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < Emitters; i++)
        {
            var emitter = new SceneObject($"emitter{i}", root).AddComponent<ParticleEmitter>();
            emitter.Looping = true;
            emitter.Rate = 100f;
        }
        _game.Host.HeadlessRenderer = new CountingRenderer();
        // Two seconds outlast the longest 1.6-second move and give the emitters time to fill
        // before measuring.
        _game.StepSeconds(2);
    }

    [Benchmark]
    public void Frame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
