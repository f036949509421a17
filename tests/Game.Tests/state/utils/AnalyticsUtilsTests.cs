/*
 * Checks what AnalyticsUtils reports for item ids, events and rewards. The event tests start a
 * headless game, register a recording reporter, call a log method and compare the recorded
 * parameters as one string built by Show. Whether a board object exists in that game decides if
 * the board name and the free-space property appear. The reward tests fill a parameter list
 * directly instead.
 */
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Shop;
using Brewnix.Utils;
using Engine.Core;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.State.Analytics;

public class AnalyticsUtilsTests
{
    /// <summary>
    /// Prints each parameter with its kind, in array order, so one comparison covers name, value,
    /// order and type: a count sent as text would read 20(String), not 20(Long).
    /// </summary>
    private static string Show(AnalyticsParameter[] parameters) =>
        string.Join(" ", parameters.Select(p => $"{p.Key}={p.Value}({p.Value.Kind})"));

    /// <summary>
    /// The last part is the level and the rest the group, with a tutorial ending left out:
    /// vp_vp_1_tutorial gives vp_vp and 1. An id without an underscore is all level, and a bare
    /// tutorial leaves both empty.
    /// </summary>
    [Theory]
    [InlineData("vp_vp_1", "vp_vp", "1")]
    [InlineData("vp_vp_1_tutorial", "vp_vp", "1")]
    [InlineData("hc_coffee_10", "hc_coffee", "10")]
    [InlineData("single", "", "single")]
    [InlineData("tutorial", "", "")]
    public void Item_ids_split_into_group_and_level(string id, string group, string level)
    {
        Assert.Equal(group, AnalyticsUtils.GetItemGroupName(id));
        Assert.Equal(level, AnalyticsUtils.GetItemGroupLevel(id));
    }

    [Fact]
    public void Outside_a_board_events_carry_no_board_and_leave_the_free_spaces_property()
    {
        using var game = new HeadlessGame();
        var analytics = RecordingAnalytics.Register();

        // No board object exists here, so Gameboard is absent. The false flag leaves out ItemName
        // and ItemLevel, and the omitted arguments leave out Count, Currency and Cost.
        AnalyticsUtils.LogShopBuyEvent("Daily", "hc_coffee_3", includeGroupNameAndLevel: false);

        var (name, parameters) = Assert.Single(analytics.Events);
        Assert.Equal("Shop_Buy", name);
        Assert.Equal("Type=Daily(String) Item=hc_coffee_3(String)", Show(parameters));
        Assert.Empty(analytics.UserProperties);
    }

    [Fact]
    public void On_a_board_events_end_with_the_board_name_and_refresh_the_free_spaces()
    {
        using var game = new HeadlessGame();
        var analytics = RecordingAnalytics.Register();
        var cells = Enumerable.Range(0, 12).Select(i =>
        {
            var cell = new SceneObject($"cell{i}");
            cell.AddComponent<Engine.Physics.BoxCollider2D>();
            return cell.AddComponent<MergeHolderControllerScript>();
        }).ToArray();
        new SceneObject("board").AddComponent<LevelDescriptionControllerScript>(b => { b._gameboardName = "main"; b.mergeHolders = cells; });

        AnalyticsUtils.LogCurrencyCollectionEvent("Coins", "cs_cs_3", 20);
        // Empty carries the 5 passed in, while the user property checked at the end is 12, one for
        // each unoccupied cell of the board.
        AnalyticsUtils.LogItemInteractionEvent("Sell", "te_tea_2", numEmptyCells: 5);
        // Gems go out as the code gs, and the float price as a Double; 1.5 is exact in binary, so
        // widening adds no stray digits.
        AnalyticsUtils.LogShopBuyEvent("Box", "sb_box_1", includeGroupNameAndLevel: true, count: 2, currency: ShopCurrency.Gems, price: 1.5f);

        Assert.Equal(new[] { "Collect_Currency", "Item_Interaction", "Shop_Buy" }, analytics.Events.Select(e => e.Name));
        Assert.Equal("Type=Coins(String) Item=cs_cs_3(String) ItemName=cs_cs(String) ItemLevel=3(String) Count=20(Long) Gameboard=main(String)",
            Show(analytics.Events[0].Parameters));
        Assert.Equal("Type=Sell(String) Item=te_tea_2(String) ItemName=te_tea(String) ItemLevel=2(String) Empty=5(Long) Gameboard=main(String)",
            Show(analytics.Events[1].Parameters));
        Assert.Equal("Type=Box(String) Item=sb_box_1(String) ItemName=sb_box(String) ItemLevel=1(String) Count=2(Long) Currency=gs(String) Cost=1.5(Double) Gameboard=main(String)",
            Show(analytics.Events[2].Parameters));
        Assert.Equal("12", analytics.UserProperties[AnalyticsUserPropertyName.FreeSpacesOnGameboard]);
    }

    [Fact]
    public void Rewards_become_parameters_in_the_fixed_currency_order()
    {
        var parameters = new List<AnalyticsParameter>();

        // Zero amounts (gems, cash) are left out. The order is not that of the constructor: energy
        // is its first argument but comes out after the VIP points. Repeated items stay repeated.
        AnalyticsUtils.AddUniversalRewardToParameterList(parameters,
            new UniversalRewardConfigNS(energy: 4, coins: 10, gems: 0, zestCoin: 2, cash: 0, experience: 7, vipPoints: 1, new[] { "hc_coffee_1", "hc_coffee_1" }), "Level");

        Assert.Equal("LevelCoins=10(Long) LevelZestcoin=2(Long) LevelExperience=7(Long) LevelVipPoints=1(Long) LevelEnergy=4(Long) LevelItems=hc_coffee_1,hc_coffee_1(String)",
            Show(parameters.ToArray()));
    }

    [Fact]
    public void Empty_and_missing_rewards_add_nothing()
    {
        using var game = new HeadlessGame();
        var log = RecordingLogger.Register();
        var parameters = new List<AnalyticsParameter>();

        // The three calls share one list, so its single final entry shows that the empty and the
        // null reward added nothing; null only logs a warning.
        AnalyticsUtils.AddUniversalRewardToParameterList(parameters, new UniversalRewardConfigNS(), "R");
        AnalyticsUtils.AddUniversalRewardToParameterList(parameters, null, "R");
        AnalyticsUtils.AddUniversalRewardToParameterList(parameters, new UniversalRewardConfigNS("te_tea_1", 1), "R");

        Assert.Equal("RItems=te_tea_1(String)", Show(parameters.ToArray()));
        Assert.Contains((LogLevel.Warning, "AnalyticsUtils.AddUniversalRewardToParameterList: reward is null."), log.Lines);
    }

    [Fact]
    public void The_name_tables_hold_every_name_once()
    {
        static string[] Values(Type table) => table.GetFields().Select(f => (string)f.GetValue(null)!).ToArray();

        // Distinct values are counted, so adding a new name, or making two names equal, changes a
        // total and these numbers must follow.
        Assert.Equal((39, 39, 10), (Values(typeof(AnalyticsEventName)).Distinct().Count(),
            Values(typeof(AnalyticsParameterName)).Distinct().Count(), Values(typeof(AnalyticsUserPropertyName)).Distinct().Count()));
        Assert.Equal("XPReward", AnalyticsParameterName.XpReward);
        Assert.Equal("XpPerLevel", AnalyticsParameterName.XpPerLevel);
    }
}
