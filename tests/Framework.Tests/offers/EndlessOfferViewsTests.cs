/*
 * Checks the offer views by configuring them from small offer records built in memory and then
 * reading their fields. The constructor registers what payments and rewards need before a view is
 * configured. Offer makes the record, and Panel and Track put a view on the shared canvas and
 * configure it from that record and a new state. Animations are started without being awaited: a
 * test steps the headless game clock, reads the view part-way, and then lets the animation finish.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.purchasing;
using Framework.Tests.Support;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.offers;

/// <summary>The panel, its price button, the reward track and the arrows' snake path, on records built here.</summary>
public sealed class EndlessOfferViewsTests : HeadlessFrameworkTest
{
    private readonly Wallet _wallet = new();
    private readonly OfferViewsConfig _views = OffersTest.ViewsConfig();
    private readonly SceneObject _canvas = Ui.Canvas("Views").SceneObject;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the wallet and the free-price processor
    /// are registered again before each one, ahead of any Configure call.
    /// </summary>
    public EndlessOfferViewsTests()
    {
        InventoryRegistrar.Register(_wallet);
        InventoryRegistrar.Register(new FreeItemTransactionProcessor());
    }

    /// <summary>
    /// The lists differ in length on purpose: two slots, three outer colours, one inner and one
    /// header colour, so a test can tell that each wraps by its own count. Slot 0 is free and gives
    /// 5 points; slot 1 costs 10 gems and gives none. A tier's reward is as many coins as its need,
    /// so the tier at 150 can be recognised by a quantity of 150.
    /// </summary>
    private static FirestoreEndlessOfferData Offer(int perRow = 3, bool track = true, params int[] tiers) => new()
    {
        EngineId = "spring", NumberOfSlotsPerRow = perRow, HasRewardTrack = track, CurrencyId = "bean", HeaderColors = ["#A0522D"],
        SlotsOuterColorsTop = ["#FF0000", "#00FF00", "#0000FF"], SlotsInnerColors = ["#F9C784"], RewardTrackProgressBarColor = "#E8A24A",
        Slots =
        [
            new FirestoreEndlessOfferSlotData { Payment = new InventoryTransaction("free", 1), Reward = [new InventoryTransaction("gems", 5)], RewardTrackPoints = 5 },
            new FirestoreEndlessOfferSlotData { Payment = new InventoryTransaction("gems", 10), Reward = [new InventoryTransaction("coins", 20), new InventoryTransaction("gems", 1)] },
        ],
        RewardTrackTiers = tiers.Select(p => (FirestoreEndlessOfferRewardTrackTierData?)new FirestoreEndlessOfferRewardTrackTierData { PointRequirement = p, Reward = [new InventoryTransaction("coins", p)] }).ToList(),
    };

    /// <summary>
    /// Rows alternate in direction and the last panel of a row points down. With three per row, 0
    /// and 1 go right, 2 drops, 3 and 4 come back left, 5 drops. With two per row, position 2
    /// already opens the second row and goes left. With one per row each panel ends its row, so the
    /// arrow points down.
    /// </summary>
    public static TheoryData<int, int, EndlessOfferPanelView.NextPanelDirection> Directions() => new()
    {
        { 3, 0, EndlessOfferPanelView.NextPanelDirection.Right },
        { 3, 1, EndlessOfferPanelView.NextPanelDirection.Right },
        { 3, 2, EndlessOfferPanelView.NextPanelDirection.Down },
        { 3, 3, EndlessOfferPanelView.NextPanelDirection.Left },
        { 3, 4, EndlessOfferPanelView.NextPanelDirection.Left },
        { 3, 5, EndlessOfferPanelView.NextPanelDirection.Down },
        { 2, 2, EndlessOfferPanelView.NextPanelDirection.Left },
        { 1, 0, EndlessOfferPanelView.NextPanelDirection.Down },
        { 1, 3, EndlessOfferPanelView.NextPanelDirection.Down },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_arrows_follow_a_snake_through_the_grid(int perRow, int position, EndlessOfferPanelView.NextPanelDirection direction) =>
        Assert.Equal(direction, _views.GetNextPanelDirection(Offer(perRow), null, position));

    /// <summary>
    /// The index picks the slot and colours and decides the lock, while position is the place in
    /// the grid. The prefab is looked up by the offer's panels per row, so perRow must be a count
    /// that has a template.
    /// </summary>
    private EndlessOfferPanelView Panel(FirestoreEndlessOfferData offer, EndlessOfferStateDto state, int index, int position = 0)
    {
        var panel = SceneObject.Instantiate<EndlessOfferPanelView>(_views.GetPanelPrefab(offer.NumberOfSlotsPerRow)!, _canvas);
        panel.Configure(offer, state, index, position);
        return panel;
    }

    [Fact]
    public void A_panel_takes_its_slot_and_colours_at_its_index_modulo_each_list_and_is_locked_past_the_next_to_buy()
    {
        var state = new EndlessOfferStateDto("spring", default, default);
        // Sets the next panel to buy to 4, so panel 4 is the last unlocked one and panel 5 the
        // first locked one.
        state.UnlockSlot(4);

        var fourth = Panel(Offer(), state, 4);
        var fifth = Panel(Offer(), state, 5);

        // 4 modulo 3 outer colours is 1, the green one; the header list has one colour, so any
        // index lands on it.
        Assert.Equal(Color.FromHex("#00FF00"), fourth._outerPanelImage!.Color);
        Assert.Equal(Color.FromHex("#A0522D"), fourth._frameImage!.Color);
        Assert.Equal(0.5f, fourth._innerPanelImage!.Color.A, 3);
        Assert.Equal([true, false], fourth._patternRoots.Select(r => r.ActiveSelf));
        // 4 modulo 2 slots is 0, the free slot with 5 gems and 5 points; panel 5 below lands on
        // slot 1.
        Assert.Equal(["free"], [fourth.TranslatedPayment!.InventoryIdentifier]);
        Assert.Equal(["gems"], fourth.RewardViews.Select(v => v.ItemId));
        Assert.Equal("+5", fourth._rewardTrackPointsText!.Text);
        Assert.True(fourth._offerButtonWithRewardTrackPointsRoot!.ActiveSelf);
        Assert.True(fourth.IsUnlocked);
        // The lock is shown by its scale rather than by switching it off: 0 is gone, 1 is full
        // size.
        Assert.Equal(0f, fourth._lockIconRoots[0].Transform.LocalScale.X);
        Assert.False(fifth.IsUnlocked);
        Assert.Equal(1f, fifth._lockIconRoots[0].Transform.LocalScale.X);
        Assert.False(fifth._offerButtonWithRewardTrackPointsRoot!.ActiveSelf, "slot 1 gives no points");
        Assert.Equal(["coins", "gems"], fifth.RewardViews.Select(v => v.ItemId));
    }

    [Fact]
    public void Unlocking_grows_the_lock_away_and_lets_the_price_take_taps()
    {
        var state = new EndlessOfferStateDto("spring", default, default);
        var panel = Panel(Offer(), state, 1);
        Assert.False(panel.IsUnlocked);

        // The task is kept, not awaited, because it only advances when the game clock is stepped.
        // After 0.2 seconds the lock is mid-way, and after 0.6 in total the animation has ended.
        var unlock = panel.Unlock();
        Game.StepSeconds(0.2);
        Assert.NotEqual(1f, panel._lockIconRoots[1].Transform.LocalScale.X); // on its way (the ease overshoots)
        Game.StepSeconds(0.4);

        Assert.True(unlock.IsComplete);
        Assert.Equal(0f, panel._lockIconRoots[1].Transform.LocalScale.X, 3);
        Assert.True(panel.IsUnlocked);
    }

    /// <summary>
    /// A free price needs neither icon nor currency view, an ad price shows both next to its text,
    /// and a currency price prints its quantity.
    /// </summary>
    public static TheoryData<string, int, string, bool, bool> Prices() => new()
    {
        // price, quantity, text, price icon, currency view
        { "free", 1, "Free", false, false },
        { "ads", 1, "Watch", true, true },
        { "gems", 25, "25", true, true },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void The_price_button_shows_free_the_ad_or_the_amount(string id, int quantity, string text, bool icon, bool currency)
    {
        // The language source is static and must be set before Configure, which takes the free and
        // ad texts from these two terms. The amount 25 comes from the quantity and needs no term.
        Engine.Localization.LocalizationManager.Source = new Engine.Localization.LanguageSource().AddLanguage("English", "en",
            new Dictionary<string, string> { [EndlessOfferPanelLook.FreeTerm] = "Free", [EndlessOfferPanelLook.AdTerm] = "Watch" });
        var button = EndlessOfferPanelLook.CostButton(_canvas, new System.Numerics.Vector2(300, 96));

        button.Configure(new InventoryTransaction(id, quantity));

        Assert.Equal((text, icon, currency), (button._costText!.Text, button._priceIcon!.ActiveSelf, button._costCurrencyView!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_store_product_price_shows_the_stores_price()
    {
        // The store testbed has to be started before the button is configured, since the price
        // text comes from the store product and not from the transaction's quantity of 1.
        var bed = new PurchaseTestbed(Game);
        bed.Start();
        var button = EndlessOfferPanelLook.CostButton(_canvas, new System.Numerics.Vector2(300, 96));

        button.Configure(new InventoryTransaction(PurchaseTestbed.Gems, 1));
        // The text is read after three frames, so it may arrive later than the Configure call
        // itself.
        Game.StepFrames(3);

        Assert.Equal("$0.99", button._costText!.Text);
        Assert.False(button._costCurrencyView!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Puts the saved progress into the state first, because InitializeProgressBar takes its
    /// starting level and points from there. ClaimSlot's arguments are the claimed panel, the
    /// current level, the claimed level and the points within that level.
    /// </summary>
    private EndlessOfferRewardTrackView Track(FirestoreEndlessOfferData offer, int level, int points)
    {
        var view = EndlessOfferPopupLook.RewardTrack(Ui.Rect(_canvas, "Track", new System.Numerics.Vector2(900, 200)).SceneObject, _views);
        var state = new EndlessOfferStateDto("spring", default, default);
        state.ClaimSlot(0, level, level, points);
        view.InitializeProgressBar(offer, state);
        return view;
    }

    [Fact]
    public void A_gain_across_a_level_fills_the_bar_bounces_the_rewards_and_starts_the_next_level_empty()
    {
        // Level 0 needs 100 and holds 80. A gain of 150 makes 230, of which 100 completes level 0,
        // leaving 130 of the 150 that level 1 needs.
        var track = Track(Offer(3, true, 100, 150, 200), 0, 80);
        Assert.Equal("80/100", track._offerRewardTrackProgressText!.Text);

        var gain = track.AnimateProgress(150, CancellationToken.None);
        Game.StepSeconds(0.15);
        // After 0.15 seconds the bar is still filling level 0. By 0.75 it has moved to level 1,
        // which must start from 0 with the new need of 150, not carry the old fill over.
        Assert.Equal(0, track.CurrentProgressBarState.Level);
        Game.StepSeconds(0.6);
        Assert.Equal((1, 0, 150), (track.CurrentProgressBarState.Level, track.CurrentProgressBarState.StartExperience, track.CurrentProgressBarState.MaxExperience));
        Assert.Equal("150", track._currentLevelRewardViews[0]._quantityText!.Text);
        Game.StepSeconds(1.0);

        // The result is true because the gain completed a level.
        Assert.True(Game.Run(gain));
        Assert.Equal((1, 130), (track.CurrentProgressBarState.Level, track.CurrentProgressBarState.EndExperience));
        Assert.Equal("130/150", track._offerRewardTrackProgressText.Text);
        Assert.Equal(130 / 150f, track._rewardTrackSlider!.Value, 3);
    }

    [Fact]
    public void A_second_gain_waits_for_the_first_and_a_gain_ending_on_the_need_completes_the_level()
    {
        // 4 + 3 = 7 stays below the need of 10, so the first gain returns false. 7 + 3 = 10 meets
        // the need exactly, which counts as complete: level 1 with 0 of 20, not level 0 at 10 of
        // 10.
        var track = Track(Offer(3, true, 10, 20), 0, 4);

        var first = track.AnimateProgress(3, CancellationToken.None);
        var second = track.AnimateProgress(3, CancellationToken.None);

        // Running the second gain to its end also finishes the first, since it waits for it; both
        // results can then be read in either order.
        Assert.True(Game.Run(second));
        Assert.False(Game.Run(first));
        Assert.Equal((1, 0), (track.CurrentProgressBarState.Level, track.CurrentProgressBarState.EndExperience));
        Assert.Equal("0/20", track._offerRewardTrackProgressText!.Text);
    }

    [Fact]
    public void Unreadable_track_colours_fall_back_to_white_and_are_logged()
    {
        // The bad colours are set before Track, which parses them while it initialises the bar.
        // Neither may throw: each is logged with its text, and the bar is still usable.
        var offer = Offer(3, true, 10);
        offer.RewardTrackProgressBarColor = "caramel";
        offer.HeaderColors = ["#12"];

        var track = Track(offer, 0, 0);

        Assert.Equal(Color.White, track._sliderFillImage!.Color);
        Assert.Contains(Log.Exceptions, e => e.Message == "Failed to parse progress bar color: caramel");
        Assert.Contains(Log.Exceptions, e => e.Message == "Failed to parse header colors: #12");
    }
}
