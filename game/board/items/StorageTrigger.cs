using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Gameboard;

/// <summary>
/// Marks the storage drop zone: a dragged item over it may go into storage. The zone is a world trigger
/// that covers the screen rectangle of <see cref="_follow"/> (the bag on the bottom bar), so a board item
/// dragged over the bag touches it wherever the bar lays the bag out.
/// </summary>
public class StorageTrigger : SceneBehaviour
{
    public UIRect? _follow;

    private BoxCollider2D? _collider;

    protected override void Awake()
    {
        _collider = GetComponent<BoxCollider2D>() ?? SceneObject.AddComponent<BoxCollider2D>();
        _collider.IsTrigger = true;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the trigger over the followed rectangle now.</summary>
    public void Follow()
    {
        if (_follow == null || _collider == null || Camera2D.Main is not { } camera) return;
        _collider.Enabled = _follow.SceneObject.ActiveInHierarchy;
        var canvas = _follow.SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        _follow.GetWorldCorners(corners);
        var min = camera.ScreenToWorldPoint(canvas.CanvasWorldToScreen(corners[0]));
        var max = camera.ScreenToWorldPoint(canvas.CanvasWorldToScreen(corners[2]));
        Transform.Position = (min + max) * 0.5f;
        _collider.Size = Vector2.Abs(max - min);
    }
}
