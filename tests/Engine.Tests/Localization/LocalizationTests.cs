using Engine.Core;
using Engine.Localization;
using TestSupport;

namespace Engine.Tests.Localization;

public class LocalizationTests
{
    private sealed class FakeLabel : SceneBehaviour, ITextTarget
    {
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// The gaps are deliberate. German has an empty title and asks for an argument {1} that is not
    /// supplied, and French is disabled and lacks two terms.
    /// </summary>
    private static LanguageSource Table() => new LanguageSource()
        .AddLanguage("English", "en", new Dictionary<string, string>
        {
            ["Shop/Free"] = "Free",
            ["Shop/Title"] = "Shop",
            ["Generic/LevelNumber"] = "Level {0}",
        })
        .AddLanguage("German", "de", new Dictionary<string, string>
        {
            ["Shop/Free"] = "Gratis",
            ["Shop/Title"] = "",
            ["Generic/LevelNumber"] = "Stufe {1}",
        }, fallbackFonts: ["fonts/Extra.ttf"])
        .AddLanguage("French", "fr", new Dictionary<string, string> { ["Shop/Free"] = "Gratuit" }, enabled: false);

    private static int Warnings(HeadlessGame game, string text) =>
        game.ConsoleLines.Count(l => l.Level == ConsoleLevel.Warning && l.Text.Contains(text));

    [Fact]
    public void The_shipped_table_lists_english_first_with_every_baked_term()
    {
        using var game = new HeadlessGame();

        var first = LocalizationManager.Languages[0];
        Assert.Equal(("English", "en", true), (first.Name, first.Code, first.Enabled));
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal("Free", LocalizationManager.GetTranslation("BRNX/Shop/Free"));
        // The 56 baked terms, and the game's own terms kept under the same prefix.
        Assert.InRange(LocalizationManager.GetTermsList().Count(t => t.StartsWith("BRNX/", StringComparison.Ordinal)), 56, 1000);
        Assert.Equal(22, LocalizationManager.GetTermsList("BRNX/Vip").Count);
        // The term is also passed as the failure message, so a bad name shows up in the test
        // output.
        Assert.All(LocalizationManager.GetTermsList(), t => Assert.True(TermNames.IsValidTermName(t), t));
        Assert.DoesNotContain(game.ConsoleLines, l => l.Level != ConsoleLevel.Info);
    }

    [Fact]
    public void A_missing_term_falls_back_to_the_first_language_then_to_its_key_and_is_reported_once()
    {
        using var game = new HeadlessGame();
        LocalizationManager.Source = Table();
        // Must come after Source is set, because the name is looked up among that table's
        // languages.
        LocalizationManager.CurrentLanguage = "German";

        // The German text exists but is empty, which counts as missing, so the English "Shop" is
        // used.
        Assert.Equal("Shop", LocalizationManager.GetTranslation("Shop/Title"));
        Assert.Equal("Shop", LocalizationManager.GetTranslation("Shop/Title"));
        // No language has this term, so the key itself is returned.
        Assert.Equal("Shop/Missing", LocalizationManager.GetTranslation("Shop/Missing"));
        Assert.Equal("Shop/Missing", LocalizationManager.GetTranslation("Shop/Missing", "English"));

        // The Try form does not fall back: it answers for the current or named language alone, and
        // a language may be named by its code.
        Assert.False(LocalizationManager.TryGetTranslation("Shop/Title", out _));
        Assert.True(LocalizationManager.TryGetTranslation("Shop/Title", out var english, "en"));
        Assert.Equal("Shop", english);
        // A disabled language can still be read when it is named outright; it only cannot be made
        // current.
        Assert.Equal("Gratuit", LocalizationManager.GetTranslation("Shop/Free", "French"));
        Assert.Equal(1, Warnings(game, "'Shop/Title' has no German text"));
        Assert.Equal(1, Warnings(game, "'Shop/Missing' is missing"));
    }

    [Fact]
    public void A_language_change_retranslates_enabled_labels_and_raises_the_event_once()
    {
        using var game = new HeadlessGame();
        LocalizationManager.Source = Table();
        var changes = 0;
        LocalizationManager.LanguageChanged += () => changes++;
        var label = new SceneObject("title").AddComponent<FakeLabel>();
        // The label is added first so that the localizer finds a target on its object. Term is set
        // in the callback, and the text is there as soon as the component is added.
        var localized = label.SceneObject.AddComponent<LocalizedText>(l => l.Term = "Shop/Free");
        var hidden = new SceneObject("hidden");
        var hiddenLabel = hidden.AddComponent<FakeLabel>();
        hidden.AddComponent<LocalizedText>(l => l.Term = "Shop/Free");
        // Switched off before the language changes, so this label misses the update and must catch
        // up when it is shown again.
        hidden.SetActive(false);
        Assert.Equal("Free", label.Text);

        LocalizationManager.CurrentLanguage = "de";
        // Names the language already chosen by its code, so it is no change and raises no second
        // event.
        LocalizationManager.CurrentLanguage = "German";

        Assert.Equal(1, changes);
        Assert.Equal(("German", "de"), (LocalizationManager.CurrentLanguage, LocalizationManager.CurrentLanguageCode));
        Assert.Equal("Gratis", label.Text);
        Assert.Equal("Free", hiddenLabel.Text);
        hidden.SetActive(true);
        Assert.Equal("Gratis", hiddenLabel.Text);

        // A new term is shown at once, without a language change or a refresh. German has no
        // title, so the English one appears.
        localized.Term = "Shop/Title";
        Assert.Equal("Shop", label.Text);
        // The property throws for a language that is disabled, while TrySetLanguage answers an
        // unknown one with false.
        Assert.Throws<ArgumentException>(() => LocalizationManager.CurrentLanguage = "French");
        Assert.False(LocalizationManager.TrySetLanguage("Klingon"));
        Assert.Equal(new[] { "English", "German" }, LocalizationManager.GetAllLanguages());
        Assert.Equal(new[] { "en", "de", "fr" }, LocalizationManager.GetAllLanguagesCode(skipDisabled: false));
    }

    [Fact]
    public void Arguments_fill_the_text_and_a_translation_that_does_not_fit_is_shown_unformatted()
    {
        using var game = new HeadlessGame();
        LocalizationManager.Source = Table();
        var label = new SceneObject("level").AddComponent<FakeLabel>();
        var localized = label.SceneObject.AddComponent<LocalizedText>(l => { l.Term = "Generic/LevelNumber"; l.Arguments = [7]; });
        Assert.Equal("Level 7", label.Text);

        LocalizationManager.CurrentLanguage = "German";
        // Formats the same text again after the language change has already done so; the warning
        // is still expected only once.
        localized.Refresh();

        // "Stufe {1}" needs a second argument and only one is given, so formatting fails and the
        // raw text is shown.
        Assert.Equal("Stufe {1}", label.Text);
        Assert.Equal(1, Warnings(game, "does not fit"));
    }

    [Fact]
    public void Fallback_fonts_are_looked_up_by_language_code()
    {
        using var game = new HeadlessGame();
        LocalizationManager.Source = Table();

        Assert.Equal(new[] { "fonts/Extra.ttf" }, LocalizationManager.GetFallbackFonts("de"));
        Assert.Empty(LocalizationManager.GetFallbackFonts("en"));
        // An unknown code gives false together with an empty list, not null.
        Assert.False(LocalizationManager.TryGetFallbackFonts("xx", out var none));
        Assert.Empty(none);
    }

    [Fact]
    public void Bad_table_files_are_reported_by_name_and_keep_what_can_be_read()
    {
        using var game = new HeadlessGame();
        var folder = Path.Combine(game.DataPath, "localization");
        Directory.CreateDirectory(folder);
        // Entries are counted from 0 in the messages, so "language 3" is the one without a code.
        // "EN" clashes with "en" because codes are compared without regard to case.
        File.WriteAllText(Path.Combine(folder, "languages.json"), """
            {
              // comments and trailing commas are fine
              "languages": [
                { "name": "English", "code": "en" },
                { "name": "German", "code": "de", "enabled": false },
                { "name": "French", "code": "fr", "file": "francais.json" },
                { "name": "Nameless" },
                { "name": "English again", "code": "EN" },
              ]
            }
            """);
        // Holds one good entry, one whose value is a number, and one whose name contains braces.
        File.WriteAllText(Path.Combine(folder, "en.json"), """{ "Shop/Free": "Free", "Shop/Count": 3, "Bad{Term}": "x" }""");
        // The closing brace is missing, so the file as a whole is not valid JSON.
        File.WriteAllText(Path.Combine(folder, "de.json"), """{ "Shop/Free": "Gratis" """);

        // The files must be on disk before the folder is set, since the manager reads its table
        // from there.
        LocalizationManager.DefaultFolder = folder;

        // A language stays listed even when its own file is broken or absent; only the nameless
        // and the repeated entries are dropped.
        Assert.Equal(new[] { "en", "de", "fr" }, LocalizationManager.GetAllLanguagesCode(skipDisabled: false));
        Assert.Equal("Free", LocalizationManager.GetTranslation("Shop/Free"));
        // A bad name only brings a warning and the term stays usable, whereas the number under
        // 'Shop/Count' is an error and that term is left out.
        Assert.Equal("x", LocalizationManager.GetTranslation("Bad{Term}"));
        Assert.False(LocalizationManager.HasTerm("Shop/Count"));
        var errors = game.ConsoleLines.Where(l => l.Level == ConsoleLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.Contains("'Shop/Count'") && e.Contains("en.json"));
        Assert.Contains(errors, e => e.Contains("de.json") && e.Contains("not valid JSON"));
        Assert.Contains(errors, e => e.Contains("francais.json") && e.Contains("missing"));
        Assert.Contains(errors, e => e.Contains("language 3") && e.Contains("no name or code"));
        Assert.Contains(errors, e => e.Contains("English again") && e.Contains("repeats"));
        Assert.Equal(1, Warnings(game, "'Bad{Term}'"));
    }

    [Fact]
    public void Feature_tables_add_to_their_language_and_later_files_win()
    {
        using var game = new HeadlessGame();
        var folder = Path.Combine(game.DataPath, "localization");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "languages.json"), """{ "languages": [ { "name": "English", "code": "en" }, { "name": "German", "code": "de" } ] }""");
        File.WriteAllText(Path.Combine(folder, "en.json"), """{ "Shop/Free": "Free", "Board/Full": "Full" }""");
        // The part of the file name before ".en.json" marks a feature table, whose terms are added
        // to those of en.json.
        File.WriteAllText(Path.Combine(folder, "items.en.json"), """{ "Items/hc_coffee_1/Name": "Coffee beans" }""");
        // Repeats a term that en.json already has. The feature table's text wins, and the clash is
        // reported in a single warning.
        File.WriteAllText(Path.Combine(folder, "board.en.json"), """{ "Board/Full": "The board is full" }""");
        File.WriteAllText(Path.Combine(folder, "de.json"), """{ "Shop/Free": "Gratis" }""");

        LocalizationManager.DefaultFolder = folder;

        Assert.Equal("Coffee beans", LocalizationManager.GetTranslation("Items/hc_coffee_1/Name"));
        Assert.Equal("The board is full", LocalizationManager.GetTranslation("Board/Full"));
        Assert.True(LocalizationManager.TryGetTranslation("Items/hc_coffee_1/Name", out _, "English"));
        // The feature table exists only in English, and the Try form does not fall back, so German
        // has no text for the term.
        Assert.False(LocalizationManager.TryGetTranslation("Items/hc_coffee_1/Name", out _, "German"));
        Assert.Equal(1, Warnings(game, "'Board/Full'"));
    }

    [Fact]
    public void A_missing_table_folder_leaves_terms_untranslated()
    {
        using var game = new HeadlessGame();
        LocalizationManager.DefaultFolder = Path.Combine(game.DataPath, "nowhere");

        // With no language list there is no current language; its name is empty rather than null,
        // and lookups return the key.
        Assert.Equal("", LocalizationManager.CurrentLanguage);
        Assert.Equal("Shop/Free", LocalizationManager.GetTranslation("Shop/Free"));
        Assert.Equal(1, Warnings(game, "no language list"));
    }

    /// <summary>
    /// Tags are removed and the ends trimmed, while quotes and braces become underscores. A slash
    /// also becomes one unless categories are allowed; then it stays, and leading, trailing and
    /// doubled slashes are tidied, so "/Items//Latte/" gives "Items/Latte". Null gives an empty
    /// name.
    /// </summary>
    [Theory]
    [InlineData("Espresso", false, "Espresso")]
    [InlineData("  <b>Hot</b> Chocolate ", false, "Hot Chocolate")]
    [InlineData("Items/Latte", false, "Items_Latte")]
    [InlineData("Items/Latte", true, "Items/Latte")]
    [InlineData("/Items//Latte/", true, "Items/Latte")]
    [InlineData("50% {off}", false, "50% _off_")]
    [InlineData("say \"hi\"\n", false, "say _hi_")]
    [InlineData(null, false, "")]
    public void Valid_term_names(string? text, bool allowCategory, string expected) =>
        Assert.Equal(expected, LocalizationManager.GetValidTermName(text, allowCategory));

    /// <summary>
    /// A name is refused when it is empty, starts with a space, contains braces or has an empty
    /// part between slashes. A category is not required.
    /// </summary>
    [Theory]
    [InlineData("BRNX/Shop/Free", true)]
    [InlineData("Free", true)]
    [InlineData("BRNX//Free", false)]
    [InlineData(" Free", false)]
    [InlineData("Free{0}", false)]
    [InlineData("", false)]
    public void Is_valid_term_name(string term, bool valid) => Assert.Equal(valid, TermNames.IsValidTermName(term));
}
