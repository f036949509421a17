using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>The cloud document "gameboardEvents": one entry per board event type.</summary>
public sealed class FirestoreGameboardEventsData : FirestoreDocumentRootData
{
    [CloudField("e")]
    public List<FirestoreGameboardEventTypeData?>? EventTypes { get; set; }
}
