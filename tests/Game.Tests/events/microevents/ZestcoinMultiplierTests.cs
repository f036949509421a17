/*
 * Checks what a granted Zestcoin multiplier does to order rewards, from the grant to its end, and
 * how its factor is written. The board helper opens the game at level 4 and grants by event id;
 * the rewards are then computed directly from small configs, so no order has to be served.
 */
using Brewnix.Economy;
using Brewnix.MicroEvents;
using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Events.MicroEvents;

public sealed class ZestcoinMultiplierTests
{
    [Fact]
    public void While_a_granted_multiplier_runs_orders_pay_the_product_rounded_half_to_even()
    {
        using var board = MicroEventsBoard.Open(level: 4);
        var zestcoin = MicroEventsBoard.Zestcoin;
        Assert.False(zestcoin.TryGetCurrentZestcoinMultiplier(out var none));
        Assert.Equal(1f, none);
        // The baseline: without an event and without a scaling table the reward comes back
        // unchanged.
        Assert.Equal(25, Order(25).GetScaledZestcoinReward(4, null));

        board.Grant("me_zestcoin_x1_5", 20);

        Assert.True(zestcoin.TryGetCurrentZestcoinMultiplier(out var multiplier));
        Assert.Equal(1.5f, multiplier);
        // The products are 37.5, 34.5, 4.5, 7.5 and 0; each half goes to the even neighbour.
        Assert.Equal([38, 34, 4, 8, 0], new[] { 25, 23, 3, 5, 0 }.Select(z => Order(z).GetScaledZestcoinReward(4, null)));
        // Level scaling comes in too: entry 4 of the table belongs to level 4, so 50 x 0.5 x 1.5 =
        // 37.5, paid as 38.
        Assert.Equal(38, Order(50).GetScaledZestcoinReward(4, [1f, 1f, 1f, 1f, 0.5f]));
        Assert.Equal("1.5x", MicroEventsBoard.ZestcoinPopup._zestcoinMultiplierText!.Text);
        Assert.Equal("Zestcoin Rush", MicroEventsBoard.ZestcoinPopup._titleText!.ShownText);

        board.World.Advance(TimeSpan.FromMinutes(20));
        board.Passes();

        Assert.False(zestcoin.TryGetCurrentZestcoinMultiplier(out _));
        Assert.Equal(25, Order(25).GetScaledZestcoinReward(4, null));
    }

    [Fact]
    public void A_multiplier_written_as_a_whole_number_never_starts()
    {
        using var board = MicroEventsBoard.Open(level: 4);
        var log = RecordingLogger.Register();

        // This definition has "m": 2 where the working one has 2.0, so its data is refused and the
        // grant starts nothing.
        board.Grant("me_zestcoin_whole", 20);

        Assert.False(MicroEventsBoard.Zestcoin.TryGetCurrentZestcoinMultiplier(out _));
        Assert.False(MicroEventsBoard.Zestcoin.IsMicroEventActive);
        Assert.Contains((LogLevel.Error, "Failed to start micro event zestcoinMultiplier because the event configuration data could not be fetched or transformed."), log.Lines);
    }

    [Theory]
    [InlineData(1.25, "1.25x")]
    [InlineData(1.2, "1.2x")]
    [InlineData(2.0, "2x")]
    [InlineData(1.5, "1.5x")]
    [InlineData(1.234, "1.23x")]
    public void The_factor_shows_with_at_most_two_decimals(double multiplier, string text) =>
        Assert.Equal(text, ZestcoinMultiplierMicroEventController.FormatMultiplier(multiplier));

    private static UniversalRewardConfigNS Order(int zestcoin) => new() { _zestCoin = zestcoin };
}
