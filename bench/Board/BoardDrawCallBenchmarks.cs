using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Engine.Core;
using Engine.Rendering;

namespace Benchmarks.Board;

/// <summary>
/// A frame of the real main board (fresh game, whole scene with its persistent services), idle and while an item
/// is dragged, drawn with the counting renderer, which batches by the window's rules. The "Draw calls" column is
/// what one such frame sends to the GPU; the memory diagnoser reports what a frame allocates.
/// </summary>
[Config(typeof(Config))]
public class BoardDrawCallBenchmarks : BoardDragFrameBenchmark
{
    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => OpenBoard();

    [GlobalSetup(Target = nameof(FrameWithDrag))]
    public void SetupDrag()
    {
        OpenBoard();
        StartDrag(MainSceneManifest.LastBuilt!.Cells[8].Transform.Position);
    }

    [Benchmark]
    public void IdleFrame() => Game.Step();

    private void OpenBoard()
    {
        OpenMainBoard();
        Game.StepFrames(60);
    }

    /// <summary>The draw calls of one frame of the benchmark's scene, measured in the host process.</summary>
    public static int MeasureDrawCalls(bool drag)
    {
        var bench = new BoardDrawCallBenchmarks();
        if (drag) bench.SetupDrag();
        else bench.SetupIdle();
        try
        {
            if (drag) bench.FrameWithDrag();
            else bench.IdleFrame();
            return ((CountingRenderer)bench.Game.Host.HeadlessRenderer!).LastFrameDrawCalls;
        }
        finally { bench.Cleanup(); }
    }

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new DrawCallsColumn());
    }

    private sealed class DrawCallsColumn : IColumn
    {
        private readonly Dictionary<string, int> _measured = new();

        public string Id => nameof(DrawCallsColumn);
        public string ColumnName => "Draw calls";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Draw calls one frame of the board sends (goal: 20 at most)";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var method = benchmarkCase.Descriptor.WorkloadMethod.Name;
            if (!_measured.TryGetValue(method, out var calls))
                _measured[method] = calls = MeasureDrawCalls(drag: method == nameof(FrameWithDrag));
            return calls.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
