using System.Text.RegularExpressions;
using Game.Tests.Scenes;

namespace Game.Tests.Screens;

/// <summary>
/// The screens CI shoots: each `shot NAME OPTIONS…` line of `.ci/run`, read from the script itself, so a screen
/// added there is walked here too.
/// </summary>
internal static partial class CiShots
{
    public sealed record Shot(string Name, IReadOnlyList<string> Options)
    {
        public override string ToString() => Name;
    }

    public static IReadOnlyList<Shot> All { get; } = Read();

    public static Shot Named(string name) => All.Single(s => s.Name == name);

    private static List<Shot> Read() =>
        SourceTree.Read(".ci/run").Split('\n')
            .Select(line => ShotLine().Match(line))
            .Where(m => m.Success)
            .Select(m => new Shot(m.Groups[1].Value, m.Groups[2].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            .ToList();

    [GeneratedRegex(@"^shot ([a-z0-9-]+)((?: [^ ]+)*)\s*$")]
    private static partial Regex ShotLine();
}
