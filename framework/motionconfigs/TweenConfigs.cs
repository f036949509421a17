/*
 * Defines the tween records as a small hierarchy: the base carries the duration, one branch adds a
 * target value and the other adds shake settings. The closed types at the end give each value type
 * a name of its own. Values live in public fields, while the read-only properties over them are
 * kept out of the JSON.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;

namespace MotionConfigs;

/// <summary>Animation parameters stored as designer data: the duration of a tween.</summary>
public class TweenConfig
{
    public float m_duration;

    [JsonIgnore] public float Duration => m_duration;
}

/// <summary>A tween to a target value.</summary>
public class ToTweenConfig<T> : TweenConfig
{
    /// <summary>
    /// Without a value this is zero for numbers and vectors, so a scale record that sets no target
    /// scales down to nothing.
    /// </summary>
    public T m_to = default!;

    public ToTweenConfig()
    {
    }

    public ToTweenConfig(T to) => m_to = to;

    [JsonIgnore] public T To => m_to;
}

public class PositionTweenConfig<T> : ToTweenConfig<T>
{
    public PositionTweenConfig()
    {
    }

    public PositionTweenConfig(T to)
        : base(to)
    {
    }
}

/// <summary>Shake settings; the strength comes from whatever applies the record.</summary>
public class BaseShakeTweenConfig<T> : TweenConfig
{
    public int m_vibrato = 10;
    public float m_randomness = 90f;
    public bool m_fadeOut = true;

    [JsonIgnore] public int Vibrato => m_vibrato;
    [JsonIgnore] public float Randomness => m_randomness;
    [JsonIgnore] public bool FadeOut => m_fadeOut;
}

public class ColorTweenConfig : ToTweenConfig<Color>
{
    /// <summary>
    /// Passes white explicitly, since the base constructor without arguments would leave the target
    /// at default(Color).
    /// </summary>
    public ColorTweenConfig()
        : base(Color.White)
    {
    }

    public ColorTweenConfig(Color to)
        : base(to)
    {
    }
}

public class Position1DTweenConfig : PositionTweenConfig<float>;

public class Position2DTweenConfig : PositionTweenConfig<Vector2>;

public class Position3DTweenConfig : PositionTweenConfig<Vector3>;

public class Scale1DTweenConfig : ToTweenConfig<float>;

public class Scale3DTweenConfig : ToTweenConfig<Vector3>
{
    public Scale3DTweenConfig()
    {
    }

    public Scale3DTweenConfig(Vector3 to)
        : base(to)
    {
    }
}

/// <summary>
/// The base uses its type argument in no member, so the shake variants hold the same four values
/// and differ only in type.
/// </summary>
public class ShakeTweenConfig : BaseShakeTweenConfig<float>;

public class Shake2DTweenConfig : BaseShakeTweenConfig<Vector2>;

public class Shake3DTweenConfig : BaseShakeTweenConfig<Vector3>;

public class SnapShakeTweenConfig : ShakeTweenConfig;

public class SnapShake2DTweenConfig : Shake2DTweenConfig;

public class SnapShake3DTweenConfig : Shake3DTweenConfig;
