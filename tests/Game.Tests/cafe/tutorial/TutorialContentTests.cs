/*
 * Loads the tutorial steps and the board's item catalogues once into static fields and checks the
 * links between them, so that a change to the data which breaks a link fails here. One test walks
 * the steps one by one, the other compares the scripted generator output with the merge that
 * follows it.
 */
using Brewnix;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Tutorial;
using Engine.Localization;

namespace Game.Tests.Cafe.Tutorial;

/// <summary>Walks the shipped tutorial: every step can be reported, shown and read; every scripted item exists.</summary>
public sealed class TutorialContentTests
{
    private static readonly TutorialStepsAsset Content = TutorialStepsAsset.Load();

    /// <summary>
    /// Flattens catalogues, their sequences and the items in them into one set of ids, compared by
    /// exact characters.
    /// </summary>
    private static readonly HashSet<string> BoardItems = ItemFactoryConfigsHolder.LoadCatalogues()
        .SelectMany(c => c.MergeSequencesItems).SelectMany(l => l.mergeSequencesItems).Select(i => i.ItemId!).ToHashSet(StringComparer.Ordinal);

    // The reserved ids the code reports (the board's merges and generator taps report item ids).
    private static readonly HashSet<string> ReportedIds = new(StringComparer.Ordinal)
    {
        "any_available_item", "skip_btn", "open_btn", "storage_btn", "storage_item", "close_btn_storage", "close_order_info", "order_info",
        "order", "gift", "gifts_queue", "garden_btn", "garden_gameboard_btn", "board_interior_btn", "shop_btn", "unlock_interior_btn",
        "unlock_zone_btn", "cafe_interior_upgrade", "weekly_order", "tap_continue",
    };

    [Fact]
    public void Every_step_is_one_the_game_reports_in_a_scene_it_has_with_a_text_that_reads()
    {
        Assert.InRange(Content.steps.Length, 12, 15);
        var scenes = BrewnixGame.Composition.SceneNames;
        Assert.All(Content.steps, step =>
        {
            var id = step.itemId!;
            // A step can only complete if its id gets reported, either as a reserved id or as the
            // id of a board item.
            Assert.True(ReportedIds.Contains(id) || BoardItems.Contains(id), id);
            Assert.Contains(step.scene, scenes);
            // A merge or a drop carries no click flag; a tap does.
            Assert.Equal(!(step.type == TutorialStepType.Merge || id == TutorialControllerScript.AnyAvailableItemStepId), step.isClick);
            if (step.isNeedOverlay) Assert.True(step.isNeedContinueBtn || step.cutOut != null, id + " dims the screen without a way through");
            if (step.stepDescription != null) Assert.True(LocalizationManager.HasTerm(step.stepDescription), step.stepDescription);
            // A cell that can be used must also lie in the cut-out, so a step that lists cells
            // without a cut-out fails here.
            Assert.All(step.interactableCells ?? [], cell => Assert.Contains(cell, step.cutOut?.cells ?? []));
        });
        Assert.Equal(TutorialControllerScript.TapContinueStepId, Content.steps[^1].itemId);
    }

    [Fact]
    public void The_scripted_lines_name_board_items_and_the_first_generator_step_gets_the_beans_the_next_merge_needs()
    {
        Assert.All(Content.tutorialSequencesItems.SelectMany(s => s.mergeSequencesItems), id => Assert.Contains(id, BoardItems));
        var generator = Array.FindIndex(Content.steps, s => s.type == TutorialStepType.Generate);
        var step = Content.steps[generator];
        // The first two characters of an item id are the code of its line, so cm_mk_1 belongs to
        // the sequence whose type is described as "cm".
        var script = Content.tutorialSequencesItems.Single(s => LineCode(s.sequenceType) == step.itemId![..2]);
        // The merge has to follow the generator step directly, since it uses what the taps
        // produced.
        var merge = Content.steps[generator + 1];
        Assert.Equal(TutorialStepType.Merge, merge.type);
        // The first clickCount scripted items must all be the item to merge; a different one among
        // them would leave the player short of a pair.
        Assert.All(script.mergeSequencesItems.Take(step.clickCount), id => Assert.Equal(merge.itemId, id));
    }

    private static string LineCode(MergeSequenceType type) => Brewnix.Utils.EnumUtils.GetEnumDescription(type);
}
