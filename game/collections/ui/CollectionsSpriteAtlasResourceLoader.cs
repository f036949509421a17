using Quorvanta.Collections.Runtime;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// Finds card, set and pack pictures in the collections' sprite atlases: one atlas per album under
/// "Atlases/Collections/", named after the album id's second part, and the "CardPacks" atlas. The album id
/// comes from the cloud, so its atlas segment becomes part of a path only when it is a plain name (letters,
/// digits, "_" and "-", at most 64); any other segment is logged and counts as a missing atlas. Sprite names
/// are only ever looked up inside a loaded atlas. Each atlas is loaded once per run.
/// </summary>
public static partial class CollectionsSpriteAtlasResourceLoader
{
    public const string _COLLECTIONS_ATLASES_RESOURCES_PATH = "Atlases/Collections";
    public const string CARD_PACKS_ATLAS_NAME = "CardPacks";

    private static readonly Dictionary<string, SpriteAtlas?> _atlases = new(StringComparer.Ordinal);

    static CollectionsSpriteAtlasResourceLoader() => StaticState.OnReset(_atlases.Clear);

    public static string CardPacksAtlasResourcesPath => _COLLECTIONS_ATLASES_RESOURCES_PATH + "/" + CARD_PACKS_ATLAS_NAME;

    /// <summary>"Atlases/Collections/" + the album id's second "."-separated part (the whole id when it has no "."), or none when that part is no plain name.</summary>
    public static string? GetAlbumAtlasResourcesPath(string? albumId)
    {
        var segment = AlbumAtlasSegment(albumId);
        if (segment != null && AtlasSegment().IsMatch(segment)) return _COLLECTIONS_ATLASES_RESOURCES_PATH + "/" + segment;
        Logger.Log("CollectionsSpriteAtlasResourceLoader: album id \"" + albumId + "\" does not name a usable atlas; its pictures count as missing.", LogLevel.Error);
        return null;
    }

    /// <summary>The part of an album id that names its atlas: the second part when split at ".", else the whole id.</summary>
    public static string? AlbumAtlasSegment(string? albumId)
    {
        if (albumId == null) return null;
        var parts = albumId.Split('.');
        return parts.Length >= 2 ? parts[1] : albumId;
    }

    public static Sprite? LoadSpriteForCardPack(string? spriteName) => LoadSprite(CardPacksAtlasResourcesPath, spriteName);

    public static Sprite? LoadSpriteForAlbum(string? albumId, string? spriteName)
    {
        var path = GetAlbumAtlasResourcesPath(albumId);
        return path == null ? null : LoadSprite(path, spriteName);
    }

    private static Sprite? LoadSprite(string atlasPath, string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        if (!_atlases.TryGetValue(atlasPath, out var atlas))
        {
            atlas = AssetUtils.LoadAtlasInResources(atlasPath);
            _atlases[atlasPath] = atlas;
        }
        return atlas?.GetSprite(spriteName);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex AtlasSegment();
}
