using Engine.Assets;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>The customer pictures of the orders line (asset paths), in the order saved orders index them.</summary>
public class AvatarsConfig
{
    public const string AssetPath = "config/avatars.json";

    public string[] avatars = Array.Empty<string>();

    public string[] Avatars => avatars ??= Array.Empty<string>();

    /// <summary>A uniformly drawn entry; none for an empty list.</summary>
    public string? GetRandomAvatar() => Avatars.Length == 0 ? null : Avatars[EngineRandom.Range(0, Avatars.Length)];
}

/// <summary>Holds the scene's avatars; the first holder stays, a later one removes its object.</summary>
public class AvatarsConfigsHolder : SingleInstanceBehaviour<AvatarsConfigsHolder>
{
    public AvatarsConfig? _avatarsConfig;

    public AvatarsConfig? AvatarsConfig => _avatarsConfig;

    protected override void AwakeInstance()
    {
        if (_avatarsConfig == null && Assets.TryLoad<AvatarsConfig>(AvatarsConfig.AssetPath, out var config)) _avatarsConfig = config;
    }
}

public partial class LevelDescriptionControllerScript
{
    private static AvatarsConfig? _avatarsConfig;

    /// <summary>The customer avatars, cached from the scene's holder on first use.</summary>
    public static AvatarsConfig? AvatarsConfig => _avatarsConfig ??= AvatarsConfigsHolder.Instance?.AvatarsConfig;
}
