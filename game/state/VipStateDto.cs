using Engine.Core;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The VIP tier, its points, the daily claims and the tier gifts waiting to be collected.</summary>
public class VipStateDto : StateDtoWithDefault<VipStateDto>, IDeepCopyable<VipStateDto>
{
    public int vipTier;
    public int vipPoints;

    /// <summary>The daily bonus is claimable while this is earlier than now.</summary>
    public DateTime dailyBonusClaimDate;

    /// <summary>The daily gift is claimable while this is earlier than now.</summary>
    public DateTime dailyGiftClaimDate;

    public List<string> levelGiftsIds = new();
    public bool hasShownInfo;

    public override void ApplyDefaultValues()
    {
        var today = Clock.LocalNow.Date;
        vipTier = 0;
        vipPoints = 0;
        dailyBonusClaimDate = today;
        dailyGiftClaimDate = today;
        levelGiftsIds = new List<string>();
        hasShownInfo = false;
    }

    /// <summary>Appends the gift id unless it is listed already; true exactly when it appended.</summary>
    public bool AddClaimableLevelGift(string levelGiftId)
    {
        levelGiftsIds ??= new List<string>();
        if (levelGiftsIds.Contains(levelGiftId)) return false;
        levelGiftsIds.Add(levelGiftId);
        return true;
    }

    public VipStateDto DeepCopy()
    {
        var copy = (VipStateDto)MemberwiseClone();
        copy.levelGiftsIds = levelGiftsIds == null ? new List<string>() : new List<string>(levelGiftsIds);
        return copy;
    }
}
