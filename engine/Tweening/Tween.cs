using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// An animation over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/> of them.
/// Tweens are stepped by <see cref="Tweens"/> in the host's post-update phase, on scaled time unless
/// <c>SetUpdate(unscaled: true)</c>. A new tween plays at once (see <see cref="TweenSettings"/>); it
/// reads its start value on its first step, after any delay.
/// <para>
/// Timeline: an optional start delay, then <see cref="Loops"/> loops of one loop's duration (−1: endless).
/// Callbacks: OnStart (first step after the delay), OnUpdate (every step), OnStepComplete (each loop end),
/// OnComplete (the last loop end), OnKill (when killed, also after completing with auto-kill).
/// A callback that throws is logged and the tween goes on.
/// </para>
/// <para>
/// A tween placed in a sequence belongs to it: it cannot be played, paused or killed on its own, and its
/// delay becomes a gap before it in the sequence.
/// </para>
/// </summary>
public abstract class Tween
{
    internal const double Epsilon = 1e-6;
    private const int MaxLoopsPerStep = 1000;

    // ---- settings ----
    internal double _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal double _delay;
    internal Ease _ease;
    internal float _overshoot;
    internal float _period;
    internal Func<float, float>? _customEase;
    internal bool _unscaled;
    internal float _timeScale = 1f;
    internal bool _autoKill;
    internal bool _isRelative;
    internal object? _id;
    internal object? _target;
    private SceneObject? _targetObject;
    private SceneBehaviour? _targetBehaviour;
    private SceneObject? _link;
    private LinkBehaviour _linkBehaviour;
    private bool _pausedByLink;

    // ---- callbacks ----
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill, _onPlay, _onPause;

    // ---- state ----
    internal Sequence? _parent;
    internal bool _killed;
    internal bool _isPlaying;
    internal bool _isComplete;
    internal bool _startedUp;
    private bool _onStartFired;
    internal bool _delayComplete;
    private double _elapsedDelay;
    internal double _position;
    internal int _loopIndex;
    private int _completedLoops;
    private int _renderDepth;
    private PendingAction _pending;
    private TaskCompletionSource? _completionSource;
    private TaskCompletionSource? _endSource;

    private enum PendingAction { None, Complete, CompleteWithoutCallbacks, KillAfterComplete, Restart, Rewind }

    internal Tween()
    {
        var s = Tweens.Settings;
        _autoKill = s.AutoKill;
        _isPlaying = s.AutoPlay;
        _loopType = s.DefaultLoopType;
        _unscaled = s.DefaultUnscaled;
        _overshoot = float.NaN;
        _delayComplete = true;
        Tweens.Register(this);
    }

    // ---- factories ----

    /// <summary>Tweens the value read by <paramref name="getter"/> to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, FloatPlugin.Instance);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, Vector2Plugin.Instance);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, ColorPlugin.Instance);

    /// <summary>An integer tween; values in between are rounded to the nearest whole number.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        new(getter, setter, endValue, duration, IntPlugin.Instance);

    /// <summary>A tween of a free value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> on every step.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return new Tweener<float>(() => from, onValue, to, duration, FloatPlugin.Instance);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = new Sequence().AppendInterval(delay).AppendCallback(callback);
        s._unscaled = unscaled;
        return s;
    }

    /// <summary>A new, empty sequence (plays as soon as it is stepped, like any tween).</summary>
    public static Sequence Sequence() => new();

    // ---- facts ----

    public object? Id => _id;

    public object? Target => _target;

    public bool IsRelative => _isRelative;

    /// <summary>Loops of this tween; −1 is endless.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    /// <summary>Start delay in seconds.</summary>
    public float Delay => (float)_delay;

    public Ease Ease => _ease;

    public bool IsUnscaled => _unscaled;

    /// <summary>This tween's own speed factor (1 = normal), applied on top of the game's time scale.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "A tween's time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>False once the tween has been killed (by Kill, auto-kill after completing, its link or its target).</summary>
    public bool IsActive => !_killed;

    public bool IsPlaying => !_killed && !_isComplete && (_parent?.IsPlaying ?? _isPlaying);

    public bool IsComplete => _isComplete;

    public bool IsInSequence => _parent != null;

    public int CompletedLoops => _completedLoops;

    internal bool IsInfinite => _loops < 0;

    /// <summary>All loops, without the delay; infinity when endless and not empty.</summary>
    internal double TotalDuration => _duration <= 0 ? 0 : IsInfinite ? double.PositiveInfinity : _duration * _loops;

    /// <summary>Seconds of one loop, or of all loops (infinity for endless tweens); the delay is not included.</summary>
    public float Duration(bool includeLoops = true) => (float)(includeLoops ? TotalDuration : _duration);

    /// <summary>Seconds played since the delay ended: in total, or within the current loop.</summary>
    public float Elapsed(bool includeLoops = true) => (float)(includeLoops ? _position : PositionInLoop());

    /// <summary>Elapsed time as a fraction (0..1) of the whole tween or of the current loop.</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (includeLoops)
        {
            var total = TotalDuration;
            if (double.IsInfinity(total)) return ElapsedPercentage(false);
            return total <= 0 ? (_isComplete ? 1f : 0f) : (float)Math.Clamp(_position / total, 0, 1);
        }
        return _duration <= 0 ? (_isComplete ? 1f : 0f) : (float)Math.Clamp(PositionInLoop() / _duration, 0, 1);
    }

    /// <summary>Fraction of the current loop in the direction of play: it runs back from 1 to 0 on the backward loops of a yoyo.</summary>
    public float ElapsedDirectionalPercentage()
    {
        var p = ElapsedPercentage(false);
        return IsBackwardLoop(_loopIndex) ? 1f - p : p;
    }

    private double PositionInLoop() => _duration <= 0 ? 0 : Math.Clamp(_position - _loopIndex * _duration, 0, _duration);

    internal bool IsBackwardLoop(int loop) => _loopType == LoopType.Yoyo && (loop & 1) == 1;

    // ---- control ----

    public void Play()
    {
        if (!CanControl(nameof(Play)) || _isComplete || _isPlaying) return;
        _isPlaying = true;
        _pausedByLink = false;
        Invoke(_onPlay);
    }

    public void Pause()
    {
        if (!CanControl(nameof(Pause)) || !_isPlaying) return;
        _isPlaying = false;
        Invoke(_onPause);
    }

    public void TogglePause()
    {
        if (_isPlaying) Pause();
        else Play();
    }

    /// <summary>
    /// Kills the tween. With <paramref name="complete"/>, it first jumps to its end as <see cref="Complete"/>
    /// does (OnComplete and the sequence's callbacks run). OnKill runs in either case.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!CanControl(nameof(Kill))) return;
        if (complete && !_isComplete)
        {
            if (_renderDepth > 0) { _pending = PendingAction.KillAfterComplete; return; }
            CompleteNow(true);
        }
        KillInternal();
    }

    /// <summary>
    /// Jumps to the end of the last loop and completes: OnComplete runs, and with
    /// <paramref name="withCallbacks"/> every sequence callback passed on the way runs too. An endless
    /// tween completes at the end of its current loop. Auto-kill then kills it.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!CanControl(nameof(Complete)) || _isComplete) return;
        if (_renderDepth > 0)
        {
            _pending = withCallbacks ? PendingAction.Complete : PendingAction.CompleteWithoutCallbacks;
            return;
        }
        CompleteNow(withCallbacks);
        if (_autoKill) KillInternal();
    }

    /// <summary>Back to the start (values too) and playing again; OnStart runs again on the next step.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl(nameof(Restart))) return;
        if (_renderDepth > 0) { _pending = PendingAction.Restart; return; }
        RewindNow(includeDelay);
        Play();
    }

    /// <summary>Back to the start (values too), paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!CanControl(nameof(Rewind))) return;
        if (_renderDepth > 0) { _pending = PendingAction.Rewind; return; }
        RewindNow(includeDelay);
        Pause();
    }

    /// <summary>Moves to <paramref name="position"/> seconds (loops included, delay excluded) without callbacks.</summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (!CanControl(nameof(Goto))) return;
        if (_renderDepth > 0)
        {
            EngineConsole.LogWarning("Tween.Goto called from the tween's own callback; ignored.");
            return;
        }
        _delayComplete = true;
        _elapsedDelay = _delay;
        Render(position, false, false);
        if (_isComplete) _isPlaying = false;
        else if (andPlay) Play();
    }

    /// <summary>
    /// A task that completes when the tween completes. When the tween is killed without completing, the
    /// task is cancelled (awaiting it throws <see cref="TaskCanceledException"/>) unless
    /// <paramref name="cancelOnKill"/> is false, in which case it simply completes.
    /// Continuations run on the main loop after the tween step, never inside it.
    /// </summary>
    public Task AsTask(bool cancelOnKill = true)
    {
        if (_isComplete) return Task.CompletedTask;
        if (_killed) return cancelOnKill ? Task.FromCanceled(new CancellationToken(true)) : Task.CompletedTask;
        if (cancelOnKill) return (_completionSource ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        return (_endSource ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }

    /// <summary>Lets code <c>await tween;</c> (cancelled when killed without completing; see <see cref="AsTask"/>).</summary>
    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    // ---- settings used by the fluent extensions ----

    internal void SetTargetInternal(object? target)
    {
        _target = target;
        _targetObject = target switch
        {
            Transform t => t.SceneObject,
            SceneObject o => o,
            SceneBehaviour b => b.SceneObjectOrNull,
            _ => null,
        };
        _targetBehaviour = target as SceneBehaviour;
    }

    internal void SetLinkInternal(SceneObject link, LinkBehaviour behaviour)
    {
        if (_parent != null) throw new InvalidOperationException("A tween inside a sequence follows the sequence; link the sequence instead.");
        _link = link;
        _linkBehaviour = behaviour;
    }

    internal void EnsureTimingEditable(string what)
    {
        if (_parent != null) throw new InvalidOperationException($"Cannot change the {what} of a tween that is already in a sequence.");
        if (_startedUp) throw new InvalidOperationException($"Cannot change the {what} of a tween that has started.");
    }

    // ---- stepping ----

    /// <summary>One frame for a tween that is not in a sequence.</summary>
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (_killed || !CheckLinks() || !_isPlaying) return;
        double dt = (_unscaled ? unscaledDelta : scaledDelta) * _timeScale;
        // Frozen time (a time scale of 0) holds the tween where it is: not even OnStart runs.
        if (dt <= 0) return;
        if (!_delayComplete)
        {
            _elapsedDelay += dt;
            if (_elapsedDelay < _delay - Epsilon) return;
            dt = Math.Max(0, _elapsedDelay - _delay);
            _elapsedDelay = _delay;
            _delayComplete = true;
        }
        Render(_position + dt, true, true);
        if (_isComplete && !_killed)
        {
            _isPlaying = false;
            if (_autoKill) KillInternal();
        }
    }

    /// <summary>
    /// Moves the playhead to <paramref name="target"/> (seconds over all loops) and shows the value there.
    /// <paramref name="inner"/>: sequence callbacks and the callbacks of tweens inside fire;
    /// <paramref name="own"/>: this tween's OnStart/OnUpdate/OnStepComplete/OnComplete fire.
    /// </summary>
    internal void Render(double target, bool inner, bool own)
    {
        _renderDepth++;
        try { RenderCore(target, inner, own); }
        finally { _renderDepth--; }
        if (_renderDepth == 0 && _pending != PendingAction.None) RunPending();
    }

    private void RenderCore(double target, bool inner, bool own)
    {
        if (!_startedUp)
        {
            _startedUp = true;
            Startup();
        }
        if (own && !_onStartFired)
        {
            _onStartFired = true;
            Invoke(_onStart);
            if (_killed) return;
        }

        var total = TotalDuration;
        if (target < 0) target = 0;
        if (target >= total - Epsilon) target = total;
        LoopAt(target, out var loop, out var pos);

        if (loop < _loopIndex)
        {
            // Going back over loops is a jump, not playback: nothing passed on the way fires.
            ResetToStart();
            inner = own = false;
        }
        else if (loop - _loopIndex > MaxLoopsPerStep)
        {
            // A huge step over an endless tween: skip whole loops, keeping the yoyo direction.
            var skip = (loop - _loopIndex - 2) & ~1;
            _loopIndex += skip;
            _completedLoops += skip;
        }
        while (_loopIndex < loop)
        {
            RenderLoop(_duration, inner);
            if (_killed) return;
            _completedLoops = _loopIndex + 1;
            if (own) Invoke(_onStepComplete);
            if (_killed) return;
            _loopIndex++;
            BeginLoop();
        }

        RenderLoop(pos, inner);
        if (_killed) return;
        _position = target;
        if (own) Invoke(_onUpdate);
        if (_killed) return;

        var atEnd = !IsInfinite && target >= total;
        if (atEnd && !_isComplete)
        {
            _isComplete = true;
            _completedLoops = Math.Max(_loops, 1);
            if (own)
            {
                Invoke(_onStepComplete);
                Invoke(_onComplete);
            }
            _completionSource?.TrySetResult();
            _endSource?.TrySetResult();
        }
        else if (!atEnd) _isComplete = false;
    }

    private void LoopAt(double target, out int loop, out double pos)
    {
        if (_duration <= 0)
        {
            loop = 0;
            pos = 0;
            return;
        }
        var l = Math.Floor((target + Epsilon) / _duration);
        if (!IsInfinite && l > _loops - 1) l = _loops - 1;
        loop = l > int.MaxValue - 2 ? int.MaxValue - 2 : (int)l;
        pos = Math.Clamp(target - loop * _duration, 0, _duration);
    }

    /// <summary>Back to loop 0, position 0, values at their start; no callbacks.</summary>
    internal void ResetToStart()
    {
        if (!_startedUp) return;
        _loopIndex = 0;
        _completedLoops = 0;
        _position = 0;
        _isComplete = false;
        RenderStart();
    }

    private void CompleteNow(bool withCallbacks)
    {
        if (!_delayComplete)
        {
            _delayComplete = true;
            _elapsedDelay = _delay;
        }
        // An endless tween ends with the loop it is in.
        if (IsInfinite) _loops = _loopIndex + 1;
        Render(TotalDuration, withCallbacks, true);
        _isPlaying = false;
    }

    private void RewindNow(bool includeDelay)
    {
        ResetToStart();
        _onStartFired = false;
        _delayComplete = !includeDelay || _delay <= 0;
        _elapsedDelay = _delayComplete ? _delay : 0;
        if (_completionSource is { Task.IsCompleted: true }) _completionSource = null;
        if (_endSource is { Task.IsCompleted: true }) _endSource = null;
    }

    private void RunPending()
    {
        var pending = _pending;
        _pending = PendingAction.None;
        if (_killed) return;
        switch (pending)
        {
            case PendingAction.Complete: Complete(true); break;
            case PendingAction.CompleteWithoutCallbacks: Complete(false); break;
            case PendingAction.KillAfterComplete: Kill(true); break;
            case PendingAction.Restart: Restart(); break;
            case PendingAction.Rewind: Rewind(); break;
        }
    }

    internal void KillInternal()
    {
        if (_killed) return;
        _killed = true;
        _isPlaying = false;
        Invoke(_onKill);
        OnKilled();
        _completionSource?.TrySetCanceled();
        _endSource?.TrySetResult();
    }

    /// <summary>Applies the link and safe-mode rules; false when the tween was killed or must not step.</summary>
    private bool CheckLinks()
    {
        if (Tweens.Settings.SafeMode && (_targetObject is { IsDestroyed: true } || _targetBehaviour is { IsDestroyed: true }))
        {
            KillInternal();
            return false;
        }
        if (_link == null) return true;
        if (_link.IsDestroyed)
        {
            KillInternal();
            return false;
        }
        var active = _link.ActiveInHierarchy;
        switch (_linkBehaviour)
        {
            case LinkBehaviour.KillOnDisable when !active:
                KillInternal();
                return false;
            case LinkBehaviour.PauseOnDisable or LinkBehaviour.PauseOnDisablePlayOnEnable when !active:
                if (_isPlaying)
                {
                    Pause();
                    _pausedByLink = true;
                }
                return false;
            case LinkBehaviour.PauseOnDisablePlayOnEnable when _pausedByLink:
                Play();
                break;
        }
        return true;
    }

    private bool CanControl(string operation)
    {
        if (_parent == null) return !_killed;
        EngineConsole.LogWarning($"Tween.{operation} on a tween inside a sequence is ignored; control the sequence.");
        return false;
    }

    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e)
        {
            EngineConsole.LogError("A tween callback failed:");
            EngineConsole.LogException(e);
        }
    }

    internal float EvaluateEase(float t)
    {
        if (_customEase != null) return t <= 0 ? 0 : t >= 1 ? 1 : _customEase(t);
        return Easing.Evaluate(_ease, t, _overshoot, _period);
    }

    // ---- what each kind of tween does ----

    /// <summary>First step: read start values.</summary>
    internal abstract void Startup();

    /// <summary>Shows position <paramref name="pos"/> (0..one loop) of the current loop.</summary>
    internal abstract void RenderLoop(double pos, bool inner);

    /// <summary>Shows the very start (loop 0, position 0) without callbacks.</summary>
    internal abstract void RenderStart();

    /// <summary>The playhead entered a new loop.</summary>
    internal virtual void BeginLoop() { }

    internal virtual void OnKilled() { }
}
