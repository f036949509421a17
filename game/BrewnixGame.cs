using Brewnix.Shell;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Core;
using Engine.Storage;
using Quorvanta.Audio.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix;

/// <summary>
/// The composition root: registers the scenes in build order (0 the start scene, 1 the preloader, 2 the
/// main board), creates the services that live for the whole run and opens the start scene.
/// </summary>
public static class BrewnixGame
{
    public const string StartSceneName = "Start";
    public const string PreloaderSceneName = StartSceneController.PreloaderSceneName;
    public const string MainSceneName = PreloaderControllerScript.DefaultSceneName;

    private static Action<Scene>? _mainSceneBuilder;

    static BrewnixGame() => StaticState.OnReset(() => _mainSceneBuilder = null);

    /// <summary>The builder of "MainScene": the main board, unless a test or tool puts another here.</summary>
    public static Action<Scene> MainSceneBuilder
    {
        get => _mainSceneBuilder ?? (scene => Gameboard.MainSceneBuilder.Build(scene));
        set => _mainSceneBuilder = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Registers "Start", "Preloader" and "MainScene" as build indices 0, 1 and 2. Later game scenes register after them.</summary>
    public static void RegisterScenes()
    {
        SceneManager.Register(StartSceneName, scene => StartupScenes.BuildStart(scene));
        SceneManager.Register(PreloaderSceneName, scene => StartupScenes.BuildPreloader(scene));
        // Read at build time, so a builder set after registration is used.
        SceneManager.Register(MainSceneName, scene => MainSceneBuilder(scene));
    }

    /// <summary>Creates each service that lives for the whole run unless it exists already; each keeps itself across scene loads.</summary>
    public static void CreatePersistentServices()
    {
        if (SwapScenesController.Instance == null) SwapScenesController.Create();
        if (SoundEffectsManager.Instance == null) SoundEffectsManager.CreateDefault();
        if (GameControllerScript.Instance == null) new SceneObject("GameController").AddComponent<GameControllerScript>();
        if (FirebaseAuthManager.Instance == null) new SceneObject("FirebaseAuthManager").AddComponent<FirebaseAuthManager>();
        if (FirestoreManager.Instance == null) new SceneObject("FirestoreManager").AddComponent<FirestoreManager>();
        if (SaveManager.Instance == null) new SceneObject("SaveManager").AddComponent<SaveManager>();
        TopUIEvents.TopUIEventsInstaller.InstallPersistent();
        if (PopupManagerController.Instance == null) PersistentPopupLayer.Create();
        if (ScreenSizeManager.Instance == null) ScreenSizeManager.CreateDefault();
        if (Quorvanta.Notifications.Runtime.LocalNotificationsController.Instance == null) Notifications.BrewnixLocalNotifications.Create();
        if (Engine.Dialogue.ConversationRunner.Instance == null) CreateConversationRunner();
    }

    // The conversation runner loads the story database at its awake; start-up waits for it to be ready.
    private static void CreateConversationRunner()
    {
        var dialogue = new SceneObject("DialogueSystem");
        SceneObject.DontDestroyOnLoad(dialogue);
        dialogue.AddComponent<Engine.Dialogue.ConversationRunner>();
    }

    /// <summary>Registers the scenes, creates the persistent services and opens the start scene.</summary>
    public static void Start()
    {
        RegisterScenes();
        CreatePersistentServices();
        SceneManager.LoadScene(StartSceneName);
    }

    /// <summary>Stores the terms acceptance before start (the app's --accept-terms, for screenshots and tests).</summary>
    public static void AcceptTermsAndPrivacyPolicy()
    {
        Preferences.SetInt(SaveManager._ACCEPTED_TERMS_AND_PRIVACY_POLICY_PREFS_KEY, 1);
        Preferences.Save();
    }
}
