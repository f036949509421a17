using Brewnix.Gameboard;
using Engine.Assets;
using Engine.Core;
using Quorvanta.Utils.Runtime;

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

    public static FeatureFlagsController? Instance => SingleInstance<FeatureFlagsController>.Instance;

    protected override void Awake()
    {
        // A second controller removes only itself: it may share its object with other services.
        if (Instance is { } live && live != this)
        {
            Destroy(this);
            return;
        }
        SingleInstance<FeatureFlagsController>.TryClaim(this);
        if (_defaultFeatureFlagsConfig == null && Assets.TryLoad<FeatureFlagsConfig>(DefaultConfigAssetPath, out var config))
            _defaultFeatureFlagsConfig = config;
    }

    protected override void OnDestroy()
    {
        SingleInstance<FeatureFlagsController>.Release(this);
    }

    public bool GetFeatureFlagState(FeatureFlagType feature, bool defaultEnabledValue) =>
        GetActiveFeatureFlagsConfig(feature)?.GetFeatureFlagState(feature, defaultEnabledValue) ?? defaultEnabledValue;

    private FeatureFlagsConfig? GetActiveFeatureFlagsConfig(FeatureFlagType feature)
    {
        var levelConfig = LevelDescriptionControllerScript.Instance?._levelFeatureFlagsConfig;
        return levelConfig != null && levelConfig.ContainsFlagForFeature(feature) ? levelConfig : _defaultFeatureFlagsConfig;
    }
}
