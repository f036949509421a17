/*
 * Checks the step that turns flat rows of offers, slots, reward tiers and schedules into the
 * nested offers document. Rows refer to one another by id, and the converter joins them when
 * Convert is called; its result property throws before that. The shared Slots and Tiers tables
 * serve both tests, and Spring picks slots from them by id.
 */
using Quorvanta.Offers.Runtime;
using ReriDiraDovo.Runtime.Offers;

namespace Framework.Tests.offers;

public sealed class OffersToFirestoreDataConverterTests
{
    /// <summary>
    /// RewardIds and RewardQuantities are parallel lists joined by index, so s_free grants 5 gems
    /// and 50 coins. Both lists of a row need the same length and order.
    /// </summary>
    private static readonly EndlessOfferSlots[] Slots =
    [
        new() { EngineId = "s_free", PaymentId = "free", PaymentQuantity = 1, RewardIds = ["gems", "coins"], RewardQuantities = [5, 50], RewardTrackPoints = 10 },
        new() { EngineId = "s_pack", PaymentId = "offer_pack_1", PaymentQuantity = 1, RewardIds = ["energy"], RewardQuantities = [40] },
    ];

    private static readonly EndlessOfferRewardTrackTiers[] Tiers = [new() { EngineId = "t1", PointsRequired = 30, RewardIds = ["gems"], RewardQuantities = [20] }];

    /// <summary>
    /// The order of slotIds is the order of the panels in the converted offer, whatever the order
    /// of the slot table.
    /// </summary>
    private static EndlessOffers Spring(params string[] slotIds) => new()
    {
        EngineId = "spring", Name = "Spring", SlotsPerRow = 2, SlotsIds = slotIds, HasRewardTrack = true, RewardTrackTiers = ["t1"],
        OfferCurrencyId = "leaf", SlotsOuterColorsTop = ["#FF0000"], HeaderColors = ["#00FF00"],
    };

    [Fact]
    public void Each_offer_row_becomes_a_record_with_its_slots_and_tiers_in_listed_order_and_dates_read_as_utc()
    {
        // The end has neither a time nor a zone. It must be read as midnight UTC, or the window
        // would shift with the time zone of the machine that converts it.
        var schedule = new OfferSchedules { EngineId = "w1", OfferId = "spring", StartDate = "2025-03-01T00:00:00Z", EndDate = "2025-03-08" };

        // Lists s_pack first although the table starts with s_free, so a converter that followed
        // the table order would fail here.
        var data = new OffersToFirestoreDataConverter([Spring("s_pack", "s_free")], Slots, Tiers, [schedule]).Convert().FirestoreOffersData;

        Assert.Equal(("offers", "offers"), (data.Id, data.EngineId));
        var offer = Assert.Single(data.EndlessOffers!)!;
        Assert.Equal(("spring", 2, "leaf", true), (offer.EngineId, offer.NumberOfSlotsPerRow, offer.CurrencyId, offer.HasRewardTrack));
        Assert.Equal(["s_pack", "s_free"], offer.Slots!.Select(s => s!.EngineId));
        Assert.Equal(("offer_pack_1", 1), (offer.Slots![0]!.Payment!.InventoryIdentifier, offer.Slots[0]!.Payment!.Quantity));
        Assert.Equal([("gems", 5), ("coins", 50)], offer.Slots[1]!.Reward!.Select(r => (r!.InventoryIdentifier, r.Quantity)));
        Assert.Equal((30, "gems"), (offer.RewardTrackTiers![0]!.PointRequirement, offer.RewardTrackTiers[0]!.Reward![0]!.InventoryIdentifier));
        var window = Assert.Single(data.OfferSchedules!)!;
        Assert.Equal((new DateTimeOffset(2025, 3, 1, 0, 0, 0, TimeSpan.Zero), new DateTimeOffset(2025, 3, 8, 0, 0, 0, TimeSpan.Zero)), (window.StartDate, window.EndDate));
    }

    [Fact]
    public void The_result_exists_only_after_converting_and_a_slot_id_without_a_row_fails_the_conversion()
    {
        var converter = new OffersToFirestoreDataConverter([Spring("s_free", "s_gone")], Slots, Tiers, []);

        Assert.Equal("Data not converted yet", Assert.Throws<InvalidOperationException>(() => converter.FirestoreOffersData).Message);
        // The message has to name the missing id, so that the faulty row can be found. The slot
        // that does exist does not save the conversion.
        Assert.Contains("s_gone", Assert.Throws<InvalidOperationException>(() => converter.Convert()).Message);
    }
}
