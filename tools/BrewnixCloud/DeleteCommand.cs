using Platform.Cloud.Store;

namespace Brewnix.Tools.Cloud;

/// <summary>Deletes one document, or every document directly in a collection (one at a time, in id order).</summary>
internal static class DeleteCommand
{
    public static async Task<int> RunAsync(DocumentStore store, string path, TextWriter output)
    {
        if (path.Split('/').Length % 2 == 0)
        {
            await store.Document(path).DeleteAsync();
            output.WriteLine($"Deleted document {path}");
            return 0;
        }
        var collection = store.Collection(path);
        foreach (var document in await collection.GetSnapshotAsync())
        {
            await document.Reference.DeleteAsync();
            output.WriteLine($"Deleted document {document.Id} from collection {collection.Path}");
        }
        output.WriteLine($"Cleared collection {collection.Path}");
        return 0;
    }
}
