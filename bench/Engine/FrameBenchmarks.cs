/*
 * Measures the engine's per-frame overhead for many behaviours: Setup puts 1,000 of them under one
 * root and runs five frames first, then Frame steps the game by a fixed 1/60 second.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using TestSupport;

namespace Benchmarks.Engine;

/// <summary>One headless frame of a scene with 1,000 idle behaviours.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessGame _game = null!;

    private sealed class Idle : SceneBehaviour
    {
        /// <summary>
        /// Counting gives Update almost no work of its own, so the measured time is mainly the
        /// engine's.
        /// </summary>
        private int _frames;
        protected override void Update() => _frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        var root = new SceneObject("root");
        for (var i = 0; i < 1000; i++) new SceneObject($"idle{i}", root).AddComponent<Idle>();
        _game.Host.StepFrames(5);
    }

    [Benchmark]
    public void Frame() => _game.Host.Step(1.0 / 60);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
