/*
 * Checks how canvas drawing is merged into draw calls, by swapping test renderers into the
 * headless host and stepping frames. CountingRenderer supplies the totals for the last frame,
 * while RecordingRenderer keeps the primitives in draw order so textures can be compared by name.
 * Elements may be regrouped by texture only where that leaves overlapping ones in their order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Engine.Tests.UI;

public class CanvasBatchingTests
{
    [Fact]
    public void Rows_of_panels_icons_and_labels_draw_in_one_call_each_while_overlaps_keep_their_order()
    {
        using var game = new HeadlessGame();
        var iconTexture = Texture.FromPixels("icons", 64, 64, new byte[64 * 64 * 4]);
        var icon = new Sprite(iconTexture, new Rect(0, 0, 32, 32));
        var canvas = Ui.Canvas("HUD");
        for (var row = 0; row < 10; row++)
        {
            var panel = Ui.Panel(canvas.SceneObject, $"row{row}", new Vector2(900, 120));
            panel.ShadowColor = Color.Clear;
            // Rows are 150 apart and panels 120 high, leaving a gap of 30, so no row touches
            // another and all ten can be merged.
            panel.Rect.AnchoredPosition = new Vector2(0, 800 - row * 150);
            Ui.Image(panel.SceneObject, "icon", icon, new Vector2(80), preserveAspect: false).Rect.AnchoredPosition = new Vector2(-350, 0);
            Ui.Label(panel.SceneObject, "label", $"Row {row}", new Vector2(300, 80));
        }
        var counter = new CountingRenderer();
        game.Host.HeadlessRenderer = counter;
        game.StepFrames(2);
        // One call each for panels, icons and labels, although there are thirty elements.
        Assert.Equal(3, counter.LastFrameDrawCalls);

        var recorder = new RecordingRenderer();
        game.Host.HeadlessRenderer = recorder;
        game.Step();
        var names = recorder.Primitives.Select(p => p.Texture.Name).ToList();
        // Every panel (shapes) is drawn before every icon that sits on it.
        Assert.True(names.FindLastIndex(n => n.StartsWith("shapes")) < names.IndexOf("icons"));
        Assert.Equal(10, names.Count(n => n == "icons"));

        // An icon that overlaps the next row's panel must stay below it: that panel is drawn after it.
        var rowIcon = SceneObject.FindByName("row0")!.Find("icon")!.GetComponent<UIRect>()!;
        // At 200 high the icon reaches 40 past its 120-high panel, crossing the gap of 30 and
        // covering 10 of the next row.
        rowIcon.SizeDelta = new Vector2(80, 200);
        game.Step();
        game.Host.HeadlessRenderer = counter;
        game.StepFrames(2);
        Assert.True(counter.LastFrameDrawCalls > 3);
    }

    [Fact]
    public void Text_of_one_font_at_many_sizes_draws_in_one_call()
    {
        using var game = new HeadlessGame();
        var canvas = Ui.Canvas("HUD");
        for (var row = 0; row < 6; row++)
        {
            var label = Ui.Label(canvas.SceneObject, $"label{row}", $"Size {row}", new Vector2(900, 200));
            // Sizes run from 30 to 115. A separate texture or draw state per size would break the
            // single call expected below.
            label.FontSize = 30 + row * 17;
            label.Rect.AnchoredPosition = new Vector2(0, 700 - row * 250);
        }
        var counter = new CountingRenderer();
        game.Host.HeadlessRenderer = counter;
        game.StepFrames(2);

        Assert.Equal(1, counter.LastFrameDrawCalls);
        Assert.True(counter.LastFramePrimitives >= 6 * 5, $"{counter.LastFramePrimitives} glyphs"); // "Size n" without its space
    }
}
