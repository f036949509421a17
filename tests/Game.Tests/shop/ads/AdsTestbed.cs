/*
 * Builds the surroundings the ads tests share and takes them down after each test. The property
 * initializers run before the constructor body, so the game and the log recorder exist when the
 * network, popups and controller are made. The network is registered and started before the
 * controller is created, and the controller's record is set to defaults in memory before the wait
 * for the feature. Derived tests then use LoadBoth and Show, and read the outcome from Calls.
 */
using Brewnix.Ads;
using Engine.Core;
using Game.Tests.Support;
using Platform.Ads;
using Quorvanta.Features.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Shop.Ads;

/// <summary>
/// The ads controller over the local ad network (already started, ads ended by a scripted presenter), with its
/// record in memory, a popup manager and the no-ads offer popup, a level the test sets and recorded logs.
/// </summary>
public abstract class AdsTestbed : IDisposable
{
    /// <summary>
    /// Passing false skips the wait at the end, for tests that start with the feature not yet
    /// available.
    /// </summary>
    protected AdsTestbed(bool available = true)
    {
        Quorvanta.Time.Runtime.TimeUtils.Settings = new Quorvanta.Time.Runtime.TimeUtilsSettings { TimeServers = [] };
        Settings.Presenter = Presenter;
        var network = new LocalAdsService(Settings);
        AdServices.Ads = network;
        // Run to its end here, so that ad requests made by a test can load at once.
        Game.Run(network.InitializeAsync());
        var canvas = Ui.Canvas("Popups").SceneObject;
        Popups = new SceneObject("PopupManager").AddComponent<PopupManagerController>(m => m._initializer = new ReadyPopups());
        OfferPopup = NoAdsOfferPopup.Create(canvas, NoAdsProduct);
        Ads = new SceneObject("Ads").AddComponent<AdsScript>(a =>
        {
            a._currentLevelGetter = Level;
            a._noAdsIapConfig = NoAdsProduct;
        });
        Ads.InitializeDataToDefaultInMemory();
        if (available) Game.StepUntil(() => Ads.IsFeatureAvailable, 10);
    }

    /// <summary>
    /// The popup and the controller get the same instance, so both deal with one product and price.
    /// </summary>
    public static readonly IAPConfig NoAdsProduct = new("no_ads", "$4.99");

    protected HeadlessGame Game { get; } = new();

    protected RecordingLogger Log { get; } = RecordingLogger.Register();

    protected LocalAdsSettings Settings { get; } = new();

    protected InstantAdPresenter Presenter { get; } = new();

    protected PopupManagerController Popups { get; }

    protected NoAdsOfferPopup OfferPopup { get; }

    protected AdsScript Ads { get; }

    protected SetLevel Level { get; } = new();

    protected AdsStateDto State => Ads.FeatureState!;

    protected List<string> Calls { get; } = [];

    protected void LoadBoth()
    {
        Ads.RequestRewarded(false);
        Ads.RequestInterstitial(false);
        // Gives both requests time to finish. Success is not checked: with a LoadFailure set, this
        // returns with nothing loaded.
        Game.StepFrames(5);
    }

    /// <summary>
    /// Each callback adds its kind and the ad type, such as "close Rewarded", so the list keeps the
    /// order in which they ran.
    /// </summary>
    protected bool Show(bool fallback) => Ads.ShowRewarded(fallback,
        type => Calls.Add("reward " + type), type => Calls.Add("close " + type), type => Calls.Add("fail " + type));

    /// <summary>Moves the wall clock (and so the no-ads windows' "now") without running frames.</summary>
    protected void Wait(TimeSpan time) => Game.WallClock.Advance(time);

    /// <summary>
    /// A waiting popup can sit in one of three queues, so all three are searched.
    /// </summary>
    protected bool Queued(PopupControllerBase popup) =>
        Popups.PopupQueue.Contains(popup) || Popups.PopupOverlapQueue.Contains(popup) || Popups.PopupShowingQueue.Contains(popup);

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    protected sealed class SetLevel : CurrentLevelGetterDataAsset
    {
        /// <summary>
        /// Read at each GetCurrentLevel call, so a test can change the level while the controller
        /// runs.
        /// </summary>
        public int Value = 1;

        public override int GetCurrentLevel() => Value;
    }

    private sealed class ReadyPopups : PopupManagerInitializationDataAsset
    {
        /// <summary>
        /// Already completed, so the popup manager has nothing to wait for.
        /// </summary>
        public override Task InitializePopupManager() => Task.CompletedTask;
    }
}
