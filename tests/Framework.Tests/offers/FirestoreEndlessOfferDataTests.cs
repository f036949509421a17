/*
 * Checks how an offer record turns its raw colour strings and reward tiers into the values that
 * the views and the track use.
 */
using Engine.Core;
using static Framework.Tests.offers.OfferFixtures;

namespace Framework.Tests.offers;

public sealed class FirestoreEndlessOfferDataTests
{
    /// <summary>
    /// One bad entry discards the good ones too, so a list is never partly used. The short form
    /// #00F8 doubles each digit into #0000FF88.
    /// </summary>
    [Theory]
    [InlineData(new[] { "#FF0000", "#00F8" }, new[] { "#FF0000", "#0000FF88" })]
    [InlineData(new[] { "#FF0000", "not-a-colour" }, new[] { "#FFFFFF" })]
    [InlineData(new[] { "red", "#12" }, new[] { "#FFFFFF" })]
    [InlineData(new string[0], new[] { "#FFFFFF" })]
    public void A_colour_list_parses_whole_or_reads_as_one_white(string[] colours, string[] expected)
    {
        var offer = Offer("spring");
        offer.SlotsOuterColorsTop = [.. colours];
        offer.SlotsInnerColors = [.. colours];

        Assert.Equal(expected.Select(Color.FromHex), offer.GetParsedOuterColorsTop());
        Assert.Equal(expected.Select(Color.FromHex), offer.GetParsedInnerColors());
        Assert.Equal([Color.White], offer.GetParsedHeaderColors());
    }

    /// <summary>
    /// Tiers repeat: level 4 modulo 3 tiers is 1, which needs 20. A negative level or a missing
    /// track needs 0.
    /// </summary>
    [Theory]
    [InlineData(true, -1, 0)]
    [InlineData(true, 0, 10)]
    [InlineData(true, 4, 20)]
    [InlineData(false, 4, 0)]
    public void The_next_level_needs_the_points_of_its_repeating_tier(bool hasTrack, int level, int expected)
    {
        var offer = Offer("spring");
        offer.HasRewardTrack = hasTrack;
        offer.RewardTrackTiers = [Tier(10), Tier(20), Tier(30)];

        Assert.Equal(expected, offer.GetXpForNextLevel(level));
    }
}
