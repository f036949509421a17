/*
 * Measures the cost of a headless frame over a synthetic board scene that needs no saved game or
 * shipped art. Setup passes a new game to Build, which writes small PNGs, packs them into one
 * atlas and creates the sprites and UI from it. The counting renderer is attached after that, and
 * a few frames run so that first-frame work stays out of the measurement. Frame then steps that
 * same game repeatedly until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Benchmarks.Engine;

/// <summary>
/// One headless frame of a board-like scene, drawn with a counting renderer: 63 board sprites from one
/// atlas, 200 UI elements (panels, buttons, icons) and 20 labels. Reports the draw calls a frame issues.
/// </summary>
[MemoryDiagnoser]
public class BoardSceneBenchmarks
{
    private HeadlessGame _game = null!;
    private CountingRenderer _counter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        Build(_game);
        _counter = new CountingRenderer();
        _game.Host.HeadlessRenderer = _counter;
        // The counter reports on the last frame drawn, so frames have to run before its figures
        // are printed below.
        _game.Host.StepFrames(5);
        Console.WriteLine($"// Board scene: {_counter.LastFrameDrawCalls} draw calls, {_counter.LastFramePrimitives} primitives per frame");
    }

    /// <summary>Builds the scene; the atlas is made from generated PNGs so the benchmark needs no art.</summary>
    public static void Build(HeadlessGame game)
    {
        var folder = Path.Combine(game.DataPath, "assets", "board");
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            files.Add(Path.Combine(folder, $"item_{i}.png"));
            // Only the red value changes, from 40 to 205 (40 + 11 * 15), so it stays within a byte
            // and the twelve pictures differ.
            TestPng.Write(files[^1], 64, 64, (byte)(40 + i * 15), 120, 90);
        }
        var atlas = SpriteAtlas.FromFiles("board", files);

        new SceneObject("camera").AddComponent<Camera2D>().OrthographicSize = 9.6f;
        var board = new SceneObject("board");
        for (var i = 0; i < 63; i++)
        {
            var item = new SceneObject($"item{i}", board);
            // Seven columns by nine rows centred on the origin: x runs from -3 to 3 and y from -4
            // to 4. Item 10 lands at (0, -3).
            item.Transform.Position = new Vector2(i % 7 - 3, i / 7 - 4);
            item.AddComponent<SpriteRenderer>(r => r.Sprite = atlas.Sprites[i % atlas.Count]);
        }

        var canvas = Ui.Canvas("HUD");
        var elements = 0;
        var column = UIRect.Create("column", canvas.SceneObject).Stretch(20, 20, 20, 20);
        column.SceneObject.AddComponent<VerticalLayout>(v => { v.ChildControlHeight = false; v.ChildForceExpandHeight = false; v.Spacing = Style.Spacing; });
        for (var row = 0; row < 20; row++)
        {
            var panel = Ui.Panel(column.SceneObject, $"row{row}", new Vector2(0, 68), row % 2 == 0 ? PanelKind.Card : PanelKind.Inset);
            elements++;
            for (var k = 0; k < 8; k++)
            {
                // Each row starts one sprite further along the atlas, so neighbouring rows show
                // different sequences.
                var icon = Ui.Image(panel.SceneObject, $"icon{k}", atlas.Sprites[(row + k) % atlas.Count], new Vector2(56));
                icon.Rect.AnchoredPosition = new Vector2(-450 + k * 70, 0);
                elements++;
            }
            var pill = Ui.Panel(panel.SceneObject, "pill", new Vector2(120, 50), PanelKind.Pill);
            pill.Rect.AnchoredPosition = new Vector2(300, 0);
            elements++;
            Ui.Label(panel.SceneObject, "label", $"Order {row}", new Vector2(200, 60)).Rect.AnchoredPosition = new Vector2(150, 0);
        }
        // Each row counts one panel, eight icons and one pill, so 20 * 10 = 200. The labels are
        // not counted. Changing a loop above without this number stops the setup.
        if (elements != 200) throw new InvalidOperationException($"expected 200 UI elements, built {elements}");
    }

    [Benchmark]
    public void Frame() => _game.Host.Step(1.0 / 60);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
