using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Turns Ctrl+C, SIGTERM and SIGHUP into a normal quit: the first one asks the host to close after the frame,
/// so the quit handlers run and progress is saved; a second one, should the game not get there, ends the
/// process as the system would.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private QuitSignals() { }

    /// <summary>Listens until disposed.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    /// <summary>Handles one signal: the first asks for a quit and cancels the default ending, later ones do not.</summary>
    internal void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        // The handler runs on a thread of its own: only the quit flag is touched here, and first, since after
        // SIGHUP the terminal may be gone and writing to it fail.
        Application.Quit();
        try { Console.Error.WriteLine($"Received {context.Signal}: saving and closing."); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
