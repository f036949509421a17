namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The checks an offer and a schedule record from the cloud must pass before the game uses them. A refused record
/// is logged at Warning with the reason: an offer without an id or slots, a slot without a price, a store-product
/// price of a quantity other than 1 (a single purchase could never pay it), an empty reward entry, a reward track without tiers, or a tier
/// that needs 0 points or fewer (its claim would never end); a schedule record that is empty or lacks a date.
/// </summary>
public static class OfferValidation
{
    public static bool IsUsable(FirestoreEndlessOfferData? offer)
    {
        var problem = FindProblem(offer);
        if (problem == null) return true;
        Logger.Log("OffersServerDataCacheDto: Offer " + (offer?.EngineId ?? "(none)") + " is not used: " + problem, LogLevel.Warning);
        return false;
    }

    public static bool IsUsable(FirestoreOfferScheduleData? schedule)
    {
        // A missing date would read as the first day of the calendar and open the window at once.
        string? problem = schedule == null ? "the record is empty"
            : schedule.StartDate.UtcTicks == 0 || schedule.EndDate.UtcTicks == 0 ? "it lacks a date"
            : null;
        if (problem == null) return true;
        Logger.Log("OffersServerDataCacheDto: Schedule " + (schedule?.EngineId ?? "(none)") + " is not used: " + problem, LogLevel.Warning);
        return false;
    }

    private static string? FindProblem(FirestoreEndlessOfferData? offer)
    {
        if (offer == null) return "the record is empty";
        if (string.IsNullOrEmpty(offer.EngineId)) return "it has no id";
        if (offer.Slots is not { Count: > 0 } slots) return "it has no slots";
        for (var i = 0; i < slots.Count; i++)
        {
            var payment = slots[i]?.Payment;
            if (payment == null || string.IsNullOrEmpty(payment.InventoryIdentifier)) return "slot " + i + " has no price";
            if (payment.Quantity != 1 && OfferStoreProducts.Contains(payment.InventoryIdentifier))
                return "slot " + i + " is priced with store product " + payment.InventoryIdentifier + " in quantity " + payment.Quantity + ", not 1";
            if (HasEmptyEntry(slots[i]!.Reward)) return "slot " + i + " has an empty reward";
        }
        if (!offer.HasRewardTrack) return null;
        if (offer.RewardTrackTiers is not { Count: > 0 } tiers) return "it has a reward track without tiers";
        for (var i = 0; i < tiers.Count; i++)
        {
            if (tiers[i] is not { } tier) return "reward track tier " + i + " is empty";
            if (tier.PointRequirement <= 0) return "reward track tier " + i + " needs " + tier.PointRequirement + " points";
            if (HasEmptyEntry(tier.Reward)) return "reward track tier " + i + " has an empty reward";
        }
        return null;
    }

    private static bool HasEmptyEntry(List<Inventory.Runtime.InventoryTransaction?>? rewards) =>
        rewards != null && rewards.Any(reward => reward == null || string.IsNullOrEmpty(reward.InventoryIdentifier));
}
