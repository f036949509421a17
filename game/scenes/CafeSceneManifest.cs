using Brewnix.Cafe;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.Stories;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.Scenes;

/// <summary>
/// "CafeScene", the cafe the player renovates: the cafe picture with its camera and the screen canvas, the
/// persistent and game-scene services with the cafe's own (the top bar, the catalogue of board items for
/// reward pictures, the story's continue actions; the shell adds the bottom bar), then the
/// zones, items, decorations and popups, and the scene's root.
/// </summary>
public static class CafeSceneManifest
{
    public const string SceneName = CafeControllerScript.SceneName;

    /// <summary>The cafe's screen canvas (top bar, bottom bar).</summary>
    public const string ScreenCanvasName = "CafeCanvas";

    private static Func<CafeSceneLayoutAsset>? _layout;
    private static CafeSceneLayoutAsset? _building;
    private static CafeCameraController? _camera;
    private static CafeSceneBuilder.Built? _lastBuilt;

    static CafeSceneManifest() => StaticState.OnReset(() =>
    {
        _layout = null;
        _building = null;
        _camera = null;
        _lastBuilt = null;
    });

    /// <summary>Where the picture's layout comes from: the shipped one unless a test or tool puts another here.</summary>
    public static Func<CafeSceneLayoutAsset> Layout
    {
        get => _layout ?? (() => CafeSceneLayoutAsset.Load());
        set => _layout = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What the last build of this scene made, for tests and tools.</summary>
    public static CafeSceneBuilder.Built? LastBuilt => _lastBuilt;

    public static void Install(GameComposition game)
    {
        game.DefineScene(SceneName, isBoardScene: false,
            backdrop: m => m.AddStep("Picture", () => _camera = CafeSceneBuilder.BuildBackdrop(_building = Layout(), ScreenCanvasName)),
            content: m => m
                .AddStep("Cafe", () => _lastBuilt = CafeSceneBuilder.BuildContent(CafeInstaller.Catalogue(), _building!, _camera!))
                .Requires<CafeControllerScript>()
                .Requires<CafeUnlockDataController>()
                .Requires<BalanceControllerScript>()
                .Requires<PopupManagerController>()
                .Requires<SaveManager>());
        game.Scene(SceneName)
            .Add<BalanceControllerScript>(() => TopBarBuilder.Build(SceneObject.FindByName(ScreenCanvasName)
                ?? throw new InvalidOperationException("CafeSceneManifest: the cafe has no screen canvas.")))
            .Add<ItemFactoryConfigsHolder>(GameComposition.OnOwnObject<ItemFactoryConfigsHolder>())
            .Add<ItemsFactoryControllerScript>(GameComposition.OnOwnObject<ItemsFactoryControllerScript>())
            .Add(nameof(BrewnixUnlockConversationController), () => SceneObject.FindObjectsOfType<BrewnixUnlockConversationController>().Any(),
                () => new SceneObject(nameof(BrewnixUnlockConversationController)).AddComponent<BrewnixUnlockConversationController>());
    }
}
