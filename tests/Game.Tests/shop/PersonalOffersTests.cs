/*
 * Exercises the rules for starting, ending and buying offers on a PersonalOffersManager with a
 * hand-made catalogue and a fresh save. Tests fill the offer lines, call the manager and read the
 * state object it changes, moving the wall clock to make offers run out. Four kinds of offer are
 * covered: the line offers, which follow a saved index, the daily out-of-energy offer, the garden
 * event's offer, which lives in the event's own state, and supplies, which count days.
 */
using Brewnix.GameboardEvent;
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Save.Runtime;
using TestSupport;

namespace Game.Tests.Shop;

/// <summary>The personal offers manager on its own over a loaded game: small lines of offers "a", "b", "c"…, a day each.</summary>
public sealed class PersonalOffersTests : IDisposable
{
    /// <summary>
    /// Ten in the morning leaves 14 hours to midnight, the figure the tests of midnight-based
    /// offers expect.
    /// </summary>
    private static readonly DateTimeOffset Ten = new(2026, 3, 2, 10, 0, 0, TimeSpan.Zero);
    private readonly HeadlessGame _game;
    private readonly GameState _state;
    private readonly PersonalOffersManager _offers;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no record carries over. The state is
    /// loaded before the manager is added, and level 5 is above the level offers require.
    /// </summary>
    public PersonalOffersTests()
    {
        _game = new HeadlessGame(Ten);
        _state = Brewnix.Gameboard.FreshBoardGame.NewState();
        _state.userState!.level = 5;
        _state.personalOffersState = PersonalOffersStateDto.Default;
        SaveManager.CreateLoaded(_state);
        _offers = new SceneObject("Offers").AddComponent<PersonalOffersManager>();
        // Lines only name ids, and an id needs a config here to start. "garden_offer" is left out
        // on purpose of this list, so the garden tests add it with the duration they need.
        _offers.personalOffers = new[] { "a", "b", "c", "d", "p", "q", "energy_offer" }.Select(id => Offer(id)).ToList();
        _offers.outOfEnergyOffer = new IAPConfig("energy_offer");
        _offers.eventGardenOffer = new IAPConfig("garden_offer");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// This is the live state the manager writes to, so assertions see its changes without
    /// reloading the save.
    /// </summary>
    private PersonalOffersStateDto Record => _state.personalOffersState!;

    private static PersonalOfferConfig Offer(string id, int duration = 86400) => new() { productId = id, duration = duration };

    private static List<IAPConfig> Line(params string[] ids) => ids.Select(id => new IAPConfig(id)).ToList();

    private IEnumerable<string?> Running() => Record.personalOffers!.Select(o => o.offerItemId);

    // Walk of the line from its saved index: skips bought entries; past the end it goes on at position 1; the index
    // stays inside the line and the walk takes at most the line's length in steps; a line of one wraps to 0.
    [Theory]
    [InlineData("a,b,c", "", 0, "a", 1)]
    [InlineData("a,b,c", "", 3, "b", 2)]
    [InlineData("a,b,c", "b", 1, "c", 3)]
    [InlineData("a,b,c", "b,c", 3, "", 3)]
    [InlineData("a,b,c", "a,b,c", 0, "", 1)]
    [InlineData("a,b,c", "b,c", 7, "", 2)]
    [InlineData("a", "", 1, "a", 1)]
    [InlineData("a,b", "", -4, "a", 1)]
    [InlineData("", "", 0, "", 0)]
    public void The_line_walk(string line, string bought, int index, string started, int indexAfter)
    {
        _offers.nonPaidPersonalOffers = Line(line.Split(',', StringSplitOptions.RemoveEmptyEntries));
        Record.boughtOffers = bought.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        // With a,b,c and index 3 the walk wraps to position 1, starts b and saves 2. With b bought
        // and index 1 it skips to c and saves 3, one past the end, which the next walk wraps.
        Record.lineOffersIndex = index;
        _offers.TryTriggerPersonalOffer();
        Assert.Equal(started == "" ? [] : new[] { started }, Running());
        Assert.Equal(indexAfter, Record.lineOffersIndex);
        // The walk time is written even when nothing could start, as with an empty or fully bought
        // line.
        Assert.Equal(Clock.LocalNow, Record.lastOrderShown);
    }

    [Fact]
    public void After_one_money_purchase_the_paid_line_is_used_from_the_same_index()
    {
        _offers.nonPaidPersonalOffers = Line("a", "b", "c");
        _offers.paidPersonalOffers = Line("p", "q", "d");
        _offers.TryTriggerPersonalOffer();
        Assert.Equal(["a"], Running());
        _offers.PurchasePersonalOffer("a");
        // The choice of line hangs on purchaseCount, which the test sets by hand to stand for a
        // money purchase.
        _state.userState!.purchaseCount = 1;
        _game.StepSeconds(1);
        _offers.TryTriggerPersonalOffer();
        // Starting a had moved the shared index to 1, so the paid line begins at q and p is passed
        // over.
        Assert.Equal(["q"], Running());
        Assert.Equal(["a"], Record.boughtOffers);
    }

    [Fact]
    public void While_an_offer_runs_no_other_starts_and_the_walk_time_stays()
    {
        _offers.nonPaidPersonalOffers = Line("a", "b");
        _offers.TryTriggerPersonalOffer();
        var shown = Record.lastOrderShown;
        // Two seconds go by so that a rewritten walk time would differ from the one noted above.
        _game.StepSeconds(2);
        _offers.TryTriggerPersonalOffer();
        Assert.Equal(["a"], Running());
        Assert.Equal(shown, Record.lastOrderShown);

        _game.WallClock.Advance(TimeSpan.FromDays(1));
        _offers.TryTriggerPersonalOffer();
        Assert.Equal(["b"], Running());
    }

    [Theory]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    [InlineData(3, false, true)]
    public void Below_the_required_level_no_offer_starts_unless_one_was_ever_shown(int level, bool shownBefore, bool starts)
    {
        _state.userState!.level = level;
        // Level 2 is below the required 3, but a walk time from any earlier day lifts the level
        // check.
        if (shownBefore) Record.lastOrderShown = Clock.LocalNow.AddDays(-3);
        _offers.nonPaidPersonalOffers = Line("a", "b");
        _offers.TryTriggerPersonalOffer();
        Assert.Equal(starts ? new[] { "a" } : [], Running());
    }

    [Fact]
    public void With_the_whole_line_bought_nothing_starts_but_the_walk_time_is_saved()
    {
        _offers.nonPaidPersonalOffers = Line("a", "b");
        Record.boughtOffers = ["a", "b"];
        _offers.TryTriggerPersonalOffer();
        Assert.Empty(Running());
        // Reading through a new reference looks at what was really saved, not at the state in
        // memory; the throwing factory makes a missing save fail instead of yielding a default.
        var saved = new StateReference<PersonalOffersStateDto>(SaveManager.PERSONAL_OFFERS_STATE_KEY, () => throw new InvalidOperationException()).LoadOrMigrateState();
        Assert.Equal(Clock.LocalNow, saved.lastOrderShown);
    }

    // The out-of-energy offer counts from local midnight, whatever the time of the first close.
    [Theory]
    [InlineData(86400, 10, 14 * 3600, true)]
    [InlineData(86400, 23, 3600, true)]
    [InlineData(3600, 10, -9 * 3600, false)]
    public void The_out_of_energy_offer_runs_from_local_midnight(int duration, int hour, int secondsLeft, bool running)
    {
        _offers.personalOffers.Single(o => o.OfferItemId == "energy_offer").duration = duration;
        _game.WallClock.Advance(TimeSpan.FromHours(hour - 10));
        // The call reports success even in the row where the offer's time is already over.
        Assert.True(_offers.TryShowOutOfEnergyPersonalOffer());
        var offer = _offers.ActiveOutOfEnergyPO!;
        Assert.Equal(Clock.LocalNow.Date, Record.outOfEnergyOffer!.startTime);
        // A one-hour offer counted from midnight ended at 01:00, so at 10:00 it has 3600 - 36000 =
        // -32400 seconds left, that is -9 hours.
        Assert.Equal(secondsLeft, _offers.GetTotalSecondsLeftForPersonalOfferConfig(offer));
        Assert.Equal(running, _offers.IsPersonalOfferConfigActive(offer));

        // An ended offer stays readable through ActiveOutOfEnergyPO until this update clears it.
        _offers.UpdateActiveOutOfEnergyOffer();
        Assert.Equal(running, _offers.ActiveOutOfEnergyPO != null);
    }

    [Fact]
    public void A_bought_out_of_energy_offer_comes_back_at_the_next_close_and_the_daily_reset_forgets_the_purchases()
    {
        _offers.TryShowOutOfEnergyPersonalOffer();
        _offers.PurchaseOutOfEnergyOffer("energy_offer");
        Assert.Null(Record.outOfEnergyOffer);
        Assert.Equal(["energy_offer"], Record.boughtOutOfEnergyOffers);
        // The bought list does not block this offer: it returns the same day, again counted from
        // that day's midnight.
        Assert.True(_offers.TryShowOutOfEnergyPersonalOffer());
        Assert.Equal(Clock.LocalNow.Date, Record.outOfEnergyOffer!.startTime);

        _game.WallClock.Advance(TimeSpan.FromDays(1));
        // The reset happens inside this call once nextResetTime has passed, and the next reset is
        // then set to the following midnight.
        _offers.TryShowOutOfEnergyPersonalOffer();
        Assert.Empty(Record.boughtOutOfEnergyOffers!);
        Assert.Equal(Clock.LocalNow.Date.AddDays(1), Record.nextResetTime);
    }

    private sealed class GardenEvent : PersonalOfferGameboardEventStateConfig
    {
        public EventGameboardStateDto State { get; set; } = EventGameboardStateDto.Default;
        public int Saves;

        public override EventGameboardStateDto? EventState => State;

        public override void SaveState() => Saves++;
    }

    [Fact]
    public void The_garden_offer_starts_at_utc_midnight_of_the_day_and_is_not_offered_again_once_bought_in_the_event()
    {
        _offers.personalOffers.Add(Offer("garden_offer"));
        var garden = new GardenEvent();
        _offers.GameboardEventStateConfig = garden;
        Assert.True(_offers.TryShowGardenEventPersonalOffer());
        Assert.Equal(new DateTime(2026, 3, 2), garden.State.personalOfferState!.startTime);
        Assert.Equal(14 * 3600, _offers.GetTotalSecondsLeftForPersonalOfferConfig(_offers.ActiveEventPO));
        Assert.Equal(1, garden.Saves);

        _offers.PurchasePersonalOffer("garden_offer");
        Assert.Null(_offers.ActiveEventPO);
        Assert.Equal(["garden_offer"], garden.State.boughtPersonalOffers);
        _game.WallClock.Advance(TimeSpan.FromDays(1));
        _offers.UpdateActiveEventOffer();
        // Even on a new day the purchase blocks the offer, because the bought list belongs to the
        // event's state and the daily reset leaves it alone.
        Assert.False(_offers.TryShowGardenEventPersonalOffer());

        garden.State = EventGameboardStateDto.Default;
        // A fresh state has no purchases, so the update alone creates the offer again.
        _offers.UpdateActiveEventOffer();
        Assert.NotNull(garden.State.personalOfferState);
    }

    [Fact]
    public void An_ended_garden_offer_is_cleared_then_made_again_from_the_server_days_midnight()
    {
        _offers.personalOffers.Add(Offer("garden_offer", 3600));
        var garden = new GardenEvent();
        _offers.GameboardEventStateConfig = garden;
        // A one-hour offer from midnight is already over at 10:00, so successive updates create
        // it, clear it and create it again.
        _offers.UpdateActiveEventOffer();
        _offers.UpdateActiveEventOffer();
        Assert.Null(garden.State.personalOfferState);
        _offers.UpdateActiveEventOffer();
        Assert.Equal(new DateTime(2026, 3, 2), garden.State.personalOfferState!.startTime);
        // The record exists again, yet the offer does not count as active because its hour is
        // over.
        Assert.Null(_offers.ActiveEventPO);
    }

    /// <summary>
    /// The leading sign is dropped, so "$4.99" gives 4.99, and a cost with no readable number gives
    /// 0 instead of throwing. Prices are passed as double because attributes cannot hold decimals.
    /// </summary>
    [Theory]
    [InlineData("$4.99", 4.99)]
    [InlineData("€19.99", 19.99)]
    [InlineData("$", 0)]
    [InlineData("", 0)]
    [InlineData("$abc", 0)]
    public void The_money_price_for_analytics_is_the_cost_without_its_sign(string cost, double price) =>
        Assert.Equal((decimal)price, PersonalOffersManager.MoneyPrice(cost));

    [Fact]
    public void A_supply_of_a_running_kind_adds_its_days_and_the_last_collect_ends_it()
    {
        var supply = new SupplyOfferConfig { productId = "sup_a", offerType = "energy", days = 3, dailyRewardConfig = new PersonalOfferRewardConfig() };
        _offers.supplyOffers = [supply, new SupplyOfferConfig { productId = "sup_b", offerType = "energy", days = 2 }];
        _offers.PurchaseSupplyOffer("sup_a");
        var bought = Clock.LocalNow;
        _game.StepSeconds(2);
        _offers.PurchaseSupplyOffer("sup_b");
        var running = Assert.Single(Record.supplyOffers!);
        // Supplies are joined by offerType: 3 + 2 = 5 days under the first product's id, with the
        // first purchase's collect time kept.
        Assert.Equal(("sup_a", 5, bought), (running.offerItemId, running.count, running.collectTime));

        // The clock stands still here, so this method counts down on each call without checking
        // the day; the fifth call removes the record.
        for (var i = 0; i < 5; i++) _offers.GetDailySupplyOffer("sup_a");
        Assert.Empty(Record.supplyOffers!);
        _offers.PurchaseSupplyOffer("sup_b");
        Assert.Equal(2, Assert.Single(Record.supplyOffers!).count);
    }

    [Fact]
    public void A_product_without_a_record_changes_nothing()
    {
        // Unknown ids must neither throw nor leave an entry in the bought or supply lists.
        _offers.PurchasePersonalOffer("nope");
        _offers.PurchaseOutOfEnergyOffer("nope");
        _offers.PurchaseSupplyOffer("nope");
        _offers.TryBuyPersonalOffer("nope");
        Assert.Empty(Record.boughtOffers!);
        Assert.Empty(Record.supplyOffers!);
    }
}
