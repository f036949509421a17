using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The selection frame: marks the selected item, remembers whether a tap hit the item that was already
/// selected (what lets a second tap use a generator or a pickup) and opens and closes the selected-item
/// panel. Every 4.5 s the frame makes a quarter turn with a back-swing and an overshoot.
/// </summary>
public class FocusItemController : SingleInstanceBehaviour<FocusItemController>
{
    public SpriteRenderer? spriteRenderer;
    public GameboardItemComponent? selectedItem;
    public GameboardItemComponent? clickItem;

    private float _tmpScale = 1f;
    private Sequence? _animSeq;

    /// <summary>The frame's own object (the sprite's); the controller's object stays active.</summary>
    private SceneObject Frame => spriteRenderer?.SceneObject ?? SceneObject;

    public bool IsShown => Frame.ActiveSelf;

    /// <summary>The frame's scale when it was made.</summary>
    public float DefaultScale => _tmpScale;

    protected override void AwakeInstance()
    {
        var t = Frame.Transform;
        _tmpScale = t.LocalScale.X;
        var turn = Tween.Sequence();
        float[][] steps = [[30, -100, -90], [-60, -190, -180], [-150, -280, -270], [-240, 10, 0]];
        foreach (var step in steps)
        {
            turn.AppendInterval(4.5f)
                .Append(t.DoLocalRotate(step[0], 0.2f, RotateMode.FastBeyond360))
                .Append(t.DoLocalRotate(step[1], 0.3f, RotateMode.FastBeyond360))
                .Append(t.DoLocalRotate(step[2], 0.1f, RotateMode.FastBeyond360));
        }
        _animSeq = turn.SetLoops(-1).SetLink(SceneObject);
        if (Frame != SceneObject) Frame.SetActive(false);
    }

    protected override void DestroyInstance()
    {
        _animSeq?.Kill();
    }

    /// <summary>Selects the item: shows its panel, and counts the tap as a second one when it was already selected.</summary>
    public void ClickGameboardItem(GameboardItemComponent? item)
    {
        DescriptionControllerScript.Instance?.ShowDescription(item);
        clickItem = item != null && item == selectedItem ? item : null;
        selectedItem = item;
    }

    /// <summary>Shows the frame at a world position.</summary>
    public void UpdatePosition(Vector2 position)
    {
        Frame.SetActive(true);
        Transform.Position = position;
    }

    /// <summary>Hides the frame and the panel; the selection stays, so the next tap on the same item is a second tap.</summary>
    public void HideFocus()
    {
        Frame.SetActive(false);
        DescriptionControllerScript.Instance?.HideDescription();
    }
}
