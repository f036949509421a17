using Brewnix.Economy;
using Brewnix.Features;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.Orders;
using Brewnix.Scenes;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>
/// Adds the garden event to the game: for the whole run (after the feature scheduler of the top-bar events) the
/// garden controller, its reward track, the currency processor, the gift-config and link kinds; on the main board the info
/// popup of the app-launch pass; and the garden board's own services.
/// </summary>
public static class GardenEventInstaller
{
    /// <summary>The player level at which the garden opens.</summary>
    public const int RequiredLevelToUnlock = 8;

    public const int PopupCanvasOrder = 410;
    public const string ExplanationPageId = "garden_explanation";
    public const string ExplanationTitleTerm = "Garden/Explanation/Title";
    public const string OrdersSettingsPath = "config/orders/garden";
    public const string OrdersRowsPath = "config/Brewnix/GardenOrders";
    public const string ItemValuesRowsPath = "config/Brewnix/GardenItemValues";

    private static readonly string GiftsKind = nameof(GardenGE_GameboardEventGameboardGiftsConfig);

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        const InstanceLifetime run = InstanceLifetime.Persistent;
        game.Persistent
            .Add("garden-gifts-kind", () => GameboardGiftsConfigLoader.HasKind(GiftsKind),
                () => GameboardGiftsConfigLoader.RegisterKind<GardenGE_GameboardEventGameboardGiftsConfig>(GiftsKind), run)
            .Add(nameof(GardenGE_GameboardEventController), () => FeatureControllerBase.TryGetFeatureController<GardenGE_GameboardEventController>(out _),
                () => CreateController(), run)
            .Add<EventRewardTrackController>(GameComposition.OnOwnObject<GardenGE_EventRewardTrackController>(
                t => t._progressTooltipPrefab = GardenScreens.TrackTooltipTemplate()), run);
        game.AddInventoryProcessor(GameboardEventCurrenciesTransactionProcessor.GARDEN_EVENT_CURRENCY_ID, () => new GameboardEventCurrenciesTransactionProcessor());
        game.AddLinkProcessorKind<GameboardEventUniversalLinkProcessor>(nameof(GameboardEventUniversalLinkProcessor));

        game.Scene(MainSceneManifest.SceneName).Add<GameboardEventInfoPopupController>(() => InstallInfoPopup());

        game.Scene(GardenEventSceneManifest.SceneName)
            .Add<BalanceControllerScript>(() => TopBarBuilder.Build(Ui.ScreenCanvas(GardenEventSceneManifest.ScreenCanvasName).SceneObject))
            .Add<OrdersLineControllerScript>(() => OrdersInstaller.BuildLine(ScreenCanvas(), OrdersSettingsPath, OrdersRowsPath, ItemValuesRowsPath))
            .Add<BrewnixCompleteOrdersPopup>(() => Orders.CompleteOrdersPopupBuilder.Build())
            .Add<GiftsControllerScript>(() => GiftsInstaller.Install(new SceneObject("GiftServices"), ScreenCanvas()).Gifts)
            .Add<EventRewardsTrackButtonController>(() => InstallBar(ScreenCanvas()).TrackButton)
            .Add<DescriptionControllerScript>(() => DescriptionPanelView.Create(ScreenCanvas()))
            .Add<EventRewardTrackPopup>(() => InstallPopups().Track);
    }

    /// <summary>The garden controller as the run makes it, for tests and tools: an existing one is kept.</summary>
    public static GardenGE_GameboardEventController CreateController() =>
        new SceneObject(nameof(GardenGE_GameboardEventController)).AddComponent<GardenGE_GameboardEventController>(c =>
        {
            c._requiredLevelToUnlock = RequiredLevelToUnlock;
            c._currentLevelGetter = new BrewnixCurrentLevelGetterDataAsset();
            c._personalOfferGameboardEventConfig = new GardenGE_PersonalOfferGameboardEventStateConfig();
        });

    /// <summary>
    /// The garden board of <paramref name="layout"/>: its controller with the garden's shop, explanation and layout id,
    /// and the board's storage bound to the event.
    /// </summary>
    public static BoardBuilder.Built BuildBoard(GameboardLayoutAsset layout)
    {
        var layoutId = GardenGE_GameboardEventController.Find()?.CurrentEventConfiguration?.EventData.GameboardLayoutId;
        var explanation = new SceneObject("GardenExplanation").AddComponent<GenericInfoPopupButton>(b => b._infoPopupConfigurationId = ExplanationPageId);
        var built = BoardBuilder.BuildBoard<GardenGE_LevelControllerScript, GardenGE_UnblockCellsController>(layout, b =>
        {
            b.shopContentOverrideConfig = GardenGE_ShopContentOverrideConfig.Load();
            b._genericInfoPopup = explanation;
        }, layoutId);
        // Found by type: the scene's services wake only once the whole scene is built.
        if (SceneObject.FindFirstObjectOfType<StoragePopupController>() is { } storage) storage.storagePopupConfig = GardenGE_GameboardEventStoragePopupConfig.LoadGarden();
        return built;
    }

    /// <summary>The bar with its track button and the storage bag in the bar's slot.</summary>
    public static GardenScreens.Bar InstallBar(SceneObject screenCanvas)
    {
        var bar = GardenScreens.BuildBar(screenCanvas);
        StorageViews.CreateButton(bar.StorageSlot, 150f);
        return bar;
    }

    public sealed record Popups(GardenGE_EventRewardTrackPopup Track, GardenGE_EventRewardLevelUpPopupController LevelUp);

    /// <summary>The track and level-up popups and the explanation page, on a canvas of their own.</summary>
    public static Popups InstallPopups()
    {
        var canvas = PopupCanvas();
        var info = GenericInfoPopupController.Instance ?? GenericInfoPopupController.Create(canvas);
        info.AddPage(ExplanationPageId, ExplanationTitleTerm,
            new InfoPageRow("Garden/Explanation/Step1", GardenLooks.Picture("gp_pot_1")),
            new InfoPageRow("Garden/Explanation/Step2", GardenLooks.Picture("currency_single")),
            new InfoPageRow("Garden/Explanation/Step3", GardenLooks.Picture("track")));
        return new Popups(GardenScreens.TrackPopup(canvas), GardenScreens.LevelUpPopup(canvas));
    }

    /// <summary>The info popup on the main board, in the app-launch pass.</summary>
    public static GardenGE_GameboardEventInfoPopupController InstallInfoPopup()
    {
        var popup = GardenScreens.InfoPopup(PopupCanvas());
        PopupPassMember.Join(popup, appLaunch: true, levelUp: false);
        return popup;
    }

    private static SceneObject PopupCanvas() => SceneObject.FindByName("GardenPopups") ?? Ui.Canvas("GardenPopups", PopupCanvasOrder).SceneObject;

    private static SceneObject ScreenCanvas() =>
        SceneObject.FindByName(GardenEventSceneManifest.ScreenCanvasName)
        ?? throw new InvalidOperationException("GardenEventInstaller: the garden board has no screen canvas.");
}
