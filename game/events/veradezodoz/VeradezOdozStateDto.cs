using Quorvanta.Save.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>The monthly pass: the month's config, level and points, whether it was bought, claimed rows.</summary>
public class VeradezOdozStateDto : StateDtoWithDefault<VeradezOdozStateDto>, IDeepCopyable<VeradezOdozStateDto>
{
    public string? configId;
    public int currentLevel;
    public int currentPoints;
    public bool isPaid;

    /// <summary>Local midnight opening the first day of the month in which this pass started.</summary>
    public DateTime startDate;

    /// <summary>Local midnight at which this pass ends; the minimum value when no month ever started.</summary>
    public DateTime endDate;

    public List<int> claimedFree = new();
    public List<int> claimedPaid = new();
    public bool hasShownInfo;

    public override void ApplyDefaultValues()
    {
        configId = null;
        currentLevel = 0;
        currentPoints = 0;
        isPaid = false;
        startDate = DateTime.MinValue;
        endDate = DateTime.MinValue;
        claimedFree = new List<int>();
        claimedPaid = new List<int>();
        hasShownInfo = false;
    }

    public VeradezOdozStateDto DeepCopy()
    {
        var copy = (VeradezOdozStateDto)MemberwiseClone();
        copy.claimedFree = claimedFree == null ? new List<int>() : new List<int>(claimedFree);
        copy.claimedPaid = claimedPaid == null ? new List<int>() : new List<int>(claimedPaid);
        return copy;
    }
}
