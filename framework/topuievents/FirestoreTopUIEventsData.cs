using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The cloud document "topUIEvents": every scored action, every event, and the order the events run in.</summary>
public sealed class FirestoreTopUIEventsData : FirestoreDocumentRootData
{
    [CloudField("a")]
    public List<FirestoreEventActionData?>? EventActions { get; set; }

    [CloudField("e")]
    public List<FirestoreEventData?>? Events { get; set; }

    [CloudField("s")]
    public FirestoreEventScheduleData? EventSchedule { get; set; }
}
