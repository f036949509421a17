/*
 * Checks the counters of what a player has done over the whole life of a save. Calls go to the
 * shared LifetimeStatisticsController, which finds the user state through the installed
 * SaveManager, adds to the dictionary stored there and then raises an event with the increment and
 * new total. Tests therefore start a HeadlessGame, install a save manager, and look at both the
 * dictionary and the reported changes. Ids are text built from an action, an optional merge line
 * and an optional level, and they are the keys in the save.
 */
using Brewnix.Configs;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Utils.Runtime;
using TestSupport;

namespace Game.Tests.State.Lifetime;

public class LifetimeStatisticsTests
{
    /// <summary>
    /// A level five item of the hot coffee line, whose ids carry the short line name hc.
    /// </summary>
    private static MergeItemConfig Latte => new() { itemId = "hc_coffee_5", sequencePlaceIndex = 5, sequenceName = MergeSequenceType.HotCoffee };

    /// <summary>
    /// Installs a save manager around a default user and returns that same user, so tests can read
    /// the dictionary the controller writes to.
    /// </summary>
    private static UserStateDto LoadUser(HeadlessGame game)
    {
        var user = UserStateDto.Default;
        SingleInstance<SaveManager>.Install(new SaveManager { gameState = new GameState { userState = user } });
        return user;
    }

    [Fact]
    public void A_merge_to_level_five_counts_the_merge_and_every_level_from_five_down_to_two()
    {
        using var game = new HeadlessGame();
        var user = LoadUser(game);
        var changes = new List<ReportedLifetimeStatisticsChange>();
        var statistics = LifetimeStatisticsController.Instance;
        statistics.LifetimeStatisticsUpdatedEvent += changes.Add;

        statistics.UpdateLifetimeStatistic(GameActionIdentifier.MergeItems, 1);
        // Level 5 also counts as reaching 4, 3 and 2, with one id for any line and one for the
        // item's own line. That makes 4 x 2 = 8 changes, and 9 with the plain merge above.
        statistics.UpdateMergeLevelStatistics(Latte);

        // The order is part of the check: highest level first, and the general id before the
        // line's id.
        Assert.Equal(new[]
        {
            "MergeItems",
            "MergeAnyToLevelXOrHigher.5", "MergeLineToLevelXOrHigher.hc.5",
            "MergeAnyToLevelXOrHigher.4", "MergeLineToLevelXOrHigher.hc.4",
            "MergeAnyToLevelXOrHigher.3", "MergeLineToLevelXOrHigher.hc.3",
            "MergeAnyToLevelXOrHigher.2", "MergeLineToLevelXOrHigher.hc.2",
        }, changes.Select(c => c.GameActionId));
        Assert.All(changes, c => Assert.Equal((1, 1), (c.TimesActionPerformedIncrement, c.TimesActionPerformedTotal)));
        Assert.Equal(9, user.lifetimeStatistics!.LifetimeStatistics.Count);
        // The id without a level is a key of its own that nothing has written, so it reads 0 and
        // is not a sum over the levels.
        Assert.Equal(0, statistics.GetLifetimeStatistic(GameActionIdentifier.MergeAnyToLevelXOrHigher));
        Assert.Equal(1, statistics.GetLifetimeStatistic("MergeLineToLevelXOrHigher.hc.5"));
    }

    [Fact]
    public void A_merge_to_level_one_counts_no_level_statistics()
    {
        using var game = new HeadlessGame();
        var user = LoadUser(game);

        // Counting stops at level 2, so a level 1 item leaves the dictionary without any entry.
        LifetimeStatisticsController.Instance.UpdateMergeLevelStatistics(new MergeItemConfig { itemId = "hc_coffee_1", sequencePlaceIndex = 1, sequenceName = MergeSequenceType.HotCoffee });

        Assert.Empty(user.lifetimeStatistics!.LifetimeStatistics);
    }

    /// <summary>
    /// Zero still creates an entry and negative amounts are subtracted; the controller does not
    /// filter what it is given.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, -3)]
    [InlineData(25, 25)]
    public void Any_increment_is_stored_before_the_change_is_reported(int increment, int expectedTotal)
    {
        using var game = new HeadlessGame();
        var user = LoadUser(game);
        var statistics = LifetimeStatisticsController.Instance;
        int? storedWhenReported = null;
        // Reads the total from inside the event handler. Were the event raised before the store, a
        // listener would see the old total, 0 instead of 25.
        statistics.LifetimeStatisticsUpdatedEvent += change => storedWhenReported = statistics.GetLifetimeStatistic(change.GameActionId);

        statistics.UpdateLifetimeStatistic(GameActionIdentifier.SpendCoins, increment);

        Assert.Equal(expectedTotal, user.lifetimeStatistics!.LifetimeStatistics["SpendCoins"]);
        Assert.Equal(expectedTotal, storedWhenReported);
    }

    [Fact]
    public void Statistic_ids_follow_the_grammar()
    {
        // Parts are joined with dots in the order action, line, level, and a missing part leaves
        // no empty slot behind. Changing this format would cut existing saves off from their
        // counters.
        Assert.Equal("EarnCoins", LifetimeStatisticsController.MakeLifetimeStatisticId(GameActionIdentifier.EarnCoins, null, null));
        Assert.Equal("GainLevels.12", LifetimeStatisticsController.MakeLifetimeStatisticId(GameActionIdentifier.GainLevels, null, 12));
        Assert.Equal("MergeItems.hc", LifetimeStatisticsController.MakeLifetimeStatisticId(GameActionIdentifier.MergeItems, Latte, null));
    }

    [Fact]
    public void Before_a_user_state_exists_updates_are_dropped_with_a_warning()
    {
        using var game = new HeadlessGame();
        var raised = 0;
        LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent += _ => raised++;

        // The first update runs with no save manager, the second with one whose game state has no
        // user. Both must be dropped without raising the event, and each logs one warning, hence
        // the 2 below.
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GenerateItems, 1);
        SingleInstance<SaveManager>.Install(new SaveManager { gameState = new GameState() });
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GenerateItems, 1);

        Assert.Equal(0, raised);
        Assert.Equal(0, LifetimeStatisticsController.Instance.GetLifetimeStatistic(GameActionIdentifier.GenerateItems));
        Assert.Equal(2, game.ConsoleLines.Count(line => line.Level == ConsoleLevel.Warning &&
            line.Text == "LifetimeStatisticsController.UpdateLifetimeStatistic called before dictionary was initialized."));
    }

    [Fact]
    public void A_user_state_saved_without_statistics_gets_an_empty_record()
    {
        using var game = new HeadlessGame();
        // Made with the constructor instead of Default, to stand for a save that has a user but no
        // statistics yet.
        var user = new UserStateDto { level = 4 };
        SingleInstance<SaveManager>.Install(new SaveManager { gameState = new GameState { userState = user } });

        // Reading comes first and must give 0 instead of failing. The update after it must land in
        // a record attached to this same user, or it would be lost at the next save.
        Assert.Equal(0, LifetimeStatisticsController.Instance.GetLifetimeStatistic("CompleteOrders"));
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.CompleteOrders, 1);

        Assert.Equal(1, user.lifetimeStatistics!.LifetimeStatistics["CompleteOrders"]);
    }
}
