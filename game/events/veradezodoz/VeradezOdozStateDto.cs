using Quorvanta.Save.Runtime;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// The monthly pass: the month's config, level and points, whether it was bought, claimed rows. Dates are
/// local clock times. Locally saved under the field names; in the cloud copy under the short keys.
/// </summary>
public class VeradezOdozStateDto : StateDtoWithDefault<VeradezOdozStateDto>, IDeepCopyable<VeradezOdozStateDto>
{
    [CloudCopyKey("ci")] public string? configId;

    /// <summary>The reached pass level: the index of the highest unlocked row.</summary>
    [CloudCopyKey("cl")] public int currentLevel;

    /// <summary>Points gathered toward the next level.</summary>
    [CloudCopyKey("pts")] public int currentPoints;

    [CloudCopyKey("ip")] public bool isPaid;

    /// <summary>Local midnight opening the first day of the month in which this pass started.</summary>
    [CloudCopyKey("sd")] public DateTime startDate;

    /// <summary>Local midnight at which this pass ends; the minimum value when no month ever started.</summary>
    [CloudCopyKey("ed")] public DateTime endDate;

    [CloudCopyKey("cf")] public List<int> claimedFree = new();
    [CloudCopyKey("cp")] public List<int> claimedPaid = new();

    /// <summary>The pass's explanation has been shown once.</summary>
    [CloudCopyKey("hsi")] public bool hasShownInfo;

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
