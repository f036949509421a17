/*
 * Tests GameboardItemsTransactionProcessor in two settings. The unlock rules run on a small
 * made-up catalogue inside the private Board fixture, where a test discovers ids and asks
 * IsItemUnlocked before and after. The grant test opens a full BoardScene instead, because it goes
 * through InventoryRegistrar and ends in the saved gift queue.
 */
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;
using Quorvanta.Inventory.Runtime;
using TestSupport;
using static Game.Tests.Support.CatalogueFixture;

namespace Game.Tests.Board;

/// <summary>The board-item processor: when an item counts as unlocked, and what a grant does.</summary>
public sealed class GameboardItemsProcessorTests
{
    /// <summary>
    /// Each line serves a rule: gg_gen_1 makes aa_x_1, the two cy generators make each other, and
    /// sb_box_1 makes both aa_x_1 and zz_z_1. No generator but the box makes zz_z_1, so discovering
    /// gg_gen_1 cannot unlock it.
    /// </summary>
    private static readonly DataAssetItemFactoryConfig Catalogue = BoardCatalogue("main",
        Line(MergeSequenceType.Cookies, Item("aa_x_1", 1), Item("aa_x_2", 2)),
        Line(MergeSequenceType.Coins, Item("zz_z_1", 1)),
        Line(MergeSequenceType.HerbSeeds, Generator("gg_gen_1", 1, "aa_x_1")),
        Line(MergeSequenceType.Herbs, Generator("cy_a_1", 1, "cy_b_1")),
        Line(MergeSequenceType.WaterCooler, Generator("cy_b_1", 1, "cy_a_1")),
        Line(MergeSequenceType.SpawnBox, Generator("sb_box_1", 1, "aa_x_1", "zz_z_1")));

    private sealed class Board : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the headless game exists by the
        /// time the body creates scene objects.
        /// </summary>
        public readonly HeadlessGame Game = new();
        public readonly UnlockedStateDto Unlocked = UnlockedStateDto.Default;
        public readonly GameboardItemsTransactionProcessor Processor = new() { _spawnBoxes = ["sb_box_1"] };

        public Board()
        {
            // The saved state and UnlockItemsController get the same Unlocked object, so both work
            // from one record of what is discovered.
            SaveManager.CreateLoaded(new GameState { userState = UserStateDto.Default, unlockedState = Unlocked });
            var services = new SceneObject("Services");
            services.AddComponent<ItemFactoryConfigsHolder>(h => h._itemFactoryConfigs = [Catalogue]);
            services.AddComponent<UnlockItemsController>().SetupUnlockedState(Unlocked, null);
        }

        public void Discover(string id) => UnlockItemsController.Instance!.AddToUnlockedItem(id);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void An_item_never_seen_counts_as_unlocked_once_a_generator_making_it_is_discovered()
    {
        using var board = new Board();
        Assert.False(board.Processor.IsItemUnlocked("aa_x_2"));

        board.Discover("gg_gen_1");

        Assert.True(board.Processor.IsItemUnlocked("aa_x_1"));
        // The generator's only output is aa_x_1; aa_x_2 follows because it belongs to the same
        // line.
        Assert.True(board.Processor.IsItemUnlocked("aa_x_2"));
    }

    [Fact]
    public void Generators_making_each_other_with_none_discovered_stay_locked_and_the_walk_ends()
    {
        using var board = new Board();

        // The walk goes from cy_a_1 to its maker cy_b_1 and back to cy_a_1. It must notice the
        // repeat and answer false, or this call would not return.
        Assert.False(board.Processor.IsItemUnlocked("cy_a_1"));
        board.Discover("cy_b_1");
        Assert.True(board.Processor.IsItemUnlocked("cy_a_1"));
    }

    [Fact]
    public void A_spawn_box_is_unlocked_only_when_everything_it_can_make_is()
    {
        using var board = new Board();
        board.Discover("gg_gen_1");
        // At this point aa_x_1 is unlocked through its generator but zz_z_1 is not, and one locked
        // output keeps the box locked.
        Assert.False(board.Processor.IsItemUnlocked("sb_box_1"));

        board.Discover("zz_z_1");

        Assert.True(board.Processor.IsItemUnlocked("sb_box_1"));
    }

    [Fact]
    public void Board_items_are_not_counted_and_an_unknown_id_has_no_picture()
    {
        using var board = new Board();
        var log = RecordingLogger.Register();

        Assert.Equal(0, board.Processor.GetAmountOwned("aa_x_1"));
        Assert.True(board.Processor.GetSpriteOrPrefab("qq_q_1", 1).IsNone);
        Assert.Contains(log.Lines, l => l is { Level: LogLevel.Warning } && l.Message.EndsWith("called for aa_x_1"));
        Assert.Contains(log.Lines, l => l is { Level: LogLevel.Error, Message: "GameboardItemsTransactionProcessor.GetSpriteOrPrefab: No gameboard item found for item ID qq_q_1" });
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void A_grant_queues_one_gift_per_unit(int quantity, int queued)
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);

        // Run carries the transaction through before the count. A quantity of 3 puts the id in the
        // queue three times, while 0 and -2 add nothing.
        scene.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction("hc_coffee_1", quantity)]));

        Assert.Equal(queued, scene.State.giftsState!.giftConfigIds!.Count(id => id == "hc_coffee_1"));
    }
}
