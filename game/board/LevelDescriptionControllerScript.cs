using Brewnix.FeatureFlags;
using Brewnix.State;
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

    /// <summary>Writes this board's saved record now; the main board writes "gameboardState".</summary>
    public virtual void SaveCurrentGameboardState() => SaveManager.Instance?.SaveGameboardState();

    /// <summary>
    /// For a board whose record the save manager does not copy itself (the garden event's): called on the
    /// main thread by the background save, deep-copies the record now and returns the write of that copy,
    /// which then runs on the worker thread. None (the default) leaves the board to the synchronous saves.
    /// </summary>
    public virtual Action? MakeGameboardStateCopySave() => null;

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
