/*
 * Tests how SaveManager brings a saved game into memory, and the queries and migrations that work
 * on the loaded records. The load tests put files in the data folder with SaveBeforehand, run the
 * load through the SaveTest helpers, and check the state in memory as well as the files on disk.
 * The tests of a single rule skip the load: they give a SaveManager a hand-made GameState, call it
 * directly and move the test clock where dates matter. SaveFileLedger.Forget plays the part of a
 * restart, so that the next read depends on the files alone.
 */
using Brewnix.DailyDishes;
using Brewnix.State;
using Engine.Core;
using Engine.Serialization;
using Engine.Storage;
using Quorvanta.Features.Runtime;
using Quorvanta.Ratings.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Game.Tests.State.Save;

public sealed class SaveManagerLoadTests : SaveTest
{
    /// <summary>
    /// The order counts, not just the set: the fresh-folder test compares it with the order of the
    /// writes. That test takes vipState out, because it is written earlier.
    /// </summary>
    private static readonly string[] AllKeys =
    [
        "userState", "vipState", "gameboardState", "ordersState", "unlockedState", "giftsState", "storageState",
        "shopState", "bubblesState", "personalOffersState", "cafeState", "tutorialState", "tasksState",
        "dailyDishesState", "veradezOdozState", "weeklyEventsState", "generatorsUpState",
    ];

    /// <summary>
    /// Comparing records as text covers each value the serializer writes, without the records
    /// needing an equality of their own.
    /// </summary>
    private static string Json(object? record) => Records.Serialize(record);

    // A new VIP record after the load: the first tier's daily gift waits, the next one is due at midnight.
    private static VipStateDto VipWithTodaysGift()
    {
        var vip = VipStateDto.Default;
        vip.levelGiftsIds.Add("vip_0");
        // Date drops the time of day, so any time on one day gives the midnight that starts the
        // next.
        vip.dailyGiftClaimDate = Clock.LocalNow.Date.AddDays(1);
        return vip;
    }

    [Fact]
    public void A_fresh_data_folder_loads_the_defaults_writes_each_key_once_and_the_next_save_goes_to_the_backup()
    {
        RegisterTopUIEvents();
        var manager = CreateManagers();
        // Taken before the load, so a save time stamped during the load cannot be earlier.
        var now = Clock.LocalNow;
        // Made as the load makes them: the records that hold the time they were made.
        var expectedUser = UserStateDto.Default;
        var expectedDailyDishes = DailyDishesStateDto.Default;

        RunLoad(manager);

        // The tier load hands out the day's tier gift and saves the VIP state first; then the features' records are
        // written, and the keys' on a worker (the VIP state, unchanged since, not again), the user's stamped there.
        Assert.Equal(["vipState", TopUIEventsController.TOP_UI_EVENTS_STATE_KEY, .. AllKeys.Where(k => k != "vipState")], Files.WrittenFiles);
        // The load enters the running version in the user record, so the default needs it too
        // before the texts can match.
        expectedUser.lastAppVersion = Application.Version;
        Assert.Equal(Json(expectedUser), Json(State.userState));
        Assert.True(LoadFromDisk<UserStateDto>("userState").saveTime >= now, "the write stamps the user record's save time");
        Assert.Equal(Json(VipWithTodaysGift()), Json(State.vipState));
        Assert.Equal(Json(GameboardStateDto.Default), Json(State.gameboard));
        Assert.Equal(Json(StorageStateDto.Default), Json(State.storageState));
        Assert.Equal(Json(ShopStateDto.Default), Json(State.shopState));
        Assert.Equal(Json(expectedDailyDishes), Json(State.dailyDishesState));
        Assert.Equal(Json(TutorialStateDto.Default), Json(Manager.tutorialState));
        Assert.Equal((100, 5, 1, 1), (State.userState!.energy, State.userState.gems, State.userState.level, State.userState.consecutiveLoginDays));
        Assert.Equal(4, State.storageState!.openCellsCount);
        Assert.Equal((2, 2), (Manager.tutorialState!.version, Manager.tutorialState.unblockMainGameboardCellsByLevelVersion));
        Assert.Equal(("0.0.0", "0.0.0"), (State.appInfo!.androidVersion, State.appInfo.iosVersion));
        Assert.Null(State.eventGameboardState);
        Assert.Equal("1", Analytics.UserProperty("PlayerLevel"));
        Assert.Equal("0", Analytics.UserProperty("VipLevel"));

        Files.ClearWrites();
        Manager.SaveUserState();
        Manager.SaveTutorialState();
        // The load filled the main files, so these saves take the backups and leave the load's
        // version of each record in place.
        Assert.Equal(["userState.backup", "tutorialState.backup"], Files.WrittenFiles);
    }

    // The next start of the same game: the load's write of everything puts on the disk only what the start changed
    // (the login in the user record), from a worker, never from the main thread.
    [Fact]
    public void A_returning_start_writes_only_the_records_it_changed_and_none_from_the_main_thread()
    {
        CreateAndLoad();
        // The objects of the first start are removed, with a step of their own, so that the second
        // start does not run beside the first one's managers.
        SceneObject.Destroy(FirestoreManager.Instance!.SceneObject);
        SceneObject.Destroy(Manager.SceneObject);
        Game.Step();
        SaveFileLedger.Forget();
        // An hour on the clock makes the login time differ, which is the one change this start has
        // to save.
        Game.WallClock.Advance(TimeSpan.FromHours(1));
        Files.ClearWrites();

        CreateAndLoad();

        // The suffix is removed because the user's second write may go to the backup file; what
        // counts here is that one record was written.
        Assert.Equal(["userState"], Files.Writes.Select(w => w.File.Replace(".backup", "", StringComparison.Ordinal)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, Files.Writes.Single().ThreadId);
        SaveFileLedger.Forget();
        Assert.Equal(State.userState!.lastLogin, LoadFromDisk<UserStateDto>("userState").lastLogin);
    }

    [Fact]
    public void A_saved_game_is_loaded_key_by_key_with_negative_energy_raised_to_zero()
    {
        // The last login is now, so the streak of 3 must survive the load's login check while the
        // energy of -7 is corrected.
        SaveBeforehand("userState", new UserStateDto { energy = -7, level = 12, exp = 40, lastLogin = Clock.LocalNow, consecutiveLoginDays = 3 });
        SaveBeforehand("storageState", new StorageStateDto { openCellsCount = 9, itemsDtos = new() });
        SaveBeforehand("tutorialState", new TutorialStateDto { version = 2, tutorialIndex = 14 });

        CreateAndLoad();

        Assert.Equal((0, 12, 40, 3), (State.userState!.energy, State.userState.level, State.userState.exp, State.userState.consecutiveLoginDays));
        Assert.Equal(9, State.storageState!.openCellsCount);
        Assert.Equal(14, Manager.tutorialState!.tutorialIndex);
        // No VIP file was saved beforehand. A missing file gives defaults for its own key only,
        // beside the keys that were loaded.
        Assert.Equal(Json(VipWithTodaysGift()), Json(State.vipState));
        // The corrected energy must reach the disk as well, not only the state in memory.
        Assert.Equal(0, LoadFromDisk<UserStateDto>("userState").energy);
        Assert.Equal(12, Manager.CurrentLevel);
    }

    [Fact]
    public void A_fresh_game_ignores_the_saved_files_and_writes_tutorial_and_storage_first()
    {
        // The feature is added before the load, so that the fresh start can give it a state.
        var rateApp = new SceneObject("RateApp").AddComponent<RateAppController>();
        // Level 9 is the mark of the old save: the new game must show level 1, both in memory and
        // on disk.
        SaveBeforehand("userState", new UserStateDto { level = 9 });
        Files.ClearWrites();

        CreateAndLoad(resetSave: true);

        Assert.Equal(1, State.userState!.level);
        Assert.Equal(["tutorialState", "storageState"], Files.WrittenFiles.Take(2));
        Assert.NotNull(rateApp.FeatureState);
        Assert.Equal(1, LoadFromDisk<UserStateDto>("userState").level);
    }

    /// <summary>
    /// The streak starts at 4. A last login one or two calendar days back makes it 5, three days
    /// back restarts it at 1, and the same day or a future date leaves 4. The -2 row is a login of
    /// today only while the test clock stands at 02:00 or later.
    /// </summary>
    [Theory]
    [InlineData(-24, 5)] // yesterday
    [InlineData(-48, 5)] // two days ago: one missed day keeps the streak
    [InlineData(-72, 1)] // three days ago
    [InlineData(-2, 4)] // earlier today
    [InlineData(30, 4)] // a last login in the future
    public void The_daily_login_grows_keeps_or_restarts_the_streak_on_calendar_days(int lastLoginHoursAgo, int expectedStreak)
    {
        var now = Clock.LocalNow;
        var lastLogin = now.AddHours(lastLoginHoursAgo);
        var user = new UserStateDto { consecutiveLoginDays = 4, lastLogin = lastLogin };
        var manager = new SaveManager { gameState = new GameState { userState = user } };

        manager.RecalculateConsecutiveLogin();

        Assert.Equal(expectedStreak, user.consecutiveLoginDays);
        Assert.Equal(now, user.lastLogin);
        Assert.Equal(lastLogin, manager.PreviousLoginDateTime);
        Game.WallClock.Advance(TimeSpan.FromDays(1));
        manager.RecalculateConsecutiveLogin();
        // By the second call lastLogin has moved on to the time of the first call, yet
        // PreviousLoginDateTime still holds the login from before the first one.
        Assert.Equal(lastLogin, manager.PreviousLoginDateTime);
    }

    [Fact]
    public void Old_order_counters_and_ids_move_to_the_category_count_and_active_orders()
    {
        var orders = new OrdersStateDto
        {
            simpleCompleted = 2,
            mediumCompleted = 1,
            extraSimpleCompleted = 0,
            ordersCompleted = 10,
            orderConfigIds = ["o1", "o2", "o3"],
            activeOrders = [new ActiveOrderState { orderId = "kept", orderCategoryId = "line.hc", avatarIndex = 2 }],
        };
        // With no old ids and no old counters there is nothing to migrate, even though 5 orders
        // are completed; the record must come out unchanged.
        var untouched = new OrdersStateDto { orderConfigIds = [], ordersCompleted = 5 };
        var untouchedJson = Json(untouched);
        var manager = new SaveManager
        {
            gameState = new GameState { ordersState = orders, dailyDishesState = new DailyDishesStateDto { currentDailyDishOrderState = untouched } },
        };

        manager.MigrateOrderIdConfigsToActiveOrders();

        // The old counters add up to 2 + 1 + 0 = 3. That sum goes to the total, 10 + 3 = 13, and
        // to the "default" category, and the counters drop to zero so that they cannot be added
        // again.
        Assert.Equal((0, 0, 0, 13, 3), (orders.simpleCompleted, orders.mediumCompleted, orders.extraSimpleCompleted, orders.ordersCompleted, orders.GetOrdersCompletedForCategory("default")));
        // The order that was already active keeps its place, and the old ids follow in their own
        // order.
        Assert.Equal(["kept", "o1", "o2", "o3"], orders.ActiveOrders.Select(o => o.orderId));
        // A bare id carries neither a category nor an avatar, so the migrated orders get "default"
        // and -1.
        Assert.All(orders.ActiveOrders.Skip(1), o => Assert.Equal(("default", -1), (o.orderCategoryId, o.avatarIndex)));
        Assert.Empty(orders.orderConfigIds);
        Assert.Equal(untouchedJson, Json(untouched));
        // One line only: the record with nothing to migrate is not reported.
        Assert.Equal(["Migrated 3 order config IDs to new active orders format for ordersState."], Log.At(LogLevel.Debug).Where(l => l.StartsWith("Migrated", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_load_migrates_the_daily_dish_orders_and_fills_missing_collections()
    {
        SaveBeforehand("dailyDishesState", new DailyDishesStateDto { currentDailyDishOrderState = new OrdersStateDto { orderConfigIds = ["dd1"] } });
        // Made without Default here and in the next line, so that the load has missing collections
        // to fill.
        SaveBeforehand("unlockedState", new UnlockedStateDto());
        SaveBeforehand("personalOffersState", new PersonalOffersStateDto());

        CreateAndLoad();

        Assert.Equal("dd1", State.dailyDishesState!.currentDailyDishOrderState!.ActiveOrders.Single().orderId);
        Assert.Contains("Migrated 1 order config IDs to new active orders format for dailyDishesState.", Log.At(LogLevel.Debug));
        Assert.NotNull(State.unlockedState!.unlockedItems);
        Assert.NotNull(State.personalOffersState!.boughtOffers);
        Assert.NotNull(State.personalOffersState.supplyOffers);
        // The migrated order is on disk too, so the next start finds it already in the new form.
        Assert.Equal("dd1", LoadFromDisk<DailyDishesStateDto>("dailyDishesState").currentDailyDishOrderState!.ActiveOrders.Single().orderId);
    }

    [Fact]
    public void A_failure_inside_the_load_is_logged_with_its_exception_and_leaves_the_save_unloaded()
    {
        // The feature must exist before the load starts, because its exception has to come from
        // inside the load.
        new SceneObject("Broken").AddComponent<FailingLoadFeature>();
        var manager = CreateManagers();

        var load = manager.LoadState();
        Game.StepUntil(() => load.IsCompleted);

        // The load's task completes successfully even though a feature threw. Only IsSaveLoaded
        // and the log show the failure, so a caller cannot rely on the task alone.
        Assert.True(load.IsCompletedSuccessfully);
        Assert.False(manager.IsSaveLoaded);
        Assert.Contains("SaveManager.LoadState: loading the saved game failed; the save stays unloaded.", Log.Errors);
        Assert.Contains(Log.Exceptions, e => e.Message == FailingLoadFeature.Failure);
    }

    // A read failure at start-up is not a missing file: the load is tried again a little later; when the
    // files stay unreadable the start-up ends without taking defaults, and neither file is written over.
    [Theory]
    [InlineData(StateReference<UserStateDto>.ReadAttempts, true)]
    [InlineData(int.MaxValue, false)]
    public void Save_files_that_cannot_be_read_are_read_again_and_never_replaced_by_defaults(int failingReads, bool loads)
    {
        SaveBeforehand("userState", new UserStateDto { level = 22 });
        // The second save goes to the backup file, which leaves level 22 in the main file and the
        // newer level 23 in the backup.
        SaveBeforehand("userState", new UserStateDto { level = 23 });
        var main = Path.Combine(Game.DataPath, "userState");
        var texts = (File.ReadAllText(main), File.ReadAllText(main + ".backup"));
        Quorvanta.Save.Runtime.SaveFileLedger.Forget(); // the next start
        // With ReadAttempts failures for each file, the first attempt of the load uses them up and
        // a later one succeeds. With int.MaxValue all 3 attempts fail and the load gives up.
        Files.ReadFailures.Fail(main, failingReads);
        Files.ReadFailures.Fail(main + ".backup", failingReads);
        var manager = CreateManagers();

        var load = manager.LoadState();
        // The load waits between its attempts, so it gets a larger allowance of frames.
        Game.StepUntil(() => load.IsCompleted, maxFrames: 600);

        Assert.Equal(loads, manager.IsSaveLoaded);
        Assert.Contains("SaveManager.LoadState: the save files userState, userState.backup could not be read; trying again in 1 s (attempt 1 of 3).",
            Log.At(LogLevel.Warning));
        if (loads)
        {
            // Level 23 shows that the retry took the newer of the two files, not just the first
            // readable one.
            Assert.Equal(23, State.userState!.level);
            return;
        }
        Assert.Contains(Log.Exceptions, e => e.Message.StartsWith("The save files userState, userState.backup could not be read after 3 attempts", StringComparison.Ordinal));
        Assert.Equal(texts, (File.ReadAllText(main), File.ReadAllText(main + ".backup")));
        // Neither a direct save nor the quit may write after the failed load: the unread files
        // still hold the player's game, and a write would replace it.
        manager.SaveUserState();
        Application.RaiseQuitting();
        Assert.Equal(texts, (File.ReadAllText(main), File.ReadAllText(main + ".backup")));
    }

    [Fact]
    public void An_oversize_save_file_is_set_aside_and_the_other_file_is_loaded()
    {
        SaveBeforehand("userState", new UserStateDto { level = 3 });
        // Now level 3 is in the main file and level 4 in the backup. The main file is then
        // overwritten with the oversize record.
        SaveBeforehand("userState", new UserStateDto { level = 4 });
        var main = Path.Combine(Game.DataPath, "userState");
        // A well-formed record that would load (level 50) but for its size.
        File.WriteAllText(main, "{\"userState\":{\"__type\":\"" + ScrivoTypes.NameOf<UserStateDto>() + "\",\"level\":50,\"lastAppVersion\":\""
            + new string('a', SavedTextLimits.MaxRecordTextLength) + "\"}}");
        // The text was written around the recording file system, which keeps its own modification
        // times. The mark makes the main file newer than the backup, so the load has a reason to
        // prefer it.
        Files.MarkWrittenNow(main);

        CreateAndLoad();

        // Level 4 can come only from the backup; the oversize record would have given 50.
        Assert.Equal(4, State.userState!.level);
        // The refused file is kept under another name and not deleted.
        Assert.True(File.Exists(main + ".refused"));
        Assert.Contains(Log.Errors, l => l.StartsWith("Save file userState of state userState is ", StringComparison.Ordinal));
    }

    [Fact]
    public void Queries_answer_zero_or_false_before_the_load_and_the_terms_flag_persists()
    {
        // No game state is set at all, so each query has to cope with its absence.
        var manager = new SaveManager();
        Assert.Equal((0, 0, 0), (manager.CurrentLevel, manager.CurrentVipTier, manager.ConsecutiveLoginDays));
        Assert.False(manager.CanClaimVipDailyBonus || manager.CanClaimVipDailyGift || manager.ShouldShowRateAppPopup || manager.ShouldShowNativeRatingRequest);
        Assert.False(manager.IsSaveLoaded);

        Assert.False(manager.AcceptedTermsAndPrivacyPolicy);
        manager.AcceptTermsAndPrivacyPolicy();
        Assert.True(manager.AcceptedTermsAndPrivacyPolicy);
        // The flag lives in the preferences file and not in a save record, which is why it can be
        // set before any load.
        Assert.Contains(SaveManager._ACCEPTED_TERMS_AND_PRIVACY_POLICY_PREFS_KEY, File.ReadAllText(Path.Combine(Game.DataPath, "preferences.json")));
    }

    /// <summary>
    /// Two conditions must hold. Level 4 fails although its gap is 4, while level 5 with a gap of 5
    /// passes, so the level limit lies between 4 and 5. Gaps of 5 - 2 = 3 and 12 - 9 = 3 fail while
    /// 13 - 9 = 4 passes, so at least 4 levels are needed since the last prompt.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(5, 2, false)]
    [InlineData(12, 9, false)]
    [InlineData(13, 9, true)]
    [InlineData(4, 0, false)]
    public void The_rate_app_popup_needs_the_level_and_enough_levels_since_the_last_prompt(int level, int lastPromptLevel, bool expected)
    {
        // Gives the controller its default state without a load.
        new SceneObject("RateApp").AddComponent<RateAppController>().InitializeDataToDefaultInMemory();
        var manager = new SaveManager { gameState = new GameState { userState = new UserStateDto { level = level, lastRateAppPromptLevel = lastPromptLevel } } };

        Assert.Equal(expected, manager.ShouldShowRateAppPopup);
    }

    [Fact]
    public void The_daily_vip_claims_open_once_their_dates_have_passed()
    {
        var now = Clock.LocalNow;
        var vip = new VipStateDto { dailyBonusClaimDate = now.AddHours(1), dailyGiftClaimDate = now.AddHours(1), levelGiftsIds = [] };
        var manager = new SaveManager { gameState = new GameState { vipState = vip } };
        Assert.False(manager.CanClaimVipDailyBonus || manager.CanClaimVipDailyGift);

        vip.levelGiftsIds.Add("vip_gift_2");
        // The gift's date is still an hour ahead: a waiting level gift is enough to open the
        // claim.
        Assert.True(manager.CanClaimVipDailyGift);
        Game.WallClock.Advance(TimeSpan.FromHours(2));
        // Two hours pass the bonus date, which was set one hour ahead. The bonus depends on its
        // date, as the added gift did not concern it.
        Assert.True(manager.CanClaimVipDailyBonus);
    }

    /// <summary>A feature whose load from the local files throws.</summary>
    private sealed class FailingLoadFeature : FeatureController<TopUIEventsStateDto>
    {
        /// <summary>
        /// The test looks for this exact message among the logged exceptions, so a different
        /// failure of the load cannot pass for this one.
        /// </summary>
        public const string Failure = "The feature file cannot be read.";

        public override string FeaturePersistentStateKey => "brokenFeatureState";

        public override void LoadPersistentData() => throw new InvalidOperationException(Failure);
    }
}
