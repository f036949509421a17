/*
 * Reads the shipped offers seed back through an embedded cloud and feeds it into the server data
 * cache, then checks the result. Published does this for both tests and returns the cache with the
 * warnings and errors logged on the way. One test varies the clock to check the weekly windows;
 * the other takes the default start and follows the ids in the offers to sprites, inventory, store
 * catalogue and texts. Both need a headless game first, because Published takes the data path from
 * it and steps it while the read is in progress.
 */
using System.Globalization;
using Brewnix.EndlessOffers;
using Engine.Localization;
using Game.Tests.Support;
using Game.Tests.Board;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Purchasing.Runtime;
using TestSupport;

namespace Game.Tests.Events.EndlessOffers;

/// <summary>The shipped "offers" seed, as the embedded cloud publishes it on a first start, against the game's content.</summary>
public sealed class EndlessOffersContentTests
{
    /// <summary>
    /// The cloud is closed when this returns, so callers work on the filled cache alone. The same
    /// instant should drive the game's clock and the cache update, as the windows are checked
    /// around it.
    /// </summary>
    private static (OffersServerDataCacheDto Cache, List<string> Problems) Published(HeadlessGame game, DateTimeOffset now)
    {
        // Registered before the cloud opens, so problems from the opening, the read, the
        // conversion and the cache update can all reach the returned list.
        var log = RecordingLogger.Register();
        using var app = CloudContent.OpenShippedCloud(game.DataPath);
        var read = app.Store.Document("serverData/offers").GetSnapshotAsync();
        // Stepping the game replaces an await here. Result is taken below only once the task has
        // completed, and it rethrows if the read failed.
        game.StepUntilWithWorkers(() => read.IsCompleted, TimeSpan.FromSeconds(20));
        // A value that does not fit its field fails the conversion.
        var document = read.Result.ConvertTo<FirestoreOffersData>()!;
        var cache = OffersServerDataCacheDto.Default;
        cache.UpdateCache(document, now);
        var problems = log.Lines.Where(l => l.Level is LogLevel.Warning or LogLevel.Error).Select(l => l.Message).ToList();
        return (cache, problems);
    }

    /// <summary>
    /// The instants cover the edges of a week: 2024-01-01T00:00 is the first moment of a Monday,
    /// 2026-03-08T23:59 the last minute of a Sunday.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01T00:00:00Z")]
    [InlineData("2026-03-02T09:00:00Z")]
    [InlineData("2026-03-08T23:59:00Z")]
    [InlineData("2031-07-19T12:00:00Z")]
    [InlineData("2039-12-31T23:30:00Z")]
    public void Any_first_start_publishes_weekly_windows_of_both_offers_around_its_day_and_they_pass_the_checks(string instant)
    {
        var now = DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture);
        using var game = new HeadlessGame(now);

        var (cache, problems) = Published(game, now);

        Assert.Empty(problems);
        Assert.Equal(["coffee_rush", "pastry_parade"], cache.CachedEndlessOffers.Select(o => o!.EngineId));
        foreach (var offer in new[] { "coffee_rush", "pastry_parade" })
        {
            // The start counts as inside and the end as outside, and exactly one window per offer
            // may hold the instant, so overlapping weeks fail here.
            var window = Assert.Single(cache.OfferSchedules, s => s.OfferId == offer && s.DateBasedScheduleConfig.StartDate <= now && now < s.DateBasedScheduleConfig.EndDate);
            Assert.Equal(DayOfWeek.Monday, window.DateBasedScheduleConfig.StartDate.DayOfWeek);
            // The identifier names the last day of the week, not the exclusive end: a start on
            // Monday 2026-03-02 gives "coffee_rush.2026-03-02.2026-03-08", six days on.
            Assert.Equal(offer + "." + window.DateBasedScheduleConfig.StartDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "."
                + window.DateBasedScheduleConfig.StartDate.AddDays(6).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), window.ScheduleIdentifier);
        }
    }

    [Fact]
    public void Every_price_reward_picture_template_and_text_the_offers_name_resolves()
    {
        using var scene = BoardScene.Open(level: 8);
        var (cache, _) = Published(scene.Game, HeadlessGame.DefaultStart);
        var views = EndlessOffersInstaller.ViewsConfig;
        var asset = OfferViewsAsset.Load();
        var catalogue = PurchasesManager.GetAllIapConfigs().Select(c => c.Id).ToHashSet();

        var coffee = cache.GetEndlessOffer("coffee_rush")!;
        Assert.Equal((3, 6, true), (coffee.NumberOfSlotsPerRow, coffee.Slots!.Count, coffee.HasRewardTrack));
        Assert.Equal([10, 20, 30], coffee.RewardTrackTiers!.Select(t => t!.PointRequirement));
        Assert.Equal(["free", "ads", "gems", "endless_offer_1", "gems", "ads"], coffee.Slots.Select(s => s!.Payment!.InventoryIdentifier));
        var pastry = cache.GetEndlessOffer("pastry_parade")!;
        Assert.Equal((2, false), (pastry.NumberOfSlotsPerRow, pastry.HasRewardTrack));

        foreach (var offer in new[] { coffee, pastry })
        {
            Assert.True(views.HasRequiredResourcesForOffer(offer), offer.EngineId);
            Assert.Contains(views._offerIconSpriteConfig, p => p.Id == offer.OfferIconId);
            Assert.Contains(views._offerPatternSpriteConfig, p => p.Id == offer.BackgroundPatternId);
            if (offer.HasRewardTrack) Assert.Contains(views._endlessOfferRewardTrackCurrencyConfig, p => p.Id == offer.CurrencyId);
            Assert.Contains(asset.HeaderTop, p => p.Id == offer.HeaderTopSpriteId);
            Assert.Contains(asset.HeaderBottom, p => p.Id == offer.HeaderBottomSpriteId);
            // Collects the reward ids of the slots and of the track tiers. An offer without a
            // track may have null tiers, which then add nothing.
            var ids = offer.Slots!.SelectMany(s => s!.Reward!).Select(r => r!.InventoryIdentifier)
                .Concat(offer.RewardTrackTiers?.SelectMany(t => t!.Reward!).Select(r => r!.InventoryIdentifier) ?? []);
            Assert.All(ids, id => Assert.True(RewardIds.Resolves(id), id));
            foreach (var payment in offer.Slots!.Select(s => s!.Payment!))
            {
                // Any payment must be a registered inventory identifier. One that starts with
                // "endless_offer_" must also be a catalogue product with quantity 1, so
                // "endless_offer_1" takes both checks while "gems" takes only the first.
                Assert.True(InventoryRegistrar.IsValidIdentifier(payment.InventoryIdentifier), payment.InventoryIdentifier);
                if (payment.InventoryIdentifier.StartsWith("endless_offer_", StringComparison.Ordinal))
                    Assert.True(catalogue.Contains(payment.InventoryIdentifier) && payment.Quantity == 1, payment.InventoryIdentifier);
            }
        }
        Assert.NotNull(views._defaultIconSprite);
        Assert.NotNull(views._defaultPatternSprite);
        Assert.NotNull(views._defaultRewardTrackCurrencySprite);
        foreach (var term in new[] { EndlessOfferPanelLook.FreeTerm, EndlessOfferPanelLook.AdTerm, EndlessOfferPopupLook.HintTerm, EndlessOfferPopupLook.TrackTitleTerm })
            Assert.True(LocalizationManager.HasTerm(term), term);
    }
}
