/*
 * Tests how SaveManager's batches put the game's records on disk: from a worker for the timed
 * background batch, from the main thread for pause, focus loss and quit. A typical test loads a
 * game through the SaveTest helpers, clears the write log of the recording file system, changes
 * some records, triggers a batch and compares the logged file names, thread ids and texts. Races
 * are made repeatable by holding a write at the file system's gate, or by holding SharedSaveLock
 * while the main thread acts. The log has to be cleared after the load, because the load writes
 * records as well.
 */
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Save.Runtime;

namespace Game.Tests.State.Save;

public sealed class SaveBatchTests : SaveTest
{
    /// <summary>
    /// The test class is constructed anew for each test case, so this is the id of the thread the
    /// test runs on. Assertions compare it with Write.ThreadId to tell main-thread writes from
    /// worker writes.
    /// </summary>
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>
    /// A record can land in its main file or in its backup file. Both names are reduced to one key,
    /// so "userState" and "userState.backup" both give "userState".
    /// </summary>
    private static string Key(string file) => file.Replace(StateReference<UserStateDto>.BACKUP_FILE_SUFFIX, "", StringComparison.Ordinal);

    private const string Journal = "scrivo.journal";

    // The records written, without the journal each batch writes first as one save group.
    private List<RecordingFileSystem.Write> RecordWrites() => Files.Writes.Where(w => w.File != Journal).ToList();

    private List<string> WrittenKeys() => RecordWrites().Select(w => Key(w.File)).ToList();

    /// <summary>
    /// Tests look for the item id in what was saved, so a cell that a test wants to find again
    /// needs an id other than the hc_coffee_1 that ChangeTheBatchRecords adds.
    /// </summary>
    private static GameboardCellDto Cell(int index, string itemId) => new() { index = index, gameboardDto = new GameboardItemDto(itemId) };

    // A batch writes only what changed since its last write: a move of the player changes every batch record.
    private void ChangeTheBatchRecords()
    {
        // The records must exist already, so this is called after a load. It changes both board
        // records whatever scene is open; which of them a batch writes depends on the scene.
        State.userState!.coins++;
        // The index follows the cell count, so repeated calls add different cells: with n cells
        // this call adds index 60 + n and the next one 61 + n.
        State.gameboard!.cells!.Add(Cell(60 + State.gameboard.cells.Count, "hc_coffee_1"));
        State.dailyDishesState!.currentDailyDishLevelIndex++;
        State.veradezOdozStateDto!.currentPoints++;
        State.tasksState!.version++;
        // The top bar record can be changed only when its controller is registered and holds a
        // state. Tests that did not call RegisterTopUIEvents pass over this step.
        if (Quorvanta.Features.Runtime.FeatureControllerBase.TryGetFeatureController<Quorvanta.TopUIEvents.Runtime.TopUIEventsController>(out var topUIEvents)
            && topUIEvents!.FeatureState is { } topUIEventsState)
            topUIEventsState._currentEventId += "+";
    }

    private void RunBackgroundBatch()
    {
        AsInAFrame(Manager.SaveGameStateInternalInBackground);
        // BackgroundSaveTask goes back to null when the batch is over, also when it had nothing to
        // write or faulted, so the log is complete once this returns.
        Game.StepUntilWithWorkers(() => Manager.BackgroundSaveTask == null);
    }

    /// <summary>Runs <paramref name="mainThreadWrite"/> on the main thread while the worker is held inside its
    /// first write; a helper thread lets the worker go once the main thread blocks (or has returned).</summary>
    private static void WhileTheWorkerWrites(RecordingFileSystem files, Action mainThreadWrite)
    {
        // Taken on the calling thread, which is also the one that runs mainThreadWrite; inside the
        // helper, CurrentThread would be the helper itself.
        var mainThread = Thread.CurrentThread;
        var releaser = new Thread(() =>
        {
            // WaitSleepJoin is set while a thread blocks on a lock, a wait or a join. If
            // mainThreadWrite returns without blocking, the Join below sets it, so the helper gets
            // its signal either way. The limit of 10 seconds stays under the 20 seconds after
            // which the held write throws a TimeoutException.
            SpinWait.SpinUntil(() => (mainThread.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(10));
            files.Release();
        });
        releaser.Start();
        mainThreadWrite();
        releaser.Join();
    }

    /// <summary>
    /// The worker is stopped inside the first of its five record writes. Either way of saving the
    /// board from the main thread then has to wait for the whole batch, not just for the write in
    /// progress.
    /// </summary>
    [Theory]
    [InlineData("save the board")]
    [InlineData("leave the scene")]
    public void A_background_batch_writes_its_copies_in_order_on_a_worker_while_a_main_thread_board_write_waits(string mainThreadAction)
    {
        RegisterTopUIEvents();
        CreateAndLoad();
        OpenScene("MainScene");
        Files.ClearWrites();
        // The load wrote userState to its main file, so the next write goes to the backup. The
        // gate compares exact file names; with the plain name the batch would run through without
        // being held.
        Files.HoldNextWriteOf("userState.backup");
        ChangeTheBatchRecords();

        Game.StepSeconds(SaveManager.BACKGROUND_SAVE_INTERVAL_SECONDS);
        Game.StepUntilWithWorkers(() => Files.IsHolding);
        // The batch has already made its copies, so this cell must be missing from the worker's
        // board write and present in the main thread's.
        State.gameboard!.cells!.Add(Cell(5, "hc_coffee_3"));
        WhileTheWorkerWrites(Files, mainThreadAction == "save the board" ? Manager.SaveGameboardState : () => OpenScene("CafeScene"));
        Game.StepUntilWithWorkers(() => Manager.BackgroundSaveTask == null);

        var writes = RecordWrites();
        // Five records from the batch, in batch order, and then the board once more from the main
        // thread, which makes index 5 the late write.
        Assert.Equal(["userState", "gameboardState", "veradezOdozState", "tasksState", "topUiEventsState", "gameboardState"], writes.Select(w => Key(w.File)));
        Assert.All(writes.Take(5), w => Assert.NotEqual(_mainThreadId, w.ThreadId));
        Assert.Equal(_mainThreadId, writes[5].ThreadId);
        Assert.DoesNotContain("hc_coffee_3", writes[1].Text);
        Assert.Contains("hc_coffee_3", writes[5].Text);
        // Reading back also checks that the main thread's board, written last, is the one a load
        // picks.
        Assert.Contains(LoadFromDisk<GameboardStateDto>("gameboardState").cells!, c => c.gameboardDto!.itemConfigId == "hc_coffee_3");
    }

    [Fact]
    public void The_tick_writes_nothing_before_the_load_and_a_tick_during_a_pending_batch_is_skipped_not_queued()
    {
        var manager = CreateManagers();
        // One second more than the interval, so a tick falls due while the save is still unloaded.
        Game.StepSeconds(SaveManager.BACKGROUND_SAVE_INTERVAL_SECONDS + 1);
        Assert.Empty(Files.Writes);
        Assert.Null(manager.BackgroundSaveTask);

        RunLoad(manager);
        Files.ClearWrites();
        Files.HoldNextWriteOf("userState.backup");
        ChangeTheBatchRecords();
        Game.StepSeconds(SaveManager.BACKGROUND_SAVE_INTERVAL_SECONDS);
        Game.StepUntilWithWorkers(() => Files.IsHolding);
        var pending = manager.BackgroundSaveTask;
        Assert.NotNull(pending);
        Game.StepSeconds(SaveManager.BACKGROUND_SAVE_INTERVAL_SECONDS);
        // The same task object after a further interval shows that the second tick did not start a
        // batch of its own.
        Assert.Same(pending, manager.BackgroundSaveTask);
        Files.Release();
        Game.StepUntilWithWorkers(() => manager.BackgroundSaveTask == null);
        // A queued tick would have produced a second userState write after the release.
        Assert.Equal(1, WrittenKeys().Count(k => k == "userState"));

        ChangeTheBatchRecords();
        Game.StepSeconds(SaveManager.BACKGROUND_SAVE_INTERVAL_SECONDS);
        // The log was not cleared, so the new batch brings the count from 1 to 2. Waiting for a
        // null task alone could end before that batch had written anything.
        Game.StepUntilWithWorkers(() => manager.BackgroundSaveTask == null && WrittenKeys().Count(k => k == "userState") == 2);
    }

    /// <summary>
    /// The expected keys stand in write order. The open scene picks the board record:
    /// gameboardState in MainScene, dailyDishesState in DailyDishesLevelScene and none in
    /// CafeScene. The last key appears only when the top bar events are registered.
    /// </summary>
    [Theory]
    [InlineData("MainScene", true, new[] { "userState", "gameboardState", "veradezOdozState", "tasksState", "topUiEventsState" })]
    [InlineData("MainScene", false, new[] { "userState", "gameboardState", "veradezOdozState", "tasksState" })]
    [InlineData("DailyDishesLevelScene", false, new[] { "userState", "dailyDishesState", "veradezOdozState", "tasksState" })]
    [InlineData("CafeScene", true, new[] { "userState", "veradezOdozState", "tasksState", "topUiEventsState" })]
    public void Both_batches_write_the_user_the_open_scene_board_the_pass_the_tasks_and_the_registered_top_bar_events(
        string scene, bool withTopUIEvents, string[] expectedKeys)
    {
        if (withTopUIEvents) RegisterTopUIEvents();
        CreateAndLoad();
        OpenScene(scene);
        Files.ClearWrites();
        ChangeTheBatchRecords();

        RunBackgroundBatch();
        Assert.Equal(expectedKeys, WrittenKeys());
        Assert.Equal(Journal, Files.WrittenFiles[0]); // one save group: a crash leaves all of the batch or none
        Assert.All(Files.Writes, w => Assert.NotEqual(_mainThreadId, w.ThreadId));

        Files.ClearWrites();
        ChangeTheBatchRecords();
        // The pause writes its batch inside this call, so the assertions follow without stepping
        // the game.
        Application.SetPaused(true);
        Assert.Equal(expectedKeys, WrittenKeys());
        Assert.Equal(Journal, Files.WrittenFiles[0]);
        // The journal was written first, yet it is gone from the folder once the records of its
        // group have landed.
        Assert.False(File.Exists(Path.Combine(Game.DataPath, Journal)));
        Assert.All(Files.Writes, w => Assert.Equal(_mainThreadId, w.ThreadId));
        Assert.Empty(Log.Exceptions);
    }

    // Between two batches only what changed is written: nothing when idle, the board alone (without a journal)
    // after a move on it, whatever the batch (background or synchronous).
    [Fact]
    public void A_batch_writes_only_the_records_that_changed_since_their_last_write()
    {
        RegisterTopUIEvents();
        CreateAndLoad();
        OpenScene("MainScene");
        ChangeTheBatchRecords();
        RunBackgroundBatch();
        // The batch above only sets the baseline: from here on, each record matches its last
        // write.
        Files.ClearWrites();

        RunBackgroundBatch();
        Assert.Empty(Files.Writes);

        State.gameboard!.cells!.Add(Cell(6, "hc_coffee_5"));
        RunBackgroundBatch();
        Assert.Equal(["gameboardState"], WrittenKeys());
        Assert.DoesNotContain(Journal, Files.WrittenFiles);
        Files.ClearWrites();

        // The background batch has already written the board, and the pause compares with that
        // same last write, so it finds nothing to do.
        Application.SetPaused(true);
        Assert.Empty(Files.Writes);
        State.veradezOdozStateDto!.currentPoints++;
        // Without the return, the second pause would count as already saved and the changed pass
        // record would not be written.
        Application.SetPaused(false);
        Application.SetPaused(true);
        Assert.Equal(["veradezOdozState"], WrittenKeys());
        SaveFileLedger.Forget(); // the next start
        Assert.Contains(LoadFromDisk<GameboardStateDto>("gameboardState").cells!, c => c.gameboardDto!.itemConfigId == "hc_coffee_5");
    }

    [Fact]
    public void Pause_focus_loss_and_quit_write_one_synchronous_batch_until_the_application_comes_back()
    {
        var manager = CreateManagers();
        Application.SetPaused(true);
        Assert.Empty(Files.Writes);
        // Coming back clears the already-saved mark, so the pause after the load is free to write.
        Application.SetPaused(false);
        RunLoad(manager);
        Files.ClearWrites();
        ChangeTheBatchRecords();

        Application.SetPaused(true);
        Application.SetFocused(false);
        // Three records and not six: the pause wrote them and the focus loss found them saved. No
        // board is among them because no board scene is open.
        Assert.Equal(["userState", "veradezOdozState", "tasksState"], WrittenKeys());
        Assert.Contains("OnApplicationPause pauseStatus:True already saved:False", Log.At(LogLevel.Debug));
        Assert.Contains("OnApplicationFocus hasFocus:False already saved:True", Log.At(LogLevel.Debug));

        Application.SetPaused(false);
        ChangeTheBatchRecords();
        Application.SetPaused(true);
        // The log still holds the 3 records of the first pause; the 3 of the second make 6.
        Assert.Equal(6, RecordWrites().Count);

        Application.RaiseQuitting();
        // Nothing changed since the second pause, so the quit leaves the count at 6.
        Assert.Equal(6, RecordWrites().Count);
        Assert.Contains("OnApplicationQuit: already saved:True", Log.At(LogLevel.Debug));
    }

    [Fact]
    public void Quitting_without_a_pause_writes_the_batch_with_the_user_save_time()
    {
        CreateAndLoad();
        Files.ClearWrites();
        // Moves the clock away from the time of the load, so an old save time left in the record
        // could not pass the comparison at the end.
        Game.WallClock.Advance(TimeSpan.FromMinutes(3));
        ChangeTheBatchRecords();

        Application.RaiseQuitting();

        Assert.Equal(["userState", "veradezOdozState", "tasksState"], WrittenKeys());
        Assert.Equal(Clock.LocalNow, LoadFromDisk<UserStateDto>("userState").saveTime);
    }

    // An operation's group holds the progress records from its start: the background batch waits for it (its
    // copies would hold half of the operation), a pause save leaves those keys to it, and the quit writes them.
    [Fact]
    public void While_an_operation_s_group_is_open_the_batch_waits_and_the_quit_writes_what_it_holds()
    {
        CreateAndLoad();
        OpenScene("MainScene");
        Files.ClearWrites();
        // The group is opened before the coins change, so the change counts as half of an
        // unfinished operation.
        var operation = SaveGroup.Begin();
        State.userState!.coins += 5;
        var batches = Manager.BackgroundBatchesStarted;

        AsInAFrame(Manager.SaveGameStateInternalInBackground); // the 15 s tick
        Game.StepFrames(5);
        Application.SetPaused(true);

        // Neither the tick nor the pause got through: no batch was started, and the pause wrote
        // nothing while the group was open.
        Assert.Equal(batches, Manager.BackgroundBatchesStarted);
        Assert.Empty(Files.Writes);
        Application.SetPaused(false);
        Application.RaiseQuitting();
        Assert.Equal(State.userState.coins, LoadFromDisk<UserStateDto>("userState").coins);
        Assert.Contains("gameboardState", WrittenKeys());
        operation.End();
        Game.Step();
        // The tick that had to wait is not lost. One step after the group ends its batch starts,
        // which raises the count by exactly one.
        Assert.Equal(batches + 1, Manager.BackgroundBatchesStarted);
        Game.StepUntilWithWorkers(() => Manager.BackgroundSaveTask == null);
    }

    // An operation whose wait never ends (nothing completes it) keeps the progress off the disk for one
    // interval at most: then what its group holds is written and the batch runs again.
    [Fact]
    public void An_operation_that_never_ends_holds_the_batch_back_for_one_interval_only()
    {
        CreateAndLoad();
        OpenScene("MainScene");
        Game.StepSeconds(1);
        var stuck = SaveGroup.Begin();
        State.userState!.coins += 7;
        var batches = Manager.BackgroundBatchesStarted;

        AsInAFrame(Manager.SaveGameStateInternalInBackground); // the 15 s tick
        Assert.Equal(batches, Manager.BackgroundBatchesStarted);
        // Runs one second past the interval with the group still open, which is the point where
        // the manager stops waiting for it.
        Game.StepSeconds(SaveManager.BACKGROUND_SAVE_INTERVAL_SECONDS + 1);
        Game.StepUntilWithWorkers(() => Manager.BackgroundSaveTask == null);

        Assert.True(Manager.BackgroundBatchesStarted > batches);
        Assert.Equal(State.userState.coins, LoadFromDisk<UserStateDto>("userState").coins);
        Assert.Contains(Log.At(LogLevel.Warning), l => l.StartsWith("SaveGroup: a group open for", StringComparison.Ordinal));
        // The group ends only after the assertions, so the coins reached the disk while it was
        // still open.
        stuck.End();
    }

    [Fact]
    public void Leaving_the_main_scene_writes_the_main_board_once_before_the_new_scene_loads()
    {
        CreateAndLoad();
        OpenScene("MainScene");
        Game.StepFrames(5);
        Files.ClearWrites();
        State.gameboard!.cells!.Add(Cell(3, "hc_coffee_2"));

        OpenScene("CafeScene");

        // One file and no journal: the board is the only record written here, so there is no group
        // to protect.
        Assert.Equal(["gameboardState.backup"], Files.WrittenFiles);
        Assert.Contains("hc_coffee_2", Files.Writes[0].Text);
        // OpenScene only requests the change. The old scene is still active here, so the write
        // logged above came before the new scene loaded.
        Assert.Equal("MainScene", SceneManager.ActiveScene.Name);
        Game.StepFrames(5);
        Assert.Equal("CafeScene", SceneManager.ActiveScene.Name);
        // The switch itself must not save the board a second time.
        Assert.Single(Files.Writes);
    }

    [Fact]
    public void In_the_garden_scene_the_event_board_is_copied_on_the_main_thread_and_only_the_copy_is_written_by_the_worker()
    {
        CreateAndLoad();
        SwitchToScene("GardenEventScene");
        var garden = new SceneObject("GardenBoard").AddComponent<GardenBoard>();
        Files.ClearWrites();
        Files.HoldNextWriteOf("userState.backup");
        ChangeTheBatchRecords();

        AsInAFrame(Manager.SaveGameStateInternalInBackground);
        Game.StepUntilWithWorkers(() => Files.IsHolding);
        // The worker is held in the userState write, which comes before the board's, so the live
        // board changes between the copy and the writing of that copy.
        garden.Board.cells!.Add(Cell(8, "fl_rose_4"));
        Files.Release();
        Game.StepUntilWithWorkers(() => Manager.BackgroundSaveTask == null);

        // The garden record has not been written before, so its first write goes to the main file,
        // whose name is the bare key.
        var workerWrite = Files.Writes.Single(w => w.File == GardenBoard.Key);
        Assert.NotEqual(_mainThreadId, workerWrite.ThreadId);
        Assert.DoesNotContain("fl_rose_4", workerWrite.Text);
        Assert.Equal(_mainThreadId, garden.CopyThreadId);
        // Zero shows that the background batch used the copy and did not call the live save.
        Assert.Equal(0, garden.LiveSaves);

        Files.ClearWrites();
        Application.SetPaused(true);
        Assert.Equal(1, garden.LiveSaves);
        // The pause saves the live board, so the late cell appears now. This second write may go
        // to the backup file, hence the comparison by key.
        Assert.Contains("fl_rose_4", Files.Writes.Single(w => Key(w.File) == GardenBoard.Key).Text);
    }

    [Fact]
    public void A_background_batch_copied_before_a_cloud_copy_was_installed_writes_nothing_after_it()
    {
        CreateAndLoad();
        OpenScene("MainScene");
        Files.ClearWrites();
        var newer = FullGameState(level: 30);

        lock (Manager.SharedSaveLock)
        {
            // The copies are made now; the worker then waits for the lock that this thread holds.
            AsInAFrame(Manager.SaveGameStateInternalInBackground);
            // A lock can be entered again by the thread that holds it, so main-thread saves go on
            // inside this block while the worker stays outside.
            Assert.True(FirestoreManager.SaveAfterLoad(newer, null).IsCompletedSuccessfully);
        }
        Game.StepUntilWithWorkers(() => Manager.BackgroundSaveTask == null);

        // The worker gets the lock only after the game state was replaced, and drops its copies
        // instead of writing them over the cloud copy.
        Assert.All(Files.Writes, w => Assert.Equal(_mainThreadId, w.ThreadId));
        Assert.Equal(30, LoadFromDisk<UserStateDto>("userState").level);
        Assert.Same(newer, Manager.gameState);
        Assert.Contains("SaveGameStateInternalAsync skipped: the game state was replaced after its copies were made.", Log.At(LogLevel.Debug));

        // A skipped batch must not stop later ones: the next batch saves the installed state,
        // still at level 30.
        Files.ClearWrites();
        ChangeTheBatchRecords();
        RunBackgroundBatch();
        Assert.Contains("userState", WrittenKeys());
        Assert.Equal(30, LoadFromDisk<UserStateDto>("userState").level);
    }

    // The end of a test fences the workers of its run: a batch still waiting for the save lock then writes nothing,
    // so it can never write into the data folder of the next run (or, once the statics are reset, the player's own).
    [Fact]
    public void A_background_batch_whose_run_has_ended_writes_nothing()
    {
        CreateAndLoad();
        OpenScene("MainScene");
        Files.ClearWrites();

        lock (Manager.SharedSaveLock)
        {
            AsInAFrame(Manager.SaveGameStateInternalInBackground);
            // The run ends while the worker is still kept out by the lock, so the worker meets the
            // new generation when it gets in.
            StaticState.AdvanceGeneration();
        }
        // Waits for the worker to finish before the log is checked; otherwise an empty log could
        // just mean that the worker had not got that far.
        Assert.Empty(Engine.Async.WorkerTasks.WaitForRunning(TimeSpan.FromSeconds(10)));

        Assert.Empty(Files.Writes);
    }

    // The worker's copies were made before a main-thread save of the same keys (here a focus loss in the same
    // frame): the worker skips every key saved since, so the older copies never become the newest files.
    [Fact]
    public void A_background_batch_racing_a_focus_loss_save_leaves_the_newer_save_newest()
    {
        CreateAndLoad();
        OpenScene("MainScene");
        Game.StepFrames(2);
        Files.ClearWrites();

        lock (Manager.SharedSaveLock)
        {
            // The order matters: the copies are made first, then the records change, then the
            // focus loss saves them. The worker cannot enter before all three are done.
            AsInAFrame(Manager.SaveGameStateInternalInBackground);
            ChangeTheBatchRecords();
            State.userState!.coins = 777;
            State.gameboard!.cells!.Add(Cell(4, "hc_coffee_4"));
            Application.SetFocused(false);
        }
        Game.StepUntilWithWorkers(() => Manager.BackgroundSaveTask == null);

        Assert.Equal(["userState", "gameboardState", "veradezOdozState", "tasksState"], WrittenKeys());
        Assert.All(Files.Writes, w => Assert.Equal(_mainThreadId, w.ThreadId));
        // One skip message for each of the four records the batch had copied.
        Assert.Equal(4, Log.At(LogLevel.Debug).Count(l => l.EndsWith("it was saved after this copy was made.", StringComparison.Ordinal)));
        SaveFileLedger.Forget(); // the next start
        Assert.Equal(777, LoadFromDisk<UserStateDto>("userState").coins);
        Assert.Contains(LoadFromDisk<GameboardStateDto>("gameboardState").cells!, c => c.gameboardDto!.itemConfigId == "hc_coffee_4");
    }

    // A reward still flying when the game quits is credited then; the quit save writes it even though a focus
    // loss saved just before (Ctrl+C in the terminal that started the game takes the focus first).
    [Theory]
    [InlineData(true, 105)]
    [InlineData(false, 100)]
    public void The_quit_after_a_focus_loss_save_writes_the_credits_settled_at_the_quit(bool creditInFlight, int savedCoins)
    {
        CreateAndLoad();
        State.userState!.coins = 100;
        Application.SetFocused(false);
        // The handler runs at the quit, after the focus loss has written 100 coins. With the
        // credit the file must hold 100 + 5 = 105; without it, 100 stays.
        if (creditInFlight) SaveManager.PreparingFinalSave += () => State.userState!.coins += 5;

        Application.RaiseQuitting();

        Assert.Equal(savedCoins, LoadFromDisk<UserStateDto>("userState").coins);
    }

    [Fact]
    public void A_batch_whose_record_is_missing_logs_the_fault_and_ends_normally()
    {
        CreateAndLoad();
        State.tasksState = null;
        Files.ClearWrites();

        // That this returns at all is part of the test: ticks are skipped while BackgroundSaveTask
        // is set, so a task left behind by a fault would stop the background saves.
        RunBackgroundBatch();

        Assert.Empty(Files.Writes);
        Assert.Contains("SaveGameStateInternalAsync faulted.", Log.At(LogLevel.Debug));
        Assert.Contains(Log.Exceptions, e => e.Message == "There is no tasksState record to copy.");

        State.tasksState = Brewnix.Tasks.TasksStateDto.Default;
        ChangeTheBatchRecords();
        // With the record back in place, the next batch writes as usual.
        RunBackgroundBatch();
        Assert.Contains("tasksState", WrittenKeys());
    }

    /// <summary>
    /// Builds a cloud copy with its records filled in, because a batch faults on a record that is
    /// null. The level is the mark by which a test recognises this state on disk.
    /// </summary>
    private static GameState FullGameState(int level)
    {
        var state = new GameState
        {
            userState = UserStateDto.Default,
            vipState = VipStateDto.Default,
            gameboard = GameboardStateDto.Default,
            ordersState = OrdersStateDto.Default,
            unlockedState = UnlockedStateDto.Default,
            giftsState = GiftsStateDto.Default,
            storageState = StorageStateDto.Default,
            bubblesState = BubblesStateDto.Default,
            personalOffersState = PersonalOffersStateDto.Default,
            shopState = ShopStateDto.Default,
            cafeState = CafeStateDto.Default,
            tasksState = Brewnix.Tasks.TasksStateDto.Default,
            dailyDishesState = Brewnix.DailyDishes.DailyDishesStateDto.Default,
            veradezOdozStateDto = Brewnix.VeradezOdoz.VeradezOdozStateDto.Default,
            weeklyEventsState = Brewnix.WeeklyEvents.WeeklyEventsStateDto.Default,
            generatorsUpState = GeneratorsUpStateDto.Default,
            appInfo = new ApplicationInfoConfig(),
        };
        state.userState.level = level;
        return state;
    }

    /// <summary>A board controller that keeps its own record, as the garden event's board does.</summary>
    private sealed class GardenBoard : LevelDescriptionControllerScript
    {
        public const string Key = "gardenBoardState";

        public GameboardStateDto Board { get; } = new() { cells = [] };

        public int CopyThreadId { get; private set; }

        /// <summary>
        /// Counts calls of the live save only; the action made from a copy does not raise it.
        /// </summary>
        public int LiveSaves { get; private set; }

        public override void SaveCurrentGameboardState()
        {
            LiveSaves++;
            // The delegate hands over the live board, so the write takes whatever the board holds
            // at that moment.
            new StateReference<GameboardStateDto>(Key, () => Board).Save();
        }

        public override Action? MakeGameboardStateCopySave()
        {
            // Noted here and not in the returned action, because that action runs later on the
            // worker.
            CopyThreadId = Environment.CurrentManagedThreadId;
            // The copy has to be made before returning. If the action read Board itself, the
            // worker would write cells added after the batch began, and could read the list while
            // the main thread changes it.
            var copy = Board.DeepCopy();
            return () => new StateReference<GameboardStateDto>(Key, () => copy).Save();
        }
    }
}
