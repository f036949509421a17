/*
 * Covers how the tasks record is packed into cloud text, unpacked and upgraded. The text is Base64
 * around gzip around a JSON object whose tasksState key holds the typed record. One group of tests
 * plays a real record through that round trip and feeds in broken texts. The other builds records
 * by hand and runs the migrator on them, with a cache that supplies the config IDs.
 */
using System.IO.Compression;
using System.Text;
using Brewnix.LifetimeStatistics;
using Brewnix.Tasks;
using Engine.Serialization;
using Task = Brewnix.Tasks.Task;

namespace Game.Tests.Events.Tasks;

/// <summary>The tasks record's cloud form (outside input when read back) and the one-time upgrade of version-0 records.</summary>
public sealed class TaskSavedStateTests : TasksTest
{
    /// <summary>
    /// Gets its record by playing: the game is loaded before the controller starts, five merges are
    /// counted, and a claim is run through the controller. The result is the live state object, not
    /// a copy.
    /// </summary>
    private TasksStateDto PlayedRecord()
    {
        LoadGame();
        var controller = StartController(DailyWithTrack());
        Count(GameActionIdentifier.MergeItems, 5);
        Game.Run(controller.ClaimTasks([Sets[0].TaskSequences![0].Tasks![0]]));
        return State.tasksState!;
    }

    [Fact]
    public void A_played_record_comes_back_from_its_cloud_form_field_for_field()
    {
        var record = PlayedRecord();
        var text = TaskSerialization.SerializeTasksStateForFirestore(record);

        // Both sides are compared as serialized text, so a field that was lost or changed on the
        // way shows up without a check of its own.
        Assert.Equal(Records.Serialize(record), Records.Serialize(TaskSerialization.DeserializeTasksStateFromFirestore(text)));
        // Unpacks the text by hand to pin the outer layout. The round trip alone would still pass
        // if writer and reader changed together, yet texts stored earlier would no longer load.
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(text)), CompressionMode.Decompress);
        var inner = new StreamReader(gzip).ReadToEnd();
        Assert.StartsWith("{\"tasksState\":{\"__type\":", inner);
        Assert.False(File.Exists(Path.Combine(Game.DataPath, TaskSerialization.TEMP_FILE_NAME)));
    }

    /// <summary>
    /// The cases break different layers: the Base64, the gzip header, the expected key, the
    /// declared type, the end of the JSON, and the size, with 9 MiB of spaces that compress to a
    /// short text.
    /// </summary>
    public static TheoryData<string> BadCloudTexts => new()
    {
        "not base64 at all!",
        Convert.ToBase64String(Encoding.UTF8.GetBytes("plain, not gzip")),
        Packed("""{"otherKey":{"__type":"Brewnix.Tasks.TasksStateDto","version":1}}"""),
        Packed("""{"tasksState":{"__type":"System.IO.FileInfo","version":1}}"""),
        Packed("""{"tasksState":"""),
        Packed(new string(' ', 9 * 1024 * 1024)),
    };

    /// <summary>
    /// Any exception type satisfies this test, so callers cannot rely on a particular one.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCloudTexts))]
    public void A_damaged_or_hostile_cloud_text_is_refused_with_an_exception(string text) =>
        Assert.ThrowsAny<Exception>(() => TaskSerialization.DeserializeTasksStateFromFirestore(text));

    private static string Packed(string inner)
    {
        using var packed = new MemoryStream();
        // The gzip stream is disposed before ToArray because it writes its final block and footer
        // on closing; without that the packed text would be cut short.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(Encoding.UTF8.GetBytes(inner));
        return Convert.ToBase64String(packed.ToArray());
    }

    /// <summary>
    /// A null ID marks a task from before IDs were saved; the action and target are what the
    /// migrator has left to match on.
    /// </summary>
    private static Task Legacy(string action, int target) => Task.Create(null, action, "", false, target, new TaskReward());

    private static TaskSetConfig Quests() => Set("Quests", sequences:
    [
        Sequence("Finite", Config("A", GameActionIdentifier.MergeItems, 10), Config("B", GameActionIdentifier.MergeItems, 20)),
        Endless("Endless", 5, Config("E", GameActionIdentifier.CompleteOrders, 10)),
    ]);

    /// <summary>
    /// Matching goes by action and amount within the sequence. Two tasks with 10 merges both fit A,
    /// so the first takes it and the second keeps null. The endless task's 25 differs from its
    /// config's 10, and its ID is built from E and the saved 25.
    /// </summary>
    [Fact]
    public void Version_zero_tasks_get_their_config_ids_once_and_a_duplicate_stays_without_one()
    {
        LoadGame();
        var cache = new TaskRelationshipCache([Quests()]);
        var first = Legacy("MergeItems", 10);
        var duplicate = Legacy("MergeItems", 10);
        var second = Legacy("MergeItems", 20);
        var endless = Legacy("CompleteOrders", 25);
        TasksStateDto? record = new()
        {
            version = 0,
            taskSets =
            [
                TaskSet.Create("Quests", [TaskSequence.Create("Finite", [first, duplicate, second], false, 0), TaskSequence.Create("Endless", [endless], true, 5)], null, false, 0),
                TaskSet.Create("Unknown", [], null, false, 0),
            ],
        };

        TaskStateMigrator.MigrateTasksState_V0_to_V1(cache, ref record);

        Assert.Equal(["A", null, "B", "E__EL__25"], new[] { first, duplicate, second, endless }.Select(t => t.TaskId));
        // The version still rises to 1 although a duplicate and an unknown set were skipped, so
        // these tasks get no second attempt.
        Assert.Equal(1, record!.version);
        Assert.Contains("TaskController.MigrateTasksState: Task with action MergeItems and amount 10 has been mapped as a duplicate of already-mapped task ID A; not assigning.", Warnings);
        Assert.Contains("TaskController.MigrateTasksState: Could not find task set config for task set ID Unknown.", Warnings);
    }

    [Fact]
    public void A_record_at_version_one_is_left_as_it_is()
    {
        var untouched = Legacy("MergeItems", 10);
        TasksStateDto? record = new() { version = 1, taskSets = [TaskSet.Create("Quests", [TaskSequence.Create("Finite", [untouched], false, 0)], null, false, 0)] };

        // The cache does hold a match for this task, so the ID stays null because of the version
        // check and not for want of a config.
        TaskStateMigrator.MigrateTasksState_V0_to_V1(new TaskRelationshipCache([Quests()]), ref record);

        Assert.Null(untouched.TaskId);
    }
}
