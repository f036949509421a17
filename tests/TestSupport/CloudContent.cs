using Platform.Cloud;
using Platform.Cloud.Store;

namespace TestSupport;

/// <summary>What the content tool does, for tests: writes a document anywhere in a cloud, the read-only server collections included.</summary>
public static class CloudContent
{
    /// <summary>Writes the whole document at <paramref name="path"/>; <see cref="CloudFieldValue.ServerTimestamp"/> gives the commit time.</summary>
    public static Task PublishAsync(string cloudFolder, string path, Dictionary<string, object?> fields) =>
        AdminDocumentStore.Open(cloudFolder).Document(path).SetAsync(fields);

    /// <summary>
    /// The default app of a cloud under <paramref name="dataPath"/> that publishes the shipped seeds (assets/serverdata),
    /// or those of <paramref name="seedFolder"/>, when it first opens, as the game's embedded cloud does.
    /// </summary>
    public static CloudApp OpenShippedCloud(string dataPath, string? seedFolder = null)
    {
        CloudFolder.Path = Path.Combine(dataPath, "cloud");
        var app = CloudApp.Create(new CloudAppOptions
        {
            CloudFolderPath = CloudFolder.Path,
            DataFolderPath = Path.Combine(dataPath, "device"),
            SeedFolderPath = seedFolder ?? CloudAppOptions.DefaultSeedFolderPath,
        });
        CloudApp.DefaultInstance = app;
        return app;
    }
}
