using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// Plays conversations of its <see cref="Database"/> through its <see cref="DialogueView"/>: starts one
/// by title (or at a chosen entry, with chosen participants), shows each line, plays the line's sequence
/// on game time, offers the player's replies as choices, moves on when continued (or, with
/// <see cref="ContinueMode.Never"/>, when the sequence ends) and stops after the last line.
/// <para>
/// One runner is live at a time (<see cref="Instance"/>); a second one removes itself. When it wakes it
/// loads the database from <see cref="DatabaseFolder"/> under the assets folder (unless one was given)
/// and sets <see cref="IsInitialized"/>, which start-up waits for. Entries without text are not shown:
/// they pass on at once, or when their own sequence ends. A failing view or listener is logged and the
/// conversation goes on. Main thread only.
/// </para>
/// </summary>
public sealed class ConversationRunner : SceneBehaviour
{
    public const string DefaultDatabaseFolder = "conversations";

    // Empty entries passed in a row before the runner calls it a loop.
    private const int MaxEmptyEntriesInARow = 100;

    private Conversation? _conversation;
    private int _session;
    private int _version;
    private int _deferredAdvance = -1;
    private bool _playing;
    private bool _moveOnRequested;
    private bool _duplicate;

    static ConversationRunner() => StaticState.OnReset(() =>
    {
        Instance = null;
        IsInitialized = false;
    });

    /// <summary>The live runner, or null.</summary>
    public static ConversationRunner? Instance { get; private set; }

    /// <summary>Whether a live runner has its database (also when the files were missing or partly bad).</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Where the database is read from, relative to the assets folder.</summary>
    public string DatabaseFolder { get; set; } = DefaultDatabaseFolder;

    /// <summary>The conversations and actors; give one before the runner wakes to skip loading.</summary>
    public DialogueDatabase? Database { get; set; }

    public DisplaySettings Settings { get; } = new();

    public DialogueVariables Variables { get; } = new();

    public Sequencer Sequencer { get; } = new();

    /// <summary>The view lines are shown in; without one, conversations still run (events only).</summary>
    public DialogueViewBase? DialogueView { get; set; }

    public bool IsConversationActive { get; private set; }

    /// <summary>The id of the conversation started last (-1 before the first), kept after it ends.</summary>
    public int LastConversationID { get; private set; } = -1;

    /// <summary>The title of the conversation started last ("" before the first).</summary>
    public string LastConversationStarted { get; private set; } = "";

    /// <summary>The line shown now and what follows it; null while no conversation runs.</summary>
    public ConversationState? CurrentState { get; private set; }

    /// <summary>The scene object of the conversation's actor, or null.</summary>
    public SceneObject? CurrentActor { get; private set; }

    /// <summary>The scene object of the conversation's conversant, or null.</summary>
    public SceneObject? CurrentConversant { get; private set; }

    /// <summary>Raised with the conversation id after a conversation started and its view opened.</summary>
    public event Action<int>? ConversationStarted;

    /// <summary>Raised with the conversation id after a conversation ended and its view closed.</summary>
    public event Action<int>? ConversationEnded;

    /// <summary>Raised for every line, shown or not, after the view heard of it.</summary>
    public event Action<Subtitle>? ConversationLine;

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } live && live != this)
        {
            EngineConsole.LogWarning($"Dialogue: a second conversation runner on '{SceneObject.Name}' removes itself; the one on '{live.SceneObject.Name}' stays.");
            _duplicate = true;
            Destroy(this);
            return;
        }
        Instance = this;
        Sequencer.Finished += OnSequenceFinished;
        Sequencer.ContinueRequested += OnSequenceContinue;
        Database ??= LoadDatabase();
        IsInitialized = true;
    }

    protected override void OnDestroy()
    {
        if (_duplicate || Instance != this) return;
        StopConversation();
        Instance = null;
        IsInitialized = false;
    }

    protected override void Update()
    {
        if (_deferredAdvance == _version && IsConversationActive)
        {
            _deferredAdvance = -1;
            Advance();
        }
        Sequencer.Tick(GameTime.DeltaTime);
    }

    private DialogueDatabase LoadDatabase()
    {
        try
        {
            var folder = Assets.Assets.FullPath(DatabaseFolder);
            return DialogueDatabasePrefetch.TryTake(folder, out var read) ? read : DialogueDatabaseLoader.LoadFolder(folder);
        }
        catch (ArgumentException e)
        {
            EngineConsole.LogError($"Dialogue: database folder \"{DatabaseFolder}\" is refused ({e.Message}); the database is empty.");
            return new DialogueDatabase();
        }
    }

    /// <summary>
    /// Starts the conversation titled <paramref name="title"/> (stopping one that runs) at its start entry,
    /// or at <paramref name="initialEntryId"/> when that is 0 or more. The participants default to the
    /// scene's <see cref="DialogueActor"/>s of the conversation's actor and conversant. False, with a
    /// Warning, when there is no such conversation or entry.
    /// </summary>
    public bool StartConversation(string title, SceneObject? actor = null, SceneObject? conversant = null, int initialEntryId = -1)
    {
        var database = Database;
        if (database == null)
        {
            EngineConsole.LogError($"Dialogue: conversation '{title}' cannot start before the runner has its database.");
            return false;
        }
        var conversation = database.GetConversation(title);
        if (conversation == null)
        {
            EngineConsole.LogWarning($"Dialogue: there is no conversation titled '{title}'; nothing starts.");
            return false;
        }
        var entry = initialEntryId >= 0 ? conversation.GetEntry(initialEntryId) : conversation.StartEntry;
        if (entry == null)
        {
            EngineConsole.LogWarning($"Dialogue: {conversation} has no entry {(initialEntryId >= 0 ? initialEntryId.ToString() : "to start at")}; nothing starts.");
            return false;
        }
        StopConversation();
        var session = ++_session;
        _conversation = conversation;
        IsConversationActive = true;
        LastConversationID = conversation.Id;
        LastConversationStarted = conversation.Title;
        CurrentActor = actor ?? DialogueActor.Find(database.GetActor(conversation.ActorId)?.Name)?.SceneObject;
        CurrentConversant = conversant ?? DialogueActor.Find(database.GetActor(conversation.ConversantId)?.Name)?.SceneObject;
        var view = LiveView;
        if (view != null)
        {
            view.Runner = this;
            Notify(view.Open);
        }
        Notify(() => ConversationStarted?.Invoke(conversation.Id));
        if (session == _session && IsConversationActive) GoTo(entry);
        return true;
    }

    /// <summary>Ends the running conversation (its view closes); nothing when none runs.</summary>
    public void StopConversation()
    {
        if (!IsConversationActive) return;
        var id = _conversation?.Id ?? LastConversationID;
        IsConversationActive = false;
        _session++;
        _version++;
        _deferredAdvance = -1;
        Sequencer.Stop();
        CurrentState = null;
        CurrentActor = null;
        CurrentConversant = null;
        _conversation = null;
        var view = LiveView;
        if (view != null) Notify(view.Close);
        Notify(() => ConversationEnded?.Invoke(id));
    }

    /// <summary>Moves past the current line (ending the conversation after the last); ignored while choices are shown.</summary>
    public void Continue()
    {
        if (!IsConversationActive || CurrentState is not { ShowsChoices: false }) return;
        Advance();
    }

    /// <summary>Follows a choice the current line offers; anything else is ignored with a Warning.</summary>
    public void SelectResponse(Response response)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (!IsConversationActive || CurrentState is not { ShowsChoices: true } state || !state.PcResponses.Contains(response))
        {
            EngineConsole.LogWarning($"Dialogue: the choice \"{response.Text}\" is not offered now; ignored.");
            return;
        }
        var version = _version;
        Sequencer.Stop();
        var view = LiveView;
        if (view != null)
        {
            Notify(view.HideResponses);
            if (state.Subtitle.Text.Length > 0) Notify(() => view.HideSubtitle(state.Subtitle));
        }
        if (version == _version && IsConversationActive) GoTo(response.Destination);
    }

    /// <summary>Sends a message to the sequence player (for instance <see cref="Sequencer.SentMessage"/>).</summary>
    public void SendSequencerMessage(string message) => Sequencer.SendMessage(message);

    /// <summary>
    /// The line an entry makes: speaker and listener (with their scene objects, when the runner knows
    /// them), the text in the current language, and its sequence with the default one filled in.
    /// </summary>
    public Subtitle CreateSubtitle(DialogueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var text = entry.LocalizedText;
        var sequence = entry.Sequence;
        if (string.IsNullOrWhiteSpace(sequence) && text.Length > 0) sequence = Settings.DefaultSequence;
        sequence = sequence.Replace(Sequencer.DefaultKeyword, Settings.DefaultSequence, StringComparison.Ordinal);
        return new Subtitle(Character(entry.ActorId), Character(entry.ConversantId), entry, text, sequence);
    }

    /// <summary>The participant for an actor id: the conversation's actor or conversant object when it is one of them, else the scene's <see cref="DialogueActor"/> of that name.</summary>
    public CharacterInfo Character(int actorId)
    {
        var actor = Database?.GetActor(actorId);
        SceneObject? obj = null;
        if (_conversation != null && actorId >= 0)
        {
            if (actorId == _conversation.ActorId) obj = CurrentActor;
            else if (actorId == _conversation.ConversantId) obj = CurrentConversant;
        }
        obj ??= DialogueActor.Find(actor?.Name)?.SceneObject;
        return new CharacterInfo(actor, obj);
    }

    private DialogueViewBase? LiveView => DialogueView is { IsDestroyed: false } view ? view : null;

    private void GoTo(DialogueEntry entry)
    {
        for (var passed = 0; ; passed++)
        {
            if (passed > MaxEmptyEntriesInARow)
            {
                EngineConsole.LogError($"Dialogue: '{LastConversationStarted}' passed {MaxEmptyEntriesInARow} entries without text in a row at {entry} (a loop?); it stops.");
                StopConversation();
                return;
            }
            var version = ++_version;
            _deferredAdvance = -1;
            Sequencer.Stop();
            var subtitle = CreateSubtitle(entry);
            var state = BuildState(entry, subtitle);
            CurrentState = state;
            var hasText = subtitle.Text.Length > 0;
            var seconds = Settings.GetLineSeconds(subtitle.Text); // before views dress the text up
            var view = LiveView;
            if (view != null) Notify(() => view.OnConversationLine(subtitle));
            Notify(() => ConversationLine?.Invoke(subtitle));
            if (Changed(version)) return;
            if (hasText && view != null)
            {
                Notify(() => view.ShowSubtitle(subtitle));
                if (Changed(version)) return;
            }
            if (state.ShowsChoices)
            {
                if (view != null) Notify(() => view.ShowResponses(subtitle, state.PcResponses));
            }
            else if (hasText && Settings.ContinueButton == ContinueMode.Always && view != null)
                Notify(() => view.ShowContinueButton(subtitle));
            if (Changed(version)) return;

            _moveOnRequested = false;
            _playing = true;
            try { Sequencer.Play(subtitle.Sequence, seconds); }
            finally { _playing = false; }
            if (Changed(version) || !_moveOnRequested) return;
            if (hasText)
            {
                // A shown line stays at least one frame, so lines that end at once cannot spin in a loop.
                _deferredAdvance = version;
                return;
            }
            var next = Next(state);
            if (next == null)
            {
                StopConversation();
                return;
            }
            entry = next.Destination;
        }
    }

    private bool Changed(int version) => version != _version || !IsConversationActive;

    private void Advance()
    {
        var state = CurrentState;
        if (!IsConversationActive || state == null) return;
        var version = _version;
        Sequencer.Stop();
        var view = LiveView;
        if (view != null && state.Subtitle.Text.Length > 0) Notify(() => view.HideSubtitle(state.Subtitle));
        if (Changed(version)) return;
        var next = Next(state);
        if (next == null) StopConversation();
        else GoTo(next.Destination);
    }

    private static Response? Next(ConversationState state) =>
        state.NpcResponses.Count > 0 ? state.NpcResponses[0] : state.PcResponses.Count > 0 ? state.PcResponses[0] : null;

    private ConversationState BuildState(DialogueEntry entry, Subtitle subtitle)
    {
        var npc = new List<Response>();
        var pc = new List<Response>();
        var database = Database!;
        foreach (var link in entry.OutgoingLinks)
        {
            var destination = database.GetEntry(link);
            if (destination == null) continue;
            var response = new Response(destination, destination.LocalizedMenuText);
            if (database.GetActor(destination.ActorId)?.IsPlayer == true) pc.Add(response);
            else npc.Add(response);
        }
        var choices = npc.Count == 0 && (pc.Count > 1 || (pc.Count == 1 && Settings.AlwaysShowChoices));
        return new ConversationState(subtitle, npc, pc, choices);
    }

    // The line's sequence ended: lines that do not wait for the player move on.
    private void OnSequenceFinished()
    {
        var state = CurrentState;
        if (!IsConversationActive || state == null || state.ShowsChoices) return;
        if (state.Subtitle.Text.Length > 0 && Settings.ContinueButton == ContinueMode.Always) return;
        MoveOn();
    }

    // A Continue() command of the sequence.
    private void OnSequenceContinue()
    {
        if (!IsConversationActive || CurrentState is not { ShowsChoices: false }) return;
        MoveOn();
    }

    private void MoveOn()
    {
        if (_playing) _moveOnRequested = true;
        else Advance();
    }

    private static void Notify(Action call)
    {
        try { call(); }
        catch (Exception e) { EngineConsole.LogException(e); }
    }
}
