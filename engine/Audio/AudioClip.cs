using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A sound file (WAV or OGG). Its <see cref="Name"/> (the file name without extension) identifies it,
/// for instance for the once-per-frame rule of sound effects. A clip without a file
/// (<c>new AudioClip("name")</c>) plays nothing but is reported to the backend like any other, which
/// is how tests and placeholders use it. The backend loads the sound data on first use.
/// </summary>
public sealed class AudioClip
{
    private static readonly string[] Extensions = [".wav", ".ogg"];

    public AudioClip(string name, string? path = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Full path of the sound file, or null for a clip without data.</summary>
    public string? Path { get; }

    /// <summary>What the backend keeps for this clip (decoded sound); owned by the backend that set it.</summary>
    internal object? BackendData { get; set; }

    /// <summary>
    /// Loads the clip at <paramref name="path"/>: a full path, or one relative to the assets folder next to
    /// the executable. Throws <see cref="FileNotFoundException"/> when it is missing,
    /// <see cref="NotSupportedException"/> for other extensions than .wav and .ogg, and
    /// <see cref="InvalidDataException"/> when the content is not a WAV (RIFF/WAVE) or OGG stream.
    /// </summary>
    public static AudioClip Load(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = ResolvePath(path);
        var extension = System.IO.Path.GetExtension(full).ToLowerInvariant();
        if (Array.IndexOf(Extensions, extension) < 0)
            throw new NotSupportedException($"Audio clip \"{path}\": only .wav and .ogg files can be played.");
        if (!File.Exists(full)) throw new FileNotFoundException($"Audio clip \"{path}\" not found (looked for {full}).", full);
        if (!HasAudioHeader(full, extension))
            throw new InvalidDataException($"Audio clip \"{path}\" ({full}) is not a valid {extension[1..].ToUpperInvariant()} file.");
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(full), full);
    }

    /// <summary>As <see cref="Load"/>, but a missing or bad file gives false and an Error line naming it.</summary>
    public static bool TryLoad(string path, out AudioClip? clip)
    {
        clip = null;
        try
        {
            clip = Load(path);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or NotSupportedException or UnauthorizedAccessException or ArgumentException)
        {
            EngineConsole.LogError(e.Message);
            return false;
        }
    }

    private static string ResolvePath(string path) =>
        System.IO.Path.IsPathRooted(path) ? System.IO.Path.GetFullPath(path) : Assets.Assets.FullPath(path);

    private static bool HasAudioHeader(string file, string extension)
    {
        Span<byte> head = stackalloc byte[12];
        using var stream = File.OpenRead(file);
        var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (extension == ".ogg") return read >= 4 && head[..4].SequenceEqual("OggS"u8);
        return read >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8);
    }

    public override string ToString() => Name;
}
