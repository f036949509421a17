/*
 * Builds the smallest offer records that the tests share, with defaults for what a test does not
 * care about.
 */
using Quorvanta.Inventory.Runtime;
using Quorvanta.Offers.Runtime;

namespace Framework.Tests.offers;

/// <summary>Small offer records as the cloud document holds them.</summary>
internal static class OfferFixtures
{
    public static readonly DateTimeOffset March1 = new(2025, 3, 1, 0, 0, 0, TimeSpan.Zero);

    public static FirestoreEndlessOfferSlotData Slot(string payment = "free", int quantity = 1, int points = 0) => new()
    {
        EngineId = "slot_" + payment,
        Payment = new InventoryTransaction(payment, quantity),
        Reward = [new InventoryTransaction("gems", 5)],
        RewardTrackPoints = points,
    };

    /// <summary>
    /// The reward equals the need, so a granted amount tells which tier it came from.
    /// </summary>
    public static FirestoreEndlessOfferRewardTrackTierData Tier(int points) => new()
    {
        EngineId = "tier_" + points,
        PointRequirement = points,
        Reward = [new InventoryTransaction("coins", points)],
    };

    /// <summary>
    /// Without slots given, the offer gets one free slot rather than an empty list. Track and
    /// colours stay unset for the test to fill in.
    /// </summary>
    public static FirestoreEndlessOfferData Offer(string id, params FirestoreEndlessOfferSlotData[] slots) => new()
    {
        EngineId = id,
        NumberOfSlotsPerRow = 3,
        Slots = slots.Length == 0 ? [Slot()] : [.. slots],
    };

    /// <summary>
    /// Two windows of one offer share the default id, so pass one when they must differ.
    /// </summary>
    public static FirestoreOfferScheduleData Window(string offerId, DateTimeOffset start, int days = 7, string? id = null) => new()
    {
        EngineId = id ?? offerId + "_window",
        OfferId = offerId,
        StartDate = start,
        EndDate = start.AddDays(days),
    };
}
