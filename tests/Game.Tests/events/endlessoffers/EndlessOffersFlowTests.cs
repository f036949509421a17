using Brewnix;
using Brewnix.Ads;
using Brewnix.EndlessOffers;
using Brewnix.State;
using TestSupport;
using Game.Tests.Startup;
using Platform.Ads;
using Platform.Store;
using Quorvanta.Offers.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Save.Runtime;

namespace Game.Tests.Events.EndlessOffers;

/// <summary>
/// The endless offers in the game as it starts for real: a level-8 player, the embedded cloud with the shipped
/// "offers" seed, trusted time inside the seeded week of 2026-03-02, the local store and a local ad network whose
/// ads are watched to the end.
/// </summary>
public sealed class EndlessOffersFlowTests : StartupTest
{
    private static readonly DateTimeOffset Monday = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);
    private const string CoffeeRush = "coffee_rush.2026-03-02.2026-03-08";
    private const string PastryParade = "pastry_parade.2026-03-02.2026-03-08";

    private readonly InstantAdPresenter _ads = new();
    private readonly ScriptedPurchaseConfirmation _dialog = new();
    private TrustedTime? _time;

    private static UserStateDto User => SaveManager.Instance!.gameState!.userState!;

    private static EndlessOfferPopup Popup => EndlessOfferPopup.Instance!;

    private static OffersController Controller => OffersController.Instance!;

    private void StartToTheBoard()
    {
        var user = UserStateDto.Default;
        (user.level, user.lastRewardedLevel, user.gems) = (8, 8, 50);
        new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        StoreServices.Store = new LocalStore(LocalStorePrices.LoadShipped(), new LocalStoreSettings { Confirmation = _dialog });
        AdServices.Ads = new LocalAdsService(new LocalAdsSettings { Presenter = _ads });
        AdServices.Consent = new LocalAdConsentService(new LocalConsentSettings { ConsentRequired = false });
        Game.WallClockFollowsFrames = false;
        Game.WallClock.SetUtcNow(Monday);
        _time = new TrustedTime(Monday, Game.WallClock);
        var seed = Path.Combine(Game.DataPath, "seed");
        Directory.CreateDirectory(seed);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "serverdata", "offers.json"), Path.Combine(seed, "offers.json"));
        UseCloud(available: true);
        StartGame();
        StepUntilScene(BrewnixGame.MainSceneName);
        // A ready order would cover the board again and again: its popup goes, as in the board tests.
        if (Brewnix.Orders.BrewnixCompleteOrdersPopup.Instance is { } orders)
        {
            Quorvanta.Utils.Runtime.SingleInstance<Brewnix.Orders.BrewnixCompleteOrdersPopup>.Release(orders);
            Engine.Core.SceneObject.Destroy(orders.SceneObject);
        }
        // The launch pass queues the offer behind the ready order and the tasks: the player closes those first.
        var manager = Quorvanta.UI.Runtime.PopupManagerController.Instance!;
        Game.StepUntilWithWorkers(() => manager.PopupQueue.Contains(Popup) || Popup.IsShowing, TimeSpan.FromSeconds(30));
        StepClosingOtherPopups(() => Popup.IsShowing);
        Game.StepSeconds(0.5);
    }

    // A ready order's popup may come up at any time: the player closes every popup but the offer's.
    private void StepClosingOtherPopups(Func<bool> until)
    {
        var manager = Quorvanta.UI.Runtime.PopupManagerController.Instance!;
        Game.StepUntilWithWorkers(() =>
        {
            if (manager.CurrentlyShownPopup is { } shown && shown != Popup) shown.ClosePopup();
            return until();
        }, TimeSpan.FromSeconds(30));
    }

    private void Buy(int position)
    {
        var purchase = Popup.TryPurchasePanelAsync(Popup.Panels[position]);
        Game.StepUntilWithWorkers(() => purchase.IsCompleted, TimeSpan.FromSeconds(20));
        Assert.True(purchase.IsCompletedSuccessfully);
    }

    [Fact]
    public void At_launch_the_seeded_offers_run_the_popup_opens_and_the_free_and_the_ad_panel_fill_the_track()
    {
        StartToTheBoard();

        Assert.Equal([CoffeeRush, PastryParade], Controller.GetRunningOffers().Select(o => o.Id));
        Assert.Equal("coffee_rush", Popup.OfferData!.EngineId);
        Assert.Equal(2, SceneObjectCount<OfferButtonView>());
        Game.StepUntil(() => AdsScript.Instance?.IsRewardedAdAvailable(false) == true, 600, because: "a rewarded ad loads");
        var (energy, coins, gems) = (User.energy, User.coins, User.gems);

        Buy(0);
        Buy(0);

        var entry = Popup.OfferState!;
        Assert.Equal((2, 1), (entry.UnlockedIndex, entry.ClaimedIndex));
        // 5 + 5 points fill the first tier (10): its 5 gems are paid and the next level starts empty.
        Assert.Equal((1, 0), (entry.CurrentRewardTrackIndex, entry.CurrentRewardTrackExperience));
        Assert.Equal((energy + 20, coins + 150, gems + 5), (User.energy, User.coins, User.gems));
        Assert.Single(_ads.Presented);
        Assert.Equal(["Panel_2", "Panel_3", "Panel_4"], Popup.PanelRows[0].Children.Select(c => c.Name));
        var saved = new StateReference<OffersStateDto>(OffersController.OFFERS_STATE_KEY, () => null!).LoadOrMigrateState();
        Assert.Equal(2, saved.EndlessOffersByDatedOfferId[CoffeeRush]!.UnlockedIndex);
    }

    [Fact]
    public void A_store_pack_bought_while_the_popup_was_closed_pays_its_panel_at_the_next_opening()
    {
        StartToTheBoard();
        var entry = Popup.OfferState!;
        entry.UnlockSlot(3);
        entry.ClaimSlot(2, 1, 1, 0);
        Popup.ClosePopup();
        Game.StepSeconds(0.5);
        Popup.ClosePopup(); // the queued second offer
        Game.StepSeconds(0.5);
        var (gems, coins) = (User.gems, User.coins);

        var bought = Game.Run(new AsyncPurchaser().Purchase("endless_offer_1"), 1200);
        Assert.Equal(AsyncPurchaseResult.Succeeded, bought);
        Assert.Equal(1, Quorvanta.Inventory.Runtime.InventoryRegistrar.GetAmountOwned("endless_offer_1"));
        Assert.False(Popup.IsShowing);

        Engine.Core.SceneObject.FindFirstObjectOfType<OfferButtonView>()!.ShowOffer();
        StepClosingOtherPopups(() => entry.ClaimedIndex == 3 && Popup.IsInteractable);

        Assert.Equal(4, entry.UnlockedIndex);
        Assert.Equal(0, Quorvanta.Inventory.Runtime.InventoryRegistrar.GetAmountOwned("endless_offer_1"));
        // The pack's 60 gems and 500 coins, and its 20 points fill the track's second tier (300 coins).
        Assert.Equal((gems + 60, coins + 800), (User.gems, User.coins));
        Assert.Single(_dialog.Asked);
    }

    private static int SceneObjectCount<T>() where T : class => Engine.Core.SceneObject.FindObjectsOfType<T>().Count;

    protected override void DisposeMore() => _time?.Dispose();
}
