using System.Text.Json.Serialization;
using Brewnix.Configs;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Save.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// The current daily-dishes run: the level in progress with its order and board, claims and free play. Locally
/// saved under the field names; in the cloud copy under the short keys.
/// </summary>
public class DailyDishesStateDto : StateDtoWithDefault<DailyDishesStateDto>, IDeepCopyable<DailyDishesStateDto>
{
    [CloudCopyKey("ci")] public OrderItemConfigWithAvatarIndex? currentDailyDishOrderItem;
    [CloudCopyKey("co")] public OrdersStateDto? currentDailyDishOrderState;
    [CloudCopyKey("cg")] public GameboardStateDto? currentDailyDishGameboardState;
    [CloudCopyKey("cl")] public int currentDailyDishLevelIndex;
    [CloudCopyKey("cti")] public bool currentDailyDishLevelOrderTurnedIn;
    [CloudCopyKey("cdli")] public HashSet<int> claimedDailyDishLevelIndexes;

    /// <summary>Local-clock ticks of the run's start.</summary>
    [CloudCopyKey("sd")] public long startDateTimeTicks;

    /// <summary>Local-clock ticks of the run's end.</summary>
    [CloudCopyKey("ed")] public long expiryDateTimeTicks;

    [CloudCopyKey("f")] public DailyDishesFreePlayDto freePlayDto;
    [CloudCopyKey("hsi")] public bool hasShownInfo;

    // A record read from a file that lacks these keys still has them.
    public DailyDishesStateDto()
    {
        claimedDailyDishLevelIndexes = new HashSet<int>();
        freePlayDto = new DailyDishesFreePlayDto();
    }

    [JsonIgnore]
    public DateTime StartDateTime => new(startDateTimeTicks);

    [JsonIgnore]
    public DateTime ExpiryDateTime => new(expiryDateTimeTicks);

    /// <summary>The run has ended; a record with expiry 0 always has.</summary>
    [JsonIgnore]
    public bool IsExpired => expiryDateTimeTicks < Clock.LocalNow.Ticks;

    public override void ApplyDefaultValues()
    {
        currentDailyDishOrderItem = null;
        currentDailyDishOrderState = null;
        currentDailyDishGameboardState = null;
        currentDailyDishLevelIndex = 0;
        currentDailyDishLevelOrderTurnedIn = false;
        claimedDailyDishLevelIndexes = new HashSet<int>();
        startDateTimeTicks = 0;
        expiryDateTimeTicks = 0;
        freePlayDto = new DailyDishesFreePlayDto();
        hasShownInfo = false;
    }

    public DailyDishesStateDto DeepCopy()
    {
        var copy = (DailyDishesStateDto)MemberwiseClone();
        copy.currentDailyDishOrderItem = currentDailyDishOrderItem?.DeepCopy();
        copy.currentDailyDishOrderState = currentDailyDishOrderState?.DeepCopy();
        copy.currentDailyDishGameboardState = currentDailyDishGameboardState?.DeepCopy();
        copy.claimedDailyDishLevelIndexes = claimedDailyDishLevelIndexes == null ? new HashSet<int>() : new HashSet<int>(claimedDailyDishLevelIndexes);
        copy.freePlayDto = freePlayDto?.DeepCopy()!;
        return copy;
    }
}

/// <summary>The run's free play: when it was last granted and which level it is bound to.</summary>
public class DailyDishesFreePlayDto : IDeepCopyable<DailyDishesFreePlayDto>
{
    [CloudCopyKey("lfp")] public long lastFreePlayGrantDateTimeTicks = Clock.LocalNow.Ticks;
    [CloudCopyKey("cfpl")] public int currentFreePlayLevelIndex;

    [JsonIgnore]
    public DateTime LastFreePlayGrantDateTime => new(lastFreePlayGrantDateTimeTicks);

    public DailyDishesFreePlayDto DeepCopy() => (DailyDishesFreePlayDto)MemberwiseClone();
}
