using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Hosting;
using TestSupport;

namespace Engine.Tests.Hosting;

public class QuitSignalsTests
{
    [Theory]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGHUP)]
    public void The_first_signal_asks_for_a_quit_in_place_of_ending_the_process_and_a_second_one_ends_it(PosixSignal signal)
    {
        using var game = new HeadlessGame();
        using var signals = QuitSignals.Listen();

        var first = new PosixSignalContext(signal);
        signals.Handle(first);
        Assert.True(first.Cancel);
        Assert.True(Application.IsQuitRequested);

        var second = new PosixSignalContext(signal);
        signals.Handle(second);
        Assert.False(second.Cancel);
    }
}
