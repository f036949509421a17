using BenchmarkDotNet.Attributes;
using Platform.Cloud;
using Platform.Cloud.Store;

namespace Benchmarks.Cloud;

/// <summary>
/// The embedded cloud's calls as the game makes them, on a cloud holding the shipped server data: one document
/// read, a feature's update query over "serverData" (engine id and "_uA" later than now: no result, every document
/// looked at), eight reads at once, and one durable write of a player's cloud copy (about 10 KB). Each call runs
/// on the store's worker threads; on a build that opens a connection per call, each pays that opening too.
/// </summary>
[MemoryDiagnoser]
public class CloudStoreBenchmarks
{
    private string _root = null!;
    private CloudApp _app = null!;
    private DocumentReference _offers = null!;
    private DocumentReference _cloudCopy = null!;
    private Dictionary<string, object?> _cloudCopyFields = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "brewnix-bench-cloud-" + Guid.NewGuid().ToString("N"));
        _app = CloudApp.Create(new CloudAppOptions
        {
            CloudFolderPath = Path.Combine(_root, "cloud"),
            DataFolderPath = Path.Combine(_root, "device"),
            SeedFolderPath = CloudAppOptions.DefaultSeedFolderPath,
        });
        if (_app.CheckAndFixDependenciesAsync().GetAwaiter().GetResult() != DependencyStatus.Available)
            throw new InvalidOperationException("The benchmark's cloud cannot be used.");
        var uid = _app.Auth.SignInAnonymouslyAsync().GetAwaiter().GetResult().User.UserId;
        _offers = _app.Store.Document("serverData/offers");
        _cloudCopy = _app.Store.Document($"userData/{uid}/data/all");
        _cloudCopyFields = Enumerable.Range(0, 20).ToDictionary(i => $"state{i}", i => (object?)new string('x', 500 + i));
        if (!_offers.GetSnapshotAsync().GetAwaiter().GetResult().Exists) throw new InvalidOperationException("No shipped offers document.");
    }

    [Benchmark(Description = "one document read")]
    public Task<DocumentSnapshot> ReadDocument() => _offers.GetSnapshotAsync();

    [Benchmark(Description = "feature update query, no result")]
    public Task<QuerySnapshot> UpdateQuery() => _app.Store.Collection("serverData")
        .WhereEqualTo("_uI", "offers")
        .WhereGreaterThan("_uA", DateTimeOffset.UtcNow)
        .GetSnapshotAsync();

    [Benchmark(Description = "eight reads at once")]
    public Task EightReads() => Task.WhenAll(Enumerable.Range(0, 8).Select(_ => _offers.GetSnapshotAsync()));

    [Benchmark(Description = "durable write of a cloud copy")]
    public Task WriteCloudCopy() => _cloudCopy.SetAsync(_cloudCopyFields);

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
