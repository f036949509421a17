namespace Quorvanta.Offers.Runtime;

/// <summary>One running window as the views see it: its dated id, the offer's record and its saved entry (either may be none).</summary>
public sealed record RunningOffer(string Id, FirestoreEndlessOfferData? OfferData, EndlessOfferStateDto? OfferState);
