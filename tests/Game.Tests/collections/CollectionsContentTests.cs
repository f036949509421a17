/*
 * Checks album content rather than behaviour, so that bad data fails here and not when a player
 * opens a pack. One test starts the app against the online world, waits for its current album and
 * walks through both albums, collecting ids as it goes. The other looks at the preview album
 * alone. Both hand their albums to AssertEveryPackCanBeFilled, which compares what a pack may draw
 * with the cards that exist.
 */
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.State;
using Game.Tests.Support;
using Quorvanta.Collections.Runtime;
using Quorvanta.Inventory.Runtime;
using TestSupport;

namespace Game.Tests.Collections;

/// <summary>The shipped albums as the game reads them from its cloud: both themes, every pack fillable, every id unique, every reward granted by someone.</summary>
public sealed class CollectionsContentTests
{
    [Fact]
    public void Both_shipped_albums_are_full_pyramids_whose_packs_can_always_be_filled_and_whose_rewards_resolve()
    {
        // On this date the album ending in 2026_3 is expected to be the current one, so moving the
        // clock may change the assertion on CurrentAlbumConfiguration below.
        var start = new DateTimeOffset(2026, 6, 10, 9, 0, 0, TimeSpan.Zero);
        using var game = new HeadlessGame(start);
        using var world = OnlineWorld.Open(game);
        CollectionsScenarioTests.StartApp(game);
        var user = SaveManager.Instance!.gameState!.userState!;
        user.level = 10;
        user.lastRewardedLevel = 9;
        var controller = CollectionsController.Find()!;
        // The album arrives through background work, so the game is stepped until a configuration
        // is present, and ServerData is read after that.
        game.StepUntilWithWorkers(() => controller.CurrentAlbumConfiguration != null, TimeSpan.FromSeconds(30));

        var albums = controller.ServerData.GetAlbums();
        Assert.Equal(["album.bakery.2026_4", "album.teatime.2026_3"], albums.Select(a => a.EngineId).Order());
        Assert.Equal("album.teatime.2026_3", controller.CurrentAlbumConfiguration!.EngineId);
        var ids = new List<string>();
        foreach (var album in albums)
        {
            ids.Add(album.EngineId!);
            ids.Add(album.Reward!.EngineId!);
            Assert.Equal(6, album.CardSets!.Count);
            var cards = album.ExistingCardSets.SelectMany(set => set.Cards!).Select(card => card!).ToList();
            foreach (var set in album.ExistingCardSets)
            {
                // The comparison is by position: a set needs nine cards listed from 1 to 5 stars,
                // and the same rarities in another order fail.
                Assert.Equal([1, 1, 1, 2, 2, 3, 3, 4, 5], set.Cards!.Select(card => card!.Rarity));
                Assert.False(string.IsNullOrEmpty(set.Color));
                ids.AddRange([set.EngineId!, set.Reward!.EngineId!]);
            }
            ids.AddRange(cards.Select(card => card.EngineId!));
            Assert.Equal(FirestoreCardPackData.GetAllCardPackIds().Order(), album.CardPacks!.Select(pack => pack!.CardPackId!).Order());
            ids.AddRange(album.CardPacks!.Select(pack => pack!.EngineId!));
            AssertEveryPackCanBeFilled(album);
            var rewards = album.ExistingCardSets.Select(set => set.Reward!).Append(album.Reward!);
            foreach (var item in rewards.SelectMany(r => r.InventoryIds!)) Assert.True(InventoryRegistrar.IsValidIdentifier(item!), item);
        }
        // One list gathers the ids of both albums, their rewards, sets, cards and packs, so an id
        // shared between two kinds or two albums also lowers the distinct count.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        foreach (var exchange in controller.CardExchangeConfigurations)
        {
            Assert.True(InventoryRegistrar.IsValidIdentifier(exchange.Id));
            Assert.All(exchange.Rewards, reward => Assert.True(InventoryRegistrar.IsValidIdentifier(reward.InventoryIdentifier), reward.InventoryIdentifier));
        }
        Assert.Equal([15, 40, 100], controller.CardExchangeConfigurations.Select(e => e.PointsRequired));
    }

    // The showcases' and screen tests' album: a pack that draws a combination it has no card of fails its opening.
    [Fact]
    public void The_preview_album_s_packs_can_always_be_filled() => AssertEveryPackCanBeFilled(Brewnix.Collections.CollectionsPreview.Album());

    /// <summary>Every rarity and golden flag a pack may draw (weights above 0, guarantees other than "new") has a card in the album.</summary>
    private static void AssertEveryPackCanBeFilled(FirestoreAlbumData album)
    {
        var cards = album.ExistingCardSets.SelectMany(set => set.Cards!).Select(card => card!).ToList();
        foreach (var pack in album.CardPacks!.Select(p => p!))
        {
            // A weight's position gives its rarity: index 0 is 1 star, so normal rates of [0.5, 0]
            // demand a plain 1-star card and nothing else. Guarantees are added after the weight
            // filter, and their 1f only fills the tuple. The three guarantee lists are read by the
            // same index, so the golden and new lists must be at least as long as the rarities.
            var weighted = pack.NormalDropRates!.Select((w, i) => (w, golden: false, rarity: i + 1))
                .Concat(pack.GoldenDropRates!.Select((w, i) => (w, golden: true, rarity: i + 1)))
                .Where(entry => entry.w > 0)
                .Concat(pack.GuaranteedRarities!.Select((r, i) => (w: 1f, golden: pack.GuaranteedGolden![i], rarity: r)).Where((_, i) => !pack.GuaranteedNew![i]));
            foreach (var (_, golden, rarity) in weighted)
                Assert.True(cards.Any(card => card.IsGolden == golden && card.Rarity == rarity), $"{pack.EngineId} draws a {(golden ? "golden" : "plain")} {rarity}-star card");
        }
    }
}
