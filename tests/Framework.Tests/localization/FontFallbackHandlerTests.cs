/*
 * Checks how a handler fills the fallback list of a primary font as the language or the
 * application focus changes. The constructor installs a two-language source in which Japanese
 * alone has fallback fonts. NewHandler attaches a configured handler to a scene object, and
 * Fallbacks reads the resulting names from the table kept for that font.
 */
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Framework.Tests.Support;
using Quorvanta.Localization.Runtime;

namespace Framework.Tests.localization;

public sealed class FontFallbackHandlerTests : HeadlessFrameworkTest
{
    private const string Bold = "fonts/Quicksand-Bold.ttf";
    private const string Regular = "fonts/Quicksand-Regular.ttf";
    private const string Medium = "fonts/Quicksand-Medium.ttf";

    /// <summary>
    /// Uses the Medium file under its own name, so the list looked up belongs to this instance.
    /// </summary>
    private readonly Font _primary = new("primary", Font.Load(Medium).File);

    public FontFallbackHandlerTests()
    {
        var none = new Dictionary<string, string>();
        LocalizationManager.Source = new LanguageSource()
            .AddLanguage("English", "en", none)
            .AddLanguage("Japanese", "ja", none, fallbackFonts: [Bold, "fonts/missing.ttf", Regular]);
    }

    private FontFallbackHandler NewHandler() =>
        new SceneObject("fonts").AddComponent<FontFallbackHandler>(h =>
        {
            h._primaryFont = _primary;
            // Japanese is configured twice, with the language table's entry first. Medium would
            // show up under Japanese if the later entry won or the two were merged.
            h._fontFallbackConfigurations =
            [
                .. FontFallbackHandler.ConfigurationsFromLanguageTable(),
                new FontFallbackConfiguration { languageCode = "ja", fallbackFontResourcePaths = [Medium] },
            ];
            h._missingLanguageCodeFallbackFontResourcePaths = [Medium];
        });

    private List<string> Fallbacks() => FontFallbackTable.Of(_primary).Select(f => f.Name).ToList();

    [Fact]
    public void Switching_language_replaces_the_list_with_that_languages_first_entry_or_the_missing_language_fonts()
    {
        NewHandler();
        // English has no fallback fonts, so the list comes from the missing-language paths.
        Assert.Equal(["Quicksand-Medium"], Fallbacks());
        Assert.Single(Logged(LogLevel.Info, "No fallback fonts found for language code en. Assigning missing language code fallback fonts."));

        LocalizationManager.CurrentLanguage = "Japanese";
        // The path that fails to load is logged and skipped; the fonts around it keep their order.
        Assert.Equal(["Quicksand-Bold", "Quicksand-Regular"], Fallbacks());
        Assert.Equal(["FontFallbackHandler.AssignFallbackFont: Failed to load font asset at resource path fonts/missing.ttf"], Log.At(LogLevel.Error));
        Assert.Single(Logged(LogLevel.Info, "Found fallback fonts for language code ja"));

        LocalizationManager.CurrentLanguage = "English";
        Assert.Equal(["Quicksand-Medium"], Fallbacks());
    }

    [Fact]
    public void Regaining_focus_refreshes_and_a_destroyed_handler_no_longer_listens()
    {
        var handler = NewHandler();
        // Emptying the list by hand makes a refresh visible: losing focus leaves it empty,
        // regaining focus refills it.
        FontFallbackTable.Of(_primary).Clear();

        Application.SetFocused(false);
        Assert.Empty(Fallbacks());
        Application.SetFocused(true);
        Assert.Equal(["Quicksand-Medium"], Fallbacks());

        SceneObject.Destroy(handler.SceneObject);
        Game.Step();
        LocalizationManager.CurrentLanguage = "Japanese";
        // A handler still listening would have put Bold and Regular here.
        Assert.Equal(["Quicksand-Medium"], Fallbacks());
    }
}
