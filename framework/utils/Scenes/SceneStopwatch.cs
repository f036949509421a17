/*
 * Adds up the real seconds between Start and Stop, and can be read while still running.
 */
using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>Times one scene change on the engine's real-time clock (the host's manual clock when headless).</summary>
public sealed class SceneStopwatch
{
    private double _startedAt;
    private double _elapsed;
    private bool _running;

    public SceneStopwatch(string fromScene, string toScene)
    {
        FromScene = fromScene;
        ToScene = toScene;
    }

    public string FromScene { get; }

    public string ToScene { get; }

    /// <summary>
    /// Includes the open stretch without closing it; 1.2346 s reads as 1235.
    /// </summary>
    public long ElapsedMilliseconds => (long)Math.Round((_elapsed + (_running ? GameTime.RealtimeSinceStartup - _startedAt : 0)) * 1000);

    public void Start()
    {
        // A repeated Start must not move the start mark, or the time since the first would be
        // lost.
        if (_running) return;
        _running = true;
        _startedAt = GameTime.RealtimeSinceStartup;
    }

    public void Stop()
    {
        if (!_running) return;
        // Added, not assigned, so a later Start continues the total.
        _elapsed += GameTime.RealtimeSinceStartup - _startedAt;
        _running = false;
    }
}
