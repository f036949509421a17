/*
 * Checks how pending generator experience is kept and shown: in the inventory, on its icon, in the
 * progress tooltip and in the item info popup. Each test opens its own empty board through
 * GeneratorsUpScene, puts generators in cells where it needs them, and disposes the scene at the
 * end. The controller and popups are reached through static instances that exist once a scene is
 * open, so the scene has to come first. Tests of timed views step the game's clock and read the
 * views' fields between steps.
 */
using Brewnix.Gameboard;
using Brewnix.GeneratorsUp;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Board;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Events.GeneratorsUp;

/// <summary>The experience processor and icon, the progress tooltip and the item info popup's generators-up block.</summary>
public class GeneratorsUpViewsTests
{
    private const string MakerXp = "cm_mk_xp";

    /// <summary>
    /// No generator is put on the board and no time is stepped, so the grants stay pending. The
    /// same id adds up in one entry, 7 - 3 = 4, while the other line gets an entry of its own.
    /// </summary>
    [Fact]
    public void The_processor_keeps_the_pending_experience_a_grant_adds_to_it_and_a_negative_one_lowers_it()
    {
        using var scene = GeneratorsUpScene.Open();

        scene.Grant(MakerXp, 7);
        scene.Grant(MakerXp, -3);
        scene.Grant("tp_pt_xp", 2);

        Assert.Equal(4, InventoryRegistrar.GetAmountOwned(MakerXp));
        Assert.Equal(2, InventoryRegistrar.GetAmountOwned("tp_pt_xp"));
        Assert.Equal([(MakerXp, 4), ("tp_pt_xp", 2)], scene.Pending.Select(e => (e.configId!, e.xp)));
    }

    /// <summary>
    /// The check before the discovery shows that the item starts locked, so the discovery is what
    /// unlocks it.
    /// </summary>
    [Fact]
    public void An_experience_item_counts_as_unlocked_once_its_line_has_a_discovered_item()
    {
        using var scene = GeneratorsUpScene.Open();
        Assert.False(InventoryRegistrar.IsItemUnlocked("mb_ov_xp"));

        BoardExtrasFixture.Discover("mb_ov_1");

        Assert.True(InventoryRegistrar.IsItemUnlocked("mb_ov_xp"));
    }

    /// <summary>
    /// The level 3 generator is on the board before the cached sprite is updated, so the icon
    /// carries the level 3 picture. Asking twice must give two different objects, so that one
    /// holder can change or destroy its icon without touching another's.
    /// </summary>
    [Fact]
    public void The_icon_shows_the_line_generator_that_collects_the_experience_on_the_line_tints()
    {
        using var scene = GeneratorsUpScene.Open();
        scene.Put(20, "cm_mk_3");
        GeneratorsUpScene.Controller.UpdateCachedXpSprite(MakerXp);

        var icon = Assert.IsType<SceneObject>(InventoryRegistrar.GetSpriteOrPrefab(MakerXp, 1, true).SceneObject);
        var view = icon.GetComponent<GeneratorUpItemView>()!;

        Assert.Same(BoardArt.Picture("sprites/items/cm_mk_3.png"), view._itemImage!.Sprite);
        var tint = GeneratorsUpConfig.Load().xpColors.Single(c => c.itemXp == MakerXp);
        Assert.Equal((tint.colorBack, tint.colorFront, tint.colorFront), (view._itemBack!.Color, view._itemFront!.Color, view._itemFrontShade!.Color));
        Assert.NotSame(icon, InventoryRegistrar.GetSpriteOrPrefab(MakerXp, 1, true).SceneObject);
    }

    /// <summary>
    /// The id has no entry in the colours, so both layers keep the template's colours. A null
    /// sprite switches the image off.
    /// </summary>
    [Fact]
    public void An_experience_item_without_a_colour_entry_keeps_the_icon_layers_untinted()
    {
        using var scene = GeneratorsUpScene.Open();
        var view = SceneObject.Instantiate(GeneratorUpItemView.CreateTemplate(GeneratorsUpConfig.Load().xpColors)).GetComponent<GeneratorUpItemView>()!;
        var before = (view._itemBack!.Color, view._itemFront!.Color);

        view.SetupImage(null, "zz_zz_xp");

        Assert.Equal(before, (view._itemBack.Color, view._itemFront.Color));
        Assert.False(view._itemImage!.Enabled);
    }

    [Theory]
    [InlineData("tp_pt_2", "tp_pt_1", "tp_pt_2")] // the line's generator on the board is the one that collects
    [InlineData(null, "tp_pt_1", "tp_pt_1")]      // without one, the level-1 generator
    [InlineData("tp_pt_2", "mi_mixer_1", "mi_mixer_1")] // a line without experience is its own
    public void The_actual_level_generator_is_the_one_that_collects_the_line_experience(string? onBoard, string asked, string expected)
    {
        using var scene = GeneratorsUpScene.Open();
        // A null leaves the board empty, which is the case that falls back to the level 1
        // generator.
        if (onBoard != null) scene.Put(20, onBoard);

        Assert.Equal(expected, GeneratorsUpController.GetActualLevelGeneratorId(asked));
    }

    /// <summary>
    /// The generator holds 8 of the 10 experience it needs and gains 10. At 0.35 s the text is
    /// still 8/10, at 0.75 s the bar has the flash colour, and at 1.55 s the text reads 18/10. The
    /// text runs past the need, but the bar stops at 1.
    /// </summary>
    [Fact]
    public void The_tooltip_counts_up_to_the_new_total_fills_the_bar_and_flashes_green_after_0_4_s()
    {
        using var scene = GeneratorsUpScene.Open();
        var generator = scene.Put(12, "cm_mk_1", xp: 8);
        var tooltip = Tooltip.ShowTooltipInstance<GeneratorUpTooltip>(GeneratorUpTooltip.CreateTemplate(), generator.Transform.Position, Camera2D.Main);
        var rest = tooltip._progressImage!.Color;

        tooltip.Configure(generator.spawnItemController!, 10);
        Assert.Equal(("8/10", 0.8f), (tooltip._countText!.Text, tooltip._progressSlider!.Value));

        scene.Board.Game.StepSeconds(0.35);
        Assert.Equal("8/10", tooltip._countText.Text);
        scene.Board.Game.StepSeconds(0.4);
        Assert.Equal(GeneratorUpTooltip.FlashColor, tooltip._progressImage.Color);
        scene.Board.Game.StepSeconds(0.8);
        Assert.Equal(("18/10", 1f), (tooltip._countText.Text, tooltip._progressSlider.Value));
        // The colour returns after the joined count and a 0.4 s pause.
        scene.Board.Game.StepSeconds(0.6);
        Assert.Equal(rest, tooltip._progressImage.Color);
        Assert.True(tooltip._iconHolder!.SceneObject.Children.Single().GetComponent<GeneratorUpItemView>() != null);
    }

    /// <summary>
    /// Leaving level 3 takes 40 experience, hence 12/40. The same popup instance serves both items,
    /// so it is closed and given time to go before it is set up again for the coffee. The coffee's
    /// producers may include other lines, but from the cm_ line just the generator on the board.
    /// </summary>
    [Fact]
    public void The_item_info_popup_shows_the_generator_progress_and_lists_the_collecting_generator_as_the_producer()
    {
        using var scene = GeneratorsUpScene.Open();
        var maker = scene.Put(12, "cm_mk_3", xp: 12);
        var coffee = scene.Board.Put(13, "hc_coffee_2");
        var info = InfoPopupController.Instance!;

        info.SetupPopup(maker);
        GeneratorsUpScene.Popups.ShowPopupIfNotEnqueued(info, true);
        scene.Board.Game.StepSeconds(0.3);
        Assert.True(info.spawnPanel!.ActiveSelf);
        Assert.Equal("12/40", info.progressTxt!.Text);
        Assert.NotNull(info.generatorUpHolder!.Children.Single().GetComponent<GeneratorUpItemView>());
        info.ClosePopup();
        scene.Board.Game.StepSeconds(0.3);

        info.SetupPopup(coffee);
        GeneratorsUpScene.Popups.ShowPopupIfNotEnqueued(info, true);
        scene.Board.Game.StepSeconds(0.3);
        Assert.Contains("cm_mk_3", info.ProducedByGeneratorsIds);
        Assert.DoesNotContain(info.ProducedByGeneratorsIds, id => id.StartsWith("cm_", StringComparison.Ordinal) && id != "cm_mk_3");
    }
}
