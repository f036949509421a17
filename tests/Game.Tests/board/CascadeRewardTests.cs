/*
 * Exercises the rewards for merges made in a row, from the counting of the run to the payment. The
 * first tests play real merges on the board; the others build a reward processor by hand, call
 * HandleReward and let the game run what it returns to its end. A currency processor pays into the
 * balance or drops a pickup on the board, while a burst processor fills the empty cells and turns
 * to its fallback when there are none. The cell of the merge travels in the reward arguments, and
 * leaving it out changes where and when a reward arrives.
 */
using Brewnix.FeatureFlags;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;
using Quorvanta.Merge.Runtime;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Board;

public class CascadeRewardTests
{
    /// <summary>
    /// The processors look the merged cell up under this exact key; tests of a reward without a
    /// cell pass an empty dictionary instead.
    /// </summary>
    private static Dictionary<string, object> Args(BoardScene scene, int cell) => new() { ["mergeHolder"] = scene.Cell(cell) };

    /// <summary>
    /// With a single entry there is no choice to draw, so the currency and the amount paid are
    /// known beforehand.
    /// </summary>
    private static CascadeCurrencyRewardProcessor Direct(string currency, int amount) => new()
    {
        _rewardConfigs = [new CascadeCurrencyRewardConfig { _currencyItemId = currency, _currencyGrantedDirectlyToBalanceQuantity = amount }],
    };

    /// <summary>
    /// Each call of the factory gives a new Random with the same seed, so a plan comes out the same
    /// on every run. Without a fallback this burst suits only boards with empty cells.
    /// </summary>
    private static CascadeItemBurstRewardProcessor Burst(CascadeCurrencyRewardProcessor? fallback = null) => new()
    {
        _fullGameboardFallbackProcessor = fallback,
        _currencyRewardConfigs = [new CascadeCurrencyRewardConfig { _currencyGameboardItemId = "cs_cs_1" }],
        _planRandomFactory = () => new Random(7),
    };

    // Merges two copies of te_tea_{level} into the cell, the dragged copy coming from another cell each time.
    private static void MergeInto(BoardScene scene, int cell, int from, int level)
    {
        // Only the first merge needs this copy: two te_tea_1 leave a te_tea_2 in the cell, which
        // the call for level 2 then uses. Calls on one cell must therefore go up one level at a
        // time.
        if (scene.Item(cell) == null) scene.Put(cell, $"te_tea_{level}");
        scene.Put(from, $"te_tea_{level}");
        scene.Drag(from, cell);
    }

    [Fact]
    public void In_the_main_board_thresholds_three_and_five_pay_their_currencies_and_report_two_analytics_events()
    {
        // Level 8 is just enough for the thresholds of three (from level 5) and five (from level
        // 8). Bubbles are switched off because a draw of 0 would otherwise let them take up cells.
        using var scene = BoardExtrasFixture.OpenEmpty(level: 8);
        BoardExtrasFixture.FlagOff(scene, FeatureFlagType.BubbledItems);
        BoardExtrasFixture.FixDraws(0f);
        BoardExtrasFixture.Discover("cs_cs_1", "zc_zc_2");
        var analytics = RecordingAnalytics.Register();
        var texts = new List<string>();

        int[] sources = [23, 25, 17, 31, 30];
        for (var level = 1; level <= 5; level++)
        {
            MergeInto(scene, 24, sources[level - 1], level);
            // Read right after the merge, before time passes. A text may still float at the next
            // merge and be read twice, hence the Distinct below.
            texts.AddRange(scene.Game.ShownTexts().Where(t => t.StartsWith("Cascade!")));
            scene.Game.StepSeconds(1.2);
        }
        // The focus is lost before the analytics are read; one event is then expected for each
        // threshold reached, each with a count of 1.
        Application.SetFocused(false);

        Assert.Equal(["Cascade! 3 in a row", "Cascade! 5 in a row"], texts.Distinct());
        Assert.Equal(5, MergeEventController.Instance!.MergeCascadeProcessor!.CurrentCascadeProgress);
        var pickups = scene.Built.Cells.Select(c => c.GameboardItem?.ItemId).Where(id => id is "cs_cs_1" or "zc_zc_2").ToList();
        // Sorted by id, as the test does not care which cells the pickups landed in.
        Assert.Equal(["cs_cs_1", "zc_zc_2"], pickups.Order());
        var cascades = analytics.Events.Where(e => e.Name == "MergeCascades").Select(e => string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}")));
        Assert.Equal(["level=3,value=1", "level=5,value=1"], cascades);
    }

    [Fact]
    public void A_generator_that_produces_ends_the_run_and_the_next_merge_counts_one()
    {
        using var scene = BoardExtrasFixture.OpenEmpty(level: 8);
        BoardExtrasFixture.FlagOff(scene, FeatureFlagType.BubbledItems);
        MergeInto(scene, 24, 23, 1);
        MergeInto(scene, 24, 25, 2);
        var cascade = MergeEventController.Instance!.MergeCascadeProcessor!;
        Assert.Equal(2, cascade.CurrentCascadeProgress);

        scene.Put(40, "cm_mk_2");
        scene.Tap(40);
        scene.Tap(40);
        Assert.Equal(0, cascade.CurrentCascadeProgress);

        // Cell 24 holds a te_tea_3 from the first two merges, so this is a real third merge; it
        // counts 1 instead of 3 because the generator came in between.
        MergeInto(scene, 24, 17, 3);
        Assert.Equal(1, cascade.CurrentCascadeProgress);
    }

    [Fact]
    public void A_direct_currency_flies_from_above_the_cell_and_is_paid_when_it_lands_and_at_once_without_a_cell()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var reward = Direct("coins", 25);

        var flown = reward.HandleReward("te", 4, 3, Args(scene, 24));
        // Half a second is still within the flight, so the balance must not have moved yet.
        scene.Game.StepSeconds(0.5);
        Assert.Equal(0, scene.User.coins);
        scene.Game.Run(flown);
        Assert.Equal(25, scene.User.coins);

        scene.Game.Run(reward.HandleReward("te", 4, 3, new Dictionary<string, object>()));
        Assert.Equal(50, scene.User.coins);
    }

    [Fact]
    public void A_flown_currency_cut_short_by_quitting_is_paid_once()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();

        var flown = Direct("coins", 25).HandleReward("te", 4, 3, Args(scene, 24));
        scene.Game.Step();
        // Quitting pays the 25 at once although the currency is still in the air. Running the
        // flight to its end and waiting longer must not pay it again, which would give 50.
        Engine.Core.Application.RaiseQuitting();
        Assert.Equal(25, scene.User.coins);
        scene.Game.Run(flown);
        scene.Game.StepSeconds(3);

        Assert.Equal(25, scene.User.coins);
    }

    [Fact]
    public void A_pickup_lands_beside_the_merged_cell_without_a_cell_in_the_first_empty_cell_and_on_a_full_board_flies_to_its_counter()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var reward = new CascadeCurrencyRewardProcessor
        {
            _rewardConfigs = [new CascadeCurrencyRewardConfig { _prioritizeAsGameboardItem = true, _currencyGameboardItemId = "ge_ge_1" }],
        };
        BoardExtrasFixture.Discover("ge_ge_1");

        scene.Game.Run(reward.HandleReward("te", 4, 3, Args(scene, 24)));
        Assert.Equal("ge_ge_1", scene.Item(25)?.ItemId);
        // Without a cell there is nothing to land beside, so the search starts at the front of the
        // board and cell 0 is the first empty one.
        scene.Game.Run(reward.HandleReward("te", 4, 3, new Dictionary<string, object>()));
        Assert.Equal("ge_ge_1", scene.Item(0)?.ItemId);

        BoardExtrasFixture.Fill(scene, "hc_coffee_1");
        // Taken after the board is full, as the baseline for the flight. Only a rise is checked at
        // the end, since this test sets no amount.
        var gems = scene.User.gems;
        var flown = reward.HandleReward("te", 4, 3, Args(scene, 24));
        scene.Game.Step();
        Assert.Equal(gems, scene.User.gems);
        scene.Game.Run(flown);
        Assert.True(scene.User.gems > gems);
    }

    [Fact]
    public void With_every_currency_locked_nothing_is_paid_and_two_errors_are_logged()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var log = RecordingLogger.Register();

        // The only entry is not an unlocked currency, so the choice comes back null. The choosing
        // step and the handling step each log their own error.
        scene.Game.Run(Direct("no_such_currency", 10).HandleReward("te", 4, 3, Args(scene, 24)));

        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains("CascadeCurrencyRewardProcessor.GetCurrencyReward: no unlocked rewards.", errors);
        Assert.Contains("CascadeCurrencyRewardProcessor.HandleReward: reward is null.", errors);
    }

    [Fact]
    public void A_reward_without_a_cell_logs_that_no_text_can_float_and_still_pays()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var log = RecordingLogger.Register();

        scene.Game.Run(Direct("coins", 5).HandleReward("te", 4, 3, new Dictionary<string, object>()));

        // The missing cell costs only the floating text; the error does not stop the payment.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("BrewnixCascadeLevelRewardProcessor.ShowGameboardTooltip: rewardArgs does not contain key mergeHolder"));
        Assert.Equal(5, scene.User.coins);
    }

    [Fact]
    public void A_burst_fills_ten_empty_cells_while_input_is_blocked_and_then_releases_it()
    {
        using var scene = BoardExtrasFixture.OpenEmpty(level: 12);
        var blocker = SwapScenesController.Instance ?? SwapScenesController.Create();
        // Leaves exactly ten cells empty. Cell 24 is filled too and then exchanged for the merged
        // te_tea_8, so it is not one of the ten.
        BoardExtrasFixture.Fill(scene, "hc_coffee_1", except: [10, 11, 12, 13, 14, 17, 18, 19, 20, 21]);
        scene.Clear(24);
        scene.Put(24, "te_tea_8");
        var burst = Burst();

        var handling = burst.HandleReward("te", 8, 8, Args(scene, 24));
        // The block must be in place as soon as HandleReward returns, before a frame is run, so
        // that no tap can change the cells the burst is about to fill.
        Assert.True(blocker._inputBlocker!.ActiveSelf);
        Assert.True(burst.IsHandlingReward);
        scene.Game.Run(handling);

        Assert.False(blocker._inputBlocker.ActiveSelf);
        Assert.False(burst.IsHandlingReward);
        Assert.Equal(0, scene.Board.GetNumberOfEmptyHolders());
        Assert.Contains(scene.Built.Cells, c => c.GameboardItem?.ItemId?.StartsWith("te_tea_") == true && c.cellIndex != 24);
    }

    [Fact]
    public void On_a_full_board_the_burst_pays_through_its_fallback_without_blocking_input()
    {
        using var scene = BoardExtrasFixture.OpenEmpty(level: 12);
        var blocker = SwapScenesController.Instance ?? SwapScenesController.Create();
        BoardExtrasFixture.Fill(scene, "hc_coffee_1");
        var burst = Burst(Direct("coins", 40));

        // No cell is passed, so the fallback pays its 40 coins at once instead of flying them.
        var handling = burst.HandleReward("te", 8, 8, new Dictionary<string, object>());
        Assert.False(blocker._inputBlocker!.ActiveSelf);
        scene.Game.Run(handling);

        Assert.Equal(40, scene.User.coins);
    }

    [Fact]
    public void A_repeat_plan_lays_out_the_cascade_just_played_and_a_plain_level_one_burst_fills_up_with_currencies()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var burst = Burst();
        var repeat = new List<GamePiece>();

        burst.AddRepeatBurstItems(new GamePiece("te", 6), repeat, 3);
        var plain = burst.GetGamePiecesForItemBurst("te", 1, 3, repeat: false);

        // These pieces replay a run of three merges that ends in level 6: 3 and 3 make 4, with the
        // 4 they make 5, and with the 5 they make 6.
        Assert.Equal([5, 4, 3, 3], repeat.Select(p => p.Level));
        // The plan has one piece for each empty cell: a single te of level 1, and currency pieces
        // for all the rest.
        Assert.Equal(scene.Board.GetNumberOfEmptyHolders(), plain.Count);
        Assert.Equal("te1", plain[0].ToString());
        Assert.All(plain.Skip(1), p => Assert.Equal("cs1", p.ToString()));
    }

    [Fact]
    public void Draws_whose_upper_bound_lies_below_the_lower_give_the_lower_and_a_fill_with_nothing_to_draw_stops_with_an_error()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var log = RecordingLogger.Register();
        var burst = Burst();
        // With no currency entries the plan cannot grow to the number of empty cells; it has to
        // stop at the one te piece and log, not go on drawing.
        burst._currencyRewardConfigs = [];

        Assert.Equal(6, burst.GetTotalPiecesToGenerate(10, 3, 5, repeat: true));
        Assert.Equal(burst._noRepeatItemBurstLowerBound, burst.GetItemBurstItemLevel(1, repeat: false));
        var pieces = burst.GetGamePiecesForItemBurst("te", 1, 1, repeat: false);

        Assert.Equal(["te1"], pieces.Select(p => p.ToString()));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no currency entry can be drawn"));
    }

    [Fact]
    public void The_shipped_settings_unlock_three_at_level_five_five_at_eight_and_the_burst_at_twelve()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var settings = BrewnixMergeCascadeSettings.Shared;

        var thresholds = settings.Config._mergeCascadeLevelConfigs
            .Select(l => (l.ConsecutiveMergesRequired, l.RequiredPlayerLevel, l.MergeCascadeLevelRewardProcessor!.GetType().Name)).ToList();

        // Each entry reads as merges in a row, player level needed, and the processor that pays.
        Assert.Equal([(3, 5, "CascadeCurrencyRewardProcessor"), (5, 8, "CascadeCurrencyRewardProcessor"), (8, 12, "CascadeItemBurstRewardProcessor")], thresholds);
        Assert.NotNull(settings.ItemBurstProcessor!._fullGameboardFallbackProcessor);
        foreach (var id in settings.ItemBurstProcessor._currencyRewardConfigs.Select(c => c.CurrencyGameboardItemId))
            Assert.NotNull(ItemsFactoryControllerScript.Instance!.GetMergeItemById(id)?.currencyConfig);
    }
}
