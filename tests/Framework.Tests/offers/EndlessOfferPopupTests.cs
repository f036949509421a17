/*
 * Drives the endless offer popup through showing, buying, claiming, queueing and expiry, on offers
 * seeded by the base class. A test usually calls SpringAt to put the spring offer into a chosen
 * state, then Open, which builds the manager and popup and calls Show. The state has to be set
 * before Open, since the popup lays out its panels and claims left-over slots from what it finds
 * there.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.ui;
using Quorvanta.Offers.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.offers;

/// <summary>The endless offer popup on the seeded offers: the snake grid, buying and shifting, left-over claims, the queue, the end.</summary>
public sealed class EndlessOfferPopupTests : OffersTest
{
    private PopupManagerController _manager = null!;
    private EndlessOfferPopup _popup = null!;

    /// <summary>
    /// Seeds and starts the feature only if SpringAt or the test has not done so; doing it again
    /// would replace the state they prepared. A null offer leaves the popup unconfigured, so that
    /// it picks the running offers itself.
    /// </summary>
    private void Open(RunningOffer? offer)
    {
        if (Controller == null)
        {
            SeedDocument();
            StartFeature();
        }
        _manager = new SceneObject("PopupManager").AddComponent<PopupManagerController>(m => m._initializer = new TestPopupManagerInitializer());
        _popup = EndlessOfferPopupLook.Build(Ui.Canvas("Popups", 10).SceneObject, Views);
        Game.Step();
        Show(offer);
    }

    private void Show(RunningOffer? offer)
    {
        if (offer != null) _popup.Configure(offer);
        Assert.True(_manager.ShowPopup(_popup, true));
        Game.StepUntil(() => _popup.IsShowing, 10);
        // Gives the opening another half second to settle after the popup reports that it is
        // showing.
        Game.StepSeconds(0.5);
    }

    /// <summary>
    /// Both values are slot indexes: everything up to claimed is taken, and unlocked is the first
    /// slot still to be paid for. A claimed value of -1 means that nothing has been taken yet.
    /// </summary>
    private RunningOffer SpringAt(int claimed, int unlocked)
    {
        SeedDocument();
        StartFeature();
        var spring = Running(SpringId);
        spring.OfferState!.UnlockSlot(unlocked);
        spring.OfferState.ClaimSlot(claimed, 0, 0, 0);
        return spring;
    }

    private static List<string> Row(SceneObject row) => row.Children.Select(c => c.Name).ToList();

    /// <summary>
    /// With slot 4 claimed the grid begins at 5. The second row is filled from right to left, so
    /// panel 8 lies under panel 7 and the path never jumps across. Panels keeps the order of the
    /// path, 5 to 10, and the last panel has no arrow.
    /// </summary>
    [Fact]
    public void The_grid_starts_after_the_last_claimed_panel_and_runs_as_a_snake()
    {
        var spring = SpringAt(claimed: 4, unlocked: 5);
        Open(spring);

        Assert.Equal(["Panel_5", "Panel_6", "Panel_7"], Row(_popup.PanelRows[0]));
        Assert.Equal(["Panel_10", "Panel_9", "Panel_8"], Row(_popup.PanelRows[1]));
        Assert.Equal([true, false, false, false, false, false], _popup.Panels.Select(p => p.IsUnlocked));
        Assert.Equal([EndlessOfferPanelView.NextPanelDirection.Right, EndlessOfferPanelView.NextPanelDirection.Right, EndlessOfferPanelView.NextPanelDirection.Down,
            EndlessOfferPanelView.NextPanelDirection.Left, EndlessOfferPanelView.NextPanelDirection.Left, null], _popup.Panels.Select(p => p.ShownDirection));
    }

    [Fact]
    public void Buying_a_panel_claims_it_moves_the_rest_up_one_place_adds_the_next_and_unlocks_the_new_first()
    {
        var spring = SpringAt(claimed: 4, unlocked: 5);
        Open(spring);
        // Kept by reference, because after the shift the same view stands at another index.
        var moved = _popup.Panels[1];

        var purchase = _popup.TryPurchasePanelAsync(_popup.Panels[0]);
        // Checked before any frame is stepped: the input has to be blocked as soon as the purchase
        // begins, or a second tap could start another.
        Assert.False(_popup.IsInteractable);
        Game.StepSeconds(0.6);
        Assert.True(moved.Transform.Position != _popup.Panels[1].Transform.Position || _popup.Panels[0] != moved, "the panels are moving");
        Game.StepUntil(() => purchase.IsCompleted, 600);

        Assert.Equal((6, 5), (spring.OfferState!.UnlockedIndex, spring.OfferState.ClaimedIndex));
        Assert.Equal(1, Ads.Shown);
        Assert.Equal(7, Wallet.Owned["coins"]);
        Assert.Equal(["Panel_6", "Panel_7", "Panel_8"], Row(_popup.PanelRows[0]));
        // Each panel moves one place along the path: 8 goes up to the first row, and the new 11
        // enters at the far end of the second.
        Assert.Equal(["Panel_11", "Panel_10", "Panel_9"], Row(_popup.PanelRows[1]));
        Assert.True(_popup.Panels[0].IsUnlocked);
        Assert.False(_popup.Panels[1].IsUnlocked);
        Assert.True(_popup.IsInteractable);
    }

    [Fact]
    public void A_failed_purchase_changes_nothing_and_gives_the_input_back()
    {
        var spring = SpringAt(claimed: 0, unlocked: 1);
        Open(spring);
        // Three gems are too few for slot 1, so the purchase fails before anything is claimed or
        // unlocked.
        Wallet.Owned["gems"] = 3;

        Game.Run(_popup.TryPurchasePanelAsync(_popup.Panels[0]));

        Assert.Equal((1, 0), (spring.OfferState!.UnlockedIndex, spring.OfferState.ClaimedIndex));
        Assert.Equal("Panel_1", _popup.Panels[0].SceneObject.Name);
        Assert.True(_popup.IsInteractable);
    }

    /// <summary>
    /// Slot 2 is unlocked while slot 1 is unclaimed, which is the state left when a payment went
    /// through but its claim did not. The popup makes up for it on opening.
    /// </summary>
    [Fact]
    public void Opening_with_a_paid_panel_not_yet_claimed_claims_it_without_a_tap_and_fills_the_track()
    {
        var spring = SpringAt(claimed: 0, unlocked: 2);
        Open(spring);

        Game.StepUntil(() => spring.OfferState!.ClaimedIndex == 1 && _popup.IsInteractable, 600);

        // Slot 1's 20 coins and 25 points: tier 0 (10 points, 100 coins) fills, 15 points are left towards tier 1.
        Assert.Equal(120, Wallet.Owned["coins"]);
        Assert.Equal((1, 15), (spring.OfferState!.CurrentRewardTrackIndex, spring.OfferState.CurrentRewardTrackExperience));
        Assert.Equal((1, 15, 20), (_popup._rewardTrackView!.CurrentProgressBarState.Level, _popup._rewardTrackView.CurrentProgressBarState.EndExperience,
            _popup._rewardTrackView.CurrentProgressBarState.MaxExperience));
        Assert.Equal("Panel_2", _popup.Panels[0].SceneObject.Name);
        Assert.Single(Logged(LogLevel.Debug, "Automatically claiming unclaimed panel 1 for endless offer spring"));
    }

    /// <summary>
    /// Spring is shown first and summer waits as the only entry in OffersToShow; closing the popup
    /// brings it up. Summer hides the reward track root.
    /// </summary>
    [Fact]
    public void Opened_without_an_offer_it_shows_every_running_offer_in_turn()
    {
        Open(null);

        Assert.Equal("spring", _popup.OfferData!.EngineId);
        Assert.Single(_popup.OffersToShow);
        _popup.ClosePopup();
        Game.StepSeconds(0.6);

        Assert.True(_popup.IsShowing);
        Assert.Equal("summer", _popup.OfferData!.EngineId);
        Assert.Equal(["Panel_0", "Panel_1"], Row(_popup.PanelRows[0]));
        Assert.False(_popup._rewardTrackRoot!.ActiveSelf);
    }

    [Fact]
    public void The_popup_closes_itself_within_a_second_of_the_time_running_out()
    {
        var spring = SpringAt(claimed: -1, unlocked: 0);
        Open(spring);
        Assert.StartsWith("6d", _popup._timeRemainingText!.Text);

        // Moves trusted time to roughly half a second before the end; the 1.5 seconds stepped next
        // cover the rest and one full second for the popup to notice.
        Time.Advance(spring.OfferState!.EndTime - Start.AddHours(1) - TimeSpan.FromSeconds(0.5));
        Game.StepSeconds(1.5);

        Assert.False(_popup.IsShowing);
        Assert.Null(_popup.OfferData);
    }

    /// <summary>
    /// An empty list counts as no colours and is not logged. In the second case the first colour is
    /// valid, yet the primary element still turns white: one unreadable entry discards the pair.
    /// </summary>
    [Theory]
    [InlineData("[]", false)]
    [InlineData("[\"#A0522D\", \"toffee\"]", true)]
    public void Header_colours_that_are_missing_or_unreadable_show_white_and_only_unreadable_ones_are_logged(string colours, bool logged)
    {
        SeedDocument(Spring.Replace("\"hC\": [\"#A0522D\", \"#E8A87C\"]", "\"hC\": " + colours, StringComparison.Ordinal), Windows("spring"));
        StartFeature();
        Open(Running(SpringId));

        Assert.Equal(Color.White, _popup._dynamicHeader!._primaryColorElement._imagesToColor![0].Color);
        Assert.Equal(logged, Log.Exceptions.Any(e => e.Message == "Failed to parse header colors for endless offer spring"));
    }

    /// <summary>
    /// Open serves only to build the popup here. A null offer and an offer with a null state are
    /// told apart by their messages.
    /// </summary>
    [Fact]
    public void A_bad_configuration_throws_the_popups_own_error()
    {
        Open(null);

        Assert.Equal("Endless offer popup was configured with a null running offer",
            Assert.Throws<EndlessOfferPopupException>(() => _popup.Configure(null)).Message);
        Assert.Equal("Endless offer popup was configured with a null offer state",
            Assert.Throws<EndlessOfferPopupException>(() => _popup.Configure(new RunningOffer("x", new FirestoreEndlessOfferData(), null))).Message);
    }
}
