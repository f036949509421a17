using Engine.Core;
using Engine.Localization;
using Engine.Rendering;

namespace Quorvanta.Localization.Runtime;

/// <summary>The fallback fonts of one language: resource paths in the order they are added.</summary>
public sealed class FontFallbackConfiguration
{
    public string languageCode = "";
    public string[] fallbackFontResourcePaths = [];
}

/// <summary>
/// Gives the game's main font the fallback fonts of the current language, so scripts the main font lacks
/// still render. The list is replaced (cleared, then filled) when the object is created, on every
/// language change and whenever the application regains focus.
/// </summary>
public sealed class FontFallbackHandler : SceneBehaviour
{
    public FontFallbackConfiguration[] _fontFallbackConfigurations = [];
    public string[] _missingLanguageCodeFallbackFontResourcePaths = [];
    public Font? _primaryFont;

    /// <summary>One configuration per language of the table that lists fallback fonts, in table order.</summary>
    public static FontFallbackConfiguration[] ConfigurationsFromLanguageTable() =>
        LocalizationManager.Languages
            .Where(l => l.FallbackFonts.Count > 0)
            .Select(l => new FontFallbackConfiguration { languageCode = l.Code, fallbackFontResourcePaths = l.FallbackFonts.ToArray() })
            .ToArray();

    /// <summary>Clears the primary font's fallback list and adds the current language's fonts.</summary>
    public void ConfigureFallbackFonts()
    {
        if (_primaryFont == null) return;
        ClearFallbackFonts(_primaryFont);
        AddFallbackFonts(_primaryFont);
    }

    protected override void Awake()
    {
        LocalizationManager.LanguageChanged += ConfigureFallbackFonts;
        Application.FocusChanged += OnFocusChanged;
        ConfigureFallbackFonts();
    }

    protected override void OnDestroy()
    {
        LocalizationManager.LanguageChanged -= ConfigureFallbackFonts;
        Application.FocusChanged -= OnFocusChanged;
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused) ConfigureFallbackFonts();
    }

    // Fonts stay in the engine's font cache: there is nothing further to unload.
    private static void ClearFallbackFonts(Font primary) => FontFallbackTable.Of(primary).Clear();

    private void AddFallbackFonts(Font primary)
    {
        var code = LocalizationManager.CurrentLanguageCode;
        foreach (var entry in _fontFallbackConfigurations)
        {
            if (entry.languageCode != code) continue;
            Logger.Log("FontFallbackHandler.AddFallbackFonts: Found fallback fonts for language code " + code, LogLevel.Info);
            AssignFallbackFonts(primary, entry.fallbackFontResourcePaths);
            return;
        }
        Logger.Log("FontFallbackHandler.AddFallbackFonts: No fallback fonts found for language code " + code
            + ". Assigning missing language code fallback fonts.", LogLevel.Info);
        AssignFallbackFonts(primary, _missingLanguageCodeFallbackFontResourcePaths);
    }

    private static void AssignFallbackFonts(Font primary, string[] paths)
    {
        var list = FontFallbackTable.Of(primary);
        foreach (var path in paths)
        {
            if (!TryLoadFont(path, out var font))
            {
                Logger.Log("FontFallbackHandler.AssignFallbackFont: Failed to load font asset at resource path " + path, LogLevel.Error);
                continue;
            }
            list.Add(font);
            Logger.Log("FontFallbackHandler.AssignFallbackFont: Assigned fallback font at resource path " + path, LogLevel.Info);
        }
    }

    private static bool TryLoadFont(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Font? font)
    {
        font = null;
        if (string.IsNullOrWhiteSpace(path)) return false;
        try
        {
            return Font.TryLoad(path, out font);
        }
        catch (ArgumentException)
        {
            // A path outside the assets folder loads nothing.
            return false;
        }
    }
}
