using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Base of the controls: interactable unless switched off or inside an opacity group that is not
/// interactable; gives press feedback by darkening its target graphic and shrinking slightly while held.
/// </summary>
public abstract class Selectable : SceneBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _hovering;
    private float _press; // 0 released .. 1 fully pressed
    private Vector2 _restScale = Vector2.One;
    private Color _restColor;
    private bool _tinted;

    /// <summary>The graphic tinted for feedback (the background image by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Scale while held, relative to the resting scale.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Multiplies the target graphic's colour while held.</summary>
    public Color PressedTint { get; set; } = new(0.88f, 0.88f, 0.88f);

    /// <summary>Multiplies the target graphic's colour while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);

    public bool IsPressed => _pressed;

    /// <summary>Whether it takes input now: enabled, interactable and not inside a non-interactable group.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && OpacityGroup.AllowsInteraction(SceneObject);

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        UIRect.Of(SceneObject);
    }

    protected override void OnDisable() => Release();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (!_pressed) _restScale = Transform.LocalScale;
        _pressed = true;
        _hovering = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovering = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovering = false;
        ApplyTint();
    }

    private void Release()
    {
        _pressed = false;
        ApplyTint();
    }

    protected override void Update()
    {
        var target = _pressed && _hovering ? 1f : 0f;
        if (_press == target) return;
        _press = Mathf.MoveTowards(_press, target, GameTime.UnscaledDeltaTime / 0.08f);
        var s = Mathf.LerpUnclamped(1f, PressedScale, _press);
        Transform.LocalScale = _restScale * s;
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (!_tinted) _restColor = g.Color;
        var tint = !IsInteractableCached() ? DisabledTint : _pressed && _hovering ? PressedTint : Color.White;
        if (tint == Color.White)
        {
            if (_tinted) g.Color = _restColor;
            _tinted = false;
            return;
        }
        g.Color = _restColor * tint;
        _tinted = true;
    }

    private bool IsInteractableCached() => _interactable && (SceneObjectOrNull == null || OpacityGroup.AllowsInteraction(SceneObject));

    /// <summary>Sets the graphic's resting colour without losing the press or disabled tint.</summary>
    public void SetRestColor(Color color)
    {
        _restColor = color;
        if (TargetGraphic == null) return;
        _tinted = false;
        TargetGraphic.Color = color;
        ApplyTint();
    }
}

/// <summary>A control that runs its click listeners when tapped while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Runs the click listeners, as a tap does, when the button is interactable; false when it is not.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }
}
