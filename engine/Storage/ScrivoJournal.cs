using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Serialization;

namespace Engine.Storage;

/// <summary>
/// The journal of a store's folder, <see cref="FileName"/>: the entries of one group, each ready to be put into
/// its file, written as one atomic file before any of them is, and deleted once all are in their files. A
/// journal found later (the process died between) is replayed: each entry is put where neither of its
/// counter files already holds its save counter or a higher one, so a replay can run any number of times and
/// never goes back over a save made after the group. A journal that does not match its own checksum is set
/// aside (".corrupt") and not replayed: its entries were never trusted, and the files still hold the saves
/// before the group. Group writes and replays of one folder are serialised by the journal's file lock.
/// </summary>
internal sealed class ScrivoJournal(ScrivoStore store)
{
    public const string FileName = "scrivo.journal";

    private const string FormatMember = "__journal";
    private const string EntriesMember = "entries";
    private const string ChecksumMember = "__check";
    private const int Format = 1;

    /// <summary>One entry of a group, its object already made (type tag, checksum, counter).</summary>
    public sealed record Entry(string File, string Key, IReadOnlyList<string> CounterFiles, JsonObject Value);

    private string Path => store.PathOf(FileName);

    /// <summary>Writes the group: journal, entries (one folder flush for all of them), journal deleted.</summary>
    public void WriteGroup(IReadOnlyList<Entry> entries)
    {
        lock (ScrivoStore.LockOf(Path))
        {
            ReplayLocked();
            var list = new JsonArray();
            foreach (var entry in entries)
            {
                list.Add(new JsonObject
                {
                    ["file"] = entry.File,
                    ["key"] = entry.Key,
                    ["counterFiles"] = new JsonArray(entry.CounterFiles.Select(f => (JsonNode?)JsonValue.Create(f)).ToArray()),
                    ["entry"] = entry.Value.DeepClone(),
                });
            }
            var journal = new JsonObject { [FormatMember] = Format, [EntriesMember] = list, [ChecksumMember] = Hash(list) };
            store.WriteLocked(Path, journal.ToJsonString(JsonOptions.Default));
            foreach (var entry in entries) store.PutEntry(entry.File, entry.Key, entry.Value, flushDirectory: false);
            store.FileSystem.FlushDirectory(store.Folder);
            store.FileSystem.Delete(Path);
        }
    }

    /// <summary>Replays a journal left in the folder, if there is one.</summary>
    public void ReplayLeftover()
    {
        lock (ScrivoStore.LockOf(Path)) ReplayLocked();
    }

    private void ReplayLocked()
    {
        if (!store.FileSystem.FileExists(Path)) return;
        byte[] bytes;
        try
        {
            bytes = store.FileSystem.ReadAllBytes(Path);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        var entries = Parse(bytes);
        if (entries == null)
        {
            var aside = SetAsideFile.Move(store.FileSystem, Path);
            EngineConsole.LogError($"Scrivo: the save journal {FileName} is damaged; it was set aside as {System.IO.Path.GetFileName(aside)} and not replayed.");
            return;
        }
        var replayed = 0;
        foreach (var entry in entries)
        {
            if (HoldsCounter(entry)) continue;
            store.PutEntry(entry.File, entry.Key, (JsonObject)entry.Value.DeepClone(), flushDirectory: false);
            replayed++;
        }
        store.FileSystem.FlushDirectory(store.Folder);
        store.FileSystem.Delete(Path);
        EngineConsole.Log($"Scrivo: replayed the save journal {FileName} left by an interrupted group ({replayed} of {entries.Count} entries written).");
    }

    // Whether a counter file already holds this entry's counter or a later one under the key.
    private bool HoldsCounter(Entry entry)
    {
        var counter = ScrivoEntry.SaveCounterOf(entry.Value);
        if (counter == null) return false;
        foreach (var file in entry.CounterFiles)
        {
            if (store.PeekEntry(file, entry.Key) is not { } stored || !ScrivoEntry.IsIntact(stored, entry.Key)) continue;
            if (ScrivoEntry.SaveCounterOf(stored) >= counter) return true;
        }
        return false;
    }

    // The journal's entries, or none when it is not an intact journal of this format.
    private List<Entry>? Parse(byte[] bytes)
    {
        try
        {
            var root = ScrivoEntry.ParseRoot(bytes, FileName);
            if (root[FormatMember] is not JsonValue format || !format.TryGetValue<int>(out var version) || version != Format) return null;
            if (root[EntriesMember] is not JsonArray list || root[ChecksumMember] is not JsonValue check
                || !check.TryGetValue<string>(out var checkText) || !string.Equals(Hash(list), checkText, StringComparison.Ordinal))
                return null;
            var entries = new List<Entry>(list.Count);
            foreach (var item in list)
            {
                if (item is not JsonObject entry || TextOf(entry["file"]) is not { } file || TextOf(entry["key"]) is not { } key
                    || entry["counterFiles"] is not JsonArray counterFiles || entry["entry"] is not JsonObject value)
                    return null;
                var names = counterFiles.Select(TextOf).ToList();
                if (names.Contains(null) || !ScrivoEntry.IsIntact(value, key)) return null;
                store.PathOf(file);
                foreach (var name in names) store.PathOf(name!);
                entries.Add(new Entry(file, key, names!, value));
            }
            return entries;
        }
        catch (Exception e) when (e is ScrivoFormatException or ArgumentException)
        {
            // Not JSON, or a name in it that is no plain file name of the folder.
            return null;
        }
    }

    private static string? TextOf(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private static string Hash(JsonNode node) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(node.ToJsonString(JsonOptions.Default))));
}
