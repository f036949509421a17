using Platform.Cloud.Store;
using Platform.Cloud.Store.Seeding;

namespace Brewnix.Tools.Cloud;

/// <summary>Writes every document file of a folder in one transaction; with any bad file, nothing is written.</summary>
internal static class PublishCommand
{
    public static async Task<int> RunAsync(DocumentStore store, string folder, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"brewnix-cloud: the folder {folder} does not exist.");
            return 1;
        }
        var problems = new List<string>();
        var documents = ServerDataDocumentFile.ReadFolder(folder, problems);
        if (problems.Count > 0)
        {
            foreach (var problem in problems) errors.WriteLine($"brewnix-cloud: {problem}");
            errors.WriteLine("brewnix-cloud: nothing was published.");
            return 1;
        }
        await store.RunTransactionAsync(transaction =>
        {
            foreach (var document in documents) transaction.Set(store.Document(document.Path.Text), document.Fields);
            return Task.CompletedTask;
        });
        foreach (var document in documents) output.WriteLine($"Published {document.Path} from {document.SourceFile}");
        output.WriteLine($"Published {documents.Count} documents.");
        return 0;
    }
}
