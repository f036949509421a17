using System.Text.RegularExpressions;
using Game.Tests.Scenes;

namespace Game.Tests.Screens;

/// <summary>
/// The screens CI shoots: each `shot NAME OPTIONS…` line of `.ci/run`, read from the script itself, so a screen
/// added there is walked here too; then every other showcase of the app, opened with its name and the app's
/// default frame count.
/// </summary>
internal static partial class CiShots
{
    public sealed record Shot(string Name, IReadOnlyList<string> Options)
    {
        public override string ToString() => Name;
    }

    public static IReadOnlyList<Shot> All { get; } = Read();

    public static Shot Named(string name) => All.Single(s => s.Name == name);

    private static List<Shot> Read()
    {
        var shots = SourceTree.Read(".ci/run").Split('\n')
            .Select(line => ShotLine().Match(line))
            .Where(m => m.Success)
            .Select(m => new Shot(m.Groups[1].Value, m.Groups[2].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            .ToList();
        var shot = shots.Select(s => SceneOf(s)).ToHashSet();
        shots.AddRange(Brewnix.App.Showcases.Names.Where(n => !shot.Contains(n)).Select(n => new Shot(n, ["--scene", n])));
        return shots;
    }

    private static string? SceneOf(Shot shot)
    {
        var at = shot.Options.ToList().IndexOf("--scene");
        return at >= 0 && at + 1 < shot.Options.Count ? shot.Options[at + 1] : null;
    }

    [GeneratedRegex(@"^shot ([a-z0-9-]+)((?: [^ ]+)*)\s*$")]
    private static partial Regex ShotLine();
}
