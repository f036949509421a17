using System.Diagnostics;
using Platform.Device;
using Platform.Device.DeepLinks;
using TestSupport;

namespace Game.Tests.Startup;

/// <summary>
/// The app started a second time on the data folder of a game that runs: this test process plays the running
/// game (it holds the folder's lock and listens for links), the app is a real second process. It ends before it
/// would open a window, so no display is needed.
/// </summary>
public sealed class SecondStartTests
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    private static (int ExitCode, string Output, string Errors) RunApp(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brewnix.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var app = Process.Start(start)!;
        var errors = app.StandardError.ReadToEndAsync();
        var output = app.StandardOutput.ReadToEnd();
        Assert.True(app.WaitForExit(HangGuard), "the second start ended");
        return (app.ExitCode, output, errors.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_second_start_refuses_to_run_beside_the_game_and_one_with_a_link_hands_it_over()
    {
        using var game = new HeadlessGame();
        Assert.True(DataFolderLock.TryAcquire(game.DataPath, out var held, out _));
        using var running = held;
        using var links = new DeepLinkService();
        links.Start(null);
        var received = new List<string>();
        links.DeepLinkActivated += received.Add;

        var refused = RunApp("--data-dir", game.DataPath, "--accept-terms");
        Assert.Equal(3, refused.ExitCode);
        Assert.Contains("Brewnix is already running with the data folder " + game.DataPath, refused.Errors);
        Assert.Equal([DataFolderLock.FileName, LinkSocketFolder.FolderName], Directory.EnumerateFileSystemEntries(game.DataPath).Select(Path.GetFileName).Order());

        const string link = "https://brewnix.example/game/launch";
        var handedOver = RunApp("--data-dir", game.DataPath, "--link", link);
        Assert.Equal(0, handedOver.ExitCode);
        Assert.Contains("Link handed to the running game.", handedOver.Output);
        game.StepUntilWithWorkers(() => received.Count == 1);
        Assert.Equal(link, received[0]);
    }
}
