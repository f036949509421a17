using System.Text.Json;
using Engine.Core;

namespace Engine.Localization;

/// <summary>
/// The term table: the languages in their order (English first) and each language's translations.
/// <para>
/// On disk (the folder <c>assets/localization</c>): <c>languages.json</c> lists the languages,
/// <code>
/// { "languages": [ { "name": "English", "code": "en", "enabled": true, "file": "en.json", "fallbackFonts": [] } ] }
/// </code>
/// ("enabled" defaults to true, "file" to the code + ".json", "fallbackFonts" to none), and each
/// language file is one JSON object of term → text, <c>{ "BRNX/Shop/Free": "Free" }</c>; feature tables
/// named "&lt;feature&gt;.&lt;code&gt;.json" in the same folder add their terms to that language. Comments and
/// trailing commas are allowed. An empty text counts as untranslated.
/// </para>
/// <para>
/// Bad files lose nothing that can still be read: a broken or missing language file leaves that language
/// without terms, a value that is not text skips that one term, an entry without name or code is left
/// out; each with an Error line naming the file. Terms with an invalid name are kept, with a Warning.
/// </para>
/// </summary>
public sealed class LanguageSource
{
    public const string LanguagesFile = "languages.json";

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly List<LanguageInfo> _languages = new();
    private readonly Dictionary<string, Dictionary<string, string>> _terms = new(StringComparer.Ordinal);
    private readonly List<string> _termOrder = new();
    private readonly HashSet<string> _knownTerms = new(StringComparer.Ordinal);

    public IReadOnlyList<LanguageInfo> Languages => _languages;

    /// <summary>Every term of any language: the first language's in file order, then the others'.</summary>
    public IReadOnlyList<string> Terms => _termOrder;

    /// <summary>Adds a language after the others. Names and codes must be unique (case-insensitive).</summary>
    public LanguageSource AddLanguage(string name, string code, IReadOnlyDictionary<string, string> terms, bool enabled = true, IReadOnlyList<string>? fallbackFonts = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(code);
        ArgumentNullException.ThrowIfNull(terms);
        if (FindLanguage(name) != null || FindLanguage(code) != null)
            throw new ArgumentException($"The table already has a language named or coded '{name}' / '{code}'.", nameof(name));
        _languages.Add(new LanguageInfo(name, code, enabled, fallbackFonts ?? []));
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (term, text) in terms)
        {
            table[term] = text;
            if (_knownTerms.Add(term)) _termOrder.Add(term);
        }
        _terms[name] = table;
        return this;
    }

    /// <summary>The language with this name or code (names first), or null.</summary>
    public LanguageInfo? FindLanguage(string nameOrCode)
    {
        foreach (var l in _languages)
            if (string.Equals(l.Name, nameOrCode, StringComparison.OrdinalIgnoreCase)) return l;
        foreach (var l in _languages)
            if (string.Equals(l.Code, nameOrCode, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>The translation of <paramref name="term"/> in the language named <paramref name="language"/>; false when there is none (or it is empty).</summary>
    public bool TryGet(string language, string term, out string text)
    {
        text = string.Empty;
        if (!_terms.TryGetValue(language, out var table) || !table.TryGetValue(term, out var found) || found.Length == 0) return false;
        text = found;
        return true;
    }

    public bool HasTerm(string term) => _knownTerms.Contains(term);

    /// <summary>Reads a table folder (see the class summary). A missing folder or list gives an empty table and a Warning.</summary>
    public static LanguageSource LoadFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var source = new LanguageSource();
        var listPath = Path.Combine(folder, LanguagesFile);
        if (!File.Exists(listPath))
        {
            EngineConsole.LogWarning($"Localization: no language list at {listPath}; no texts are translated.");
            return source;
        }
        if (!TryParse(listPath, out var list)) return source;
        using (list)
        {
            if (list.RootElement.ValueKind != JsonValueKind.Object
                || !list.RootElement.TryGetProperty("languages", out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                EngineConsole.LogError($"Localization: {listPath} needs an object with a \"languages\" array.");
                return source;
            }
            var index = 0;
            foreach (var entry in entries.EnumerateArray()) source.AddEntry(folder, listPath, entry, index++);
        }
        return source;
    }

    private void AddEntry(string folder, string listPath, JsonElement entry, int index)
    {
        var name = ReadString(entry, "name");
        var code = ReadString(entry, "code");
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(code))
        {
            EngineConsole.LogError($"Localization: language {index} in {listPath} has no name or code; left out.");
            return;
        }
        if (FindLanguage(name) != null || FindLanguage(code) != null)
        {
            EngineConsole.LogError($"Localization: language '{name}' ({code}) in {listPath} repeats an earlier name or code; left out.");
            return;
        }
        var enabled = !entry.TryGetProperty("enabled", out var e) || e.ValueKind != JsonValueKind.False;
        var fonts = new List<string>();
        if (entry.TryGetProperty("fallbackFonts", out var f) && f.ValueKind == JsonValueKind.Array)
            foreach (var font in f.EnumerateArray())
                if (font.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(font.GetString())) fonts.Add(font.GetString()!);
        var file = ReadString(entry, "file") ?? code + ".json";
        var terms = ReadTerms(Path.Combine(folder, file));
        // Feature tables ("items.en.json", "board.en.json" …) add to the language's main file, in name order.
        foreach (var extra in Directory.GetFiles(folder, "*." + code + ".json").OrderBy(p => p, StringComparer.Ordinal))
        {
            if (string.Equals(Path.GetFileName(extra), file, StringComparison.Ordinal)) continue;
            foreach (var (term, text) in ReadTerms(extra))
            {
                if (terms.ContainsKey(term)) EngineConsole.LogWarning($"Localization: term '{term}' in {extra} repeats an earlier file's; the later text wins.");
                terms[term] = text;
            }
        }
        AddLanguage(name, code, terms, enabled, fonts);
    }

    private static Dictionary<string, string> ReadTerms(string path)
    {
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            EngineConsole.LogError($"Localization: language file {path} is missing; that language has no texts.");
            return terms;
        }
        if (!TryParse(path, out var document)) return terms;
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineConsole.LogError($"Localization: {path} must be one object of term to text; that language has no texts.");
                return terms;
            }
            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    EngineConsole.LogError($"Localization: term '{p.Name}' in {path} is not text; skipped.");
                    continue;
                }
                if (!TermNames.IsValidTermName(p.Name))
                    EngineConsole.LogWarning($"Localization: term '{p.Name}' in {path} is not a valid term name.");
                terms[p.Name] = p.Value.GetString()!;
            }
        }
        return terms;
    }

    private static bool TryParse(string path, out JsonDocument document)
    {
        document = null!;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path), DocumentOptions);
            return true;
        }
        catch (JsonException e)
        {
            EngineConsole.LogError($"Localization: {path} is not valid JSON ({e.Message}).");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"Localization: cannot read {path} ({e.Message}).");
            return false;
        }
    }

    private static string? ReadString(JsonElement element, string property) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(property, out var p) && p.ValueKind == JsonValueKind.String
            ? p.GetString()
            : null;
}
