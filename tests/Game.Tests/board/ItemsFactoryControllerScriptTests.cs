/*
 * Tests the item catalogue controller: finding an item by id or place, finding the next merge
 * level, and naming the boards that support an item. The tests start a headless game, then call
 * Catalogue, which fills a holder with board catalogues and adds the controller that serves them.
 * Lookups go by line, taken from the first two characters of an id, and this shapes several
 * results, such as a board supporting an item whose exact id it does not list.
 */
using Brewnix.Configs;
using Brewnix.Gameboard;
using Engine.Core;
using Game.Tests.Support;
using TestSupport;
using static Game.Tests.Support.CatalogueFixture;

namespace Game.Tests.Board;

public class ItemsFactoryControllerScriptTests
{
    /// <summary>
    /// Needs a running HeadlessGame. The holder gets its boards before the controller is added, and
    /// their order matters: a later board's line replaces an earlier one of the same type.
    /// </summary>
    private static ItemsFactoryControllerScript Catalogue(params DataAssetItemFactoryConfig[] boards)
    {
        new SceneObject("holder").AddComponent<ItemFactoryConfigsHolder>(h => h._itemFactoryConfigs = boards);
        return new SceneObject("catalogue").AddComponent<ItemsFactoryControllerScript>();
    }

    /// <summary>
    /// Has no HotCoffee line, so hc_coffee_1 serves the tests as an id with a known line code that
    /// no board lists.
    /// </summary>
    private static DataAssetItemFactoryConfig MainBoard() => BoardCatalogue("main",
        Line(MergeSequenceType.ExperienceStar, Item("ex_ex_1", 1), Item("ex_ex_2", 2)),
        Line(MergeSequenceType.Tea, Item("te_tea_1", 1), Item("te_tea_2", 2), Item("te_tea_3", 3)));

    /// <summary>
    /// The rest of the id plays no part: te_tea_9 resolves although the board stops at level 3, and
    /// hc_coffee_1 although the board has no such line. An id that is too short, null or of an
    /// unknown code gives None and does not throw.
    /// </summary>
    [Theory]
    [InlineData("ex_ex_1", MergeSequenceType.ExperienceStar)]
    [InlineData("te_tea_9", MergeSequenceType.Tea)]
    [InlineData("hc_coffee_1", MergeSequenceType.HotCoffee)]
    [InlineData("x", MergeSequenceType.None)]
    [InlineData("", MergeSequenceType.None)]
    [InlineData(null, MergeSequenceType.None)]
    [InlineData("no_thing_1", MergeSequenceType.None)]
    [InlineData("zz_thing_1", MergeSequenceType.None)]
    public void Item_ids_resolve_to_their_line_through_the_first_two_characters(string? id, MergeSequenceType expected)
    {
        using var game = new HeadlessGame();
        Assert.Equal(expected, Catalogue(MainBoard()).GetSequenceTypeByItemId(id));
    }

    [Fact]
    public void The_next_level_is_found_by_level_and_continues_into_the_next_line()
    {
        using var game = new HeadlessGame();
        var boxes = Line(MergeSequenceType.SpawnBox, Item("sb_box_1", 1), Item("sb_box_2", 2));
        boxes.nextSequenceType = MergeSequenceType.SimpleGift;
        var catalogue = Catalogue(BoardCatalogue("main", boxes, Line(MergeSequenceType.SimpleGift, Item("sg_gift_1", 1), Item("sg_gift_2", 2))));

        // The id lookup returns the item one level above the given one. After the last box,
        // sb_box_2, it moves on to the first item of the line named by nextSequenceType.
        Assert.Equal("sb_box_2", catalogue.CheckMergeItemByItemId("sb_box_1")!.itemConfigId);
        Assert.Equal("sg_gift_1", catalogue.CheckMergeItemByItemId("sb_box_2")!.itemConfigId);
        // The place index runs on across linked lines. SpawnBox has 2 levels, so 3 is sg_gift_1, 4
        // is sg_gift_2, and 5 lies past the end and gives null.
        Assert.Equal("sg_gift_2", catalogue.CheckMergeItemByPlaceIndex(MergeSequenceType.SpawnBox, 4)!.itemConfigId);
        Assert.Null(catalogue.CheckMergeItemByPlaceIndex(MergeSequenceType.SpawnBox, 5));
        // The end of the chain and an unknown level both give null, while an id too short for a
        // line code throws, unlike in GetSequenceTypeByItemId.
        Assert.Null(catalogue.CheckMergeItemByItemId("sg_gift_2"));
        Assert.Null(catalogue.CheckMergeItemByItemId("sb_box_9"));
        Assert.Throws<ArgumentException>(() => catalogue.CheckMergeItemByItemId("q"));
    }

    [Fact]
    public void Looked_up_records_are_the_catalogues_own_objects()
    {
        using var game = new HeadlessGame();
        var catalogue = Catalogue(MainBoard());

        Assert.True(catalogue.TryGetMergeItemById("te_tea_2", out var template));
        // The same objects are handed out on every path and not copied, so writing to a returned
        // record changes the catalogue for everyone using it.
        Assert.Same(template.gameboardItemConfig.itemDto, catalogue.CheckMergeItemByItemId("te_tea_1"));
        Assert.Same(template, catalogue.GetMergeItemByPlaceIndex(MergeSequenceType.Tea, 2));
    }

    [Fact]
    public void An_unknown_item_is_not_found_with_a_debug_line()
    {
        using var game = new HeadlessGame();
        var log = RecordingLogger.Register();
        var catalogue = Catalogue(MainBoard());

        // Two ways to miss: te_tea_7 belongs to a line the board has but goes past its last level,
        // while the whole line of hc_coffee_1 is absent.
        Assert.False(catalogue.TryGetMergeItemById("te_tea_7", out _));
        Assert.Null(catalogue.GetMergeItemById("hc_coffee_1"));

        Assert.Contains((LogLevel.Debug, "ItemsFactoryControllerScript.GetMergeItemById: Merge item with ID 'hc_coffee_1' not found."), log.Lines);
    }

    [Fact]
    public void Main_comes_first_among_the_boards_that_support_an_item()
    {
        using var game = new HeadlessGame();
        var garden = BoardCatalogue("garden", Line(MergeSequenceType.Tea, Item("te_tea_1", 1)), Line(MergeSequenceType.Tulips, Item("tu_tulip_1", 1)));
        var dishes = BoardCatalogue("dishes", Line(MergeSequenceType.Tea, Item("te_tea_1", 1)));
        var catalogue = Catalogue(garden, dishes, MainBoard());

        // te_tea_2 is listed by the main board alone, yet garden and dishes are returned as well,
        // because having the Tea line is enough. Main is moved to the front although it was passed
        // last; the others keep their order.
        Assert.Equal(new[] { "main", "garden", "dishes" }, catalogue.GetAllGameboardIdsThatSupportItemId("te_tea_2"));
        Assert.Equal(new[] { "garden" }, catalogue.GetAllGameboardIdsThatSupportItemId("tu_tulip_1"));
        Assert.Empty(catalogue.GetAllGameboardIdsThatSupportItemId("hc_coffee_1"));
    }

    [Fact]
    public void A_later_catalogue_replaces_the_line_and_both_boards_list_it()
    {
        using var game = new HeadlessGame();
        var garden = BoardCatalogue("garden", Line(MergeSequenceType.Tea, Item("te_garden_1", 1)));
        // The garden comes second, so its Tea line is the one that lookups by place use. The list
        // of boards still names both.
        var catalogue = Catalogue(MainBoard(), garden);

        Assert.Equal("te_garden_1", catalogue.GetMergeItemByPlaceIndex(MergeSequenceType.Tea, 1)!.ItemId);
        Assert.Equal(new[] { "main", "garden" }, catalogue.GetAllGameboardIdsThatSupportItemId("te_tea_1"));
        Assert.Same(garden, catalogue.GetItemFactoryConfigByGameboardId("garden"));
        Assert.Null(catalogue.GetItemFactoryConfigByGameboardId("nowhere"));
    }

    [Fact]
    public void A_second_catalogue_object_destroys_itself()
    {
        using var game = new HeadlessGame();
        var first = Catalogue(MainBoard());
        var second = new SceneObject("second").AddComponent<ItemsFactoryControllerScript>();
        // The duplicate is checked after one game step, so that its destruction has taken effect.
        // Instance must still be the first controller.
        game.Step();

        Assert.Same(first, ItemsFactoryControllerScript.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
