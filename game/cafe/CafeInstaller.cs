using Brewnix.Scenes;
using Brewnix.Stories;
using Engine.Core;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// The cafe's and the story's wiring: the story feature with its price list among the services kept for the
/// whole run, and the cafe catalogue in every game scene (the cafe reads it, and so do the board's story and
/// cafe buttons and the story's price list). "CafeScene" itself is <see cref="CafeSceneManifest"/>.
/// </summary>
public static class CafeInstaller
{
    /// <summary>The player level at which the story feature opens.</summary>
    public const int StoryRequiredLevel = 1;

    private static Func<CafeCatalogueAsset>? _catalogue;

    static CafeInstaller() => StaticState.OnReset(() => _catalogue = null);

    /// <summary>Where the cafe's catalogue comes from: the shipped one unless a test or tool puts another here.</summary>
    public static Func<CafeCatalogueAsset> Catalogue
    {
        get => _catalogue ?? (() => CafeCatalogueAsset.Load());
        set => _catalogue = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Persistent.Add(nameof(DialogueController), () => DialogueController.Instance != null, () => CreateStoryFeature(), InstanceLifetime.Persistent);
        game.GameScenes.Add<CafeUnlockDataController>(GameComposition.OnOwnObject<CafeUnlockDataController>(d => d._unlockConfigs = Catalogue().zones));
    }

    /// <summary>The story feature with its price list, unless one exists; it keeps itself across scene loads.</summary>
    public static DialogueController CreateStoryFeature()
    {
        if (DialogueController.Instance is { } existing) return existing;
        return new SceneObject(nameof(DialogueController)).AddComponent<DialogueController>(d =>
        {
            d._conversationUnlockCostCalculator = BrewnixConversationUnlockCostCalculator.Load();
            d._currentLevelGetter = new Features.BrewnixCurrentLevelGetterDataAsset();
            d._requiredLevelToUnlock = StoryRequiredLevel;
        });
    }
}
