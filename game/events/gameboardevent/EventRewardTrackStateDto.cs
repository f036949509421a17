using Quorvanta.Save.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>A board event's reward track: levels completed, points toward the next, claimed levels.</summary>
public class EventRewardTrackStateDto : StateDtoWithDefault<EventRewardTrackStateDto>, IDeepCopyable<EventRewardTrackStateDto>
{
    [CloudCopyKey("ci")] public string? configId;

    /// <summary>Levels completed; also the index of the level in progress.</summary>
    [CloudCopyKey("cl")] public int currentLevel;

    [CloudCopyKey("pts")] public int currentPoints;
    [CloudCopyKey("ip")] public bool isPaid;
    [CloudCopyKey("cf")] public List<int> claimedFree = new();
    [CloudCopyKey("cp")] public List<int> claimedPaid = new();
    [CloudCopyKey("hsi")] public bool hasShownInfo;

    /// <summary>The track level up to which its level gains have been counted as a lifetime statistic.</summary>
    [CloudCopyKey("rpl")] public int reportedLevel;

    public override void ApplyDefaultValues()
    {
        configId = null;
        currentLevel = 0;
        currentPoints = 0;
        isPaid = false;
        claimedFree = new List<int>();
        claimedPaid = new List<int>();
        hasShownInfo = false;
        reportedLevel = 0;
    }

    public EventRewardTrackStateDto DeepCopy()
    {
        var copy = (EventRewardTrackStateDto)MemberwiseClone();
        copy.claimedFree = claimedFree == null ? new List<int>() : new List<int>(claimedFree);
        copy.claimedPaid = claimedPaid == null ? new List<int>() : new List<int>(claimedPaid);
        return copy;
    }
}
