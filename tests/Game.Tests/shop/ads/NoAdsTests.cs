/*
 * Checks the no-ads state at two levels. The first tests call the AdsStateDto record directly with
 * a fixed clock, so start and end times can be compared exactly. The others go through the running
 * Ads component, the inventory registrar and the popup, and move time with Wait followed by a
 * short step that lets the periodic check notice it. Benefit and offer are separate windows in one
 * record: a running benefit blocks a new offer, and applying the benefit clears an open one.
 */
using Brewnix.Ads;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Save.Runtime;

namespace Game.Tests.Shop.Ads;

/// <summary>The no-ads benefit and offer: the record's windows, their sources, expiry, the level-up rule and the offer's popup and HUD.</summary>
public sealed class NoAdsTests : AdsTestbed
{
    private static readonly DateTimeOffset T0 = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The second row extends a running benefit: its start stays 10 hours back and its end moves
    /// from 5 to 5 + 720 = 725. In the third row the end lies 80 hours in the past, so both times
    /// are reset and the result is 0 to 720.
    /// </summary>
    public static TheoryData<long, long, int, long, long> Extensions() => new()
    {
        // stored start and end (hours from T0; 0 = none), hours added, start and end after (hours from T0)
        { 0, 0, 720, 0, 720 },
        { -10, 5, 720, -10, 725 },
        // An end already passed starts again from now: the hours bought are not lost to the past.
        { -800, -80, 720, 0, 720 },
    };

    [Theory]
    [MemberData(nameof(Extensions))]
    public void The_benefit_starts_or_extends_from_its_stored_end_and_closes_the_offer(long start, long end, int hours, long newStart, long newEnd)
    {
        var state = AdsStateDto.Default;
        // An end of 0 leaves the default record untouched, which is the case of a player who never
        // had the benefit.
        if (end != 0)
        {
            state._noAdsStartTimeTicks = T0.AddHours(start).UtcTicks;
            state._noAdsEndTimeTicks = T0.AddHours(end).UtcTicks;
        }
        // Opened so that the null offer end asserted below proves the benefit closed it.
        state.ShowNoAdsOffer(TimeSpan.FromHours(12), T0);

        state.ApplyOrExtendNoAds(TimeSpan.FromHours(hours), T0);

        Assert.Equal((T0.AddHours(newStart), T0.AddHours(newEnd)), (state.NoAdsStartTime, state.NoAdsEndTime));
        Assert.Null(state.NoAdsOfferEndTime);
    }

    [Fact]
    public void An_offer_window_reopened_keeps_its_start_and_ends_a_duration_from_now()
    {
        var state = AdsStateDto.Default;
        state.ShowNoAdsOffer(TimeSpan.FromHours(12), T0);
        // The second call comes 3 hours in, so the end is 3 + 12 = 15 hours from T0, not 24:
        // windows are replaced, not added up.
        state.ShowNoAdsOffer(TimeSpan.FromHours(12), T0.AddHours(3));

        Assert.Equal((T0, T0.AddHours(15)), (state.NoAdsOfferStartTime, state.NoAdsOfferEndTime));
    }

    [Fact]
    public void The_noads_item_counts_seconds_and_reports_the_seconds_left_while_the_benefit_runs()
    {
        var processor = new AdsInventoryTransactionProcessor();
        InventoryRegistrar.Register(processor);
        Assert.Equal(0, InventoryRegistrar.GetAmountOwned("noads"));

        // The amount of this item is a duration in seconds, so 3600 grants one hour, and after the
        // 10-minute wait 3600 - 600 = 3000 are left.
        Game.Run(InventoryRegistrar.Transact([new InventoryTransaction("noads", 3600)]));
        Wait(TimeSpan.FromMinutes(10));

        Assert.True(Ads.NoAdsEnabled);
        Assert.Equal(3000, InventoryRegistrar.GetAmountOwned("noads"));
        // Owning no ads and having the item unlocked are separate answers: the count stays 0 while
        // the benefit alone unlocks it.
        Assert.Equal(0, InventoryRegistrar.GetAmountOwned("ads"));
        Assert.True(InventoryRegistrar.IsItemUnlocked("ads"), "an ad can be 'shown' at once while no-ads runs");
    }

    [Fact]
    public void Buying_the_product_adds_720_hours_to_a_running_benefit_and_clears_an_open_offer()
    {
        Ads.ApplyOrExtendNoAds(TimeSpan.FromHours(2));
        // Kept before the purchase, because the 720 hours must be added to this end and not to the
        // current time.
        var end = State.NoAdsEndTime!.Value;
        // Written straight to the record, since Ads.TryShowNoAdsOffer refuses while a benefit
        // runs.
        State.ShowNoAdsOffer(TimeSpan.FromHours(12), AdsScript.Now);
        var step = new NoAdsPurchaseProcessor { _noAdsIapConfig = NoAdsProduct };

        // A product the step does not handle returns false; true is expected only for the
        // configured one.
        Assert.False(Game.Run(step.ProcessPurchase("80_gems")));
        Assert.True(Game.Run(step.ProcessPurchase("no_ads")));

        Assert.Equal(end.AddHours(720), State.NoAdsEndTime);
        Assert.False(Ads.NoAdsOfferAvailable);
        // Loads the record again through a separate reference, so the match shows that the
        // purchase was saved and not merely changed in memory.
        var saved = new StateReference<AdsStateDto>(AdsScript.ADS_STATE_KEY, () => null!).LoadOrMigrateState();
        Assert.Equal(State._noAdsEndTimeTicks, saved._noAdsEndTimeTicks);
    }

    [Fact]
    public void An_ended_benefit_and_an_ended_offer_are_cleared_at_the_next_tick()
    {
        Ads.ApplyOrExtendNoAds(TimeSpan.FromMinutes(1));
        Assert.True(Ads.TryShowNoAdsOffer() == false, "no offer while the benefit runs");
        // Both windows must end inside the 3-minute wait, the benefit after 1 minute and the offer
        // after 2, so one tick has to clear both.
        State.ShowNoAdsOffer(TimeSpan.FromMinutes(2), AdsScript.Now);
        var changes = new List<bool>();
        // Subscribed after the offer was opened, so the list records just the closing: a single
        // false.
        AdsScript.OnNoAdsOfferChanged += changes.Add;

        Wait(TimeSpan.FromMinutes(3));
        Game.StepSeconds(0.6);

        Assert.Equal((0L, 0L, 0L), (State._noAdsEndTimeTicks, State._noAdsStartTimeTicks, State._noAdsOfferEndTimeTicks));
        Assert.Equal([false], changes);
        Assert.Contains(Log.Lines, l => l.Message == "No ads benefits expired.");
        Assert.Contains(Log.Lines, l => l.Message == "No ads offer expired.");
    }

    /// <summary>
    /// With no earlier showing, any level from 5 up qualifies, so a player who skipped 5 still gets
    /// the offer at 6. After that the distance to the latest showing decides: with 5 and 8
    /// recorded, level 10 is 2 away and fails, while 11 is 3 away and passes.
    /// </summary>
    public static TheoryData<int[], int, bool> LevelUps() => new()
    {
        // levels at which the offer was shown before, the level reached, whether the level-up shows it
        { [], 4, false },
        { [], 5, true },
        { [], 6, true },
        { [5], 6, false },
        { [5], 7, false },
        { [5], 8, true },
        { [5, 8], 10, false },
        { [5, 8], 11, true },
        { [9], 9, false },
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void A_level_up_shows_the_offer_at_level_5_then_every_3_levels(int[] shownAt, int level, bool shows)
    {
        foreach (var shown in shownAt) State.UpdateNoAdOfferLastDisplayedAtLevel(shown);
        Level.Value = level;

        Assert.Equal(shows, OfferPopup.ShouldShowOnLevelUp());
    }

    [Fact]
    public void No_level_up_offer_while_an_offer_window_or_the_benefit_runs()
    {
        Level.Value = 5;
        Assert.True(Ads.TryShowNoAdsOffer());
        Assert.False(Ads.ShouldShowNoAdsOfferOnLevelUp);

        // 13 hours outlast the 12-hour window, so the open offer can no longer be the reason for a
        // refusal.
        Wait(TimeSpan.FromHours(13));
        Game.StepSeconds(0.6);
        // Level 9 meets the level rule whether the last showing was at 5 or there was none, which
        // leaves the benefit as the only obstacle.
        Level.Value = 9;
        Ads.ApplyOrExtendNoAds(TimeSpan.FromHours(1));
        Assert.False(Ads.ShouldShowNoAdsOfferOnLevelUp);
        Assert.False(OfferPopup.CanShowPopup());
    }

    [Fact]
    public void A_watched_ad_opens_a_12_hour_offer_once_and_queues_its_popup()
    {
        Level.Value = 6;
        LoadBoth();
        Assert.True(Show(fallback: true));
        Game.StepSeconds(1);

        Assert.True(Ads.NoAdsOfferAvailable);
        // 12 hours are 43200 seconds; the 2-second margin covers the game time stepped since the
        // ad ended.
        Assert.InRange(Ads.NoAdsOfferSecondsLeft, 12 * 3600 - 2, 12 * 3600);
        Assert.Equal(6, State.NoAdOfferLastDisplayedAtLevel);
        Assert.True(Queued(OfferPopup));
        Assert.False(Ads.TryShowNoAdsOffer(), "one offer window at a time");
    }

    [Fact]
    public void The_offer_popup_counts_down_and_closes_itself_when_its_window_ends()
    {
        Assert.True(Ads.TryShowNoAdsOffer());
        Game.StepUntil(() => OfferPopup.IsShowing, 30);
        Game.StepSeconds(1.2);
        // Just under 12 hours left, cut down to whole minutes.
        Assert.Equal("11h 59m", OfferPopup._timeRemainingText!.Text);

        // Some of the window has already been used, so a further 12 hours surely passes its end.
        Wait(TimeSpan.FromHours(12));
        Game.StepSeconds(1.5);

        Assert.False(OfferPopup._content!.ActiveSelf);
        Assert.False(Queued(OfferPopup));
    }

    [Fact]
    public void Two_owned_no_ads_units_found_at_start_give_1440_hours_and_leave_none_owned()
    {
        var purchases = new Engine.Core.SceneObject("Purchases").AddComponent<PurchaseController>();
        purchases.InitializeDataToDefaultInMemory();
        // Two units at 720 hours each should give the 1440 hours checked below.
        purchases.FeatureState!._purchasedSkus["no_ads"] = 2;
        new Engine.Core.SceneObject("Front").AddComponent<PurchasesManager>(m => m._store = new Platform.Store.LocalStore(new Platform.Store.LocalStorePrices()));
        InventoryRegistrar.Register(new IAPTransactionProcessor());
        // The testbed's own Ads object must go before a second AdsScript is added; the step after
        // it lets the destruction take effect.
        Engine.Core.SceneObject.Destroy(Ads.SceneObject);
        Game.Step();
        var ads = new Engine.Core.SceneObject("Ads2").AddComponent<AdsScript>(a => a._noAdsIapConfig = NoAdsProduct);
        ads.InitializeDataToDefaultInMemory();
        var started = AdsScript.Now;

        // The owned units are consumed during the component's start, so the benefit is read only
        // once the feature reports itself available.
        Game.StepUntil(() => ads.IsFeatureAvailable, 10);

        // The margin of 0.01 hours is 36 seconds, wide enough for the frames spent starting up.
        Assert.InRange((ads.FeatureState!.NoAdsEndTime!.Value - started).TotalHours, 1439.99, 1440.01);
        Assert.Equal(0, InventoryRegistrar.GetAmountOwned("no_ads"));
        // The entry itself is removed, not left behind with a count of 0.
        Assert.Empty(purchases.FeatureState._purchasedSkus);
    }
}
