using Platform.Cloud.Storage;

namespace Platform.Cloud.Store;

/// <summary>
/// The content tool's way into a cloud: a store that may write every path, "serverData" and
/// "applicationInfoState" included. Internal to this assembly and given only to the tool and the tests, so the
/// game's own code can never hold one. Nobody disposes it, so it keeps no connection open between calls.
/// </summary>
internal static class AdminDocumentStore
{
    public static DocumentStore Open(string cloudFolderPath) =>
        new(new CloudDatabase(cloudFolderPath, keepConnections: false), AdminAccess.Instance);
}
