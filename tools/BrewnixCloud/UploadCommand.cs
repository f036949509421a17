using System.Text.Json;
using Platform.Cloud.Store;
using Platform.Cloud.Store.Seeding;

namespace Brewnix.Tools.Cloud;

/// <summary>
/// Writes JSON field files as whole documents of one collection, each named after its file and stamped with the
/// commit time in "_uA" (the root record's updated-at). All files are read first; with any bad one nothing is written.
/// </summary>
internal static class UploadCommand
{
    public const string UpdatedAtField = "_uA";

    public static async Task<int> RunAsync(DocumentStore store, string collectionPath, IReadOnlyList<string> files, TextWriter output, TextWriter errors)
    {
        var collection = store.Collection(collectionPath);
        var documents = new List<(DocumentReference Reference, Dictionary<string, object?> Fields)>();
        var failed = false;
        foreach (var file in files)
        {
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllText(file));
                var fields = PlainJsonFields.ReadMap(json.RootElement);
                fields[UpdatedAtField] = CloudFieldValue.ServerTimestamp;
                documents.Add((collection.Document(Path.GetFileNameWithoutExtension(file)), fields));
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                errors.WriteLine($"brewnix-cloud: {file}: {e.Message}");
                failed = true;
            }
        }
        if (failed)
        {
            errors.WriteLine("brewnix-cloud: nothing was uploaded.");
            return 1;
        }
        await store.RunTransactionAsync(transaction =>
        {
            foreach (var (reference, fields) in documents) transaction.Set(reference, fields);
            return Task.CompletedTask;
        });
        foreach (var (reference, _) in documents) output.WriteLine($"Uploaded {reference.Id} to collection {collection.Path}");
        return 0;
    }
}
