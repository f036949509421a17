/*
 * Turns the current album's finished card sets, its completion and its duplicate cards into
 * inventory rewards. Rewards run in a chain: a set is claimable once its cards are owned, and the
 * album only once its sets are claimed. The CanClaim methods answer without changing anything, and
 * the Claim methods call them first, then grant, mark the claim and save. Duplicates follow
 * another path: their star points pay for an exchange, which puts a box among the album's unopened
 * boxes, and opening that box grants the rewards. Both paths work on the current album's state and
 * look cards and sets up in the server data cache.
 */
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Collections.Runtime;

public sealed partial class CollectionsController
{
    /// <summary>
    /// Pairs ids and quantities by index. The id list sets the length: ids [a, b] with quantities
    /// [5] give a × 5 and b × 0, and surplus quantities are ignored. A null reward gives an empty
    /// list.
    /// </summary>
    public static List<InventoryTransaction> RewardToInventoryTransaction(FirestoreRewardData? reward)
    {
        var result = new List<InventoryTransaction>();
        var ids = reward?.InventoryIds ?? [];
        var quantities = reward?.InventoryQuantities ?? [];
        for (var i = 0; i < ids.Count; i++)
            result.Add(new InventoryTransaction(ids[i] ?? "", i < quantities.Count ? quantities[i] : 0));
        return result;
    }

    /// <summary>Whether the set's reward can be claimed now; <paramref name="result"/> is the reward, or the exception saying why not.</summary>
    public bool CanClaimCardSetReward(string cardSetId, out object result)
    {
        // Refuse only builds the exception and logs nothing, so CanClaimAnyRewards can test set
        // after set and discard the reasons. The claim methods log the reason themselves.
        if (!IsFeatureAvailable) return Refuse(NotAvailableMessage, out result);
        if (_firestoreServerDataCache.GetCardSetById(cardSetId) is not { } set)
            return Refuse("Failed to get card set with ID " + cardSetId + " from server data cache.", out result);
        if (CurrentAlbumState is not { } album) return Refuse("Failed to get current album from feature state.", out result);
        if (album.ClaimedCardSets.Contains(cardSetId)) return Refuse("Card set with ID " + cardSetId + " has already been claimed.", out result);
        // Entries that are null or have no id are skipped, so they never block a claim. The ids
        // are collected, not just counted, because the refusal names them.
        var unowned = (set.Cards ?? []).Where(card => card?.EngineId is { } id && !album.IsCardOwnedInAlbum(id)).Select(card => card!.EngineId!).ToList();
        if (unowned.Count > 0) return Refuse("Card set with ID " + cardSetId + " has unowned cards: " + string.Join(", ", unowned), out result);
        // A true answer must carry a reward in the out value, because ClaimCardSetReward casts it
        // to FirestoreRewardData without a further test.
        if (set.Reward == null) return Refuse("Card set with ID " + cardSetId + " has no reward.", out result);
        result = set.Reward;
        return true;
    }

    /// <summary>The album reward is claimable only after every one of its card sets was claimed.</summary>
    public bool CanClaimAlbumReward(string albumId, out object result)
    {
        if (!IsFeatureAvailable) return Refuse(NotAvailableMessage, out result);
        if (CurrentAlbumState is not { } state) return Refuse("Failed to get current album from feature state.", out result);
        // The claimed flag belongs to the current album's state and is tested before albumId is
        // looked at, so once it is set every id gets this same refusal.
        if (state.ClaimedAlbum) return Refuse("Album with ID " + albumId + " has already been claimed.", out result);
        if (_firestoreServerDataCache.GetAlbumById(albumId) is not { } album)
            return Refuse("Failed to get album with ID " + albumId + " from server data cache.", out result);
        // The cache can hold several albums, while the state records claims for the current one
        // only. Without this test another album's sets would be compared with the wrong claims.
        if (album.EngineId != state.AlbumId) return Refuse("Album with ID " + albumId + " is not the current album.", out result);
        // Looks at claims, not at ownership: an album whose cards are all owned is still refused
        // while one set reward waits to be claimed. Sets without an id cannot be claimed, so they
        // are left out here.
        var unclaimed = album.ExistingCardSets.Where(set => set.EngineId is { } id && !state.ClaimedCardSets.Contains(id)).Select(set => set.EngineId!).ToList();
        if (unclaimed.Count > 0) return Refuse("Album with ID " + albumId + " has unclaimed card sets: " + string.Join(", ", unclaimed), out result);
        if (album.Reward == null) return Refuse("Album with ID " + albumId + " has no reward.", out result);
        result = album.Reward;
        return true;
    }

    /// <summary>The claimable sets of the current album in album order, and the album when claimable.</summary>
    public bool CanClaimAnyRewards(out List<string> claimableCardSetIds, out List<string> claimableAlbumIds)
    {
        claimableCardSetIds = [];
        claimableAlbumIds = [];
        if (!CheckAvailable()) return false;
        if (CurrentAlbumState is not { } state || _firestoreServerDataCache.GetAlbumById(state.AlbumId) is not { } album) return false;
        // A set listed here is still unclaimed, and that alone makes CanClaimAlbumReward refuse
        // below. So one call fills at most one of the two lists.
        foreach (var set in album.ExistingCardSets)
            if (set.EngineId is { } id && CanClaimCardSetReward(id, out _)) claimableCardSetIds.Add(id);
        if (CanClaimAlbumReward(state.AlbumId, out _)) claimableAlbumIds.Add(state.AlbumId);
        return claimableCardSetIds.Count > 0 || claimableAlbumIds.Count > 0;
    }

    /// <summary>Grants the set's reward, then marks the claim and saves; a refusal is reported and yields an empty list.</summary>
    public async Task<List<InventoryTransaction>> ClaimCardSetReward(string cardSetId)
    {
        if (!CheckAvailable()) return [];
        if (!CanClaimCardSetReward(cardSetId, out var result))
        {
            // The cast holds because each false answer comes from Refuse, which puts a
            // CollectionsControllerException in the out value.
            LogCollectionsException((Exception)result);
            return [];
        }
        var reward = (FirestoreRewardData)result;
        var transactions = RewardToInventoryTransaction(reward);
        // The reward and the claim land together.
        using var save = SaveGroup.Begin();
        // The grant comes before the claim mark. If it throws, the exception goes to the caller
        // and the mark is never set, so the set stays claimable.
        await InventoryRegistrar.Transact(transactions);
        CurrentAlbumState!.ClaimCardSet(cardSetId);
        SavePersistentData();
        LogCollectionsEvent([new AnalyticsParameter("CardSetId", cardSetId), new AnalyticsParameter("RewardId", reward.EngineId)], "CardSetCompleted");
        return transactions;
    }

    /// <summary>
    /// Works like ClaimCardSetReward, with the same order of grant, mark and save inside one save
    /// group. ClaimAlbum takes no id: CanClaimAlbumReward has already made sure that albumId is the
    /// current album.
    /// </summary>
    public async Task<List<InventoryTransaction>> ClaimAlbumReward(string albumId)
    {
        if (!CheckAvailable()) return [];
        if (!CanClaimAlbumReward(albumId, out var result))
        {
            LogCollectionsException((Exception)result);
            return [];
        }
        var reward = (FirestoreRewardData)result;
        var transactions = RewardToInventoryTransaction(reward);
        using var save = SaveGroup.Begin();
        await InventoryRegistrar.Transact(transactions);
        CurrentAlbumState!.ClaimAlbum();
        SavePersistentData();
        LogCollectionsEvent([new AnalyticsParameter("AlbumId", albumId), new AnalyticsParameter("RewardId", reward.EngineId)], "AlbumCompleted");
        return transactions;
    }

    // ---- star points and exchange ----

    /// <summary>One point per star of every extra copy; cards missing from the cache are reported and count nothing.</summary>
    public int GetCurrentDuplicateCardPoints()
    {
        if (!CheckAvailable()) return 0;
        if (CurrentAlbumState is not { } album) return 0;
        var points = 0;
        var missing = new List<string>();
        foreach (var (cardId, count) in album.CardsById)
        {
            // The first copy is never counted, as it keeps the card in the album. Four copies of a
            // card of rarity 3 give 3 × (4 - 1) = 9 points.
            if (count < 2) continue;
            if (_firestoreServerDataCache.GetCardById(cardId) is { } card) points += card.Rarity * (count - 1);
            else missing.Add(cardId);
        }
        ReportMissingCards(missing);
        return points;
    }

    /// <summary>
    /// Duplicates to spend, chosen in album order (sets, then cards) until the cost is met; the last card may
    /// overshoot, and when duplicates fall short every one is listed.
    /// </summary>
    public Dictionary<string, int> GetDuplicateCardsToMeetExchangeCost(int cost)
    {
        var chosen = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!CheckAvailable()) return chosen;
        if (CurrentAlbumState is not { } album || CurrentAlbumConfiguration is not { } configuration) return chosen;
        var remaining = cost;
        var missing = new List<string>();
        foreach (var set in configuration.ExistingCardSets)
        {
            foreach (var entry in set.Cards ?? [])
            {
                // Leaves only the loop over this set's cards; the same test after it ends the loop
                // over the sets. A cost of zero or less therefore chooses nothing.
                if (remaining <= 0) break;
                if (entry?.EngineId is not { } cardId) continue;
                var duplicates = album.GetCardCount(cardId) - 1;
                if (duplicates <= 0) continue;
                if (_firestoreServerDataCache.GetCardById(cardId) is not { } card)
                {
                    missing.Add(cardId);
                    continue;
                }
                // The entry has to exist before the loop can raise it. Cost 10 with two duplicates
                // of rarity 4, then three of rarity 3: both fours leave 2, one three leaves -1, so
                // three copies worth 11 are chosen.
                chosen[cardId] = 0;
                while (chosen[cardId] < duplicates && remaining > 0)
                {
                    chosen[cardId]++;
                    remaining -= card.Rarity;
                }
            }
            if (remaining <= 0) break;
        }
        ReportMissingCards(missing);
        // The copies may be worth less than the cost when duplicates run short.
        // TryExchangeDuplicateCardsForReward counts their worth again and refuses such a choice.
        return chosen;
    }

    /// <summary>
    /// Spends the copies on the exchange: every entry must leave at least one copy and the copies must be worth
    /// the cost. Then the copies are removed, the exchange's box is granted, and "StarPointsExchanged" is sent.
    /// </summary>
    public bool TryExchangeDuplicateCardsForReward(Dictionary<string, int>? cards, CardExchangeConfiguration? exchange)
    {
        if (!CheckAvailable()) return false;
        if (cards == null) return Refused("Null cards dictionary specified to exchange.");
        if (exchange == null) return Refused("Null exchange configuration specified.");
        if (CurrentAlbumState is not { } album) return Refused("No current album.");
        var remaining = exchange.PointsRequired;
        var valid = true;
        // The loop goes on after a bad entry so that each one gets its own warning. Bad entries
        // take nothing off the remaining cost, so the shortage logged below counts valid entries
        // only.
        foreach (var (cardId, copies) in cards)
        {
            var owned = album.GetCardCount(cardId);
            // With 3 owned, 2 copies pass and 3 are refused, since one must stay. A negative count
            // would pass the ownership test and raise the remaining cost, so it is refused
            // separately.
            if (copies < 0 || owned < copies + 1)
            {
                Logger.Log(string.Format("Attempted to exchange {0} of card with ID {1}, but only {2} are owned.", copies, cardId, owned), LogLevel.Warning);
                valid = false;
            }
            else if (_firestoreServerDataCache.GetCardById(cardId) is not { } card)
            {
                Logger.Log("Failed to get card with ID " + cardId + " from server data cache.", LogLevel.Warning);
                valid = false;
            }
            else
            {
                remaining -= copies * card.Rarity;
            }
        }
        if (remaining > 0)
            Logger.Log(string.Format("The cards offered for exchange {0} are worth {1} star points, {2} short of its cost of {3}.",
                exchange.Id, exchange.PointsRequired - remaining, remaining, exchange.PointsRequired), LogLevel.Warning);
        // A worth above the cost is accepted and the surplus is not paid back: copies worth 11
        // spent on a cost of 10 are all removed, and the event reports 10.
        if (remaining > 0 || !valid) return Refused("Failed to exchange duplicate cards for reward.");
        try
        {
            // No save is asked for here: the one in GrantExchangeBox comes after both the removal
            // and the new box.
            album.RemoveCardsFromAlbum(cards);
            GrantExchangeBox(exchange.Id);
            LogCollectionsEvent([new AnalyticsParameter("RewardId", exchange.Id), new AnalyticsParameter("StarPointsExchanged", exchange.PointsRequired)],
                "StarPointsExchanged");
            return true;
        }
        catch (Exception e)
        {
            Logger.Log("Unexpected error exchanging duplicate cards for reward.", LogLevel.Error);
            Logger.LogException(e);
            return false;
        }
    }

    /// <summary>How many configured exchanges the current star points pay for.</summary>
    public bool CanAffordAnyDuplicateCardExchange(out int count)
    {
        count = 0;
        if (!CheckAvailable()) return false;
        var points = GetCurrentDuplicateCardPoints();
        // Each exchange is compared with the full points, not with what is left after another.
        // With 10 points, costs of 5 and 8 count as 2, though the points pay for only one of them.
        count = _cardExchangeConfigurations.Count(exchange => exchange != null && exchange.PointsRequired <= points);
        return count > 0;
    }

    /// <summary>
    /// For callers that expect the id to exist: an unknown one is logged as an exception and gives
    /// null. TryGetExchangeConfiguration does the same search silently.
    /// </summary>
    public CardExchangeConfiguration? GetExchangeConfiguration(string id)
    {
        if (TryGetExchangeConfiguration(id, out var configuration)) return configuration;
        LogCollectionsException(new CollectionsControllerException("Exchange box with id " + id + " not found."));
        return null;
    }

    /// <summary>
    /// The comparison is case-sensitive, null entries are skipped, and the first match wins if an
    /// id is configured twice.
    /// </summary>
    public bool TryGetExchangeConfiguration(string id, out CardExchangeConfiguration? configuration)
    {
        configuration = _cardExchangeConfigurations.FirstOrDefault(exchange => exchange != null && exchange.Id == id);
        return configuration != null;
    }

    /// <summary>Appends the box to the current album's unopened boxes, saves and raises <see cref="OnExchangeBoxGrantedEvent"/>.</summary>
    public void GrantExchangeBox(string? id)
    {
        if (!CheckAvailable()) return;
        if (string.IsNullOrEmpty(id))
        {
            Logger.Log("Failed to grant exchange box: exchange box ID is null or empty.", LogLevel.Error);
            return;
        }
        if (CurrentAlbumState is not { } album)
        {
            Logger.Log("Failed to get current album from feature state.", LogLevel.Error);
            return;
        }
        album.UnopenedExchangeBoxes.Add(id);
        SavePersistentData();
        // Raised last, so handlers find the box already in the album state.
        _onExchangeBoxGranted(id);
    }

    /// <summary>
    /// Takes one box of the configuration out of the unopened boxes and grants its rewards; a box whose grant fails
    /// goes back to the unopened boxes, so the player keeps it.
    /// </summary>
    public async Task<IReadOnlyList<InventoryTransaction>?> OpenExchangeBox(CardExchangeConfiguration? configuration)
    {
        if (!CheckAvailable()) return null;
        if (configuration == null)
        {
            LogCollectionsException(new CollectionsControllerException("Null card exchange configuration specified."));
            return null;
        }
        if (CurrentAlbumState is not { } album)
        {
            LogCollectionsException(new CollectionsControllerException("No current album."));
            return null;
        }
        // Tells the catch block whether the box had left the album. Without it, trying to open a
        // box that is not owned would add one.
        var taken = false;
        // The box leaves the album and its rewards arrive together.
        using var save = SaveGroup.Begin();
        try
        {
            // The box is taken before the awaited grant, so a second call made while the grant is
            // running cannot find the same box.
            if (!album.RemoveUnopenedExchangeBox(configuration.Id))
                throw new CollectionsControllerException("Attempted to open exchange box with ID " + configuration.Id + ", but it is not owned.");
            taken = true;
            await InventoryRegistrar.Transact(configuration.Rewards);
            SavePersistentData();
            // This is the configuration's own list, not a copy, so callers must treat it as
            // read-only.
            return configuration.Rewards;
        }
        catch (Exception e)
        {
            if (taken) album.UnopenedExchangeBoxes.Add(configuration.Id);
            Logger.Log("Unexpected error opening exchange box.", LogLevel.Error);
            Logger.LogException(e);
            return null;
        }
    }

    // A claim test's answer "no", with the reason as the out value.
    private static bool Refuse(string message, out object refusal)
    {
        refusal = new CollectionsControllerException(message);
        return false;
    }

    /// <summary>
    /// Counterpart of Refuse for the exchange path: it logs the reason at once, because
    /// TryExchangeDuplicateCardsForReward returns only a bool.
    /// </summary>
    private static bool Refused(string message)
    {
        LogCollectionsException(new CollectionsControllerException(message));
        return false;
    }

    /// <summary>
    /// Writes one exception naming all the missing ids, and nothing for an empty list, so callers
    /// need no test of their own.
    /// </summary>
    private static void ReportMissingCards(List<string> missing)
    {
        if (missing.Count > 0)
            LogCollectionsException(new CollectionsControllerException("Failed to get cards with IDs " + string.Join(", ", missing) + " from server data cache."));
    }
}
