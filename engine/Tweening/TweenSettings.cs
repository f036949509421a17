namespace Engine.Tweening;

/// <summary>Defaults given to every new tween (<see cref="Tweens.Settings"/>). Changing them affects tweens created afterwards.</summary>
public sealed class TweenSettings
{
    /// <summary>Ease of new value tweens (sequences start Linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>New tweens play at once; when false they wait for <see cref="Tween.Play"/>.</summary>
    public bool AutoPlay { get; set; } = true;

    /// <summary>Tweens are killed when they complete; when false they stay alive for Restart or Rewind.</summary>
    public bool AutoKill { get; set; } = true;

    public LoopType DefaultLoopType { get; set; } = LoopType.Restart;

    /// <summary>New tweens run on unscaled time.</summary>
    public bool DefaultUnscaled { get; set; }

    /// <summary>
    /// Kill a tween quietly (OnKill only) once its target — a transform, scene object or component — is
    /// destroyed, instead of writing to a dead object.
    /// </summary>
    public bool SafeMode { get; set; } = true;
}
