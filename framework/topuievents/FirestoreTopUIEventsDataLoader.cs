using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// Downloads the "topUIEvents" document when it was written after the cached copy, and puts it into the cache. A
/// schedule that cannot be generated fails the download (the cache keeps its earlier windows).
/// </summary>
public sealed class FirestoreTopUIEventsDataLoader(DocumentStore firestoreDatabase, TopUIEventsServerDataCacheDto cachedData)
    : ServerDataDocumentLoader<TopUIEventsServerDataCacheDto, FirestoreTopUIEventsData>(firestoreDatabase, cachedData)
{
    public const string _FIRESTORE_TOP_UI_EVENTS_FEATURE_DOCUMENT = "topUIEvents";

    public override string FeatureDocumentName => _FIRESTORE_TOP_UI_EVENTS_FEATURE_DOCUMENT;
}
