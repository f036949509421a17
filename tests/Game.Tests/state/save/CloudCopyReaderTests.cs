using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Brewnix.State;
using Brewnix.Tasks;

namespace Game.Tests.State.Save;

public sealed class SavedRecordJsonTests
{
    [Fact]
    public void A_text_is_read_into_the_record_type_asked_for_whatever_type_it_names()
    {
        var user = SavedRecordJson.Read<UserStateDto>("""{"__type": "System.IO.FileInfo", "$type": "System.IO.FileInfo", "level": 3}""");

        Assert.IsType<UserStateDto>(user);
        Assert.Equal(3, user.level);
    }

    [Fact]
    public void Texts_and_strings_beyond_the_limits_and_null_records_are_refused()
    {
        var longString = new string('x', SavedTextLimits.MaxStringValueLength + 1);
        Assert.Throws<JsonException>(() => SavedRecordJson.Read<UserStateDto>("{\"lastAppVersion\": \"" + longString + "\"}"));
        Assert.Throws<JsonException>(() => SavedRecordJson.Read<TutorialStateDto>("{\"tutorialSpawnIndexes\": {\"" + longString + "\": 1}}"));
        Assert.Throws<InvalidDataException>(() => SavedRecordJson.Read<UserStateDto>(new string(' ', SavedTextLimits.MaxRecordTextLength + 1)));
        Assert.Throws<InvalidDataException>(() => SavedRecordJson.Read<UserStateDto>("null"));

        var atTheLimit = new string('x', SavedTextLimits.MaxStringValueLength);
        Assert.Equal(atTheLimit, SavedRecordJson.Read<UserStateDto>("{\"lastAppVersion\": \"" + atTheLimit + "\"}").lastAppVersion);
    }

    [Fact]
    public void The_packed_tasks_text_round_trips_and_a_small_text_that_unpacks_beyond_the_limit_is_refused()
    {
        var tasks = new TasksStateDto { version = 1, taskSets = [new TaskSet()] };
        var packed = TaskSerialization.SerializeTasksStateForFirestore(tasks);
        Assert.Equal(SavedRecordJson.Write(tasks), SavedRecordJson.Write(TaskSerialization.DeserializeTasksStateFromFirestore(packed)));

        var bomb = new MemoryStream();
        using (var gzip = new GZipStream(bomb, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes("{\"version\": 1, \"pad\": \""));
            gzip.Write(new byte[SavedTextLimits.MaxRecordTextLength + 1].Select(_ => (byte)'0').ToArray());
            gzip.Write(Encoding.UTF8.GetBytes("\"}"));
        }
        var bombText = Convert.ToBase64String(bomb.ToArray());
        Assert.True(bombText.Length < 100_000);
        Assert.Throws<InvalidDataException>(() => TaskSerialization.DeserializeTasksStateFromFirestore(bombText));
    }
}
