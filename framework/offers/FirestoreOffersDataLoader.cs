using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>Downloads the "offers" document when it was written after the cached copy, and puts it into the cache.</summary>
public sealed class FirestoreOffersDataLoader(DocumentStore firestoreDatabase, OffersServerDataCacheDto cachedData)
    : ServerDataDocumentLoader<OffersServerDataCacheDto, FirestoreOffersData>(firestoreDatabase, cachedData)
{
    public const string FEATURE_DOCUMENT_NAME = "offers";

    public override string FeatureDocumentName => FEATURE_DOCUMENT_NAME;
}
