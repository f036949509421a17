using Engine.Assets;
using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>The customer pictures of the orders line (asset paths), in the order saved orders index them.</summary>
public class AvatarsConfig
{
    public const string AssetPath = "config/avatars.json";

    public string[] avatars = Array.Empty<string>();
}

/// <summary>Holds the scene's avatars; the first holder stays, a later one removes its object.</summary>
public class AvatarsConfigsHolder : SceneBehaviour
{
    public AvatarsConfig? _avatarsConfig;

    private static AvatarsConfigsHolder? _instance;

    static AvatarsConfigsHolder() => StaticState.OnReset(() => _instance = null);

    public static AvatarsConfigsHolder? Instance => _instance is { IsDestroyed: false } i ? i : null;

    public AvatarsConfig? AvatarsConfig => _avatarsConfig;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        if (_avatarsConfig == null && Assets.TryLoad<AvatarsConfig>(AvatarsConfig.AssetPath, out var config)) _avatarsConfig = config;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}

public partial class LevelDescriptionControllerScript
{
    private static AvatarsConfig? _avatarsConfig;

    /// <summary>The customer avatars, cached from the scene's holder on first use.</summary>
    public static AvatarsConfig? AvatarsConfig => _avatarsConfig ??= AvatarsConfigsHolder.Instance?.AvatarsConfig;
}
