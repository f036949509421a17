using Engine.Core;
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// Card collections: the server publishes albums; each non-onboarding album has a two-month window that the
/// feature scheduler opens and closes on trusted time. While an album is current the controller holds it,
/// keeps its saved state, and has the pack, exchange box and card processors registered so any reward list can
/// grant them. It opens packs, claims set and album rewards and runs the star-point exchange.
/// </summary>
public sealed partial class CollectionsController
    : FirebaseRequiredFeatureController<CollectionsStateDto, CollectionsServerDataCacheDto>, ISchedulableFeatureController, IInventoryProcessorOwner
{
    public const string COLLECTIONS_STATE_KEY = "collectionsState";
    public const string COLLECTIONS_SCHEDULABLE_FEATURE_ID = "collections";
    public const string NotAvailableMessage = "Collections feature is not available.";

    /// <summary>Scene setting: the exchanges offered for star points, in display order.</summary>
    public CardExchangeConfiguration[] _cardExchangeConfigurations = [];

    public CardPackTransactionProcessor _cardPackTransactionProcessor = new();
    public ExchangeBoxTransactionProcessor _exchangeBoxTransactionProcessor = new();
    public CardTransactionProcessor _cardTransactionProcessor = new();

    private bool _processorsRegistered;

    private static Action<AlbumStateDto?> _onCurrentAlbumChanged = delegate { };
    private static Action<List<string>> _onCardPacksGranted = delegate { };
    private static Action<string> _onExchangeBoxGranted = delegate { };

    static CollectionsController() => StaticState.OnReset(() =>
    {
        _onCurrentAlbumChanged = delegate { };
        _onCardPacksGranted = delegate { };
        _onExchangeBoxGranted = delegate { };
    });

    /// <summary>After every change of the current album, with its state (none when the album ended).</summary>
    public static event Action<AlbumStateDto?> OnCurrentAlbumChangedEvent
    {
        add => _onCurrentAlbumChanged += value;
        remove => _onCurrentAlbumChanged = (_onCurrentAlbumChanged - value) ?? delegate { };
    }

    /// <summary>With the pack ids just added to the current album and saved.</summary>
    public static event Action<List<string>> OnCardPacksGrantedEvent
    {
        add => _onCardPacksGranted += value;
        remove => _onCardPacksGranted = (_onCardPacksGranted - value) ?? delegate { };
    }

    /// <summary>With the exchange box id just added and saved.</summary>
    public static event Action<string> OnExchangeBoxGrantedEvent
    {
        add => _onExchangeBoxGranted += value;
        remove => _onExchangeBoxGranted = (_onExchangeBoxGranted - value) ?? delegate { };
    }

    /// <summary>The registered controller, or none (without a log line).</summary>
    public static CollectionsController? Find() => TryGetFeatureController<CollectionsController>(out var controller) ? controller : null;

    public override string FeaturePersistentStateKey => COLLECTIONS_STATE_KEY;

    public string SchedulableFeatureId => COLLECTIONS_SCHEDULABLE_FEATURE_ID;

    public bool AllowStartedServerTimeItemsToFallBackToDeviceTime => true;

    /// <summary>A player who once had an onboarding album keeps the feature below its level.</summary>
    protected override bool _CanBypassFeatureLevelRequirement => FeatureState?.HasScheduledOnboardingAlbum ?? false;

    public ScheduledItem? CurrentAlbumSchedule { get; private set; }

    public FirestoreAlbumData? CurrentAlbumConfiguration { get; private set; }

    public IReadOnlyList<CardExchangeConfiguration> CardExchangeConfigurations => _cardExchangeConfigurations;

    /// <summary>The album data the controller runs on.</summary>
    public CollectionsServerDataCacheDto ServerData => _firestoreServerDataCache;

    /// <summary>The current album's state, or none (a record naming an album without state is logged and answers none).</summary>
    public AlbumStateDto? CurrentAlbumState
    {
        get
        {
            try
            {
                return FeatureState?.GetCurrentAlbum();
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }

    /// <summary>For tests and tools: available on <paramref name="cache"/>, as after an initialisation that did (or did not) read the cloud.</summary>
    public void UseServerData(CollectionsServerDataCacheDto cache, bool readFromCloud)
    {
        _firestoreServerDataCache = cache ?? throw new ArgumentNullException(nameof(cache));
        _didSuccessfullyLoadFirestoreDataOnInitialization = readFromCloud;
        Availability = FeatureAvailability.Available;
    }

    protected override IFirebaseRequiredFeatureInitializer<CollectionsServerDataCacheDto> CreateFeatureInitializer(DocumentStore firestore) =>
        new CollectionsFeatureInitializer(firestore);

    // ---- lifecycle ----

    protected override async Task<FeatureAvailability> InternalInitialize(CancellationToken cancellationToken)
    {
        var availability = await base.InternalInitialize(cancellationToken);
        if (availability != FeatureAvailability.Available) return availability;
        if (TryGetFeatureController<FeatureScheduler>(out var scheduler)) await scheduler!.Register(this);
        else Logger.Log(ControllerName + ": there is no FeatureScheduler to open the album windows.", LogLevel.Error);
        return availability;
    }

    protected override async Task InternalShutdown()
    {
        RegisterCollectionsTransactionProcessors(false);
        await FeatureScheduler.UnregisterFromRunningScheduler(this);
        await base.InternalShutdown();
    }

    // ---- the schedule ----

    public Task<IEnumerable<ISchedule>> GetDeviceTimeBasedSchedules(DateTimeOffset deviceNow) => Task.FromResult<IEnumerable<ISchedule>>([]);

    /// <summary>
    /// One window per scheduled (not onboarding) album, in cache order. An album whose slot makes no window is
    /// left out with an Error line, so one bad album does not keep the others from running.
    /// </summary>
    public Task<IEnumerable<ISchedule>> GetServerTimeBasedSchedules(DateTimeOffset serverNow)
    {
        var schedules = new List<ISchedule>();
        foreach (var album in _firestoreServerDataCache.GetAlbums())
        {
            if (album.IsOnboardingAlbum) continue;
            if (album.YearSlot is < AlbumSchedule.MIN_YEAR_SLOT or > AlbumSchedule.MAX_YEAR_SLOT)
            {
                Logger.Log("CollectionsController.GetServerTimeBasedSchedules: album " + album.EngineId + " has the year slot " + album.YearSlot
                           + ", outside " + AlbumSchedule.MIN_YEAR_SLOT + " to " + AlbumSchedule.MAX_YEAR_SLOT + "; it is not scheduled.", LogLevel.Error);
                continue;
            }
            try
            {
                schedules.Add(new AlbumSchedule(album, serverNow));
            }
            catch (ArgumentException e)
            {
                Logger.Log("CollectionsController.GetServerTimeBasedSchedules: album " + album.EngineId + " has no valid window (year " + album.ScheduledYear
                           + "); it is not scheduled: " + e.Message, LogLevel.Error);
            }
        }
        return Task.FromResult<IEnumerable<ISchedule>>(schedules);
    }

    /// <summary>
    /// Started: a saved album that was already running resumes on cached data; a new one starts only on data
    /// freshly read by the latest initialisation (otherwise false, to be retried). Anything else ends the album.
    /// </summary>
    public Task<bool> ProcessScheduleStateChange(ScheduleStateChange stateChange)
    {
        var item = stateChange.ScheduledItem;
        if (stateChange.CurrentState != ScheduleState.Started)
        {
            SetCurrentAlbum(null);
            return Task.FromResult(true);
        }
        var albumId = AlbumIdOf(item);
        var resumes = !string.IsNullOrEmpty(albumId)
                      && _firestoreServerDataCache.GetAlbumById(albumId) != null
                      && stateChange.PreviousState != ScheduleState.NotScheduled
                      && FeatureState?.AlbumsByDatedAlbumId.ContainsKey(albumId) == true;
        if (!resumes && !_didSuccessfullyLoadFirestoreDataOnInitialization) return Task.FromResult(false);
        SetCurrentAlbum(item);
        return Task.FromResult(true);
    }

    private static string? AlbumIdOf(ScheduledItem? item) => item?.Metadata.GetValueOrDefault(AlbumSchedule.ALBUM_ID_SCHEDULE_METADATA_KEY);

    /// <summary>Makes the window's album current (or ends the current one), saves and tells the listeners.</summary>
    private void SetCurrentAlbum(ScheduledItem? scheduledAlbum)
    {
        CurrentAlbumSchedule = scheduledAlbum;
        var contents = _firestoreServerDataCache.cachedFirestoreData;
        if (scheduledAlbum != null)
        {
            var albumId = AlbumIdOf(scheduledAlbum);
            if (string.IsNullOrEmpty(albumId))
                throw LoggedError("CollectionsController.SetCurrentAlbum: Failed to get album ID from scheduled album metadata.");
            var album = _firestoreServerDataCache.GetAlbumById(albumId)
                ?? throw LoggedError("CollectionsController.SetCurrentAlbum: Failed to get album with ID " + albumId + " from server data cache.");
            // A change of album first takes the old album's card ids out of the registrar.
            RegisterCollectionsTransactionProcessors(false);
            CurrentAlbumConfiguration = album;
            if (contents != null) contents.CurrentAlbumId = albumId;
            FeatureState?.SetCurrentAlbum(album, scheduledAlbum);
            RegisterCollectionsTransactionProcessors(true);
        }
        else
        {
            RegisterCollectionsTransactionProcessors(false);
            CurrentAlbumConfiguration = null;
            if (contents != null) contents.CurrentAlbumId = null;
            FeatureState?.ClearCurrentAlbum();
        }
        SavePersistentData();
        _onCurrentAlbumChanged(CurrentAlbumState);
    }

    /// <summary>
    /// Card packs, exchange boxes, cards, in that order; the registrar reads each processor's ids now, so the card
    /// processor serves the album current at this moment. Registered at most once at a time.
    /// </summary>
    private void RegisterCollectionsTransactionProcessors(bool register)
    {
        if (register == _processorsRegistered) return;
        _processorsRegistered = register;
        IInventoryTransactionProcessor[] processors = [_cardPackTransactionProcessor, _exchangeBoxTransactionProcessor, _cardTransactionProcessor];
        foreach (var processor in processors)
        {
            if (register) InventoryRegistrar.Register(processor);
            else InventoryRegistrar.Unregister(processor);
        }
    }

    // ---- as the owner of the collection processors ----

    /// <summary>
    /// The card packs and the exchange boxes, which reward lists grant anywhere in the game: known without the cloud,
    /// so one granted while no album is current is kept until an album is. Cards come only with an album's packs.
    /// </summary>
    public InventoryIdentifierClaim Claim(string inventoryIdentifier) =>
        FirestoreCardPackData.GetAllCardPackIds().Contains(inventoryIdentifier) || TryGetExchangeConfiguration(inventoryIdentifier, out _)
            ? InventoryIdentifierClaim.Serves
            : InventoryIdentifierClaim.None;

    // ---- look-ups ----

    public FirestoreCardData? GetFirestoreCardData(string cardId) => _firestoreServerDataCache.GetCardById(cardId);

    public FirestoreCardSetData? GetFirestoreCardSetData(string cardSetId) =>
        CurrentAlbumConfiguration == null ? null : _firestoreServerDataCache.GetCardSetById(cardSetId);

    public FirestoreCardSetData? GetFirestoreCardSetDataForCard(string cardId) =>
        CurrentAlbumConfiguration?.ExistingCardSets.FirstOrDefault(set => set.Cards?.Any(card => card?.EngineId == cardId) == true);

    public int GetTotalCardsInCurrentAlbum()
    {
        if (!CheckAvailable()) return 0;
        try
        {
            return (CurrentAlbumConfiguration ?? throw new CollectionsControllerException("No current album.")).GetTotalCardsInAlbum();
        }
        catch (Exception e)
        {
            Logger.Log("Failed to get card count for album " + (CurrentAlbumConfiguration?.EngineId ?? "null") + ".", LogLevel.Error);
            Logger.LogException(e);
            return 0;
        }
    }

    public int GetNumberOfUniqueOwnedCardsInCurrentAlbum()
    {
        if (!CheckAvailable()) return 0;
        return CurrentAlbumState?.CardsById.Count(pair => pair.Value >= 1) ?? 0;
    }

    /// <summary>The current window's end minus trusted time; none while unavailable, without a window or without time. May be negative.</summary>
    public async Task<TimeSpan?> GetCurrentAlbumTimeRemaining()
    {
        if (!IsFeatureAvailable || CurrentAlbumSchedule is not { } schedule) return null;
        var now = await TimeUtils.GetUtcTimeValueAsync(true);
        return now is { } time ? schedule.EndDate - time : null;
    }

    // ---- analytics and failures ----

    /// <summary>Sends a collections event: album id, claimed set count and star points first, then the caller's parameters.</summary>
    public void LogCollectionsEvent(IEnumerable<AnalyticsParameter> parameters, string eventName)
    {
        try
        {
            var all = new List<AnalyticsParameter>
            {
                new("CollectionEventId", CurrentAlbumConfiguration?.EngineId),
                new("CardSetsCompletedCount", CurrentAlbumState?.ClaimedCardSets.Count ?? 0),
                new("CurrentStarPoints", GetCurrentDuplicateCardPoints()),
            };
            all.AddRange(parameters);
            var start = CurrentAlbumSchedule?.StartDate.UtcDateTime ?? throw new CollectionsControllerException("No current album schedule.");
            Analytics.LogEventWithStartDate(eventName, start, all.ToArray());
        }
        catch (Exception e)
        {
            Logger.Log("Failed to log collections analytics event " + eventName + ".", LogLevel.Error);
            Logger.LogException(e);
        }
    }

    /// <summary>Reports through the logger's exception channel, with a stack trace.</summary>
    public static void LogCollectionsException(Exception exception)
    {
        try
        {
            throw exception;
        }
        catch (Exception caught)
        {
            Logger.LogException(caught);
        }
    }

    private bool CheckAvailable()
    {
        if (IsFeatureAvailable) return true;
        LogCollectionsException(new CollectionsControllerException(NotAvailableMessage));
        return false;
    }

    private static CollectionsControllerException LoggedError(string message)
    {
        Logger.Log(message, LogLevel.Error);
        return new CollectionsControllerException(message);
    }
}

/// <summary>A failure or refusal of card collections.</summary>
public sealed class CollectionsControllerException(string message) : Exception(message);
