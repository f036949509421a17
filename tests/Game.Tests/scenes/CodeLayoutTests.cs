using System.Reflection;
using System.Text.RegularExpressions;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Scenes;

/// <summary>The layout rules of game/scenes/README.md: namespaces follow folders, unique type names, marked stand-ins.</summary>
public sealed partial class CodeLayoutTests
{
    /// <summary>
    /// The folders of game/ that name their own namespace; every other folder takes its parent's. Keep in
    /// step with the table in game/scenes/README.md.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> NamespaceOfFolder = new Dictionary<string, string>
    {
        ["game"] = "Brewnix",
        ["game/board"] = "Brewnix.Gameboard",
        ["game/board/configs"] = "Brewnix.Configs",
        ["game/cafe"] = "Brewnix.Cafe",
        ["game/cafe/configs"] = "Brewnix.Configs",
        ["game/cafe/parallax"] = "Brewnix.Features.Cafe",
        ["game/cafe/stories"] = "Brewnix.Stories",
        ["game/cafe/tutorial"] = "Brewnix.Tutorial",
        ["game/collections"] = "Brewnix.Collections",
        ["game/economy"] = "Brewnix.Economy",
        ["game/economy/gifts"] = "Brewnix.Gifts",
        ["game/economy/gifts/popups"] = "Brewnix.Popups",
        ["game/economy/orders"] = "Brewnix.Orders",
        ["game/economy/orders/configs"] = "Brewnix.Configs",
        ["game/economy/vip"] = "Brewnix.Vip",
        ["game/events"] = "Brewnix.Events",
        ["game/events/dailydishes"] = "Brewnix.DailyDishes",
        ["game/events/endlessoffers"] = "Brewnix.EndlessOffers",
        ["game/events/gameboardevent"] = "Brewnix.GameboardEvent",
        ["game/events/generatorsup"] = "Brewnix.GeneratorsUp",
        ["game/events/microevents"] = "Brewnix.MicroEvents",
        ["game/events/tasks"] = "Brewnix.Tasks",
        ["game/events/topui"] = "Brewnix.TopUIEvents",
        ["game/events/veradezodoz"] = "Brewnix.VeradezOdoz",
        ["game/events/weekly"] = "Brewnix.WeeklyEvents",
        ["game/notifications"] = "Brewnix.Notifications",
        ["game/scenes"] = "Brewnix.Scenes",
        ["game/shell"] = "Brewnix.Shell",
        ["game/shop"] = "Brewnix.Shop",
        ["game/shop/ads"] = "Brewnix.Ads",
        ["game/startup"] = "Brewnix.Startup",
        ["game/state"] = "Brewnix.State",
        ["game/state/analytics"] = "Brewnix.Core",
        ["game/state/components"] = "Brewnix.Utils",
        ["game/state/featureflags"] = "Brewnix.FeatureFlags",
        ["game/state/features"] = "Brewnix.Features",
        ["game/state/lifetime"] = "Brewnix.LifetimeStatistics",
        ["game/state/utils"] = "Brewnix.Utils",
    };

    /// <summary>
    /// Each assembly is reached through one type that lives in it. Moving such a type to another
    /// assembly changes what the name clash test scans.
    /// </summary>
    private static readonly Assembly[] ProductAssemblies =
    [
        typeof(Engine.Core.SceneObject).Assembly,
        typeof(Platform.Cloud.CloudApp).Assembly,
        typeof(StandInAttribute).Assembly,
        typeof(Brewnix.BrewnixGame).Assembly,
    ];

    // Names that the data tables use twice on purpose (the top-bar events' and the collections' reward rows).
    private static readonly HashSet<string> SharedNames = ["Rewards"];

    /// <summary>
    /// Matches file-scoped declarations only, because the closing semicolon is required. Multiline
    /// lets ^ match at the start of each line, so the declaration may follow using lines.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // A doc comment, any attribute lines, then the type it documents.
    [GeneratedRegex(@"((?:^[ \t]*///[^\n]*\n)+)((?:^[ \t]*(?:\[[^\n]*\])?[ \t]*\n)*)^[ \t]*(?:public|internal)[^\n]*?\b(?:class|record|struct|interface|enum)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex DocumentedType();

    /// <summary>
    /// Climbs from the file's folder to the nearest ancestor in the table, so the deepest listed
    /// folder wins. A file in game/board/views, which has no row, would take Brewnix.Gameboard from
    /// game/board.
    /// </summary>
    private static string ExpectedNamespace(string file)
    {
        // GetDirectoryName can put back the platform's separators, so they are turned into '/' at
        // each step to match the table's keys. The parent of a single segment such as "game" is an
        // empty string, which ends the loop.
        for (var folder = Path.GetDirectoryName(file)!.Replace('\\', '/'); folder.Length > 0; folder = Path.GetDirectoryName(folder)!.Replace('\\', '/'))
            if (NamespaceOfFolder.TryGetValue(folder, out var ns)) return ns;
        throw new InvalidOperationException(file);
    }

    [Fact]
    public void Every_game_file_is_in_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (var file in SourceTree.CSharpFiles("game"))
        {
            // Group 1 is the dotted name without the keyword or semicolon. A file with no match
            // gives an empty list and is passed over below.
            var declared = NamespaceLine().Matches(SourceTree.Read(file)).Select(m => m.Groups[1].Value).ToList();
            var expected = ExpectedNamespace(file);
            if (declared.Count > 0 && declared.Any(ns => ns != expected)) wrong.Add($"{file}: {string.Join(", ", declared)} (expected {expected})");
        }
        Assert.True(wrong.Count == 0, "Files outside their folder's namespace:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_game_assembly_holds_no_framework_namespace()
    {
        // Types in the global namespace have a null Namespace; comparing with true turns that null
        // into a plain false.
        var framework = typeof(Brewnix.BrewnixGame).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Quorvanta", StringComparison.Ordinal) == true)
            .Select(t => t.FullName).ToList();
        Assert.Empty(framework);
    }

    [Fact]
    public void No_two_product_types_share_a_simple_name()
    {
        // Nested types are left out because their outer type tells them apart. Reflection adds the
        // number of type parameters to a generic's Name, so Foo and Foo<T> appear as Foo and Foo`1
        // and do not clash.
        var clashes = ProductAssemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsNested && t.Namespace != null && !t.Name.StartsWith('<') && t.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() == null)
            .GroupBy(t => t.Name)
            .Where(g => g.Count() > 1 && !SharedNames.Contains(g.Key))
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(t => t.FullName)))
            .ToList();
        Assert.True(clashes.Count == 0, "Types sharing a simple name:\n" + string.Join("\n", clashes));
    }

    /// <summary>The convention: a type whose doc summary begins with "Stand-in" is one, and carries <see cref="StandInAttribute"/>.</summary>
    [Fact]
    public void Every_stand_in_carries_its_marker()
    {
        var unmarked = new List<string>();
        foreach (var file in SourceTree.CSharpFiles("game").Concat(SourceTree.CSharpFiles("framework")))
            foreach (Match m in DocumentedType().Matches(SourceTree.Read(file)))
            {
                var summary = Regex.Replace(m.Groups[1].Value, @"\s*///\s*(<summary>)?\s*", " ").Trim();
                // Group 2 holds the lines between the doc comment and the declaration. The
                // attribute counts only when written there with an argument list, and its case
                // must match, while the case of the summary's first word is ignored.
                if (summary.StartsWith("Stand-in", StringComparison.OrdinalIgnoreCase) && !m.Groups[2].Value.Contains("StandIn("))
                    unmarked.Add($"{file}: {m.Groups[3].Value}");
            }
        Assert.True(unmarked.Count == 0, "Stand-ins without [StandIn]:\n" + string.Join("\n", unmarked));
    }
}
