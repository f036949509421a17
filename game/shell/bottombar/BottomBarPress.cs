using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// A bar tile's tap: an open button does its press; a locked one gives the tile a little shake and shows,
/// over the tile, what opens it.
/// </summary>
public sealed class BottomBarPress : SceneBehaviour
{
    public ButtonWithPipControllerBase? _controller;
    public SceneObject? _tile;

    /// <summary>Scene setting: what the locked hint points at (the tile's face).</summary>
    public UIRect? _hintAnchor;

    public void Pressed()
    {
        if (_controller == null) return;
        if (!_controller.IsButtonLocked())
        {
            _controller.OnButtonPressed();
            return;
        }
        if (_tile != null)
        {
            _tile.Transform.DoKill(complete: true);
            _tile.Transform.DoShakePosition(0.3f, new System.Numerics.Vector2(10, 0), 14).SetLink(_tile);
        }
        if (_hintAnchor != null) LockedTooltip.Show(_hintAnchor, HintOf(_controller));
    }

    /// <summary>The button's own sentence, else what its lock chip says.</summary>
    public static string HintOf(ButtonWithPipControllerBase controller) =>
        controller is ILockedButtonHint hint ? hint.LockedHint
        : controller._lockedText is { Text.Length: > 0 } chip ? chip.Text
        : BrnxTerms.Generic.Locked;
}
