using Brewnix.FeatureFlags;
using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>
/// Stand-in for the board controller of a board scene until the board is built: the open board's name,
/// its own feature flags and the number of its empty cells. The first one created is the open board.
/// </summary>
public class LevelDescriptionControllerScript : SceneBehaviour
{
    public string _gameboardName = "";
    public FeatureFlagsConfig? _levelFeatureFlagsConfig;

    /// <summary>What <see cref="GetNumberOfEmptyHolders"/> answers until the board's cells exist.</summary>
    public int emptyHoldersCount;

    static LevelDescriptionControllerScript() => StaticState.OnReset(() => Instance = null);

    public static LevelDescriptionControllerScript? Instance { get; private set; }

    public int GetNumberOfEmptyHolders() => emptyHoldersCount;

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
