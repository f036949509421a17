/*
 * Checks how an item's display name is put together from a translated term and a level. The
 * constructor prepares what a name depends on: a running headless game, an English language
 * source, and a catalogue with one line of three lattes. The tests build their GameboardItemConfig
 * by hand through Config, so its id is the link to the catalogue's level. The recording logger
 * shows whether a lookup warned about a missing translation.
 */
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Localization;
using Game.Tests.Support;
using ReriDiraDovo.Runtime.Brewnix;
using TestSupport;
using static Brewnix.Configs.GameboardItemConfig;
using static Game.Tests.Support.CatalogueFixture;

namespace Game.Tests.Board;

public sealed class ItemNameTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the game exists before scene objects
    /// are created and the logger listens before the first name is built. xUnit makes a new
    /// instance for every test case, so log lines don't carry over.
    /// </summary>
    private readonly HeadlessGame _game = new();
    private readonly RecordingLogger _log = RecordingLogger.Register();

    public ItemNameTests()
    {
        // The source is static and is replaced for every test. Items/Mocha is left out on purpose
        // of this table's use below: the missing-translation test needs a term with no entry.
        LocalizationManager.Source = new LanguageSource().AddLanguage("English", "en", new Dictionary<string, string>
        {
            ["Items/Latte"] = "Latte",
            ["BRNX/Generic/LevelNumber"] = "Level {0}",
            ["BRNX/Generic/LevelNumberAbbreviated"] = "Lv. {0}",
        });
        // The holder receives its board while it is being added, ahead of the controller, which is
        // handed no catalogue of its own.
        new SceneObject("holder").AddComponent<ItemFactoryConfigsHolder>(h => h._itemFactoryConfigs =
            [BoardCatalogue("main", Line(MergeSequenceType.HotCoffee, Item("hc_latte_1", 1), Item("hc_latte_2", 2), Item("hc_latte_3", 3)))]);
        new SceneObject("catalogue").AddComponent<ItemsFactoryControllerScript>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A null rowLevel leaves airData null, while 0 creates a row whose level is 0. These are
    /// separate cases, and both end at the catalogue's level.
    /// </summary>
    private static GameboardItemConfig Config(string id, string term = "Items/Latte", int? rowLevel = null) => new()
    {
        itemName = term,
        itemDto = new GameboardItemDto(id),
        airData = rowLevel is { } level ? new GameboardItemAirData { EngineId = id, ItemName = term, ItemLevel = level } : null,
    };

    /// <summary>
    /// The parentheses are added whatever the level text is, so None with parenthesize gives "Latte
    /// ()" and not the bare name.
    /// </summary>
    [Theory]
    [InlineData(LocalizedLevelDisplayType.Full, false, "Latte Level 3")]
    [InlineData(LocalizedLevelDisplayType.Abbreviated, false, "Latte Lv. 3")]
    [InlineData(LocalizedLevelDisplayType.None, false, "Latte")]
    [InlineData(LocalizedLevelDisplayType.Abbreviated, true, "Latte (Lv. 3)")]
    [InlineData(LocalizedLevelDisplayType.None, true, "Latte ()")]
    public void The_name_carries_the_catalogue_level_as_the_display_type_asks(LocalizedLevelDisplayType display, bool parenthesize, string expected)
    {
        Assert.Equal(expected, Config("hc_latte_3").LocalizedItemName(display, parenthesize));
    }

    [Fact]
    public void The_accessors_are_the_full_abbreviated_and_bare_names()
    {
        var config = Config("hc_latte_2");

        Assert.Equal(("Latte Level 2", "Latte Lv. 2", "Latte"), (config.ItemNameWithLevel, config.ItemNameWithAbbreviatedLevel, config.ItemNameWithoutLevel));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The digits at the end of an id are not read as a level: zz_unknown_1 is in no catalogue and
    /// gets no level text.
    /// </summary>
    [Theory]
    [InlineData("hc_latte_1", 7, "Latte Level 7")]   // the row's level wins
    [InlineData("hc_latte_2", 0, "Latte Level 2")]   // a row level of 0 falls back to the catalogue
    [InlineData("zz_unknown_1", null, "Latte")]      // no level anywhere: the name alone
    public void The_level_comes_from_the_row_else_the_catalogue(string id, int? rowLevel, string expected)
    {
        Assert.Equal(expected, Config(id, rowLevel: rowLevel).ItemNameWithLevel);
    }

    [Fact]
    public void A_term_without_a_translation_is_logged_and_shown_as_the_term()
    {
        // The untranslated term takes the place of the name, and the level is still added after
        // it.
        Assert.Equal("Items/Mocha Lv. 1", Config("hc_latte_1", "Items/Mocha").ItemNameWithAbbreviatedLevel);
        Assert.Contains((LogLevel.Warning, "Missing translation for item name: Items/Mocha"), _log.Lines);

        Assert.Equal("Level 1", Config("hc_latte_1", "").ItemNameWithLevel);
    }
}
