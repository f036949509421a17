using Engine.Core;
using Engine.Hosting;

namespace Engine.Tweening;

/// <summary>
/// The running tweens and the operations on groups of them. Tweens are stepped once per frame in the
/// host's post-update phase (after Update, before physics and main-loop continuations) by a
/// <see cref="TweenSystem"/>; the first tween made under a host adds one to it when it has none.
/// Tweens made while tweens are being stepped start stepping on the next frame. Main thread only.
/// </summary>
public static class Tweens
{
    private static List<Tween> _active = new();
    private static GameHost? _attachedHost;
    private static int _steppedFrame = -1;

    static Tweens() => StaticState.OnReset(() =>
    {
        _active = new List<Tween>();
        _attachedHost = null;
        _steppedFrame = -1;
        Settings = new TweenSettings();
    });

    /// <summary>Defaults for new tweens.</summary>
    public static TweenSettings Settings { get; private set; } = new();

    /// <summary>Tweens alive and not inside a sequence.</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active)
                if (!t._killed && t._parent == null) n++;
            return n;
        }
    }

    internal static void Register(Tween tween)
    {
        _active.Add(tween);
        var host = GameHost.Current;
        if (host == null || host == _attachedHost) return;
        if (host.GetSystem<TweenSystem>() == null) host.AddSystem(new TweenSystem());
        _attachedHost = host;
    }

    /// <summary>Steps every running tween once; a second call in the same frame does nothing.</summary>
    internal static void StepFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (_steppedFrame == GameTime.FrameCount) return;
        _steppedFrame = GameTime.FrameCount;
        Step(deltaTime, unscaledDeltaTime);
    }

    internal static void Step(float deltaTime, float unscaledDeltaTime)
    {
        var list = _active;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (t._killed || t._parent != null) continue;
            try { t.Step(deltaTime, unscaledDeltaTime); }
            catch (Exception e)
            {
                EngineConsole.LogError($"A tween failed while stepping and was killed (target {t.Target ?? "none"}, id {t.Id ?? "none"}):");
                EngineConsole.LogException(e);
                t.KillInternal();
            }
        }
        Compact(list);
    }

    private static void Compact(List<Tween> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var t = list[read];
            if (t._killed || t._parent != null) continue;
            list[write++] = t;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Kills every tween whose id or target is <paramref name="targetOrId"/> (a scene object also matches its transform); returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEach(targetOrId, Operation.Kill, complete);
    }

    public static int KillAll(bool complete = false) => ForEach(null, Operation.Kill, complete);

    /// <summary>Completes the matching tweens (see <see cref="Tween.Complete"/>); returns how many.</summary>
    public static int Complete(object targetOrId, bool withCallbacks = true) =>
        ForEach(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), Operation.Complete, withCallbacks);

    public static int Pause(object targetOrId) => ForEach(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), Operation.Pause, false);

    public static int Play(object targetOrId) => ForEach(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), Operation.Play, false);

    /// <summary>Whether a live tween has this id or target (and, when asked, is playing).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        foreach (var t in _active)
            if (!t._killed && t._parent == null && Matches(t, targetOrId) && (!alsoCheckIfIsPlaying || t.IsPlaying)) return true;
        return false;
    }

    private enum Operation { Kill, Complete, Pause, Play }

    private static int ForEach(object? targetOrId, Operation op, bool flag)
    {
        var list = _active;
        var count = list.Count;
        var n = 0;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t._killed || t._parent != null || (targetOrId != null && !Matches(t, targetOrId))) continue;
            n++;
            switch (op)
            {
                case Operation.Kill: t.Kill(flag); break;
                case Operation.Complete: t.Complete(flag); break;
                case Operation.Pause: t.Pause(); break;
                case Operation.Play: t.Play(); break;
            }
        }
        return n;
    }

    private static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t._target, targetOrId)
        || (t._id != null && t._id.Equals(targetOrId))
        || (targetOrId is SceneObject o && ReferenceEquals(t._target, o.Transform));
}

/// <summary>Steps the tweens in the host's post-update phase.</summary>
public sealed class TweenSystem : EngineSystem
{
    protected internal override void PostUpdate() => Tweens.StepFrame(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);
}
