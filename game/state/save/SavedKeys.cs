using Brewnix.DailyDishes;
using Brewnix.MicroEvents;
using Brewnix.VeradezOdoz;
using Brewnix.WeeklyEvents;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Save.Runtime;
using TaskSerialization = Brewnix.Tasks.TaskSerialization;
using TasksStateDto = Brewnix.Tasks.TasksStateDto;

namespace Brewnix.State;

/// <summary>The records of one saved game: the game state and the tutorial record kept beside it.</summary>
public sealed class SavedSlots(GameState game, TutorialStateDto? tutorial)
{
    public GameState Game { get; } = game ?? throw new ArgumentNullException(nameof(game));

    public TutorialStateDto? Tutorial { get; set; } = tutorial;
}

/// <summary>
/// One fixed saved key of the game: the record type, where the record sits, whether it travels in the cloud
/// copy, whether the 15 s background batch writes it and whether its save call takes the shared save lock.
/// </summary>
public abstract class SavedKey
{
    private protected SavedKey(string key, string slot, bool cloudCopy, bool backgroundBatch, bool takesSaveLock, int saveAllPosition)
    {
        Key = key;
        Slot = slot;
        InCloudCopy = cloudCopy;
        InBackgroundBatch = backgroundBatch;
        TakesSaveLock = takesSaveLock;
        SaveAllPosition = saveAllPosition;
    }

    /// <summary>The state key: the local file name and the cloud copy's field.</summary>
    public string Key { get; }

    /// <summary>The <see cref="GameState"/> field that holds the record ("tutorialState" is the save manager's own).</summary>
    public string Slot { get; }

    public bool InCloudCopy { get; }

    public bool InBackgroundBatch { get; }

    public bool TakesSaveLock { get; }

    /// <summary>The key's place in <see cref="SaveManager.SaveAllStates"/>, which writes in its own order.</summary>
    public int SaveAllPosition { get; }

    public abstract Type RecordType { get; }

    /// <summary>A state-store handle whose value is read from <paramref name="slots"/> at each save.</summary>
    internal abstract SavedKeyHandle CreateHandle(Func<SavedSlots> slots);

    /// <summary>Buffers the record of <paramref name="local"/> into a cloud-copy write.</summary>
    internal abstract Task WriteToCloud(IExternalUserStateIO writer, SavedSlots local);

    /// <summary>Reads the cloud copy's field into <paramref name="into"/> (the default when the field is missing).</summary>
    internal abstract Task ReadFromCloud(IExternalUserStateIO reader, SavedSlots into);

    /// <summary>Puts the default record into <paramref name="slots"/> when it holds none, as a load with no file does.</summary>
    public abstract void SetDefaultIfMissing(SavedSlots slots);

    /// <summary>Whether <paramref name="slots"/> holds a record of this key (a save would otherwise have nothing to write).</summary>
    public abstract bool HasRecord(SavedSlots slots);

    /// <summary>
    /// The save of a copy of the record in <paramref name="slots"/>, made now, for any thread: it writes only a
    /// record that its key's newest file does not hold, and nothing once the key was written after now. None
    /// without a record.
    /// </summary>
    internal abstract Action? CopiedSave(SavedSlots slots);
}

/// <summary>A saved key of record type <typeparamref name="T"/>.</summary>
public sealed class SavedKey<T> : SavedKey where T : StateDtoWithDefault<T>, new()
{
    private readonly Func<SavedSlots, T?> _get;
    private readonly Action<SavedSlots, T?> _set;
    private readonly Func<string, Func<T>, StateReference<T>> _handle;
    private readonly Func<T, string> _toCloud;
    private readonly Func<string, T> _fromCloud;

    internal SavedKey(string key, string slot, Func<SavedSlots, T?> get, Action<SavedSlots, T?> set, bool cloudCopy = true,
        bool backgroundBatch = false, bool takesSaveLock = false, int saveAllPosition = 0,
        Func<string, Func<T>, StateReference<T>>? handle = null, Func<T, string>? toCloud = null, Func<string, T>? fromCloud = null)
        : base(key, slot, cloudCopy, backgroundBatch, takesSaveLock, saveAllPosition)
    {
        _get = get;
        _set = set;
        _handle = handle ?? ((k, value) => new StateReference<T>(k, value));
        _toCloud = toCloud ?? (static record => CloudCopyJson.Serialize(record));
        _fromCloud = fromCloud ?? CloudCopyJson.Read<T>;
    }

    public override Type RecordType => typeof(T);

    public T? Get(SavedSlots slots) => _get(slots);

    public void Set(SavedSlots slots, T? record) => _set(slots, record);

    public override void SetDefaultIfMissing(SavedSlots slots)
    {
        if (_get(slots) == null) _set(slots, StateDtoWithDefault<T>.Default);
    }

    public override bool HasRecord(SavedSlots slots) => _get(slots) != null;

    internal override Action? CopiedSave(SavedSlots slots)
    {
        if (_get(slots) is not { } record) return null;
        var copy = (T)Engine.Serialization.Records.Deserialize(Engine.Serialization.Records.Serialize(record), typeof(T))!;
        var handle = _handle(Key, () => copy);
        handle.SkipIfSavedSince(StateReference<T>.WriteGenerationOf(Key));
        handle.SkipIfUnchanged();
        return handle.Save;
    }

    internal override SavedKeyHandle CreateHandle(Func<SavedSlots> slots) =>
        new SavedKeyHandle<T>(this, _handle(Key, () => _get(slots()) ?? throw new InvalidOperationException("There is no " + Key + " record to save.")));

    internal override Task WriteToCloud(IExternalUserStateIO writer, SavedSlots local)
    {
        try
        {
            return writer.SaveUserSubState(Key, _get(local)!, _toCloud);
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    internal override Task ReadFromCloud(IExternalUserStateIO reader, SavedSlots into) =>
        reader.LoadUserSubState(Key, _fromCloud, record => _set(into, record), StateDtoWithDefault<T>.Default);
}

/// <summary>The save manager's state-store handle of one key.</summary>
internal abstract class SavedKeyHandle(SavedKey key)
{
    public SavedKey Key { get; } = key;

    public abstract void Save();

    /// <summary>Loads the newest file (migrating an older one, or the default) into <paramref name="slots"/>.</summary>
    public abstract void LoadInto(SavedSlots slots);

    public abstract void SetDefault(SavedSlots slots);
}

internal sealed class SavedKeyHandle<T>(SavedKey<T> key, StateReference<T> reference) : SavedKeyHandle(key)
    where T : StateDtoWithDefault<T>, new()
{
    public StateReference<T> Reference { get; } = reference;

    public override void Save() => Reference.Save();

    public override void LoadInto(SavedSlots slots)
    {
        SaveFileGuard.SetAsideOversizeFiles(Reference.StateKey);
        key.Set(slots, Reference.LoadOrMigrateState());
    }

    public override void SetDefault(SavedSlots slots) => key.Set(slots, Reference.DefaultValue);
}

/// <summary>
/// The fixed saved keys of the game, in the save manager's load order (the tutorial record, kept beside the
/// game state, last). The save manager creates one handle per row and loads, saves and resets by looping
/// over it; the cloud copy reads and writes the rows marked for it. Feature controllers keep their own
/// records and are not rows here. A new sub-state of <see cref="GameState"/> adds its row (a test checks
/// that every field of the game state has one).
/// </summary>
public static class SavedKeys
{
    public static readonly SavedKey<UserStateDto> User = new(SaveManager.USER_STATE_KEY, nameof(GameState.userState),
        s => s.Game.userState, (s, r) => s.Game.userState = r, backgroundBatch: true, takesSaveLock: true, saveAllPosition: 0,
        handle: (k, value) => new UserStateReference(k, value));

    public static readonly SavedKey<VipStateDto> Vip = new(SaveManager.VIP_STATE_KEY, nameof(GameState.vipState),
        s => s.Game.vipState, (s, r) => s.Game.vipState = r, saveAllPosition: 1,
        handle: (k, value) => new VipStateReference(k, value));

    public static readonly SavedKey<GameboardStateDto> Gameboard = new(SaveManager.GAMEBOARD_STATE_KEY, nameof(GameState.gameboard),
        s => s.Game.gameboard, (s, r) => s.Game.gameboard = r, backgroundBatch: true, takesSaveLock: true, saveAllPosition: 2);

    public static readonly SavedKey<OrdersStateDto> Orders = new(SaveManager.ORDERS_STATE_KEY, nameof(GameState.ordersState),
        s => s.Game.ordersState, (s, r) => s.Game.ordersState = r, saveAllPosition: 3);

    public static readonly SavedKey<UnlockedStateDto> Unlocked = new(SaveManager.UNLOCKED_STATE_KEY, nameof(GameState.unlockedState),
        s => s.Game.unlockedState, (s, r) => s.Game.unlockedState = r, saveAllPosition: 4);

    public static readonly SavedKey<GiftsStateDto> Gifts = new(SaveManager.GIFTS_STATE_KEY, nameof(GameState.giftsState),
        s => s.Game.giftsState, (s, r) => s.Game.giftsState = r, saveAllPosition: 5);

    public static readonly SavedKey<StorageStateDto> Storage = new(SaveManager.STORAGE_STATE_KEY, nameof(GameState.storageState),
        s => s.Game.storageState, (s, r) => s.Game.storageState = r, saveAllPosition: 6);

    public static readonly SavedKey<BubblesStateDto> Bubbles = new(SaveManager.BUBBLES_STATE_KEY, nameof(GameState.bubblesState),
        s => s.Game.bubblesState, (s, r) => s.Game.bubblesState = r, saveAllPosition: 8);

    public static readonly SavedKey<PersonalOffersStateDto> PersonalOffers = new(SaveManager.PERSONAL_OFFERS_STATE_KEY, nameof(GameState.personalOffersState),
        s => s.Game.personalOffersState, (s, r) => s.Game.personalOffersState = r, saveAllPosition: 9);

    public static readonly SavedKey<ShopStateDto> Shop = new(SaveManager.SHOP_STATE_KEY, nameof(GameState.shopState),
        s => s.Game.shopState, (s, r) => s.Game.shopState = r, saveAllPosition: 7);

    public static readonly SavedKey<CafeStateDto> Cafe = new(SaveManager.CAFE_STATE_KEY, nameof(GameState.cafeState),
        s => s.Game.cafeState, (s, r) => s.Game.cafeState = r, saveAllPosition: 10);

    // The tasks record travels in the cloud as Base64 of its gzip-compressed text.
    public static readonly SavedKey<TasksStateDto> Tasks = new(SaveManager.TASKS_STATE_KEY, nameof(GameState.tasksState),
        s => s.Game.tasksState, (s, r) => s.Game.tasksState = r, backgroundBatch: true, takesSaveLock: true, saveAllPosition: 12,
        toCloud: TaskSerialization.SerializeTasksStateForFirestore, fromCloud: TaskSerialization.DeserializeTasksStateFromFirestore);

    public static readonly SavedKey<DailyDishesStateDto> DailyDishes = new(SaveManager.DAILY_DISHES_STATE_KEY, nameof(GameState.dailyDishesState),
        s => s.Game.dailyDishesState, (s, r) => s.Game.dailyDishesState = r, backgroundBatch: true, takesSaveLock: true, saveAllPosition: 13);

    public static readonly SavedKey<VeradezOdozStateDto> VeradezOdoz = new(SaveManager.VERADEZ_PASS_STATE_KEY, nameof(GameState.veradezOdozStateDto),
        s => s.Game.veradezOdozStateDto, (s, r) => s.Game.veradezOdozStateDto = r, backgroundBatch: true, takesSaveLock: true, saveAllPosition: 14);

    public static readonly SavedKey<WeeklyEventsStateDto> WeeklyEvents = new(SaveManager.WEEKLY_EVENTS_STATE_KEY, nameof(GameState.weeklyEventsState),
        s => s.Game.weeklyEventsState, (s, r) => s.Game.weeklyEventsState = r, saveAllPosition: 15);

    public static readonly SavedKey<GeneratorsUpStateDto> GeneratorsUp = new(SaveManager.GENERATORS_UP_STATE_KEY, nameof(GameState.generatorsUpState),
        s => s.Game.generatorsUpState, (s, r) => s.Game.generatorsUpState = r, saveAllPosition: 16);

    public static readonly SavedKey<TutorialStateDto> Tutorial = new(SaveManager.TUTORIAL_STATE_KEY, nameof(SaveManager.tutorialState),
        s => s.Tutorial, (s, r) => s.Tutorial = r, saveAllPosition: 11);

    /// <summary>Every row, in load order.</summary>
    public static readonly IReadOnlyList<SavedKey> All =
    [
        User, Vip, Gameboard, Orders, Unlocked, Gifts, Storage, Bubbles, PersonalOffers, Shop, Cafe, Tasks, DailyDishes,
        VeradezOdoz, WeeklyEvents, GeneratorsUp, Tutorial,
    ];

    /// <summary>
    /// The records that live features keep themselves, each under its own key (the feature loads, saves and
    /// copies it to the cloud): no row of the table, and no two features, may use one of these keys.
    /// </summary>
    public static readonly IReadOnlyList<string> FeatureRecordKeys =
    [
        Quorvanta.Dialogue.Runtime.DialogueController.StateKey,
        Quorvanta.Scheduling.Runtime.FeatureScheduler.SCHEDULER_STATE_KEY,
        Quorvanta.TopUIEvents.Runtime.TopUIEventsController.TOP_UI_EVENTS_STATE_KEY,
        Brewnix.Ads.AdsScript.ADS_STATE_KEY,
        Quorvanta.Purchasing.Runtime.PurchaseController.PURCHASE_STATE_KEY,
        MicroEventsController.MICRO_EVENTS_STATE_KEY,
        EnergySelectorMicroEventController.STATE_KEY,
        ZestcoinMultiplierMicroEventController.STATE_KEY,
        Quorvanta.Collections.Runtime.CardMultiplierMicroEventController.STATE_KEY,
        Quorvanta.Collections.Runtime.CollectionsController.COLLECTIONS_STATE_KEY,
        Quorvanta.Offers.Runtime.OffersController.OFFERS_STATE_KEY,
        Brewnix.GameboardEvent.GardenGE_GameboardEventController.EventType + "." + Brewnix.GameboardEvent.GameboardEventController.STATE_KEY,
    ];

    /// <summary>The <see cref="GameState"/> fields that are no saved key of their own.</summary>
    public static readonly IReadOnlyList<string> UnsavedGameStateFields =
    [
        nameof(GameState.appInfo), // read from the server at each start
        nameof(GameState.eventGameboardState), // the garden event keeps this record in its own feature state
    ];

    /// <summary>The row of a state key; throws for a key that is not in the table.</summary>
    public static SavedKey Of(string key) =>
        All.FirstOrDefault(k => k.Key == key) ?? throw new ArgumentException("No saved key \"" + key + "\".", nameof(key));
}
