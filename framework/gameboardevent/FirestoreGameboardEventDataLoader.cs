using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>Downloads the "gameboardEvents" document only when its "_uA" moved past the cached copy, and puts it into the cache.</summary>
public sealed class FirestoreGameboardEventDataLoader(DocumentStore firestoreDatabase, GameboardEventsServerDataCacheDto cachedData)
    : ServerDataDocumentLoader<GameboardEventsServerDataCacheDto, FirestoreGameboardEventsData>(firestoreDatabase, cachedData)
{
    public const string FEATURE_DOCUMENT_NAME = "gameboardEvents";

    public override string FeatureDocumentName => FEATURE_DOCUMENT_NAME;
}
