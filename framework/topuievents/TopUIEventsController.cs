using Quorvanta.Features.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// Stand-in for the top-bar events feature until it is built: a registered feature controller that owns its
/// record under its state key and does nothing else, so the save batches and the cloud copy can carry it.
/// </summary>
[StandIn("the top-bar events feature")]
public class TopUIEventsController : FeatureController<TopUIEventsStateDto>
{
    public const string TOP_UI_EVENTS_STATE_KEY = "topUiEventsState";

    public override string FeaturePersistentStateKey => TOP_UI_EVENTS_STATE_KEY;
}
