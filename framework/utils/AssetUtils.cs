using Engine.Rendering;

namespace Quorvanta.Utils.Runtime;

/// <summary>Loading one sprite out of an atlas stored with the game's assets.</summary>
public static class AssetUtils
{
    /// <summary>
    /// Loads the atlas at <paramref name="atlasResourcesPath"/> (a sprite sheet with its JSON index, given
    /// with or without ".json", or a folder of PNGs) and returns its sprite named
    /// <paramref name="spriteName"/>; null when there is no such atlas or sprite. A sheet's index is read on each
    /// call; its picture, and a packed folder, are loaded once and shared.
    /// </summary>
    public static Sprite? LoadSpriteFromAtlasInResources(string atlasResourcesPath, string spriteName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(atlasResourcesPath);
        var atlas = LoadAtlas(atlasResourcesPath);
        return atlas?.GetSprite(spriteName);
    }

    /// <summary>The atlas at <paramref name="atlasResourcesPath"/> (as above), or null when there is none; nothing is cached.</summary>
    public static SpriteAtlas? LoadAtlasInResources(string atlasResourcesPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(atlasResourcesPath);
        return LoadAtlas(atlasResourcesPath);
    }

    private static SpriteAtlas? LoadAtlas(string path)
    {
        var index = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path : path + ".json";
        if (File.Exists(Engine.Assets.Assets.FullPath(index)))
        {
            try
            {
                return SpriteAtlas.LoadSheet(index);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Logger.Log("AssetUtils: sprite atlas \"" + path + "\" could not be read: " + e.Message, LogLevel.Error);
                return null;
            }
        }
        return Directory.Exists(Engine.Assets.Assets.FullPath(path)) ? Sprites.Atlas(path) : null;
    }
}
