using System.Globalization;
using System.Text;

namespace Brewnix.Tools.PacingBot;

/// <summary>The pacing targets of a first hour.</summary>
internal sealed record PacingTargets(int Level = 5, double LevelWithinMinutes = 30, double LongestStallMinutes = 2, int MaxAskAboveMade = 3, int MaxPopupsPerLevelUp = 2);

/// <summary>The bot's figures as text, and the targets each met or missed.</summary>
internal static class PacingReport
{
    // Popups that a level-up's pass shows by their own features' rules, whatever the content: the tasks while a task
    // is claimable, the daily dishes while a free play is open, the no-ads offer at its levels, the season pass once
    // it opens; and the two that the pass's explanation page leads to, whose only way on is its purchase button.
    private static readonly HashSet<string> ByTheirOwnRules =
        ["TasksPopup", "DailyDishesPopup", "NoAdsOfferPopup", "VeradezOdozPopup", "GenericInfoPopupController", "VeradezOdozActivatePopup"];

    public static string Write(PacingLog log, PacingTargets targets, int seed, TimeSpan realTime)
    {
        var s = new StringBuilder();
        s.AppendLine(Invariant($"Pacing bot: {log.Played / 60:0} min of game time, seed {seed}, {realTime.TotalSeconds:0} s of real time"));
        s.AppendLine("Time to each level: " + string.Join(", ", log.LevelTimes.OrderBy(l => l.Key).Select(l => $"{l.Key} at {PacingLog.Minutes(l.Value)}")));
        s.AppendLine($"Played: {log.OrdersServed} orders served, {log.Merges} merges, {log.GeneratorTaps} generator taps, {log.Renovations} renovations, {log.ConversationsRead} conversations read");
        var idle = log.IdleByReason.Values.Sum();
        s.AppendLine(Invariant($"Nothing useful to do: {idle / 60:0.0} min in all") + (idle > 0
            ? " (" + string.Join(", ", log.IdleByReason.OrderByDescending(r => r.Value).Select(r => Invariant($"{Name(r.Key)} {r.Value / 60:0.0}"))) + ")"
            : ""));
        var longest = log.Stalls.OrderByDescending(t => t.Seconds).FirstOrDefault();
        if (longest != null)
            s.AppendLine($"Longest stretch: {PacingLog.Minutes(longest.Seconds)} from {PacingLog.Minutes(longest.Start)} at level {longest.Level} ({Name(longest.MainReason)})");
        foreach (var stall in log.Stalls.Where(t => t.Seconds > targets.LongestStallMinutes * 60))
            s.AppendLine($"  over {targets.LongestStallMinutes:0} min: {PacingLog.Minutes(stall.Seconds)} from {PacingLog.Minutes(stall.Start)} at level {stall.Level}: "
                + string.Join(", ", stall.Reasons.OrderByDescending(r => r.Value).Select(r => $"{Name(r.Key)} {PacingLog.Minutes(r.Value)}")));
        s.AppendLine("Popups in a row after each level-up:");
        foreach (var chain in log.Chains.Where(c => c.Popups.Contains(PacingLog.LevelUpPopup)))
            s.AppendLine($"  {PacingLog.Minutes(chain.Time)} level {chain.Level}: {PerLevelUp(chain, false)}, {PerLevelUp(chain, true)} but those shown by their own rules ({string.Join(", ", chain.Popups.Select(Short))})");
        var others = log.Chains.Where(c => !c.Popups.Contains(PacingLog.LevelUpPopup) && c.Popups.Count > 1).ToList();
        if (others.Count > 0)
        {
            s.AppendLine("Other runs of two popups or more:");
            foreach (var chain in others) s.AppendLine($"  {PacingLog.Minutes(chain.Time)} level {chain.Level}: {string.Join(", ", chain.Popups.Select(Short))}");
        }
        var worst = log.Asks.OrderByDescending(a => a.Gap).ThenBy(a => a.Time).FirstOrDefault();
        s.AppendLine($"Orders: {log.Asks.Select(a => a.OrderId).Distinct().Count()} seen; highest item level asked above the highest the board had made of its line: "
            + (worst == null ? "none" : $"{worst.Gap:+0;-0;0} ({worst.ItemId} level {worst.ItemLevel} against {worst.MadeLevel}, order {worst.OrderId} at {PacingLog.Minutes(worst.Time)}, player level {worst.PlayerLevel})"));
        foreach (var ask in log.Asks.Where(a => a.Gap > targets.MaxAskAboveMade))
            s.AppendLine($"  {PacingLog.Minutes(ask.Time)} level {ask.PlayerLevel}: {ask.OrderId} asks {ask.ItemId} (level {ask.ItemLevel}, made {ask.MadeLevel})");
        foreach (var blocked in log.BlockingScreens) s.AppendLine("Blocked: " + blocked);
        foreach (var (what, times) in log.Covers) s.AppendLine($"Over the board when a generator was to be tapped: {what} ({times} times)");
        s.AppendLine("Targets:");
        foreach (var (met, text) in Check(log, targets)) s.AppendLine($"  [{(met ? "met" : "MISSED")}] {text}");
        return s.ToString();
    }

    /// <summary>Each target with whether the run met it.</summary>
    public static IReadOnlyList<(bool Met, string Text)> Check(PacingLog log, PacingTargets targets)
    {
        var reached = log.LevelTimes.TryGetValue(targets.Level, out var at);
        var longest = log.Stalls.Select(t => t.Seconds).DefaultIfEmpty(0).Max();
        var gap = log.Asks.Select(a => a.Gap).DefaultIfEmpty(0).Max();
        var popups = log.Chains.Where(c => c.Popups.Contains(PacingLog.LevelUpPopup)).Select(c => PerLevelUp(c, true)).DefaultIfEmpty(0).Max();
        return
        [
            (reached && at <= targets.LevelWithinMinutes * 60, $"level {targets.Level} within {targets.LevelWithinMinutes:0} min: " + (reached ? PacingLog.Minutes(at) : "not reached")),
            (longest <= targets.LongestStallMinutes * 60, $"no stretch over {targets.LongestStallMinutes:0} min with nothing to do: longest {PacingLog.Minutes(longest)}"),
            (gap <= targets.MaxAskAboveMade, $"no order more than {targets.MaxAskAboveMade} levels above what the board has made: highest {gap:+0;-0;0}"),
            (popups <= targets.MaxPopupsPerLevelUp, $"at most {targets.MaxPopupsPerLevelUp} popups in a row at a level-up, but those shown by their own rules: most {popups}"),
            (log.BlockingScreens.Count == 0, $"no screen that blocks play: {log.BlockingScreens.Count}"),
        ];
    }

    // The popups a level-up brings: its own popup and what follows the last level-up popup of the run, but the
    // turn-in of an order that the player filled, which comes whenever an order is ready and not with the level.
    private static int PerLevelUp(PopupChain chain, bool butByTheirOwnRules) =>
        1 + chain.Popups.Skip(chain.Popups.ToList().LastIndexOf(PacingLog.LevelUpPopup) + 1)
            .Count(p => p != PacingLog.OrderTurnInPopup && !(butByTheirOwnRules && ByTheirOwnRules.Contains(p)));

    private static string Short(string popup) => popup.Replace("Controller", "").Replace("Brewnix", "");

    private static string Name(StallReason reason) => reason switch
    {
        StallReason.Energy => "energy",
        StallReason.Cooldowns => "cooldowns",
        StallReason.FullBoard => "full board",
        StallReason.Covered => "board covered",
        _ => "orders out of reach",
    };

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
