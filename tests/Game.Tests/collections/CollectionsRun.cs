using Brewnix;
using Brewnix.Gameboard;
using Brewnix.State;
using Game.Tests.Support;
using Quorvanta.Collections.Runtime;
using Quorvanta.Scheduling.Runtime;
using TestSupport;

namespace Game.Tests.Collections;

/// <summary>
/// The collections controller as the game makes it, over a loaded level-10 game and a small album given as the
/// server data; windows are handed to it as the scheduler would. Analytics and log lines are recorded.
/// </summary>
internal sealed class CollectionsRun : IDisposable
{
    public const string AlbumId = "album.test.2026_1";

    /// <param name="trustedNow">Network time answers this instant, from before the services start.</param>
    public CollectionsRun(CollectionsServerDataCacheDto? cache = null, bool readFromCloud = true, int level = 10, DateTimeOffset? trustedNow = null)
    {
        Game = new HeadlessGame();
        if (trustedNow is { } now) Time = new TrustedTime(now);
        Analytics = RecordingAnalytics.Register();
        Log = RecordingLogger.Register();
        var state = FreshBoardGame.NewState();
        state.userState!.level = level;
        state.userState.lastRewardedLevel = level;
        Save = SaveManager.CreateLoaded(state);
        Save.tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        Save.InitializeFeatureStatesToDefaults();
        Controller = CollectionsController.Find()!;
        Controller.UseServerData(cache ?? Cache(Album()), readFromCloud);
        Game.Step();
    }

    public HeadlessGame Game { get; }
    public TrustedTime? Time { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingLogger Log { get; }
    public SaveManager Save { get; }
    public CollectionsController Controller { get; }
    public AlbumStateDto Album0 => Controller.CurrentAlbumState!;

    // ---- the small album: two sets of three cards ----

    public static FirestoreCardData Card(string id, int rarity, bool golden = false) => new() { EngineId = id, Rarity = rarity, IsGolden = golden };

    public static FirestoreRewardData Reward(string id, string item, int quantity) => new() { EngineId = id, InventoryIds = [item], InventoryQuantities = [quantity] };

    /// <summary>"s1": a 3-star, a 1-star and a 2-star card; "s2": a 1-star, a golden 4-star and a 2-star card. Pack "card_pack_2": 3 cards, one 2-star guarantee.</summary>
    public static FirestoreAlbumData Album(string id = AlbumId, int year = 2026, int slot = 1) => new()
    {
        EngineId = id, Id = id, ScheduledYear = year, YearSlot = slot,
        CardSets =
        [
            new FirestoreCardSetData { EngineId = id + "_s1", Cards = [Card(id + "_s1_c1", 3), Card(id + "_s1_c2", 1), Card(id + "_s1_c3", 2)], Reward = Reward(id + "_s1_r", "coins", 100) },
            new FirestoreCardSetData { EngineId = id + "_s2", Cards = [Card(id + "_s2_c1", 1), Card(id + "_s2_c2", 4, golden: true), Card(id + "_s2_c3", 2)], Reward = Reward(id + "_s2_r", "coins", 200) },
        ],
        CardPacks =
        [
            new FirestoreCardPackData { EngineId = id + "_p2", CardPackId = "card_pack_2", NumberOfCards = 3, GuaranteedRarities = [2], GuaranteedGolden = [false], GuaranteedNew = [false], NormalDropRates = [0.5f, 0.3f, 0.2f] },
            new FirestoreCardPackData { EngineId = id + "_p5g", CardPackId = "card_pack_5g", NumberOfCards = 1, GuaranteedRarities = [5], GuaranteedGolden = [true], GuaranteedNew = [false], NormalDropRates = [1f] },
        ],
        Reward = Reward(id + "_r", "gems", 50),
    };

    public static CollectionsServerDataCacheDto Cache(params FirestoreAlbumData[] albums)
    {
        var cache = CollectionsServerDataCacheDto.Default;
        cache.cachedFirestoreData!.CacheAlbums(albums);
        return cache;
    }

    public static ScheduledItem Window(string albumId = AlbumId) =>
        new("collections", AlbumSchedule.CURRENT_ALBUM_SCHEDULE_ID, ScheduleState.NotScheduled, ScheduleTimeType.Server,
            AlbumSchedule.StartOf(2026, 1), AlbumSchedule.EndOf(2026, 1), new Dictionary<string, string> { [AlbumSchedule.ALBUM_ID_SCHEDULE_METADATA_KEY] = albumId });

    public bool Change(ScheduledItem window, ScheduleState previous, ScheduleState next) =>
        Result(Controller.ProcessScheduleStateChange(new ScheduleStateChange(window, previous, next)));

    /// <summary>Steps the game until <paramref name="task"/> ends and gives its result.</summary>
    public T Result<T>(Task<T> task)
    {
        Game.Run(task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Like <see cref="Result{T}"/> for a task that waits on worker threads too (the time server).</summary>
    public T ResultWithWorkers<T>(Task<T> task)
    {
        Game.StepUntilWithWorkers(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The messages of the exceptions reported so far.</summary>
    public List<string> Reported => Log.Exceptions.Select(e => e.Message).ToList();

    /// <summary>Makes the small album current (a fresh start on cloud data).</summary>
    public CollectionsRun StartAlbum()
    {
        Assert.True(Change(Window(), ScheduleState.NotScheduled, ScheduleState.Started));
        return this;
    }

    public void Own(params (string Card, int Count)[] cards)
    {
        foreach (var (card, count) in cards) Album0.AddCardsToAlbum(Enumerable.Repeat(AlbumId + "_" + card, count));
    }

    public CollectionsStateDto OnDisk() =>
        new Quorvanta.Save.Runtime.StateReference<CollectionsStateDto>(CollectionsController.COLLECTIONS_STATE_KEY, () => null!).LoadOrMigrateState();

    public List<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    public void Dispose()
    {
        Game.Dispose();
        Time?.Dispose();
    }
}
