using Engine.Core;
using Framework.Tests.features;
using Framework.Tests.firebase;
using Framework.Tests.Support;
using TestSupport;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Scheduling.Runtime;

namespace Framework.Tests.offers;

/// <summary>
/// The endless offers over a seeded "offers" document, with the scheduler, a wallet of test currencies, trusted time
/// that moves only when the test says so, and panel templates for rows of 2 and 3. Windows of the week from
/// <see cref="Start"/>: "spring" (3 per row: free, 10 gems, an ad; a track of 10 and 20 points), "summer" (2 per
/// row, no track) and "wide" (4 per row: no template, so never running).
/// </summary>
public abstract class OffersTest : CloudTest
{
    protected static readonly DateTimeOffset Start = new(2030, 1, 6, 0, 0, 0, TimeSpan.Zero);
    protected const string SpringId = "spring.2030-01-06.2030-01-13";
    protected const string SummerId = "summer.2030-01-06.2030-01-13";

    protected const string Spring = """
        {"_uI": "spring", "n": "Spring Treats", "l": 3, "r": true, "c": "bean", "oI": "cup", "p": "#E8A24A", "b": "beans",
         "hC": ["#A0522D", "#E8A87C"], "oT": ["#FF0000", "#00FF00", "#0000FF"], "oB": ["#110000"], "iC": ["#F9C784", "#FFD59E"],
         "s": [{"_uI": "s0", "p": {"i": "free", "q": 1}, "r": [{"i": "gems", "q": 5}], "x": 5},
               {"_uI": "s1", "p": {"i": "gems", "q": 10}, "r": [{"i": "coins", "q": 20}], "x": 25},
               {"_uI": "s2", "p": {"i": "ads", "q": 1}, "r": [{"i": "coins", "q": 7}], "x": 0}],
         "rT": [{"_uI": "t10", "p": 10, "r": [{"i": "coins", "q": 100}]}, {"_uI": "t20", "p": 20, "r": [{"i": "gems", "q": 1}]}]}
        """;

    protected const string Summer = """
        {"_uI": "summer", "n": "Summer", "l": 2, "r": false, "hC": ["#D9677E"],
         "s": [{"_uI": "u0", "p": {"i": "free", "q": 1}, "r": [{"i": "coins", "q": 3}]}, {"_uI": "u1", "p": {"i": "gems", "q": 2}, "r": [{"i": "coins", "q": 4}]}]}
        """;

    protected const string Wide = """{"_uI": "wide", "n": "Wide", "l": 4, "s": [{"_uI": "w0", "p": {"i": "free", "q": 1}, "r": []}]}""";

    protected readonly FixedLevelGetter Level = new() { Level = 10 };

    protected OffersTest()
    {
        Game.WallClockFollowsFrames = false;
        Game.WallClock.SetUtcNow(Start.AddHours(1));
        Time = new TrustedTime(Start.AddHours(1), Game.WallClock);
        InventoryRegistrar.Register(Wallet);
        InventoryRegistrar.Register(new FreeItemTransactionProcessor());
        OfferRewardedAds.Service = Ads;
        Views = ViewsConfig();
    }

    internal TrustedTime Time { get; }

    protected Wallet Wallet { get; } = new();

    protected ScriptedAds Ads { get; } = new();

    protected OfferViewsConfig Views { get; }

    protected OffersController Controller { get; private set; } = null!;

    protected FeatureScheduler Scheduler { get; private set; } = null!;

    protected OffersStateDto State => Controller.FeatureState!;

    /// <summary>Templates for rows of 2 and 3 in the game's look, no claim animation; two rows.</summary>
    public static OfferViewsConfig ViewsConfig()
    {
        var config = new OfferViewsConfig { _numEndlessOfferRowsToDisplay = 2 };
        var parts = new EndlessOfferPanelLook.Parts(config, null);
        foreach (var perRow in new[] { 2, 3 })
        {
            var size = EndlessOfferPanelLook.PanelSize(perRow);
            config._endlessOfferPanelsConfig.Add(new EndlessOfferPanelConfig { _panelsPerRow = perRow, _panelPrefab = EndlessOfferPanelLook.PanelTemplate(size, parts) });
        }
        config._endlessOfferPanelsRowPrefab = EndlessOfferPanelLook.RowTemplate(EndlessOfferPanelLook.PanelSize(2));
        return config;
    }

    protected void SeedDocument(string offers = Spring + "," + Summer + "," + Wide, string? schedules = null) =>
        Seed("serverData/offers", $$$"""
            {"_uI": "offers", "_uA": {"$serverTimestamp": true}, "e": [{{{offers}}}],
             "s": {{{schedules ?? Windows("spring", "summer", "wide")}}}}
            """);

    protected static string Windows(params string[] offerIds) =>
        "[" + string.Join(",", offerIds.Select(id =>
            $$$"""{"_uI": "{{{id}}}_w", "o": "{{{id}}}", "s": {"$timestamp": "2030-01-06T00:00:00Z"}, "e": {"$timestamp": "2030-01-13T00:00:00Z"} }""")) + "]";

    /// <summary>Network time, the cloud and its sign-in, the scheduler and the feature, stepped until both run and the windows are open.</summary>
    protected void StartFeature(Action<OffersController>? configure = null)
    {
        Await(TrustedTime.Query());
        StartSignedOut();
        Scheduler = new SceneObject("FeatureScheduler").AddComponent<FeatureScheduler>();
        Controller = new SceneObject("Offers").AddComponent<OffersController>(c =>
        {
            c._requiredLevelToUnlock = 5;
            c._currentLevelGetter = Level;
            c._offerViewsConfig = Views;
            configure?.Invoke(c);
        });
        Game.Step();
        TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepUntilWithWorkers(() => Controller.Availability is not (FeatureAvailability.Pending or FeatureAvailability.RequiresInitialization) && Scheduler.IsFeatureAvailable);
        Cycles();
    }

    /// <summary>Scheduler cycles (about 0.5 s each), with real time for the cloud's workers.</summary>
    protected void Cycles(double seconds = 2)
    {
        var until = GameTime.UnscaledTime + seconds;
        Game.StepUntilWithWorkers(() => GameTime.UnscaledTime >= until);
    }

    protected RunningOffer Running(string datedId) => Controller.GetRunningOffers().Single(o => o.Id == datedId);

    protected bool Purchase(RunningOffer offer, int panel) => Game.Run(Controller.PurchaseEndlessOfferSlot(offer.OfferData!, offer.OfferState!, panel));

    protected bool Claim(RunningOffer offer, int panel) => Game.Run(Controller.ClaimEndlessOfferSlot(offer.OfferData!, offer.OfferState!, panel));

    public override void Dispose()
    {
        Time.Dispose();
        base.Dispose();
    }
}

/// <summary>Test currencies ("gems", "coins", "energy") and owned store units ("offer_pack"), as amounts in a table.</summary>
public sealed class Wallet : DataAssetInventoryTransactionProcessor
{
    public const string Pack = "offer_pack";

    public readonly Dictionary<string, int> Owned = new(StringComparer.Ordinal);

    /// <summary>Called inside every grant, before the amounts change.</summary>
    public Action<InventoryTransaction>? OnTransact;

    public override IReadOnlyList<string> InventoryIdentifiers => ["gems", "coins", "energy", Pack];

    public override int GetAmountOwned(string inventoryIdentifier) => Owned.GetValueOrDefault(inventoryIdentifier);

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;

    public override Task Transact(InventoryTransaction transaction)
    {
        OnTransact?.Invoke(transaction);
        Owned[transaction.InventoryIdentifier] = GetAmountOwned(transaction.InventoryIdentifier) + transaction.Quantity;
        return Task.CompletedTask;
    }
}

/// <summary>Rewarded ads whose availability and ending the test sets.</summary>
public sealed class ScriptedAds : IOfferRewardedAds
{
    public bool HasAdsService { get; set; } = true;
    public bool Available { get; set; } = true;
    public bool Rewarded { get; set; } = true;
    public int Shown { get; private set; }

    public bool IsRewardedAdAvailable(bool allowFallbackToInterstitial) => Available;

    public Task<bool> ShowRewardedAdAsync(bool allowFallbackToInterstitial, CancellationToken cancellationToken)
    {
        Shown++;
        return Task.FromResult(Rewarded);
    }
}
