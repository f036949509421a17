using Brewnix.Stories;
using Engine.Core;
using Quorvanta.Dialogue.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// The cafe's and the story's wiring: "CafeScene" after "MainScene", the story feature among the services
/// kept for the whole run, and the cafe catalogue in the board scene (its story and cafe buttons read it).
/// </summary>
public static class CafeInstaller
{
    /// <summary>The player level at which the story feature opens.</summary>
    public const int StoryRequiredLevel = 1;

    private static Action<Scene>? _cafeSceneBuilder;

    static CafeInstaller() => StaticState.OnReset(() => _cafeSceneBuilder = null);

    /// <summary>The builder of "CafeScene": the cafe, unless a test or tool puts another here.</summary>
    public static Action<Scene> CafeSceneBuilder
    {
        get => _cafeSceneBuilder ?? (scene => Cafe.CafeSceneBuilder.Build(scene));
        set => _cafeSceneBuilder = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Registers "CafeScene" (after the scenes already registered).</summary>
    public static void RegisterScenes()
    {
        if (!SceneManager.IsRegistered(CafeControllerScript.SceneName))
            SceneManager.Register(CafeControllerScript.SceneName, scene => CafeSceneBuilder(scene));
    }

    /// <summary>The story feature with its price list, unless one exists; it keeps itself across scene loads.</summary>
    public static DialogueController CreatePersistentServices()
    {
        if (DialogueController.Instance is { } existing) return existing;
        return new SceneObject("DialogueController").AddComponent<DialogueController>(d =>
        {
            d._conversationUnlockCostCalculator = BrewnixConversationUnlockCostCalculator.Load();
            d._currentLevelGetter = new Features.BrewnixCurrentLevelGetterDataAsset();
            d._requiredLevelToUnlock = StoryRequiredLevel;
        });
    }

    /// <summary>The cafe catalogue in the board scene.</summary>
    public static CafeUnlockDataController AddBoardSceneServices(SceneObject services) =>
        services.AddComponent<CafeUnlockDataController>(d => d._unlockConfigs = CafeCatalogueAsset.Load().zones);
}
