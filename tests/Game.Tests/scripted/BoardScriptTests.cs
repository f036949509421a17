using Brewnix;
using Brewnix.App.Scripted;
using Brewnix.Gameboard;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Tests.Support;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Scripted;

/// <summary>
/// --script-merge on a fresh data folder, as CI runs it (the tutorial's first step over the board): the script
/// reports a merge only when the board made one, and a drag that something took from the board is tried again.
/// </summary>
public sealed class BoardScriptTests
{
    private static LevelDescriptionControllerScript Board => LevelDescriptionControllerScript.Instance!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reported_merge_is_the_one_the_board_made(bool firstDragTaken)
    {
        using var output = new StringWriter();
        var console = Console.Out;
        using var game = OfflineGame.Create();
        Console.SetOut(output);
        try
        {
            BoardScript.Install(game.Host, merge: true);
            BrewnixGame.Start();
            game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && TutorialControllerScript.Instance is { IsInitialized: true },
                TimeSpan.FromSeconds(20));
            // A screen that comes up over the board while the first drag runs takes its touches, as a popup would.
            SceneObject? cover = null;
            var covered = !firstDragTaken;
            game.StepUntil(() =>
            {
                var dragging = game.InputSystem.Device is not HeadlessInputDevice;
                if (dragging && !covered) (cover, covered) = (Cover(), true);
                if (!dragging && cover != null && !cover.IsDestroyed) SceneObject.Destroy(cover);
                return output.ToString().Contains("Scripted merge: ");
            }, 2400, because: "the script reports");
        }
        finally
        {
            Console.SetOut(console);
        }

        var line = output.ToString().Split('\n').First(l => l.StartsWith("Scripted merge: ", StringComparison.Ordinal)).Trim();
        var match = System.Text.RegularExpressions.Regex.Match(line, @"^Scripted merge: ([^ ]+) at ([0-9]+) onto ([0-9]+) -> ([a-z0-9_]+)$");
        Assert.True(match.Success, line);
        var (from, onto, merged) = (int.Parse(match.Groups[2].Value), int.Parse(match.Groups[3].Value), match.Groups[4].Value);
        Assert.NotEqual(match.Groups[1].Value, merged);
        Assert.Equal(merged, Board.mergeHolders[onto]!.GameboardItem?.ItemId);
        Assert.Null(Board.mergeHolders[from]!.GameboardItem);
    }

    private static SceneObject Cover()
    {
        var canvas = Ui.Canvas("Cover", 900);
        var image = UIRect.Create("Blocker", canvas.SceneObject).Stretch().SceneObject.AddComponent<Image>();
        image.Color = Style.Colors.White.WithAlpha(0.01f);
        return canvas.SceneObject;
    }
}
