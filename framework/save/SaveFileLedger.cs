using Engine.Core;

namespace Quorvanta.Save.Runtime;

/// <summary>
/// What this run knows about the two files of each state key, shared by every handle of the key on every
/// thread: the save counter each file holds (learnt at the first load or save of the key, then kept up to
/// date by each write), which file failed its checksum or its format at the last load, which one could not be
/// read at all (never written over until a load reads it again), and how many times the key was written.
/// Keyed by the full path of the main file, so a store over another folder starts afresh.
/// </summary>
public static class SaveFileLedger
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, KeyFiles> ByMainPath = new(StringComparer.Ordinal);

    static SaveFileLedger() => StaticState.OnReset(Forget);

    /// <summary>Forgets everything, as a new run of the game starts without any of it.</summary>
    internal static void Forget()
    {
        lock (Gate) ByMainPath.Clear();
    }

    /// <summary>Save files (by full path) that the last load of their key could not read and that may hold a
    /// later save than the one it loaded (none was loaded, or the file is not older by time). Like every
    /// unreadable file they are kept as they are.</summary>
    public static IReadOnlyList<string> UnreadableFiles
    {
        get
        {
            lock (Gate)
                return ByMainPath.Values.SelectMany(k => k.Files).Where(f => f.Unreadable && f.MayHoldNewerSave).Select(f => f.Path).ToList();
        }
    }

    /// <summary>How many times the key of <paramref name="mainPath"/> was written in this run.</summary>
    public static long WriteGeneration(string mainPath)
    {
        lock (Gate) return ByMainPath.TryGetValue(mainPath, out var key) ? key.Writes : 0;
    }

    internal static KeyFiles For(string mainPath, string backupPath)
    {
        lock (Gate)
        {
            if (!ByMainPath.TryGetValue(mainPath, out var key))
            {
                key = new KeyFiles(new FileFacts(mainPath), new FileFacts(backupPath));
                ByMainPath.Add(mainPath, key);
            }
            return key;
        }
    }

    /// <summary>The facts of one key's two files. Read and changed under the key's write lock (saves) or on the
    /// main thread during a load, which takes that lock too.</summary>
    internal sealed class KeyFiles(FileFacts main, FileFacts backup)
    {
        public FileFacts Main { get; } = main;

        public FileFacts Backup { get; } = backup;

        public IEnumerable<FileFacts> Files => [Main, Backup];

        /// <summary>Whether the counters of both files have been read in this run.</summary>
        public bool CountersKnown { get; set; }

        public long Writes { get; private set; }

        public long NextCounter => Math.Max(Main.Counter ?? 0, Backup.Counter ?? 0) + 1;

        public FileFacts Of(string path) => path == Main.Path ? Main : Backup;

        /// <summary>
        /// The <see cref="RecordFingerprint"/> of the record the key's newest file holds, as this run knows it (its
        /// last write, or a load that found both files sound); none when unknown.
        /// </summary>
        public byte[]? Fingerprint { get; set; }

        /// <summary>Whether <paramref name="fingerprint"/> is the one of the record the newest file holds.</summary>
        public bool Holds(byte[]? fingerprint) => fingerprint != null && Fingerprint is { } known && known.AsSpan().SequenceEqual(fingerprint);

        public void Written(FileFacts file, long counter, byte[]? fingerprint)
        {
            lock (Gate)
            {
                Fingerprint = fingerprint;
                file.Counter = counter;
                file.CounterUnknown = false;
                file.Damaged = false;
                file.Unreadable = false;
                file.MayHoldNewerSave = false;
                Writes++;
            }
        }
    }

    internal sealed class FileFacts(string path)
    {
        public string Path { get; } = path;

        /// <summary>The save counter in the file; none for a file written before counters, a damaged one or a missing one.</summary>
        public long? Counter { get; set; }

        /// <summary>The counter could not be read (the file is unparsable, damaged or has no entry): the file times
        /// decide the order of the two files.</summary>
        public bool CounterUnknown { get; set; }

        /// <summary>The last load found the file unparsable or failing its checksum: it is the one to write next.</summary>
        public bool Damaged { get; set; }

        /// <summary>The last load could not read the file (an input/output failure): it is never written over.</summary>
        public bool Unreadable { get; set; }

        /// <summary>Unreadable, and not shown by its time to be older than the file the last load read.</summary>
        public bool MayHoldNewerSave { get; set; }
    }
}
