using System.Diagnostics;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Owns the frame loop. Each frame: poll input → dispatch pointer events → scene switches, Start,
/// Update, frame waits and routines → tweens → physics → main-thread continuations → LateUpdate →
/// end-of-frame destruction → layout → draw. <see cref="RunWindow"/> drives it from the window;
/// <see cref="Step"/> drives it headless on a manual clock.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<EngineSystem> _systems = new();
    private readonly SynchronizationContext? _previousContext;
    private readonly Stopwatch _stopwatch = new();
    private double _manualRealtime;
    private bool _disposed;

    static GameHost()
    {
        StaticState.OnReset(() => Current = null);
        // Failures of tasks that nobody awaited are reported instead of vanishing.
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            EngineConsole.LogError("Unobserved task failure:");
            EngineConsole.LogException(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerException! : e.Exception);
            e.SetObserved();
        };
    }

    /// <param name="headless">True for tests and benchmarks: a manual clock and nothing drawn.</param>
    public GameHost(bool headless = true)
    {
        IsHeadless = headless;
        Current = this;
        MainThread.BindToCurrentThread();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        if (headless) GameTime.RealtimeSource = () => _manualRealtime;
        else
        {
            _stopwatch.Start();
            GameTime.RealtimeSource = () => _stopwatch.Elapsed.TotalSeconds;
        }
    }

    public static GameHost? Current { get; private set; }

    public bool IsHeadless { get; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Headless only: when set, each <see cref="Step"/> also runs the draw phase with it (e.g. a <see cref="CountingRenderer"/>).</summary>
    public IRenderer? HeadlessRenderer { get; set; }

    /// <summary>Raised at the very end of each frame.</summary>
    public event Action? FrameEnded;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Advances the manual real-time clock without running a frame (headless only).</summary>
    public void AdvanceRealtime(double seconds)
    {
        if (!IsHeadless) throw new InvalidOperationException("Real time is driven by the window.");
        _manualRealtime += Math.Max(0, seconds);
    }

    /// <summary>Runs one headless frame of <paramref name="seconds"/>.</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        if (!IsHeadless) throw new InvalidOperationException("Step is for headless hosts; the window drives its own frames.");
        _manualRealtime += Math.Max(0, seconds);
        RunFrame((float)seconds, HeadlessRenderer);
    }

    public void StepFrames(int frames, double secondsPerFrame = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++) Step(secondsPerFrame);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds, double secondsPerFrame = 1.0 / 60)
    {
        var frames = (int)Math.Ceiling(seconds / secondsPerFrame - 1e-9);
        StepFrames(frames, secondsPerFrame);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, double secondsPerFrame = 1.0 / 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(secondsPerFrame);
        }
        return condition();
    }

    internal void RunFrame(float seconds, IRenderer? renderer)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        MainThread.BindToCurrentThread();
        try
        {
            GameTime.BeginFrame(seconds);
            RunPhase(Phase.PollInput);
            RunPhase(Phase.DispatchInput);
            SceneManager.Tick();
            SceneRuntime.RunStarts();
            SceneRuntime.RunUpdates();
            Frames.Tick();
            SceneRuntime.RunRoutines();
            RunPhase(Phase.PostUpdate);
            RunPhase(Phase.Physics);
            MainThread.Context.Pump();
            SceneRuntime.RunLateUpdates();
            SceneRuntime.RunDestruction();
            RunPhase(Phase.Layout);
            if (renderer != null)
                for (var i = 0; i < _systems.Count; i++)
                {
                    try { _systems[i].Draw(renderer); }
                    catch (Exception e) { EngineConsole.LogException(e); }
                }
            renderer?.EndFrame();
            FrameEnded?.Invoke();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Opens the window and runs frames until it is closed or the game quits.</summary>
    public void RunWindow(WindowOptions options, IWindowBackend backend)
    {
        if (IsHeadless) throw new InvalidOperationException("A headless host cannot open a window.");
        // The frame rate the game asks for, before the window opens and whenever it changes while it runs.
        void Apply(int frameRate) => backend.TargetFrameRate = frameRate;
        if (Application.TargetFrameRate > 0) Apply(Application.TargetFrameRate);
        Application.TargetFrameRateChanged += Apply;
        try
        {
            backend.Run(options, this);
        }
        finally
        {
            Application.TargetFrameRateChanged -= Apply;
        }
    }

    /// <summary>One windowed frame, called by the window backend.</summary>
    public void WindowFrame(float seconds, IRenderer renderer) => RunFrame(seconds, renderer);

    /// <summary>Runs the quit handlers and tells every system the host is closing.</summary>
    public void Shutdown()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            Application.RaiseQuitting();
            MainThread.Context.Pump();
            RunPhase(Phase.Shutdown);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Current == this) Current = null;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    private enum Phase { PollInput, DispatchInput, PostUpdate, Physics, Layout, Shutdown }

    // A plain loop with a switch: no delegate per call, so a steady frame allocates nothing.
    private void RunPhase(Phase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                switch (phase)
                {
                    case Phase.PollInput: s.PollInput(); break;
                    case Phase.DispatchInput: s.DispatchInput(); break;
                    case Phase.PostUpdate: s.PostUpdate(); break;
                    case Phase.Physics: s.Physics(); break;
                    case Phase.Layout: s.Layout(); break;
                    case Phase.Shutdown: s.Shutdown(); break;
                }
            }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }
}

/// <summary>A native window that runs the host's frames and draws them.</summary>
public interface IWindowBackend
{
    /// <summary>The frames per second the window aims at; 0 or less keeps the window options' rate. May change while it runs.</summary>
    int TargetFrameRate { get; set; }

    void Run(WindowOptions options, GameHost host);
}
