using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// The view a <see cref="ConversationRunner"/> plays through. The runner calls <see cref="Open"/> when a
/// conversation starts, <see cref="OnConversationLine"/> for every line, <see cref="ShowSubtitle"/> /
/// <see cref="HideSubtitle"/> for lines with text, <see cref="ShowResponses"/> for choices,
/// <see cref="ShowContinueButton"/> when a line waits for the player and <see cref="Close"/> when it ends.
/// The standard behaviour shows each line in one of its subtitle panels (the line's panel number, else the
/// speaker's <see cref="DialogueActor"/> panel number, else the default panel of non-player or player
/// speakers) and choices in its <see cref="ResponseMenu"/>. Game views derive from it and override any step.
/// </summary>
public class DialogueViewBase : SceneBehaviour
{
    private ConversationRunner? _runner;

    /// <summary>The runner playing through this view (set by the runner); the live runner when none was set.</summary>
    public ConversationRunner? Runner
    {
        get => _runner is { IsDestroyed: false } ? _runner : ConversationRunner.Instance;
        set => _runner = value;
    }

    public bool IsOpen { get; private set; }

    /// <summary>An object shown while the view is open (optional).</summary>
    public SceneObject? MainPanel { get; set; }

    /// <summary>The panels by number, as lines and actors name them; entries may be null.</summary>
    public List<SubtitlePanelBase?> SubtitlePanels { get; } = new();

    public SubtitlePanelBase? DefaultNpcPanel { get; set; }

    public SubtitlePanelBase? DefaultPcPanel { get; set; }

    public ResponseMenuPanel? ResponseMenu { get; set; }

    /// <summary>Shows the view with every panel and the response menu closed.</summary>
    public virtual void Open()
    {
        IsOpen = true;
        MainPanel?.SetActive(true);
        foreach (var panel in AllPanels()) panel.Close();
        if (ResponseMenu != null && ResponseMenu.SceneObject.ActiveSelf) ResponseMenu.Close();
    }

    public virtual void Close()
    {
        foreach (var panel in AllPanels()) panel.Close();
        ResponseMenu?.Close();
        MainPanel?.SetActive(false);
        IsOpen = false;
    }

    /// <summary>Every line, shown or not, before it is shown; nothing by default.</summary>
    public virtual void OnConversationLine(Subtitle subtitle) { }

    /// <summary>Shows the line in its panel, with the speaker's name and colour when the panel and actor ask for them.</summary>
    public virtual void ShowSubtitle(Subtitle subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        var actor = GetDialogueActor(subtitle.Speaker);
        var panel = GetPanel(subtitle, actor);
        if (panel == null)
        {
            EngineConsole.LogWarning($"Dialogue: the view on '{SceneObject.Name}' has no subtitle panel for {subtitle.Entry}; the line is not shown.");
            return;
        }
        FormatText(subtitle, panel, actor);
        panel.ShowSubtitle(subtitle);
    }

    public virtual void HideSubtitle(Subtitle subtitle)
    {
        foreach (var panel in AllPanels()) panel.HideSubtitle(subtitle);
    }

    public virtual void ShowResponses(Subtitle subtitle, IReadOnlyList<Response> responses)
    {
        if (ResponseMenu == null)
        {
            EngineConsole.LogWarning($"Dialogue: the view on '{SceneObject.Name}' has no response menu; {responses.Count} choices are not shown.");
            return;
        }
        ResponseMenu.ShowResponses(this, subtitle, responses);
    }

    public virtual void HideResponses() => ResponseMenu?.Close();

    public virtual void ShowContinueButton(Subtitle subtitle)
    {
        foreach (var panel in AllPanels())
            if (panel.CurrentSubtitle == subtitle && panel.IsOpen) panel.ShowContinueButton();
    }

    public virtual void HideContinueButton()
    {
        foreach (var panel in AllPanels()) panel.HideContinueButton();
    }

    /// <summary>What continue buttons call: hides them and continues the conversation.</summary>
    public virtual void OnContinueConversation()
    {
        HideContinueButton();
        Runner?.Continue();
    }

    /// <summary>What choice buttons call: follows the response.</summary>
    public virtual void OnClick(Response response) => Runner?.SelectResponse(response);

    /// <summary>The speaker's actor component, or null when the speaker has no scene object or it has none.</summary>
    public virtual DialogueActor? GetDialogueActor(CharacterInfo character) => character.SceneObject?.GetComponent<DialogueActor>();

    /// <summary>The panel for a line: by the line's panel number, else the actor's, else the default for the speaker's side.</summary>
    public virtual SubtitlePanelBase? GetPanel(Subtitle subtitle, DialogueActor? actor)
    {
        var number = subtitle.PanelNumber >= 0 ? subtitle.PanelNumber : actor?.PanelNumber ?? -1;
        if (number >= 0)
        {
            if (number < SubtitlePanels.Count && SubtitlePanels[number] is { IsDestroyed: false } numbered) return numbered;
            EngineConsole.LogWarning($"Dialogue: {subtitle.Entry} asks for subtitle panel {number}, which the view on '{SceneObject.Name}' does not have; the default panel shows it.");
        }
        var npc = DefaultNpcPanel ?? DefaultPcPanel;
        var pc = DefaultPcPanel ?? DefaultNpcPanel;
        return subtitle.Speaker.IsPlayer ? pc : npc;
    }

    /// <summary>Puts the speaker's name before the text when the panel asks for it and lets the actor colour it.</summary>
    protected static void FormatText(Subtitle subtitle, SubtitlePanelBase panel, DialogueActor? actor)
    {
        if (panel.AddSpeakerName) subtitle.Text = string.Format(panel.AddSpeakerNameFormat, subtitle.Speaker.DisplayName, subtitle.Text);
        actor?.AdjustSubtitleColor(subtitle);
    }

    private IEnumerable<SubtitlePanelBase> AllPanels()
    {
        var seen = new HashSet<SubtitlePanelBase>();
        foreach (var panel in SubtitlePanels.Append(DefaultNpcPanel).Append(DefaultPcPanel))
            if (panel is { IsDestroyed: false } && seen.Add(panel)) yield return panel;
    }
}
