using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// An on/off control. A tap flips it and tells the listeners; <see cref="SetIsOnWithoutNotify"/> sets it
/// silently. The <see cref="Graphic"/> (a check mark) shows while on; a <see cref="Knob"/>, when set,
/// slides between the left (off) and right (on) of the track.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Graphic { get; set; }

    /// <summary>A switch's knob, moved to the track's left or right end.</summary>
    public UIRect? Knob { get; set; }

    /// <summary>Colours of the target graphic for on and off, when set.</summary>
    public Color? OnColor { get; set; }
    public Color? OffColor { get; set; }

    public ToggleGroup? Group { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void Start() => Refresh();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (_isOn && Group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            Refresh();
            return;
        }
        _isOn = value;
        if (value) Group?.NotifyOn(this);
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (Graphic != null) Graphic.SceneObject.SetActive(_isOn);
        if (Knob != null)
        {
            var x = _isOn ? 1f : 0f;
            Knob.AnchorMin = new Vector2(x, 0.5f);
            Knob.AnchorMax = new Vector2(x, 0.5f);
            Knob.Pivot = new Vector2(x, 0.5f);
            Knob.AnchoredPosition = new Vector2(_isOn ? -Knob.Height * 0.12f : Knob.Height * 0.12f, 0);
        }
        var color = _isOn ? OnColor : OffColor;
        if (color is { } c) SetRestColor(c);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : SceneBehaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
        toggle.Group = this;
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles)
            if (t != on && t.IsOn) t.IsOn = false;
    }
}
