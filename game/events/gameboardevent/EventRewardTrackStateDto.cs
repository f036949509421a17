using Quorvanta.Save.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>A board event's reward track: levels completed, points toward the next, claimed levels.</summary>
public class EventRewardTrackStateDto : StateDtoWithDefault<EventRewardTrackStateDto>, IDeepCopyable<EventRewardTrackStateDto>
{
    public string? configId;

    /// <summary>Levels completed; also the index of the level in progress.</summary>
    public int currentLevel;

    public int currentPoints;
    public bool isPaid;
    public List<int> claimedFree = new();
    public List<int> claimedPaid = new();
    public bool hasShownInfo;

    public override void ApplyDefaultValues()
    {
        configId = null;
        currentLevel = 0;
        currentPoints = 0;
        isPaid = false;
        claimedFree = new List<int>();
        claimedPaid = new List<int>();
        hasShownInfo = false;
    }

    public EventRewardTrackStateDto DeepCopy()
    {
        var copy = (EventRewardTrackStateDto)MemberwiseClone();
        copy.claimedFree = claimedFree == null ? new List<int>() : new List<int>(claimedFree);
        copy.claimedPaid = claimedPaid == null ? new List<int>() : new List<int>(claimedPaid);
        return copy;
    }
}
