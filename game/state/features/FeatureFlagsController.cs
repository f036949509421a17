using Brewnix.Gameboard;
using Engine.Assets;
using Engine.Core;

namespace Brewnix.FeatureFlags;

/// <summary>
/// Answers whether a feature is on in the current scene: the open board's own flag list decides the
/// features it names, the game-wide default list the rest. One per scene; a second one, while the first
/// lives, removes itself.
/// </summary>
public class FeatureFlagsController : SceneBehaviour
{
    /// <summary>The game-wide default list, used when a scene sets none.</summary>
    public const string DefaultConfigAssetPath = "config/feature_flags";

    public FeatureFlagsConfig? _defaultFeatureFlagsConfig;

    static FeatureFlagsController() => StaticState.OnReset(() => Instance = null);

    public static FeatureFlagsController? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        if (_defaultFeatureFlagsConfig == null && Assets.TryLoad<FeatureFlagsConfig>(DefaultConfigAssetPath, out var config))
            _defaultFeatureFlagsConfig = config;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool GetFeatureFlagState(FeatureFlagType feature, bool defaultEnabledValue) =>
        GetActiveFeatureFlagsConfig(feature)?.GetFeatureFlagState(feature, defaultEnabledValue) ?? defaultEnabledValue;

    private FeatureFlagsConfig? GetActiveFeatureFlagsConfig(FeatureFlagType feature)
    {
        var levelConfig = LevelDescriptionControllerScript.Instance?._levelFeatureFlagsConfig;
        return levelConfig != null && levelConfig.ContainsFlagForFeature(feature) ? levelConfig : _defaultFeatureFlagsConfig;
    }
}
