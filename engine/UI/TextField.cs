using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Single-line editable text. A tap focuses it (one field at a time); a press anywhere else, Enter, or the
/// field becoming non-interactable or hidden ends the focus. While focused it takes the characters typed
/// on the input device, Backspace removes the last one (repeating while held) and Enter submits. Its
/// <see cref="Text"/> always keeps the field's rules: no control characters, only what
/// <see cref="CharacterFilter"/> allows, at most <see cref="MaxLength"/> UTF-16 units (a character is never
/// split). The text is shown literally (no rich-text tags), the placeholder while it is empty, and a
/// blinking caret after the last character while focused.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.05f;

    private static TextField? _focused;
    private string _text = "";
    private string _placeholder = "";
    private Label? _textLabel;
    private Label? _placeholderLabel;
    private int _pressedFrame = -1;
    private float _backspaceHeld;
    private float _nextRepeat;
    private float _blink;

    static TextField() => StaticState.OnReset(() => _focused = null);

    /// <summary>The field that takes typing now, or null.</summary>
    public static TextField? Focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>The label that shows the text (rich text is switched off on it).</summary>
    public Label? TextLabel
    {
        get => _textLabel;
        set
        {
            _textLabel = value;
            if (value != null)
            {
                value.RichText = false;
                value.WordWrap = false;
            }
            Refresh();
        }
    }

    /// <summary>The label that shows <see cref="Placeholder"/> while the text is empty.</summary>
    public Label? PlaceholderLabel
    {
        get => _placeholderLabel;
        set
        {
            _placeholderLabel = value;
            Refresh();
        }
    }

    /// <summary>A thin graphic placed after the last character; blinks while focused.</summary>
    public UIRect? Caret { get; set; }

    public float CaretBlinkSeconds { get; set; } = 0.5f;

    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            Refresh();
        }
    }

    /// <summary>The most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Which characters may be typed (after control characters, which never may); null allows all others.</summary>
    public Func<Rune, bool>? CharacterFilter { get; set; }

    /// <summary>Raised with the new text whenever it changes by typing or by <see cref="Text"/>.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed in the field.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with true when the field takes the focus and false when it loses it.</summary>
    public UiEvent<bool> OnFocusChanged { get; } = new();

    public bool IsFocused => Focused == this;

    /// <summary>The text; what is set is cleaned to the field's rules first.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Takes the focus (from any other field) when interactable; also right after the field was built.</summary>
    public void Focus()
    {
        if (IsFocused || !CanFocus) return;
        Focused?.Blur();
        _focused = this;
        _blink = 0;
        _backspaceHeld = 0;
        _pressedFrame = GameTime.FrameCount;
        Refresh();
        OnFocusChanged.Invoke(true);
    }

    // Interactable, or about to be: a field built this frame is enabled and active but not yet switched on.
    private bool CanFocus => IsInteractable()
        || (Interactable && Enabled && !IsDestroyed && SceneObjectOrNull is { ActiveInHierarchy: true } obj && OpacityGroup.AllowsInteraction(obj));

    public void Blur()
    {
        if (!IsFocused) return;
        _focused = null;
        Refresh();
        OnFocusChanged.Invoke(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _pressedFrame = GameTime.FrameCount;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Focus();
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    protected override void OnDestroy() => Blur();

    protected override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable() || (Input.Input.GetMouseButtonDown(0) && _pressedFrame != GameTime.FrameCount))
        {
            Blur();
            return;
        }
        var typed = Input.Input.InputString;
        if (typed.Length > 0) SetText(_text + typed, notify: true);
        Backspace();
        if (Input.Input.GetKeyDown(Key.Enter))
        {
            var text = _text;
            Blur();
            OnSubmit.Invoke(text);
            return;
        }
        _blink += GameTime.UnscaledDeltaTime;
        RefreshCaret();
    }

    // Backspace removes the last character when pressed, then again and again while it stays held.
    private void Backspace()
    {
        if (!Input.Input.GetKey(Key.Backspace))
        {
            _backspaceHeld = 0;
            return;
        }
        var first = Input.Input.GetKeyDown(Key.Backspace);
        if (first)
        {
            _backspaceHeld = 0;
            _nextRepeat = RepeatDelay;
        }
        else _backspaceHeld += GameTime.UnscaledDeltaTime;
        var remove = first ? 1 : 0;
        while (!first && _backspaceHeld >= _nextRepeat)
        {
            remove++;
            _nextRepeat += RepeatInterval;
        }
        if (remove == 0 || _text.Length == 0) return;
        var text = _text;
        for (var i = 0; i < remove && text.Length > 0; i++)
        {
            Rune.DecodeLastFromUtf16(text, out _, out var width);
            text = text[..^Math.Max(1, width)];
        }
        SetText(text, notify: true);
    }

    private void SetText(string? value, bool notify)
    {
        var clean = Clean(value ?? "");
        if (clean == _text) return;
        _text = clean;
        _blink = 0;
        Refresh();
        if (notify) OnValueChanged.Invoke(clean);
    }

    private string Clean(string value)
    {
        var result = new StringBuilder(value.Length);
        foreach (var rune in value.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune == Rune.ReplacementChar) continue;
            if (CharacterFilter != null && !CharacterFilter(rune)) continue;
            if (MaxLength > 0 && result.Length + rune.Utf16SequenceLength > MaxLength) break;
            result.Append(rune.ToString());
        }
        return result.ToString();
    }

    private void Refresh()
    {
        if (_textLabel != null) _textLabel.Text = _text;
        if (_placeholderLabel != null)
        {
            _placeholderLabel.Text = _placeholder;
            _placeholderLabel.SceneObject.SetActive(_text.Length == 0);
        }
        RefreshCaret();
    }

    // The caret sits after the text; text wider than its box is aligned right so its end stays in view.
    private void RefreshCaret()
    {
        var label = _textLabel;
        var width = 0f;
        if (label != null)
        {
            width = _text.Length == 0 ? 0 : label.PreferredWidth;
            var box = label.Rect.Rect.Width;
            label.Alignment = width > box ? TextAnchor.Right : TextAnchor.Left;
            width = MathF.Min(width, box);
        }
        if (Caret == null) return;
        var visible = IsFocused && (CaretBlinkSeconds <= 0 || (int)(_blink / CaretBlinkSeconds) % 2 == 0);
        if (Caret.SceneObject.ActiveSelf != visible) Caret.SceneObject.SetActive(visible);
        Caret.AnchoredPosition = new System.Numerics.Vector2(width, Caret.AnchoredPosition.Y);
    }
}

/// <summary>Ready-made character filters for <see cref="TextField.CharacterFilter"/>.</summary>
public static class TextFilters
{
    /// <summary>Letters, digits, punctuation, symbols and plain spaces: what a name or a message may hold.</summary>
    public static bool Printable(Rune rune) =>
        Rune.IsLetterOrDigit(rune) || Rune.IsPunctuation(rune) || Rune.IsSymbol(rune) || rune.Value == ' ';

    public static bool LettersAndDigits(Rune rune) => Rune.IsLetterOrDigit(rune);

    public static bool Digits(Rune rune) => rune.Value is >= '0' and <= '9';
}
