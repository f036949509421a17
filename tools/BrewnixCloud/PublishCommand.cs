using Platform.Cloud.Store;
using Platform.Cloud.Store.Seeding;

namespace Brewnix.Tools.Cloud;

/// <summary>
/// Writes every document file of a folder in one transaction; with any bad file, nothing is written. A templated
/// file is expanded for today (yesterday to a year ahead) and its template kept, so the cloud expands it again
/// before it runs out.
/// </summary>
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
        var horizons = await store.PublishServerDataAsync(documents);
        for (var index = 0; index < documents.Count; index++)
        {
            var document = documents[index];
            output.WriteLine(horizons[index] is { } horizon
                ? $"Published {document.Path} from {document.SourceFile}, expanded from its template up to {horizon:yyyy-MM-dd}"
                : $"Published {document.Path} from {document.SourceFile}");
        }
        output.WriteLine($"Published {documents.Count} documents.");
        return 0;
    }
}
