using Platform.Cloud.Store;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Framework.Tests.firebase;

/// <summary>A feature document's root record with one nested record, as a feature defines them.</summary>
public class TestFeatureDocument : FirestoreDocumentRootData
{
    [CloudField("title")]
    public string? Title { get; set; }

    [CloudField("rewards")]
    public List<TestReward>? Rewards { get; set; }
}

public class TestReward : FirestoreServerData
{
    [CloudField("q")]
    public long Quantity { get; set; }
}

/// <summary>A loader that only asks for the feature document newer than the time it is given.</summary>
public sealed class ProbeLoader(DocumentStore database, string documentName, DateTimeOffset? lastUpdatedAt)
    : FirestoreDataLoader<DocumentSnapshot?>(database, null)
{
    public override string FeatureDocumentName => documentName;

    protected override Task<DocumentSnapshot?> LoadDataInternalAsync() => TryGetFeatureDocumentRootWithUpdate(lastUpdatedAt);
}
