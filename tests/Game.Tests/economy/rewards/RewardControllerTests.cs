/*
 * Runs reward bundles through RewardController on a real economy scene and checks where the
 * contents end up. Open builds the scene, registers an Items recorder as the processor for two
 * made-up ids, and adds the controller. Granting is a routine, so tests hand it to scene.Game.Run
 * and only then read the user's balances, the bar, the popup queues or the recorder. The last two
 * tests grant nothing and look at the fly animation: the target a bundle picks and the look of the
 * flying view.
 */
using Brewnix.Economy;
using Engine.Core;
using Quorvanta.Inventory.Runtime;

namespace Game.Tests.Economy.Rewards;

/// <summary>Granting a whole reward bundle: currencies to the bar in their order, other ids through the registrar.</summary>
public sealed class RewardControllerTests
{
    /// <summary>Records what the registrar hands it for the identifiers "ab1" and "cd2".</summary>
    private sealed class Items : IInventoryTransactionProcessor
    {
        public List<(string Id, int Quantity)> Granted { get; } = new();
        public IReadOnlyList<string> InventoryIdentifiers => ["ab1", "cd2"];
        public bool IsItemUnlocked(string inventoryIdentifier) => true;
        public int GetAmountOwned(string inventoryIdentifier) => 0;
        public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;
        public InventoryTransaction? Translate(InventoryTransaction transaction) => transaction;

        /// <summary>
        /// Records at once and returns a finished task, so the grant is in the list by the time the
        /// registrar's call comes back.
        /// </summary>
        public Task Transact(InventoryTransaction transaction)
        {
            Granted.Add((transaction.InventoryIdentifier, transaction.Quantity));
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The caller owns the returned scene and must dispose it; arrange changes the saved state
    /// before the scene is built on it.
    /// </summary>
    private static (EconomyScene Scene, RewardController Rewards, Items Items) Open(Action<Brewnix.State.GameState>? arrange = null)
    {
        var scene = new EconomyScene(arrange);
        var items = new Items();
        InventoryRegistrar.Register(items);
        return (scene, new SceneObject("Rewards").AddComponent<RewardController>(), items);
    }

    [Fact]
    public void Currencies_go_to_the_bar_and_board_items_through_the_registrar_counted_by_id()
    {
        var (scene, rewards, items) = Open();
        // This declares a real local named _, not a discard, so the scene is disposed when the
        // test ends.
        using var _ = scene;
        var energy = scene.User.energy;

        // The positional arguments are energy, coins, gems, zest coins, cash, experience, VIP
        // points and item ids: here 50 coins and three items, two of them the same.
        scene.Game.Run(rewards.StoreAndUpdateUniversalReward(new UniversalRewardConfigNS(0, 50, 0, 0, 0, 0, 0, ["ab1", "ab1", "cd2"])));

        Assert.Equal(50, scene.User.coins);
        Assert.Equal(50, scene.Bar.coinsTxt!.GetComponent<BalanceCounter>()!.TargetValue);
        Assert.Equal(energy, scene.User.energy);
        // Equal ids are merged before the registrar sees them: two "ab1" arrive as one transaction
        // of quantity 2, in order of first appearance.
        Assert.Equal([("ab1", 2), ("cd2", 1)], items.Granted);
    }

    [Fact]
    public void A_grant_never_takes_away_and_energy_may_pass_the_cap()
    {
        var (scene, rewards, _) = Open(state => state.userState!.energy = 90);
        using var _ = scene;

        scene.Game.Run(rewards.StoreAndUpdateUniversalReward(new UniversalRewardConfigNS(energy: 40, coins: -10, gems: -5, zestCoin: 0, cash: 0, experience: 0, vipPoints: 0, itemIds: null)));

        Assert.Equal(130, scene.User.energy);
        Assert.Equal(0, scene.User.coins);
        // The gems prove that negative amounts are skipped: clamping at zero would also leave 0
        // coins, but it would have taken these 5 gems down to 0.
        Assert.Equal(5, scene.User.gems);
    }

    [Fact]
    public void Experience_across_two_levels_raises_both_and_queues_one_level_up_popup()
    {
        var (scene, rewards, _) = Open();
        using var _ = scene;

        scene.Game.Run(rewards.StoreAndUpdateUniversalReward(new UniversalRewardConfigNS(0, 0, 0, 0, 0, experience: 30, 0, null)));

        Assert.Equal(3, scene.User.level);
        // The popup may sit in any of the three queues, so they are searched as one; Assert.Single
        // fails on none as well as on a second popup for the second level.
        Assert.Single(scene.Popups.PopupOverlapQueue.Concat(scene.Popups.PopupQueue).Concat(scene.Popups.PopupShowingQueue), p => p == scene.LevelUpPopup);
    }

    [Fact]
    public void A_missing_bundle_is_reported_and_grants_nothing()
    {
        var (scene, rewards, items) = Open();
        using var _ = scene;

        scene.Game.Run(rewards.StoreAndUpdateUniversalReward(null));

        Assert.Contains(scene.Log.Lines, l => l is { Level: LogLevel.Error, Message: "RewardController.StoreAndUpdateUniversalReward: reward is null." });
        Assert.Empty(items.Granted);
    }

    /// <summary>
    /// In the first row both currencies are positive and the later one, zest coins, wins with its
    /// own 5, not the sum of 15. In the last row no currency is positive, so the amount is the
    /// number of items.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 0, "zestcoin", 5)]
    [InlineData(10, 0, 0, "coins", 10)]
    [InlineData(0, 0, 3, "gifts", 3)]
    public void A_claimed_bundle_flies_to_its_last_positive_currency_or_with_items_only_to_the_gifts(int coins, int zestcoin, int items, string target, int amount)
    {
        var (scene, _, _) = Open();
        using var _ = scene;
        var bar = scene.Bar;
        var bundle = new UniversalRewardConfigNS(0, coins, 0, zestcoin, 0, 0, 0, Enumerable.Repeat("ab1", items));

        var (position, flown) = RewardController.FlyTarget(bar, bundle);

        var expected = target switch
        {
            "zestcoin" => bar.ZestcoinScreenPosition,
            "coins" => bar.CoinsScreenPosition,
            _ => Brewnix.Gifts.GiftsControllerScript.Instance!.GiftsFlyItemTargetTransformPositionScreenSpace,
        };
        Assert.Equal((expected, amount), (position, flown));
    }

    [Fact]
    public void A_flying_reward_shows_only_its_copies_and_no_box_of_its_own()
    {
        var (scene, _, _) = Open();
        using var _ = scene;

        var view = scene.Bar.InstantiateFlyItemScreenSpace();

        // Zero alpha hides the view's own image while the component stays in place.
        Assert.Equal(0f, view.GetComponent<Engine.UI.Image>()!.Color.A);
    }
}
