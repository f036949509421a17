namespace Engine.Tweening;

/// <summary>
/// A tween of one value, read through a getter and written through a setter. The start value is read
/// on the first step (after the delay), so tweens appended to a sequence start where the previous one
/// left the value. Relative tweens end at start + end value; snapping rounds to whole numbers.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenPlugin<T> _plugin;
    private readonly T _endValue;
    private T _start;
    private T _end;
    private T _change;
    internal bool _snapping;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenPlugin<T> plugin)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be 0 or more seconds.");
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
        _plugin = plugin;
        _duration = duration;
        _ease = Tweens.Settings.DefaultEase;
    }

    /// <summary>The value the tween started from (known once it has started).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends on (for relative tweens, known once it has started).</summary>
    public T EndValue => _startedUp ? _end : _endValue;

    /// <summary>
    /// Makes this a tween from its end value (or from current + end value when <paramref name="relative"/>)
    /// back to the current value. The value jumps to the "from" value at once.
    /// </summary>
    public Tweener<T> From(bool relative = false)
    {
        EnsureTimingEditable("direction");
        var current = _getter();
        var from = relative ? _plugin.Add(current, _endValue) : _endValue;
        _start = from;
        _end = current;
        _plugin.Prepare(ref _start, ref _end, out _change);
        _startedUp = true;
        _setter(_start);
        return this;
    }

    internal override void Startup()
    {
        _start = _getter();
        _end = _isRelative ? _plugin.Add(_start, _endValue) : _endValue;
        _plugin.Prepare(ref _start, ref _end, out _change);
    }

    internal override void RenderLoop(double pos, bool inner)
    {
        var t = _duration > 0 ? (float)(pos / _duration) : 1f;
        if (IsBackwardLoop(_loopIndex)) t = 1f - t;
        var eased = EvaluateEase(t);
        if (_loopType == LoopType.Incremental)
            _setter(_plugin.Evaluate(_start, _change, eased + _loopIndex, _snapping));
        else if (eased == 1f)
            _setter(_snapping ? _plugin.Snap(_end) : _end);
        else
            _setter(_plugin.Evaluate(_start, _change, eased, _snapping));
    }

    internal override void RenderStart() => _setter(_snapping ? _plugin.Snap(_start) : _start);
}
