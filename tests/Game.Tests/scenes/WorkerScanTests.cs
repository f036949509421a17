/*
 * Searches the product folders' source line by line for direct starts of pool work or threads,
 * leaves out the one registry file, and reports each hit with its file, line number and text.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Scenes;

/// <summary>Product code starts pool work only through the engine's worker registry, which tracks and fences it.</summary>
public sealed partial class WorkerScanTests
{
    private static readonly string[] ProductFolders = ["engine", "platform", "framework", "game", "app"];

    // The registry itself is where the pool is reached.
    private const string Registry = "engine/Async/WorkerTasks.cs";

    [GeneratedRegex(@"\bTask\.Run\s*\(|\bTask\.Factory\.StartNew\b|\bThreadPool\.(Unsafe)?QueueUserWorkItem\b|\bnew\s+Thread\s*\(|\bParallel\.(For|ForEach|Invoke)\b")]
    private static partial Regex UntrackedStart();

    [Fact]
    public void No_product_code_starts_pool_work_outside_the_worker_registry()
    {
        var untracked = new List<string>();
        // CSharpFiles gives paths relative to the root with '/' separators, so the registry's path
        // can be compared as plain text. If that file moves, the constant must follow.
        foreach (var file in ProductFolders.SelectMany(SourceTree.CSharpFiles).Where(f => f != Registry))
        {
            var lines = SourceTree.Read(file).Split('\n');
            // Lines that begin with // are skipped, so comments and doc comments may name these
            // calls.
            for (var i = 0; i < lines.Length; i++)
                if (!lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal) && UntrackedStart().IsMatch(lines[i]))
                    untracked.Add($"{file}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(untracked.Count == 0, "Pool work started past WorkerTasks.Run (untracked and unfenced):\n" + string.Join("\n", untracked));
    }
}
