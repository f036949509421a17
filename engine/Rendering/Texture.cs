namespace Engine.Rendering;

/// <summary>
/// A picture the renderer can draw from. Its size is known without a GPU (read from the file header or
/// given), so headless layout works; the window backend uploads it on first use and again whenever
/// <see cref="Version"/> changes (textures whose pixels the engine writes, such as the shape atlas).
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    private Texture(string name, int width, int height)
    {
        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        Width = width;
        Height = height;
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Sampled with mipmaps when drawn smaller (icons); off for pixel-exact textures.</summary>
    public bool Mipmaps { get; init; } = true;

    /// <summary>Grows when the pixels change; the backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>The PNG the texture comes from, when it is a file.</summary>
    public string? FilePath { get; private init; }

    /// <summary>RGBA pixels, row 0 at the top, when the engine makes the picture itself.</summary>
    public byte[]? Pixels { get; private init; }

    /// <summary>PNG files drawn into this texture at the given pixel rectangles (a packed atlas).</summary>
    public IReadOnlyList<AtlasPart>? Parts => _parts;

    private List<AtlasPart>? _parts;

    /// <summary>Whether parts may still be added (<see cref="AddPart"/>): a page filled as its pictures are first used.</summary>
    public bool IsGrowingPage { get; private init; }

    /// <summary>The rows from the top that hold parts (pictures are packed from the top down).</summary>
    public int UsedHeight { get; private set; }

    /// <summary>
    /// The rows of a growing page the backend keeps on the GPU: the used rows rounded up to a whole step of
    /// <see cref="AllocationStep"/> rows (at least one step, at most the page). Texture coordinates stay
    /// relative to the full page; the backend scales them, so a page costs memory for what is on it.
    /// </summary>
    public int AllocatedHeight => AllocatedHeightFor(UsedHeight, Height);

    public const int AllocationStep = 128;

    public static int AllocatedHeightFor(int usedHeight, int pageHeight)
    {
        var steps = Math.Max(1, (usedHeight + AllocationStep - 1) / AllocationStep);
        return Math.Min(steps * AllocationStep, pageHeight);
    }

    /// <summary>Backend data (the uploaded texture); only the backend reads it.</summary>
    internal object? Native { get; set; }

    internal int NativeVersion { get; set; } = -1;

    /// <summary>How many of <see cref="Parts"/> the backend has uploaded.</summary>
    internal int NativeParts { get; set; }

    public static Texture FromFile(string fullPath, string? name = null)
    {
        var (w, h) = PngInfo.ReadSize(fullPath);
        return new Texture(name ?? Path.GetFileNameWithoutExtension(fullPath), w, h) { FilePath = fullPath };
    }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba, bool mipmaps = false)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer size does not match the texture size.", nameof(rgba));
        return new Texture(name, width, height) { Pixels = rgba, Mipmaps = mipmaps };
    }

    public static Texture FromParts(string name, int width, int height, IReadOnlyList<AtlasPart> parts) =>
        new(name, width, height) { _parts = parts.ToList() };

    /// <summary>An empty atlas page that pictures are added to as they are first used; the backend uploads only what is new.</summary>
    public static Texture GrowingPage(string name, int width, int height, bool mipmaps = true) =>
        new(name, width, height) { _parts = new List<AtlasPart>(), IsGrowingPage = true, Mipmaps = mipmaps };

    /// <summary>Adds a picture to a growing page (the caller has found it room).</summary>
    public void AddPart(AtlasPart part)
    {
        if (!IsGrowingPage) throw new InvalidOperationException($"Texture {Name} is not a growing page.");
        if (part.X < 0 || part.Y < 0 || part.X + part.Width > Width || part.Y + part.Height > Height)
            throw new ArgumentOutOfRangeException(nameof(part), $"Part at ({part.X}, {part.Y}) {part.Width}x{part.Height} is outside page {this}.");
        if (part.Pixels != null && part.Pixels.Length != part.Width * part.Height * 4)
            throw new ArgumentException("Pixel buffer size does not match the part's size.", nameof(part));
        _parts!.Add(part);
        // One clear row below the lowest picture, so filtering at its bottom edge reads nothing else.
        UsedHeight = Math.Max(UsedHeight, Math.Min(Height, part.Y + part.Height + 1));
        Version++;
    }

    /// <summary>Drops a part's pixels once the backend has them on the GPU; the engine keeps no copy.</summary>
    internal void ReleasePartPixels(int index)
    {
        var part = _parts![index];
        if (part.Pixels != null) _parts[index] = part with { Pixels = null };
    }

    /// <summary>Call after writing <see cref="Pixels"/>.</summary>
    public void MarkPixelsChanged() => Version++;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>
/// One picture of a packed atlas and where it goes, in pixels with y down from the atlas top: a PNG file, or
/// pixels the engine made (<see cref="Pixels"/>, RGBA rows from the top; the file path is then empty).
/// </summary>
public readonly record struct AtlasPart(string FilePath, int X, int Y, int Width, int Height)
{
    public byte[]? Pixels { get; init; }
}
