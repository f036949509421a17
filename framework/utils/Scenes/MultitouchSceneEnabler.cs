using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// Whether gestures may read more than one finger. The engine's input has no multi-touch switch yet;
/// gesture code reads this one.
/// </summary>
public static class MultiTouchInput
{
    static MultiTouchInput() => StaticState.OnReset(() => Enabled = false);

    public static bool Enabled { get; set; }
}

/// <summary>Turns multi-touch on for the life of the scene that holds it (scenes with two-finger gestures).</summary>
public sealed class MultitouchSceneEnabler : SceneBehaviour
{
    protected override void Awake() => MultiTouchInput.Enabled = true;

    protected override void OnDestroy() => MultiTouchInput.Enabled = false;
}
