using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// Base of scene components that do periodic work: the subclass's <see cref="InternalUpdate"/> runs every
/// <see cref="_updateIntervalSeconds"/> of unscaled time, never while the previous run is still going. The
/// first due times of successive instances are spread over the first 0.58 s of the process; a due time in
/// the past is caught up one interval per frame.
/// </summary>
public abstract class QuorvantaSceneBehaviour : SceneBehaviour
{
    private static int _NextActionTimeIndex;

    /// <summary>Scene setting: seconds between two runs.</summary>
    public float _updateIntervalSeconds = 1f;

    private float _nextActionTime;
    private Task? _currentInternalUpdateTask;

    static QuorvantaSceneBehaviour() => StaticState.OnReset(() => _NextActionTimeIndex = 0);

    /// <summary>The unscaled time at which the next run is due; drawn from the shared counter on first use.</summary>
    private float _NextActionTime
    {
        get
        {
            if (_nextActionTime < float.Epsilon)
            {
                _nextActionTime = _NextActionTimeIndex % 30 * 0.02f;
                _NextActionTimeIndex++;
            }
            return _nextActionTime;
        }
        set => _nextActionTime = value;
    }

    /// <summary>Subclasses that also need the per-frame callback call this base first.</summary>
    protected override void Update()
    {
        if (IsNeedSkipUpdate()) return;
        // Not awaited: only its status is read in the next frames.
        _currentInternalUpdateTask = InternalUpdate();
    }

    /// <summary>The subclass's periodic work.</summary>
    protected virtual Task InternalUpdate() => Task.CompletedTask;

    private bool IsNeedSkipUpdate()
    {
        if (_currentInternalUpdateTask is { IsCompleted: false }) return true;
        if (_NextActionTime > GameTime.UnscaledTime) return true;
        _NextActionTime = _NextActionTime + _updateIntervalSeconds;
        return false;
    }
}
