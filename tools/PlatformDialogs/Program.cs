// Opens one of the local platform dialogs in a window over a plain backdrop, for a look or a screenshot:
//   platform-dialogs purchase|consent|privacy|rewarded|interstitial [--screenshot FILE] [--frames N] [--window WxH]
// Its data (the store's key pair, the consent choice) goes to a fresh temporary folder.
using System.Numerics;
using Engine.Async;
using Engine.Backends.Raylib;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Platform.Ads;
using Platform.Local;
using Platform.Store;
using Quorvanta.UI.Runtime;

// Checks the dialog name, folds the remaining arguments into the window options, then starts a
// game host whose only scene is the backdrop. Open runs alongside the window loop: it builds the
// local store, consent or ads service for the chosen name, awaits its dialog and prints the
// outcome to the console. The data folder has to be set before the host and services start, and it
// is deleted only after the host is disposed.
string[] dialogs = ["purchase", "consent", "privacy", "rewarded", "interstitial"];
if (args.Length == 0 || !dialogs.Contains(args[0]))
{
    Console.Error.WriteLine($"Usage: platform-dialogs {string.Join('|', dialogs)} [--screenshot FILE] [--frames N] [--window WxH]");
    return 2;
}
var window = new WindowOptions { Title = "Brewnix platform dialogs", ScreenshotFrames = 90 };
// Options are read as name and value pairs after the dialog name, so "consent --frames 30" takes
// one pass at i = 1 and stops at i = 3. Each pass copies the record with one change, so a repeated
// option keeps its last value.
for (var i = 1; i + 1 < args.Length; i += 2)
{
    window = args[i] switch
    {
        "--screenshot" => window with { ScreenshotPath = args[i + 1] },
        "--frames" => window with { ScreenshotFrames = int.Parse(args[i + 1]) },
        "--window" => WindowOptions.ParseSize(args[i + 1]) is var (w, h) ? window with { Width = w, Height = h } : window,
        _ => throw new ArgumentException($"Unknown option '{args[i]}'."),
    };
}

// The new GUID gives each run an empty folder, so a consent choice stored by one run can't decide
// what the next one shows.
var dataFolder = Path.Combine(Path.GetTempPath(), "brewnix-platform-dialogs", Guid.NewGuid().ToString("N"));
DataFolder.Path = dataFolder;
using (var host = new GameHost(headless: false))
{
    Presentation.Install(host);
    DialogLook.Current = new StyleDialogLook();
    SceneManager.Register("dialogs", _ => Backdrop());
    SceneManager.LoadScene("dialogs");
    // Not awaited, because RunWindow below draws the frames in which the dialog gets its answer;
    // waiting here would keep the window from opening.
    Open(args[0]).Forget();
    host.RunWindow(window, new RaylibWindow());
}
Directory.Delete(dataFolder, recursive: true);
return 0;

static async Task Open(string dialog)
{
    switch (dialog)
    {
        case "purchase":
            var store = new LocalStore(LocalStorePrices.LoadShipped(), new LocalStoreSettings { Confirmation = new LocalPurchaseDialog(LocalStorePrices.LoadShipped().IconOf) });
            // The id bought below has to be among the products listed here.
            await store.InitializeAsync(new QuietListener(), [new ProductDefinition("1200_gems", ProductType.Consumable)]);
            var outcome = await store.PurchaseAsync("1200_gems");
            Console.WriteLine($"Purchase: {outcome.Status} {outcome.Failure?.Reason}");
            break;
        case "consent" or "privacy":
            var consent = new LocalAdConsentService(new LocalConsentSettings { FormPresenter = new LocalConsentForm() });
            await consent.UpdateConsentInfoAsync(new ConsentRequestParameters(DebugGeography: DebugGeography.Eea));
            // "consent" shows the form only if the updated consent info requires it, which is why
            // the geography is set to the EEA above; "privacy" asks for the options form directly.
            var error = dialog == "consent" ? await consent.LoadAndShowConsentFormIfRequiredAsync() : await consent.ShowPrivacyOptionsFormAsync();
            Console.WriteLine($"Consent: {consent.Choice} {error}");
            break;
        // Only "rewarded" and "interstitial" get here, since the check at the start turns away
        // unknown names.
        default:
            var ads = new LocalAdsService(new LocalAdsSettings { Presenter = new LocalAdView(), Reward = new AdReward("gems", 5) });
            await ads.InitializeAsync();
            IFullScreenAd ad = dialog == "rewarded"
                ? (await ads.LoadRewardedAsync("ca-app-pub-3940256099942544/5224354917")).Ad!
                : (await ads.LoadInterstitialAsync("ca-app-pub-3940256099942544/1033173712")).Ad!;
            // Subscribed before Show, so the closing can't be missed.
            ad.Closed += () => Console.WriteLine("Ad closed.");
            if (ad is IRewardedAd rewarded) rewarded.Show(r => Console.WriteLine($"Reward: {r.Amount} {r.Type}"));
            else ((IInterstitialAd)ad).Show();
            break;
    }
}

// Something of the game's look behind the dialog, so the dim shows.
static void Backdrop()
{
    var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
    camera.BackgroundColor = Style.Colors.Cream;
    var canvas = Ui.Canvas("Backdrop");
    var header = Ui.Panel(canvas.SceneObject, "Header", new Vector2(980, 180), PanelKind.Header);
    header.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
    header.Rect.AnchoredPosition = new Vector2(0, -60);
    var title = Ui.Label(header.SceneObject, "Title", "Brewnix", Vector2.Zero);
    Style.ApplyTitle(title, Style.FontSizes.Header);
    title.Rect.Stretch();
    for (var i = 0; i < 3; i++)
    {
        var card = Ui.Panel(canvas.SceneObject, "Card" + i, new Vector2(980, 420));
        card.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The tops lie at -300, -770 and -1240; with cards 420 high, a step of 470 leaves a gap of
        // 50.
        card.Rect.AnchoredPosition = new Vector2(0, -300 - i * 470);
    }
}

/// <summary>
/// The store needs a listener, but Open prints the purchase's result itself, so only a failed
/// initialization is reported here.
/// </summary>
internal sealed class QuietListener : IStoreListener
{
    public void OnInitialized() { }
    public void OnInitializeFailed(InitializationFailureReason reason, string message) => Console.Error.WriteLine($"Store failed: {reason} {message}");
    /// <summary>
    /// Complete tells the store that the purchase is dealt with, so it isn't left pending.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase) => PurchaseProcessingResult.Complete;
    public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureDescription failure) { }
}
