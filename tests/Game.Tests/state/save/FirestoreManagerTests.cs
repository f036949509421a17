/*
 * Runs FirestoreManager's LoadState and SaveState against an embedded cloud store kept in a folder
 * under the test's data path. The constructor seeds the app versions, creates the cloud app and
 * starts the sign-in component. A typical test then loads a local game, signs in, writes a cloud
 * copy and calls Reconcile. It checks the names gathered in _callbacks, the game in memory, the
 * local files and the cloud document. Waiting is done by stepping the game, not by blocking, and
 * the store's Faults make calls fail or hang.
 */
using Brewnix.State;
using Brewnix.Tasks;
using Engine.Core;
using Engine.Serialization;
using Platform.Cloud;
using Platform.Cloud.Auth;
using Platform.Cloud.Store;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using Task = System.Threading.Tasks.Task;

namespace Game.Tests.State.Save;

/// <summary>The reconciliation against the embedded cloud, with a cloud folder of the test's own.</summary>
public sealed class FirestoreManagerTests : SaveTest
{
    /// <summary>
    /// The number of fields an upload writes when no feature is registered; each registered feature
    /// whose upload succeeds adds one, so the top UI events make it 18. A new saved key in the
    /// cloud copy needs this raised.
    /// </summary>
    private const int KeysOfTheGame = 17;

    private readonly CloudApp _app;
    /// <summary>
    /// Names in the order the callbacks ran. Tests compare the whole list, so an extra call or a
    /// different order fails them too.
    /// </summary>
    private readonly List<string> _callbacks = [];
    private readonly FirestoreDataLoadCallbacks _recordingCallbacks;

    public FirestoreManagerTests()
    {
        // The seed file has to exist before the app is created with this folder. Its two versions
        // are the ones later tests expect in State.appInfo.
        var seed = Path.Combine(Game.DataPath, "seed");
        Directory.CreateDirectory(seed);
        File.WriteAllText(Path.Combine(seed, "applicationInfoState.json"),
            """{"path": "applicationInfoState/applicationInfoState", "fields": {"androidVersion": "1.4.0", "iosVersion": "1.4.1"}}""");
        // WriteCloudCopyElsewhere publishes to this same path, which is how its writes reach the
        // store under test.
        CloudFolder.Path = Path.Combine(Game.DataPath, "cloud");
        _app = CloudApp.Create(new CloudAppOptions
        {
            CloudFolderPath = CloudFolder.Path,
            DataFolderPath = Path.Combine(Game.DataPath, "device"),
            SeedFolderPath = seed,
        });
        // Neither the dependency check nor the auth manager is handed _app, so the default
        // instance has to be in place before them.
        CloudApp.DefaultInstance = _app;
        Await(FirebaseResolver.CheckAndFixFirebaseDependencies());
        Assert.True(FirebaseResolver.IsFirebaseAvailable);
        new SceneObject("FirebaseAuthManager").AddComponent<FirebaseAuthManager>();
        Game.Step();
        _recordingCallbacks = new FirestoreDataLoadCallbacks
        {
            OnLoadFailed = Record("failed"),
            OnLoadDataNotFound = Record("dataNotFound"),
            OnLoadNotNeeded = Record("notNeeded"),
            OnLoadComplete = Record("complete"),
        };
    }

    /// <summary>
    /// Returns a callback; the name is added when the manager runs it, not when the set of
    /// callbacks is built.
    /// </summary>
    private Func<Task> Record(string name) => () =>
    {
        _callbacks.Add(name);
        return Task.CompletedTask;
    };

    private void Await(Task task)
    {
        // Steps the game while waiting, so work that continues on the game loop can finish; a
        // blocking wait on this thread would stop that loop.
        Game.StepUntilWithWorkers(() => task.IsCompleted);
        // Rethrows the task's own exception, where Wait would wrap it in an AggregateException.
        task.GetAwaiter().GetResult();
    }

    private T Await<T>(Task<T> task)
    {
        Game.StepUntilWithWorkers(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Signs in with an account and not anonymously, since an anonymous player's cloud copy is
    /// neither read nor written. The returned id is part of the path of the player's document.
    /// </summary>
    private string SignInWithAccount(string account = "ann") =>
        Await(_app.Auth.SignInWithCredentialAsync(_app.CredentialIssuer.Issue(AuthProvider.Google, account))).User.UserId;

    /// <summary>
    /// A player's whole cloud copy is one document with one field per saved key.
    /// </summary>
    private DocumentReference CloudCopyOf(string uid) => _app.Store.Document("userData/" + uid + "/data/all");

    /// <summary>
    /// Goes through this device's store and so through its faults: call it before setting a failing
    /// or hanging call, or this write takes the fault meant for the manager.
    /// </summary>
    private void WriteCloudCopy(string uid, Dictionary<string, string> fields) => Await(CloudCopyOf(uid).SetAsync(fields));

    /// <summary>Another device's write of the cloud copy, past this device's store and its faults.</summary>
    private void WriteCloudCopyElsewhere(string uid, Dictionary<string, object?> fields) =>
        Await(TestSupport.CloudContent.PublishAsync(CloudFolder.Path, "userData/" + uid + "/data/all", fields));

    /// <summary>
    /// Gives null when there is no document. It reads through the store under test, so reads that
    /// hang must be released first.
    /// </summary>
    private Dictionary<string, object?>? ReadCloudCopy(string uid)
    {
        var snapshot = Await(CloudCopyOf(uid).GetSnapshotAsync());
        return snapshot.Exists ? snapshot.ToDictionary() : null;
    }

    /// <summary>
    /// Holds five fields only, which lets tests see defaults filled in for the rest and tell an
    /// untouched copy from a full upload. Energy 42, tutorial index 33, "hc_coffee_6" and
    /// "ev_cloud" are marks that show a value came from the cloud.
    /// </summary>
    private static Dictionary<string, string> CloudCopy(int level, int exp) => new()
    {
        ["userState"] = CloudCopyJson.Serialize(new UserStateDto { level = level, exp = exp, energy = 42, lastLogin = Clock.LocalNow, consecutiveLoginDays = 6 }),
        ["gameboardState"] = CloudCopyJson.Serialize(new GameboardStateDto { cells = [new GameboardCellDto { index = 4, gameboardDto = new GameboardItemDto("hc_coffee_6") }] }),
        ["tutorialState"] = CloudCopyJson.Serialize(new TutorialStateDto { version = 2, tutorialIndex = 33 }),
        ["tasksState"] = TaskSerialization.SerializeTasksStateForFirestore(new TasksStateDto { version = 1, taskSets = [] }),
        ["topUiEventsState"] = CloudCopyJson.Serialize(new TopUIEventsStateDto { version = 1, _currentEventId = "ev_cloud", _eventsByDatedEventId = new() }),
    };

    /// <summary>
    /// Sets the progress after loading, because loading is what creates State. Tests call this
    /// before signing in, so that the load at start-up does not already reconcile with the cloud
    /// copy.
    /// </summary>
    private void LoadLocally(int level, int exp)
    {
        CreateAndLoad();
        State.userState!.level = level;
        State.userState.exp = exp;
    }

    /// <summary>
    /// Returns when LoadState ends, which includes the upload if one was started, or its time-out
    /// when writes hang.
    /// </summary>
    private void Reconcile() => Await(FirestoreManager.Instance!.LoadState(_recordingCallbacks));

    /// <summary>
    /// Level decides first and experience only breaks a tie: (7, 10) beats (6, 500), and (7, 11)
    /// beats (7, 10). An equal copy and (6, 900) against (7, 0) are not ahead.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 6, 500, true)]
    [InlineData(7, 11, 7, 10, true)]
    [InlineData(7, 10, 7, 10, false)]
    [InlineData(6, 900, 7, 0, false)]
    public void The_cloud_copy_is_taken_only_when_it_is_ahead_otherwise_the_local_game_is_uploaded(
        int cloudLevel, int cloudExp, int localLevel, int localExp, bool taken)
    {
        RegisterTopUIEvents();
        LoadLocally(localLevel, localExp);
        var uid = SignInWithAccount();
        var cloudCopy = CloudCopy(cloudLevel, cloudExp);
        WriteCloudCopy(uid, cloudCopy);

        Reconcile();

        var document = ReadCloudCopy(uid)!;
        if (taken)
        {
            Assert.Equal(["complete"], _callbacks);
            Assert.Equal((cloudLevel, cloudExp), (State.userState!.level, State.userState.exp));
            Assert.Equal(cloudLevel, LoadFromDisk<UserStateDto>("userState").level);
            // Taking a copy does not write it back: the document still has its five fields.
            Assert.Equal(cloudCopy.Keys.Order(), document.Keys.Order());
            Assert.Equal(cloudCopy["userState"], document["userState"]);
        }
        else
        {
            // Both callbacks run when the copy is not ahead: "notNeeded" for the load, then
            // "dataNotFound", the same one that runs when there is no copy at all.
            Assert.Equal(["notNeeded", "dataNotFound"], _callbacks);
            Assert.Equal((localLevel, localExp), (State.userState!.level, State.userState.exp));
            Assert.Equal(localLevel, CloudCopyJson.Read<UserStateDto>((string)document["userState"]!).level);
            // The upload put all 18 fields in place of the copy's five.
            Assert.Equal(KeysOfTheGame + 1, document.Count);
        }
    }

    [Fact]
    public void A_taken_copy_replaces_every_record_with_defaults_for_missing_fields_and_is_written_locally()
    {
        var topUIEvents = RegisterTopUIEvents();
        LoadLocally(6, 500);
        // The cloud copy has no vipState, so the tier must be back at 0 afterwards; a 3 would mean
        // that local and cloud records were mixed.
        State.vipState!.vipTier = 3;
        var localGameState = State;
        var uid = SignInWithAccount();
        WriteCloudCopy(uid, CloudCopy(7, 10));
        // Forgets the files written while loading, so the count at the end covers the
        // reconciliation alone.
        Files.ClearWrites();

        Reconcile();

        // The game state is a new object after a copy is taken, so a reference kept from before
        // points to the old game.
        Assert.NotSame(localGameState, State);
        Assert.Equal(0, State.vipState!.vipTier);
        Assert.Equal("hc_coffee_6", State.gameboard!.cells!.Single().gameboardDto!.itemConfigId);
        Assert.Equal(33, Manager.tutorialState!.tutorialIndex);
        Assert.Equal("ev_cloud", topUIEvents.FeatureState!._currentEventId);
        Assert.Equal(StorageStateDto.Default.openCellsCount, State.storageState!.openCellsCount);
        Assert.Equal(("1.4.0", "1.4.1"), (State.appInfo!.androidVersion, State.appInfo.iosVersion));
        Assert.Equal(33, LoadFromDisk<TutorialStateDto>("tutorialState").tutorialIndex);
        Assert.Equal("ev_cloud", LoadFromDisk<TopUIEventsStateDto>("topUiEventsState")._currentEventId);
        // All 18 records are written to disk, including those the copy lacked and that got
        // defaults.
        Assert.Equal(KeysOfTheGame + 1, Files.WrittenFiles.Count);
    }

    [Fact]
    public void Older_copies_of_the_daily_dishes_and_generators_up_under_their_field_names_are_taken_and_uploads_use_the_short_keys()
    {
        LoadLocally(6, 500);
        var uid = SignInWithAccount();
        var cloudCopy = CloudCopy(7, 10);
        // As copies were written before these records had short keys: under their field names.
        var order = new Brewnix.Configs.OrderItemConfigWithAvatarIndex { configId = "dd_order", orderItemIds = ["hc_coffee_3"], orderItemsQuantity = [1], orderAvatarIndex = 4 };
        // Records.Serialize writes the local field names, whereas CloudCopyJson would write the
        // short keys and miss the point of the test.
        cloudCopy["dailyDishesState"] = Records.Serialize(new Brewnix.DailyDishes.DailyDishesStateDto
            { currentDailyDishLevelIndex = 3, claimedDailyDishLevelIndexes = [0, 1, 2], currentDailyDishOrderItem = order, hasShownInfo = true });
        cloudCopy["generatorsUpState"] = Records.Serialize(new GeneratorsUpStateDto { generatorsUpItems = [new GeneratorsUpItemDto { configId = "gc_gr_xp", xp = 12 }] });
        WriteCloudCopy(uid, cloudCopy);

        Reconcile();

        var dishes = State.dailyDishesState!;
        Assert.Equal((3, true, 4, "dd_order"), (dishes.currentDailyDishLevelIndex, dishes.hasShownInfo, dishes.currentDailyDishOrderItem!.orderAvatarIndex, dishes.currentDailyDishOrderItem.configId));
        // Sorted before comparing, so the test does not depend on the order in which the claimed
        // indexes are held.
        Assert.Equal([0, 1, 2], dishes.claimedDailyDishLevelIndexes.Order());
        Assert.Equal(("gc_gr_xp", 12), (State.generatorsUpState!.generatorsUpItems![0].configId, State.generatorsUpState.generatorsUpItems[0].xp));

        // Uploads the records just read from the old form, to show that the next save moves them
        // to the short keys.
        Await(FirestoreManager.Instance!.SaveState());

        var document = ReadCloudCopy(uid)!;
        var uploaded = System.Text.Json.Nodes.JsonNode.Parse((string)document["dailyDishesState"]!)!.AsObject();
        // "cl" is the level index 3 set above, and "dai" inside "ci" is the order's avatar index
        // 4.
        Assert.Equal((3, 4), ((int)uploaded["cl"]!, (int)uploaded["ci"]!["dai"]!));
        Assert.False(uploaded.ContainsKey("currentDailyDishLevelIndex"));
        Assert.Equal(12, (int)System.Text.Json.Nodes.JsonNode.Parse((string)document["generatorsUpState"]!)!["gui"]![0]!["xp"]!);
    }

    [Fact]
    public void A_player_without_a_cloud_copy_has_the_local_game_uploaded_as_one_document()
    {
        LoadLocally(4, 20);
        var uid = SignInWithAccount();
        // Moves the clock past the time of loading, so a save time in the range checked below can
        // only have been set by the upload. The range has an upper end because the clock may run
        // on while the game is stepped.
        Game.WallClock.Advance(TimeSpan.FromMinutes(5));
        var beforeUpload = Clock.LocalNow;

        Reconcile();

        Assert.Equal(["dataNotFound"], _callbacks);
        var document = ReadCloudCopy(uid)!;
        Assert.Equal(KeysOfTheGame, document.Count);
        var uploadedUser = CloudCopyJson.Read<UserStateDto>((string)document["userState"]!);
        Assert.Equal(4, uploadedUser.level);
        Assert.InRange(uploadedUser.saveTime, beforeUpload, Clock.LocalNow);
        // The tasks field is packed and needs its own reader; the other records are read with
        // CloudCopyJson.
        Assert.Equal(Records.Serialize(State.tasksState), Records.Serialize(TaskSerialization.DeserializeTasksStateFromFirestore((string)document["tasksState"]!)));
        Assert.Equal(Records.Serialize(Manager.tutorialState), Records.Serialize(CloudCopyJson.Read<TutorialStateDto>((string)document["tutorialState"]!)));
    }

    [Fact]
    public void An_anonymous_player_is_neither_read_nor_written_but_the_app_versions_are_read()
    {
        LoadLocally(6, 0);
        var uid = Await(_app.Auth.SignInAnonymouslyAsync()).User.UserId;
        // Taken after signing in, so the difference counts the reconciliation's calls only: the
        // one read of the app versions.
        var callsBefore = _app.Store.Faults.Calls;

        Reconcile();

        Assert.Equal(1, _app.Store.Faults.Calls - callsBefore);
        Assert.Empty(_callbacks);
        Assert.Equal(("1.4.0", "1.4.1"), (State.appInfo!.androidVersion, State.appInfo.iosVersion));
        Assert.Null(ReadCloudCopy(uid));
    }

    [Theory]
    [InlineData(StoreErrorCode.Unavailable)]
    [InlineData(StoreErrorCode.Internal)]
    public void A_failed_fetch_of_the_cloud_copy_runs_the_failure_path_and_uploads_nothing(StoreErrorCode error)
    {
        // Local level 8 is ahead of the cloud's 3, so a readable copy would have led to an upload.
        // The unchanged document therefore shows that the failure stopped it.
        LoadLocally(8, 0);
        var uid = SignInWithAccount();
        var cloudCopy = CloudCopy(3, 0);
        WriteCloudCopy(uid, cloudCopy);
        _app.Store.Faults.FailCall(2, error); // the first call reads the app versions

        Reconcile();

        Assert.Equal(["failed"], _callbacks);
        Assert.Contains("FirestoreManager.LoadState: Error loading user state.", Log.Errors);
        Assert.Equal(cloudCopy.Keys.Order(), ReadCloudCopy(uid)!.Keys.Order());
        Assert.Equal(cloudCopy["userState"], ReadCloudCopy(uid)!["userState"]);
        Assert.False(FirestoreManager.Instance!.IsUpdateInProcess);
    }

    /// <summary>
    /// Each text fails in its own way: JSON cut short, a list where a record belongs, a string one
    /// character over the limit, text that is not packed, a huge string under a short key, and a
    /// number where text belongs.
    /// </summary>
    public static TheoryData<string, string> UnreadableFields => new()
    {
        { "userState", "{\"level\": " },
        { "gameboardState", "[1, 2]" },
        { "vipState", "{\"levelGiftsIds\": [\"" + new string('g', SavedTextLimits.MaxStringValueLength + 1) + "\"]}" },
        { "tasksState", "%% not packed %%" },
        // The pass record's short keys go through the same reader and its limits.
        { "veradezOdozState", "{\"ci\": \"" + new string('p', 1_000_000) + "\", \"cl\": 3}" },
        { "topUiEventsState", "{\"_currentEventId\": 5}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFields))]
    public void A_cloud_copy_with_an_unreadable_field_is_neither_taken_nor_overwritten(string key, string text) =>
        AssertDamagedCopyIsNeitherTakenNorOverwritten(copy => copy[key] = text);

    /// <summary>
    /// Writes a cloud copy that is ahead of the local game, damaged by <paramref name="damage"/>, reconciles, and
    /// checks that the reconciliation failed with neither the local game nor the cloud copy changed.
    /// </summary>
    private void AssertDamagedCopyIsNeitherTakenNorOverwritten(Action<Dictionary<string, object?>> damage)
    {
        var topUIEvents = RegisterTopUIEvents();
        LoadLocally(6, 500);
        // Keeps the objects themselves: the Same checks below fail even if a record was replaced
        // by an equal one.
        var (localGameState, localBoard, localTutorial, localTopUIEvents) = (State, State.gameboard, Manager.tutorialState, topUIEvents.FeatureState);
        var uid = SignInWithAccount();
        // At (7, 10) against (6, 500) the copy is ahead and would be taken, so only the damage can
        // explain the refusal. The values become objects so that the damage can also be a null or
        // a number.
        var cloudCopy = CloudCopy(7, 10).ToDictionary(p => p.Key, p => (object?)p.Value);
        damage(cloudCopy);
        WriteCloudCopyElsewhere(uid, cloudCopy);
        Files.ClearWrites();

        Reconcile();

        Assert.Equal(["failed"], _callbacks);
        Assert.Same(localGameState, State);
        Assert.Same(localBoard, State.gameboard);
        Assert.Same(localTutorial, Manager.tutorialState);
        Assert.Same(localTopUIEvents, topUIEvents.FeatureState);
        // Nothing was written to disk either, not even the records whose fields were readable.
        Assert.Empty(Files.Writes);
        Assert.Equal(cloudCopy, ReadCloudCopy(uid));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_feature_whose_cloud_save_fails_is_logged_keeps_its_cloud_field_and_the_other_keys_are_still_committed(bool hadCloudCopy)
    {
        new SceneObject("Broken").AddComponent<FailingUploadFeature>().InitializeDataToDefaultInMemory();
        LoadLocally(5, 0);
        var uid = SignInWithAccount();
        // Level 2 is behind the local 5, so the upload path runs in both cases.
        if (hadCloudCopy) WriteCloudCopy(uid, new Dictionary<string, string>(CloudCopy(2, 0)) { ["brokenUploadState"] = "kept" });

        Reconcile();

        Assert.Equal(hadCloudCopy ? ["notNeeded", "dataNotFound"] : ["dataNotFound"], _callbacks);
        Assert.Contains("Failed to save substate to Firestore due to error: " + FailingUploadFeature.Failure, Log.Errors);
        var document = ReadCloudCopy(uid)!;
        Assert.Equal(5, CloudCopyJson.Read<UserStateDto>((string)document["userState"]!).level);
        // The failed feature adds no field of its own. With an earlier copy its old field is
        // carried over, which makes 18; the copy's topUiEventsState is not, as that feature is not
        // registered here.
        Assert.Equal(hadCloudCopy ? KeysOfTheGame + 1 : KeysOfTheGame, document.Count);
        if (hadCloudCopy) Assert.Equal("kept", document["brokenUploadState"]);
    }

    public enum FieldDamage
    {
        Null,
        Missing,
        Number,
    }

    /// <summary>
    /// Missing is tried for the user record alone, as it holds the level and experience the
    /// comparison needs. Other missing fields get defaults when a copy is taken.
    /// </summary>
    [Theory]
    [InlineData("userState", FieldDamage.Null)]
    [InlineData("userState", FieldDamage.Missing)]
    [InlineData("userState", FieldDamage.Number)]
    [InlineData("gameboardState", FieldDamage.Null)]
    [InlineData("tutorialState", FieldDamage.Number)]
    [InlineData("topUiEventsState", FieldDamage.Null)]
    public void A_cloud_copy_with_a_null_missing_user_record_or_a_field_that_is_no_text_is_neither_taken_nor_overwritten(string key, FieldDamage damage) =>
        AssertDamagedCopyIsNeitherTakenNorOverwritten(copy =>
        {
            if (damage == FieldDamage.Missing) copy.Remove(key);
            else copy[key] = damage == FieldDamage.Null ? null : 7L;
        });

    [Fact]
    public void An_upload_that_times_out_and_lands_after_another_devices_newer_copy_leaves_that_copy()
    {
        LoadLocally(8, 0);
        var uid = SignInWithAccount();
        WriteCloudCopy(uid, CloudCopy(3, 0));
        // Set after the copy is written, since that write goes through the same store and would
        // hang too.
        _app.Store.Faults.HangWrites();

        Reconcile(); // not ahead: the upload starts, and its commit gives up after 10 s

        Assert.Equal(["notNeeded", "dataNotFound"], _callbacks);
        Assert.Contains("Timed out after 10000ms waiting for Firestore to save all state.", Log.At(LogLevel.Warning));
        var newer = CloudCopy(9, 0).ToDictionary(p => p.Key, p => (object?)p.Value);
        // Lands while this device's own commit still hangs, because it goes past the store's
        // faults.
        WriteCloudCopyElsewhere(uid, newer);

        _app.Store.Faults.ReleaseWrites();
        const string Refused = "The cloud copy was not saved: the cloud copy is ahead (level 9, exp 0) of the uploaded game (level 8, exp 0).";
        // LoadState has already returned, so there is no task to wait for and the log message
        // marks the end of the late commit. Level 9 is compared with the uploaded 8 when the
        // commit lands, not when it was started.
        Game.StepUntilWithWorkers(() => Log.At(LogLevel.Warning).Contains(Refused));

        Assert.Equal(newer, ReadCloudCopy(uid));
    }

    [Fact]
    public void A_late_upload_still_lands_when_the_cloud_copy_is_not_ahead_of_it()
    {
        LoadLocally(8, 0);
        var uid = SignInWithAccount();
        _app.Store.Faults.HangWrites();
        Reconcile();
        // The same level and experience as the local game: a tie is not ahead, so the late commit
        // may replace this copy.
        WriteCloudCopyElsewhere(uid, CloudCopy(8, 0).ToDictionary(p => p.Key, p => (object?)p.Value));

        _app.Store.Faults.ReleaseWrites();
        Game.StepUntilWithWorkers(() => Log.At(LogLevel.Debug).Contains("Saved all state to Firestore."));

        // 17 fields and not the copy's five show that the late upload won.
        Assert.Equal(KeysOfTheGame, ReadCloudCopy(uid)!.Count);
    }

    [Fact]
    public void A_cloud_read_held_by_a_locked_database_gives_up_after_its_time_out_and_nothing_is_uploaded()
    {
        LoadLocally(8, 0);
        var uid = SignInWithAccount();
        var cloudCopy = CloudCopy(3, 0);
        WriteCloudCopy(uid, cloudCopy);
        _app.Store.Faults.HangReads();
        // The time-out is static, so the test sets the value that the stepping below is worked out
        // from.
        DocumentStore.ReadTimeout = DocumentStore.DefaultReadTimeout;

        var reconcile = FirestoreManager.Instance!.LoadState(_recordingCallbacks);
        // LoadState reads twice, first the app versions and then the cloud copy, and each read may
        // use up its full time-out; the extra second lets the failure path finish.
        Game.StepSeconds(DocumentStore.ReadTimeout.TotalSeconds * 2 + 1);

        Assert.True(reconcile.IsCompletedSuccessfully);
        Assert.Equal(["failed"], _callbacks);
        Assert.False(FirestoreManager.Instance.IsUpdateInProcess);
        // ReadCloudCopy uses the same store and would hang as well without this.
        _app.Store.Faults.ReleaseReads();
        Assert.Equal(cloudCopy["userState"], ReadCloudCopy(uid)!["userState"]);
    }

    [Fact]
    public void At_start_up_a_signed_in_player_with_a_copy_ahead_loads_the_cloud_game()
    {
        // Signs in before loading, the reverse of the other tests, so that start-up itself finds
        // the player and takes the copy without a call to Reconcile.
        var uid = SignInWithAccount();
        WriteCloudCopy(uid, CloudCopy(9, 0));

        CreateAndLoad();

        Assert.Equal((9, 42), (State.userState!.level, State.userState.energy));
        Assert.Equal(33, Manager.tutorialState!.tutorialIndex);
        Assert.Equal(9, LoadFromDisk<UserStateDto>("userState").level);
        // The cloud copy sets no app version, so this value was put on the record after the copy
        // was taken.
        Assert.Equal(Application.Version, LoadFromDisk<UserStateDto>("userState").lastAppVersion);
        Assert.Empty(Log.Exceptions);
    }

    /// <summary>A feature whose part of the cloud upload throws.</summary>
    private sealed class FailingUploadFeature : FeatureController<TopUIEventsStateDto>
    {
        /// <summary>
        /// Part of the log message the test looks for, so the error must be logged with this text.
        /// </summary>
        public const string Failure = "The feature cannot be uploaded.";

        public override string FeaturePersistentStateKey => "brokenUploadState";

        /// <summary>
        /// Throws from the call itself and does not return a failed task, so the manager has to
        /// guard the call as well as the wait.
        /// </summary>
        public override Task SavePersistentDataToExternalLocation(IExternalUserStateIO writer) => throw new InvalidOperationException(Failure);
    }
}
