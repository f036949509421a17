/*
 * Checks the save records: their defaults, how they survive JSON, and the small operations they
 * carry. Tests that depend on the date first create a HeadlessGame at a fixed start, because the
 * Default records take their dates from the running game's clock. The others build a record
 * directly or read one through Records, change it, and assert on the fields that would end up in a
 * save. The event board test is the longest: it feeds successive event windows to one state object
 * and watches which parts are reset.
 */
using Brewnix.DailyDishes;
using Brewnix.State;
using Brewnix.Tasks;
using Brewnix.VeradezOdoz;
using Brewnix.WeeklyEvents;
using Engine.Serialization;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using TestSupport;

namespace Game.Tests.State;

public class StateRecordsTests
{
    /// <summary>
    /// An afternoon time, so a default that keeps the time of day (14:30) can be told from one cut
    /// to midnight.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 14, 30, 0, TimeSpan.Zero);

    [Fact]
    public void Defaults_of_a_new_game_follow_the_record_rules()
    {
        // Has to exist before any Default is read, since the dates asserted below come from this
        // game's clock.
        using var game = new HeadlessGame(Start);
        var now = new DateTime(2026, 3, 2, 14, 30, 0);

        var user = UserStateDto.Default;
        // A new player starts with 100 energy, 5 gems and level 1. Changing a default means
        // changing this tuple in the same order.
        Assert.Equal((100, 0, 0, 0, 5, 1, 0, 1, 1, ""), (user.energy, user.coins, user.zestcoin, user.zestgold, user.gems, user.level, user.exp,
            user.consecutiveLoginDays, user.lastRewardedLevel, user.lastAppVersion));
        Assert.Equal(now, user.energyAdd);
        Assert.Equal(now, user.lastLogin);
        Assert.Equal(DateTime.MinValue, user.saveTime);
        Assert.Empty(user.lifetimeStatistics!.LifetimeStatistics);

        var vip = VipStateDto.Default;
        // The claim dates hold the day only: 14:30 on 2 March is stored as 2 March 00:00.
        Assert.Equal(now.Date, vip.dailyBonusClaimDate);
        Assert.Equal(now.Date, vip.dailyGiftClaimDate);
        Assert.Empty(vip.levelGiftsIds);

        var storage = StorageStateDto.Default;
        Assert.Equal(4, storage.openCellsCount);
        Assert.Empty(storage.itemsDtos!);

        var shop = ShopStateDto.Default;
        Assert.Equal((1, true, 0), (shop.freeRefreshCount, shop.dailyFreeGift, shop.refreshPrice));
        // The next refresh is the midnight after the start, so 2 March 14:30 gives 3 March 00:00.
        Assert.Equal(new DateTime(2026, 3, 3), shop.refreshDate);

        var tutorial = TutorialStateDto.Default;
        Assert.Equal((2, 0, 2), (tutorial.version, tutorial.tutorialIndex, tutorial.unblockMainGameboardCellsByLevelVersion));

        Assert.Empty(GameboardStateDto.Default.cells!);
        Assert.Empty(OrdersStateDto.Default.activeOrders!);
        // Default stamps version 1 while the bare constructor leaves 0, so the two ways of making
        // this record are not interchangeable.
        Assert.Equal(1, TasksStateDto.Default.version);
        Assert.Equal(0, new TasksStateDto().version);
        Assert.Equal(DateTime.MinValue, VeradezOdozStateDto.Default.endDate);
        Assert.Equal(DateTime.MinValue, WeeklyEventsStateDto.Default.startDate);
        Assert.Equal(1, TopUIEventsStateDto.Default.version);
        // A new record counts as expired from the beginning, although its free play grant below is
        // stamped with the current time.
        Assert.True(DailyDishesStateDto.Default.IsExpired);
        Assert.Equal(Start.Ticks, DailyDishesStateDto.Default.freePlayDto.lastFreePlayGrantDateTimeTicks);
    }

    [Fact]
    public void A_saved_negative_energy_loads_as_zero()
    {
        var saved = Records.Deserialize<UserStateDto>("{\"energy\":-7,\"coins\":40,\"level\":3}")!;

        // The return value says whether anything was changed: -7 becomes 0 and gives true, and the
        // second call finds 0 and gives false. Coins and level must come through untouched.
        Assert.True(saved.RaiseNegativeEnergyToZero());

        Assert.Equal((0, 40, 3), (saved.energy, saved.coins, saved.level));
        Assert.False(saved.RaiseNegativeEnergyToZero());
    }

    [Fact]
    public void A_record_read_from_a_file_without_newer_keys_keeps_the_constructor_parts()
    {
        // The JSON names one key. The nested record and the claimed list must then come from the
        // constructor, which is why later code can use them without a null check after loading an
        // older save.
        var dishes = Records.Deserialize<DailyDishesStateDto>("{\"currentDailyDishLevelIndex\":2}")!;

        Assert.Equal(2, dishes.currentDailyDishLevelIndex);
        Assert.NotNull(dishes.freePlayDto);
        Assert.Empty(dishes.claimedDailyDishLevelIndexes);
    }

    [Fact]
    public void Board_copy_of_a_record_without_cells_is_empty_and_independent()
    {
        // Copying a board fresh from its constructor must still give a usable, empty cell list.
        var copy = new GameboardStateDto().DeepCopy();
        Assert.NotNull(copy.cells);
        Assert.Empty(copy.cells);

        var source = GameboardStateDto.Default;
        source.cells!.Add(new GameboardCellDto { index = 3, gameboardDto = new GameboardItemDto("hc_coffee_2"), spawnDto = new SpawnItemDto { availableCount = 4 } });
        var second = source.DeepCopy();
        // The copy is changed at three depths: a nested item, a nested spawn record and the list
        // itself. A copy that shared any of these with the source would show up in the asserts
        // below.
        second.cells![0].gameboardDto!.itemConfigId = "hc_coffee_3";
        second.cells[0].spawnDto!.availableCount = 0;
        second.cells.Add(new GameboardCellDto());

        Assert.Single(source.cells);
        Assert.Equal("hc_coffee_2", source.cells[0].gameboardDto!.itemConfigId);
        Assert.Equal(4, source.cells[0].spawnDto!.availableCount);
    }

    [Fact]
    public void Item_quantities_count_cells_with_an_item_and_skip_empty_ones()
    {
        var board = GameboardStateDto.Default;
        board.cells!.Add(new GameboardCellDto { index = 0, gameboardDto = new GameboardItemDto("te_tea_1") });
        board.cells.Add(new GameboardCellDto { index = 1, gameboardDto = new GameboardItemDto("te_tea_1", locked: true) });
        board.cells.Add(new GameboardCellDto { index = 2 });
        board.cells.Add(new GameboardCellDto { index = 3, gameboardDto = new GameboardItemDto("") });

        // Cells 0 and 1 both hold te_tea_1 and the locked one counts too, which gives 2. Cell 2
        // has no item and must be skipped without failing.
        var quantities = board.GetItemIdsToQuantities();

        Assert.Equal(new Dictionary<string, int> { ["te_tea_1"] = 2 }, quantities);
        Assert.Empty(new GameboardStateDto().GetItemIdsToQuantities());
        var storage = new StorageStateDto { itemsDtos = new() { new StorageCellDto { gameboardDto = new GameboardItemDto("cm_mk_1") } } };
        Assert.Equal(1, storage.GetItemIdsToQuantities()["cm_mk_1"]);
    }

    [Fact]
    public void Orders_count_per_category_and_in_total()
    {
        var orders = OrdersStateDto.Default;

        // The amount is added to the category and to the total, so 3 and 1 make 4. The constant is
        // written here and the literal "default" is read below, which ties the constant to the
        // text used as its key.
        orders.IncrementOrdersCompletedForCategory(ActiveOrderState.DEFAULT_ORDER_CATEGORY_ID, 3);
        orders.IncrementOrdersCompletedForCategory("line.cm", 1);

        Assert.Equal(4, orders.ordersCompleted);
        Assert.Equal(3, orders.GetOrdersCompletedForCategory("default"));
        // A category that was never incremented reads as 0 instead of throwing, and so does a
        // record straight from its constructor.
        Assert.Equal(0, orders.GetOrdersCompletedForCategory("excess_items"));
        Assert.Equal(0, new OrdersStateDto().GetOrdersCompletedForCategory("default"));
    }

    [Fact]
    public void Item_records_tell_whether_they_can_serve_orders()
    {
        Assert.True(new GameboardItemDto("co_cookie_1").CanBeUsedForOrders());
        Assert.False(new GameboardItemDto("co_cookie_1", blocked: true).CanBeUsedForOrders());
        Assert.True(new GameboardItemDto("co_cookie_1", locked: true).IsLockedOrBlocked);
    }

    [Fact]
    public void A_level_gift_is_listed_once()
    {
        var vip = new VipStateDto();

        // The result tells whether the id was added. The repeat gives false and leaves the list at
        // one entry.
        Assert.True(vip.AddClaimableLevelGift("tier_2"));
        Assert.False(vip.AddClaimableLevelGift("tier_2"));

        Assert.Equal(new[] { "tier_2" }, vip.levelGiftsIds);
    }

    /// <summary>
    /// Builds a seven-day window with the same EngineId each time, so the start date is what
    /// distinguishes one event from another in the test below.
    /// </summary>
    private static RuntimeGameboardEventConfiguration EventWindow(DateTimeOffset start) =>
        new(start, start.AddDays(7), new FirestoreGameboardEventData { EngineId = "garden_1" });

    [Fact]
    public void The_event_board_state_resets_only_for_a_later_event_start()
    {
        using var game = new HeadlessGame(Start);
        var march = new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero);
        var state = EventGameboardStateDto.Default;
        state.personalOfferState = new PersonalOfferStateDto { offerItemId = "garden_offer" };
        // Stores 1 March as the start that later calls are compared with. The progress added next
        // has to come after this call, or there would be nothing to show what a reset clears.
        state.SetCurrentEvent(EventWindow(march));
        state.gameboard!.cells!.Add(new GameboardCellDto { gameboardDto = new GameboardItemDto("gp_pot_1") });
        state.ordersState!.ordersCompleted = 5;
        state.shopState!.freeRefreshCount = 0;

        // The same start and a start one week earlier must both leave the progress alone, so
        // applying the configuration again cannot wipe a running event.
        state.SetCurrentEvent(EventWindow(march));
        state.SetCurrentEvent(EventWindow(march.AddDays(-7)));
        Assert.Single(state.gameboard.cells);
        Assert.Equal(5, state.ordersState.ordersCompleted);

        // A start one week later resets the board, orders and shop inside the same state object:
        // orders go from 5 to 0 and free refreshes from 0 back to 1. The personal offer is kept,
        // and the stored start moves on in UTC ticks.
        var returned = state.SetCurrentEvent(EventWindow(march.AddDays(7)));
        Assert.Same(state, returned);
        Assert.Empty(state.gameboard!.cells!);
        Assert.Equal(0, state.ordersState!.ordersCompleted);
        Assert.Equal(1, state.shopState!.freeRefreshCount);
        Assert.Equal(march.AddDays(7).UtcTicks, state._startDateTicks);
        Assert.Equal("garden_offer", state.personalOfferState!.offerItemId);
        // The id passed here is not the event's EngineId, yet the state still hands back itself.
        Assert.True(state.TryGetEventState("any", out var current) && ReferenceEquals(current, state));
    }

    [Fact]
    public void Date_times_read_back_as_written_with_their_kind()
    {
        // The values cover an unspecified kind, a local kind and the minimum date, which has to
        // survive as the mark of a game not yet saved.
        var written = new UserStateDto
        {
            energyAdd = new DateTime(2026, 3, 2, 8, 15, 0, DateTimeKind.Unspecified),
            lastLogin = new DateTime(2026, 3, 1, 22, 0, 0, DateTimeKind.Local),
            saveTime = DateTime.MinValue,
        };

        var read = Records.Deserialize<UserStateDto>(Records.Serialize(written))!;

        // DateTime equality ignores Kind, so the kind is compared next to the value. Without it, a
        // local time read back as unspecified would pass.
        Assert.Equal((written.energyAdd, written.energyAdd.Kind), (read.energyAdd, read.energyAdd.Kind));
        Assert.Equal((written.lastLogin, written.lastLogin.Kind), (read.lastLogin, read.lastLogin.Kind));
        Assert.Equal(DateTime.MinValue, read.saveTime);
    }

    [Fact]
    public void Saved_keys_are_the_field_names()
    {
        var json = Records.Serialize(new GameboardCellDto { index = 2, gameboardDto = new GameboardItemDto("hc_coffee_1") });

        // The whole string is compared, which pins field names, field order and the writing of
        // null parts. Renaming a field changes its key, and existing saves would no longer match
        // it.
        Assert.Equal("{\"index\":2,\"gameboardDto\":{\"itemConfigId\":\"hc_coffee_1\",\"blocked\":false,\"locked\":false},\"spawnDto\":null}", json);
        Assert.DoesNotContain("IsLockedOrBlocked", Records.Serialize(new GameboardItemDto("x")));
        // Computed properties must stay out of the save. The search is case-sensitive, so the
        // stored activeOrders field does not trip it.
        Assert.DoesNotContain("ActiveOrders", Records.Serialize(OrdersStateDto.Default));
    }
}
