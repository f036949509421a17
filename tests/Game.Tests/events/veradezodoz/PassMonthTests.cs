/*
 * Exercises the month record of VeradezOdozController: how it starts and ends, turns points into
 * levels, sums unclaimed rewards and takes a purchase. A test opens a board through PassFixture at
 * a fixed UTC time, acts through the controller, a lifetime statistic or the gift popup, and reads
 * the result back from Pass, LastMonthRewards, the balances or the recorded analytics. Controller,
 * Pass and the popups are static lookups, so Open must run before they are used. Recorders and
 * event handlers are attached after Open and before the action they observe.
 */
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.VeradezOdoz;
using Game.Tests.Support;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using static Game.Tests.Events.Veradezodoz.PassFixture;

namespace Game.Tests.Events.Veradezodoz;

/// <summary>The pass's months, points and levels, the pip, last month's rewards and the purchase.</summary>
public sealed class PassMonthTests
{
    /// <summary>
    /// Projects to tuples, which compare by value, so one Assert.Equal checks ids, amounts and
    /// order together.
    /// </summary>
    private static List<(string Id, int Quantity)> Listed(IEnumerable<InventoryTransaction> rewards) =>
        rewards.Select(r => (r.InventoryIdentifier, r.Quantity)).ToList();

    /// <summary>
    /// The rows straddle the limit: 1 March ends on 1 April, while 15 March runs on to 1 May. The
    /// December row carries the extra month over the year's end, to 1 February.
    /// </summary>
    [Theory]
    [InlineData("2026-03-14T20:00", "2026-04-01")]
    [InlineData("2026-03-15T08:00", "2026-05-01")]
    [InlineData("2026-03-01T00:00", "2026-04-01")]
    [InlineData("2026-12-31T23:00", "2027-02-01")]
    public void A_first_month_started_after_the_14th_also_runs_through_the_next_month(string now, string end)
    {
        // No record is passed, so the default one is in place and this counts as the first month.
        using var scene = Open(now);
        var analytics = RecordingAnalytics.Register();

        Controller.ResetPassOnStartupIfNoRewardsForClaim();

        Assert.Equal(Day(now[..7] + "-01"), Pass.startDate);
        Assert.Equal(Day(end), Pass.endDate);
        Assert.Equal(("test_pass", 0, 0, false), (Pass.configId, Pass.currentLevel, Pass.currentPoints, Pass.isPaid));
        Assert.Single(analytics.Events, e => e.Name == "Veradez_Pass_Started");
    }

    [Fact]
    public void A_later_month_runs_to_the_next_first_whatever_day_it_starts_and_keeps_the_explanation_flag()
    {
        // Every row reached by level 4 is claimed on both tracks, so nothing holds back the new
        // month. The 20th lies past the 14th, yet the end stays 1 April because an earlier month
        // exists.
        var old = Month("2025-11", level: 4, paid: true, free: [0, 1, 2, 3, 4], paidClaims: [0, 1, 2, 3, 4]);
        using var scene = Open("2026-03-20T09:00", old);

        Controller.ResetPassOnStartupIfNoRewardsForClaim();

        Assert.Equal((Day("2026-03-01"), Day("2026-04-01")), (Pass.startDate, Pass.endDate));
        Assert.Equal((0, false, true), (Pass.currentLevel, Pass.isPaid, Pass.hasShownInfo));
        Assert.Empty(Pass.claimedFree);
        Assert.Null(PopupManagerController.Instance!.CurrentlyShownPopup);
    }

    [Fact]
    public void One_experience_increment_can_raise_several_levels_each_reported_and_the_last_row_stops_the_points()
    {
        using var scene = Open("2026-03-10T09:00", Month("2026-03"));
        var analytics = RecordingAnalytics.Register();
        var reached = new List<int>();
        Controller.VeradezOdozLevelReachedEvent += reached.Add;

        // A level costs the requirement of the row being entered: 185 - 50 (row 1) - 60 (row 2) -
        // 70 (row 3) leaves 5 points at level 3.
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.EarnExperience, 185);

        Assert.Equal((3, 5), (Pass.currentLevel, Pass.currentPoints));
        Assert.Equal([1, 2, 3], reached);
        Assert.Equal(["1", "2", "3"], analytics.Events.Where(e => e.Name == "Veradez_Pass_Level_Reached")
            .Select(e => e.Parameters.Single(p => p.Key == "Level").Value.ToString()));

        // 5 + 1000 pays row 4's 80 and row 5's 90; the surplus is dropped and points rest at 0.
        // The event reports level 4 but not the arrival at the last row, so the list ends at 4.
        Controller.AddPoints(1000);
        Assert.Equal((5, 0), (Pass.currentLevel, Pass.currentPoints));
        Assert.Equal([1, 2, 3, 4], reached);
        Controller.AddPoints(500);
        Assert.Equal((5, 0), (Pass.currentLevel, Pass.currentPoints));
    }

    [Fact]
    public void Points_count_only_while_a_month_runs()
    {
        // The March record ended on 1 April, a day before this clock, so 200 points, enough for
        // two more levels, change nothing.
        using var scene = Open("2026-04-02T09:00", Month("2026-03", level: 1));
        Controller.AddPoints(200);
        Assert.Equal((1, 0), (Pass.currentLevel, Pass.currentPoints));
    }

    /// <summary>
    /// Level 2 means rows 0 to 2 are reached. Paid rewards count only in a bought month: with free
    /// rows 0 to 2 claimed, the pip is off unpaid but on when paid row 2 still waits. Row 0 is
    /// reached from the start, hence the pip at level 0.
    /// </summary>
    [Theory]
    [InlineData(2, false, new[] { 0, 1 }, new int[0], true)]
    [InlineData(2, false, new[] { 0, 1, 2 }, new int[0], false)]
    [InlineData(2, true, new[] { 0, 1, 2 }, new[] { 0, 1 }, true)]
    [InlineData(2, true, new[] { 0, 1, 2 }, new[] { 0, 1, 2 }, false)]
    [InlineData(0, false, new int[0], new int[0], true)]
    public void The_pip_shows_while_a_reached_rows_free_or_bought_paid_reward_is_unclaimed(int level, bool paid, int[] free, int[] paidClaims, bool pip)
    {
        using var scene = Open("2026-03-10T09:00", Month("2026-03", level, paid: paid, free: free, paidClaims: paidClaims));
        Assert.Equal(pip, Controller.IsAnyRewardClaimable());
    }

    [Fact]
    public void Last_months_rewards_sum_each_translated_id_once_in_order_and_leave_out_unknown_ids()
    {
        using var scene = Open("2026-04-03T09:00", Month("2026-03", level: 5, paid: true, free: [1], paidClaims: [3]));

        // Free row 1 and paid row 3 are already claimed. Coins add 10 + 20 + 30 free and 50 + 100
        // paid; row 5's unknown free id is left out without stopping its paid coins from counting.
        Assert.Equal([("coins", 60 + 50 + 100), ("gems", 5 + 2), ("sg_gift_1", 1), ("energy", 20)], Listed(Controller.GetLastMonthRewards()));

        // Without the paid track only the free rows count: coins 10 + 20 + 30 and the 2 gems of
        // row 3.
        Pass.isPaid = false;
        Assert.Equal([("coins", 60), ("gems", 2)], Listed(Controller.GetLastMonthRewards()));
    }

    [Fact]
    public void An_ended_month_with_rows_unclaimed_waits_at_load_and_is_summed_when_the_gift_asks()
    {
        var ended = Month("2026-03", level: 2, paid: true, free: [0]);
        using var scene = Open("2026-04-03T09:00", ended);

        // At load the rows alone decide; the inventory need not know every id yet.
        Controller.ResetPassOnStartupIfNoRewardsForClaim();
        // Assert.Same needs the very same record object, so a fresh record with equal values would
        // fail here.
        Assert.Same(ended, Pass);
        Assert.Empty(Controller.LastMonthRewards);

        var gift = VeradezOdozClaimLastMonthPopup.Instance!;
        // CanShowPopup is more than a query: the list was empty before it and is filled after it,
        // so it must run before the next assertion.
        Assert.True(gift.CanShowPopup());
        // Ids keep the order of first appearance, row by row and free before paid: row 0 paid
        // gems, row 1 free energy and paid coins, row 2 free coins (50 + 20 = 70) and the gift.
        Assert.Equal([("gems", 5), ("energy", 5), ("coins", 70), ("sg_gift_1", 1)], Listed(Controller.LastMonthRewards));
    }

    [Fact]
    public void The_last_month_gift_grants_every_waiting_reward_and_starts_the_new_month()
    {
        using var scene = Open("2026-04-03T09:00", Month("2026-03", level: 2, free: [0]));
        // Balances are read before the gift is shown. Unpaid at level 2 with row 0 claimed, what
        // waits is row 1's 5 energy and row 2's 20 coins.
        var (energy, coins) = (scene.User.energy, scene.User.coins);
        Controller.ResetPassOnStartupIfNoRewardsForClaim();

        PopupManagerController.Instance!.ShowPopupIfNotEnqueued(VeradezOdozClaimLastMonthPopup.Instance, true);
        scene.Game.StepSeconds(2);

        Assert.Equal((energy + 5, coins + 20), (scene.User.energy, scene.User.coins));
        Assert.Empty(Controller.LastMonthRewards);
        Assert.Equal((Day("2026-04-01"), Day("2026-05-01"), 0), (Pass.startDate, Pass.endDate, Pass.currentLevel));
    }

    [Theory]
    [InlineData(new[] { 0 }, true)]
    [InlineData(new[] { 0, 1 }, false)]
    public void A_level_up_after_the_month_ended_queues_the_gift_or_starts_the_next_month_when_nothing_waits(int[] claimed, bool gift)
    {
        using var scene = Open("2026-04-03T09:00", Month("2026-03", level: 1, free: claimed));

        // Gaining a player level is what makes the controller look at the ended month here; no
        // reset method is called directly.
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GainLevels, 1);

        var manager = PopupManagerController.Instance!;
        // Both queues are searched, so the test does not depend on whether the gift is still
        // waiting or already being shown.
        Assert.Equal(gift, manager.PopupOverlapQueue.Concat(manager.PopupShowingQueue).Contains(VeradezOdozClaimLastMonthPopup.Instance!));
        Assert.Equal(gift ? Day("2026-03-01") : Day("2026-04-01"), Pass.startDate);
        Assert.Equal(gift ? [("energy", 5)] : [], Listed(Controller.LastMonthRewards));
    }

    [Fact]
    public void Buying_the_pass_opens_the_paid_track_raises_the_energy_cap_and_is_reported()
    {
        using var scene = Open("2026-03-10T09:00", Month("2026-03", level: 3));
        var analytics = RecordingAnalytics.Register();
        var bar = Brewnix.Economy.BalanceControllerScript.Instance!;
        var cap = bar.MaxEnergyCount;
        Assert.False(Controller.IsAnyRewardClaimable() && Pass.isPaid);

        // The configuration's 20 extra energy and 10 cooldown reduction must take effect from this
        // call alone, as the test triggers no recalculation of the buffs itself.
        Controller.PurchasePass(ProductId);

        Assert.True(Pass.isPaid);
        Assert.Equal(cap + 20, bar.MaxEnergyCount);
        Assert.Equal(10, Brewnix.Vip.PermanentBuffsController.Instance.GeneratorsCooldownReduction);
        var report = analytics.Events.Single(e => e.Name == "Veradez_Pass_Purchased").Parameters.ToDictionary(p => p.Key, p => p.Value.ToString());
        // The month's start date is read by position, as the last parameter, so a parameter
        // appended after it would break this check.
        Assert.Equal(("3", ProductId, "2026-03-01"), (report["Level"], report["ProductId"], report.Values.Last()));
    }

    [Fact]
    public void A_paid_months_perks_end_with_it_when_the_next_month_starts()
    {
        using var scene = Open("2026-03-31T23:58", Month("2026-03", level: 1, paid: true, free: [0, 1], paidClaims: [0, 1]));
        var bar = Brewnix.Economy.BalanceControllerScript.Instance!;
        // Open recalculates the buffs with the paid record in place, so this cap already includes
        // the pass's 20 energy.
        var paidCap = bar.MaxEnergyCount;

        // 23:58 plus three minutes is 00:01 on 1 April. With both reached rows claimed on both
        // tracks, the level gain can start the next month at once.
        scene.Game.WallClock.Advance(TimeSpan.FromMinutes(3));
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GainLevels, 1);

        Assert.Equal(Day("2026-04-01"), Pass.startDate);
        Assert.Equal(paidCap - 20, bar.MaxEnergyCount);
    }

    [Fact]
    public void A_purchase_delivered_after_its_month_ended_starts_the_new_month_paid_and_keeps_the_old_rewards_for_the_gift()
    {
        using var scene = Open("2026-04-01T00:05", Month("2026-03", level: 1, free: [0]));

        Controller.PurchasePass(ProductId);

        Assert.Equal((Day("2026-04-01"), Day("2026-05-01"), true), (Pass.startDate, Pass.endDate, Pass.isPaid));
        // Only free row 1 waits. Had the purchase been applied to the old month, its paid gems and
        // coins from rows 0 and 1 would be listed too.
        Assert.Equal([("energy", 5)], Listed(Controller.LastMonthRewards));
        Assert.True(VeradezOdozController.IsVeradezOdozActive);
    }
}
