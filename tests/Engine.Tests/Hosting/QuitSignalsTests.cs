/*
 * Checks how QuitSignals turns a termination signal into an orderly quit request. The tests build
 * PosixSignalContext objects and pass them to Handle directly, so no real signal reaches the test
 * process. The outcome is read from the context's Cancel flag and from
 * Application.IsQuitRequested.
 */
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
        // Cancel set to true suppresses the system's default action, which would end the process
        // before the game could shut down.
        Assert.True(first.Cancel);
        Assert.True(Application.IsQuitRequested);

        var second = new PosixSignalContext(signal);
        signals.Handle(second);
        // Cancel left false lets the default action go ahead, so a game stuck in its shutdown can
        // still be ended.
        Assert.False(second.Cancel);
    }

    // After SIGHUP the terminal is gone and writing to it fails: the quit is still asked for, and console
    // lines written on the way out still reach their listeners instead of failing the code that logs them.
    [Fact]
    public void A_hung_up_terminal_neither_stops_the_quit_nor_fails_later_console_lines()
    {
        using var game = new HeadlessGame();
        using var signals = QuitSignals.Listen();
        var seen = new List<string>();
        EngineConsole.LineWritten += (_, line) => seen.Add(line);
        var echo = EngineConsole.Echo;
        var stderr = Console.Error;
        Console.SetError(new HungUpTerminal());
        try
        {
            EngineConsole.Echo = true;
            signals.Handle(new PosixSignalContext(PosixSignal.SIGHUP));
            EngineConsole.LogError("Failed to save state userState to file userState");
        }
        finally
        {
            // The error writer and the echo switch are shared by the whole process; left as they
            // are here, they would make later tests write to a stream that throws.
            Console.SetError(stderr);
            EngineConsole.Echo = echo;
        }

        Assert.True(Application.IsQuitRequested);
        // The failed writes add no console line of their own.
        Assert.Equal(["Failed to save state userState to file userState"], seen);
    }

    private sealed class HungUpTerminal : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("Input/output error");

        public override void WriteLine(string? value) => throw new IOException("Input/output error");
    }
}
