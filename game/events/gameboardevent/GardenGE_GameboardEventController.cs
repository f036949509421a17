namespace Brewnix.GameboardEvent;

/// <summary>The garden event: type "garden", played in "GardenEventScene", with the garden's reward track.</summary>
public sealed class GardenGE_GameboardEventController : GameboardEventController
{
    public const string EventType = "garden";
    public const string SceneName = "GardenEventScene";

    public override string GameboardEventType => EventType;

    public override string _GameboardEventSceneName => SceneName;

    public override EventRewardTrackController? _EventRewardTrackController => EventRewardTrackController.Instance;

    /// <summary>The registered garden controller, or none (without the log line of the plain look-up).</summary>
    public static GardenGE_GameboardEventController? Find() =>
        Quorvanta.Features.Runtime.FeatureControllerBase.TryGetFeatureController<GardenGE_GameboardEventController>(out var garden) ? garden : null;
}
