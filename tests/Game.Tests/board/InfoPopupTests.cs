/*
 * Opens the item info popup on a headless board and checks what it shows. The tests start from an
 * empty scene, put items into cells and go through Show, which sets the popup up, hands it to the
 * popup manager and lets game time pass. The assertions then read the popup's panels and slot
 * lists, or the discovered items in the scene's saved state. Popup and manager are reached through
 * static instances, so a scene has to be open before Info is used.
 */
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Board;

public class InfoPopupTests
{
    private static InfoPopupController Info => InfoPopupController.Instance!;

    /// <summary>
    /// SetupPopup has to come first, because ShowPopupIfNotEnqueued is given the popup alone and no
    /// item. The 0.3 seconds let the game run its frames before the caller asserts.
    /// </summary>
    private static void Show(BoardScene scene, GameboardItemComponent item)
    {
        Info.SetupPopup(item);
        PopupManagerController.Instance!.ShowPopupIfNotEnqueued(Info, true);
        scene.Game.StepSeconds(0.3);
    }

    /// <summary>
    /// The key is the line code at the front of an item id, such as "rd" for rd_drink_4. A line
    /// without an entry reads as an empty list, so callers can ask about a line where nothing was
    /// discovered.
    /// </summary>
    private static List<string> Discovered(BoardScene scene, string line) =>
        scene.State.unlockedState!.unlockedItems!.TryGetValue(line, out var ids) ? ids : [];

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Opening_the_popup_on_a_usable_item_counts_it_as_discovered_and_on_a_locked_one_not(bool locked, bool discovered)
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        // Both cases place a locked item and then write the flag straight onto its DTO, so they
        // differ in nothing but that flag when the popup opens.
        var item = scene.Put(10, "rd_drink_4", locked: true);
        item.ItemDto!.locked = locked;

        Show(scene, item);

        Assert.True(Info.content!.ActiveSelf);
        Assert.Equal(discovered, Discovered(scene, "rd").Contains("rd_drink_4"));
    }

    [Fact]
    public void The_merge_line_shows_each_level_once_skipping_tutorial_variants_with_locks_the_mark_and_no_last_arrow()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var line = ItemsFactoryControllerScript.Instance!.GetMergeSequenceByItemId("te_tea_1")!;
        var variant = new MergeItemTemplate
        {
            mergeItemConfig = new MergeItemConfig { itemId = "te_tea_2_tutorial", sequencePlaceIndex = 2, sequenceName = MergeSequenceType.Tea },
            gameboardItemConfig = new GameboardItemConfig { itemDto = new GameboardItemDto("te_tea_2_tutorial") },
        };
        // The variant has the same level, 2, as the regular te_tea_2. The list is now one longer
        // than the number of levels, which is why the test expects line.Count - 1 visible slots.
        line.Insert(1, variant);
        scene.Put(10, "te_tea_1");
        // Levels 1 and 3 have been put on the board and level 2 has not, which gives the
        // discovered pattern true, false, true below.
        var shown = scene.Put(11, "te_tea_3");

        Show(scene, shown);

        var slots = Info.mergeItemControllers;
        // TakeWhile stops at the first hidden slot. Together with the last assertion, which wants
        // the remaining slots hidden, this proves that the visible slots form one unbroken run
        // from the start.
        var visible = slots.TakeWhile(s => s.SceneObject.ActiveSelf).ToList();
        Assert.Equal(line.Count - 1, visible.Count);
        Assert.Equal(Enumerable.Range(1, visible.Count).Select(l => l.ToString()), visible.Select(s => s.levelTxt!.Text));
        Assert.Equal([true, false, true], visible.Take(3).Select(s => s.IsDiscovered));
        Assert.Equal([false, false, true], visible.Take(3).Select(s => s.IsSelected));
        Assert.False(visible[^1].HasArrow);
        Assert.True(visible[0].HasArrow);
        Assert.All(slots.Skip(visible.Count), s => Assert.False(s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_generator_without_a_generators_up_requirement_shows_what_it_makes_and_no_progress()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var generator = scene.Put(10, "mi_mixer_2");
        // Read before the popup opens, to show afterwards that the merge panel stays in place when
        // the spawn panel is hidden.
        var panelPosition = Info.mergePanel!.Transform.LocalPosition;

        Show(scene, generator);

        Assert.True(Info.producesPanel!.ActiveSelf);
        Assert.False(Info.producedByPanel!.ActiveSelf);
        Assert.False(Info.spawnPanel!.ActiveSelf);
        Assert.Equal(panelPosition, Info.mergePanel.Transform.LocalPosition);
        var outputs = generator.spawnItemController!.spawnItemConfig.RandomConfigItemConfigId.Length;
        Assert.Equal(outputs, Info.producesItemControllers.Count(s => s.SceneObject.ActiveSelf));
        Assert.Equal("Lv. 1", Info.producesItemControllers[0].levelTxt!.Text);
    }

    [Fact]
    public void An_item_made_by_a_generator_in_two_catalogues_lists_it_once_and_show_me_closes_and_points_at_it()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var holder = ItemFactoryConfigsHolder.Instance!;
        var cafe = holder._itemFactoryConfigs.Single(c => c.GameboardId == "main");
        // With the same catalogue listed twice, a search over the holder's catalogues meets
        // cm_mk_1 twice, and the popup must still list it once.
        holder._itemFactoryConfigs = [cafe, cafe];
        var maker = scene.Put(20, "cm_mk_1");
        var coffee = scene.Put(10, "hc_coffee_2");

        Show(scene, coffee);

        Assert.Equal(Info.ProducedByGeneratorsIds.Distinct(), Info.ProducedByGeneratorsIds);
        Assert.Contains("cm_mk_1", Info.ProducedByGeneratorsIds);
        Assert.True(Info.producedByPanel!.ActiveSelf);
        Assert.False(Info.producesPanel!.ActiveSelf);

        // The maker in cell 20 gives the popup something to point at. Its shine sequence being set
        // is the sign that it was found.
        Info.ShowProducedByGenerators();
        scene.Game.StepSeconds(0.3);
        Assert.False(Info.content!.ActiveSelf);
        Assert.NotNull(maker.shineItemSeq);
    }

    [Fact]
    public void An_item_no_generator_makes_shows_neither_panel()
    {
        using var scene = BoardExtrasFixture.OpenEmpty();
        var pickup = scene.Put(10, "bb_bubble_1");

        Show(scene, pickup);

        Assert.False(Info.producesPanel!.ActiveSelf);
        Assert.False(Info.producedByPanel!.ActiveSelf);
        Assert.Empty(Info.ProducedByGeneratorsIds);
    }
}
