/*
 * Copies documents within the store in three steps: read the sources, write all copies in one
 * transaction, then report each pair. Reads come first, so a missing name ends the run with 1
 * before any write, even when earlier names were found. The output lines follow the awaited
 * transaction, so they appear only once it has succeeded.
 */
using System.Globalization;
using Engine.Core;
using Platform.Cloud.Store;

namespace Brewnix.Tools.Cloud;

/// <summary>Copies server-data documents to "serverDataBackups/NAME/backups/yyyy-MM-ddTHH:mm:ssZ" (UTC).</summary>
internal static class BackupCommand
{
    public const string ServerData = "serverData";
    public const string Backups = "serverDataBackups";

    public static async Task<int> RunAsync(DocumentStore store, IReadOnlyList<string> names, TextWriter output, TextWriter errors)
    {
        var documents = new List<DocumentSnapshot>();
        if (names.Count == 0)
        {
            documents.AddRange(await store.Collection(ServerData).GetSnapshotAsync());
        }
        else
        {
            foreach (var name in names)
            {
                var snapshot = await store.Collection(ServerData).Document(name).GetSnapshotAsync();
                if (!snapshot.Exists)
                {
                    errors.WriteLine($"brewnix-cloud: there is no document {ServerData}/{name}; nothing was backed up.");
                    return 1;
                }
                documents.Add(snapshot);
            }
        }

        // One id serves the whole run, so its copies share a time. It has whole seconds: two runs
        // within the same second aim at the same target documents.
        var backupId = Clock.UtcNowOffset.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        var targets = documents.Select(d => (Source: d, Target: store.Collection(Backups).Document(d.Id).Collection("backups").Document(backupId))).ToList();
        await store.RunTransactionAsync(transaction =>
        {
            foreach (var (source, target) in targets) transaction.Set(target, source.ToDictionary());
            return Task.CompletedTask;
        });
        foreach (var (source, target) in targets) output.WriteLine($"Backed up {source.Reference.Path} to {target.Path}");
        // Reached only when no names were given, since each name either adds a document or returns
        // 1.
        if (targets.Count == 0) output.WriteLine($"There is nothing in {ServerData} to back up.");
        return 0;
    }
}
