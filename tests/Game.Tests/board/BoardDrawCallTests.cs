using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Rendering;
using TestSupport;
using Xunit;

namespace Game.Tests.Board;

/// <summary>
/// The main board draws in at most 20 draw calls a frame, idle and while an item is dragged (counted by the
/// counting renderer, which batches as the window does), and the reordering that gets it there still draws the
/// dragged item above the board it passes over.
/// </summary>
public sealed class BoardDrawCallTests
{
    private const int MaxDrawCalls = 20;

    // The textured primitives of a frame in the order they reach the renderer, with their boxes in render pixels.
    private sealed class PrimitiveLog : RendererStub
    {
        public readonly List<(Texture Texture, Vector2 Min, Vector2 Max)> Primitives = new();
        public override void Clear(Color color) => Primitives.Clear();

        public override void DrawQuad(Texture texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d, Color color) =>
            Primitives.Add((texture, Vector2.Min(Vector2.Min(a.Position, b.Position), Vector2.Min(c.Position, d.Position)),
                Vector2.Max(Vector2.Max(a.Position, b.Position), Vector2.Max(c.Position, d.Position))));

        public override void DrawTriangle(Texture texture, in Vertex a, in Vertex b, in Vertex c, Color color) =>
            Primitives.Add((texture, Vector2.Min(Vector2.Min(a.Position, b.Position), c.Position), Vector2.Max(Vector2.Max(a.Position, b.Position), c.Position)));
    }

    private static GameboardItemComponent? DraggedItem() =>
        SceneObject.FindObjectsOfType<GameboardItemComponent>().FirstOrDefault(i => i.IsRenderedAboveGameboard);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_board_draws_in_at_most_20_calls_a_frame(bool dragging)
    {
        using var scene = BoardScene.Open();
        var game = scene.Game;
        var counter = new CountingRenderer();
        game.Host.HeadlessRenderer = counter;
        var (a, b) = dragging ? scene.PickUpAndHoldRight(8) : default;
        if (dragging) Assert.NotNull(DraggedItem());
        game.StepSeconds(2);

        var most = 0;
        for (var i = 0; i < 120; i++)
        {
            if (dragging) game.MoveTo(i % 2 == 0 ? b : a);
            else game.Step();
            most = Math.Max(most, counter.LastFrameDrawCalls);
        }

        Assert.True(most <= MaxDrawCalls, $"up to {most} draw calls a frame");
    }

    [Fact]
    public void A_dragged_item_draws_above_the_dimmed_locked_cell_it_is_held_over()
    {
        using var scene = BoardScene.Open();
        var game = scene.Game;
        Assert.True(scene.Cell(7).IsCellBlocked(), "cell 7 is behind a lock and dimmed");
        var over = scene.CellWorld(7);
        game.Press(game.WorldToScreen(scene.CellWorld(8)));
        game.MoveTo(game.WorldToScreen(Vector2.Lerp(scene.CellWorld(8), over, 0.5f)));
        game.MoveTo(game.WorldToScreen(over));
        var dragged = DraggedItem();
        Assert.NotNull(dragged);
        var picture = dragged.SceneObject.GetComponentsInChildren<SpriteRenderer>().First(r => r.Sprite != null && r.SceneObject.Name == "Sprite");

        var log = new PrimitiveLog();
        game.Host.HeadlessRenderer = log;
        game.MoveTo(game.WorldToScreen(over));

        var point = Vector2.Transform(picture.Transform.Position, Camera2D.Main!.WorldToRender);
        var covering = log.Primitives.Where(p => p.Min.X <= point.X && p.Max.X >= point.X && p.Min.Y <= point.Y && p.Max.Y >= point.Y).ToList();
        // There: the cell, its own item (a picture of the same atlas), the dim over both, and last the dragged picture.
        var pictures = picture.Sprite!.Texture;
        var ownItem = covering.FindIndex(p => p.Texture == pictures);
        var dim = covering.FindLastIndex(p => p.Texture != pictures);
        Assert.True(ownItem >= 0 && ownItem < dim, $"the cell's item ({ownItem}) and the dim over it ({dim})");
        Assert.Equal(covering.Count - 1, covering.FindLastIndex(p => p.Texture == pictures));
        Assert.True(dim < covering.Count - 1);
    }
}
