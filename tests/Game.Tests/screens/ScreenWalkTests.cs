using TestSupport;

namespace Game.Tests.Screens;

/// <summary>
/// Walks every screen CI shoots and every other showcase, as the app reaches it, in its own window and in a portrait
/// phone and a landscape window: every control a player can see takes a tap at its centre, and every shown label fits
/// its frame.
/// </summary>
public sealed class ScreenWalkTests
{
    public static TheoryData<string> Shots() => new(CiShots.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Shots))]
    public void Every_shown_control_takes_its_tap_and_every_label_fits(string name)
    {
        using var game = ScreenRun.Open(CiShots.Named(name));
        var failures = Walk(name + " in its window");
        game.SetScreen(540, 960);
        failures.AddRange(Walk(name + " at 540x960"));
        game.SetScreen(1280, 720);
        failures.AddRange(Walk(name + " at 1280x720"));
        ScreenRun.LetTheCloudCheckEnd(game);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static List<string> Walk(string screen) =>
        ButtonReachCheck.Failures().Select(f => $"{screen}: tap on {f}")
            .Concat(TextFitCheck.Failures().Select(f => $"{screen}: label {f}"))
            .ToList();
}
