using Brewnix.State;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// Stand-in for the board event's offer-state access until the garden event is built: the running event's saved
/// record (none in this base) and its save (nothing in this base). The garden event sets its own variant on the
/// personal offers while an event runs.
/// </summary>
[StandIn("the garden event's offer-state access")]
public class PersonalOfferGameboardEventStateConfig
{
    /// <summary>The running board event's saved record, or none.</summary>
    public virtual EventGameboardStateDto? EventState => null;

    /// <summary>Writes the event's record; nothing in the base.</summary>
    public virtual void SaveState()
    {
    }
}
