using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Brewnix.State;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// What a tap on something still locked answers: a text tooltip over it that says what opens it, gone after
/// a moment. One shows at a time; a new one replaces the one before.
/// </summary>
public static class LockedTooltip
{
    /// <summary>How long the tooltip stays before it fades.</summary>
    public const int ShowMillis = 2200;

    private static TextTooltip? _current;

    static LockedTooltip() => StaticState.OnReset(() => _current = null);

    /// <summary>The tooltip showing now, if any.</summary>
    public static TextTooltip? Current => _current is { IsDestroyed: false } shown ? shown : null;

    // The bubble hangs under the target, its pointer on its top edge.
    private static void PointDownwards(TextTooltip tooltip)
    {
        if (tooltip._tooltipContent is { } content) content.Pivot = new Vector2(0.5f, 1f);
        if (tooltip._tooltipBubble is { } pointer) pointer.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f));
        tooltip._offset = -tooltip._offset;
        tooltip.Reinitialize();
    }

    /// <summary>"Reach level N to unlock" while the player is below <paramref name="requiredLevel"/>, else the plain "Locked".</summary>
    public static string LevelHint(int requiredLevel) =>
        (SaveManager.Instance?.CurrentLevel ?? 0) < requiredLevel
            ? LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Generic.ReachLevel, requiredLevel)
            : BrnxTerms.Generic.Locked;

    /// <summary>Shows <paramref name="text"/> pointing at the top centre of <paramref name="target"/>, on its screen canvas.</summary>
    public static TextTooltip? Show(UIRect target, string text)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Current is { } previous) SceneObject.Destroy(previous.SceneObject);
        _current = null;
        var canvas = target.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null) return null;
        // Over the target, or under it for a target in the screen's top half (the top bar's counters).
        var centre = target.Transform.TransformPoint(target.Rect.Center);
        var below = canvas.CanvasWorldToScreen(centre).Y > Screen.Height / 2f;
        var edge = target.Transform.TransformPoint(new Vector2(target.Rect.Center.X, below ? target.Rect.Y : target.Rect.YMax));
        var tooltip = TextTooltip.Show(text, edge, null, canvas.SceneObject);
        if (below) PointDownwards(tooltip);
        _current = tooltip;
        tooltip.HideTooltip(ShowMillis).Forget();
        return tooltip;
    }
}
