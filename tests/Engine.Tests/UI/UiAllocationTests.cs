/*
 * Guards the rule that a settled frame of interface, sprites and drawing puts nothing on the
 * managed heap. It builds a scene with many kinds of element, runs it until one-time work is over,
 * then compares the thread's allocation counter before and after 60 frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void A_steady_frame_of_a_ui_and_board_scene_allocates_nothing_including_drawing()
    {
        using var game = new HeadlessGame();
        new SceneObject("camera").AddComponent<Camera2D>();
        var canvas = Ui.Canvas("HUD");
        var list = Ui.ScrollList(canvas.SceneObject, "list", new Vector2(800, 900));
        for (var i = 0; i < 30; i++)
        {
            var row = Ui.Panel(list.Content!.SceneObject, $"row{i}", new Vector2(0, 100));
            Ui.Label(row.SceneObject, "name", $"Row <color=#FF0000>{i}</color>", new Vector2(300, 80));
            Ui.Button(row.SceneObject, "go", "Go", ButtonKind.Primary, new Vector2(160, 80));
        }
        var bar = Ui.ProgressBar(canvas.SceneObject, "bar", new Vector2(400, 50));
        bar.Value = 0.5f;
        Ui.Switch(canvas.SceneObject, "switch", true);
        var board = new SceneObject("board");
        for (var i = 0; i < 63; i++)
            new SceneObject($"cell{i}", board).AddComponent<SpriteRenderer>(r => r.Sprite = Shapes.RoundedFill(20));
        var counter = new CountingRenderer();
        game.Host.HeadlessRenderer = counter;
        // First layouts and first draws may allocate, so these frames must stay outside the
        // measured span.
        game.StepFrames(20);
        // Move the pointer over the list while held, as a finger resting on it would.
        game.Device.SetPointer(0, game.ScreenPointOf(list.ViewRect), true);
        game.StepFrames(5);

        // Counts this thread only, so it covers work that the frames do on the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Keeps the zero from being meaningless: a scene that drew next to nothing would pass the
        // allocation check too.
        Assert.True(counter.LastFramePrimitives > 200);
    }
}
