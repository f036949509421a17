using Brewnix.Features;
using Brewnix.Scenes;
using Engine.Assets;
using Engine.Core;
using Quorvanta.Collections.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// Adds card collections to the game: the collections controller for the whole run (after the feature scheduler,
/// so it registers its album windows), with the star-point exchanges of "config/collections/exchanges". The
/// three collection processors are not registered here: the controller
/// registers them while an album is current. The card multiplier micro event kind is registered with the other kinds.
/// </summary>
public static class CollectionsInstaller
{
    /// <summary>The player level at which card collections open.</summary>
    public const int RequiredLevelToUnlock = 9;

    public const string ExchangesAssetPath = "config/collections/exchanges";

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Persistent
            .Add(nameof(CollectionsController), () => FeatureControllerBase.TryGetFeatureController<CollectionsController>(out _),
                () => CreateController(), InstanceLifetime.Persistent);
    }

    /// <summary>The controller as the run makes it, for tests and tools.</summary>
    public static CollectionsController CreateController() =>
        new SceneObject(nameof(CollectionsController)).AddComponent<CollectionsController>(c =>
        {
            c._requiredLevelToUnlock = RequiredLevelToUnlock;
            c._currentLevelGetter = new BrewnixCurrentLevelGetterDataAsset();
            c._cardExchangeConfigurations = LoadExchanges();
        });

    /// <summary>The shipped exchanges; none, with an Error line, when the asset is missing or malformed.</summary>
    public static CardExchangeConfiguration[] LoadExchanges()
    {
        if (Assets.TryLoad<CardExchangeConfiguration[]>(ExchangesAssetPath, out var exchanges)) return exchanges;
        Logger.Log("CollectionsInstaller: no star-point exchanges at \"" + ExchangesAssetPath + "\".", LogLevel.Error);
        return [];
    }
}
