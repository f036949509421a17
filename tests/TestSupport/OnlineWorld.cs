using Platform.Cloud;
using Quorvanta.Firebase.Runtime;

namespace TestSupport;

/// <summary>
/// What a game needs to be online in a test: the embedded cloud in the game's own data folder (seeded on its
/// first open, by default with the game's shipped server data), trusted time from a fake time server that
/// moves only through <see cref="Advance"/>, and the cloud start-up check with an anonymous sign-in.
/// Reopening the same data folder (a restart) finds the same cloud and the same signed-in player.
/// </summary>
public sealed class OnlineWorld : IDisposable
{
    private readonly HeadlessGame _game;

    private OnlineWorld(HeadlessGame game, DateTimeOffset now, string? seedFolder)
    {
        _game = game;
        App = CloudContent.OpenShippedCloud(game.DataPath, seedFolder);
        Time = new TrustedTime(now, game.WallClock);
    }

    public CloudApp App { get; }

    public TrustedTime Time { get; }

    /// <summary>
    /// Goes online at <paramref name="now"/> (default: the game's wall clock) with the documents of
    /// <paramref name="seedFolder"/> (default: the shipped "assets/serverdata"); the network time is known at once.
    /// </summary>
    public static OnlineWorld Open(HeadlessGame game, DateTimeOffset? now = null, string? seedFolder = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var world = new OnlineWorld(game, now ?? game.WallClock.GetUtcNow(), seedFolder);
        var query = TrustedTime.Query();
        game.StepUntilWithWorkers(() => query.IsCompleted);
        return world;
    }

    /// <summary>Runs the cloud start-up check and signs the player in (anonymously the first time), as the preloader does.</summary>
    public void SignIn()
    {
        var check = FirebaseResolver.CheckAndFixFirebaseDependencies();
        _game.StepUntilWithWorkers(() => check.IsCompleted);
        var signIn = FirebaseResolver.TryResolveToSignedInUserAsync();
        _game.StepUntilWithWorkers(() => signIn.IsCompleted);
        if (!signIn.GetAwaiter().GetResult()) throw new InvalidOperationException("The test player could not be signed in.");
    }

    /// <summary>Moves the trusted time (and the device clock) on.</summary>
    public void Advance(TimeSpan span) => Time.Advance(span);

    public void Dispose() => Time.Dispose();
}
