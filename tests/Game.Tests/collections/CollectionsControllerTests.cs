/*
 * Exercises the collections controller without any screens, through a CollectionsRun that supplies
 * the game, the album data, the logs and the save. Most tests start an album, grant or own
 * something, call the controller and then compare the live state with the saved one. Album0 is the
 * state in memory and OnDisk reads what was saved, so a difference between them shows that a step
 * did not save. Refusals are checked by their text in Errors or Reported.
 */
using Quorvanta.Collections.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Scheduling.Runtime;
using static Game.Tests.Collections.CollectionsRun;

namespace Game.Tests.Collections;

public sealed class CollectionsControllerTests
{
    /// <summary>
    /// Whether an album may start depends on where its data came from and on whether a state for it
    /// exists. Here the data does not come from the cloud, so the first change is refused and the
    /// second, after a state has been created, is accepted.
    /// </summary>
    [Fact]
    public void A_new_album_starts_only_on_fresh_cloud_data_while_a_saved_one_resumes_on_the_cache()
    {
        using var run = new CollectionsRun(readFromCloud: false);
        var window = Window();

        Assert.False(run.Change(window, ScheduleState.NotScheduled, ScheduleState.Started));
        Assert.Null(run.Controller.CurrentAlbumConfiguration);
        // A refused start must leave nothing registered, or pack ids would count as valid with no
        // album to receive them.
        Assert.False(InventoryRegistrar.IsValidIdentifier("card_pack_2"));

        // The same album with a saved state, reported again after a restart, resumes.
        run.Controller.FeatureState!.GetOrCreateAlbumState(Album(), window);
        Assert.True(run.Change(window, ScheduleState.Started, ScheduleState.Started));
        Assert.Equal(AlbumId, run.Controller.CurrentAlbumConfiguration!.EngineId);
        // The resumed album's id is also written into the cached data, which the end of an album
        // sets back to null.
        Assert.Equal(AlbumId, run.Controller.ServerData.cachedFirestoreData!.CurrentAlbumId);
    }

    /// <summary>
    /// Follows an album from current to ended: its ids stop being valid inventory, listeners hear
    /// of it once, and its state outlives it in the save.
    /// </summary>
    [Fact]
    public void A_current_album_registers_its_processors_and_its_end_unregisters_them_saves_and_tells_with_none()
    {
        using var run = new CollectionsRun().StartAlbum();
        var changes = new List<AlbumStateDto?>();
        // Subscribed after StartAlbum, so the list holds what the end of the album raises and not
        // its start.
        CollectionsController.OnCurrentAlbumChangedEvent += changes.Add;
        Assert.True(InventoryRegistrar.IsValidIdentifier("card_pack_new"));
        Assert.True(InventoryRegistrar.IsValidIdentifier(AlbumId + "_s2_c3"));

        Assert.True(run.Change(Window(), ScheduleState.Started, ScheduleState.Ended));

        Assert.Equal([null], changes);
        Assert.Null(run.Controller.CurrentAlbumConfiguration);
        Assert.Null(run.Controller.ServerData.cachedFirestoreData!.CurrentAlbumId);
        Assert.False(InventoryRegistrar.IsValidIdentifier("card_pack_2"));
        Assert.False(InventoryRegistrar.IsValidIdentifier(AlbumId + "_s2_c3"));
        var saved = run.OnDisk();
        // The pointer to the current album is cleared on disk, while the entry in
        // AlbumsByDatedAlbumId is kept.
        Assert.Null(saved.CurrentAlbumId);
        Assert.True(saved.AlbumsByDatedAlbumId.ContainsKey(AlbumId)); // the ended album's state stays
        // A pack granted between albums waits with the gift queue for the next album.
        run.Result(InventoryRegistrar.Instance.TransactAsync([new InventoryTransaction("card_pack_2", 1)]).ContinueWith(_ => true));
        // Granting a pack with no album raises no reported error; the pack turns up in
        // heldInventoryItems instead of being lost.
        Assert.Empty(run.Reported);
        Assert.Equal("card_pack_2", Assert.Single(run.Save.gameState!.giftsState!.heldInventoryItems!).InventoryIdentifier);
    }

    /// <summary>
    /// Three albums go in and one schedule comes out: slot 7 is rejected with a logged error, the
    /// onboarding album is left out, and the album in slot 2 remains.
    /// </summary>
    [Fact]
    public void Only_scheduled_albums_with_a_valid_slot_are_offered_and_a_bad_slot_does_not_hold_the_others()
    {
        var onboarding = Album("album.onb.1");
        onboarding.IsOnboardingAlbum = true;
        using var run = new CollectionsRun(Cache(Album("album.bad.7", 2026, 7), Album("album.ok.2", 2026, 2), onboarding));

        // The time passed in is 1970, yet the 2026 album is returned, so this call does not drop
        // schedules that lie in the future.
        var schedules = run.Result(run.Controller.GetServerTimeBasedSchedules(DateTimeOffset.UnixEpoch)).Cast<AlbumSchedule>().ToList();

        var only = Assert.Single(schedules);
        Assert.Equal("album.ok.2", only.ScheduleMetadata[AlbumSchedule.ALBUM_ID_SCHEDULE_METADATA_KEY]);
        Assert.Equal(AlbumSchedule.StartOf(2026, 2), only.StartDate);
        // The error has to name both the album and the slot, so that the bad entry can be found in
        // the data.
        Assert.Single(run.Errors, e => e.Contains("album.bad.7") && e.Contains("year slot 7"));
    }

    /// <summary>
    /// Compares a grant that completes with one that stops partway. The first saves and raises the
    /// event, while the second leaves its earlier packs in memory and does neither.
    /// </summary>
    [Fact]
    public void Packs_from_a_reward_list_are_kept_unopened_and_a_stopped_grant_saves_and_tells_nothing()
    {
        using var run = new CollectionsRun().StartAlbum();
        var granted = new List<List<string>>();
        CollectionsController.OnCardPacksGrantedEvent += granted.Add;

        run.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction("card_pack_2", 3)]));
        // A quantity of 3 in one transaction becomes three ids in a single event, not three
        // events.
        Assert.Equal([["card_pack_2", "card_pack_2", "card_pack_2"]], granted);
        Assert.Equal(3, InventoryRegistrar.GetAmountOwned("card_pack_2"));
        Assert.Equal(3, run.OnDisk().GetCurrentAlbum()!.UnopenedCardPacks.Count);

        // The ids are handled in order, so card_pack_1 is already added when the empty id stops
        // the grant. The save and the event come after the whole list and are not reached.
        run.Controller.GrantCardPacks(["card_pack_1", ""]);
        Assert.Single(granted);
        Assert.Contains("card_pack_1", run.Album0.UnopenedCardPacks);
        Assert.DoesNotContain("card_pack_1", run.OnDisk().GetCurrentAlbum()!.UnopenedCardPacks);
        Assert.Contains("Failed to grant card pack: card pack ID is null or empty.", run.Errors);

        // A cost of a pack that is not unopened changes nothing.
        run.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction("card_pack_new", -1)]));
        // Three packs from the transaction and one from the stopped grant make 4; the cost of a
        // pack that is not held takes nothing away.
        Assert.Equal(4, run.Album0.UnopenedCardPacks.Count);
    }

    /// <summary>
    /// A pack may leave the unopened list only together with its cards arriving, so a failed
    /// opening must change neither.
    /// </summary>
    [Fact]
    public void An_opening_that_fails_keeps_its_pack_and_one_that_succeeds_removes_it_and_reports()
    {
        using var run = new CollectionsRun().StartAlbum();
        run.Controller.GrantCardPacks(["card_pack_5g", "card_pack_2"]);

        // The album has no golden 5-star card: the opening fails and the pack stays.
        Assert.Null(run.Result(run.Controller.OpenCardPack("card_pack_5g")));
        Assert.Contains("Failed to grant card pack card_pack_5g.", run.Errors);
        Assert.Equal(["card_pack_5g", "card_pack_2"], run.Album0.UnopenedCardPacks);
        // No card may be left over from the failed draw, or trying the pack again would hand out
        // extra cards.
        Assert.Empty(run.Album0.CardsById);

        // This pack was never granted, and opening it fails in the same way as a pack that cannot
        // be filled.
        Assert.Null(run.Result(run.Controller.OpenCardPack("card_pack_new")));
        Assert.Contains(run.Errors, e => e == "Failed to grant card pack card_pack_new.");

        var cards = run.Result(run.Controller.OpenCardPack("card_pack_2"))!;
        Assert.Equal(3, cards.Count);
        Assert.Equal(2, cards[0].Rarity);
        Assert.Equal(["card_pack_5g"], run.Album0.UnopenedCardPacks);
        // CardsById maps a card to its number of copies, so the values are summed: two copies of
        // one card and one of another also make 3.
        Assert.Equal(3, run.OnDisk().GetCurrentAlbum()!.CardsById.Values.Sum());
        // Parameter values are turned into text, so the counts below are compared as strings.
        var sent = run.Analytics.Events.Single(e => e.Name == "CardPackOpened").Parameters.ToDictionary(p => p.Key, p => p.Value.ToString());
        Assert.Equal((AlbumId, "0", "card_pack_2", "3", "2026-01-01"),
            (sent["CollectionEventId"], sent["CardSetsCompletedCount"], sent["CardPackId"], sent["CardsGrantedCount"], sent["start_date"]));
    }

    /// <summary>
    /// Claims go in a fixed order: own all cards of a set, claim that set, and claim the album once
    /// its sets are claimed. Each successful claim is saved.
    /// </summary>
    [Fact]
    public void A_set_is_claimable_once_every_card_is_owned_and_the_album_once_every_set_was_claimed()
    {
        using var run = new CollectionsRun().StartAlbum();
        // Set 2 is complete here and set 1 lacks just s1_c2, so the refusal below has one card to
        // name.
        run.Own(("s1_c1", 1), ("s1_c3", 1), ("s2_c1", 1), ("s2_c2", 1), ("s2_c3", 1));

        Assert.Empty(run.Result(run.Controller.ClaimCardSetReward(AlbumId + "_s1")));
        Assert.Contains("Card set with ID " + AlbumId + "_s1 has unowned cards: " + AlbumId + "_s1_c2", run.Reported);

        run.Own(("s1_c2", 1));
        // Both sets are now full but unclaimed. Owning the cards is not enough for the album
        // reward, which looks at claimed sets.
        Assert.False(run.Controller.CanClaimAlbumReward(AlbumId, out var notYet));
        // The out value changes type with the answer: an exception giving the reason when the
        // claim is refused, the reward data when it is allowed. Callers must test the result
        // before casting.
        Assert.Equal("Album with ID " + AlbumId + " has unclaimed card sets: " + AlbumId + "_s1, " + AlbumId + "_s2", ((Exception)notYet).Message);
        Assert.True(run.Controller.CanClaimAnyRewards(out var sets, out var albums));
        Assert.Equal([AlbumId + "_s1", AlbumId + "_s2"], sets);
        Assert.Empty(albums);

        Assert.Equal([("coins", 100)], run.Result(run.Controller.ClaimCardSetReward(AlbumId + "_s1")).Select(t => (t.InventoryIdentifier, t.Quantity)));
        Assert.Equal([AlbumId + "_s1"], run.OnDisk().GetCurrentAlbum()!.ClaimedCardSets);
        // A second claim is refused, so a set cannot pay its 100 coins twice.
        Assert.False(run.Controller.CanClaimCardSetReward(AlbumId + "_s1", out var again));
        Assert.Equal("Card set with ID " + AlbumId + "_s1 has already been claimed.", ((Exception)again).Message);
        run.Result(run.Controller.ClaimCardSetReward(AlbumId + "_s2"));

        Assert.True(run.Controller.CanClaimAlbumReward(AlbumId, out var reward));
        Assert.Equal(AlbumId + "_r", ((FirestoreRewardData)reward).EngineId);
        run.Result(run.Controller.ClaimAlbumReward(AlbumId));
        Assert.True(run.OnDisk().GetCurrentAlbum()!.ClaimedAlbum);
        var completed = run.Analytics.Events.Last(e => e.Name == "AlbumCompleted").Parameters.ToDictionary(p => p.Key, p => p.Value.ToString());
        Assert.Equal("2", completed["CardSetsCompletedCount"]);
    }

    /// <summary>
    /// Extra copies are the currency: a copy beyond the first is worth its star count. The first
    /// copy must survive any exchange.
    /// </summary>
    [Fact]
    public void Duplicates_are_worth_a_point_per_star_and_are_spent_in_album_order_keeping_the_last_copy()
    {
        using var run = new CollectionsRun().StartAlbum();
        run.Own(("s1_c1", 4), ("s1_c2", 2)); // a 3-star card 4 times, a 1-star card twice
        // Three extra copies at 3 stars and one at 1 star give 9 + 1 = 10.
        Assert.Equal(10, run.Controller.GetCurrentDuplicateCardPoints());

        run.Album0.RemoveCardsFromAlbum(new Dictionary<string, int> { [AlbumId + "_s1_c1"] = 1 }); // the 3-star card has 2 extra copies
        // For a cost of 5, one 3-star copy falls short and two give 6. Cards are not split, so the
        // payment may exceed the cost.
        Assert.Equal(new Dictionary<string, int> { [AlbumId + "_s1_c1"] = 2 }, run.Controller.GetDuplicateCardsToMeetExchangeCost(5));
        // A cost of 50 is beyond the 7 points held, and the result is simply all extra copies. The
        // returned cards are therefore no proof that the cost is met.
        Assert.Equal(new Dictionary<string, int> { [AlbumId + "_s1_c1"] = 2, [AlbumId + "_s1_c2"] = 1 }, run.Controller.GetDuplicateCardsToMeetExchangeCost(50));

        var small = run.Controller.GetExchangeConfiguration("exchange_small")!;
        // Three copies are owned and one must stay, so offering all 3 is refused before anything
        // is removed.
        Assert.False(run.Controller.TryExchangeDuplicateCardsForReward(new Dictionary<string, int> { [AlbumId + "_s1_c1"] = 3 }, small));
        Assert.Contains("Failed to exchange duplicate cards for reward.", run.Reported);
        Assert.Equal(3, run.Album0.GetCardCount(AlbumId + "_s1_c1"));
        // The 7 points left do not reach the cheapest exchange, so the count comes back as 0.
        Assert.False(run.Controller.CanAffordAnyDuplicateCardExchange(out var none));
        Assert.Equal(0, none);

        run.Own(("s2_c2", 4)); // 16 more points
        Assert.True(run.Controller.CanAffordAnyDuplicateCardExchange(out var affordable));
        Assert.Equal(1, affordable);
        var boxes = new List<string>();
        CollectionsController.OnExchangeBoxGrantedEvent += boxes.Add;
        // The cards to spend are chosen by the controller itself, then paid in. Success stores an
        // unopened box on disk and raises the granted event; the box's rewards wait until it is
        // opened.
        Assert.True(run.Controller.TryExchangeDuplicateCardsForReward(run.Controller.GetDuplicateCardsToMeetExchangeCost(15), small));
        Assert.Equal(["exchange_small"], boxes);
        Assert.Equal(["exchange_small"], run.OnDisk().GetCurrentAlbum()!.UnopenedExchangeBoxes);
        Assert.All(run.Album0.CardsById.Values, count => Assert.True(count >= 1));
    }

    /// <summary>
    /// Opening a box can fail after it has been taken from the list, so the controller must put it
    /// back for another try.
    /// </summary>
    [Fact]
    public void A_box_whose_reward_grant_fails_goes_back_to_the_unopened_boxes()
    {
        using var run = new CollectionsRun().StartAlbum();
        // Shares its id with the box granted below, but its reward cannot be translated. The
        // failure therefore comes from granting the reward and not from a missing box.
        var failing = new CardExchangeConfiguration { _id = "exchange_small", _pointsRequired = 15, _rewards = [new InventoryTransaction("broken_reward", 1)] };
        InventoryRegistrar.Register(new FailingTranslation("broken_reward"));
        run.Controller.GrantExchangeBox("exchange_small");

        Assert.Null(run.Result(run.Controller.OpenExchangeBox(failing)));
        Assert.Contains("Unexpected error opening exchange box.", run.Errors);
        Assert.Equal(["exchange_small"], run.Album0.UnopenedExchangeBoxes);

        // The large box is not held, so opening it returns null and leaves the small one
        // untouched.
        Assert.Null(run.Result(run.Controller.OpenExchangeBox(run.Controller.GetExchangeConfiguration("exchange_large"))));
        Assert.Equal(["exchange_small"], run.Album0.UnopenedExchangeBoxes);

        // A box in a reward list is added without the granted event.
        var boxes = new List<string>();
        CollectionsController.OnExchangeBoxGrantedEvent += boxes.Add;
        run.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction("exchange_large", 1)]));
        // Unlike a box bought with duplicates, this one raises no event, though it still counts as
        // owned.
        Assert.Empty(boxes);
        Assert.Equal(1, InventoryRegistrar.GetAmountOwned("exchange_large"));
    }

    [Fact]
    public void The_card_multiplier_is_locked_without_a_current_album_and_a_card_cost_never_takes_the_last_copy()
    {
        // The run is created without StartAlbum, so the locked state can be seen before the album
        // begins.
        using var run = new CollectionsRun();
        var multiplier = CardMultiplierMicroEventController.Find()!;
        Assert.False(multiplier.IsUnlocked);
        run.StartAlbum();
        Assert.True(multiplier.IsUnlocked);
        // Unlocked does not mean active: with no multiplier running, the call returns false and
        // gives 0, which must not be used as a factor.
        Assert.False(multiplier.TryGetCurrentCardMultiplier(out var none));
        Assert.Equal(0f, none);

        run.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction(AlbumId + "_s1_c1", 1)]));
        // The only copy is asked for as a cost. The removal is refused with a logged error and the
        // count stays at 1.
        run.Game.Run(InventoryRegistrar.Transact([new InventoryTransaction(AlbumId + "_s1_c1", -1)]));
        Assert.Equal(1, run.Album0.GetCardCount(AlbumId + "_s1_c1"));
        Assert.Contains(run.Errors, e => e.Contains("Attempted to remove 1 of card " + AlbumId + "_s1_c1"));
    }

    /// <summary>
    /// Remaining time needs both a window and a trusted clock, and the answer is null when either
    /// is missing.
    /// </summary>
    [Fact]
    public void The_time_remaining_is_the_window_end_minus_trusted_time_and_none_without_it()
    {
        using var run = new CollectionsRun(trustedNow: new DateTimeOffset(2026, 2, 28, 23, 0, 0, TimeSpan.Zero));
        Assert.Null(run.Result(run.Controller.GetCurrentAlbumTimeRemaining())); // no window yet

        run.StartAlbum();
        // From 23:00:00 on 28 February, 59 minutes and 59 seconds lead to 23:59:59, the last
        // second of the month.
        Assert.Equal(TimeSpan.FromSeconds(59 * 60 + 59), run.ResultWithWorkers(run.Controller.GetCurrentAlbumTimeRemaining()));

        run.Time!.Offline();
        // The window is still there, so null here comes from the lost time source. The device
        // clock is not used in its place.
        Assert.Null(run.Result(run.Controller.GetCurrentAlbumTimeRemaining()));
    }

    /// <summary>A processor whose translation throws: the registrar then fails the whole grant.</summary>
    private sealed class FailingTranslation(string id) : IInventoryTransactionProcessor
    {
        /// <summary>
        /// The id is listed so that the registrar sends transactions for it here. The other members
        /// answer normally, which leaves Translate as the one point of failure.
        /// </summary>
        public IReadOnlyList<string> InventoryIdentifiers => [id];
        public bool IsItemUnlocked(string inventoryIdentifier) => true;
        public int GetAmountOwned(string inventoryIdentifier) => 0;
        public SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) => SpriteOrPrefab.None;
        public Task Transact(InventoryTransaction transaction) => Task.CompletedTask;
        public InventoryTransaction? Translate(InventoryTransaction transaction) => throw new InvalidOperationException("cannot translate");
    }
}
