using System.Diagnostics;
using Brewnix.Tools.CrashCheck;
using Engine.Storage;
using Quorvanta.Utils.Runtime;

// Crash-consistency check of the local save files. Each round starts a child process that loads the saved
// records (as the game does at start-up), then saves them again and again, printing each save before it
// starts and after it returned; the child is killed with SIGKILL, either by itself at a seeded file operation
// inside a save (before it, halfway through a write, or just after it) or from outside after a seeded delay.
// The records are then loaded again and compared with what the child had saved: every save that returned
// must be there, nothing newer than the last save begun, and no load may fail.
//
// With --mode purchase or --mode turn-in the same is done to a real step of the game run headless as the app
// starts it: a kill at every storage operation of a store purchase or of an order's turn-in, each followed by
// the next start, which must hold the step exactly once or not at all (GameCheck).
//
//   brewnix-crashcheck [--mode records|purchase|turn-in] [--kills N] [--seed S] [--dir FOLDER]
//   exit code 0: nothing lost; 1: something lost or doubled
const int SavesPerChild = 12;

if (args is ["child", var childDir, var childPoint, var childMoment, var childSeed])
    return Child.Run(childDir, int.Parse(childPoint), Enum.Parse<CrashMoment>(childMoment), int.Parse(childSeed));
if (args is ["game-child", var gameMode, var gameDir, var gamePoint, var gameMoment, var gameSeed])
    return GameScenarios.RunChild(gameMode, gameDir, int.Parse(gamePoint), Enum.Parse<CrashMoment>(gameMoment), int.Parse(gameSeed));
if (args is ["game-verify", var verifyMode, var verifyDir])
    return GameScenarios.Verify(verifyMode, verifyDir);

var kills = 200;
var seed = Environment.TickCount;
var mode = "records";
string? dir = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--kills": kills = int.Parse(args[++i]); break;
        case "--seed": seed = int.Parse(args[++i]); break;
        case "--dir": dir = args[++i]; break;
        case "--mode": mode = args[++i]; break;
        default:
            Console.Error.WriteLine("Usage: brewnix-crashcheck [--mode records|purchase|turn-in] [--kills N] [--seed S] [--dir FOLDER]");
            return 2;
    }
}
if (mode is GameScenarios.Purchase or GameScenarios.TurnIn) return GameCheck.Run(mode, seed);
if (mode != "records")
{
    Console.Error.WriteLine("Unknown mode " + mode + "; the modes are records, purchase and turn-in.");
    return 2;
}
var ownFolder = dir == null;
dir ??= Directory.CreateTempSubdirectory("brewnix-crashcheck-").FullName;
Console.WriteLine($"Crash check: {kills} kills, seed {seed}, folder {dir}");

var random = new Random(seed);
var errors = new ErrorLines();
Logger.Register(errors);
Scrivo.Store = new ScrivoStore(dir);
var verified = SavedRecords.Keys.ToDictionary(k => k, _ => 0L);
var (atSavePoints, fromOutside, notKilled, acknowledged, lost) = (0, 0, 0, 0, 0);
var self = Environment.ProcessPath!;
var entry = typeof(Child).Assembly.Location;

for (var kill = 1; kill <= kills; kill++)
{
    var outside = random.Next(4) == 0;
    // Each save makes three changes to the disk (the new file, the rename, the folder flush).
    var point = outside ? int.MaxValue : random.Next(1, SavesPerChild * 3 + 1);
    var moment = (CrashMoment)random.Next(3);
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(entry);
    foreach (var a in new[] { "child", dir, point.ToString(), moment.ToString(), random.Next().ToString() }) start.ArgumentList.Add(a);

    var begun = new Dictionary<string, long>(verified);
    var saved = new Dictionary<string, long>(verified);
    using var child = Process.Start(start)!;
    var stderr = child.StandardError.ReadToEndAsync();
    var delay = outside ? random.Next(0, 40) : -1;
    var killTimer = Stopwatch.StartNew();
    string? line;
    while ((line = child.StandardOutput.ReadLine()) != null)
    {
        var parts = line.Split(' ');
        switch (parts[0])
        {
            case "begin": begun[parts[1]] = long.Parse(parts[2]); break;
            case "saved": saved[parts[1]] = long.Parse(parts[2]); acknowledged++; break;
            case "loaded" when long.Parse(parts[2]) < verified[parts[1]]:
                Console.WriteLine($"  kill {kill}: the child loaded {parts[1]} = {parts[2]}, below the {verified[parts[1]]} saved before");
                lost++;
                break;
        }
        if (outside && parts[0] == "saved" && killTimer.ElapsedMilliseconds >= delay && !child.HasExited)
        {
            child.Kill();
            break;
        }
    }
    while ((line = child.StandardOutput.ReadLine()) != null)
    {
        var parts = line.Split(' ');
        if (parts[0] == "begin") begun[parts[1]] = long.Parse(parts[2]);
        if (parts[0] == "saved") { saved[parts[1]] = long.Parse(parts[2]); acknowledged++; }
    }
    child.WaitForExit();
    if (child.ExitCode == 0) notKilled++;
    else if (child.ExitCode is 137 or -1) { if (outside) fromOutside++; else atSavePoints++; }
    else
    {
        Console.WriteLine($"  kill {kill}: the child failed with exit code {child.ExitCode}: {await stderr}");
        lost++;
        continue;
    }

    errors.Clear();
    foreach (var key in SavedRecords.Keys)
    {
        var loaded = SavedRecords.Load(key);
        if (loaded < saved[key] || loaded > begun[key])
        {
            lost++;
            Console.WriteLine($"  kill {kill} ({(outside ? $"from outside after {delay} ms" : $"{moment} operation {point}")}): {key} loads {loaded}, saved {saved[key]}, last begun {begun[key]}");
        }
        verified[key] = loaded;
    }
    foreach (var error in errors.Lines)
    {
        lost++;
        Console.WriteLine($"  kill {kill}: reload error: {error}");
    }
}

Console.WriteLine($"Kills tried: {kills} ({atSavePoints} at file operations inside saves, {fromOutside} from outside, {notKilled} finished first); "
    + $"saves acknowledged: {acknowledged}; lost or failed: {lost}");
if (lost == 0 && ownFolder) Directory.Delete(dir, recursive: true); // kept for a look when something was lost
return lost == 0 ? 0 : 1;

namespace Brewnix.Tools.CrashCheck
{
    /// <summary>The child: loads every record, then saves rising numbers until it is killed.</summary>
    internal static class Child
    {
        public static int Run(string dir, int point, CrashMoment moment, int seed)
        {
            Scrivo.Store = new ScrivoStore(dir, new CrashPointFileSystem(point, moment, seed));
            var next = SavedRecords.Keys.ToDictionary(k => k, k =>
            {
                var loaded = SavedRecords.Load(k);
                Console.WriteLine($"loaded {k} {loaded}");
                return loaded;
            });
            for (var i = 0; i < 12 || point == int.MaxValue; i++)
            {
                var key = SavedRecords.Keys[i % SavedRecords.Keys.Length];
                var value = ++next[key];
                Console.WriteLine($"begin {key} {value}");
                SavedRecords.Save(key, value);
                Console.WriteLine($"saved {key} {value}");
            }
            return 0;
        }
    }

    /// <summary>Keeps the Error lines of the state store.</summary>
    internal sealed class ErrorLines : ILogger
    {
        private readonly List<string> _lines = new();

        public IReadOnlyList<string> Lines
        {
            get { lock (_lines) return _lines.ToList(); }
        }

        public void Clear()
        {
            lock (_lines) _lines.Clear();
        }

        public void Log(string? message, LogLevel logLevel)
        {
            if (logLevel == LogLevel.Error) lock (_lines) _lines.Add(message ?? "");
        }

        public void LogException(Exception exception)
        {
        }

        public void SetCustomKey(string key, string value)
        {
        }

        public void SetUserId(string userId)
        {
        }
    }
}
