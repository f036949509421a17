using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// Stand-in for the garden board event until it is built: no scene holds one, so the bottom bar's garden
/// button stays locked. It carries what the button reads: the unlock level, the running event and its schedule id.
/// </summary>
[StandIn("the garden board event")]
public class GardenGE_GameboardEventController : SingleInstanceBehaviour<GardenGE_GameboardEventController>
{
    public const string EventType = "gardenGE";

    public int requiredLevelToUnlock = 8;

    /// <summary>The running event's configuration; none between events.</summary>
    public object? currentEventConfiguration;

    /// <summary>The player has reached the unlock level.</summary>
    public bool IsFeatureUnlocked => (Brewnix.State.SaveManager.Instance?.CurrentLevel ?? 0) >= requiredLevelToUnlock;

    public string SchedulableFeatureId => EventType + ".eventGameboard";
}
