using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Sprites that share one texture, so they draw in one batch. Made either from a folder of PNGs packed
/// at load (<see cref="LoadFolder"/>) or from a sheet with a JSON index (<see cref="LoadSheet"/>).
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _sprites = new();
    private readonly List<Texture> _pages = new();

    private SpriteAtlas(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>The atlas textures; usually one.</summary>
    public IReadOnlyList<Texture> Pages => _pages;

    public int Count => _sprites.Count;

    public Sprite? GetSprite(string name) => _byName.TryGetValue(name, out var s) ? s : null;

    public bool TryGetSprite(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? sprite) => _byName.TryGetValue(name, out sprite);

    /// <summary>
    /// Packs every PNG directly in <paramref name="assetFolder"/> (ordinal name order) into pages of at
    /// most <paramref name="maxPageSize"/> pixels. Sprites are named after their files without extension.
    /// A file that is no PNG is left out with an Error line; a missing folder gives an empty atlas.
    /// </summary>
    public static SpriteAtlas LoadFolder(string assetFolder, float pixelsPerUnit = 100f, int padding = 2, int maxPageSize = 4096)
    {
        var atlas = new SpriteAtlas(FolderName(assetFolder));
        atlas.Pack(ReadFolder(assetFolder), pixelsPerUnit, padding, maxPageSize);
        return atlas;
    }

    /// <summary>An atlas over sprites that already lie on pages (of a <see cref="GrowingAtlas"/>).</summary>
    public static SpriteAtlas Of(string name, IEnumerable<Sprite> sprites)
    {
        var atlas = new SpriteAtlas(name);
        foreach (var sprite in sprites)
        {
            atlas.Add(sprite);
            if (!atlas._pages.Contains(sprite.Texture)) atlas._pages.Add(sprite.Texture);
        }
        return atlas;
    }

    private static string FolderName(string assetFolder) =>
        Path.GetFileName(Path.TrimEndingDirectorySeparator(Engine.Assets.Assets.FullPath(assetFolder)));

    /// <summary>The PNG files directly in a folder (asset path), in ordinal name order; none for a missing folder.</summary>
    public static IReadOnlyList<string> PngFiles(string assetFolder) => ReadFolder(assetFolder).Select(f => f.Path).ToList();

    // The PNGs directly in a folder with their sizes, in ordinal name order; a file that is no PNG is reported and left out.
    private static List<(string Path, int W, int H)> ReadFolder(string assetFolder)
    {
        var full = Engine.Assets.Assets.FullPath(assetFolder);
        var files = new List<(string Path, int W, int H)>();
        if (!Directory.Exists(full))
        {
            EngineConsole.LogWarning($"SpriteAtlas: no folder \"{assetFolder}\".");
            return files;
        }
        foreach (var file in Directory.EnumerateFiles(full, "*.png").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            try
            {
                var (w, h) = PngInfo.ReadSize(file);
                files.Add((file, w, h));
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                EngineConsole.LogError($"SpriteAtlas \"{assetFolder}\": {e.Message}");
            }
        }
        return files;
    }

    /// <summary>Builds an atlas from PNG files given by full path (for tools and tests).</summary>
    public static SpriteAtlas FromFiles(string name, IEnumerable<string> fullPaths, float pixelsPerUnit = 100f, int padding = 2, int maxPageSize = 4096)
    {
        var atlas = new SpriteAtlas(name);
        var files = fullPaths.Select(p => { var (w, h) = PngInfo.ReadSize(p); return (p, w, h); }).ToList();
        atlas.Pack(files, pixelsPerUnit, padding, maxPageSize);
        return atlas;
    }

    private void Pack(List<(string Path, int W, int H)> files, float pixelsPerUnit, int padding, int maxPageSize)
    {
        // Tallest first packs tighter; names keep the order of equal heights stable.
        var order = files.OrderByDescending(f => f.H).ThenByDescending(f => f.W).ThenBy(f => Path.GetFileName(f.Path), StringComparer.Ordinal).ToList();
        var remaining = order;
        while (remaining.Count > 0)
        {
            List<(string Path, int W, int H, int X, int Y)> placed = [];
            List<(string Path, int W, int H)> left = remaining;
            var (width, height) = (0, 0);
            var area = remaining.Sum(f => (long)(f.W + 2 * padding) * (f.H + 2 * padding));
            // The smallest power-of-two page (square or twice as wide as high) that holds everything, else a full page.
            foreach (var (w, h) in PageSizes(maxPageSize))
            {
                if ((long)w * h < area && w < maxPageSize) continue;
                (placed, left) = TryPage(remaining, w, h, padding);
                (width, height) = (w, h);
                if (left.Count == 0) break;
            }
            if (placed.Count == 0)
            {
                foreach (var f in left) EngineConsole.LogError($"SpriteAtlas \"{Name}\": {Path.GetFileName(f.Path)} ({f.W}x{f.H}) is larger than a page of {maxPageSize}.");
                break;
            }
            // The page ends below its lowest picture (in steps of 64 rows): texture memory is not spent on empty rows.
            height = Math.Min(height, (placed.Max(p => p.Y + p.H) + padding + 63) / 64 * 64);
            var parts = placed.Select(p => new AtlasPart(p.Path, p.X, p.Y, p.W, p.H)).ToArray();
            var page = Texture.FromParts($"{Name}#{_pages.Count}", width, height, parts);
            _pages.Add(page);
            foreach (var p in placed.OrderBy(p => Path.GetFileName(p.Path), StringComparer.Ordinal))
                Add(new Sprite(page, new Rect(p.X, p.Y, p.W, p.H), pixelsPerUnit: pixelsPerUnit, name: Path.GetFileNameWithoutExtension(p.Path)));
            remaining = left;
        }
    }

    private static IEnumerable<(int W, int H)> PageSizes(int maxPageSize)
    {
        for (var size = 64; size <= maxPageSize; size *= 2)
        {
            if (size > 64) yield return (size, size / 2);
            yield return (size, size);
        }
    }

    private static (List<(string, int, int, int, int)>, List<(string, int, int)>) TryPage(List<(string Path, int W, int H)> files, int width, int height, int padding)
    {
        var packer = new RectPacker(width, height, padding);
        var placed = new List<(string, int, int, int, int)>();
        var left = new List<(string, int, int)>();
        foreach (var f in files)
        {
            if (packer.TryPack(f.W, f.H, out var x, out var y)) placed.Add((f.Path, f.W, f.H, x, y));
            else left.Add(f);
        }
        return (placed, left);
    }

    /// <summary>
    /// Loads a sheet PNG with its JSON index: <c>{"texture": "sheet.png", "pixelsPerUnit": 100, "sprites":
    /// [{"name": "a", "x": 0, "y": 0, "w": 32, "h": 32, "pivotX": 0.5, "pivotY": 0.5, "border": [l, b, r, t]}]}</c>.
    /// The texture path is relative to the index's folder; x, y count from the sheet's top-left corner.
    /// A malformed index throws <see cref="InvalidDataException"/> naming the file.
    /// </summary>
    public static SpriteAtlas LoadSheet(string indexAssetPath)
    {
        var full = Engine.Assets.Assets.FullPath(indexAssetPath);
        SheetIndex index;
        try
        {
            index = JsonSerializer.Deserialize<SheetIndex>(File.ReadAllText(full), SheetOptions) ?? throw new JsonException("empty index");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Sprite sheet index \"{indexAssetPath}\" is malformed: {e.Message}", e);
        }
        if (string.IsNullOrEmpty(index.texture)) throw new InvalidDataException($"Sprite sheet index \"{indexAssetPath}\" names no texture.");
        var folder = Path.GetDirectoryName(indexAssetPath.Replace('\\', '/')) ?? "";
        var texturePath = Engine.Assets.Assets.FullPath(string.IsNullOrEmpty(folder) ? index.texture : folder + "/" + index.texture);
        var texture = Engine.Rendering.Sprites.TextureOf(texturePath);
        var atlas = new SpriteAtlas(Path.GetFileNameWithoutExtension(full));
        atlas._pages.Add(texture);
        foreach (var s in index.sprites ?? [])
        {
            if (string.IsNullOrEmpty(s.name) || s.w <= 0 || s.h <= 0 || s.x < 0 || s.y < 0 || s.x + s.w > texture.Width || s.y + s.h > texture.Height)
            {
                EngineConsole.LogError($"Sprite sheet \"{indexAssetPath}\": entry \"{s.name}\" lies outside the sheet or has no size; skipped.");
                continue;
            }
            var border = s.border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            atlas.Add(new Sprite(texture, new Rect(s.x, s.y, s.w, s.h), new Vector2(s.pivotX ?? 0.5f, s.pivotY ?? 0.5f),
                index.pixelsPerUnit ?? 100f, border, s.name));
        }
        return atlas;
    }

    private void Add(Sprite sprite)
    {
        if (!_byName.TryAdd(sprite.Name, sprite))
        {
            EngineConsole.LogWarning($"SpriteAtlas \"{Name}\": duplicate sprite name \"{sprite.Name}\"; the first is kept.");
            return;
        }
        _sprites.Add(sprite);
    }

    private static readonly JsonSerializerOptions SheetOptions = new() { IncludeFields = true };

    private sealed record SheetIndex(string? texture, float? pixelsPerUnit, SheetSprite[]? sprites);

    private sealed record SheetSprite(string? name, int x, int y, int w, int h, float? pivotX, float? pivotY, float[]? border);
}
