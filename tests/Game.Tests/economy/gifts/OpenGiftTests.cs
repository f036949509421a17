/*
 * Takes gifts from the queue through opening to the granted rewards. BrewnixOpenGiftPopup opens
 * gift boxes, from the queue first and then from the separate entries, and
 * ShowInventoryItemsAsGiftPopup presents a ready-made list of rewards. Most box tests store a gift
 * and let OpenShownGift play the player's part: wait, open, wait, continue. Rewards that are board
 * items end up in the gift queue, while currencies go to their balance or processor. The remaining
 * tests cover quantity suffixes, fly targets and the migration of old saves.
 */
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.LifetimeStatistics;
using Brewnix.Popups;
using Brewnix.State;
using Brewnix.Tutorial;
using Brewnix.Vip;
using Engine.Core;
using Game.Tests.Board;
using Game.Tests.Support;
using Quorvanta.Gifts.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Economy.Gifts;

public class OpenGiftTests
{
    private static BrewnixOpenGiftPopup Popup => BrewnixOpenGiftPopup.Instance!;

    /// <summary>
    /// Noted by OpenShownGift just before it opens a box, since the popup may have moved on to the
    /// next one by the time the helper returns.
    /// </summary>
    private static string? LastOpened { get; set; }

    private static List<string> Queue(BoardScene scene) => scene.State.giftsState!.giftConfigIds!;

    /// <summary>Opens the gift the popup shows, continues once the rewards are out, and returns what it granted.</summary>
    private static List<InventoryTransaction> OpenShownGift(BoardScene scene, OpenGiftPopupBase popup)
    {
        scene.Game.StepUntil(() => popup._tapToOpenBtn!.ActiveSelf, 300, because: "the gift lands");
        LastOpened = popup.GiftId;
        popup.TapToOpenClick();
        scene.Game.StepUntil(() => popup.GeneratedItems != null, 60, because: "the gift opens");
        // Copied because the popup's own GeneratedItems goes back to null once the rewards have
        // flown home.
        var granted = popup.GeneratedItems!.ToList();
        scene.Game.StepUntil(() => popup._tapToContinueBtn!.ActiveSelf, 600, because: "the rewards are out");
        popup.TapToContinueClick();
        // Waiting for null marks the end of this gift, so a following call cannot mistake its
        // items for those of the next.
        scene.Game.StepUntil(() => popup.GeneratedItems == null, 600, because: "the rewards fly home");
        return granted;
    }

    [Fact]
    public void A_gift_box_yields_its_generator_count_plus_the_vip_gift_production_and_its_items_join_the_queue()
    {
        var state = BoardScene.FreshState();
        state.vipState!.vipTier = 1;
        using var scene = BoardScene.Open(state, withCompleteOrdersPopup: false);
        PermanentBuffsController.Instance.vipTierConfigs = [new VipTierConfig { configId = "vip_0" }, new VipTierConfig { configId = "vip_1", giftProduction = 1 }];
        // Reloading makes the controller choose its tier again from the replaced records; the
        // saved tier 1 then points to the one with giftProduction 1.
        PermanentBuffsController.Instance.LoadState();
        var opened = scene.Statistic(GameActionIdentifier.OpenGifts);

        GiftsControllerScript.Instance!.StoreGift("fg_gift_1"); // four items a charge
        var granted = OpenShownGift(scene, Popup);

        // Four items from the box's own charge plus one from the tier's gift production.
        Assert.Equal(5, granted.Count);
        Assert.All(granted, t => Assert.Contains(t.InventoryIdentifier, new[] { "ge_ge_1", "zc_zc_1", "en_en_2", "sb_box_1" }));
        // Both sides are sorted, so the order of arrival does not matter. The queue must equal the
        // granted items exactly, which also proves that the box itself has left it.
        Assert.Equal(granted.Select(t => t.InventoryIdentifier).OrderBy(id => id), Queue(scene).OrderBy(id => id));
        Assert.Equal(opened + 1, scene.Statistic(GameActionIdentifier.OpenGifts));
        scene.Game.StepSeconds(3);
        Assert.False(Popup._content!.ActiveSelf);
    }

    [Fact]
    public void Queued_boxes_open_before_separate_ones_and_a_separate_entry_opens_once_per_count()
    {
        var state = BoardScene.FreshState();
        state.giftsState = GiftsStateDto.Default;
        state.giftsState.separateGiftsItems!.Add(new SeparateGiftItemDto { configId = "sg_gift_1", count = 2 });
        state.giftsState.giftConfigIds!.AddRange(["te_tea_1", "fg_gift_1"]);
        using var scene = BoardScene.Open(state, withCompleteOrdersPopup: false);

        var order = new List<string?>();
        PopupManagerController.Instance!.ShowPopup(Popup, true);
        // One queued box plus a separate entry with a count of 2 makes three openings. The popup
        // is requested once, before the loop, and goes on to the next box by itself.
        for (var i = 0; i < 3; i++)
        {
            OpenShownGift(scene, Popup);
            order.Add(LastOpened);
        }
        scene.Game.StepSeconds(3);

        Assert.Equal(["fg_gift_1", "sg_gift_1", "sg_gift_1"], order);
        Assert.Empty(state.giftsState.separateGiftsItems);
        // The queue is not empty at this point: te_tea_1 was never a box and stays, so only the
        // box's absence is checked.
        Assert.DoesNotContain("fg_gift_1", Queue(scene));
        Assert.False(Popup._content!.ActiveSelf);
    }

    [Fact]
    public void Scripted_tutorial_items_come_first_then_the_draw_goes_on()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        // The script holds two items and the box gives three, so the third has to come from the
        // box's ordinary draw.
        TutorialControllerScript.Instance!.tutorialSequencesItems =
            [new TutorialMergeSequence { sequenceType = MergeSequenceType.SimpleGift, mergeSequencesItems = ["hc_coffee_1", "te_tea_1"] }];

        GiftsControllerScript.Instance!.StoreGift("sg_gift_1"); // three items
        var granted = OpenShownGift(scene, Popup).Select(t => t.InventoryIdentifier).ToList();

        Assert.Equal(["hc_coffee_1", "te_tea_1"], granted.Take(2));
        Assert.Contains(granted[2], new[] { "cs_cs_1", "en_en_1", "ex_ex_1" });
    }

    [Fact]
    public void A_box_with_nothing_available_stays_queued_unoffered_until_a_candidate_unlocks()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        var log = RecordingLogger.Register();
        var stars = new Stars();
        InventoryRegistrar.Register(stars);
        var box = ItemsFactoryControllerScript.Instance!.GetMergeItemById("sg_gift_1")!.spawnItemConfig!;
        // The box is cut down to a single candidate that is locked, so there is nothing it could
        // give.
        box.randomConfigItemConfigId = ["stars.5"];
        box.randomConfigChance = [1f];
        stars.Unlocked = false;

        GiftsControllerScript.Instance!.StoreGift("sg_gift_1");
        GiftsControllerScript.Instance.StoreGift("te_tea_1");
        scene.Game.StepSeconds(2);

        Assert.False(Popup._content!.ActiveSelf);
        Assert.Equal(["sg_gift_1", "te_tea_1"], Queue(scene));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("sg_gift_1 has no available item to give; it stays queued", StringComparison.Ordinal));
        // The stuck box does not hold up what was queued after it.
        GiftsControllerScript.Instance.GiftButtonClicked();
        Assert.Equal(["sg_gift_1"], Queue(scene));

        stars.Unlocked = true;
        // The popup is asked for again after the unlock, and the box that stayed queued can now be
        // opened.
        Popup.ShowPopupWithDelay();
        var granted = OpenShownGift(scene, Popup);
        // Three draws of stars.5 each become 5 stars once the suffix is split off, 15 in total.
        Assert.Equal(Enumerable.Repeat(("stars", 5), 3), granted.Select(t => (t.InventoryIdentifier, t.Quantity)));
        Assert.Equal(15, stars.Granted);
        // The tea was placed on the board earlier and stars are no board item, so nothing returns
        // to the queue.
        Assert.Empty(Queue(scene));
    }

    /// <summary>
    /// Only a positive whole number after the last dot is a quantity: a.b.7 becomes 7 of a.b, while
    /// energy.ten and gems.-3 keep their full id and a quantity of 1.
    /// </summary>
    [Theory]
    [InlineData("coins.50", "coins", 50)]
    [InlineData("hc_coffee_1", "hc_coffee_1", 1)]
    [InlineData("energy.ten", "energy.ten", 1)]
    [InlineData("a.b.7", "a.b", 7)]
    [InlineData("gems.-3", "gems.-3", 1)]
    public void A_quantity_after_the_last_dot_is_split_off(string id, string expectedId, int expectedQuantity) =>
        Assert.Equal((expectedId, expectedQuantity), Split(BrewnixOpenGiftPopup.SplitQuantitySuffix(new InventoryTransaction(id, 1))));

    [Fact]
    public void A_list_of_rewards_opens_by_itself_is_granted_in_one_transaction_and_emptied()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        var popup = ShowInventoryItemsAsGiftPopup.Instance!;
        var rewards = new List<InventoryTransaction>();
        // The popup holds on to this list instance: it cannot show while the list is empty, picks
        // up the rewards added below, and empties the list when it opens.
        popup.SetupPreviousRewards(rewards);
        Assert.False(popup.CanShowPopup());

        rewards.AddRange([new("coins", 50), new("gems", 5), new("te_tea_1", 1)]);
        var coins = scene.User.coins;
        var gems = scene.User.gems;
        PopupManagerController.Instance!.ShowPopup(popup, true);
        scene.Game.StepUntil(() => popup.GeneratedItems != null, 300, because: "it opens without a tap");

        Assert.Equal(3, popup.GeneratedItems!.Count);
        Assert.Empty(rewards);
        // The balances have already risen here, before continue is tapped; the flight that follows
        // is only presentation.
        Assert.Equal((coins + 50, gems + 5), (scene.User.coins, scene.User.gems));
        Assert.Equal(["te_tea_1"], Queue(scene));
        scene.Game.StepUntil(() => popup._tapToContinueBtn!.ActiveSelf, 600);
        popup.TapToContinueClick();
        scene.Game.StepSeconds(3);
        Assert.False(popup._content!.ActiveSelf);
    }

    [Fact]
    public void Claimed_rewards_fly_to_their_counters_and_board_items_to_the_gift_button()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        var bar = BalanceControllerScript.Instance!;
        Assert.Equal(bar.ZestgoldScreenPosition, RewardFlyTargets.GetScreenPositionTarget("cash"));
        Assert.Equal(bar.EnergyScreenPosition, RewardFlyTargets.GetScreenPositionTarget("energy"));
        Assert.Equal(bar.LevelScreenPosition, RewardFlyTargets.GetScreenPositionTarget("xp"));
        Assert.Equal(GiftsControllerScript.Instance!.GiftsFlyItemTargetTransformPositionScreenSpace, RewardFlyTargets.GetScreenPositionTarget("hc_coffee_1"));
        // Guards the previous check: if the two positions coincided, the fallback to the level
        // counter could pass for the gift button.
        Assert.NotEqual(bar.LevelScreenPosition, RewardFlyTargets.GetScreenPositionTarget("hc_coffee_1"));

        // Removed at once, without a frame in between. With no gift button to fly to, board items
        // head for the level counter.
        SceneObject.DestroyImmediate(GiftsControllerScript.Instance.SceneObject);
        Assert.Equal(bar.LevelScreenPosition, RewardFlyTargets.GetScreenPositionTarget("hc_coffee_1"));
    }

    /// <summary>
    /// 0.3.10 still migrates and 0.3.11 no longer does, so the cut-off lies between these two.
    /// </summary>
    [Theory]
    [InlineData("0.3.10", true)]
    [InlineData("", true)]
    [InlineData("0.3.11", false)]
    public void Old_saves_move_their_gift_boxes_from_board_and_storage_into_the_queue(string version, bool moved)
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        var state = scene.State;
        state.userState!.lastAppVersion = version;
        state.gameboard!.cells = [Cell(3, "sg_gift_1"), Cell(4, "hc_coffee_1"), Cell(9, "fg_gift_2")];
        state.storageState!.itemsDtos = [new StorageCellDto { gameboardDto = new GameboardItemDto("fg_gift_1") }];

        Popup.MigrateOldGiftsToInstant();

        if (moved)
        {
            // Boxes from the board come before those from storage, and the later board cell, 9,
            // comes ahead of cell 3. The coffee is no gift box and stays where it was.
            Assert.Equal(["fg_gift_2", "sg_gift_1", "fg_gift_1"], Queue(scene));
            Assert.Equal(["hc_coffee_1"], state.gameboard.cells.Select(c => c.gameboardDto!.itemConfigId));
            Assert.Empty(state.storageState.itemsDtos);
        }
        else
        {
            Assert.Empty(Queue(scene));
            Assert.Equal(3, state.gameboard.cells.Count);
            Assert.Single(state.storageState.itemsDtos);
        }
    }

    private static GameboardCellDto Cell(int index, string id) => new() { index = index, gameboardDto = new GameboardItemDto(id) };

    private static (string, int) Split(InventoryTransaction t) => (t.InventoryIdentifier, t.Quantity);

    /// <summary>A currency of another feature that may be locked.</summary>
    private sealed class Stars : IInventoryTransactionProcessor
    {
        public bool Unlocked { get; set; } = true;
        public int Granted { get; private set; }
        /// <summary>
        /// Claims both the bare id and the suffixed one that the box config uses.
        /// </summary>
        public IReadOnlyList<string> InventoryIdentifiers => ["stars", "stars.5"];
        public bool IsItemUnlocked(string inventoryIdentifier) => Unlocked;
        public int GetAmountOwned(string inventoryIdentifier) => Granted;
        public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

        public Task Transact(InventoryTransaction transaction)
        {
            // Adds the whole quantity and returns a completed task, so Granted is up to date as
            // soon as the call returns.
            Granted += transaction.Quantity;
            return Task.CompletedTask;
        }

        public InventoryTransaction? Translate(InventoryTransaction transaction) => transaction;
    }
}
