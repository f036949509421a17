using System.Collections;
using Brewnix.Ads;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Core;
using Engine.Dialogue;
using Engine.UI;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// The preloader: brings up the cloud, the player's identity, the saved game, the ad consent and the
/// terms, one after the other, loads the first game scene in the background and lets it appear only when
/// every gate is open and the minimum load time has run out; a progress bar moves meanwhile. It runs once
/// per application start and goes away with its scene.
/// </summary>
public sealed class PreloaderControllerScript : SceneBehaviour
{
    public const string DefaultSceneName = "MainScene";

    /// <summary>Share of the bar filled by the minimum load time (the rest is the scene load).</summary>
    public const float MinimumTimeShare = 0.75f;

    /// <summary>Scene setting: the first game scene when the tutorial names none.</summary>
    public string _defaultScene = DefaultSceneName;

    /// <summary>Scene setting: the progress bar (0 to 1).</summary>
    public ProgressBar? _slider;

    /// <summary>Scene setting: shows the application's version.</summary>
    public Label? versionTxt;

    /// <summary>Scene setting: the minimum load time in seconds.</summary>
    public float _initialLoadTime = 1.5f;

    /// <summary>
    /// Scene setting: what is made on the preloader's second frame, before its start-up sequence, so that its
    /// screen is in the window first (the game's start: the services of the run). None: the sequence starts at once.
    /// </summary>
    public Action? _afterFirstFrame;

    private float _loadTime;
    private float _startSceneOffset;
    private bool _isDuplicate;

    /// <summary>The live preloader; absent once its scene has been unloaded.</summary>
    public static PreloaderControllerScript? Instance => SingleInstance<PreloaderControllerScript>.Instance;

    /// <summary>The minimum load time has fully run out and every gate is open.</summary>
    public bool IsLoaded => _loadTime == 0f && _IsActivated;

    /// <summary>The minimum load time still to run, in seconds.</summary>
    public float LoadTime => _loadTime;

    /// <summary>Where the start scene's bar stood when it handed over; the bar never shows less.</summary>
    public float StartSceneOffset => _startSceneOffset;

    // The gates in their order: no cloud transfer, save loaded, terms accepted, cloud check ended,
    // conversations ready, minimum time run out.
    private bool _IsActivated => GatesBeforeTheMinimumOpen && Mathf.Approximately(_loadTime, 0f);

    private static bool GatesBeforeTheMinimumOpen =>
        FirestoreManager.Instance is not { IsUpdateInProcess: true }
        && SaveManager.Instance is { IsSaveLoaded: true } save
        && save.AcceptedTermsAndPrivacyPolicy
        && FirebaseResolver.AreFirebaseDependenciesResolved
        && ConversationRunner.IsInitialized;

    protected override void Awake()
    {
        _isDuplicate = !SingleInstance<PreloaderControllerScript>.TryClaim(this);
        if (_isDuplicate) return;
        _loadTime = _initialLoadTime;
    }

    protected override void Start()
    {
        if (!_isDuplicate) StartRoutine(StartUpSequence());
    }

    protected override void Update()
    {
        if (_isDuplicate) return;
        _loadTime = Math.Clamp(_loadTime - GameTime.DeltaTime, 0f, Math.Max(0f, _initialLoadTime));
        if (_slider != null) _slider.Value = BarValue();
        // Once what the first scene is built from is final (every gate but the minimum time is open), the held
        // load builds it over the frames of the minimum time, so the switch has only to wake it.
        if (SceneManagerHelper.CurrentLoadOperation is { BuildWhileHeld: false } load && GatesBeforeTheMinimumOpen) load.BuildWhileHeld = true;
    }

    protected override void OnDestroy()
    {
        SingleInstance<PreloaderControllerScript>.Release(this);
    }

    // The minimum-time share, plus 0.0075 per second of application time beyond the minimum (so the bar
    // keeps moving while a gate holds), fills three quarters; the scene load fills the last quarter.
    private float BarValue()
    {
        var timeShare = _initialLoadTime > 0f ? (_initialLoadTime - _loadTime) / _initialLoadTime : 1f;
        var overtime = Math.Max(0f, (float)GameTime.RealtimeSinceStartup - _initialLoadTime) / 100f;
        var v = (timeShare + overtime) * MinimumTimeShare + SceneManagerHelper.CurrentLoadProgressNormalized * (1f - MinimumTimeShare);
        return v < _startSceneOffset ? _startSceneOffset : Math.Min(v, 1f);
    }

    private IEnumerator StartUpSequence()
    {
        if (_afterFirstFrame is { } makeServices)
        {
            yield return null;
            StartupTiming.LogPreloaderShown();
            makeServices();
        }
        _startSceneOffset = StartSceneController.GetStartSceneLoadProgress();
        MultiTouchInput.Enabled = false;
        if (versionTxt != null) versionTxt.Text = Application.Version;
        FirebaseResolver.CheckAndFixFirebaseDependencies().Forget();

        while (!FirebaseResolver.AreFirebaseDependenciesResolved) yield return null;

        // False when the cloud is unavailable; start-up goes on either way.
        yield return FirebaseResolver.TryResolveToSignedInUserAsync();

        var save = SaveManager.Instance;
        if (save != null) save.LoadState().Forget();
        else Logger.Log("PreloaderControllerScript: there is no SaveManager, so the game never loads.", LogLevel.Error);
        var ads = AdsScript.Instance;
        if (ads != null) ads.InitializeAds();
        else Logger.Log("PreloaderControllerScript: there is no AdsScript, so no ads start.", LogLevel.Error);
        while (ads != null && !GoogleMobileAdsConsentController.Initialized) yield return null;

        PromptForTermsAndPrivacyPolicy();
        while (SaveManager.Instance is not { AcceptedTermsAndPrivacyPolicy: true }) yield return null;

        TimeUtils.GetUtcTimeAsync(false).Forget();
        LoadSceneInBackground().Forget();

        while (!_IsActivated) yield return null;
        var update = UpdateAppPopupController.Instance;
        if (update != null) update.TryUpdateTheApp();
    }

    private static void PromptForTermsAndPrivacyPolicy()
    {
        if (SaveManager.Instance is { AcceptedTermsAndPrivacyPolicy: true }) return;
        var popup = TermsAndPrivacyPolicyPopupController.Instance;
        if (popup != null) popup.ShowPopup();
        else Logger.Log("PreloaderControllerScript: there is no terms popup, so the terms cannot be accepted.", LogLevel.Error);
    }

    private async Task LoadSceneInBackground()
    {
        var sceneToLoad = _defaultScene;
        var tutorial = TutorialControllerScript.Instance;
        if (tutorial != null)
        {
            var tutorialScene = await tutorial.GetCurrentStepScene();
            if (!string.IsNullOrEmpty(tutorialScene))
            {
                // A step naming a scene the build does not have would hold the game on the preloader for good.
                if (SceneManager.IsRegistered(tutorialScene)) sceneToLoad = tutorialScene;
                else Logger.Log("PreloaderControllerScript: the tutorial step names the unknown scene '" + tutorialScene + "'; loading " + _defaultScene + ".", LogLevel.Warning);
            }
        }
        if (IsDestroyed) return;
        StartupTiming.WatchFirstSceneChange();
        var load = SceneManagerHelper.LoadYourAsyncSceneWithEndFadeOut(sceneToLoad, () => _IsActivated);
        var host = GameControllerScript.Instance;
        if (host != null)
        {
            _ = host.StartRoutine(load);
            return;
        }
        Logger.Log("PreloaderControllerScript: there is no GameControllerScript; the scene change runs on the preloader.", LogLevel.Warning);
        _ = StartRoutine(load);
    }
}
