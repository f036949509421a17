using Engine.Core;
using Microsoft.Data.Sqlite;
using Platform.Cloud.Storage;

namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// Writes server-data documents inside one database transaction: plain documents as they are, templated ones
/// expanded for now with their template recorded beside them; and expands again every recorded template whose
/// horizon is less than 30 days away.
/// </summary>
internal static class ServerDataPublisher
{
    /// <summary>Writes every document at one commit; returns each document's horizon (none for a plain one).</summary>
    public static List<DateTimeOffset?> Publish(CloudConnection connection, SqliteTransaction transaction, IReadOnlyList<ServerDataDocument> documents)
    {
        var now = Clock.UtcNowOffset;
        var expanded = documents.Select(document => document.FieldsFor(now)).ToList();
        DocumentTable.Commit(connection, transaction,
            documents.Select((document, index) => new DocumentWrite(document.Path, DocumentWriteKind.Set, expanded[index].Fields)).ToList());
        for (var index = 0; index < documents.Count; index++)
        {
            var document = documents[index];
            if (document.Template == null)
            {
                SeedTemplateTable.Remove(connection, transaction, document.Path.Text);
                continue;
            }
            var version = DocumentTable.Get(connection, transaction, document.Path.Text)!.Version;
            SeedTemplateTable.Put(connection, transaction, new SeedTemplateTable.Row(document.Path.Text, document.Template.Text, expanded[index].Horizon!.Value, version));
        }
        return expanded.Select(e => e.Horizon).ToList();
    }

    /// <summary>
    /// Expands again each recorded template whose horizon is under 30 days from now, as long as its document is
    /// still the one its last expansion wrote; a template whose document was replaced or deleted is forgotten.
    /// Returns the paths written.
    /// </summary>
    public static List<string> RefreshTemplates(CloudConnection connection, SqliteTransaction transaction)
    {
        var now = Clock.UtcNowOffset;
        var refreshed = new List<string>();
        foreach (var row in SeedTemplateTable.DueBefore(connection, transaction, now + SeedTemplateExpander.RefreshWhenHorizonWithin))
        {
            if (DocumentTable.Get(connection, transaction, row.Path) is not { } stored || stored.Version != row.Version)
            {
                SeedTemplateTable.Remove(connection, transaction, row.Path);
                continue;
            }
            SeedTemplate template;
            try
            {
                template = SeedTemplate.Parse(row.Template);
            }
            catch (System.Text.Json.JsonException e)
            {
                EngineConsole.LogError($"ServerDataPublisher: the template of {row.Path} cannot be read and is forgotten: {e.Message}");
                SeedTemplateTable.Remove(connection, transaction, row.Path);
                continue;
            }
            Publish(connection, transaction, [new ServerDataDocument(DocumentPath.Document(row.Path), null, "seed_templates", template)]);
            refreshed.Add(row.Path);
        }
        return refreshed;
    }
}
