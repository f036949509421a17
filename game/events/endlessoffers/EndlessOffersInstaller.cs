using System.Numerics;
using Brewnix.Economy;
using Brewnix.Features;
using Brewnix.Gifts;
using Brewnix.Scenes;
using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.EndlessOffers;

/// <summary>
/// Adds the endless offers to the game: for the whole run the offers' controller (on the feature scheduler the
/// top-bar events made) and the rewarded ads that pay "ads" prices; on the main board the HUD row of offer buttons
/// under the top bar and the endless offer popup, which also joins the app-launch pass.
/// </summary>
public static class EndlessOffersInstaller
{
    /// <summary>The player level at which the offers unlock: past the first session.</summary>
    public const int RequiredLevelToUnlock = 6;

    /// <summary>Above the board's popups, below the purchase and ads popups a payment may open.</summary>
    public const int PopupCanvasOrder = 540;

    public const string PopupCanvasName = "EndlessOfferPopups";
    public const string ButtonsName = "EndlessOfferButtons";

    /// <summary>
    /// The column's top left corner, from the screen's top left: in the margin left of the board, under the orders
    /// line, so the buttons never cover an order card or the counters.
    /// </summary>
    public static readonly Vector2 ButtonsCorner = new(10, -(TopBarBuilder.Height + 330));

    public const float ButtonsScale = 0.85f;

    private static OfferViewsAsset? _asset;
    private static OfferViewsConfig? _viewsConfig;

    static EndlessOffersInstaller() => StaticState.OnReset(() =>
    {
        _asset = null;
        _viewsConfig = null;
    });

    public sealed record Installed(OfferButtonsView Buttons, EndlessOfferPopup Popup);

    /// <summary>The run's views asset (pictures and templates), made on first use.</summary>
    public static OfferViewsConfig ViewsConfig => _viewsConfig ??= Asset.ToConfig(new BrewnixInventoryItemClaimAnimatorConfig());

    private static OfferViewsAsset Asset => _asset ??= OfferViewsAsset.Load();

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        const InstanceLifetime run = InstanceLifetime.Persistent;
        game.Persistent
            .Add("offer-rewarded-ads", () => OfferRewardedAds.Service is BrewnixOfferRewardedAds, () => OfferRewardedAds.Service = new BrewnixOfferRewardedAds(), run)
            .Add(nameof(OffersController), () => FeatureControllerBase.TryGetFeatureController<OffersController>(out _), () => CreateController(), run);
        // "free" prices a panel that costs nothing.
        game.AddInventoryProcessor(DefaultInventoryIdentifiers.Free, () => new FreeItemTransactionProcessor());
        game.Scene(MainSceneManifest.SceneName).Add<EndlessOfferPopup>(() => InstallBoard(SceneObject.FindByName(MainSceneManifest.ScreenCanvasName)
            ?? throw new InvalidOperationException("EndlessOffersInstaller: the main board has no screen canvas.")).Popup);
    }

    /// <summary>The run's services as the persistent manifest makes them, for tests and tools: the existing ones are kept.</summary>
    public static OffersController InstallPersistent()
    {
        OfferRewardedAds.Service ??= new BrewnixOfferRewardedAds();
        if (!FeatureControllerBase.TryGetFeatureController<FeatureScheduler>(out _)) new SceneObject(nameof(FeatureScheduler)).AddComponent<FeatureScheduler>();
        return OffersController.Instance ?? CreateController();
    }

    private static OffersController CreateController() =>
        new SceneObject(nameof(OffersController)).AddComponent<OffersController>(c =>
        {
            c._requiredLevelToUnlock = RequiredLevelToUnlock;
            c._currentLevelGetter = new BrewnixCurrentLevelGetterDataAsset();
            c._offerViewsConfig = ViewsConfig;
        });

    /// <summary>The board's part: the offer buttons on <paramref name="screenCanvas"/> and the popup on a canvas of its own.</summary>
    public static Installed InstallBoard(SceneObject screenCanvas)
    {
        ArgumentNullException.ThrowIfNull(screenCanvas);
        var config = ViewsConfig;
        var row = Ui.Rect(screenCanvas, ButtonsName, new Vector2(150, 420));
        row.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        row.AnchoredPosition = ButtonsCorner;
        row.Transform.LocalScale = new Vector2(ButtonsScale);
        var layout = row.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 14;
        layout.ChildAlignment = Engine.Rendering.TextAnchor.Top;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var buttons = row.SceneObject.AddComponent<OfferButtonsView>(b =>
        {
            b._buttonsRoot = row.SceneObject;
            b._offerButtonPrefab = EndlessOfferPopupLook.OfferButtonTemplate(config);
            b._maxButtons = 2;
        });

        var canvas = SceneObject.FindByName(PopupCanvasName) is { IsDestroyed: false } existing
            ? existing
            : Ui.Canvas(PopupCanvasName, PopupCanvasOrder).SceneObject;
        var popup = EndlessOfferPopupLook.Build(canvas, config, Asset.HeaderArt());
        if (PopupManagerController.Instance is { } manager)
            manager._orderedPopupsForAppLaunch = manager._orderedPopupsForAppLaunch.Where(p => p is { IsDestroyed: false } && p is not EndlessOfferPopup).Append(popup).ToArray();
        return new Installed(buttons, popup);
    }
}
