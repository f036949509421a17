using Quorvanta.Collections.Runtime;
using Brewnix.Economy;
using Brewnix.Features;
using Brewnix.Scenes;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// The micro events of the game: the two kinds the descriptors in "MicroEvents/Controllers" may name, the
/// micro events controller for the whole run (made with the other persistent services, so its type
/// controllers are registered before the save hands the features their records), the kinds' popups on
/// every game scene and their buttons on the main board.
/// </summary>
public static class MicroEventsInstaller
{
    public const string EnergySelectorKind = "energySelector";
    public const string ZestcoinMultiplierKind = "zestcoinMultiplier";
    public const string CardMultiplierKind = "cardMultiplier";

    /// <summary>The player level from which micro events run at all (each kind has its own level on top).</summary>
    public const int RequiredLevelToUnlock = 4;

    /// <summary>Above the board's screen canvas and the gift popups, below the persistent popup layer.</summary>
    public const int PopupCanvasOrder = 410;

    public const string PopupCanvasName = "MicroEventPopups";
    public const string ButtonServicesName = "MicroEventButtonServices";

    /// <summary>The row of the offer buttons at the top right of the main board (the shop's).</summary>
    public const string OfferButtonsRowName = "OfferButtons";

    public static void Install(GameComposition game)
    {
        game.Persistent
            .Add("micro-event-kinds", () => MicroEventControllerKinds.IsKnownKind(EnergySelectorKind) && MicroEventControllerKinds.IsKnownKind(ZestcoinMultiplierKind)
                                        && MicroEventControllerKinds.IsKnownKind(CardMultiplierKind),
                RegisterKinds, InstanceLifetime.Persistent)
            .Add(nameof(MicroEventsController), () => FeatureControllerBase.TryGetFeatureController<MicroEventsController>(out _),
                CreateMicroEventsController, InstanceLifetime.Persistent);
        game.GameScenes
            .Add<EnergySelectorMicroEventPopup>(() => EnergySelectorMicroEventPopup.Create(PopupCanvas()))
            .Add<ZestcoinMultiplierMicroEventPopup>(() => ZestcoinMultiplierMicroEventPopup.Create(PopupCanvas()));
        game.Scene(MainSceneManifest.SceneName).Add("MicroEventButtons",
            () => SceneObject.FindByName(ButtonServicesName) is { IsDestroyed: false }, CreateButtons);
    }

    public static void RegisterKinds()
    {
        MicroEventControllerKinds.RegisterKind<EnergySelectorMicroEventController, EnergySelectorMicroEventDataTransformer>(EnergySelectorKind);
        MicroEventControllerKinds.RegisterKind<ZestcoinMultiplierMicroEventController, ZestcoinMultiplierMicroEventDataTransformer>(ZestcoinMultiplierKind);
        MicroEventControllerKinds.RegisterKind<CardMultiplierMicroEventController, CardMultiplierMicroEventDataTransformer>(CardMultiplierKind);
    }

    private static void CreateMicroEventsController() =>
        new SceneObject(nameof(MicroEventsController)).AddComponent<MicroEventsController>(c =>
        {
            c._requiredLevelToUnlock = RequiredLevelToUnlock;
            c._currentLevelGetter = new BrewnixCurrentLevelGetterDataAsset();
        });

    // The scene's micro-event popup canvas, made by the first popup that needs it.
    private static SceneObject PopupCanvas() =>
        SceneObject.FindByName(PopupCanvasName) is { IsDestroyPendingInHierarchy: false } canvas
            ? canvas
            : Ui.Canvas(PopupCanvasName, PopupCanvasOrder).SceneObject;

    private static void CreateButtons()
    {
        var canvas = SceneObject.FindByName(MainSceneManifest.ScreenCanvasName)
            ?? throw new InvalidOperationException("MicroEventsInstaller: the main board has no screen canvas.");
        // Beside the offer buttons when the shop placed theirs, so the two kinds of HUD buttons never overlap.
        MicroEventButtonsLook.Build(new SceneObject(ButtonServicesName), canvas, TopBarBuilder.Height - 12, canvas.FindDeep(OfferButtonsRowName));
    }
}
