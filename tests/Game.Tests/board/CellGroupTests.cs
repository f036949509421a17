/*
 * Covers groups of board cells that stay blocked under an overlay until the player reaches the
 * group's level. Reaching it during play does not open a group at once: the level-up is reported
 * through the lifetime statistics, then popups have to come and go, and only then do the cells and
 * their items open with a puff. A group whose level is already reached at the start opens
 * silently. The last test blocks a single cell by hand, apart from any group.
 */
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Board;

public class CellGroupTests
{
    /// <summary>A popup that stays until the test closes it.</summary>
    private sealed class HeldPopup : PopupControllerBase
    {
        /// <summary>
        /// Does nothing, so the popup neither animates nor closes by itself and the test decides
        /// how long the group has to wait.
        /// </summary>
        public override void ShowPopup()
        {
        }

        public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
    }

    /// <summary>
    /// Finds the group by its level, and throws unless exactly one group opens at level 3.
    /// </summary>
    private static UnblockCellsController TopRow(BoardScene scene) => scene.Built.Groups.Single(g => g._unblocksAtLevel == 3);

    [Fact]
    public void A_group_opens_at_its_level_once_the_popups_after_the_level_up_have_come_and_gone()
    {
        using var scene = BoardScene.Open(level: 2, withCompleteOrdersPopup: false);
        var group = TopRow(scene);
        Assert.True(group._blockedOverlay!.ActiveSelf);
        Assert.Equal("3", group._unblockLevelText!.Text);
        var unblocked = new List<string>();
        GameboardItemComponent.ItemUnblocked += (item, _) => unblocked.Add(item.ItemId);

        scene.User.level = 3;
        // Setting the level alone only changes the record; this statistic reports the gain.
        LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.GainLevels, 1);
        scene.Game.StepFrames(10);
        // Ten frames without any popup are not enough: the group is still waiting for one to
        // appear.
        Assert.True(scene.Cell(3).IsCellBlocked());

        var popup = new Engine.Core.SceneObject("popup").AddComponent<HeldPopup>();
        PopupManagerController.Instance!.ShowPopup(popup, true);
        scene.Game.StepFrames(5);
        Assert.True(scene.Cell(3).IsCellBlocked());

        popup.ClosePopup();
        scene.Game.StepFrames(2);

        Assert.False(group._blockedOverlay.ActiveSelf);
        foreach (var index in group._cellsToUnblock.Select(c => c!.cellIndex))
        {
            Assert.False(scene.Cell(index).IsCellBlocked());
            Assert.False(scene.Item(index)!.IsBlocked());
            Assert.True(scene.Item(index)!.DragItemComponent!.Enabled);
            Assert.Contains(scene.Cell(index).SceneObject.Children, c => c.Name == "ItemDestroy");
        }
        Assert.Equal(7, unblocked.Count);
        // Cell 56 is outside this group and stays blocked at level 3.
        Assert.True(scene.Cell(56).IsCellBlocked());

        scene.Drag(3, 10);
        Assert.Equal("tp_pt_1", scene.Item(10)!.ItemId);
    }

    [Fact]
    public void A_player_at_the_level_starts_with_the_group_open_without_puffs()
    {
        using var scene = BoardScene.Open(level: 4);

        Assert.False(TopRow(scene)._blockedOverlay!.ActiveSelf);
        Assert.False(scene.Cell(3).IsCellBlocked());
        Assert.False(scene.Item(3)!.IsBlocked());
        Assert.DoesNotContain(scene.Cell(3).SceneObject.Children, c => c.Name == "ItemDestroy");
        Assert.True(scene.Cell(56).IsCellBlocked());
    }

    [Fact]
    public void Another_unblocking_version_shows_no_level_and_leaves_the_cells_as_they_are()
    {
        var tutorial = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        // The player is at level 1, below the group's level 3, so the cells are open here because
        // of the version and not the level.
        tutorial.unblockMainGameboardCellsByLevelVersion = 1;

        using var scene = BoardScene.Open(tutorial: tutorial);

        Assert.All(scene.Built.Groups, g => Assert.False(g._blockedOverlay!.ActiveSelf));
        Assert.All(scene.Built.Cells, c => Assert.False(c.IsCellBlocked()));
        Assert.Null(TopRow(scene).RequiredLevel);
    }

    [Fact]
    public void Blocking_an_item_marks_its_record_and_setting_the_same_state_again_changes_nothing()
    {
        using var scene = BoardScene.Open();
        var item = scene.Item(8)!;
        var updates = 0;
        item.ItemUpdated += () => updates++;
        var unblocked = 0;
        GameboardItemComponent.ItemUnblocked += (_, _) => unblocked++;

        scene.Cell(8).SetBlockedState(true, false);
        // The repeated call must not raise ItemUpdated again, so the count below stays at 1.
        scene.Cell(8).SetBlockedState(true, false);
        Assert.True(item.ItemDto!.blocked);
        Assert.Equal(1, updates);
        // A blocked cell still counts as taken while its item is there.
        Assert.False(scene.Cell(8).IsEmpty());

        scene.Cell(8).SetBlockedState(false, false);
        Assert.Equal(1, unblocked);
        Assert.DoesNotContain(scene.Cell(8).SceneObject.Children, c => c.Name == "ItemDestroy");
    }
}
