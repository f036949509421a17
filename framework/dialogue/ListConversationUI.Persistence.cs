using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Dialogue;
using Engine.UI;

namespace Quorvanta.Dialogue.Runtime;

/// <summary>
/// The saved form of the list: the speaker objects' names and the records, written into the runner's
/// variables ("CurrentConversationActor", "CurrentConversationConversant", "DialogueEntryRecords", each
/// suffixed with "_" and the variable "Conversation" when <see cref="useConversationVariable"/> is set). The
/// records value is the count, then each record's conversation and entry id, all followed by ";".
/// Rebuilding restarts the conversation at its last line and re-adds the earlier bubbles without delays.
/// </summary>
public partial class ListConversationUI
{
    public const string ActorVariable = "CurrentConversationActor";
    public const string ConversantVariable = "CurrentConversationConversant";
    public const string RecordsVariable = "DialogueEntryRecords";
    public const string ConversationVariable = "Conversation";

    private static string? _conversationVariableOverride;

    static ListConversationUI() => StaticState.OnReset(() => _conversationVariableOverride = null);

    public bool useConversationVariable;
    public bool dontRepeatLastSequence;
    public bool disableAudioOnLastSequence = true;

    /// <summary>Scene build indexes in which lists are neither written nor rebuilt.</summary>
    public int[] dontLoadConversationInScenes = [0];

    protected int currentSceneIndex = -1;
    protected readonly PreDelaySettings npcPreDelaySettingsCopy = new();
    protected readonly PreDelaySettings pcPreDelaySettingsCopy = new();
    protected bool isLoadingGame;
    protected bool skipNextRecord;

    /// <summary>Shared by every list: when set, a rebuild first sets the variable "Conversation" to it.</summary>
    public static string? conversationVariableOverride
    {
        get => _conversationVariableOverride;
        set => _conversationVariableOverride = value;
    }

    /// <summary>The scene manager's scene-loaded notice: remembers the scene's build index.</summary>
    public void RecordCurrentScene(Scene scene) => currentSceneIndex = scene.BuildIndex;

    public virtual bool DontLoadInThisScene() => Array.IndexOf(dontLoadConversationInScenes, currentSceneIndex) >= 0;

    private string VariableName(string name)
    {
        if (!useConversationVariable) return name;
        return name + "_" + (Runner?.Variables.Get(ConversationVariable) ?? "");
    }

    /// <summary>The records value: "2;5;1;5;2;" for two records of conversation 5 (entries 1 and 2).</summary>
    public static string FormatRecords(IReadOnlyCollection<DialogueEntryRecord> records)
    {
        var text = new StringBuilder();
        text.Append(records.Count.ToString(CultureInfo.InvariantCulture)).Append(';');
        foreach (var record in records)
        {
            text.Append(record.conversationID.ToString(CultureInfo.InvariantCulture)).Append(';');
            text.Append(record.entryID.ToString(CultureInfo.InvariantCulture)).Append(';');
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a records value: the count, then at most that many complete (conversation, entry) pairs,
    /// stopping at the first part that is not a number or when the pairs run out. False (with what was read)
    /// when the value is malformed or holds fewer pairs than its count says.
    /// </summary>
    public static bool TryParseRecords(string? value, List<DialogueEntryRecord> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var parts = (value ?? "").Split(';');
        if (!TryInt(parts, 0, out var count) || count < 0) return false;
        for (var i = 0; i < count; i++)
        {
            if (!TryInt(parts, 1 + 2 * i, out var conversation) || !TryInt(parts, 2 + 2 * i, out var entry)) return false;
            into.Add(new DialogueEntryRecord(conversation, entry));
        }
        return true;
    }

    private static bool TryInt(string[] parts, int index, out int value)
    {
        value = 0;
        return index < parts.Length && int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public virtual void OnRecordPersistentData()
    {
        var runner = Runner;
        if (DontLoadInThisScene() || runner is not { IsConversationActive: true } || records.Count == 0) return;
        runner.Variables.Set(VariableName(ActorVariable), runner.CurrentActor?.Name ?? "");
        runner.Variables.Set(VariableName(ConversantVariable), runner.CurrentConversant?.Name ?? "");
        runner.Variables.Set(VariableName(RecordsVariable), FormatRecords(records));
    }

    /// <summary>Writes the list into the variables while the view is open.</summary>
    public void SaveConversation()
    {
        if (IsOpen) OnRecordPersistentData();
    }

    public virtual void OnApplyPersistentData()
    {
        var runner = Runner;
        if (runner == null) return;
        if (conversationVariableOverride != null) runner.Variables.Set(ConversationVariable, conversationVariableOverride);
        if (DontLoadInThisScene())
        {
            Logger.Log("OnApplyPersistentData Dont Load in this scene: " + SceneManager.ActiveScene.BuildIndex, LogLevel.Debug);
            return;
        }
        ClearRecords();
        var name = VariableName(RecordsVariable);
        if (!runner.Variables.Exists(name)) return;
        StopAllRoutines();
        _pendingLines.Clear();
        var value = runner.Variables.Get(name);
        var read = new List<DialogueEntryRecord>();
        if (!TryParseRecords(value, read))
            Logger.Log("ListConversationUI.OnApplyPersistentData: the saved records \"" + value + "\" are malformed; " + read.Count + " of them are restored.", LogLevel.Warning);
        records.AddRange(read);
        if (records.Count > 0 && records[^1] is { conversationID: >= 0, entryID: > 0 } last) ResumeAt(runner, last);
        ScrollToBottom();
    }

    // Restarts the conversation at the last recorded line and puts the earlier bubbles back without delays.
    private void ResumeAt(ConversationRunner runner, DialogueEntryRecord last)
    {
        var database = runner.Database;
        var conversation = database?.GetConversation(last.conversationID);
        var entry = conversation?.GetEntry(last.entryID);
        if (database == null || conversation == null || entry == null)
        {
            Logger.Log("ListConversationUI: the saved line " + last.conversationID + ":" + last.entryID + " is not in the database; nothing is restored.", LogLevel.Warning);
            return;
        }
        Button? rememberedContinue = null;
        var sequence = entry.Sequence;
        isLoadingGame = true;
        try
        {
            var actor = FindByName(runner.Variables.Get(VariableName(ActorVariable)));
            var conversant = FindByName(runner.Variables.Get(VariableName(ConversantVariable)));
            runner.StopConversation();
            npcPreDelaySettings.CopyTo(npcPreDelaySettingsCopy);
            pcPreDelaySettings.CopyTo(pcPreDelaySettingsCopy);
            NoDelay(npcPreDelaySettings);
            NoDelay(pcPreDelaySettings);
            entry.Sequence = ReplaySequence(entry, runner.Settings.DefaultSequence);
            skipNextRecord = true;
            isInPreDelay = false;
            runner.StartConversation(conversation.Title, actor, conversant, entry.Id);
            rememberedContinue = continueButton;
            entry.Sequence = sequence;
            npcPreDelaySettingsCopy.CopyTo(npcPreDelaySettings);
            pcPreDelaySettingsCopy.CopyTo(pcPreDelaySettings);

            var newest = instantiatedMessages.Count > 0 ? instantiatedMessages[^1] : null;
            if (newest != null) instantiatedMessages.Remove(newest);
            DestroyInstantiatedMessages();
            foreach (var record in records.Take(records.Count - 1))
            {
                if (database.GetDialogueEntry(record.conversationID, record.entryID) is not { } earlier) continue;
                var subtitle = runner.CreateSubtitle(earlier);
                subtitle.Sequence = "None()";
                AddMessage(subtitle);
            }
            if (newest != null)
            {
                instantiatedMessages.Add(newest);
                newest.SetSiblingIndex(int.MaxValue);
            }
            if (!dontRepeatLastSequence)
            {
                runner.SendSequencerMessage(Sequencer.SentMessage);
                runner.SendSequencerMessage(Sequencer.ReceivedMessage);
            }
        }
        finally
        {
            entry.Sequence = sequence;
            isLoadingGame = false;
            if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 0;
            continueButton = rememberedContinue;
            if (shouldShowContinueButton) continueButton?.SceneObject.SetActive(true);
        }
    }

    private static void NoDelay(PreDelaySettings settings)
    {
        settings.basedOnTextLength = false;
        settings.additionalSeconds = 0;
    }

    /// <summary>The last line's sequence for a replay: muted or dropped when it goes on, held open when it ends the conversation.</summary>
    internal string ReplaySequence(DialogueEntry entry, string defaultSequence)
    {
        var sequence = entry.Sequence;
        const string forever = "WaitForMessage(Forever)";
        if (sequence.Contains(forever, StringComparison.Ordinal)) return sequence;
        if (entry.OutgoingLinks.Count == 0) return forever + "; " + sequence;
        if (dontRepeatLastSequence) return "None()";
        if (!disableAudioOnLastSequence) return sequence;
        if (string.IsNullOrWhiteSpace(sequence)) sequence = defaultSequence;
        return sequence.Replace("AudioWait(", "None(", StringComparison.Ordinal).Replace("Audio(", "None(", StringComparison.Ordinal);
    }

    private static SceneObject? FindByName(string name) =>
        string.IsNullOrEmpty(name) ? null : SceneObject.FindByName(name);

    /// <summary>
    /// Continues a saved list: nothing while the view is open; else sets "Conversation" to
    /// <paramref name="conversationName"/> when given, then rebuilds from the records variable when it exists,
    /// or starts the named conversation (or the one the variable "Conversation" names).
    /// </summary>
    public virtual void ResumeConversation(string? conversationName)
    {
        var runner = Runner;
        if (IsOpen || runner == null) return;
        if (!string.IsNullOrEmpty(conversationName)) runner.Variables.Set(ConversationVariable, conversationName);
        if (runner.Variables.Exists(VariableName(RecordsVariable)))
        {
            OnApplyPersistentData();
            return;
        }
        var title = !string.IsNullOrEmpty(conversationName) ? conversationName : runner.Variables.Get(ConversationVariable);
        if (!string.IsNullOrEmpty(title)) runner.StartConversation(title);
    }
}
