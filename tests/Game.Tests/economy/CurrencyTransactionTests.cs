/*
 * Checks that grants and charges sent through InventoryRegistrar reach the loaded player state,
 * and that the registrar's answers on ownership, unlocking and pictures fit that state. The tests
 * create an EconomyScene, run Transact on its headless game, then compare balances, statistics,
 * analytics, labels or log lines. Except where build is false, the scene's constructor has already
 * opened the board and run its first frame.
 */
using Brewnix.Economy;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Inventory.Runtime;

namespace Game.Tests.Economy;

public class CurrencyTransactionTests
{
    /// <summary>
    /// Some ids and fields differ in name: cash reads zestgold, xp reads exp, and vip comes from
    /// the separate VIP state. An id without an arm throws, so a new currency needs one here before
    /// it can be a row below.
    /// </summary>
    private static int Balance(UserStateDto user, VipStateDto vip, string id) => id switch
    {
        "coins" => user.coins,
        "gems" => user.gems,
        "energy" => user.energy,
        "cash" => user.zestgold,
        "zestcoin" => user.zestcoin,
        "xp" => user.exp,
        "vip" => vip.vipPoints,
        _ => throw new ArgumentOutOfRangeException(nameof(id)),
    };

    [Theory]
    [InlineData("coins", 25)]
    [InlineData("gems", 3)]
    [InlineData("energy", 12)]
    [InlineData("cash", 7)]
    [InlineData("zestcoin", 40)]
    [InlineData("xp", 6)]
    [InlineData("vip", 4)]
    public void A_grant_through_the_registrar_reaches_the_balance_and_the_amount_owned(string id, int quantity)
    {
        using var scene = new EconomyScene();
        // A new state may start above zero, so the grant is measured from here. The xp row stays
        // below 10, the cost of level 1 in this scene; reaching it would subtract that cost and
        // break before + quantity.
        var before = Balance(scene.User, scene.Vip, id);

        scene.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction(id, quantity)]));

        Assert.Equal(before + quantity, Balance(scene.User, scene.Vip, id));
        Assert.Equal(before + quantity, InventoryRegistrar.GetAmountOwned(id));
    }

    [Fact]
    public void Charges_lower_the_balance_and_count_as_spends_after_the_registrar_checked_affordability()
    {
        using var scene = new EconomyScene(state => state.userState!.coins = 100);
        // CanAfford takes a cost as a positive amount, while Transact below takes a charge as a
        // negative one.
        Assert.False(InventoryRegistrar.CanAfford([new InventoryTransaction("coins", 101)]));
        Assert.True(InventoryRegistrar.CanAfford([new InventoryTransaction("coins", 30)]));

        scene.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction("coins", -30), new InventoryTransaction("gems", 2)]));

        Assert.Equal(70, scene.User.coins);
        Assert.Equal(30, scene.Statistic(GameActionIdentifier.SpendCoins));
        Assert.Equal(0, scene.Statistic(GameActionIdentifier.EarnCoins));
        Assert.Equal(2, scene.Statistic(GameActionIdentifier.EarnGems));
        Assert.Equal("70", scene.Analytics.UserProperties["BalanceCoins"]);
        Assert.Equal("70", scene.SettledText("CoinsText"));
    }

    [Fact]
    public void Zestgold_unlocks_at_its_level_or_as_soon_as_some_is_owned()
    {
        using var scene = new EconomyScene(state => state.userState!.level = 5);
        Assert.False(InventoryRegistrar.IsItemUnlocked("cash"));
        Assert.False(InventoryRegistrar.IsItemUnlocked("vip"));
        Assert.True(InventoryRegistrar.IsItemUnlocked("xp"));
        Assert.False(scene.Bar.zestgoldRoot!.ActiveSelf);

        // One cash is enough, although level 5 is still short of the required 6. The xp id has no
        // required level, which is why it was open from the start.
        scene.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction("cash", 1)]));

        Assert.True(InventoryRegistrar.IsItemUnlocked("cash"));
        Assert.True(scene.Bar.zestgoldRoot.ActiveSelf);
        Assert.Equal(6, scene.Processor.RequiredLevelsForCurrencies["cash"]);
        Assert.False(scene.Processor.RequiredLevelsForCurrencies.ContainsKey("xp"));
    }

    [Fact]
    public void Without_a_balance_bar_a_grant_is_reported_as_failed_and_nothing_changes()
    {
        using var scene = new EconomyScene(build: false);
        scene.Game.Step(); // the run's first frame: the processor manager registers its processors
        var coins = scene.User.coins;

        // The failure does not throw out of Run; it shows in the error log and in the unchanged
        // coins.
        scene.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction("coins", 50)]));

        Assert.Equal(coins, scene.User.coins);
        Assert.Equal(0, InventoryRegistrar.GetAmountOwned("coins"));
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no balance bar"));
    }

    [Fact]
    public void The_picture_for_one_differs_from_the_picture_for_many()
    {
        using var scene = new EconomyScene();
        scene.Processor._singleGemsSprite = "sprites/ui/sparkles.png";

        // Quantity 1 picks the single sprite; 3 and a missing quantity both give the usual one.
        var one = InventoryRegistrar.GetSpriteOrPrefab("gems", 1).Sprite as Sprite;
        var three = InventoryRegistrar.GetSpriteOrPrefab("gems", 3).Sprite as Sprite;
        var any = InventoryRegistrar.GetSpriteOrPrefab("gems").Sprite as Sprite;

        Assert.Equal("sparkles", one?.Name);
        Assert.Equal("gems", three?.Name);
        Assert.Equal("gems", any?.Name);
        Assert.True(scene.Processor.GetSpriteOrPrefab("hc_coffee_1", 1).IsNone);
    }
}
