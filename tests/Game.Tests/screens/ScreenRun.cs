using Brewnix.App;
using Engine.Async;
using Quorvanta.Firebase.Runtime;
using TestSupport;

namespace Game.Tests.Screens;

/// <summary>
/// A screen CI shoots, opened headless the way the app opens it: the shot's own command line (its showcase or the
/// real start, its window size), a fresh data folder with its cloud inside, then the shot's frames.
/// </summary>
internal static class ScreenRun
{
    // Just after the week's turn: the weekly event and the week's sets have the longest countdowns to show.
    private static readonly DateTimeOffset Start = new(2026, 3, 3, 0, 0, 20, TimeSpan.Zero);

    public static HeadlessGame Open(CiShots.Shot shot)
    {
        var options = CommandLine.Parse(shot.Options);
        var game = new HeadlessGame(Start);
        try
        {
            Platform.Cloud.CloudFolder.Path = Path.Combine(game.DataPath, "cloud");
            game.SetScreen(options.Width, options.Height);
            if (!GameLaunch.Open(options, game.Host)) throw new InvalidOperationException($"The app knows no scene '{options.Scene}'.");
            game.StepFrames(options.Frames);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Steps until nothing waits on the cloud's dependency check any more: a showcase that goes online starts it on a
    /// worker, and what waits for it ends before the game closes, as it does in the app.
    /// </summary>
    public static void LetTheCloudCheckEnd(HeadlessGame game) =>
        game.StepUntil(() => !Frames.DescribePending(Frames.PendingWaits()).Any(w => w.Contains(nameof(FirebaseResolver), StringComparison.Ordinal)),
            3000, because: "the cloud's dependency check ends");
}
