using System.Diagnostics;
using System.Globalization;
using Brewnix.Tools.PacingBot;

// The pacing bot: a new player's first hour played headless by a plain greedy policy, through the game's own input,
// on the manual clock. It prints the time to each level, the stretches with nothing useful to do and why, the popups
// in a row after each level-up, and what the orders asked for against what the board had made.
//
//   brewnix-pacingbot [--minutes M] [--seed S] [--check] [--trace]
//     --check: exit code 1 when a target is missed; --trace: every move on standard error
var minutes = 60.0;
var seed = 1;
var check = false;
var trace = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--check": check = true; break;
        case "--trace": trace = true; break;
        default:
            Console.Error.WriteLine("Usage: brewnix-pacingbot [--minutes M] [--seed S] [--check] [--trace]");
            return 2;
    }
}

var clock = Stopwatch.StartNew();
PacingLog log;
using (var session = new PacingSession(seed))
{
    if (trace) session.Trace = Console.Error;
    log = session.Play(minutes);
}
var targets = new PacingTargets();
Console.Write(PacingReport.Write(log, targets, seed, clock.Elapsed));
return check && PacingReport.Check(log, targets).Any(t => !t.Met) ? 1 : 0;
