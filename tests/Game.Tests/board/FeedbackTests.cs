/*
 * Checks what the board shows and plays in answer to the player: particle effects, floating
 * messages and merge sounds. The effects and messages remove themselves, so the tests step time to
 * just before and just after the expected end and look at IsDestroyed. Messages go through
 * TooltipBoardController, which places them over a cell and stays silent while a tutorial overlay
 * is up. Sounds are read from the scene's recorded one-shots.
 */
using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Board;

public class FeedbackTests
{
    [Theory]
    [InlineData("ItemDestroy")]
    [InlineData("TimeSkipper")]
    public void A_board_effect_removes_itself_on_its_own_timer_even_when_the_items_shine_is_killed(string effect)
    {
        using var scene = BoardScene.Open();
        var item = scene.Item(8)!;
        var particles = ParticlesFactoryControllerScript.Instance!;
        var made = effect == "ItemDestroy" ? particles.AddItemDestroy(item)! : particles.AddTimeSkipper(item)!;
        var effectObject = made.SceneObject;

        // The drag ends the item's shine sequence, so an effect that relied on that sequence for
        // its removal would stay for good.
        scene.Drag(8, 10);
        Assert.False(item.shineItemSeq?.IsActive ?? false);
        // Still there at 2.5 seconds and gone at 3.1, which puts the removal between the two.
        scene.Game.StepSeconds(2.5);
        Assert.False(effectObject.IsDestroyed);

        scene.Game.StepSeconds(0.6);
        Assert.True(effectObject.IsDestroyed);
    }

    [Fact]
    public void Sparkles_back_from_storage_pulse_and_are_gone_at_5_9_seconds()
    {
        using var scene = BoardScene.Open();
        var effect = ParticlesFactoryControllerScript.Instance!.AddItemReturnFromStorage(scene.Item(8)!)!;

        scene.Game.StepSeconds(5.0);
        Assert.False(effect.SceneObject.IsDestroyed);
        // A scale below 1 shows that the pulse has changed the size by now.
        Assert.True(effect.Transform.LocalScale.X < 1f);

        scene.Game.StepSeconds(1.0);
        Assert.True(effect.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Board_messages_float_up_fade_out_and_are_removed()
    {
        using var scene = BoardScene.Open();
        var tooltips = TooltipBoardController.Instance!;

        tooltips.ShowTooltip(scene.Cell(30), TooltipBoardType.Recharging);
        var label = scene.Game.FindLabel("Recharging…")!;
        var startY = label.Transform.Position.Y;
        // The message starts at the top edge of the cell: its centre plus half a cell pitch,
        // scaled as the board is.
        var top = scene.CellWorld(30).Y + BoardArt.CellPitch * 0.5f * BoardBuilder.BoardScale;
        Assert.InRange(startY, top - 0.001f, top + 0.001f);

        scene.Game.StepSeconds(1.0);
        Assert.True(label.Transform.Position.Y > startY);
        Assert.True(label.Alpha < 1f);
        scene.Game.StepSeconds(0.8);
        Assert.True(label.IsDestroyed);
    }

    [Fact]
    public void A_message_near_the_top_of_the_screen_is_moved_down_into_view()
    {
        using var scene = BoardScene.Open();
        var top = new SceneObject("TopCell");
        // The cell sits only 0.2 below the upper edge of the view, too near for a message at its
        // usual height to fit.
        top.Transform.Position = new Vector2(0, BoardBuilder.CameraSize - 0.2f);
        top.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(BoardArt.CellPitch));
        var cell = top.AddComponent<MergeHolderControllerScript>();

        TooltipBoardController.Instance!.ShowTooltip(cell, TooltipBoardType.FullBoard);

        var label = scene.Game.FindLabel("The board is full!")!;
        Assert.True(label.Rect.WorldBounds.YMax <= Camera2D.Main!.ViewRect.YMax + 0.001f);
    }

    [Fact]
    public void During_an_overlay_tutorial_step_no_message_shows_and_nothing_is_logged_even_without_a_cell()
    {
        using var scene = BoardScene.Open();
        var tooltips = TooltipBoardController.Instance!;
        Game.Tests.Support.TutorialSteps.Show(new TutorialStepConfig { isNeedOverlay = true });

        // The overlay is checked before the cell, so even the null cell in the next call leaves no
        // log line. Once the step is cleared, the same null call does log.
        tooltips.ShowTooltip(scene.Cell(30), TooltipBoardType.ItemLocked);
        tooltips.ShowTooltip(null, TooltipBoardType.ItemLocked);
        Assert.Empty(scene.Tooltips());
        Assert.DoesNotContain(scene.Game.ConsoleLines, l => l.Text.Contains("TooltipBoardController"));

        Game.Tests.Support.TutorialSteps.Show(null);
        tooltips.ShowTooltip(null, TooltipBoardType.ItemLocked);
        // 42 is cast past the enum's named values to reach the branch for unknown types.
        tooltips.ShowTooltip(scene.Cell(30), (TooltipBoardType)42);
        Assert.Contains(scene.Game.ConsoleLines, l => l.Text == "TooltipBoardController: ShowTooltip called with null merge holder for tooltip type ItemLocked");
        Assert.Contains(scene.Game.ConsoleLines, l => l.Text == "TooltipBoardController: Unknown tooltip type 42");
    }

    [Theory]
    [InlineData(1, "merge_1")]
    [InlineData(8, "merge_8")]
    [InlineData(20, "merge_8")]
    public void The_merge_sound_follows_the_level_and_past_the_last_clip_plays_the_last(int level, string clip)
    {
        using var scene = BoardScene.Open();
        // Clearing drops the sounds recorded while the board opened, so that Single sees the merge
        // sound alone. Levels 8 and 20 both give merge_8.
        scene.Audio.Clear();

        BrewnixSoundEffectsManager.Instance!.PlayMergeSound(level);

        Assert.Equal(clip, Assert.Single(scene.Audio.OneShots).Clip);
    }

    [Fact]
    public void The_max_level_sparkles_are_made_once_however_often_the_look_is_refreshed()
    {
        using var scene = BoardScene.Open();
        var item = scene.Put(10, "hc_coffee_10");

        // Put has already set the look once, so two more refreshes would leave three sparkles if
        // each call added its own.
        item.UpdateWithConfig();
        item.UpdateWithConfig();

        Assert.Single(item.particlesOverHolder!.Children, c => c.Name == "ItemMaxLevel");
        Assert.Empty(scene.Put(11, "cm_mk_5").particlesOverHolder!.Children);
    }
}
