using Brewnix.App.TopUIEvents;
using Engine.Hosting;

namespace Brewnix.App;

/// <summary>
/// Opens what the command line asks for on a host whose presentation is up: a showcase scene, or the game
/// itself from its start scene. The window runs it; the screen checks run it headless the same way.
/// </summary>
internal static class GameLaunch
{
    /// <summary>False when <see cref="CommandLine.Scene"/> names no showcase.</summary>
    public static bool Open(CommandLine options, GameHost host)
    {
        Platform.Local.DialogLook.Current = new Quorvanta.UI.Runtime.StyleDialogLook();
        if (options.LocalTimeServer) LoopbackTimeServer.StartForGame();
        if (options.Scene != null) return Showcases.TryOpen(options.Scene);
        if (options.PrintBoard) Scripted.BoardScript.Install(host, options.ScriptMerge);
        // The terms are stored as accepted where the preloader makes the services, not before the window opens.
        BrewnixGame.Start(acceptTerms: options.AcceptTerms);
        return true;
    }
}
