using Engine.Core;

namespace Engine.Rendering;

/// <summary>Loads single PNG sprites by path under the assets folder, once each.</summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);

    static Sprites() => StaticState.OnReset(() => Cache.Clear());

    /// <summary>The sprite of the PNG at <paramref name="assetPath"/> (whole picture, centred pivot); throws when it is missing or no PNG.</summary>
    public static Sprite Load(string assetPath, float pixelsPerUnit = 100f) =>
        TryLoad(assetPath, out var sprite, pixelsPerUnit) ? sprite : throw new FileNotFoundException($"No sprite \"{assetPath}\".");

    /// <summary>Like <see cref="Load"/>, but a missing file is false quietly and a broken one false with an Error line.</summary>
    public static bool TryLoad(string assetPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? sprite, float pixelsPerUnit = 100f)
    {
        var key = assetPath + "@" + pixelsPerUnit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Cache.TryGetValue(key, out sprite))
        {
            sprite = null;
            var full = Engine.Assets.Assets.FullPath(assetPath);
            if (File.Exists(full))
            {
                try
                {
                    sprite = new Sprite(Texture.FromFile(full), pixelsPerUnit: pixelsPerUnit, name: Path.GetFileNameWithoutExtension(full));
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    EngineConsole.LogError($"Sprite \"{assetPath}\" could not be read: {e.Message}");
                }
            }
            Cache[key] = sprite;
        }
        return sprite != null;
    }
}
