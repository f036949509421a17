using Brewnix.State;

namespace Brewnix.GameboardEvent;

/// <summary>
/// Where the personal offers find a board event's offer state: the running event's saved record (its
/// <c>personalOfferState</c> and <c>boughtPersonalOffers</c>) and how to save it. The event controller hands it to
/// the personal offers while an event runs.
/// </summary>
public abstract class PersonalOfferGameboardEventStateConfig
{
    /// <summary>The running board event's saved record, or none.</summary>
    public abstract EventGameboardStateDto? EventState { get; }

    /// <summary>Writes the event's record; nothing in the base.</summary>
    public virtual void SaveState()
    {
    }
}

/// <summary>The garden event's offer state: the garden controller's record, saved through the controller.</summary>
public sealed class GardenGE_PersonalOfferGameboardEventStateConfig : PersonalOfferGameboardEventStateConfig
{
    public override EventGameboardStateDto? EventState => GardenGE_GameboardEventController.Find()?.CurrentEventState;

    public override void SaveState() => GardenGE_GameboardEventController.Find()?.SavePersistentData();
}
