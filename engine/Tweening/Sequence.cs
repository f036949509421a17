namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places a tween after everything already in
/// the sequence; <see cref="Join"/> places it at the start of the tween last placed (Append, Join or
/// Insert; an interval counts, a callback does not); <see cref="Insert"/> at a given time. A tween's own
/// delay becomes a gap before it, and the join point of the next Join includes that gap. An endless tween
/// inside a sequence plays one loop.
/// <para>
/// Tweens inside start when the playhead reaches them (reading their start values then). Each new loop
/// of a restarting sequence first rewinds its tweens, last to first, so values start over; a yoyo
/// sequence plays its timeline backwards on odd loops, callbacks included. A sequence's ease (Linear by
/// default) warps its whole timeline. Build a sequence before it first steps; it cannot change after.
/// </para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly record struct Entry(double Start, Tween? Tween, Action? Callback);

    private readonly List<Entry> _entries = new();
    private double _joinPoint;

    // Local time last shown within the current loop; −1 before the loop's first step, so that
    // callbacks at time 0 fire on it.
    private double _shown = -1;

    internal Sequence() => _ease = Ease.Linear;

    public Sequence Append(Tween tween) => Insert(_duration, tween);

    public Sequence Join(Tween tween) => Insert(_joinPoint, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Insert((double)atPosition, tween);

    /// <summary>Places <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Validate(tween);
        var loops = tween._loops < 0 ? 1 : tween._loops;
        Shift(tween._delay + Math.Max(0, tween._duration) * loops);
        return Insert(0d, tween);
    }

    /// <summary>An empty gap at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        CheckSeconds(seconds);
        _joinPoint = _duration;
        _duration += seconds;
        return this;
    }

    /// <summary>An empty gap at the start: everything moves later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureEditable();
        CheckSeconds(seconds);
        Shift(seconds);
        _joinPoint = 0;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0d, callback);

    /// <summary>Calls <paramref name="callback"/> when the playhead passes <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        CheckSeconds(atPosition);
        return InsertCallback((double)atPosition, callback);
    }

    private Sequence InsertCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        Add(new Entry(at, null, callback));
        if (at > _duration) _duration = at;
        return this;
    }

    private Sequence Insert(double at, Tween tween)
    {
        Validate(tween);
        CheckSeconds((float)at);
        at += tween._delay;
        tween._delay = 0;
        tween._delayComplete = true;
        if (tween._loops < 0) tween._loops = 1;
        tween._parent = this;
        tween._autoKill = false;
        tween._isPlaying = true;
        var end = at + tween.TotalDuration;
        if (end > _duration) _duration = end;
        _joinPoint = at;
        Add(new Entry(at, tween, null));
        return this;
    }

    private void Validate(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween._killed) throw new ArgumentException("The tween was killed; it cannot be added to a sequence.", nameof(tween));
        if (tween._parent != null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween._startedUp) throw new ArgumentException("The tween has already started; add tweens to a sequence before they are stepped.", nameof(tween));
    }

    private void EnsureEditable()
    {
        if (_killed) throw new InvalidOperationException("The sequence was killed.");
        if (_startedUp) throw new InvalidOperationException("The sequence has already started; build it before it is first stepped.");
        if (_parent != null) throw new InvalidOperationException("The sequence is inside another sequence and can no longer change.");
    }

    private static void CheckSeconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Sequence times must be 0 or more seconds.");
    }

    // Kept sorted by start time; entries at the same time keep the order they were added in.
    private void Add(Entry entry)
    {
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
    }

    private void Shift(double seconds)
    {
        for (var i = 0; i < _entries.Count; i++) _entries[i] = _entries[i] with { Start = _entries[i].Start + seconds };
        _duration += seconds;
    }

    // ---- playback ----

    internal override void Startup() { }

    internal override void RenderLoop(double pos, bool inner)
    {
        var local = IsBackwardLoop(_loopIndex) ? _duration - pos : pos;
        if ((_ease != Ease.Linear || _customEase != null) && _duration > 0)
            local = EvaluateEase((float)(local / _duration)) * _duration;
        var from = _shown;
        if (local >= from) RenderForward(from, local, inner);
        else RenderBackward(from, local, inner);
        if (!_killed) _shown = local;
    }

    // Times within Epsilon count as reached: delays and durations given as floats add up with rounding.
    private void RenderForward(double from, double to, bool inner)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Start > to + Epsilon) break;
            if (e.Callback != null)
            {
                if (from + Epsilon < e.Start) Invoke(e.Callback, inner);
            }
            else
            {
                var t = e.Tween!;
                var local = Math.Clamp(to - e.Start, 0, t.TotalDuration);
                if (t._startedUp && t._position == local && (t._isComplete || local < t.TotalDuration)) continue;
                t.Render(local, inner, inner);
            }
            if (_killed) return;
        }
    }

    private void RenderBackward(double from, double to, bool inner)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Callback != null)
            {
                if (to - Epsilon <= e.Start && e.Start < from - Epsilon) Invoke(e.Callback, inner);
            }
            else
            {
                var t = e.Tween!;
                if (!t._startedUp) continue;
                var raw = to - e.Start;
                if (t.TotalDuration <= 0 || raw <= Epsilon)
                {
                    // Before a tween's start (or at the start of an instant one) it shows its start value.
                    if (raw <= Epsilon && (t._position > 0 || t._isComplete)) t.ResetToStart();
                    else if (raw > Epsilon && !t._isComplete) t.Render(0, inner, inner);
                    continue;
                }
                var local = Math.Min(raw, t.TotalDuration);
                if (t._position == local) continue;
                t.Render(local, inner, inner);
            }
            if (_killed) return;
        }
    }

    private static void Invoke(Action callback, bool inner)
    {
        if (inner) Tween.Invoke(callback);
    }

    internal override void RenderStart()
    {
        RewindChildren();
        _shown = -1;
    }

    internal override void BeginLoop()
    {
        if (_loopType == LoopType.Yoyo) return;
        RewindChildren();
        _shown = -1;
    }

    private void RewindChildren()
    {
        for (var i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.ResetToStart();
    }

    internal override void OnKilled()
    {
        foreach (var e in _entries)
            if (e.Tween is { } t) t.KillInternal();
    }
}
