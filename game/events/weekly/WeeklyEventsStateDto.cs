using Quorvanta.Save.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>This week's order event: its theme, level, points, week window and current orders.</summary>
public class WeeklyEventsStateDto : StateDtoWithDefault<WeeklyEventsStateDto>, IDeepCopyable<WeeklyEventsStateDto>
{
    /// <summary>Index of this week's theme.</summary>
    public int eventIndex;

    public int currentLevel;
    public int currentPoints;

    /// <summary>Start of the week; the minimum value when no week was ever started.</summary>
    public DateTime startDate;

    public DateTime endDate;

    /// <summary>Index of the current easy order.</summary>
    public int easyCurrent;

    /// <summary>Index of the current hard order.</summary>
    public int hardCurrent;

    /// <summary>The week's information popup has been shown.</summary>
    public bool isInfo;

    public override void ApplyDefaultValues()
    {
        eventIndex = 0;
        currentLevel = 0;
        currentPoints = 0;
        startDate = DateTime.MinValue;
        endDate = DateTime.MinValue;
        easyCurrent = 0;
        hardCurrent = 0;
        isInfo = false;
    }

    public WeeklyEventsStateDto DeepCopy() => (WeeklyEventsStateDto)MemberwiseClone();
}
