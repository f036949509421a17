using System.Buffers;
using System.Text.Json;
using Engine.Core;

namespace Platform.Cloud.Telemetry;

/// <summary>
/// An append-only file of JSON objects, one a line, each starting with its "time". Safe to call from any thread;
/// a failing disk drops the line (with one warning on the engine console) instead of failing the caller.
/// </summary>
internal sealed class JsonLinesFile(string path) : IDisposable
{
    private readonly object _gate = new();
    private FileStream? _stream;
    private bool _warned;

    public string Path { get; } = path;

    public void Append(Action<Utf8JsonWriter> writeFields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", Clock.UtcNowOffset);
            writeFields(writer);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        lock (_gate)
        {
            try
            {
                _stream ??= Open();
                _stream.Write(buffer.WrittenSpan);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _stream?.Dispose();
                _stream = null;
                if (!_warned) EngineConsole.LogWarning($"JsonLinesFile: cannot write {Path}; lines are dropped: {e.Message}");
                _warned = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(Path, options);
    }
}
