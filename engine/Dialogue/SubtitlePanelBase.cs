using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Dialogue;

public enum PanelState { Closed, Open, Closing }

/// <summary>
/// A panel that shows one line: its text, the speaker's portrait and name, and a continue button that
/// continues the conversation. Opening activates the panel's object; closing takes
/// <see cref="CloseSeconds"/> of game time (in <see cref="PanelState.Closing"/>) and then deactivates it.
/// Views that add a panel per line make fresh copies from <see cref="Template"/>.
/// </summary>
public class SubtitlePanelBase : SceneBehaviour
{
    private Button? _continueButton;
    private Action? _onContinue;
    private DialogueViewBase? _view;
    private Routine? _closing;

    public Label? SubtitleText { get; set; }

    public Image? PortraitImage { get; set; }

    public Label? PortraitName { get; set; }

    /// <summary>Types each line's text out when set; views stop it to show a line whole at once.</summary>
    public TypewriterEffect? Typewriter { get; set; }

    /// <summary>The button that continues the conversation; setting null detaches it from the panel.</summary>
    public Button? ContinueButton
    {
        get => _continueButton;
        set
        {
            if (_continueButton == value) return;
            _onContinue ??= OnContinue;
            _continueButton?.OnClick.RemoveListener(_onContinue);
            _continueButton = value;
            value?.OnClick.AddListener(_onContinue);
        }
    }

    /// <summary>Whether views put the speaker's name before the text, with <see cref="AddSpeakerNameFormat"/> (name, text).</summary>
    public bool AddSpeakerName { get; set; }

    public string AddSpeakerNameFormat { get; set; } = "{0}: {1}";

    /// <summary>Shows portraits of non-player speakers only.</summary>
    public bool OnlyShowNpcPortraits { get; set; }

    /// <summary>Game seconds the panel stays in <see cref="PanelState.Closing"/> before it hides (for a closing animation).</summary>
    public float CloseSeconds { get; set; }

    /// <summary>The builder of a fresh copy of this panel, for views that add a panel per line; null when it has none.</summary>
    public Prefab? Template { get; set; }

    /// <summary>The view the panel belongs to: the one given, else the nearest one above it.</summary>
    public DialogueViewBase? DialogueView
    {
        get => _view is { IsDestroyed: false } ? _view : SceneObjectOrNull?.GetComponentInParent<DialogueViewBase>();
        set => _view = value;
    }

    public PanelState State { get; private set; }

    /// <summary>Raised each time the panel opens (also when it opens again for a new line), before the line is set.</summary>
    public event Action? Opened;

    /// <summary>Raised when the panel has finished closing and is hidden.</summary>
    public event Action? Closed;

    public bool IsOpen => State == PanelState.Open;

    /// <summary>The line shown last, or null.</summary>
    public Subtitle? CurrentSubtitle { get; protected set; }

    /// <summary>The database name of the speaker whose portrait shows ("" for none).</summary>
    public string PortraitActorName { get; protected set; } = "";

    // A panel built visible counts as open until it is first closed.
    protected override void Awake() => State = PanelState.Open;

    public virtual void Open()
    {
        if (_closing != null)
        {
            StopRoutine(_closing);
            _closing = null;
        }
        SceneObject.SetActive(true);
        State = PanelState.Open;
        Opened?.Invoke();
    }

    public virtual void Close()
    {
        if (State != PanelState.Open) return;
        HideContinueButton();
        if (CloseSeconds > 0 && SceneObject.ActiveInHierarchy)
        {
            State = PanelState.Closing;
            _closing = StartRoutine(Closing());
        }
        else FinishClosing();
    }

    private IEnumerator Closing()
    {
        yield return new WaitForSeconds(CloseSeconds);
        _closing = null;
        FinishClosing();
    }

    private void FinishClosing()
    {
        State = PanelState.Closed;
        SceneObject.SetActive(false);
        Closed?.Invoke();
    }

    public virtual void ShowSubtitle(Subtitle subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        Open();
        SetContent(subtitle);
    }

    /// <summary>Closes the panel when it shows <paramref name="subtitle"/>.</summary>
    public virtual void HideSubtitle(Subtitle subtitle)
    {
        if (CurrentSubtitle == subtitle) Close();
    }

    /// <summary>Shows the line's text and, unless only non-player portraits show and the player speaks, the speaker's portrait and name.</summary>
    public virtual void SetContent(Subtitle subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        CurrentSubtitle = subtitle;
        if (SubtitleText != null) SubtitleText.Text = subtitle.Text;
        Typewriter?.StartTyping();
        if (OnlyShowNpcPortraits && subtitle.Speaker.IsPlayer) return;
        if (PortraitImage != null) SetActorPortraitSprite(subtitle.Speaker.Name, subtitle.Speaker.Portrait);
        PortraitActorName = subtitle.Speaker.Name;
        var name = subtitle.Speaker.DisplayName;
        if (PortraitName != null && PortraitName.Text != name) PortraitName.Text = name;
    }

    /// <summary>Shows <paramref name="portrait"/> (hides the portrait image when there is none).</summary>
    public virtual void SetActorPortraitSprite(string actorName, Sprite? portrait)
    {
        if (PortraitImage == null) return;
        PortraitImage.Sprite = portrait;
        PortraitImage.Enabled = portrait != null;
    }

    public virtual void ShowContinueButton() => ContinueButton?.SceneObject.SetActive(true);

    public virtual void HideContinueButton() => ContinueButton?.SceneObject.SetActive(false);

    /// <summary>What the continue button does: the view continues the conversation.</summary>
    public virtual void OnContinue() => DialogueView?.OnContinueConversation();

    public virtual void ClearText()
    {
        if (SubtitleText != null) SubtitleText.Text = "";
    }
}
