using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

public enum BarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill: the fill rectangle's
/// anchors follow the value (so rounded ends keep their shape), or, for a fill image without a
/// rectangle to move, its fill amount. <see cref="FillAmount"/> is the normalised value.
/// </summary>
public class ProgressBar : SceneBehaviour, IHasFillAmount
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The fill's rectangle, stretched from the start edge to the value.</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>A fill image driven by its fill amount instead (radial or clipped bars).</summary>
    public Image? FillImage { get; set; }

    public BarDirection Direction { get; set; }

    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public float FillAmount
    {
        get => NormalizedValue;
        set => NormalizedValue = value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected override void Start() => UpdateVisuals();

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        var changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            switch (Direction)
            {
                case BarDirection.LeftToRight: max.X = t; break;
                case BarDirection.RightToLeft: min.X = 1 - t; break;
                case BarDirection.BottomToTop: max.Y = t; break;
                case BarDirection.TopToBottom: min.Y = 1 - t; break;
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
            FillRect.SceneObject.SetActive(t > 0.0001f);
        }
        if (FillImage != null && (FillRect == null || FillImage.Rect != FillRect))
        {
            FillImage.FillAmount = t;
            if (FillImage.FillMethod == FillMethod.None)
            {
                FillImage.FillMethod = Direction is BarDirection.LeftToRight or BarDirection.RightToLeft ? FillMethod.Horizontal : FillMethod.Vertical;
                FillImage.FillOrigin = Direction switch
                {
                    BarDirection.RightToLeft => FillOrigin.Right,
                    BarDirection.BottomToTop => FillOrigin.Bottom,
                    BarDirection.TopToBottom => FillOrigin.Top,
                    _ => FillOrigin.Left,
                };
            }
        }
        OnVisualsUpdated(t);
    }

    protected virtual void OnVisualsUpdated(float normalized) { }
}

/// <summary>A progress bar the player drags: a press or drag on the bar sets the value under the pointer; the handle follows.</summary>
public sealed class Slider : ProgressBar, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>The handle, placed at the value along the bar.</summary>
    public UIRect? Handle { get; set; }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData e)
    {
        if (!Interactable || !OpacityGroup.AllowsInteraction(SceneObject)) return;
        var rect = UIRect.Of(SceneObject);
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var world = canvas?.ScreenToCanvasWorld(e.Position) ?? e.Position;
        var local = Transform.InverseTransformPoint(world);
        var r = rect.Rect;
        var t = Direction switch
        {
            BarDirection.LeftToRight => (local.X - r.X) / r.Width,
            BarDirection.RightToLeft => (r.XMax - local.X) / r.Width,
            BarDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => (r.YMax - local.Y) / r.Height,
        };
        NormalizedValue = Mathf.Clamp01(t);
    }

    protected override void OnVisualsUpdated(float t)
    {
        if (Handle == null) return;
        var horizontal = Direction is BarDirection.LeftToRight or BarDirection.RightToLeft;
        var along = Direction is BarDirection.RightToLeft or BarDirection.TopToBottom ? 1 - t : t;
        var a = horizontal ? new Vector2(along, 0.5f) : new Vector2(0.5f, along);
        Handle.AnchorMin = a;
        Handle.AnchorMax = a;
        Handle.AnchoredPosition = Vector2.Zero;
    }
}
