using Brewnix.DailyDishes;
using Brewnix.Tasks;
using Brewnix.VeradezOdoz;
using Brewnix.WeeklyEvents;

namespace Brewnix.State;

/// <summary>The player's saved game: one record per sub-state, each saved under its own key.</summary>
public class GameState
{
    /// <summary>Newest published app versions; not saved.</summary>
    public ApplicationInfoConfig? appInfo;

    public UserStateDto? userState;
    public VipStateDto? vipState;
    public GameboardStateDto? gameboard;
    public OrdersStateDto? ordersState;
    public UnlockedStateDto? unlockedState;
    public GiftsStateDto? giftsState;
    public StorageStateDto? storageState;
    public ShopStateDto? shopState;
    public BubblesStateDto? bubblesState;
    public PersonalOffersStateDto? personalOffersState;
    public CafeStateDto? cafeState;
    public TasksStateDto? tasksState;
    public DailyDishesStateDto? dailyDishesState;
    public VeradezOdozStateDto? veradezOdozStateDto;
    public WeeklyEventsStateDto? weeklyEventsState;
    public GeneratorsUpStateDto? generatorsUpState;

    /// <summary>Never filled, saved or read here: the garden event keeps its own record of this type.</summary>
    public EventGameboardStateDto? eventGameboardState;
}

/// <summary>The newest app versions published, from the server's app-version document.</summary>
public class ApplicationInfoConfig
{
    public const string _NO_VERSION_AVAILABLE = "0.0.0";

    public string? androidVersion;
    public string? iosVersion;

    public ApplicationInfoConfig()
    {
    }

    public ApplicationInfoConfig(string? androidVersion, string? iosVersion)
    {
        this.androidVersion = androidVersion;
        this.iosVersion = iosVersion;
    }

    /// <summary>The newest version for this platform, "0.0.0" when none is known.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string GetAppVersion => string.IsNullOrEmpty(androidVersion) ? _NO_VERSION_AVAILABLE : androidVersion;
}
