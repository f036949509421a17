/*
 * Checks how Application.TargetFrameRate reaches the window backend while GameHost runs it.
 * FakeWindow stands in for a real window: it runs a list of actions, drives one host frame after
 * each, and notes the rate it holds. Static state is reset before and after each test, because the
 * requested rate is static.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Hosting;

public sealed class WindowFrameRateTests : IDisposable
{
    /// <summary>A window that runs the frames it is given and records the frame rate it was asked for at each.</summary>
    private sealed class FakeWindow(params Action[] frames) : IWindowBackend
    {
        public List<int> Seen { get; } = new();

        public int TargetFrameRate { get; set; }

        public void Run(WindowOptions options, GameHost host)
        {
            // One entry is taken before the first frame and one after each, so two frames give
            // three entries.
            Seen.Add(TargetFrameRate);
            foreach (var frame in frames)
            {
                frame();
                host.WindowFrame(1f / 60, new CountingRenderer());
                Seen.Add(TargetFrameRate);
            }
        }
    }

    private sealed class AsksForRate : SceneBehaviour
    {
        public int Rate;
        protected override void Update() => Application.TargetFrameRate = Rate;
    }

    public WindowFrameRateTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void The_rate_set_before_and_while_the_window_runs_reaches_the_backend_and_stops_when_it_closes()
    {
        using var host = new GameHost(headless: false);
        Application.TargetFrameRate = 60;
        var asker = new SceneObject("asker").AddComponent<AsksForRate>(a => a.Rate = 60);
        // The second action changes the rate just before its frame's Update passes it on, so only
        // the third entry is 30.
        var window = new FakeWindow(() => { }, () => asker.Rate = 30);

        host.RunWindow(new WindowOptions(), window);
        // Set after the window has closed, so the backend must still hold 30.
        Application.TargetFrameRate = 24;

        Assert.Equal([60, 60, 30], window.Seen);
        Assert.Equal(30, window.TargetFrameRate);
    }

    [Fact]
    public void Without_a_rate_asked_for_the_backend_keeps_its_own()
    {
        using var host = new GameHost(headless: false);
        var window = new FakeWindow(() => { }) { TargetFrameRate = 0 };

        host.RunWindow(new WindowOptions(), window);

        Assert.Equal([0, 0], window.Seen);
        // -1 means that no rate was asked for; it is not copied over the backend's 0.
        Assert.Equal(-1, Application.TargetFrameRate);
    }
}
