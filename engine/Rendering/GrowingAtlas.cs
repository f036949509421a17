using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Atlas pages that pictures join as they are first asked for: the pictures in use share a few textures (one
/// batch) and texture memory follows what is used, not the whole folder. A picture is placed at once (its size
/// comes from the PNG header); the window backend writes its pixels into the page when the page is next drawn.
/// </summary>
public sealed class GrowingAtlas
{
    private readonly List<(Texture Page, RectPacker Packer)> _pages = new();
    private readonly Dictionary<string, Sprite> _byPath = new(StringComparer.Ordinal);

    public GrowingAtlas(string name, int pageWidth = 1024, int pageHeight = 1024, int padding = 4)
    {
        Name = name;
        PageWidth = pageWidth;
        PageHeight = pageHeight;
        Padding = padding;
    }

    public string Name { get; }

    public int PageWidth { get; }

    public int PageHeight { get; }

    public int Padding { get; }

    public IEnumerable<Texture> Pages => _pages.Select(p => p.Page);

    /// <summary>
    /// The sprite of the PNG at <paramref name="fullPath"/> on a page (placed the first time); null when the picture
    /// is larger than a page. Throws <see cref="InvalidDataException"/> for a file that is no PNG.
    /// </summary>
    public Sprite? Add(string fullPath)
    {
        fullPath = Path.GetFullPath(fullPath);
        if (_byPath.TryGetValue(fullPath, out var known)) return known;
        var (w, h) = PngInfo.ReadSize(fullPath);
        if (w + 2 * Padding > PageWidth || h + 2 * Padding > PageHeight) return null;
        int x = 0, y = 0;
        var index = _pages.FindIndex(p => p.Packer.TryPack(w, h, out x, out y));
        if (index < 0)
        {
            var packer = new RectPacker(PageWidth, PageHeight, Padding);
            packer.TryPack(w, h, out x, out y);
            _pages.Add((Texture.GrowingPage($"{Name}#{_pages.Count}", PageWidth, PageHeight), packer));
            index = _pages.Count - 1;
        }
        var page = _pages[index].Page;
        page.AddPart(new AtlasPart(fullPath, x, y, w, h));
        var sprite = new Sprite(page, new Rect(x, y, w, h), name: Path.GetFileNameWithoutExtension(fullPath));
        _byPath[fullPath] = sprite;
        return sprite;
    }
}
