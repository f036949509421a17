using Brewnix.Cafe;
using Brewnix.Configs;
using Brewnix.DailyDishes;
using Brewnix.Economy;
using Brewnix.EndlessOffers;
using Brewnix.FeatureFlags;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.GeneratorsUp;
using Brewnix.Shop;
using Brewnix.Stories;
using Brewnix.Tasks;
using Brewnix.Tutorial;
using Brewnix.Vip;
using Brewnix.VeradezOdoz;
using Brewnix.WeeklyEvents;
using Engine.Dialogue;
using Engine.Serialization;
using Engine.Storage;
using Platform.Local;
using Platform.Store;
using Quorvanta.Build.Runtime;
using Quorvanta.Collections.Runtime;
using Quorvanta.Purchasing.Runtime;
using ReriDiraDovo.Runtime.Brewnix;

namespace Brewnix.Startup;

/// <summary>
/// The data assets the game reads while it starts: first what the persistent services read before the start
/// scene opens, in the order they read it, then what the preloader and the first board scene read. The app
/// has their JSON metadata built on pool threads at process start (<see cref="WarmUp"/>), while the main
/// thread opens the window and builds the services. A type missing here is only read more slowly.
/// </summary>
public static class StartupReads
{
    public static readonly IReadOnlyList<Type> DataAssets =
    [
        // Before the start scene (the persistent services).
        typeof(IAPConfig),
        typeof(GeneratorsUpConfig),
        typeof(GeneratorsUpTransactionProcessor),
        typeof(BrewnixMergeCascadeSettings),
        typeof(BrewnixNotificationsProcessor),
        typeof(BrewnixConversationUnlockCostCalculator),
        typeof(AppConfig),
        typeof(TaskControllerSettings),
        typeof(TaskSetConfig),
        typeof(VeradezOdozConfig),
        typeof(PassLevels[]),
        typeof(PersonalOffersConfig),
        typeof(StoreGrantsConfig),
        typeof(LocalStorePrices),
        typeof(CardExchangeConfiguration[]),
        typeof(DailyDishesControllerSettings),
        typeof(DailyDishLevelConfig),
        typeof(DailyDishLevelGeneratorSettings),
        typeof(OfferViewsAsset),
        typeof(TutorialStepsAsset),
        // The preloader and the first board scene, built during the preloader's minimum time.
        typeof(VipTierConfig[]),
        typeof(CafeCatalogueAsset),
        typeof(StoragePopupConfig),
        typeof(ShopConfig),
        typeof(BalanceControllerSettings),
        typeof(OrdersLineSettings),
        typeof(ReriDiraDovo.Runtime.Brewnix.Orders[]),
        typeof(GiftBoxesAsset),
        typeof(WeeklyEventsConfig),
        typeof(GameboardLayoutAsset),
        typeof(FeatureFlagsConfig),
        typeof(DataAssetItemFactoryConfig),
        typeof(AvatarsConfig),
        typeof(LevelRewards[]),
        typeof(ItemValues[]),
    ];

    /// <summary>
    /// Starts what the app does ahead at process start: the JSON metadata (<see cref="WarmUpJson"/>) and reading
    /// the story database for the conversation runner.
    /// </summary>
    public static System.Threading.Tasks.Task WarmUp() => System.Threading.Tasks.Task.WhenAll(
        WarmUpJson(),
        DialogueDatabasePrefetch.Start(Engine.Assets.Assets.FullPath(ConversationRunner.DefaultDatabaseFolder)));

    /// <summary>
    /// Builds the metadata of <see cref="DataAssets"/> for the data-asset reader's options, and that of the
    /// preferences and the platform's local files, on pool threads.
    /// </summary>
    public static System.Threading.Tasks.Task WarmUpJson() => System.Threading.Tasks.Task.WhenAll(
        JsonWarmUp.Start(JsonOptions.Default, DataAssets),
        Preferences.WarmUpReader(),
        LocalDataFiles.WarmUpReaders());
}
