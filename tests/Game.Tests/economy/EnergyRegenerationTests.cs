/*
 * Pins down how the top bar turns elapsed clock time into energy, up to a cap, and how spending
 * restarts the wait. The saved energyAdd time is where the elapsed time is counted from. Tests
 * move it into the past or future, or advance the wall clock, then step the game a little over a
 * second so the running bar can react. Unless a VIP tier applies, the scene's figures are a cap of
 * 100 and one point per 150 s.
 */
using Brewnix.Economy;
using Brewnix.LifetimeStatistics;
using Engine.Core;

namespace Game.Tests.Economy;

public class EnergyRegenerationTests
{
    /// <summary>
    /// Read from the engine's clock at each use, so it follows the wall clock the tests advance.
    /// The scene creates its game before it calls arrange, so Now can also be used inside that
    /// callback.
    /// </summary>
    private static DateTime Now => Clock.LocalNow;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Energy_95_of_100_with_400_seconds_elapsed_gains_2_and_drops_the_remainder(bool elapsedBeforeTheBarStarts)
    {
        // The bar must not exist yet, or its first frame would run before energyAdd is set. One
        // case tests the catch-up at start, the other the catch-up of a bar already running; 400 /
        // 150 gives 2 points in both.
        using var scene = new EconomyScene(state => state.userState!.energy = 95, build: false);
        if (elapsedBeforeTheBarStarts) scene.User.energyAdd = Now.AddSeconds(-400);
        scene.Build();
        if (!elapsedBeforeTheBarStarts)
        {
            Assert.Equal(95, scene.User.energy);
            scene.User.energyAdd = Now.AddSeconds(-400);
            scene.Game.StepSeconds(1.05);
        }

        Assert.Equal(97, scene.User.energy);
        Assert.True((Now - scene.User.energyAdd).TotalSeconds < 1.1, "the clock moves to now; the 100 s left over are dropped");
        Assert.Equal("97", scene.SettledText("EnergyText"));

        // The dropped remainder is not paid later: the next point takes a full period again.
        scene.Game.WallClock.Advance(TimeSpan.FromSeconds(140));
        // 140 s and the few stepped seconds fall short of 150. Had the 100 s been kept, a point
        // would have arrived here already; the next 10 s complete the period.
        scene.Game.StepSeconds(1.05);
        Assert.Equal(97, scene.User.energy);
        scene.Game.WallClock.Advance(TimeSpan.FromSeconds(10));
        scene.Game.StepSeconds(1.05);
        Assert.Equal(98, scene.User.energy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Energy_spent_after_a_long_full_spell_comes_back_at_the_normal_pace(bool fullBeforeTheBarStarts)
    {
        using var scene = new EconomyScene(state =>
        {
            state.userState!.energy = 100;
            if (fullBeforeTheBarStarts) state.userState.energyAdd = Now.AddHours(-3);
        });
        if (!fullBeforeTheBarStarts) scene.Game.WallClock.Advance(TimeSpan.FromHours(3));
        // Lets the bar handle the full spell before the spend. Three hours are worth 72 points, so
        // a clock left in the past would refill the 10 spent at once.
        scene.Game.StepSeconds(1.05);

        Assert.True(scene.Bar.UseEnergy(10));
        scene.Game.StepSeconds(2);
        Assert.Equal(90, scene.User.energy);

        scene.Game.WallClock.Advance(TimeSpan.FromSeconds(150));
        scene.Game.StepSeconds(1.05);
        Assert.Equal(91, scene.User.energy);
    }

    [Fact]
    public void Energy_above_the_cap_hides_the_countdown_until_spending_brings_it_below()
    {
        using var scene = new EconomyScene(state => state.userState!.energy = 80);
        // This grant is not clamped: 80 + 40 gives 120 over a cap of 100. The hour that follows
        // neither adds to the surplus nor cuts it back to the cap.
        scene.Bar.StoreAndUpdateEnergy(40);
        scene.Game.StepSeconds(1.05);
        Assert.Equal(120, scene.User.energy);
        Assert.False(scene.Bar.energyAddTxt!.SceneObject.ActiveSelf);
        Assert.False(scene.Bar.energyAddIcon!.ActiveSelf);

        scene.Game.WallClock.Advance(TimeSpan.FromHours(1));
        scene.Game.StepSeconds(1.05);
        Assert.Equal(120, scene.User.energy);

        Assert.True(scene.Bar.UseEnergy(30));
        scene.Game.StepSeconds(1.05);
        Assert.Equal(90, scene.User.energy);
        Assert.True(scene.Bar.energyAddTxt.SceneObject.ActiveSelf);
        // The wait starts with the spend that went below the cap, not in the hour before it, so
        // about 149 of 150 s are left.
        Assert.Matches("^2:2[89]$", scene.Game.LabelText("EnergyCountdown"));
        scene.Game.WallClock.Advance(TimeSpan.FromSeconds(150));
        scene.Game.StepSeconds(1.05);
        Assert.Equal(91, scene.User.energy);
    }

    [Fact]
    public void Regeneration_stops_at_the_cap()
    {
        using var scene = new EconomyScene(state =>
        {
            state.userState!.energy = 98;
            state.userState.energyAdd = Now.AddHours(-5);
        });
        // Five hours are worth 120 points, but only 2 fit under the cap. No step is needed,
        // because the constructor has already run the bar's first frame.
        Assert.Equal(100, scene.User.energy);
        Assert.False(scene.Bar.energyAddTxt!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_regeneration_clock_ahead_of_the_device_time_restarts_at_now()
    {
        // The device's local time went back three hours (a trip west): energy keeps regenerating.
        using var scene = new EconomyScene(state =>
        {
            state.userState!.energy = 50;
            state.userState.energyAdd = Now.AddHours(3);
        });
        scene.Game.StepSeconds(1.05);
        // Less than one period is left, so the three hours of clock difference are not added to
        // the wait.
        Assert.Matches("^2:2[89]$", scene.Game.LabelText("EnergyCountdown"));

        scene.Game.WallClock.Advance(TimeSpan.FromSeconds(150));
        scene.Game.StepSeconds(1.05);
        Assert.Equal(51, scene.User.energy);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 149.5 reads 2:29 and 0.4 reads 0:00. Seconds keep two
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(149.5f, "2:29")]
    [InlineData(5f, "0:05")]
    [InlineData(60f, "1:00")]
    [InlineData(0.4f, "0:00")]
    public void The_countdown_reads_whole_minutes_and_seconds(float secondsLeft, string expected) =>
        Assert.Equal(expected, BalanceControllerScript.FormatCountdown(secondsLeft));

    [Fact]
    public void Using_energy_spends_only_what_is_there_and_counts_the_spend()
    {
        using var scene = new EconomyScene(state => state.userState!.energy = 5);

        Assert.False(scene.Bar.UseEnergy(6));
        // A negative amount is refused too; subtracting it would add energy. Refused calls leave
        // the statistic alone, so it ends at 5.
        Assert.False(scene.Bar.UseEnergy(-3));
        Assert.Equal(5, scene.User.energy);

        Assert.True(scene.Bar.UseEnergy(5));
        Assert.Equal(0, scene.User.energy);
        Assert.Equal(5, scene.Statistic(GameActionIdentifier.SpendEnergy));
        Assert.Equal("0", scene.Analytics.UserProperties["BalanceEnergy"]);
        Assert.Equal("0", scene.SettledText("EnergyText"));
    }

    [Fact]
    public void A_vip_tier_changes_the_cap_and_the_period()
    {
        using var scene = new EconomyScene(state => state.vipState!.vipTier = 2);
        // Tier 2 adds 20 to the cap of 100 and takes 20 s off the 150 s period.
        Assert.Equal(120, scene.Bar.MaxEnergyCount);
        Assert.Equal(130, scene.Bar.EnergyRegenerationSpeed);

        scene.User.energy = 110;
        scene.User.energyAdd = Now.AddSeconds(-260);
        scene.Game.StepSeconds(1.05);
        // 260 / 130 gives 2 points. Under the base figures 110 would already be over the cap and
        // would gain nothing.
        Assert.Equal(112, scene.User.energy);
    }
}
