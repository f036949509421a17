/*
 * Checks what two taps on a board pickup do: the item and its cell record go at once, while the
 * coins or experience are added when the flight ends, be it by landing, a scene change or
 * quitting. Each test opens its own BoardScene, acts through taps or a drag, then steps game time
 * and compares the user's totals with the gameboard's cell records. The closing test uses the same
 * two taps on a timer skipper, which moves running generators forward instead of paying an amount.
 */
using Brewnix.Gameboard;
using Engine.Core;

namespace Game.Tests.Board;

public class PickupTests
{
    /// <summary>
    /// A cell index, not an amount. Left at its configured count, this pickup pays 5 coins.
    /// </summary>
    private const int Coins = 46; // cs_cs_1 in the layout

    private static CurrencyItemController Pickup(BoardScene scene, int cell) => scene.Item(cell)!.GetComponent<CurrencyItemController>()!;

    [Fact]
    public void A_25_coin_pickup_raises_coins_only_when_its_flight_lands_and_frees_its_cell_and_record_at_once()
    {
        using var scene = BoardScene.Open();
        // Differs from the usual 5, so the later 25 can only come from the pickup's own config.
        Pickup(scene, Coins).currencyConfig.count = 25;
        // Taken before the taps, because the cell is empty after the second one and the object is
        // still needed for the destroyed check at landing.
        var pickup = scene.Item(Coins)!.SceneObject;
        var records = scene.State.gameboard!.cells!.Count;

        scene.Tap(Coins);
        Assert.Equal(0, scene.User.coins);
        Assert.NotNull(scene.Item(Coins));

        scene.Tap(Coins);
        Assert.Null(scene.Item(Coins));
        Assert.Equal(records - 1, scene.State.gameboard.cells!.Count);
        Assert.DoesNotContain(scene.State.gameboard.cells!, c => c.index == Coins);
        Assert.Equal(0, scene.User.coins);

        scene.Game.StepSeconds(0.7);
        Assert.Equal(0, scene.User.coins);

        // The copies' timings are jittered: the amount arrives with the flight's end, all at once.
        scene.Game.StepUntil(() => scene.User.coins != 0, 240, because: "the flight lands");
        Assert.Equal(25, scene.User.coins);
        Assert.True(pickup.IsDestroyed);
        Assert.Empty(SceneObject.FindObjectsOfType<FlyItemController>());
        // Gives a late copy of the flight time to land, which would show up as more than 25 coins.
        scene.Game.StepSeconds(2);
        Assert.Equal(25, scene.User.coins);
    }

    [Fact]
    public void Dragging_a_pickup_moves_it_and_never_collects_it()
    {
        using var scene = BoardScene.Open();

        scene.Drag(Coins, Coins + 1);
        // Longer than a flight needs, so a pickup collected by mistake would have paid out by the
        // check.
        scene.Game.StepSeconds(2);

        Assert.Equal("cs_cs_1", scene.Item(Coins + 1)!.ItemId);
        Assert.Equal(0, scene.User.coins);
    }

    [Fact]
    public void Experience_reaches_its_counter_sooner_than_coins()
    {
        using var scene = BoardScene.Open();
        EngineRandom.InitState(7); // the flights' timings are jittered
        scene.Put(10, "ex_ex_1");
        scene.Tap(10);
        scene.Tap(10);
        scene.Tap(Coins);
        scene.Tap(Coins);

        double? expAt = null, coinsAt = null;
        // Runs at most 4 s in 60ths of a second and ends once the coins are in. If the coins came
        // first, expAt would stay null and the null check below would fail before the comparison.
        for (var t = 0.0; t < 4 && coinsAt == null; t += 1.0 / 60)
        {
            scene.Game.Step();
            if (expAt == null && scene.User.exp == 1) expAt = t;
            if (scene.User.coins == 5) coinsAt = t;
        }

        Assert.NotNull(expAt);
        Assert.NotNull(coinsAt);
        Assert.True(expAt < coinsAt, $"experience landed at {expAt:0.00} s, coins at {coinsAt:0.00} s");
    }

    [Fact]
    public void While_a_pickup_flies_its_freed_cell_can_take_a_new_item_without_two_records_sharing_the_cell()
    {
        using var scene = BoardScene.Open();
        scene.Put(25, "cs_cs_1");
        scene.Tap(25);
        scene.Tap(25);

        // Cell 24 holds a generator. Its two taps spawn an item into cell 25, freed a moment ago,
        // while the coins from there are still flying.
        scene.Tap(24);
        scene.Tap(24);

        Assert.Contains(scene.Item(25)!.ItemId, new[] { "hc_coffee_1", "ic_iced_1" });
        // Snapshot taken in mid-flight. Comparing it again after landing shows that the landing
        // removes no record by cell index, which would hit the new item in cell 25.
        var indexes = scene.State.gameboard!.cells!.Select(c => c.index).ToList();
        Assert.Equal(indexes.Count, indexes.Distinct().Count());
        scene.Game.StepSeconds(2);
        Assert.Equal(5, scene.User.coins);
        Assert.Equal(indexes, scene.State.gameboard.cells!.Select(c => c.index).ToList());
    }

    [Fact]
    public void A_flight_cut_short_by_a_scene_change_credits_the_amount_once()
    {
        using var scene = BoardScene.Open();
        scene.Tap(Coins);
        scene.Tap(Coins);
        // Still in mid-flight: the first test sees no coins even after 0.7 s.
        scene.Game.StepSeconds(0.3);

        SceneManager.LoadScene(Brewnix.Scenes.MainSceneManifest.SceneName);
        scene.Game.StepSeconds(2);

        Assert.Equal(5, scene.User.coins);
        Assert.DoesNotContain(scene.State.gameboard!.cells!, c => c.index == Coins);
    }

    [Fact]
    public void A_flight_cut_short_by_quitting_credits_the_amount_once_before_the_quit_handlers_that_follow()
    {
        using var scene = BoardScene.Open();
        scene.Tap(Coins);
        scene.Tap(Coins);
        // Starts at -1 so that a handler that never ran differs from one that saw 0 coins.
        var coinsSeenByLaterHandler = -1;
        Application.Quitting += () => coinsSeenByLaterHandler = scene.User.coins;

        Application.RaiseQuitting();
        scene.Game.StepSeconds(2);

        Assert.Equal(5, coinsSeenByLaterHandler);
        Assert.Equal(5, scene.User.coins);
    }

    [Fact]
    public void Quitting_with_a_pickup_in_flight_saves_the_credited_amount()
    {
        using var scene = BoardScene.Open();
        scene.Tap(Coins);
        scene.Tap(Coins);

        Application.RaiseQuitting();

        // Reads the state back through a new reference instead of the live scene.User. The factory
        // throws, so a missing save fails the test rather than yielding a fresh state.
        var saved = new Quorvanta.Save.Runtime.StateReference<Brewnix.State.UserStateDto>(
            Brewnix.State.SaveManager.USER_STATE_KEY, () => throw new InvalidOperationException()).LoadOrMigrateState();
        Assert.Equal(5, saved.coins);
    }

    [Theory]
    [InlineData(1800, 20, 8, false)] // 20 min left of 30: the 30-minute skip refills it with cm_mk_1's 8 charges
    [InlineData(3600, 50, 0, true)] // 50 min left of 60: 20 min left afterwards
    public void A_timer_skipper_moves_every_running_generator_forward(int cooldown, int minutesLeft, int charges, bool stillCooling)
    {
        using var scene = BoardScene.Open();
        var generator = scene.Item(24)!.spawnItemController!;
        generator.spawnItemConfig.cooldownTimer1 = cooldown;
        var dto = generator.spawnItemConfig.spawnDto!;
        dto.availableCount = 0;
        // Works back from the time left: 1800 s with 20 min left gives a start 1800 - 1200 = 600 s
        // ago, and 3600 s with 50 min left gives 3600 - 3000 = 600 s too.
        dto.startSpawn = Clock.LocalNow.AddSeconds(-(cooldown - minutesLeft * 60));
        generator.GameboardItemOnItemUpdated();
        // A generator whose opening has not started; the skip must not start it.
        var idle = scene.Item(38)!.spawnItemController!;
        scene.Put(10, "tm_hourglass_3");

        scene.Tap(10);
        scene.Tap(10);

        Assert.Null(scene.Item(10));
        Assert.DoesNotContain(scene.State.gameboard!.cells!, c => c.index == 10);
        Assert.Equal(charges, generator.AvailableCount);
        Assert.Equal(stillCooling, generator.IsCooldownShown);
        // 50 min less the skipped 30 leaves 1200 s. The 2 s of slack cover the time the taps take.
        if (stillCooling) Assert.InRange(generator.SkipTime(), 20 * 60 - 2, 20 * 60);
        Assert.False(idle.IsOpeningStarted());
        Assert.Contains(scene.Item(24)!.particlesOverHolder!.Children, c => c.Name == "TimeSkipper");
    }
}
