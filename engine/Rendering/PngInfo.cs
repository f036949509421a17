using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>Reads the pixel size of a PNG from its header, so layout can measure sprites without decoding them.</summary>
public static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The width and height of the PNG at <paramref name="fullPath"/>; throws <see cref="InvalidDataException"/> naming the file when it is no PNG.</summary>
    public static (int Width, int Height) ReadSize(string fullPath)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(fullPath))
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                throw new InvalidDataException($"'{fullPath}' is too short to be a PNG.");
        }
        if (!header[..8].SequenceEqual(Signature) || header[12] != (byte)'I' || header[13] != (byte)'H' || header[14] != (byte)'D' || header[15] != (byte)'R')
            throw new InvalidDataException($"'{fullPath}' is not a PNG file.");
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new InvalidDataException($"'{fullPath}' has an unusable size {width}x{height}.");
        return (width, height);
    }
}
