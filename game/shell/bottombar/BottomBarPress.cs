using Engine.Core;
using Engine.Tweening;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>A bar tile's tap: an open button does its press; a locked one only gives the tile a little shake.</summary>
public sealed class BottomBarPress : SceneBehaviour
{
    public ButtonWithPipControllerBase? _controller;
    public SceneObject? _tile;

    public void Pressed()
    {
        if (_controller == null) return;
        if (!_controller.IsButtonLocked())
        {
            _controller.OnButtonPressed();
            return;
        }
        if (_tile == null) return;
        _tile.Transform.DoKill(complete: true);
        _tile.Transform.DoShakePosition(0.3f, new System.Numerics.Vector2(10, 0), 14).SetLink(_tile);
    }
}
