using Quorvanta.Collections.Runtime;
using Quorvanta.Scheduling.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// A ready album for showcases, benchmarks and screen tests: the "teatime" album (six sets of nine cards in a
/// one-to-five star pyramid, plain and golden cards of every rarity) made current in the running collections
/// controller without the cloud or the scheduler.
/// </summary>
public static class CollectionsPreview
{
    public const string AlbumId = "album.teatime.preview";

    private static readonly string[] SetTitles = ["Leafy Teas", "Teapots", "Scones & Honey", "Garden Blooms", "Finger Sandwiches", "Sweet Treats"];
    private static readonly string[] SetColors = ["#5cbf94", "#e08a5a", "#e6a93a", "#e07a9c", "#8fb84a", "#9a7bd6"];
    private static readonly int[] Rarities = [1, 1, 1, 2, 2, 3, 3, 4, 5];

    /// <summary>The album record: its sets, cards ("s{set}_c{card}" pictures), set and album rewards and the eleven packs.</summary>
    public static FirestoreAlbumData Album(string albumId = AlbumId)
    {
        var sets = new List<FirestoreCardSetData?>();
        for (var s = 1; s <= SetTitles.Length; s++)
        {
            var cards = new List<FirestoreCardData?>();
            for (var k = 1; k <= Rarities.Length; k++)
                cards.Add(new FirestoreCardData { EngineId = $"{albumId}.card_{s}_{k}", Title = CardTitle(s, k), Rarity = Rarities[k - 1], IsGolden = IsGolden(s, k), ImageUrl = $"s{s}_c{k}" });
            sets.Add(new FirestoreCardSetData
            {
                EngineId = $"{albumId}.set_{s}",
                Title = SetTitles[s - 1],
                Color = SetColors[s - 1],
                LogoUrl = $"s{s}",
                Cards = cards,
                Reward = Reward($"{albumId}.set_{s}.reward", ("coins", 100 * s), ("card_pack_2", 1)),
            });
        }
        var packs = FirestoreCardPackData.GetAllCardPackIds().Select(id => Pack(albumId, id)).ToList();
        return new FirestoreAlbumData
        {
            EngineId = albumId,
            Title = "Tea Time",
            CardSets = sets,
            CardPacks = packs!,
            Reward = Reward(albumId + ".reward", ("gems", 50), ("coins", 2000), ("card_pack_5g", 1)),
        };
    }

    // The last card of every set but the first is golden (the first set's is the album's plain five-star), and the last set
    // has a golden card of every rarity: every weight of every pack can draw, a combination missing would fail the opening.
    private static bool IsGolden(int set, int card) => (card == Rarities.Length && set > 1) || (set == SetTitles.Length && card is 3 or 5 or 7 or 8);

    private static string CardTitle(int set, int card) => SetTitles[set - 1].Split(' ')[^1].TrimEnd('s') + " " + card;

    private static FirestoreRewardData Reward(string id, params (string Item, int Quantity)[] items) => new()
    {
        EngineId = id,
        InventoryIds = items.Select(i => (string?)i.Item).ToList(),
        InventoryQuantities = items.Select(i => i.Quantity).ToList(),
    };

    private static FirestoreCardPackData? Pack(string albumId, string id)
    {
        var isNew = id == FirestoreCardPackData.NEW_ID;
        var stars = isNew ? 1 : int.Parse(id["card_pack_".Length..][..1], System.Globalization.CultureInfo.InvariantCulture);
        var gold = id.EndsWith('g');
        return new FirestoreCardPackData
        {
            EngineId = albumId + "." + id,
            CardPackId = id,
            NumberOfCards = isNew ? 3 : stars + 1,
            GuaranteedRarities = [stars],
            GuaranteedGolden = [gold],
            GuaranteedNew = [isNew],
            NormalDropRates = [0.45f, 0.25f, 0.15f, 0.07f, 0.03f],
            GoldenDropRates = [0.02f, 0.015f, 0.01f, 0.004f, 0.001f],
        };
    }

    /// <summary>Makes <paramref name="album"/> the controller's current album for the window [start, end].</summary>
    public static AlbumStateDto? MakeCurrent(CollectionsController controller, FirestoreAlbumData album, DateTimeOffset start, DateTimeOffset end)
    {
        if (controller.FeatureState == null) controller.InitializeDataToDefaultInMemory();
        var cache = new CollectionsServerDataCacheDto();
        cache.ApplyDefaultValues();
        cache.cachedFirestoreData!.CacheAlbum(album);
        controller.UseServerData(cache, readFromCloud: true);
        var item = new ScheduledItem(CollectionsController.COLLECTIONS_SCHEDULABLE_FEATURE_ID, AlbumSchedule.CURRENT_ALBUM_SCHEDULE_ID,
            ScheduleState.Started, ScheduleTimeType.Server, start, end,
            new Dictionary<string, string> { [AlbumSchedule.ALBUM_ID_SCHEDULE_METADATA_KEY] = album.EngineId! });
        _ = controller.ProcessScheduleStateChange(new ScheduleStateChange(item, ScheduleState.NotScheduled, ScheduleState.Started));
        return controller.CurrentAlbumState;
    }

    /// <summary>Owns the first <paramref name="count"/> cards of each set in <paramref name="sets"/> (album order), once each.</summary>
    public static void Own(AlbumStateDto album, FirestoreAlbumData config, IReadOnlyList<int> countsBySet)
    {
        var ids = new List<string>();
        var sets = config.ExistingCardSets.ToList();
        for (var s = 0; s < sets.Count && s < countsBySet.Count; s++)
            ids.AddRange((sets[s].Cards ?? []).Take(countsBySet[s]).Where(c => c?.EngineId != null).Select(c => c!.EngineId!));
        album.AddCardsToAlbum(ids);
    }
}
