using System.Collections;
using Engine.Core;
using Engine.Dialogue;
using Engine.UI;

namespace Quorvanta.Dialogue.Runtime;

/// <summary>
/// A conversation read as a chat: every line becomes a bubble appended to a scrolling list (a fresh copy of
/// its subtitle panel), after a typing indicator shows for the line's typing delay; a continue button on the
/// newest bubble moves on, choices show once no typing runs (10 s at most). The list keeps
/// <see cref="maxMessages"/> bubbles and records when that is above 0. It can write its list into the
/// runner's variables and rebuild it from them (see the persistence part). Bubbles whose typing delays
/// overlap keep the order of their lines.
/// </summary>
public partial class ListConversationUI : DialogueViewBase, IPersistentDataListener
{
    /// <summary>How long a line's typing indicator shows before its bubble.</summary>
    public sealed class PreDelaySettings
    {
        /// <summary>The typing indicator.</summary>
        public SceneObject? preDelayIcon;
        public bool basedOnTextLength;
        public float additionalSeconds;

        public void CopyTo(PreDelaySettings target)
        {
            ArgumentNullException.ThrowIfNull(target);
            target.basedOnTextLength = basedOnTextLength;
            target.additionalSeconds = additionalSeconds;
        }

        /// <summary>With <see cref="basedOnTextLength"/>: max(the runner's minimum seconds, characters / max(1, characters per second)); plus <see cref="additionalSeconds"/>.</summary>
        public float GetDelayDuration(string? text, DisplaySettings? settings)
        {
            var length = 0f;
            if (basedOnTextLength && settings != null)
                length = MathF.Max(settings.MinSubtitleSeconds, (text?.Length ?? 0) / MathF.Max(1f, settings.SubtitleCharsPerSecond));
            return length + additionalSeconds;
        }
    }

    /// <summary>One line shown: its conversation and entry.</summary>
    public readonly record struct DialogueEntryRecord(int conversationID, int entryID);

    public const float MaxResponsesWaitSeconds = 10f;
    public const float MaxScrollSeconds = 10f;

    public Label? headingText;
    public Button? skipButton;
    public Button? closeButton;
    public ScrollView? scrollRect;
    public UIRect? contentPanel;
    public UIRect? messagePanel;
    public int maxMessages;
    public float scrollSpeed = 5f;
    public PreDelaySettings npcPreDelaySettings = new();
    public PreDelaySettings pcPreDelaySettings = new();

    protected readonly List<DialogueEntryRecord> records = new();
    protected readonly List<SceneObject> instantiatedMessages = new();
    protected bool isInPreDelay;
    protected Routine? scrollCoroutine;
    protected bool shouldShowContinueButton;
    protected Button? continueButton;
    protected readonly Dictionary<SceneObject, DialogueActor?> dialogueActorCache = new();
    private bool _skipNextCleanupOnOpen;
    private bool _skipNextClose;

    // Lines whose bubble is still to come, by their place in the chat: a bubble whose typing ends first
    // waits for the lines before it, so the chat keeps the order (and the sides) of its lines.
    private long _nextLineOrder;
    private readonly SortedSet<long> _pendingLines = new();

    public IReadOnlyList<SceneObject> InstantiatedMessages => instantiatedMessages;

    public IReadOnlyList<DialogueEntryRecord> Records => records;

    /// <summary>Whether a typing delay runs.</summary>
    public bool IsInPreDelay => isInPreDelay;

    /// <summary>The continue button of the newest bubble, or none.</summary>
    public Button? ContinueButtonOfNewestBubble => continueButton;

    // Hidden from the start, before the first conversation's lines show them.
    protected override void Awake()
    {
        skipButton?.SceneObject.SetActive(false);
        closeButton?.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        SceneManager.SceneLoaded += RecordCurrentScene;
        PersistentData.Register(this);
    }

    protected override void OnDisable()
    {
        SceneManager.SceneLoaded -= RecordCurrentScene;
        PersistentData.Unregister(this);
    }

    /// <summary>Keeps the bubbles for the next conversation and ignores the next close (appending).</summary>
    public void RetainForNextConversation()
    {
        _skipNextCleanupOnOpen = true;
        _skipNextClose = true;
    }

    public override void Open()
    {
        base.Open();
        CheckAssignments();
        if (_skipNextCleanupOnOpen) _skipNextCleanupOnOpen = false;
        else DestroyInstantiatedMessages();
        dialogueActorCache.Clear();
        var runner = Runner;
        if (headingText != null && runner?.Database?.GetConversation(runner.LastConversationID) is { } conversation)
            headingText.Text = conversation.GetLocalizedField(Conversation.TitleField);
        HideIndicators();
    }

    public override void Close()
    {
        if (_skipNextClose)
        {
            _skipNextClose = false;
            return;
        }
        StopAllRoutines();
        _pendingLines.Clear();
        isInPreDelay = false;
        base.Close();
        if (!isLoadingGame) ClearRecords();
    }

    /// <summary>Warns about a missing scroll view, content panel or message panel.</summary>
    public virtual void CheckAssignments()
    {
        if (scrollRect == null) Logger.Log("ListConversationUI: no scroll view is assigned to " + Name + ".", LogLevel.Warning);
        if (contentPanel == null) Logger.Log("ListConversationUI: no content panel is assigned to " + Name + ".", LogLevel.Warning);
        if (messagePanel == null) Logger.Log("ListConversationUI: no message panel is assigned to " + Name + ".", LogLevel.Warning);
    }

    public override void OnConversationLine(Subtitle subtitle)
    {
        var further = Runner?.CurrentState?.HasFurtherLines ?? false;
        skipButton?.SceneObject.SetActive(further);
        closeButton?.SceneObject.SetActive(!further);
    }

    public override void ShowSubtitle(Subtitle subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        if (subtitle.Entry.Id == 0 || string.IsNullOrEmpty(subtitle.Text)) return;
        var settings = subtitle.Speaker.IsPlayer ? pcPreDelaySettings : npcPreDelaySettings;
        var delay = settings.GetDelayDuration(subtitle.Text, Runner?.Settings);
        var order = _nextLineOrder++;
        if (MathF.Abs(delay) < 1e-5f && _pendingLines.Count == 0) AddMessage(subtitle);
        else
        {
            _pendingLines.Add(order);
            StartRoutine(AddMessageWithPreDelay(settings, subtitle, delay, order));
        }
        AddRecord(subtitle);
    }

    // The bubbles stay when the conversation moves on.
    public override void HideSubtitle(Subtitle subtitle)
    {
    }

    public override void ShowResponses(Subtitle subtitle, IReadOnlyList<Response> responses)
    {
        HideContinueButton();
        if (!isInPreDelay || isLoadingGame) ShowResponsesNow(subtitle, responses);
        else StartRoutine(ShowResponsesAfterPreDelay(subtitle, responses));
    }

    private IEnumerator ShowResponsesAfterPreDelay(Subtitle subtitle, IReadOnlyList<Response> responses)
    {
        var until = GameTime.Time + MaxResponsesWaitSeconds;
        while (isInPreDelay && GameTime.Time < until) yield return null;
        ShowResponsesNow(subtitle, responses);
    }

    public virtual void ShowResponsesNow(Subtitle subtitle, IReadOnlyList<Response> responses)
    {
        HideIndicators();
        base.ShowResponses(subtitle, responses);
        ScrollToBottom();
    }

    // While a line is being typed, the newest bubble is the line before it: its button stays hidden until the
    // new bubble arrives and shows its own, so a tap never continues past a line not yet shown.
    public override void ShowContinueButton(Subtitle subtitle)
    {
        shouldShowContinueButton = true;
        if (_pendingLines.Count == 0) continueButton?.SceneObject.SetActive(true);
    }

    public override void HideContinueButton() => continueButton?.SceneObject.SetActive(false);

    public override void OnContinueConversation()
    {
        HideContinueButton();
        Runner?.Continue();
    }

    /// <summary>The speaker's actor component, looked up once per speaker object.</summary>
    public override DialogueActor? GetDialogueActor(CharacterInfo character)
    {
        var obj = character.SceneObject;
        if (obj == null) return null;
        if (dialogueActorCache.TryGetValue(obj, out var actor)) return actor;
        actor = obj.GetComponent<DialogueActor>();
        dialogueActorCache[obj] = actor;
        return actor;
    }

    /// <summary>The panel copied for a line: by the line's panel number, else the actor's, else the speaker side's default.</summary>
    public virtual SubtitlePanelBase? GetTemplate(Subtitle subtitle, DialogueActor? actor) => GetPanel(subtitle, actor);

    public SubtitlePanelBase? GetTemplate(Subtitle subtitle) => GetTemplate(subtitle, GetDialogueActor(subtitle.Speaker));

    protected virtual IEnumerator AddMessageWithPreDelay(PreDelaySettings settings, Subtitle subtitle, float delay, long order)
    {
        isInPreDelay = true;
        if (settings.preDelayIcon != null)
        {
            settings.preDelayIcon.SetActive(true);
            settings.preDelayIcon.SetSiblingIndex(int.MaxValue);
        }
        ScrollToBottom();
        if (delay > 0) yield return new WaitForSeconds(delay);
        while (_pendingLines.Count > 0 && _pendingLines.Min < order) yield return null;
        Runner?.SendSequencerMessage(subtitle.Speaker.IsPlayer ? Sequencer.SentMessage : Sequencer.ReceivedMessage);
        _pendingLines.Remove(order);
        // Another line's typing may still run: its indicator stays.
        if (_pendingLines.Count == 0) HideIndicators();
        AddMessage(subtitle);
        isInPreDelay = _pendingLines.Count > 0;
    }

    /// <summary>Adds the line's bubble at the end of the list, scrolls down and drops the oldest beyond <see cref="maxMessages"/>.</summary>
    public virtual void AddMessage(Subtitle subtitle)
    {
        var actor = GetDialogueActor(subtitle.Speaker);
        var template = GetTemplate(subtitle, actor);
        if (template?.Template == null)
        {
            Logger.Log("ListConversationUI: no subtitle panel template for " + subtitle.Entry + "; the line is not shown.", LogLevel.Warning);
            return;
        }
        var parent = messagePanel?.SceneObject ?? SceneObject;
        var copy = SceneObject.Instantiate(template.Template, parent);
        copy.Name = BubbleName(subtitle.Text);
        instantiatedMessages.Add(copy);
        var panel = copy.GetComponent<SubtitlePanelBase>() ?? copy.GetComponentInChildren<SubtitlePanelBase>(includeInactive: true);
        if (panel == null)
        {
            Logger.Log("ListConversationUI: the template " + template.Template.Name + " makes no subtitle panel.", LogLevel.Warning);
            return;
        }
        panel.DialogueView = this;
        FormatText(subtitle, panel, actor);
        panel.ShowSubtitle(subtitle);
        if (continueButton is { IsDestroyed: false } previous && previous != panel.ContinueButton) previous.SceneObject.SetActive(false);
        continueButton = panel.ContinueButton;
        continueButton?.SceneObject.SetActive(shouldShowContinueButton && !isLoadingGame);
        if (isLoadingGame) panel.Typewriter?.Stop();
        KeepIndicatorsLast();
        if (maxMessages > 0)
        {
            while (instantiatedMessages.Count > maxMessages)
            {
                var oldest = instantiatedMessages[0];
                instantiatedMessages.RemoveAt(0);
                SceneObject.Destroy(oldest);
            }
        }
        ScrollToBottom();
    }

    /// <summary>A bubble's object name: the line's first 20 characters, with "..." when longer.</summary>
    public static string BubbleName(string text) => text.Length > 20 ? text[..20] + "..." : text;

    /// <summary>Records the line unless the next record is to be skipped; keeps at most <see cref="maxMessages"/> when above 0.</summary>
    public virtual void AddRecord(Subtitle subtitle)
    {
        if (skipNextRecord)
        {
            skipNextRecord = false;
            return;
        }
        records.Add(new DialogueEntryRecord(subtitle.Entry.ConversationId, subtitle.Entry.Id));
        if (maxMessages > 0)
            while (records.Count > maxMessages) records.RemoveAt(0);
    }

    /// <summary>Scrolls the list down to its newest bubble (over a few frames).</summary>
    public virtual void ScrollToBottom()
    {
        if (scrollCoroutine != null) StopRoutine(scrollCoroutine);
        scrollCoroutine = SceneObject.ActiveInHierarchy ? StartRoutine(ScrollToBottomCoroutine()) : null;
    }

    public virtual IEnumerator ScrollToBottomCoroutine()
    {
        var view = scrollRect;
        if (view == null) yield break;
        yield return null;
        var content = view.Content;
        var viewHeight = view.ViewRect.Rect.Height;
        var contentHeight = content?.Rect.Height ?? 0f;
        if (contentHeight <= viewHeight)
        {
            view.VerticalNormalizedPosition = 0;
            yield break;
        }
        var ratio = viewHeight / contentHeight;
        var stop = GameTime.Time + MaxScrollSeconds;
        while (view.VerticalNormalizedPosition > 0.01f && GameTime.Time < stop)
        {
            view.VerticalNormalizedPosition = MathF.Max(0, view.VerticalNormalizedPosition - scrollSpeed * GameTime.DeltaTime * ratio);
            yield return null;
        }
        view.VerticalNormalizedPosition = 0;
    }

    /// <summary>Removes every bubble and forgets the records.</summary>
    public virtual void ClearContent()
    {
        DestroyInstantiatedMessages();
        ClearRecords();
    }

    public void ClearRecords() => records.Clear();

    public virtual void DestroyInstantiatedMessages()
    {
        foreach (var bubble in instantiatedMessages) SceneObject.Destroy(bubble);
        instantiatedMessages.Clear();
    }

    private void KeepIndicatorsLast()
    {
        foreach (var icon in new[] { npcPreDelaySettings.preDelayIcon, pcPreDelaySettings.preDelayIcon })
            if (icon is { ActiveSelf: true }) icon.SetAsLastSibling();
    }

    private void HideIndicators()
    {
        npcPreDelaySettings.preDelayIcon?.SetActive(false);
        pcPreDelaySettings.preDelayIcon?.SetActive(false);
    }

    /// <summary>
    /// Depth-first from <paramref name="root"/>: the <typeparamref name="T"/> of the first object named
    /// <paramref name="name1"/> or <paramref name="name2"/> (possibly none there), else the first found below.
    /// </summary>
    public virtual T? FindUIElement<T>(Transform root, string name1, string name2) where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        var obj = root.SceneObject;
        if (obj.Name == name1 || obj.Name == name2) return obj.GetComponent<T>();
        foreach (var child in obj.Children)
            if (FindUIElement<T>(child.Transform, name1, name2) is { } found) return found;
        return null;
    }
}
