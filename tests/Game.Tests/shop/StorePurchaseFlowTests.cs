/*
 * Starts the whole game without a screen, buys products in it, and checks the player's balance,
 * the saved state, the popup on show and the recorded events. Arrange has to come before the game
 * starts, because it puts the local store, the consent form and the recorders where start-up picks
 * them up. Answering the consent form then lets the preloader go on to the board, where queued
 * purchases are granted. Two tests copy the data folder at a chosen moment and start a second game
 * on that copy through RestartFrom. The game's services are static, so one run is disposed before
 * the next begins.
 */
using System.Buffers.Text;
using Brewnix;
using Brewnix.Ads;
using Brewnix.Shop;
using Brewnix.Startup;
using Brewnix.State;
using Engine.Storage;
using Game.Tests.Startup;
using Game.Tests.Support;
using Platform.Ads;
using Platform.Store;
using Platform.Store.AppEvents;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Shop;

/// <summary>
/// Store purchases in the game as it starts for real: a level-5 player whose region needs ad consent, the
/// local store with scripted answers, recorded app events and analytics.
/// </summary>
public sealed class StorePurchaseFlowTests : StartupTest
{
    /// <summary>
    /// A purchase with no scripted answer goes through, so only the cancel cases call Answer, and
    /// they do it before buying.
    /// </summary>
    private readonly ScriptedPurchaseConfirmation _dialog = new();
    private readonly RecordingAppEvents _appEvents = new();
    /// <summary>
    /// Shared by both runs of a restart test: the answer given in the first run lets the second
    /// pass consent unattended.
    /// </summary>
    private readonly ConsentFormGate _consentForm = new();
    private RecordingAnalytics _analytics = null!;

    /// <summary>
    /// Looked up afresh on each use, so after a restart it shows the second run's player. Copy a
    /// number to a local before the step that changes it.
    /// </summary>
    private static UserStateDto User => SaveManager.Instance!.gameState!.userState!;

    private static PurchasesManager Front => PurchasesManager.Instance!;

    private void Arrange(HeadlessGame game)
    {
        var user = UserStateDto.Default;
        user.level = 5;
        user.lastRewardedLevel = 5;
        // A restarted game already has the killed run's save in its folder. Writing the level-5
        // default over it would wipe the very state the restart tests look at.
        if (!File.Exists(Path.Combine(game.DataPath, SaveManager.USER_STATE_KEY)))
            new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        StoreServices.Store = new LocalStore(LocalStorePrices.LoadShipped(), new LocalStoreSettings { Confirmation = _dialog });
        StoreServices.AppEvents = _appEvents;
        // With consent required and the gate as presenter, start-up stops at the form until the
        // test answers it.
        AdServices.Consent = new LocalAdConsentService(new LocalConsentSettings { ConsentRequired = true, FormPresenter = _consentForm });
        _analytics = RecordingAnalytics.Register();
    }

    private void StartToTheBoard()
    {
        Arrange(Game);
        UseCloud(available: true);
        StartGame();
        Game.StepUntilWithWorkers(() => _consentForm.IsOpen, TimeSpan.FromSeconds(20));
        _consentForm.Answer(ConsentChoice.Accepted);
        StepUntilScene(BrewnixGame.MainSceneName);
        // The active scene alone is not enough: a purchase also needs the success popup's
        // controller and an initialized store front, which are waited for separately.
        Game.StepUntil(() => PurchaseSuccessPopupController.Instance != null && Front.IsInitialized(), 120);
        Game.StepSeconds(1);
    }

    /// <summary>
    /// A lazy query, run again at each use, so it also sees events recorded after an earlier look.
    /// </summary>
    private IEnumerable<AppEvent> Purchases => _appEvents.Events.Where(e => e.Name == AppEventNames.Purchased);

    /// <summary>
    /// Steps the game until the awaited purchase answers. That answer can come before the grant: in
    /// the preloader a purchase succeeds while its product is still queued.
    /// </summary>
    private AsyncPurchaseResult Buy(string productId) => Game.Run(new AsyncPurchaser().Purchase(productId), 300);

    /// <summary>
    /// Spells out the steps of StartToTheBoard because it has to look at the game while the consent
    /// form is still open.
    /// </summary>
    [Fact]
    public void The_preloader_waits_for_consent_and_a_gem_pack_bought_on_the_board_is_granted_counted_shown_and_reported()
    {
        Arrange(Game);
        UseCloud(available: true);
        StartGame();
        Game.StepUntilWithWorkers(() => _consentForm.IsOpen, TimeSpan.FromSeconds(20));
        // Three seconds with the form open give a start that ignored consent time to show itself
        // as a scene change.
        Game.StepSeconds(3);
        Assert.Equal(BrewnixGame.PreloaderSceneName, ActiveScene);
        Assert.False(Quorvanta.Utils.Runtime.SceneManagerHelper.SceneChangeInProgress, "the first scene does not start loading before consent");
        _consentForm.Answer(ConsentChoice.Accepted);
        StepUntilScene(BrewnixGame.MainSceneName);
        Game.StepUntil(() => PurchaseSuccessPopupController.Instance != null && Front.IsInitialized(), 120);
        Assert.Equal("true", AdServices.Ads.MediationSettings["IronSource/consent"]);
        // Read once the board is up, so the later check measures the purchase alone: the balance
        // before plus 80.
        var gems = User.gems;

        Assert.Equal(AsyncPurchaseResult.Succeeded, Buy("80_gems"));

        Assert.Equal(gems + 80, User.gems);
        Assert.Equal(1, User.purchaseCount);
        // A new reference loads the record from storage instead of looking at the live object. Its
        // factory gives null, so no default state can pass for a missing save.
        var saved = new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => null!).LoadOrMigrateState();
        Assert.Equal((gems + 80, 1), (saved.gems, saved.purchaseCount));
        var popup = PurchaseSuccessPopupController.Instance!;
        Assert.Equal(("gems", 80, 0), (popup.Type, popup.Amount, popup.Tier));
        Game.StepFrames(20);
        Assert.Same(popup, PopupManagerController.Instance!.CurrentlyShownPopup);
        var appEvent = Assert.Single(Purchases);
        Assert.Equal((AppEventNames.Purchased, 0.99f, "80_gems"), (appEvent.Name, appEvent.ValueToSum, appEvent.Parameters["fb_content_id"]));
        // The analytics event may come later than the app event, so the game runs on until it is
        // there. Its value is the price text "$0.99", while the app event carries the number 0.99.
        Game.StepUntil(() => _analytics.Events.Any(e => e.Name == "purchase"), 60);
        var purchase = _analytics.Events.Single(e => e.Name == "purchase");
        // Compares names, texts and order together; a parameter that is not a string turns into
        // "?" and fails the comparison.
        Assert.Equal(["currency=USD", "value=$0.99"], purchase.Parameters.Select(p => p.Key + "=" + (p.Value.TryGetString(out var v) ? v : "?")));
    }

    [Fact]
    public void A_cancelled_purchase_shows_the_failed_popup_and_grants_nothing()
    {
        StartToTheBoard();
        var gems = User.gems;
        // Has to be scripted before Buy, which runs the purchase to its end in one call.
        _dialog.Answer(PurchaseConfirmationAnswer.Cancel);

        Assert.Equal(AsyncPurchaseResult.Failed, Buy("80_gems"));

        Game.StepFrames(20);
        Assert.Same(PurchaseFailedPopupController.Instance, PopupManagerController.Instance!.CurrentlyShownPopup);
        Assert.Equal((gems, 0), (User.gems, User.purchaseCount));
        Assert.Empty(Purchases);
    }

    /// <summary>
    /// Makes one genuine purchase, then hands the front the same purchase again and an altered
    /// copy. Neither may move the balance or the count.
    /// </summary>
    [Fact]
    public void Forged_and_replayed_receipts_grant_nothing()
    {
        StartToTheBoard();
        // Goes to the store directly because the outcome carries the purchase with its receipt,
        // which the result of Buy does not.
        var outcome = Game.Run(StoreServices.Store.PurchaseAsync("500_gems"));
        Assert.Equal(PurchaseOutcomeStatus.Completed, outcome.Status);
        var granted = outcome.Purchase!;
        // Taken after the genuine grant, so the count is already 1 and whatever changes from here
        // comes from the replay or the forgery.
        var (gems, count) = (User.gems, User.purchaseCount);
        Assert.Equal(1, count);

        // Complete tells the store that the purchase is dealt with, not that it granted something:
        // the replay gets the same answer and leaves the balance alone.
        Assert.Equal(PurchaseProcessingResult.Complete, Front.ProcessPurchase(granted));
        // The receipt is two parts joined by a dot; the first is Base64Url text that contains the
        // transaction id.
        var parts = granted.Receipt!.Split('.');
        var payload = System.Text.Encoding.UTF8.GetString(Base64Url.DecodeFromChars(parts[0])).Replace(granted.TransactionId, "local-forged");
        // The new id keeps the copy from being taken for a replay, so the receipt itself has to be
        // what stops it. The second part is carried over unchanged and still belongs to the old
        // payload.
        var forged = granted with { TransactionId = "local-forged", Receipt = Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(payload)) + "." + parts[1] };
        Assert.Equal(PurchaseProcessingResult.Complete, Front.ProcessPurchase(forged));
        Game.StepFrames(5);

        Assert.Equal((gems, count), (User.gems, User.purchaseCount));
        // The single event is the genuine purchase's; the two refused ones reported nothing.
        Assert.Single(Purchases);
        Assert.Contains(Log.Errors, e => e.Contains("the receipt of 500_gems was refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_no_ads_product_runs_for_720_hours_and_an_ad_slot_then_pays_at_once()
    {
        StartToTheBoard();
        var ads = AdsScript.Instance!;
        Game.StepUntil(() => ads.IsFeatureAvailable, 60);
        // Noted before buying, so the time the purchase takes falls inside the tolerance: 0.01
        // hours is 36 seconds either way.
        var boughtAt = AdsScript.Now;

        Assert.Equal(AsyncPurchaseResult.Succeeded, Buy("no_ads"));

        Assert.True(ads.NoAdsEnabled);
        Assert.InRange((ads.FeatureState!.NoAdsEndTime!.Value - boughtAt).TotalHours, 719.99, 720.01);
        var paid = new List<AdType>();
        // No frame is stepped between this call and the check of the list, so the reward has to be
        // paid inside the call.
        Assert.True(ads.ShowRewarded(true, paid.Add));
        Assert.Equal([AdType.Rewarded], paid);
        // Unlike a gem pack, which raises this count to 1, the no-ads product leaves it alone.
        Assert.Equal(0, User.purchaseCount);
    }

    [Fact]
    public void The_no_ads_offer_stays_usable_after_a_cancelled_purchase_and_closes_after_a_bought_one()
    {
        StartToTheBoard();
        // The offer has to be the popup on show, and whatever the board opened with would stand
        // before it.
        CloseEveryPopup(Game);
        var popup = NoAdsOfferPopup.Instance!;
        Assert.True(AdsScript.Instance!.TryShowNoAdsOffer());
        Game.StepUntil(() => popup.IsShowing, 60);
        Game.StepSeconds(0.5);

        // One scripted answer covers one purchase: the first try is cancelled and the second, with
        // nothing scripted, goes through.
        _dialog.Answer(PurchaseConfirmationAnswer.Cancel);
        popup.OnPurchaseNoAdsOffer();
        Game.StepSeconds(1);
        // The offer must still be visible and take taps, or the player could not try again.
        Assert.True(popup._content!.ActiveSelf);
        Assert.True(popup._canvasGroup!.Interactable);
        Assert.False(AdsScript.Instance.NoAdsEnabled);

        // The cancelled purchase brings up its own failure popup; it is closed before the second
        // try.
        PopupManagerController.Instance!.CurrentlyShownPopup!.ClosePopup();
        Game.StepSeconds(0.5);
        popup.OnPurchaseNoAdsOffer();
        Game.StepSeconds(1);
        Assert.False(popup._content.ActiveSelf);
        Assert.True(AdsScript.Instance.NoAdsEnabled);
    }

    [Fact]
    public void A_purchase_made_in_the_preloader_is_granted_once_the_board_is_up_also_after_the_game_was_killed()
    {
        Arrange(Game);
        UseCloud(available: false);
        StartGame();
        // The form stays unanswered, which holds the game in the preloader while the store front
        // gets ready on its own.
        Game.StepUntilWithWorkers(() => _consentForm.IsOpen, TimeSpan.FromSeconds(20));
        Game.StepUntil(() => Front.IsInitialized(), 60);

        Assert.Equal(AsyncPurchaseResult.Succeeded, Buy("500_gems"));
        // The purchase has succeeded but waits in the queue, as the grant is made only on the
        // board.
        Assert.Equal(["500_gems"], Front.QueuedProductIds);

        // The player kills the game here: what is on disk now is all the next run has.
        var snapshot = Path.Combine(Path.GetTempPath(), "brewnix-tests", "killed-" + Guid.NewGuid().ToString("N"));
        // Copied before the first run grants anything, so the second run can only get the gems
        // from the queued purchase on disk.
        CopyFolder(Game.DataPath, snapshot);
        try
        {
            // This run goes on to the board and grants the purchase there, once the preloader has gone.
            _consentForm.Answer(ConsentChoice.Accepted);
            StepUntilScene(BrewnixGame.MainSceneName);
            Game.StepUntil(() => User.purchaseCount == 1, 300);
            // Arrange saved the default player with only the levels changed, so the default gems
            // are the starting balance.
            Assert.Equal(500, User.gems - UserStateDto.Default.gems);

            using var next = RestartFrom(snapshot);
            next.StepUntilWithWorkers(() => ActiveScene == BrewnixGame.MainSceneName, TimeSpan.FromSeconds(20));
            CloseEveryPopup(next);
            next.StepUntil(() => User.purchaseCount == 1, 300);
            Assert.Equal(500, User.gems - UserStateDto.Default.gems);
            // Two more seconds give a second grant of the same purchase time to show.
            next.StepSeconds(2);
            Assert.Equal(1, User.purchaseCount);
        }
        finally
        {
            // The second game is disposed at the end of the try block, before this delete. A file
            // still in use only leaves the folder behind and does not fail the test.
            try { Directory.Delete(snapshot, true); }
            catch (IOException) { }
        }
    }

    // The game killed after the grant's records reached the disk but before its "granted" mark did (the exact
    // moment of a purchase once granted twice): the next start holds the purchase exactly once.
    [Fact]
    public void A_purchase_killed_between_its_grant_and_its_granted_mark_is_held_exactly_once_after_a_restart()
    {
        var files = new CrashSnapshotFileSystem(Game.KeepDataFolder);
        // Set before the start, so that the game's writes go through the file system that can take
        // the snapshot.
        Scrivo.Store = new ScrivoStore(Game.DataPath, files);
        StartToTheBoard();
        var gems = User.gems;
        // Only changes to files named after the ledger are counted, since the && skips the
        // increment for other paths. Counts 1 and 2 pass, and at 3 the folder is copied before
        // that change is made.
        var ledgerChanges = 0;
        // The pending mark's write makes two changes (its new file and the rename); the third is the granted mark.
        files.SnapshotBefore(path => Path.GetFileName(path).Contains(PurchaseGrantLedger.STATE_KEY, StringComparison.Ordinal) && ++ledgerChanges == 3);

        Assert.Equal(AsyncPurchaseResult.Succeeded, Buy("80_gems"));

        // No snapshot means the count never reached three; this says so plainly instead of failing
        // later on a null path.
        var snapshot = files.Snapshot ?? throw new Xunit.Sdk.XunitException("the grant wrote no granted mark");
        try
        {
            using var next = RestartFrom(snapshot);
            next.StepUntilWithWorkers(() => ActiveScene == BrewnixGame.MainSceneName, TimeSpan.FromSeconds(20));
            // Time is given both before and after the popups close, since a queued grant waits for
            // them and a double one would only show then.
            next.StepSeconds(2);
            CloseEveryPopup(next);
            next.StepSeconds(3);
            Assert.Equal((gems + 80, 1), (User.gems, User.purchaseCount));
            // Nothing may be left in the queue or pending in the ledger, or a later start could
            // grant it again.
            Assert.Empty(Front.QueuedProductIds);
            Assert.Empty(new PurchaseGrantLedger().PendingGrants);
        }
        finally
        {
            try { Directory.Delete(snapshot, true); }
            catch (IOException) { }
        }
    }

    // The player closes whatever the board opens with (a ready order, the tasks): queued grants wait for that.
    private static void CloseEveryPopup(HeadlessGame game)
    {
        // The fresh board's first order is ready at once; its popup would come back after every close.
        if (Brewnix.Orders.BrewnixCompleteOrdersPopup.Instance is { } orders)
        {
            orders.ClosePopup();
            game.StepFrames(20);
            // Released before the object is destroyed, so that Instance no longer leads to this
            // popup.
            Quorvanta.Utils.Runtime.SingleInstance<Brewnix.Orders.BrewnixCompleteOrdersPopup>.Release(orders);
            Engine.Core.SceneObject.Destroy(orders.SceneObject);
        }
        // At most 20 rounds of 20 frames. If popups keep coming it returns without an error and
        // the caller's own check decides.
        for (var i = 0; i < 20 && PopupManagerController.Instance is { IsPopupShowingOrInQueue: true } popups; i++)
        {
            // Null while a popup is queued but not yet shown; the frames below let it come up for
            // the next round.
            popups.CurrentlyShownPopup?.ClosePopup();
            game.StepFrames(20);
        }
    }

    // A second run of the game on a copy of the killed run's data folder.
    private HeadlessGame RestartFrom(string snapshot)
    {
        // Both games use the same static services, so the first has to be gone before the second
        // sets them.
        Game.Dispose();
        var next = new HeadlessGame();
        // Has to come before Arrange, which looks for the player's save in this folder to decide
        // whether to write one.
        CopyFolder(snapshot, next.DataPath);
        Logger.Register(Log);
        Quorvanta.Time.Runtime.TimeUtils.Settings = new Quorvanta.Time.Runtime.TimeUtilsSettings { TimeServers = [] };
        Platform.Cloud.CloudFolder.Path = Path.Combine(next.DataPath, "cloud");
        Platform.Cloud.CloudApp.DefaultInstance = Platform.Cloud.CloudApp.Create(new Platform.Cloud.CloudAppOptions
        {
            CloudFolderPath = Platform.Cloud.CloudFolder.Path,
            DataFolderPath = Path.Combine(next.DataPath, "device"),
        });
        // With the cloud unavailable, the second run has only the copied folder to restore from.
        Platform.Cloud.CloudApp.DefaultInstance.SimulatedDependencyStatus = Platform.Cloud.DependencyStatus.UnavailableOther;
        Arrange(next);
        BrewnixGame.Start();
        return next;
    }

    private static void CopyFolder(string from, string to)
    {
        // File.Copy does not create folders, so the tree is built first: from/a/b becomes to/a/b.
        // The target itself is made on the next line, in case the source has no subfolders.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The game may be writing as it is "killed": a file that went between the listing and its copy is gone.
            try { File.Copy(file, file.Replace(from, to), true); }
            catch (FileNotFoundException) { }
        }
    }

    /// <summary>A consent form the test answers when it chooses; answers at once after the first answer.</summary>
    private sealed class ConsentFormGate : IConsentFormPresenter
    {
        private TaskCompletionSource<ConsentChoice?>? _open;
        private ConsentChoice? _answer;

        /// <summary>
        /// False before the form is first shown as well as after it is answered, because the
        /// pattern does not match null.
        /// </summary>
        public bool IsOpen => _open is { Task.IsCompleted: false };

        public void Answer(ConsentChoice choice)
        {
            // Stored first, so that later forms get the same choice. An answer given before a form
            // opens is only stored, and a second one does not disturb a finished task.
            _answer = choice;
            _open?.TrySetResult(choice);
        }

        public Task<ConsentChoice?> ShowAsync(ConsentFormKind kind, CancellationToken ct)
        {
            if (_answer != null) return Task.FromResult(_answer);
            _open = new TaskCompletionSource<ConsentChoice?>();
            return _open.Task;
        }
    }
}
