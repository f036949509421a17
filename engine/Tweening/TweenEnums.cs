namespace Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops play forwards and backwards in turn.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the previous one ended (start + change × loop). Sequences treat it as Restart.</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its end angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way (never more than 180°); the end angle is the equivalent one on that path.</summary>
    Fast,

    /// <summary>Literally from the start angle to the end angle, so 0 → 360 is a full turn. With SetRelative, a turn by the end value.</summary>
    FastBeyond360,
}

/// <summary>What a tween linked to a scene object does when the object goes away.</summary>
public enum LinkBehaviour
{
    /// <summary>Killed when the object is destroyed.</summary>
    KillOnDestroy,

    /// <summary>Killed when the object is destroyed or becomes inactive in the hierarchy.</summary>
    KillOnDisable,

    /// <summary>Paused while the object is inactive (killed when it is destroyed).</summary>
    PauseOnDisable,

    /// <summary>Paused while the object is inactive and played again when it becomes active (killed when it is destroyed).</summary>
    PauseOnDisablePlayOnEnable,
}
