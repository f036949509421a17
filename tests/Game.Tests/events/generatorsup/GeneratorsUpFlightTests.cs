/*
 * Follows granted experience from the grant to the generator that takes it. A grant adds to a
 * pending list; a later tick starts a flight to the matching generator on the board, and only when
 * the flight has run its course is the amount added to the saved record, the level raised and a
 * popup queued. A stored generator takes the amount without a flight, and an amount that nobody
 * can take stays pending. The tests step through these stages and compare the live item, the saved
 * record and the pending list, which must agree at the end.
 */
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.GeneratorsUp;
using Brewnix.State;
using Engine.Core;
using Engine.Serialization;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;

namespace Game.Tests.Events.GeneratorsUp;

public class GeneratorsUpFlightTests
{
    private const string MakerXp = "cm_mk_xp";

    [Fact]
    public void Experience_past_two_requirements_raises_the_generator_two_levels_keeps_the_rest_and_queues_one_popup()
    {
        using var scene = GeneratorsUpScene.Open();
        scene.Put(12, "cm_mk_1", xp: 8);

        // 8 + 25 = 33: level 1 takes 10, level 2 takes 20, and 3 stay on level 3.
        scene.Grant(MakerXp, 25);
        // The inventory counts the grant at once, before the flight has brought it to the
        // generator.
        Assert.Equal(25, InventoryRegistrar.GetAmountOwned(MakerXp));
        scene.StepPastFlight();

        var raised = scene.Board.Item(12)!;
        Assert.Equal("cm_mk_3", raised.ItemId);
        Assert.Equal(3, raised.spawnItemController!.spawnItemConfig.spawnDto!.xp);
        Assert.Equal(3, scene.SavedRecord(12)!.xp);
        Assert.Empty(scene.Pending);
        Assert.Same(GeneratorsUpScene.Popup, GeneratorsUpScene.Popups.CurrentlyShownPopup);
        // One popup spans both steps, from the level before the flight to the level after it.
        Assert.Equal(("cm_mk_1", "cm_mk_3"), GeneratorsUpScene.Popup.ShownLevelUp);
        Assert.Empty(GeneratorsUpScene.Popup.PendingLevelUps);
        Assert.DoesNotContain(GeneratorsUpScene.Popup, GeneratorsUpScene.Popups.PopupQueue);
        // The level passed on the way is unlocked as well, although the popup names only the first
        // and the last.
        Assert.Contains("cm_mk_2", scene.State.unlockedState!.unlockedItems!["cm"]);
        Assert.Contains("cm_mk_3", scene.State.unlockedState.unlockedItems["cm"]);
    }

    [Fact]
    public void A_raised_generator_keeps_the_lock_of_the_one_it_replaces()
    {
        using var scene = GeneratorsUpScene.Open();
        scene.Put(12, "cm_mk_1").ItemDto!.locked = true;

        // Exactly 10 meets the requirement of level 1, so reaching it is enough and it need not be
        // exceeded.
        scene.Grant(MakerXp, 10);
        scene.StepPastFlight();

        Assert.Equal(("cm_mk_2", true), (scene.Board.Item(12)!.ItemId, scene.Board.Item(12)!.IsLocked()));
    }

    [Fact]
    public void A_level_without_an_experience_requirement_keeps_the_experience_instead_of_jumping_to_the_top()
    {
        using var scene = GeneratorsUpScene.Open();
        scene.Put(12, "mi_mixer_1");
        // This line is not among the configured ones, so the amount goes straight to the
        // controller. A requirement of zero must not read as already met, or 5 experience would
        // carry the mixer up through its levels.
        GeneratorsUpScene.Controller.AddGeneratorsXp("mi_mi_xp", 5);

        scene.StepPastFlight();

        Assert.Equal(("mi_mixer_1", 5), (scene.Board.Item(12)!.ItemId, scene.SavedRecord(12)!.xp));
        Assert.Empty(scene.Pending);
    }

    [Fact]
    public void The_tooltip_comes_0_9_s_into_the_flight_and_the_experience_is_applied_2_5_s_after_it()
    {
        using var scene = GeneratorsUpScene.Open();
        var generator = scene.Put(12, "cm_mk_1", xp: 2);
        scene.Grant(MakerXp, 5);

        // The wait for the next tick varies, so the clock for the steps below starts when the
        // flying item exists.
        scene.Board.Game.StepUntil(() => SceneObject.FindObjectsOfType<FlyItemController>().Count > 0, 90, because: "the tick starts the flight");
        scene.Board.Game.StepSeconds(0.85);
        Assert.Empty(scene.Tooltips());
        scene.Board.Game.StepSeconds(0.1);
        var tooltip = Assert.Single(scene.Tooltips());
        // The tooltip still shows the amount before the flight, 2 of the 10 needed.
        Assert.Equal("2/10", tooltip._countText!.Text);

        // The flight is now at 0.95 + 2.4 = 3.35 s, just short of 0.9 + 2.5 = 3.4 s; the next 0.15
        // s cross that point.
        scene.Board.Game.StepSeconds(2.4);
        Assert.Equal(2, generator.spawnItemController!.spawnItemConfig.spawnDto!.xp);
        Assert.Single(scene.Pending);
        scene.Board.Game.StepSeconds(0.15);
        Assert.Equal(7, generator.spawnItemController.spawnItemConfig.spawnDto.xp);
        // 2 + 5 = 7 stays below 10, so the item is kept rather than replaced, and no popup
        // follows.
        Assert.Same(generator, scene.Board.Item(12));
        Assert.Empty(scene.Pending);
        Assert.True(tooltip.IsHiding || tooltip.IsDestroyed);
        Assert.Null(GeneratorsUpScene.Popups.CurrentlyShownPopup);
    }

    [Fact]
    public void Experience_granted_while_a_popup_shows_waits_until_no_popup_shows()
    {
        using var scene = GeneratorsUpScene.Open();
        var generator = scene.Put(12, "cm_mk_1");
        var info = InfoPopupController.Instance!;
        info.SetupPopup(generator);
        GeneratorsUpScene.Popups.ShowPopup(info, true);
        scene.Board.Game.StepSeconds(0.3);

        scene.Grant(MakerXp, 4);
        // A whole flight's time passes with the popup open, so an amount still pending shows that
        // no flight was started.
        scene.StepPastFlight();
        Assert.Equal(4, scene.Pending.Single().xp);
        Assert.Equal(0, generator.spawnItemController!.spawnItemConfig.spawnDto!.xp);

        info.ClosePopup();
        scene.Board.Game.StepSeconds(0.3);
        // The closing popup must have left the manager before the next wait, or the tick would
        // hold the experience back again.
        Assert.False(GeneratorsUpScene.Popups.IsPopupShowingOrInQueue);
        scene.StepPastFlight();
        Assert.Empty(scene.Pending);
        Assert.Equal(4, generator.spawnItemController.spawnItemConfig.spawnDto.xp);
    }

    [Theory]
    [InlineData("cm_mk_2", "cm_mk_4", 9, 3)] // the lower level leaves: 3 × 2
    [InlineData("cm_mk_4", "cm_mk_2", 3, 9)]
    [InlineData("cm_mk_2", "cm_mk_2", 3, 9)] // equal levels: the later cell leaves
    public void A_duplicate_on_the_board_becomes_experience_that_flies_to_the_generator_that_stays(string inCell3, string inCell9, int kept, int removed)
    {
        using var scene = GeneratorsUpScene.Open();
        scene.Put(3, inCell3);
        scene.Put(9, inCell9);
        var survivor = kept == 3 ? inCell3 : inCell9;

        // The single point gives the controller something pending to work on. It also explains the
        // 7 below, 1 granted + 3 × 2 from the removed level 2 copy, which is too little to raise
        // any of the survivors.
        scene.Grant(MakerXp, 1);
        scene.StepPastFlight();

        Assert.Null(scene.Board.Item(removed));
        // The saved cell has to go along with the item, or the duplicate would be back after the
        // next load.
        Assert.DoesNotContain(scene.State.gameboard!.cells!, c => c.index == removed);
        Assert.Equal(survivor, scene.Board.Item(kept)!.ItemId);
        Assert.Equal(1 + 6, scene.SavedRecord(kept)!.xp);
        Assert.Empty(scene.Pending);
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Duplicate generator on gameboard with short name cm_mk:", StringComparison.Ordinal));
        Assert.Contains(scene.Log.Lines, l => l.Message == $"Removing duplicate generator: cm_mk_2 in {removed} and converting to 6 XP.");
        Assert.Contains(scene.Log.Exceptions, e => e.Message == "Duplicate generator found on gameboard with short name cm_mk.");
    }

    /// <summary>
    /// With 25 granted: 8 + 25 = 33 pays 10 and 20 and leaves 3; 70 + 25 = 95 pays 80, and the
    /// remaining 15 are dropped at the last level; a generator already there keeps its 4 unchanged.
    /// </summary>
    [Theory]
    [InlineData("cm_mk_1", 8, "cm_mk_3", 3)]  // two levels, the rest kept
    [InlineData("cm_mk_4", 70, "cm_mk_5", 0)] // the last level keeps no experience
    [InlineData("cm_mk_5", 4, "cm_mk_5", 4)]  // already at the last level: the experience is dropped
    public void A_stored_generator_takes_the_experience_at_once_without_tooltip_or_popup(string stored, int xp, string reached, int left)
    {
        var state = Brewnix.Gameboard.FreshBoardGame.NewState();
        state.storageState!.itemsDtos!.Add(new StorageCellDto { gameboardDto = new GameboardItemDto(stored), spawnDto = new SpawnItemDto { activated = true, xp = xp } });
        using var scene = GeneratorsUpScene.Open(state);

        scene.Grant(MakerXp, 25);
        // Far shorter than the 3.4 s a flight needs, so an empty pending list means the amount was
        // applied directly.
        scene.Board.Game.StepSeconds(1.1);

        var record = scene.State.storageState!.itemsDtos!.Single();
        Assert.Equal((reached, left), (record.gameboardDto!.itemConfigId, record.spawnDto!.xp));
        Assert.Empty(scene.Pending);
        Assert.Empty(scene.Tooltips());
        // Waits out the time of a flight, so that a late popup would be noticed.
        scene.StepPastFlight();
        Assert.Null(GeneratorsUpScene.Popups.CurrentlyShownPopup);
        Assert.Equal(reached, GeneratorsUpScene.Controller.GetGeneratorForXp(MakerXp).GeneratorId);
    }

    [Fact]
    public void Experience_for_a_generator_at_its_last_level_is_dropped_without_a_flight()
    {
        using var scene = GeneratorsUpScene.Open();
        scene.Put(12, "cm_mk_5");

        scene.Grant(MakerXp, 25);
        scene.Board.Game.StepSeconds(1.1);

        // The amount is used up although nothing received it; left pending, it would be tried
        // again on later ticks.
        Assert.Empty(scene.Pending);
        Assert.Empty(SceneObject.FindObjectsOfType<FlyItemController>());
        scene.StepPastFlight();
        Assert.Empty(scene.Tooltips());
        Assert.Equal(0, scene.SavedRecord(12)!.xp);
    }

    /// <summary>
    /// A null generator ends the test after the pending check. The teapot in cell 12 is there to
    /// show that experience does not go to another line's generator.
    /// </summary>
    [Theory]
    [InlineData("cm_mk_xp", "cm_mk_1")] // no generator of the line on the board or in storage yet
    [InlineData("zz_zz_xp", null)]      // a line the board does not hold
    public void Experience_without_a_generator_to_take_it_stays_pending_until_one_is_there(string xpId, string? generator)
    {
        using var scene = GeneratorsUpScene.Open();
        scene.Put(12, "tp_pt_1");
        GeneratorsUpScene.Controller.AddGeneratorsXp(xpId, 6);

        scene.StepPastFlight();
        // The second wait shows that a further attempt neither uses up the amount nor adds to it.
        scene.StepPastFlight();
        Assert.Equal((xpId, 6), (scene.Pending.Single().configId, scene.Pending.Single().xp));
        Assert.Equal(0, scene.SavedRecord(12)!.xp);
        if (generator == null) return;

        scene.Put(20, generator);
        scene.StepPastFlight();
        Assert.Empty(scene.Pending);
        Assert.Equal(6, scene.SavedRecord(20)!.xp);
    }

    [Fact]
    public void A_generator_that_leaves_the_board_during_its_flight_keeps_the_experience_pending_for_the_next_flight()
    {
        using var scene = GeneratorsUpScene.Open();
        var generator = scene.Put(12, "cm_mk_1");
        scene.Grant(MakerXp, 5);
        // The tooltip appears before the experience is applied, so removing the generator now
        // falls inside the apply delay.
        scene.Board.Game.StepUntil(() => scene.Tooltips().Count > 0, 150, because: "the flight reaches the generator");

        generator.RemoveFromGame(false);
        scene.Board.Game.StepSeconds(GeneratorsUpController.ApplyDelay + 0.1);
        Assert.Equal(5, scene.Pending.Single().xp);
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("UpdateGeneratorWithXp called with null gameboardItemComponent for cm_mk_xp", StringComparison.Ordinal));

        // Another cell on purpose: the pending amount belongs to the line, not to the place where
        // the first flight was heading.
        scene.Put(30, "cm_mk_1");
        scene.StepPastFlight();
        Assert.Empty(scene.Pending);
        Assert.Equal(5, scene.SavedRecord(30)!.xp);
    }

    [Fact]
    public void Experience_granted_by_a_reward_levels_the_generator_and_a_restart_keeps_the_new_level_and_its_experience()
    {
        GameState saved;
        using (var scene = GeneratorsUpScene.Open())
        {
            scene.Put(12, "cm_mk_1", xp: 8);
            // Takes the route of a real reward, run as a routine, instead of the scene's shortcut
            // for granting.
            scene.Board.Game.Run(RewardController.Instance!.StoreAndUpdateUniversalReward(UniversalRewardConfigNS.FromInventoryIdentifierAndAmount(MakerXp, 25)));
            scene.StepPastFlight();
            Assert.Equal(("cm_mk_1", "cm_mk_3"), GeneratorsUpScene.Popup.ShownLevelUp);
            // The copy is taken while the first scene is still open, because leaving the block
            // disposes it.
            saved = Restarted(scene.State);
        }

        using var again = GeneratorsUpScene.Open(saved);
        again.StepPastFlight();
        Assert.Equal("cm_mk_3", again.Board.Item(12)!.ItemId);
        Assert.Equal(3, again.SavedRecord(12)!.xp);
        Assert.Empty(again.Pending);
        // The level-up was shown before the restart and must not be announced a second time.
        Assert.Null(GeneratorsUpScene.Popups.CurrentlyShownPopup);
    }

    [Fact]
    public void Pending_experience_survives_a_restart_and_flies_on_the_next_visit()
    {
        GameState saved;
        using (var scene = GeneratorsUpScene.Open())
        {
            // The board has no coffee maker yet, so the 12 points can only wait and are saved as
            // pending.
            GeneratorsUpScene.Controller.AddGeneratorsXp(MakerXp, 12);
            scene.StepPastFlight();
            saved = Restarted(scene.State);
        }
        // Added to the saved records before the scene opens, so the generator is on the board from
        // the start. Its 12 points then pay the 10 of level 1 and leave 2.
        saved.gameboard!.cells!.Add(new GameboardCellDto { index = 12, gameboardDto = new GameboardItemDto("cm_mk_1"), spawnDto = new SpawnItemDto { activated = true } });

        using var again = GeneratorsUpScene.Open(saved);
        Assert.Equal(12, again.Pending.Single().xp);
        again.StepPastFlight();
        Assert.Equal(("cm_mk_2", 2), (again.Board.Item(12)!.ItemId, again.SavedRecord(12)!.xp));
    }

    // The records a new start reads back from disk.
    private static GameState Restarted(GameState state)
    {
        // The fresh state fills whatever is not copied below. Passing each record through the
        // serializer drops values that are not saved and cuts the references shared with the first
        // scene.
        var copy = Brewnix.Gameboard.FreshBoardGame.NewState();
        copy.userState = Records.Deserialize<UserStateDto>(Records.Serialize(state.userState));
        copy.gameboard = Records.Deserialize<GameboardStateDto>(Records.Serialize(state.gameboard));
        copy.storageState = Records.Deserialize<StorageStateDto>(Records.Serialize(state.storageState));
        copy.unlockedState = Records.Deserialize<UnlockedStateDto>(Records.Serialize(state.unlockedState));
        copy.generatorsUpState = Records.Deserialize<GeneratorsUpStateDto>(Records.Serialize(state.generatorsUpState));
        return copy;
    }
}
