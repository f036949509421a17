using System.Buffers.Binary;
using Engine.Audio;
using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// Plays the sound a sequence names. The path is data, so it must be relative and stay inside the
/// assets folder; anything else is refused with a Warning and plays nothing.
/// </summary>
internal static class SequenceAudio
{
    /// <summary>Plays the clip once; answers its length in seconds (0 when it did not play or its length is unknown).</summary>
    public static float Play(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            EngineConsole.LogWarning("Sequence: an audio command needs a clip path; nothing plays.");
            return 0;
        }
        string full;
        try { full = Assets.Assets.FullPath(path); }
        catch (ArgumentException)
        {
            EngineConsole.LogWarning($"Sequence: audio path \"{path}\" is not inside the assets folder; nothing plays.");
            return 0;
        }
        if (!AudioClip.TryLoad(path, out var clip) || clip == null) return 0;
        AudioEngine.PlayOneShot(clip);
        return TryReadWaveSeconds(full, out var seconds) ? seconds : 0;
    }

    // The length of a PCM WAV file from its header: the data chunk's size over the format's byte rate.
    private static bool TryReadWaveSeconds(string file, out float seconds)
    {
        seconds = 0;
        try
        {
            using var stream = File.OpenRead(file);
            Span<byte> header = stackalloc byte[12];
            if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12 || !header[..4].SequenceEqual("RIFF"u8)) return false;
            uint byteRate = 0;
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> format = stackalloc byte[12];
            while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
            {
                var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                if (chunk[..4].SequenceEqual("fmt "u8) && size >= 12)
                {
                    if (stream.ReadAtLeast(format, 12, throwOnEndOfStream: false) < 12) return false;
                    byteRate = BinaryPrimitives.ReadUInt32LittleEndian(format[8..]);
                    stream.Seek(size - 12 + (size & 1), SeekOrigin.Current);
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    if (byteRate == 0) return false;
                    seconds = (float)(size / (double)byteRate);
                    return true;
                }
                else stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        catch (IOException) { }
        return false;
    }
}
