using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brewnix.State;
using Brewnix.Tasks;
using Brewnix.VeradezOdoz;
using Quorvanta.Save.Runtime;

namespace Game.Tests.State.Save;

/// <summary>The one reader of every record's cloud form, and the limits it holds every field of the cloud copy to.</summary>
public sealed class CloudCopyReaderTests
{
    [Fact]
    public void A_text_is_read_into_the_record_type_asked_for_whatever_type_it_names()
    {
        var user = CloudCopyJson.Read<UserStateDto>("""{"__type": "System.IO.FileInfo", "$type": "System.IO.FileInfo", "level": 3}""");

        Assert.IsType<UserStateDto>(user);
        Assert.Equal(3, user.level);
    }

    [Fact]
    public void Texts_and_strings_beyond_the_limits_and_null_records_are_refused()
    {
        var longString = new string('x', SavedTextLimits.MaxStringValueLength + 1);
        Assert.Throws<InvalidDataException>(() => CloudCopyJson.Read<UserStateDto>("{\"lastAppVersion\": \"" + longString + "\"}"));
        Assert.Throws<InvalidDataException>(() => CloudCopyJson.Read<TutorialStateDto>("{\"tutorialSpawnIndexes\": {\"" + longString + "\": 1}}"));
        // The pass record's short keys are read by the same reader: a month id of a million characters is no month.
        Assert.Throws<InvalidDataException>(() => CloudCopyJson.Read<VeradezOdozStateDto>("{\"ci\": \"" + new string('p', 1_000_000) + "\"}"));
        Assert.Throws<InvalidDataException>(() => CloudCopyJson.Read<UserStateDto>(new string(' ', SavedTextLimits.MaxRecordTextLength + 1)));
        Assert.Throws<InvalidDataException>(() => CloudCopyJson.Read<UserStateDto>("null"));
        Assert.Throws<JsonException>(() => CloudCopyJson.Read<UserStateDto>("{\"level\": \"three\"}"));

        // Escaped and multi-byte strings count in characters.
        var atTheLimit = new string('é', SavedTextLimits.MaxStringValueLength - 1) + "\\u0041";
        Assert.Equal(SavedTextLimits.MaxStringValueLength, CloudCopyJson.Read<UserStateDto>("{\"lastAppVersion\": \"" + atTheLimit + "\"}").lastAppVersion!.Length);
        var deepest = new string('[', SavedTextLimits.MaxDepth - 1) + new string(']', SavedTextLimits.MaxDepth - 1);
        Assert.Equal(7, CloudCopyJson.Read<UserStateDto>("{\"level\": 7, \"x\": " + deepest + "}").level);
    }

    public static TheoryData<string> CloudKeys() => new(SavedKeys.All.Where(k => k.InCloudCopy).Select(k => k.Key));

    /// <summary>
    /// Every saved key's cloud field, its own record's text with a member added: a string one character beyond
    /// the cap, or arrays nested one level too deep, is refused by the key's reader; the text as written reads.
    /// </summary>
    [Theory]
    [MemberData(nameof(CloudKeys))]
    public void Every_saved_keys_cloud_reader_holds_the_limits(string key)
    {
        var row = SavedKeys.Of(key);
        var local = new SavedSlots(new GameState(), null);
        row.SetDefaultIfMissing(local);
        var io = new MemoryUserStateIO();
        io.Run(row.WriteToCloud(io, local));
        var text = io.Stored[key];

        Assert.Null(Read(row, text).Error);
        var tooLong = JsonValue.Create(new string('x', SavedTextLimits.MaxStringValueLength + 1));
        Assert.IsType<InvalidDataException>(Read(row, WithMember(key, text, tooLong)).Error);
        var tooDeep = JsonNode.Parse(new string('[', SavedTextLimits.MaxDepth) + new string(']', SavedTextLimits.MaxDepth));
        Assert.IsType<InvalidDataException>(Read(row, WithMember(key, text, tooDeep)).Error);
    }

    [Fact]
    public void The_packed_tasks_text_round_trips_and_a_small_text_that_unpacks_beyond_the_limit_is_refused()
    {
        var tasks = new TasksStateDto { version = 1, taskSets = [new TaskSet()] };
        var packed = TaskSerialization.SerializeTasksStateForFirestore(tasks);
        Assert.Equal(CloudCopyJson.Serialize(tasks), CloudCopyJson.Serialize(TaskSerialization.DeserializeTasksStateFromFirestore(packed)));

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

    // The field's text with one member more: beside the record's fields, or, for the tasks' packed form, beside its entry.
    private static string WithMember(string key, string text, JsonNode? value)
    {
        if (key != SaveManager.TASKS_STATE_KEY)
        {
            var record = JsonNode.Parse(text)!.AsObject();
            record["added"] = value;
            return record.ToJsonString();
        }
        using var unpacked = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(text)), CompressionMode.Decompress)) gzip.CopyTo(unpacked);
        var library = JsonNode.Parse(unpacked.ToArray())!.AsObject();
        library["added"] = value;
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(Encoding.UTF8.GetBytes(library.ToJsonString()));
        return Convert.ToBase64String(packed.ToArray());
    }

    private static (object? Record, Exception? Error) Read(SavedKey row, string text)
    {
        var io = new MemoryUserStateIO { Stored = { [row.Key] = text } };
        var into = new SavedSlots(new GameState(), null);
        io.Run(row.ReadFromCloud(io, into));
        return (io.Error == null ? into : null, io.Error);
    }
}
