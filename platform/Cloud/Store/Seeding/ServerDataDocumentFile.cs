using System.Text.Json;

namespace Platform.Cloud.Store.Seeding;

/// <summary>
/// Document files, one document each: {"path": "applicationInfoState/applicationInfoState", "fields": {…}},
/// the fields in plain JSON (<see cref="PlainJsonFields"/>), or {"path": …, "template": {…}} (README.md). A folder is read with its sub-folders, in path order.
/// </summary>
internal static class ServerDataDocumentFile
{
    public static ServerDataDocument Read(string file)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The file must hold a JSON object.");
            if (!root.TryGetProperty("path", out var path) || path.ValueKind != JsonValueKind.String)
                throw new JsonException("\"path\" (the document path) is missing.");
            var documentPath = DocumentPath.Document(path.GetString()!);
            var hasFields = root.TryGetProperty("fields", out var fields);
            var hasTemplate = root.TryGetProperty("template", out var template);
            if (hasFields == hasTemplate) throw new JsonException("A document file holds either \"fields\" or a \"template\".");
            if (hasFields) return new ServerDataDocument(documentPath, PlainJsonFields.ReadMap(fields), file);
            var parsed = SeedTemplate.Parse(template);
            // Expanded once here, so a template that cannot expand is refused with the other bad files.
            SeedTemplateExpander.Expand(parsed, Engine.Core.Clock.UtcNowOffset);
            return new ServerDataDocument(documentPath, null, file, parsed);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidDataException)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }

    /// <summary>Every "*.json" document of <paramref name="folder"/>; files that cannot be read are listed in <paramref name="errors"/>.</summary>
    public static List<ServerDataDocument> ReadFolder(string folder, List<string> errors)
    {
        var documents = new List<ServerDataDocument>();
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                var document = Read(file);
                var twin = documents.FirstOrDefault(d => d.Path.Text == document.Path.Text);
                if (twin != null) errors.Add($"{file}: the document {document.Path} is also in {twin.SourceFile}.");
                else documents.Add(document);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                errors.Add(e.Message);
            }
        }
        return documents;
    }
}
