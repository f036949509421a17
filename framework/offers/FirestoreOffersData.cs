using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>The cloud document "offers": every endless offer and every dated window of one.</summary>
public sealed class FirestoreOffersData : FirestoreDocumentRootData
{
    [CloudField("e")]
    public List<FirestoreEndlessOfferData?>? EndlessOffers { get; set; }

    [CloudField("s")]
    public List<FirestoreOfferScheduleData?>? OfferSchedules { get; set; }
}
