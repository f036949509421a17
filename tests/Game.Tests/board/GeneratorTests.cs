/*
 * Follows a generator through its life: selection, spending charges and energy, cooldown, refill,
 * skip price and removal. Most tests open a BoardScene and tap twice, because the first tap on an
 * item only selects it and the second makes something. Charges live in the spawn DTO, which tests
 * edit directly to reach a state quickly. Cooldowns run on the wall clock, so a test advances that
 * clock and then steps the game so that the generator notices.
 */
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.Orders;
using Brewnix.State;
using Brewnix.Vip;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Board;

public class GeneratorTests
{
    private const int Maker = 24; // cm_mk_1: coffee and iced coffee, 1 energy a tap
    // The shipped cm_mk_1's cycles: its charges and cooldown, and the second cycle's that a long absence gives.
    private const int Charges = 8, Cooldown = 120, SecondCharges = 16, SecondCooldown = 600;

    /// <summary>
    /// Looks the item up on every call. It throws if the cell is empty or its item is no generator,
    /// so it cannot be used once the generator has left the board.
    /// </summary>
    private static SpawnItemControllerScript Generator(BoardScene scene, int cell = Maker) => scene.Item(cell)!.spawnItemController!;

    [Fact]
    public void The_first_tap_selects_and_each_further_tap_spends_energy_and_fills_the_first_empty_neighbour()
    {
        using var scene = BoardScene.Open();
        var generator = Generator(scene);
        Assert.Equal(Charges, generator.AvailableCount);
        Assert.True(generator.IsEnergyIndicatorShown);

        scene.Tap(Maker);
        // Energy is still 100 and the neighbour empty, since this tap only selected the generator.
        Assert.Equal(100, scene.User.energy);
        Assert.Null(scene.Item(Maker + 1));

        scene.Tap(Maker);
        scene.Tap(Maker);
        scene.Game.StepSeconds(0.6);

        // Two further taps at 1 energy each: 100 - 2 = 98.
        Assert.Equal(98, scene.User.energy);
        Assert.Contains(scene.Item(Maker + 1)!.ItemId, new[] { "hc_coffee_1", "ic_iced_1" });
        // The outputs land one cell on and seven cells on, the second going to the next free
        // neighbour because the first has taken Maker + 1.
        Assert.Contains(scene.Item(Maker + 7)!.ItemId, new[] { "hc_coffee_1", "ic_iced_1" });
        Assert.Equal(Vector(0, 0), scene.Item(Maker + 7)!.Transform.LocalPosition);
        Assert.Equal(2, scene.Statistic(GameActionIdentifier.GenerateItems));
        Assert.Equal(Charges - 2, generator.AvailableCount);
        Assert.Equal(2, generator.spawnItemConfig.spawnDto!.currentSpawnIndex);
        // The generator and the saved cell share one DTO, so a spent charge is in the saved state
        // at once. With a copy, the two would drift apart.
        Assert.Same(generator.spawnItemConfig.spawnDto, scene.Item(Maker)!.gameboardCellDto!.spawnDto);
        Assert.Contains(scene.Audio.OneShots, e => e.Clip == "spawn");
        Assert.Equal(scene.Built.Cells.Count(c => c.GameboardItem != null), scene.State.gameboard!.cells!.Count);
    }

    [Fact]
    public void Without_energy_a_tap_shows_the_out_of_energy_tooltip_and_uses_no_charge()
    {
        using var scene = BoardScene.Open();
        scene.User.energy = 0;

        scene.Tap(Maker);
        scene.Tap(Maker);

        Assert.Contains("Out of energy!", scene.Tooltips());
        Assert.Equal(Charges, Generator(scene).AvailableCount);
        Assert.Null(scene.Item(Maker + 1));
    }

    [Fact]
    public void On_a_full_board_a_tap_shows_the_full_board_tooltip()
    {
        using var scene = BoardScene.Open();
        // ToList fixes the set of empty cells before Put starts to fill them.
        foreach (var cell in scene.Built.Cells.Where(c => c.IsEmpty()).ToList()) scene.Put(cell.cellIndex, "te_tea_1");

        scene.Tap(Maker);
        scene.Tap(Maker);

        Assert.Contains("The board is full!", scene.Tooltips());
        Assert.Equal(100, scene.User.energy);
        Assert.Equal(Charges, Generator(scene).AvailableCount);
    }

    [Fact]
    public void The_last_charge_starts_a_cooldown_whose_arc_grows_until_the_generator_refills()
    {
        using var scene = BoardScene.Open();
        var generator = Generator(scene);
        // With one charge left, the second tap below empties the generator and starts the
        // cooldown.
        generator.spawnItemConfig.spawnDto!.availableCount = 1;

        scene.Tap(Maker);
        scene.Tap(Maker);
        Assert.True(generator.IsCooldownShown);
        Assert.False(generator.IsEnergyIndicatorShown);

        // 60 of 120 seconds is half the cooldown, so the arc is near 180 degrees and the fill near
        // 0.5. The ranges leave room for the step that follows.
        scene.Game.WallClock.Advance(TimeSpan.FromSeconds(Cooldown / 2));
        scene.Game.StepSeconds(0.6);
        Assert.InRange(generator.CooldownArc, 179, 184);
        Assert.InRange(generator.disableCooldown!.FillAmount, 0.49f, 0.51f);

        scene.Tap(Maker);
        Assert.Contains("Recharging…", scene.Tooltips());

        scene.Game.WallClock.Advance(TimeSpan.FromSeconds(Cooldown / 2));
        scene.Game.StepSeconds(0.6);
        Assert.False(generator.IsCooldownShown);
        Assert.Equal(Charges, generator.AvailableCount);
        Assert.False(generator.IsOpeningStarted());
    }

    /// <summary>
    /// Worked through: 1800 seconds is past 600 and gives 16 charges; 360 is past 120 but short of
    /// 600 and gives 8; 60 is short of both and gives none.
    /// </summary>
    [Theory]
    [InlineData(3 * SecondCooldown, SecondCharges)] // past the second cycle's cooldown: its charges
    [InlineData(3 * Cooldown, Charges)] // past the first cycle's only
    [InlineData(Cooldown / 2, 0)] // still cooling
    public void Time_that_passed_while_the_game_was_closed_is_settled_when_the_board_loads(int secondsAgo, int charges)
    {
        var state = BoardScene.FreshState();
        // The start is counted back from the time at which the headless game begins, and the
        // record is added before Open, because loading the board is what settles the elapsed time.
        var start = TestSupport.HeadlessGame.DefaultStart.UtcDateTime.AddSeconds(-secondsAgo);
        state.gameboard!.cells!.Add(new GameboardCellDto
        {
            index = Maker,
            gameboardDto = new GameboardItemDto("cm_mk_1"),
            spawnDto = new SpawnItemDto { availableCount = 0, startSpawn = start, activated = true },
        });

        using var scene = BoardScene.Open(state);

        Assert.Equal(charges, Generator(scene).AvailableCount);
        Assert.Equal(charges == 0, Generator(scene).IsCooldownShown);
    }

    [Fact]
    public void A_generator_without_a_cooldown_leaves_the_board_when_empty_and_its_puff_goes_after_three_seconds()
    {
        using var scene = BoardScene.Open();
        const int gift = 52; // sg_gift_1: 3 charges, no cooldown
        scene.Tap(gift);
        // The tap before the loop selects the gift, so these three spend its three charges and the
        // last one removes it.
        for (var i = 0; i < 3; i++) scene.Tap(gift);

        Assert.Null(scene.Item(gift));
        Assert.DoesNotContain(scene.State.gameboard!.cells!, c => c.index == gift && c.gameboardDto?.itemConfigId == "sg_gift_1");
        Assert.Equal(1, scene.Statistic(GameActionIdentifier.OpenGifts));
        Assert.Equal(3, scene.Statistic(GameActionIdentifier.GenerateItems));
        Assert.Contains(scene.Cell(gift).SceneObject.Children, c => c.Name == "ItemDestroy");

        scene.Game.StepSeconds(3.1);
        Assert.DoesNotContain(scene.Cell(gift).SceneObject.Children, c => c.Name == "ItemDestroy");
    }

    [Theory]
    [InlineData(null, "ic_iced_1")]
    [InlineData("hc_coffee_2", "hc_coffee_1")]
    public void Outputs_of_a_line_an_order_needs_get_the_bonus_weight(string? ordered, string expected)
    {
        using var scene = BoardScene.Open();
        // Orders already on the line could add a bonus of their own, so they are cleared and only
        // the test's order counts.
        OrdersLineControllerScript.Instance!.activeOrderControllers.Clear();
        if (ordered != null)
            OrdersLineControllerScript.Instance!.activeOrderControllers.Add(new SceneObject("card").AddComponent<OrderControllerScript>(c =>
                c.orderConfig = new OrderItemConfig { orderItemIds = new[] { ordered }, orderItemsQuantity = new[] { 1 } }));
        // Weights 60 and 40 (60.7 with the bonus): a draw of 60.5 falls on the second output, or on the first with the bonus.
        EngineRandomSource.Range = (_, _) => 60.5f;

        scene.Tap(Maker);
        scene.Tap(Maker);

        Assert.Equal(expected, scene.Item(Maker + 1)!.ItemId);
    }

    /// <summary>
    /// With 3600 seconds and a price of 10, half the time left costs 5 and one second left rounds
    /// down to 0. With no time left the price is the full 10 again.
    /// </summary>
    [Theory]
    [InlineData(1800, 5)]
    [InlineData(3599, 0)]
    [InlineData(3600, 10)]
    public void The_skip_price_is_the_share_of_the_price_for_the_time_left(int secondsRun, int price)
    {
        using var scene = BoardScene.Open();
        var generator = Generator(scene);
        generator.spawnItemConfig.cooldownTimer1 = 3600;
        generator.spawnItemConfig.skipPrice = 10;
        var dto = generator.spawnItemConfig.spawnDto!;
        dto.availableCount = 0;
        dto.startSpawn = Clock.LocalNow.AddSeconds(-secondsRun);

        Assert.Equal(price, generator.SkipPrice());
    }

    [Fact]
    public void A_vip_cooldown_reduction_shortens_refills_but_not_the_skip_time()
    {
        using var scene = BoardScene.Open();
        PermanentBuffsController.Instance.GeneratorsCooldownReduction = 25;
        var generator = Generator(scene);
        generator.spawnItemConfig.cooldownTimer1 = 3600;
        generator.spawnItemConfig.spawnDto!.availableCount = 1;
        scene.Tap(Maker);
        scene.Tap(Maker);

        // 25 % off 3600 leaves 2700 seconds, so 2701 is just past the shortened cooldown and well
        // short of the full one.
        scene.Game.WallClock.Advance(TimeSpan.FromSeconds(2701));
        scene.Game.StepSeconds(0.6);

        Assert.Equal(2700, generator.GetCooldownTimerWithBuff(3600));
        Assert.Equal(Charges, generator.AvailableCount);
        Assert.Equal(0, generator.SkipTime());
        // After 2700 seconds SkipTime still reports about 900, as it counts from the full 3600 and
        // ignores the reduction. The range allows a second either way.
        generator.spawnItemConfig.spawnDto.startSpawn = Clock.LocalNow.AddSeconds(-2700);
        Assert.InRange(generator.SkipTime(), 899, 901);
    }

    private static System.Numerics.Vector2 Vector(float x, float y) => new(x, y);
}
