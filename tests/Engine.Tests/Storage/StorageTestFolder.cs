/*
 * Gives each storage test a temporary data folder and reset engine statics, replays a restart on
 * the same folder, and removes the folder on Dispose.
 */
using Engine.Core;

namespace Engine.Tests.Storage;

/// <summary>A fresh data folder with engine statics reset, and the console lines written meanwhile.</summary>
public sealed class StorageTestFolder : IDisposable
{
    public StorageTestFolder()
    {
        StaticState.ResetAll();
        EngineConsole.Echo = false;
        Path = Directory.CreateTempSubdirectory("brewnix-storage-").FullName;
        DataFolder.Path = Path;
        // The lock is there because lines may be written from several threads at once.
        EngineConsole.LineWritten += (level, line) => { lock (Lines) Lines.Add((level, line)); };
    }

    public string Path { get; }

    public List<(ConsoleLevel Level, string Line)> Lines { get; } = new();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Sorted ordinally, since Directory.GetFiles promises no order.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Simulates a restart: statics reset, the data folder kept.</summary>
    public void Restart()
    {
        StaticState.ResetAll();
        EngineConsole.Echo = false;
        DataFolder.Path = Path;
        // Lines is not cleared, so it also keeps what was written before the restart.
        EngineConsole.LineWritten += (level, line) => { lock (Lines) Lines.Add((level, line)); };
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(Path, recursive: true);
    }
}
