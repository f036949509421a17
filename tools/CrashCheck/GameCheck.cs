using System.Diagnostics;

namespace Brewnix.Tools.CrashCheck;

/// <summary>
/// The check of a game step (<see cref="GameScenarios"/>): one run counts the storage operations of the step,
/// then, for every one of them, a child on a fresh data folder is killed there (at a seeded moment: before it,
/// halfway through a write, or just after it) and the next start on that folder must hold the step exactly
/// once or not at all: the purchase granted once (gems and purchase count once, nothing waiting), the order
/// used up exactly when its pay is there.
/// </summary>
internal static class GameCheck
{
    public static int Run(string mode, int seed)
    {
        var random = new Random(seed);
        var total = CountOperations(mode);
        Console.WriteLine($"Crash check of the {mode}: {total} storage operations, each killed once, seed {seed}");
        var failures = 0;
        for (var point = 1; point <= total; point++)
        {
            var moment = (CrashMoment)random.Next(3);
            var dir = Directory.CreateTempSubdirectory("brewnix-crashcheck-" + mode + "-").FullName;
            var (exit, lines) = RunProcess("game-child", mode, dir, point.ToString(), moment.ToString(), random.Next().ToString());
            var expect = lines.FirstOrDefault(l => l.StartsWith("expect ", StringComparison.Ordinal));
            string? problem = null;
            if (exit is not (0 or 137 or -1) || expect == null)
            {
                problem = $"the child failed with exit code {exit}: {string.Join(" | ", lines.TakeLast(5))}";
            }
            else
            {
                var (verifyExit, verifyLines) = RunProcess("game-verify", mode, dir);
                var held = verifyLines.FirstOrDefault(l => l.StartsWith("held ", StringComparison.Ordinal));
                problem = verifyExit != 0 || held == null
                    ? $"the restart failed with exit code {verifyExit}: {string.Join(" | ", verifyLines.TakeLast(5))}"
                    : Judge(mode, expect, held);
            }
            if (problem == null)
            {
                Directory.Delete(dir, recursive: true);
                continue;
            }
            failures++;
            Console.WriteLine($"  {mode}, {moment} operation {point}: {problem} (folder kept: {dir})");
        }
        Console.WriteLine($"{mode}: kills tried: {total}; held exactly once or not at all: {total - failures}; failed: {failures}");
        return failures == 0 ? 0 : 1;
    }

    // A run without a kill: the number of storage operations the step makes.
    private static int CountOperations(string mode)
    {
        var dir = Directory.CreateTempSubdirectory("brewnix-crashcheck-" + mode + "-").FullName;
        try
        {
            var (exit, lines) = RunProcess("game-child", mode, dir, int.MaxValue.ToString(), nameof(CrashMoment.Before), "0");
            var done = lines.FirstOrDefault(l => l.StartsWith("done ", StringComparison.Ordinal));
            if (exit != 0 || done == null) throw new InvalidOperationException($"the {mode} did not run: {string.Join(" | ", lines.TakeLast(8))}");
            return int.Parse(done["done ".Length..]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>What is wrong with what the restart holds; none when the step is there once or not at all.</summary>
    private static string? Judge(string mode, string expect, string held)
    {
        var e = expect.Split(' ');
        var h = held.Split(' ');
        if (mode == GameScenarios.Purchase)
        {
            // expect gems G purchases P / held gems G purchases P pending N
            return h[2] == e[2] && h[4] == e[4] && h[6] == "0" ? null : $"{expect}, but the restart {held}";
        }
        // expect zestcoin Z0 Z1 exp X0 X1 / held orders O zestcoin Z exp X pending P cell C
        var turnedIn = h[2] == "1";
        var consistent = turnedIn
            ? h[4] == e[3] && h[6] == e[6] && h[8] == "0" && h[10] == "empty"
            : h[2] == "0" && h[4] == e[2] && h[6] == e[5] && h[8] == "0";
        return consistent ? null : $"expected the order used up with its pay or neither ({expect}), the restart {held}";
    }

    private static (int Exit, List<string> Lines) RunProcess(params string[] arguments)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(GameCheck).Assembly.Location);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null) lines.Add(line);
        child.WaitForExit();
        var errors = stderr.GetAwaiter().GetResult();
        if (child.ExitCode is not (0 or 137 or -1) && errors.Length > 0) lines.Add(errors.Trim());
        return (child.ExitCode, lines);
    }
}
