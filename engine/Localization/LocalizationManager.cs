using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Engine.Localization;

/// <summary>
/// The game's term table and its current language. The table loads on first use from
/// <see cref="DefaultFolder"/> (or is given with <see cref="Source"/>); the current language starts as the
/// first enabled one. Lookups fall back in a fixed order: the asked language, then the first enabled
/// language, then the term itself, so a screen never shows nothing; each fallback is reported once per
/// term and language with a Warning.
/// <para>Main thread only.</para>
/// </summary>
public static class LocalizationManager
{
    private static LanguageSource? _source;
    private static LanguageInfo? _current;
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    static LocalizationManager() => StaticState.OnReset(() =>
    {
        _source = null;
        _current = null;
        ReportedMissing.Clear();
        LanguageChanged = null;
        DefaultFolder = null;
    });

    /// <summary>Raised after the current language (or the table) changed.</summary>
    public static event Action? LanguageChanged;

    /// <summary>Where the table loads from by default: "assets/localization" next to the executable. Setting null returns to that.</summary>
    [AllowNull]
    public static string DefaultFolder
    {
        get => field ?? Assets.Assets.FullPath("localization");
        set;
    }

    /// <summary>The table in use. Setting one keeps the current language when the new table has it enabled.</summary>
    public static LanguageSource Source
    {
        get => _source ??= Load();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var keep = _current?.Name;
            _source = value;
            ReportedMissing.Clear();
            _current = (keep != null ? Enabled(value.FindLanguage(keep)) : null) ?? FirstEnabled(value);
            RaiseLanguageChanged();
        }
    }

    public static IReadOnlyList<LanguageInfo> Languages => Source.Languages;

    /// <summary>Language names in table order; only the enabled ones unless asked.</summary>
    public static List<string> GetAllLanguages(bool skipDisabled = true) =>
        Languages.Where(l => l.Enabled || !skipDisabled).Select(l => l.Name).ToList();

    public static List<string> GetAllLanguagesCode(bool skipDisabled = true) =>
        Languages.Where(l => l.Enabled || !skipDisabled).Select(l => l.Code).ToList();

    /// <summary>The first enabled language of the table (the fallback language), or null for an empty table.</summary>
    public static LanguageInfo? FirstEnabledLanguage => FirstEnabled(Source);

    /// <summary>
    /// The current language's name ("" when the table is empty). Set it by name or code; an unknown or
    /// disabled language throws <see cref="ArgumentException"/>.
    /// </summary>
    public static string CurrentLanguage
    {
        get => Current?.Name ?? string.Empty;
        set
        {
            if (!TrySetLanguage(value))
                throw new ArgumentException($"'{value}' is not an enabled language of the table ({string.Join(", ", GetAllLanguages())}).", nameof(value));
        }
    }

    public static string CurrentLanguageCode => Current?.Code ?? string.Empty;

    /// <summary>Switches to an enabled language by name or code; false (and no change) otherwise. Raises <see cref="LanguageChanged"/> when it changed.</summary>
    public static bool TrySetLanguage(string? nameOrCode)
    {
        if (string.IsNullOrWhiteSpace(nameOrCode)) return false;
        var language = Enabled(Source.FindLanguage(nameOrCode));
        if (language == null) return false;
        if (language == _current) return true;
        _current = language;
        RaiseLanguageChanged();
        return true;
    }

    /// <summary>The translation in <paramref name="language"/> (name or code; default: the current one), strictly: no fallback.</summary>
    public static bool TryGetTranslation(string term, out string translation, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(term);
        translation = string.Empty;
        var lang = language == null ? Current : Source.FindLanguage(language);
        return lang != null && Source.TryGet(lang.Name, term, out translation);
    }

    /// <summary>
    /// The translation of <paramref name="term"/> in <paramref name="language"/> (default: the current one);
    /// when it has none, the first enabled language's; when no language has it, the term itself.
    /// </summary>
    public static string GetTranslation(string term, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(term);
        var lang = language == null ? Current : Source.FindLanguage(language);
        if (lang != null && Source.TryGet(lang.Name, term, out var text)) return text;
        var fallback = FirstEnabledLanguage;
        var asked = lang?.Name ?? language ?? "(none)";
        if (fallback != null && fallback != lang && Source.TryGet(fallback.Name, term, out var first))
        {
            ReportOnce($"{asked}\n{term}", $"Localization: term '{term}' has no {asked} text; showing {fallback.Name}.");
            return first;
        }
        ReportOnce($"\n{term}", $"Localization: term '{term}' is missing from the table; showing the term itself.");
        return term;
    }

    public static bool HasTerm(string term) => Source.HasTerm(term);

    /// <summary>Every term, or those of one category (the part before the last "/", exactly).</summary>
    public static List<string> GetTermsList(string? category = null) =>
        Source.Terms.Where(t => category == null || TermNames.Split(t).Category == category).ToList();

    /// <summary>Fall-back font paths of the language with this code, in order; empty when it has none or is unknown.</summary>
    public static IReadOnlyList<string> GetFallbackFonts(string languageCode) =>
        TryGetFallbackFonts(languageCode, out var fonts) ? fonts : [];

    /// <summary>True when the language with this code exists and lists fall-back fonts.</summary>
    public static bool TryGetFallbackFonts(string languageCode, out IReadOnlyList<string> fonts)
    {
        ArgumentNullException.ThrowIfNull(languageCode);
        foreach (var l in Languages)
            if (string.Equals(l.Code, languageCode, StringComparison.OrdinalIgnoreCase) && l.FallbackFonts.Count > 0)
            {
                fonts = l.FallbackFonts;
                return true;
            }
        fonts = [];
        return false;
    }

    /// <summary>See <see cref="TermNames.GetValidTermName"/>.</summary>
    public static string GetValidTermName(string? text, bool allowCategory = false) => TermNames.GetValidTermName(text, allowCategory);

    /// <summary>Reloads the table from <see cref="DefaultFolder"/>.</summary>
    public static void Reload() => Source = Load();

    private static LanguageInfo? Current
    {
        get
        {
            _ = Source;
            return _current;
        }
    }

    private static LanguageSource Load()
    {
        var source = LanguageSource.LoadFolder(DefaultFolder);
        _current ??= FirstEnabled(source);
        return source;
    }

    private static LanguageInfo? Enabled(LanguageInfo? language) => language is { Enabled: true } ? language : null;

    private static LanguageInfo? FirstEnabled(LanguageSource source)
    {
        foreach (var l in source.Languages)
            if (l.Enabled) return l;
        return null;
    }

    private static void ReportOnce(string key, string message)
    {
        if (ReportedMissing.Add(key)) EngineConsole.LogWarning(message);
    }

    private static void RaiseLanguageChanged()
    {
        var handlers = LanguageChanged;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e)
            {
                EngineConsole.LogError("A LanguageChanged handler failed:");
                EngineConsole.LogException(e);
            }
        }
    }
}
