/*
 * Pairs each kind of tween record with a concrete asset type that can be loaded by name of type;
 * the generic base holds the record, and the sealed classes only fix which record it is.
 */
namespace MotionConfigs;

/// <summary>
/// A data asset (a JSON file under assets/, loaded with <c>Assets.Load</c>) holding one tween record in
/// its field "tweenConfig".
/// </summary>
public abstract class TweenConfigAsset<T> where T : TweenConfig, new()
{
    /// <summary>
    /// Starts as a default record, so JSON that omits the field still yields one: white for a color
    /// asset, a vibrato of 10 for a shake.
    /// </summary>
    public T tweenConfig = new();

    /// <summary>
    /// Left out of the JSON because it returns the same object as the field.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public T TweenConfig => tweenConfig;
}

public sealed class ColorTweenConfigAsset : TweenConfigAsset<ColorTweenConfig>;

public sealed class Position1DTweenConfigAsset : TweenConfigAsset<Position1DTweenConfig>;

public sealed class Position2DTweenConfigAsset : TweenConfigAsset<Position2DTweenConfig>;

public sealed class Position3DTweenConfigAsset : TweenConfigAsset<Position3DTweenConfig>;

public sealed class Scale1DTweenConfigAsset : TweenConfigAsset<Scale1DTweenConfig>;

public sealed class Scale3DTweenConfigAsset : TweenConfigAsset<Scale3DTweenConfig>;

public sealed class ShakeTweenConfigAsset : TweenConfigAsset<ShakeTweenConfig>;

public sealed class Shake3DTweenConfigAsset : TweenConfigAsset<Shake3DTweenConfig>;

public sealed class SnapShakeTweenConfigAsset : TweenConfigAsset<SnapShakeTweenConfig>;

public sealed class SnapShake2DTweenConfigAsset : TweenConfigAsset<SnapShake2DTweenConfig>;

public sealed class SnapShake3DTweenConfigAsset : TweenConfigAsset<SnapShake3DTweenConfig>;
