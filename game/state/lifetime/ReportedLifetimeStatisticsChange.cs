namespace Brewnix.LifetimeStatistics;

/// <summary>One change of a lifetime statistic: its full id, the increment applied and the new total.</summary>
public class ReportedLifetimeStatisticsChange
{
    public ReportedLifetimeStatisticsChange(string gameActionId, int timesActionPerformedIncrement, int timesActionPerformedTotal)
    {
        GameActionId = gameActionId;
        TimesActionPerformedIncrement = timesActionPerformedIncrement;
        TimesActionPerformedTotal = timesActionPerformedTotal;
    }

    /// <summary>The statistic id that changed, such as "MergeAnyToLevelXOrHigher.5".</summary>
    public string GameActionId { get; }

    public int TimesActionPerformedIncrement { get; }

    public int TimesActionPerformedTotal { get; }

    public override string ToString() => $"{GameActionId} +{TimesActionPerformedIncrement} = {TimesActionPerformedTotal}";
}
