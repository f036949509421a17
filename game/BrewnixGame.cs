using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.Shell;
using Brewnix.Shop;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Core;
using Engine.Storage;

namespace Brewnix;

/// <summary>
/// The composition root: the one ordered list of installers that describe what the scenes hold, the scene
/// registration in build order (0 the start scene, 1 the preloader, then the game scenes), the persistent
/// services and the start.
/// </summary>
public static class BrewnixGame
{
    public const string StartSceneName = "Start";
    public const string PreloaderSceneName = StartSceneController.PreloaderSceneName;
    public const string MainSceneName = PreloaderControllerScript.DefaultSceneName;

    /// <summary>
    /// Every installer, in order: the scene definitions first, then the persistent services, the services of
    /// every game scene, and each feature's services. A new feature adds one line here.
    /// </summary>
    public static readonly IReadOnlyList<Action<GameComposition>> Installers =
    [
        MainSceneManifest.Install,
        CafeSceneManifest.Install,
        GardenEventSceneManifest.Install,
        DailyDishesLevelSceneManifest.Install,
        PersistentServices.Install,
        GameSceneServices.Install,
        StateInstaller.Install,
        BoardInstaller.Install,
        EconomyInstaller.Install,
        Orders.OrdersInstaller.Install,
        Gifts.GiftsInstaller.Install,
        Cafe.CafeInstaller.Install,
        TopUIEvents.TopUIEventsInstaller.Install,
        ShellInstaller.Install,
        BoardExtrasInstaller.Install,
        Tasks.TasksInstaller.Install,
        WeeklyEvents.WeeklyEventsInstaller.Install,
        VeradezOdoz.VeradezOdozInstaller.Install,
        ShopInstaller.Install,
        Ads.AdsInstaller.Install,
        PurchasesInstaller.Install,
        MicroEvents.MicroEventsInstaller.Install,
        GameboardEvent.GardenEventInstaller.Install,
        Collections.CollectionsInstaller.Install,
        Collections.CollectionsScreensInstaller.Install,
        DailyDishes.DailyDishesInstaller.Install,
        GeneratorsUp.GeneratorsUpInstaller.Install,
        EndlessOffers.EndlessOffersInstaller.Install,
    ];

    private static GameComposition? _composition;
    private static Action<Scene>? _mainSceneBuilder;

    static BrewnixGame() => StaticState.OnReset(() =>
    {
        _composition = null;
        _mainSceneBuilder = null;
    });

    /// <summary>What the scenes hold, as the installers described it (made on first use).</summary>
    public static GameComposition Composition => _composition ??= Compose();

    /// <summary>The builder of "MainScene": its manifest, unless a test or tool puts another here.</summary>
    public static Action<Scene> MainSceneBuilder
    {
        get => _mainSceneBuilder ?? (_ => Composition.ManifestFor(MainSceneName).Build());
        set => _mainSceneBuilder = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static IEnumerable<Action> MainSceneSteps(Scene scene) =>
        _mainSceneBuilder is { } builder ? [() => builder(scene)] : Composition.ManifestFor(MainSceneName).Steps();

    /// <summary>Registers "Start" and "Preloader" as build indices 0 and 1, then every game scene of the composition.</summary>
    public static void RegisterScenes()
    {
        RegisterStartupScenes(afterPreloaderShows: null);
        RegisterGameScenes();
    }

    /// <param name="afterPreloaderShows">What the preloader makes once its first frame is in the window; none: nothing.</param>
    private static void RegisterStartupScenes(Action? afterPreloaderShows)
    {
        SceneManager.Register(StartSceneName, scene => StartupScenes.BuildStart(scene));
        SceneManager.Register(PreloaderSceneName, scene => StartupScenes.BuildPreloader(scene, afterPreloaderShows));
    }

    private static void RegisterGameScenes()
    {
        foreach (var name in Composition.SceneNames)
        {
            // Read at build time, so a builder set after registration is used.
            // In steps, so the preloader can have the first scene built while it waits out its minimum time.
            if (name == MainSceneName) SceneManager.Register(name, MainSceneSteps);
            else SceneManager.Register(name, _ => Composition.ManifestFor(name).Steps());
        }
    }

    /// <summary>Creates each service that lives for the whole run unless it exists already; each keeps itself across scene loads.</summary>
    public static void CreatePersistentServices() => Composition.Persistent.Build();

    /// <summary>
    /// Opens the start scene. The window shows it and then the preloader, which on its second frame puts the
    /// composition together (registering the game scenes after the two start-up scenes) and makes the persistent
    /// services: nothing before needs them. With <paramref name="acceptTerms"/> (the app's --accept-terms) it
    /// first stores the terms as accepted there, so the preferences are not read before the window either.
    /// </summary>
    public static void Start(bool acceptTerms = false)
    {
        RegisterStartupScenes(() =>
        {
            RegisterGameScenes();
            if (acceptTerms) AcceptTermsAndPrivacyPolicy();
            CreatePersistentServices();
        });
        SceneManager.LoadScene(StartSceneName);
    }

    /// <summary>Stores the terms acceptance before start (the app's --accept-terms, for screenshots and tests).</summary>
    public static void AcceptTermsAndPrivacyPolicy()
    {
        Preferences.SetInt(SaveManager._ACCEPTED_TERMS_AND_PRIVACY_POLICY_PREFS_KEY, 1);
        Preferences.Save();
    }

    private static GameComposition Compose()
    {
        var composition = new GameComposition();
        foreach (var install in Installers) install(composition);
        return composition;
    }
}
