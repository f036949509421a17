using Engine.Core;
using Microsoft.Data.Sqlite;
using Platform.Cloud.Storage;

namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// Publishes the shipped seed documents (assets/serverdata) into the cloud when it is opened. A seed is written
/// once: only when its path was never seeded before and no document is there, so documents the content tool
/// wrote or deleted are never overwritten or brought back, while seeds added by a newer game still arrive.
/// A templated seed is expanded when it is written; at every open, each templated document (seeded or
/// published) whose horizon is less than 30 days away is expanded again from its recorded template.
/// </summary>
internal sealed class ServerDataSeeder(string? seedFolder)
{
    public void Seed(CloudConnection connection, SqliteTransaction transaction)
    {
        SeedNewDocuments(connection, transaction);
        var refreshed = ServerDataPublisher.RefreshTemplates(connection, transaction);
        foreach (var path in refreshed) EngineConsole.Log($"ServerDataSeeder: expanded the template of {path} again");
    }

    private void SeedNewDocuments(CloudConnection connection, SqliteTransaction transaction)
    {
        if (seedFolder == null || !Directory.Exists(seedFolder)) return;
        var errors = new List<string>();
        List<ServerDataDocument> documents;
        try
        {
            documents = ServerDataDocumentFile.ReadFolder(seedFolder, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"ServerDataSeeder: cannot read the seed folder {seedFolder}: {e.Message}");
            return;
        }
        foreach (var error in errors) EngineConsole.LogError($"ServerDataSeeder: skipped a seed document: {error}");
        var published = 0;
        foreach (var document in documents)
        {
            if (!MarkSeeded(connection, transaction, document.Path.Text)) continue;
            if (DocumentTable.Get(connection, transaction, document.Path.Text) != null) continue;
            ServerDataPublisher.Publish(connection, transaction, [document]);
            published++;
        }
        if (published > 0) EngineConsole.Log($"ServerDataSeeder: published {published} seed documents from {seedFolder}");
    }

    private static bool MarkSeeded(CloudConnection connection, SqliteTransaction transaction, string path)
    {
        var command = CloudDatabase.Command(connection, transaction, "INSERT OR IGNORE INTO seeded_paths(path) VALUES ($path);");
        command.Parameters.AddWithValue("$path", path);
        return command.ExecuteNonQuery() == 1;
    }
}
