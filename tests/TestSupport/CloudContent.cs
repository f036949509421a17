using Platform.Cloud.Store;

namespace TestSupport;

/// <summary>What the content tool does, for tests: writes a document anywhere in a cloud, the read-only server collections included.</summary>
public static class CloudContent
{
    /// <summary>Writes the whole document at <paramref name="path"/>; <see cref="CloudFieldValue.ServerTimestamp"/> gives the commit time.</summary>
    public static Task PublishAsync(string cloudFolder, string path, Dictionary<string, object?> fields) =>
        AdminDocumentStore.Open(cloudFolder).Document(path).SetAsync(fields);
}
