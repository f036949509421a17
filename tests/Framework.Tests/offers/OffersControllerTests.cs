/*
 * Checks the controller and its saved state through an offer's life: schedule changes add, pause,
 * resume and remove entries, and purchases and claims move an entry's indexes. Most tests seed the
 * document, start the feature and act on a running offer, then compare the wallet, the live entry
 * and what Saved reads back. Saves from schedule changes come after the scheduler's batch, so
 * those tests step the game before reading. Unlocked and claimed indexes count panels without end,
 * while slots and tiers repeat beneath them.
 */
using Quorvanta.Inventory.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.Scheduling.Runtime;

namespace Framework.Tests.offers;

public sealed class OffersControllerTests : OffersTest
{
    /// <summary>
    /// Reads through a new reference, so a test sees the stored state and not the controller's own
    /// object. The default is null, so a missing save cannot pass for an empty one.
    /// </summary>
    private OffersStateDto Saved() => new StateReference<OffersStateDto>(OffersController.OFFERS_STATE_KEY, () => null!).LoadOrMigrateState();

    [Fact]
    public void A_started_window_gets_a_fresh_saved_entry_and_runs_only_with_its_record_and_a_panel_template()
    {
        SeedDocument();
        StartFeature();

        Assert.Equal([SpringId, SummerId], Controller.GetRunningOffers().Select(o => o.Id));
        var entry = Saved().EndlessOffersByDatedOfferId[SpringId]!;
        // A new entry has panel 0 open to buy and -1 as claimed, meaning that nothing has been
        // claimed yet.
        Assert.Equal(("spring", true, 0, -1, 0, 0, 0), (entry.OfferId, entry.IsAvailable, entry.UnlockedIndex, entry.ClaimedIndex,
            entry.CurrentRewardTrackIndex, entry.ClaimedRewardTrackIndex, entry.CurrentRewardTrackExperience));
        Assert.Equal((Start, Start.AddDays(7)), (entry.StartTime, entry.EndTime));
        // "wide" has no template for four per row: saved, never running.
        Assert.True(State.TryGetEndlessOfferState("wide.2030-01-06.2030-01-13", out _));
        Assert.True(Controller.IsAnyOfferActive());
    }

    [Fact]
    public void A_locked_feature_runs_no_offer_even_with_available_entries()
    {
        SeedDocument();
        StartFeature();

        // The level drops after the start, while the entries stay available. The lock is thus
        // checked when the offers are asked for, not only when they are added.
        Level.Level = 2;

        Assert.Empty(Controller.GetRunningOffers());
        Assert.False(Controller.IsAnyOfferActive());
    }

    /// <summary>
    /// A null argument leaves its key out of the metadata, which is a different failure from a key
    /// with a bad value.
    /// </summary>
    private static ScheduledItem Item(string? offerType = "Endless", string? offerId = "spring", string schedule = SpringId)
    {
        var metadata = new Dictionary<string, string>();
        if (offerType != null) metadata[OfferSchedule.OFFER_TYPE_SCHEDULE_METADATA_KEY] = offerType;
        if (offerId != null) metadata[OfferSchedule.OFFER_ID_SCHEDULE_METADATA_KEY] = offerId;
        return new ScheduledItem("offers", schedule, ScheduleState.NotScheduled, ScheduleTimeType.Server, Start, Start.AddDays(7), metadata);
    }

    [Fact]
    public void Schedule_moves_add_resume_pause_and_remove_the_entry_and_say_whether_to_save()
    {
        var state = OffersStateDto.Default;
        var item = Item();

        // The result says whether there is something to save. Adding gives true, and adding again
        // while available gives false. Pausing gives true even when already paused.
        Assert.True(state.TryAddOrResumeOffer(item));
        state.EndlessOffersByDatedOfferId[SpringId]!.UnlockSlot(3);
        Assert.False(state.TryAddOrResumeOffer(item));
        Assert.True(state.TryPauseOffer(item));
        Assert.True(state.TryPauseOffer(item));
        Assert.False(state.IsAnyOfferActive());
        // Resuming keeps the entry's progress, here index 3, instead of starting a new one. Once
        // removed, neither removal nor pausing finds an entry, so both give false.
        Assert.True(state.TryAddOrResumeOffer(item));
        Assert.Equal(3, state.EndlessOffersByDatedOfferId[SpringId]!.UnlockedIndex);
        Assert.True(state.TryRemoveOffer(item));
        Assert.False(state.TryRemoveOffer(item));
        Assert.False(state.TryPauseOffer(item));
    }

    /// <summary>
    /// "2" is refused because the type must be a member name. "Invalid" is a member name, so it
    /// gets past that check and fails later, where the type is switched on; "Standard" is known
    /// there but not supported.
    /// </summary>
    public static TheoryData<string?, string?, Type, string?> BadItems() => new()
    {
        { null, "spring", typeof(OffersControllerException), "does not have an offer type." },
        { "2", "spring", typeof(OffersControllerException), "has an invalid offer type: 2" },
        { "Endless", null, typeof(OffersControllerException), "does not have an offer ID." },
        { "Standard", "spring", typeof(NotImplementedException), null },
        { "Invalid", "spring", typeof(ArgumentOutOfRangeException), "offerType" },
    };

    [Theory]
    [MemberData(nameof(BadItems))]
    public void A_scheduled_item_without_usable_metadata_throws_to_the_scheduler(string? offerType, string? offerId, Type error, string? message)
    {
        var thrown = Assert.Throws(error, () => OffersStateDto.Default.TryAddOrResumeOffer(Item(offerType, offerId)));
        if (message != null) Assert.Contains(message, thrown.Message);
    }

    [Fact]
    public void The_controller_saves_a_changed_entry_and_records_a_paused_one_as_not_running()
    {
        SeedDocument();
        StartFeature();
        var item = Item();

        // A transient error only pauses: the entry stays in the save as unavailable. Ended,
        // further down, removes it.
        Assert.True(Game.Run(Controller.ProcessScheduleStateChange(new ScheduleStateChange(item, ScheduleState.Started, ScheduleState.TransientError))));
        Game.Step(); // the end of the scheduler's batch

        Assert.False(Saved().EndlessOffersByDatedOfferId[SpringId]!.IsAvailable);
        Assert.Equal([SummerId], Controller.GetRunningOffers().Select(o => o.Id));
        Game.Run(Controller.ProcessScheduleStateChange(new ScheduleStateChange(item, ScheduleState.TransientError, ScheduleState.Ended)));
        Game.Step();
        Assert.False(Saved().TryGetEndlessOfferState(SpringId, out _));
    }

    [Fact]
    public void The_windows_one_scheduler_batch_starts_are_saved_once_after_the_batch()
    {
        // Forty windows start together. A save for each would raise the write generation to 40, so
        // a value of 1 proves that the batch is written once.
        var offers = Enumerable.Range(0, 40).Select(i => "o" + i).ToArray();
        // Each offer is the summer record with its id swapped, so all of them have a panel
        // template and can run.
        SeedDocument(string.Join(",", offers.Select(id => Summer.Replace("\"summer\"", "\"" + id + "\"", StringComparison.Ordinal))), Windows(offers));

        StartFeature();

        Assert.Equal(offers.Length, Controller.GetRunningOffers().Count);
        Assert.Equal(offers.Length, Saved().EndlessOffersByDatedOfferId.Count);
        Assert.Equal(1, StateReference<OffersStateDto>.WriteGenerationOf(OffersController.OFFERS_STATE_KEY));
    }

    [Fact]
    public void Buying_and_claiming_check_the_index_and_each_next_panel_reuses_the_slots_in_turn()
    {
        SeedDocument();
        StartFeature();
        var spring = Running(SpringId);
        Wallet.Owned["gems"] = 100;

        Assert.False(Purchase(spring, -1));
        // Buying panel 4 sets the unlocked index to 4 + 1 = 5. Anything below that is then refused
        // as already unlocked, while claiming reaches up to 5 itself and refuses 6.
        Assert.True(Purchase(spring, 4));
        Assert.Equal(5, spring.OfferState!.UnlockedIndex);
        Assert.Equal(90, Wallet.Owned["gems"]); // panel 4 uses slot 1 (10 gems)
        Assert.False(Purchase(spring, 2));
        Assert.False(Claim(spring, 6));
        Assert.True(Claim(spring, 5));
        Assert.Equal(5, spring.OfferState.ClaimedIndex);
        Assert.Equal(7, Wallet.Owned["coins"]); // panel 5 uses slot 2
        // Refusals are logged as exceptions and returned as false, not thrown, so they are read
        // from the log in the order of the calls.
        Assert.Equal(["Panel index -1 is invalid", "Panel index 2 is already unlocked", "Panel index 6 is not unlocked"],
            Log.Exceptions.OfType<OffersControllerException>().Select(e => e.Message));
        Assert.Equal(5, Saved().EndlessOffersByDatedOfferId[SpringId]!.UnlockedIndex);
    }

    [Fact]
    public void An_unaffordable_panel_is_not_bought_and_nothing_changes()
    {
        SeedDocument();
        StartFeature();
        var spring = Running(SpringId);
        // Opens panel 1, whose slot costs 10 gems, one more than the wallet holds. Lacking money
        // is an ordinary outcome, so it is logged at debug level and not as an exception.
        spring.OfferState!.UnlockSlot(1);
        Wallet.Owned["gems"] = 9;

        Assert.False(Purchase(spring, 1));

        Assert.Equal((1, 9), (spring.OfferState.UnlockedIndex, Wallet.Owned["gems"]));
        Assert.Single(Logged(LogLevel.Debug, "Failed to purchase slot 1 for offer spring"));
    }

    [Fact]
    public void A_claim_fills_the_repeating_tiers_changing_the_entry_before_the_grant_and_saving_after_it()
    {
        SeedDocument();
        StartFeature();
        var spring = Running(SpringId);
        var entry = spring.OfferState!;
        entry.UnlockSlot(2);
        entry.ClaimSlot(0, 0, 0, 8);
        var seen = new List<(int Claimed, int Level)>();
        // Records the entry at each wallet call. Seeing panel 1 claimed and level 2 there proves
        // that the progress is changed before anything is granted.
        Wallet.OnTransact = _ => seen.Add((entry.ClaimedIndex, entry.CurrentRewardTrackIndex));

        Assert.True(Claim(spring, 1));

        // 25 + 8 points: tier 0 (10) and tier 1 (20) fill, 3 are left at level 2.
        Assert.Equal((1, 2, 2, 3), (entry.ClaimedIndex, entry.CurrentRewardTrackIndex, entry.ClaimedRewardTrackIndex, entry.CurrentRewardTrackExperience));
        Assert.Equal((120, 1), (Wallet.Owned["coins"], Wallet.Owned["gems"]));
        Assert.All(seen, s => Assert.Equal((1, 2), s));
        var saved = Saved().EndlessOffersByDatedOfferId[SpringId]!;
        Assert.Equal((1, 2, 3), (saved.ClaimedIndex, saved.CurrentRewardTrackIndex, saved.CurrentRewardTrackExperience));
    }

    [Fact]
    public void A_slot_worth_no_points_leaves_the_track_but_still_marks_the_panel_claimed()
    {
        SeedDocument();
        StartFeature();
        var spring = Running(SpringId);
        spring.OfferState!.UnlockSlot(3);
        // Starts the track at level 4 with 6 points, so that either a reset or a gain would show.
        spring.OfferState.ClaimSlot(1, 4, 4, 6);

        Assert.True(Claim(spring, 2));

        Assert.Equal((2, 4, 6), (spring.OfferState.ClaimedIndex, spring.OfferState.CurrentRewardTrackIndex, spring.OfferState.CurrentRewardTrackExperience));
    }

    [Fact]
    public void A_paused_window_is_neither_bought_nor_claimed()
    {
        SeedDocument();
        StartFeature();
        var spring = Running(SpringId);
        // The offer was fetched while it was running and is paused afterwards. Purchase and claim
        // must therefore check availability themselves and not rely on how the caller got the
        // offer.
        spring.OfferState!.SetAvailability(false);

        Assert.False(Purchase(spring, 0));
        Assert.False(Claim(spring, 0));
        Assert.Equal(0, spring.OfferState.UnlockedIndex);
    }

    [Fact]
    public void A_track_tier_that_needs_no_points_ends_the_claim_with_nothing_granted()
    {
        // Records the cache would refuse, handed in directly: the claim must not loop for ever.
        SeedDocument();
        StartFeature();
        var offer = new FirestoreEndlessOfferData
        {
            EngineId = "broken", NumberOfSlotsPerRow = 3, HasRewardTrack = true,
            Slots = [new FirestoreEndlessOfferSlotData { Payment = new InventoryTransaction("free", 1), Reward = [new InventoryTransaction("coins", 1)], RewardTrackPoints = 5 }],
            RewardTrackTiers = [new FirestoreEndlessOfferRewardTrackTierData { PointRequirement = 0 }],
        };
        var entry = new EndlessOfferStateDto("broken", Start, Start.AddDays(1));

        // Taking a need of 0 from the 5 points would never use them up. The claim gives false
        // before touching the entry or the wallet, so the index stays at -1 and even the slot's
        // own coin is withheld.
        Assert.False(Game.Run(Controller.ClaimEndlessOfferSlot(offer, entry, 0)));

        Assert.Equal(-1, entry.ClaimedIndex);
        Assert.False(Wallet.Owned.ContainsKey("coins"));
    }
}
