using System.Numerics;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Floats short texts over board cells: the eight board messages, and any floating label a caller brings
/// with its own template and animation. Each label is owned by its sequence and removed when it ends.
/// </summary>
public class TooltipBoardController : SingleInstanceBehaviour<TooltipBoardController>
{
    public Prefab? _canvasPrefab;
    public Prefab? _tooltipTextPrefab;
    public float _textAnimationDuration = 1.66f;
    public Ease _textAnimationMovementEaseType = Ease.OutExpo;
    public Ease _textAnimationFadeEaseType = Ease.InSine;

    public string boardFullTitle = "The board is full!";
    public string maxLvlTitle = "Max level!";
    public string outOfEnergyTitle = "Out of energy!";
    public string itemLockedTitle = "Locked";
    public string rechargingTitle = "Recharging…";
    public string storageFullTitle = "Storage is full!";
    public string itemNeedsOpeningTitle = "Open it first!";
    public string itemNeedsWaitingTitle = "Still opening…";

    private Canvas? _canvas;

    /// <summary>The canvas the labels float on.</summary>
    public Canvas? TooltipCanvas => _canvas;

    /// <summary>The default look of a board message: bold cream text with a coffee outline.</summary>
    public static readonly Prefab DefaultTextPrefab = new("TooltipText", parent =>
    {
        var label = Ui.Label(parent!, "TooltipText", "", new Vector2(640, 96), Style.FontSizes.Title, TextAnchor.Center);
        Style.ApplyTitle(label, 56, Style.Colors.TextOnDark);
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label.SceneObject;
    });

    /// <summary>A camera canvas drawn over the board's effects, so labels sit in world units over the cells.</summary>
    public static readonly Prefab DefaultCanvasPrefab = new("BoardTooltipCanvas", parent =>
    {
        var obj = new SceneObject("BoardTooltipCanvas", parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.SortingLayerName = BoardArt.TextsLayer;
        canvas.SortingOrder = 10;
        obj.AddComponent<CanvasScaler>();
        return obj;
    });

    protected override void AwakeInstance()
    {
        _canvas = SceneObject.Instantiate<Canvas>(_canvasPrefab ?? DefaultCanvasPrefab, null);
        Canvas.ForceUpdateCanvases();
    }

    protected override void DestroyInstance()
    {
        if (_canvas != null && !_canvas.IsDestroyed) SceneObject.Destroy(_canvas.SceneObject);
    }

    /// <summary>Floats the board message of <paramref name="kind"/> over the cell (nothing during an overlay tutorial step).</summary>
    public void ShowTooltip(MergeHolderControllerScript? cell, TooltipBoardType kind)
    {
        if (TutorialControllerScript.Instance?.IsShowingOverlayTutorialStep ?? false) return;
        if (cell == null)
        {
            EngineConsole.LogError($"TooltipBoardController: ShowTooltip called with null merge holder for tooltip type {kind}");
            return;
        }
        var text = TextFor(kind);
        if (text == null)
        {
            EngineConsole.LogError($"TooltipBoardController: Unknown tooltip type {kind}");
            return;
        }
        ShowTooltip<Label>(cell, _tooltipTextPrefab ?? DefaultTextPrefab, FloatUpwardsAndFadeTextOut, label => label.Text = text);
    }

    /// <summary>
    /// Makes a label from <paramref name="template"/> on the tooltip canvas, lets <paramref name="initializer"/>
    /// fill it and plays the sequence <paramref name="animation"/> gives; the label goes when the sequence ends.
    /// </summary>
    public SceneObject? ShowTooltip<T>(MergeHolderControllerScript? cell, Prefab template,
        Func<Canvas, Transform, Transform, Sequence?> animation, Action<T>? initializer) where T : class
    {
        if (cell == null || _canvas == null) return null;
        var instance = SceneObject.Instantiate(template, _canvas.SceneObject);
        if (initializer != null && instance.GetComponent<T>() is { } component) initializer(component);
        var sequence = animation(_canvas, cell.Transform, instance.Transform);
        if (sequence is { IsActive: true })
            sequence.OnComplete(() => SceneObject.Destroy(instance)).SetLink(instance);
        else SceneObject.Destroy(instance);
        return instance;
    }

    /// <summary>
    /// Puts the label on the top edge of the cell, inside the visible screen and clear of any open popover, and moves
    /// it up by a quarter of the cell's height while its text fades out.
    /// </summary>
    public Sequence FloatUpwardsAndFadeTextOut(Canvas canvas, Transform origin, Transform label)
    {
        var height = CellHeight(origin);
        var rise = height * 0.25f;
        label.Position = origin.Position + Vector2.UnitY * height * 0.5f;
        ClampToViewport(canvas, label);
        KeepUnderPopovers(canvas, label, rise);
        var sequence = Tween.Sequence()
            .Append(label.DoMove(label.Position + Vector2.UnitY * rise, _textAnimationDuration).SetEase(_textAnimationMovementEaseType));
        if (label.SceneObject.GetComponent<Label>() is { } text)
            sequence.Join(text.DoFade(0f, _textAnimationDuration).SetEase(_textAnimationFadeEaseType));
        return sequence;
    }

    private string? TextFor(TooltipBoardType kind) => kind switch
    {
        TooltipBoardType.FullBoard => boardFullTitle,
        TooltipBoardType.ItemMaxLevel => maxLvlTitle,
        TooltipBoardType.OutOfEnergy => outOfEnergyTitle,
        TooltipBoardType.ItemLocked => itemLockedTitle,
        TooltipBoardType.Recharging => rechargingTitle,
        TooltipBoardType.StorageFull => storageFullTitle,
        TooltipBoardType.ItemLockedNeedsOpening => itemNeedsOpeningTitle,
        TooltipBoardType.ItemLockedNeedsWaiting => itemNeedsWaitingTitle,
        _ => null,
    };

    private static float CellHeight(Transform origin)
    {
        var box = origin.SceneObject.GetComponent<BoxCollider2D>();
        return box == null ? 0f : box.Size.Y * MathF.Abs(origin.LossyScale.Y);
    }

    // Popovers draw above the board: a label that would rise into one (the "Recharging…" of a generator whose skip
    // bubble stands over it) starts low enough to rise to the bubble's lower edge.
    private static void KeepUnderPopovers(Canvas canvas, Transform label, float rise)
    {
        var camera = canvas.Camera ?? Camera2D.Main;
        var rect = label.SceneObject.GetComponent<UIRect>();
        if (camera == null || rect == null) return;
        foreach (var popover in SceneObject.FindObjectsOfType<Tooltip>())
        {
            if (!popover.IsShowing || popover.IsHiding) continue;
            var screen = popover.ScreenBounds;
            var lower = camera.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
            var upper = camera.ScreenToWorldPoint(new Vector2(screen.XMax, screen.YMax));
            var bounds = rect.WorldBounds;
            var top = bounds.YMax + rise;
            if (bounds.XMax <= lower.X || bounds.X >= upper.X || top <= lower.Y || bounds.Y >= upper.Y) continue;
            label.Position -= new Vector2(0, top - lower.Y);
        }
    }

    // Moves the label so that its rectangle lies inside the camera's view.
    private static void ClampToViewport(Canvas canvas, Transform label)
    {
        var camera = canvas.Camera ?? Camera2D.Main;
        var rect = label.SceneObject.GetComponent<UIRect>();
        if (camera == null || rect == null) return;
        var bounds = rect.WorldBounds;
        var view = camera.ViewRect;
        var shift = Vector2.Zero;
        if (bounds.Width <= view.Width)
        {
            if (bounds.X < view.X) shift.X = view.X - bounds.X;
            else if (bounds.XMax > view.XMax) shift.X = view.XMax - bounds.XMax;
        }
        if (bounds.Height <= view.Height)
        {
            if (bounds.Y < view.Y) shift.Y = view.Y - bounds.Y;
            else if (bounds.YMax > view.YMax) shift.Y = view.YMax - bounds.YMax;
        }
        label.Position += shift;
    }
}
