using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Board;

/// <summary>
/// The skip-the-wait popover of a recharging generator in the board's top row, right under the orders line, in
/// windows of several shapes: it draws and takes taps above everything of the board screen, stays inside the window,
/// and the generator's "Recharging…" rises below it instead of under it.
/// </summary>
public sealed class PopoverPlacementTests
{
    private const int TopRowCell = 3;

    // The window's shape when the popover opens, or (resized) the shape the phone-sized window takes while it shows.
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(540, 1400, false)]
    [InlineData(1280, 720, true)]
    public void A_top_row_generators_skip_popover_is_on_top_inside_the_window_and_clear_of_its_recharging_message(int width, int height, bool resized)
    {
        using var game = BoardFromStart.Start(changeLayout: layout =>
        {
            layout.unblockCellsGroups[0]._unblocksAtLevel = 1; // the top row, open from the start
            layout.levelDescriptionConfig.gameboardItems[TopRowCell] = new GameboardItemDto("cm_mk_1");
        });
        if (!resized) game.SetScreen(width, height);
        var maker = BoardFromStart.Cell(TopRowCell).GameboardItem!;
        var generator = maker.spawnItemController!;
        var dto = generator.spawnItemConfig.spawnDto!;
        dto.availableCount = 0;
        dto.activated = true;
        dto.startSpawn = Clock.LocalNow.AddSeconds(-60);
        generator.GameboardItemOnItemUpdated();

        game.TapWorld(maker.Transform.Position);
        game.StepSeconds(0.4); // the fade-in
        if (resized) game.SetScreen(width, height);

        var popover = DescriptionControllerScript.Instance!.CurrentTooltip!;
        var gem = popover._buttons[0];
        var hit = game.InputSystem.Raycast(game.ScreenPointOf(UIRect.Of(gem.SceneObject))).SceneObject;
        Assert.True(hit?.GetComponentInParent<Engine.UI.Button>() == gem, "The gem button's centre hits " + hit?.Name);
        var bounds = popover.ScreenBounds;
        Assert.True(bounds.X >= 0 && bounds.Y >= 0 && bounds.XMax <= width && bounds.YMax <= height, $"The popover lies at {bounds} in a {width}×{height} window.");
        var message = game.FindLabel("Recharging…")!;
        var messageBounds = ScreenBounds(UIRect.Of(message.SceneObject));
        Assert.True(messageBounds.YMax <= bounds.Y + 1 || messageBounds.XMax <= bounds.X || messageBounds.X >= bounds.XMax,
            $"The message at {messageBounds} lies under the popover at {bounds}.");
    }

    private static Rect ScreenBounds(UIRect rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()!;
        var corners = rect.GetWorldCorners().Select(canvas.CanvasWorldToScreen).ToArray();
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }
}
