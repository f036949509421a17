/*
 * Holds the keys under which the tasks screens look up their texts; each value has to match its
 * entry in the localisation data character for character, because the compiler cannot notice a key
 * that has no text and only the lookup at run time fails.
 */
namespace Brewnix.Tasks;

/// <summary>The localisation terms of the tasks screens (texts in assets/localization/tasks.en.json).</summary>
public static class TaskTerms
{
    public const string Title = "BRNX/Tasks/Title";
    public const string ButtonCaption = "BRNX/Tasks/ButtonCaption";
    public const string DailyTab = "BRNX/Tasks/DailyTab";
    public const string WeeklyTab = "BRNX/Tasks/WeeklyTab";
    public const string QuestsTab = "BRNX/Tasks/QuestsTab";
    public const string Claim = "BRNX/Tasks/Claim";
    public const string ClaimAll = "BRNX/Tasks/ClaimAll";
    /// <summary>
    /// A task row that finds no text for this key falls back to its own _claimedText.
    /// </summary>
    public const string Claimed = "BRNX/Tasks/Claimed";
    public const string EndsIn = "BRNX/Tasks/EndsIn";
    public const string MainQuest = "BRNX/Tasks/MainQuest";
    public const string SideQuests = "BRNX/Tasks/SideQuests";
    public const string MoreComingSoon = "BRNX/Tasks/MoreComingSoon";
    public const string Rewards = "BRNX/Tasks/Rewards";
    public const string TrackCaption = "BRNX/Tasks/TrackCaption";

    /// <summary>An item's name followed by its level: "{0} (level {1})".</summary>
    public const string ItemNameWithLevel = "BRNX/Tasks/ItemNameWithLevel";
}
