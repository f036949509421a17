/*
 * Checks how older saves are brought to the present form, on states built in memory and once on
 * files read by a full load. The rename swaps old id prefixes wherever a save keeps a generator
 * id, and the migration then folds the copies of each line into one generator whose experience
 * stands for the others. The in-memory tests register their state through SaveManager.CreateLoaded
 * before a new controller migrates it, because MigrateGenerators takes no state of its own.
 */
using Brewnix.GeneratorsUp;
using Brewnix.State;
using Engine.Core;
using Game.Tests.State.Save;
using Quorvanta.Save.Runtime;

namespace Game.Tests.Events.GeneratorsUp;

/// <summary>The one-time move of older saves to generator experience, and the rename of the old generator ids.</summary>
public class GeneratorsUpMigrationTests : SaveTest
{
    /// <summary>
    /// Two lines, one line to delete and a table chosen by the caller keep the sums in these tests
    /// independent of the shipped config.
    /// </summary>
    private static GeneratorsUpController NewController(int[] table) =>
        new SceneObject("GeneratorsUpController").AddComponent<GeneratorsUpController>(c =>
        {
            c._generatorsWithXpUpgrade = ["cm_mk", "tp_pt"];
            c._deleteGenerators = ["ob_old"];
            c._xpRequirments = table;
        });

    private static GameState Save(string version)
    {
        var state = Brewnix.Gameboard.FreshBoardGame.NewState();
        state.userState!.lastAppVersion = version;
        // A fresh state may come without gifts, which several tests write into.
        state.giftsState ??= GiftsStateDto.Default;
        return state;
    }

    private static GameboardCellDto Cell(int index, string id) => new() { index = index, gameboardDto = new GameboardItemDto(id), spawnDto = new SpawnItemDto() };

    private static StorageCellDto Stored(string id) => new() { gameboardDto = new GameboardItemDto(id), spawnDto = new SpawnItemDto() };

    /// <summary>
    /// A missing third number still counts as older than 0.5.26, while 0.0.0, an empty text and an
    /// unreadable version leave the save untouched.
    /// </summary>
    [Theory]
    [InlineData("0.5.25", true)]
    [InlineData("0.4.9", true)]
    [InlineData("0.5", true)]
    [InlineData("0.5.26", false)]
    [InlineData("0.6.0", false)]
    [InlineData("1.0.0", false)]
    [InlineData("0.0.0", false)]
    [InlineData("", false)]
    [InlineData("0.5.x", false)]
    public void Only_saves_after_0_0_0_and_before_0_5_26_are_migrated(string version, bool migrated)
    {
        var state = Save(version);
        // Two equal copies make the outcome visible in the cell count alone: a migrated save has
        // one left.
        state.gameboard!.cells = [Cell(4, "cm_mk_2"), Cell(7, "cm_mk_2")];
        SaveManager.CreateLoaded(state);

        NewController([10, 20, 40, 80]).MigrateGenerators();

        Assert.Equal(migrated ? ["cm_mk_2"] : ["cm_mk_2", "cm_mk_2"], state.gameboard.cells.Select(c => c.gameboardDto!.itemConfigId));
    }

    [Fact]
    public void The_best_copy_keeps_its_level_and_the_others_become_experience_raised_through_the_table()
    {
        var state = Save("0.5.25");
        state.gameboard!.cells = [Cell(5, "hc_coffee_1"), Cell(12, "cm_mk_3")];
        state.storageState!.itemsDtos = [Stored("cm_mk_2")];
        SaveManager.CreateLoaded(state);

        // The level 2 copy in storage gives 3 × 2 = 6. Level 3 needs 20 here, so the generator
        // stays at its level and holds the 6.
        NewController([5, 10, 20]).MigrateGenerators();

        var placed = state.gameboard.cells.Single(c => c.gameboardDto!.itemConfigId!.StartsWith("cm_", StringComparison.Ordinal));
        Assert.Equal((12, "cm_mk_3", 6, true), (placed.index, placed.gameboardDto!.itemConfigId, placed.spawnDto!.xp, placed.spawnDto.activated));
        Assert.Equal("hc_coffee_1", state.gameboard.cells[0].gameboardDto!.itemConfigId);
        Assert.Empty(state.storageState.itemsDtos);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Debug && l.Message == "Migrating generator cm_mk to cm_mk_3 with 6 xp.");
    }

    [Fact]
    public void Copies_among_the_gifts_count_once_per_unit_and_a_line_without_copies_gets_a_level_1_gift()
    {
        var state = Save("0.4.9");
        // The id belongs to a line on the delete list, so the cell is emptied and nothing is given
        // for it.
        state.gameboard!.cells = [Cell(2, "ob_old_1")];
        // The second id has no level number; it is cleared away with the others but adds nothing
        // to the 12 experience worked out below.
        state.storageState!.itemsDtos = [Stored("cm_mk_1"), Stored("cm_mk_bad")];
        state.giftsState!.giftConfigIds = ["cm_mk_1", "sg_gift_1"];
        state.giftsState.separateGiftsItems = [new SeparateGiftItemDto { configId = "cm_mk_2", count = 2 }];
        SaveManager.CreateLoaded(state);

        // Copies at levels 1, 1, 2, 2: 3 × (1 + 1 + 2 + 2 − 2) = 12; the table then lifts level 2 to 3 with 2 left.
        NewController([5, 10, 20]).MigrateGenerators();

        Assert.Empty(state.gameboard.cells);
        // The level 2 copies were gifts, yet the merged generator ends up in storage, where the
        // level 1 copy lay, and the gift entries are gone.
        var stored = Assert.Single(state.storageState.itemsDtos);
        Assert.Equal(("cm_mk_3", 2), (stored.gameboardDto!.itemConfigId, stored.spawnDto!.xp));
        Assert.Equal(["sg_gift_1"], state.giftsState.giftConfigIds);
        var gift = Assert.Single(state.giftsState.separateGiftsItems);
        // No place held a copy of this line, so the player gets its first level as a gift and the
        // case is logged as an exception.
        Assert.Equal(("tp_pt_1", 1), (gift.configId, gift.count));
        Assert.Contains(Log.Exceptions, e => e.Message == "Player does not own tp_pt during migration; creating level 1 generator.");
    }

    [Fact]
    public void The_saved_game_load_renames_the_old_generator_ids_and_migrates_an_old_save_from_its_files()
    {
        var user = UserStateDto.Default;
        user.lastAppVersion = "0.5.25";
        SaveBeforehand(SaveManager.USER_STATE_KEY, user);
        // Both cells carry the old prefix, so the rename has to run before the migration, which
        // looks for cm_mk.
        SaveBeforehand(SaveManager.GAMEBOARD_STATE_KEY, new GameboardStateDto { cells = [Cell(3, "cm_maker_2"), Cell(9, "cm_maker_4"), Cell(10, "mi_mixer_1")] });
        var unlocked = UnlockedStateDto.Default;
        unlocked.unlockedItems!["cm"] = ["cm_maker_1", "cm_maker_2"];
        SaveBeforehand(SaveManager.UNLOCKED_STATE_KEY, unlocked);
        // Nothing hands this controller to the load below, so it has to exist before CreateAndLoad
        // runs.
        NewController([10, 20, 40, 80]);

        var manager = CreateAndLoad();

        var cells = manager.gameState!.gameboard!.cells!;
        Assert.Equal(["mi_mixer_1", "cm_mk_4"], cells.Select(c => c.gameboardDto!.itemConfigId));
        // The level 4 generator now stands in cell 3, where the level 2 copy was, with 3 × 2 = 6
        // experience; level 4 needs 80, so it does not rise.
        Assert.Equal((3, 6), (cells[1].index, cells[1].spawnDto!.xp));
        Assert.Equal(["cm_mk_1", "cm_mk_2"], manager.gameState.unlockedState!.unlockedItems!["cm"]);
        // The migration is chosen by this version, so the load has to move it on from 0.5.25.
        Assert.Equal(Engine.Core.Application.Version, manager.gameState.userState!.lastAppVersion);
    }

    [Fact]
    public void The_rename_reaches_every_saved_place_of_a_generator_and_leaves_other_ids()
    {
        var state = Save("1.0.0");
        state.gameboard!.cells = [Cell(1, "tp_teapot_3"), Cell(2, "hc_coffee_1")];
        state.storageState!.itemsDtos = [Stored("mb_oven_2")];
        state.giftsState!.giftConfigIds = ["cm_maker_1", "sg_gift_1"];
        state.giftsState.separateGiftsItems = [new SeparateGiftItemDto { configId = "mb_oven_1", count = 1 }];
        state.bubblesState = BubblesStateDto.Default;
        state.bubblesState.itemsIds![5] = "cm_maker_5";

        // One hit in each of the five places: cells, storage, gift ids, separate gifts and
        // bubbles. The coffee and the gift box are not counted.
        Assert.Equal(5, LegacyGeneratorIds.RenameSavedIds(state, null));

        Assert.Equal(["tp_pt_3", "hc_coffee_1"], state.gameboard.cells.Select(c => c.gameboardDto!.itemConfigId));
        Assert.Equal("mb_ov_2", state.storageState.itemsDtos[0].gameboardDto!.itemConfigId);
        Assert.Equal(["cm_mk_1", "sg_gift_1"], state.giftsState.giftConfigIds);
        Assert.Equal("mb_ov_1", state.giftsState.separateGiftsItems[0].configId);
        Assert.Equal("cm_mk_5", state.bubblesState.itemsIds[5]);
        // The new ids no longer match an old prefix, so a second run changes nothing.
        Assert.Equal(0, LegacyGeneratorIds.RenameSavedIds(state, null));
    }
}
