using System.Text.Json;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Loads PNG sprites by path under the assets folder, once each. A picture in one of the folders listed in
/// <see cref="AtlasListPath"/> joins its folder's atlas pages when first asked for (a <see cref="GrowingAtlas"/>;
/// folders listed together share pages), so the pictures in use draw in one batch and only they take texture
/// memory. Any other picture has its own texture, loaded once whatever pixels-per-unit it is asked for.
/// </summary>
public static class Sprites
{
    /// <summary>
    /// The asset holding <c>{"folders": ["sprites/items", ["sprites/ui", "sprites/avatars"], …]}</c>: the folders drawn
    /// from atlases; the folders of an inner list are packed into shared pages.
    /// </summary>
    public const string AtlasListPath = "sprites/atlases.json";

    /// <summary>Gap around each picture in an atlas: wide enough that the smaller mipmap levels do not mix neighbours.</summary>
    public const int AtlasPadding = 4;

    /// <summary>The size of an atlas page in pixels: room for about a hundred pictures of 128 pixels.</summary>
    public const int AtlasPageWidth = 2048, AtlasPageHeight = 1024;

    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> Textures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SpriteAtlas> Atlases = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GrowingAtlas> Pages = new(StringComparer.Ordinal);
    private static Dictionary<string, string[]>? _atlasFolders;

    static Sprites() => StaticState.OnReset(() =>
    {
        Cache.Clear();
        Textures.Clear();
        Atlases.Clear();
        Pages.Clear();
        _atlasFolders = null;
    });

    /// <summary>The sprite of the PNG at <paramref name="assetPath"/> (whole picture, centred pivot); throws when it is missing or no PNG.</summary>
    public static Sprite Load(string assetPath, float pixelsPerUnit = 100f) =>
        TryLoad(assetPath, out var sprite, pixelsPerUnit) ? sprite : throw new FileNotFoundException($"No sprite \"{assetPath}\".");

    /// <summary>Like <see cref="Load"/>, but a missing file is false quietly and a broken one false with an Error line.</summary>
    public static bool TryLoad(string assetPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? sprite, float pixelsPerUnit = 100f)
    {
        var key = assetPath + "@" + pixelsPerUnit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Cache.TryGetValue(key, out sprite))
        {
            sprite = Make(assetPath.Replace('\\', '/'), pixelsPerUnit);
            Cache[key] = sprite;
        }
        return sprite != null;
    }

    /// <summary>
    /// The atlas of a folder of PNGs (asset path), made once and shared: for a listed folder every picture of it
    /// joins the folder's pages; any other folder is packed on its own pages.
    /// </summary>
    public static SpriteAtlas Atlas(string assetFolder)
    {
        var folder = assetFolder.Replace('\\', '/').TrimEnd('/');
        if (Atlases.TryGetValue(folder, out var atlas)) return atlas;
        if (PagesOf(folder) is { } pages)
        {
            var sprites = new List<Sprite>();
            foreach (var file in SpriteAtlas.PngFiles(folder))
                if (pages.Add(file) is { } sprite) sprites.Add(sprite);
            atlas = SpriteAtlas.Of(Path.GetFileName(folder), sprites);
        }
        else atlas = SpriteAtlas.LoadFolder(folder, padding: AtlasPadding);
        return Atlases[folder] = atlas;
    }

    // The growing pages a listed folder's pictures join (shared by the folders listed with it); null for other folders.
    private static GrowingAtlas? PagesOf(string folder)
    {
        if (!AtlasFolders().TryGetValue(folder, out var group)) return null;
        var key = group[0];
        if (!Pages.TryGetValue(key, out var pages))
        {
            pages = new GrowingAtlas(string.Join("+", group.Select(Path.GetFileName)), AtlasPageWidth, AtlasPageHeight, AtlasPadding);
            Pages[key] = pages;
        }
        return pages;
    }

    /// <summary>Whether pictures of <paramref name="assetFolder"/> come out of its atlas.</summary>
    public static bool IsAtlasFolder(string assetFolder) => AtlasFolders().ContainsKey(assetFolder.Replace('\\', '/').TrimEnd('/'));

    private static Sprite? Make(string assetPath, float pixelsPerUnit)
    {
        var full = Engine.Assets.Assets.FullPath(assetPath);
        if (!File.Exists(full)) return null;
        var name = Path.GetFileNameWithoutExtension(full);
        var folder = Path.GetDirectoryName(assetPath)?.Replace('\\', '/') ?? "";
        try
        {
            if (assetPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && PagesOf(folder)?.Add(full) is { } packed)
                return pixelsPerUnit == packed.PixelsPerUnit ? packed
                    : new Sprite(packed.Texture, packed.Rect, packed.Pivot, pixelsPerUnit, packed.Border, packed.Name);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            EngineConsole.LogError($"Sprite \"{assetPath}\" could not be read: {e.Message}");
            return null;
        }
        try
        {
            return new Sprite(TextureOf(full), pixelsPerUnit: pixelsPerUnit, name: name);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            EngineConsole.LogError($"Sprite \"{assetPath}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The texture of the PNG at <paramref name="fullPath"/>, made once: every sprite of one file shares one upload.</summary>
    internal static Texture TextureOf(string fullPath)
    {
        var key = Path.GetFullPath(fullPath);
        if (!Textures.TryGetValue(key, out var texture))
        {
            texture = Texture.FromFile(key);
            Textures[key] = texture;
        }
        return texture;
    }

    private static Dictionary<string, string[]> AtlasFolders()
    {
        if (_atlasFolders != null) return _atlasFolders;
        _atlasFolders = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var full = Engine.Assets.Assets.FullPath(AtlasListPath);
        if (!File.Exists(full)) return _atlasFolders;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(full));
            if (!doc.RootElement.TryGetProperty("folders", out var folders) || folders.ValueKind != JsonValueKind.Array)
                throw new JsonException("no \"folders\" list");
            foreach (var entry in folders.EnumerateArray())
            {
                var group = (entry.ValueKind == JsonValueKind.Array ? entry.EnumerateArray().ToArray() : [entry])
                    .Select(e => e.GetString()).Where(f => !string.IsNullOrWhiteSpace(f))
                    .Select(f => f!.Replace('\\', '/').TrimEnd('/')).Where(f => !_atlasFolders.ContainsKey(f)).Distinct().ToArray();
                foreach (var folder in group) _atlasFolders[folder] = group;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            _atlasFolders.Clear();
            EngineConsole.LogError($"Sprites: \"{AtlasListPath}\" is malformed ({e.Message}); every picture keeps its own texture.");
        }
        return _atlasFolders;
    }
}
