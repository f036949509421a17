using BenchmarkDotNet.Attributes;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix;
using Engine.Core;

namespace Benchmarks.Board;

/// <summary>A frame of the full main board while an item is dragged; the memory diagnoser reports what a frame allocates.</summary>
public class BoardFrameBenchmarks : BoardDragFrameBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        OpenMainBoard();
        StartDrag(MainSceneManifest.LastBuilt!.Cells[8].Transform.Position);
    }
}
