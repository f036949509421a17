using Brewnix.Ads;
using Brewnix.App.Gifts;
using Brewnix.Gameboard;
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;
using Platform.Store;
using Quorvanta.Purchasing.Runtime;

namespace Brewnix.App.Purchases;

/// <summary>
/// Showcase scenes of store purchases and ads on the main board of a level-5 player. "ad": a rewarded test ad
/// mid-countdown; "noads": the no-ads offer with its countdown; "store": the store's purchase sheet for a gem
/// pack; "purchase": the success popup of a gem pack the player confirmed; "purchase-failed": the failed popup of
/// a purchase the player cancelled.
/// </summary>
internal static class PurchasesScene
{
    public const string AdName = "ad";
    public const string NoAdsName = "noads";
    public const string StoreName = "store";
    public const string PurchaseName = "purchase";
    public const string FailedName = "purchase-failed";

    public static void Register(string name)
    {
        SceneManager.Register(name, _ =>
        {
            var state = FreshBoardGame.NewState();
            var user = state.userState!;
            user.level = 5;
            user.lastRewardedLevel = 5;
            user.energy = 90;
            user.coins = 420;
            user.gems = 35;
            ShowcaseSave.Load(state);
            // A confirmed purchase needs no tap in the store's sheet.
            if (name is PurchaseName or FailedName)
            {
                var answer = name == PurchaseName ? PurchaseConfirmationAnswer.Confirm : PurchaseConfirmationAnswer.Cancel;
                StoreServices.Store = new LocalStore(LocalStorePrices.LoadShipped(), new LocalStoreSettings { Confirmation = new ScriptedPurchaseConfirmation { DefaultAnswer = answer } });
            }
            Scenes.MainSceneManifest.Layout = () => GiftsScene.WithoutFirstOrderItem(GameboardLayoutAsset.Load());
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("PurchasesDemo").AddComponent<PurchasesDemo>(d => d.Mode = name);
        });
        SceneManager.LoadScene(name);
    }
}

/// <summary>Once the board, the ads and the store are up, opens what its showcase shows.</summary>
internal sealed class PurchasesDemo : SceneBehaviour
{
    public string Mode = "";

    private bool _started;
    private bool _shown;

    // The live features' records, as for a new player (the saved game here was made in memory).
    protected override void Start() => SaveManager.Instance!.InitializeFeatureStatesToDefaults();

    protected override void Update()
    {
        if (_shown || LevelDescriptionControllerScript.Instance is not { IsInitialized: true }) return;
        if (AdsScript.Instance is not { IsFeatureAvailable: true } ads || PurchasesManager.Instance is not { } front || !front.IsInitialized()) return;
        switch (Mode)
        {
            case PurchasesScene.AdName:
                if (!_started)
                {
                    _started = true;
                    ads.InitializeAds();
                }
                if (ads.IsRewardedLoaded) _shown = ads.ShowRewarded(true, _ => { });
                break;
            case PurchasesScene.NoAdsName:
                _shown = ads.TryShowNoAdsOffer();
                break;
            case PurchasesScene.StoreName:
                front.BuyProduct("80_gems");
                _shown = true;
                break;
            case PurchasesScene.PurchaseName or PurchasesScene.FailedName:
                front.BuyProduct("500_gems");
                _shown = true;
                break;
        }
    }
}
