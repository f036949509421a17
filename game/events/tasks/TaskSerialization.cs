using System.IO.Compression;
using System.Text;
using Brewnix.State;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// Stand-in for the tasks' own cloud form until the tasks are built: the Base64 text of the gzip-compressed
/// JSON of the record. Reading refuses a text or an unpacked size beyond <see cref="SavedTextLimits"/>, so a
/// small packed text cannot unfold into an unbounded one.
/// </summary>
[StandIn("the tasks' cloud form")]
public static class TaskSerialization
{
    public static string SerializeTasksStateForFirestore(TasksStateDto tasksState)
    {
        ArgumentNullException.ThrowIfNull(tasksState);
        var json = Encoding.UTF8.GetBytes(SavedRecordJson.Write(tasksState));
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(json);
        return Convert.ToBase64String(packed.ToArray());
    }

    public static TasksStateDto DeserializeTasksStateFromFirestore(string gzippedBase64FirestoreTasksData)
    {
        ArgumentNullException.ThrowIfNull(gzippedBase64FirestoreTasksData);
        SavedTextLimits.CheckRecordText(gzippedBase64FirestoreTasksData.Length, "packed tasksState");
        var packed = Convert.FromBase64String(gzippedBase64FirestoreTasksData);
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var unpacked = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = gzip.Read(buffer)) > 0)
        {
            unpacked.Write(buffer, 0, read);
            SavedTextLimits.CheckRecordText(unpacked.Length, "unpacked tasksState");
        }
        return SavedRecordJson.Read<TasksStateDto>(Encoding.UTF8.GetString(unpacked.GetBuffer(), 0, (int)unpacked.Length));
    }
}
