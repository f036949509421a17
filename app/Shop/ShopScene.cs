using Brewnix.Gameboard;
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Shop;

/// <summary>
/// Showcase scenes of the shop on the main board, on a scripted level-6 save: "shop" opens the shop with its
/// featured offer, daily deals and boxes; "offer" opens the personal offer popup with the running offer.
/// </summary>
internal static class ShopScene
{
    public const string ShopName = "shop";
    public const string OfferName = "offer";

    public static void Register(string name)
    {
        SceneManager.Register(name, scene =>
        {
            var state = FreshBoardGame.NewState();
            var user = state.userState!;
            user.level = 6;
            user.lastRewardedLevel = 6;
            user.energy = 64;
            user.coins = 1840;
            user.gems = 125;
            user.zestcoin = 310;
            state.shopState = ShopStateDto.Default;
            state.personalOffersState = PersonalOffersStateDto.Default;
            SaveManager.CreateLoaded(state).tutorialState = TutorialStateDto.Default;
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("ShopDemo").AddComponent<ShopDemo>(d => d.Offer = name == OfferName);
        });
        SceneManager.LoadScene(name);
    }
}

/// <summary>Opens the shop (or the offer popup) once the board is up and the first offer has started.</summary>
internal sealed class ShopDemo : SceneBehaviour
{
    public bool Offer;
    private bool _opened;

    protected override void Update()
    {
        if (_opened || LevelDescriptionControllerScript.Instance is not { IsInitialized: true } || GameTime.Time < 1.2f) return;
        _opened = true;
        var popups = PopupManagerController.Instance;
        // The board's launch popups (a ready order) make way for the showcase.
        popups?.ClearPopupQueue();
        if (Offer)
        {
            if (PersonalOfferPopupController.Instance is { } popup) popups?.ShowPopupIfNotEnqueued(popup, true);
            return;
        }
        if (ShopControllerScript.Instance is { } shop) popups?.ShowPopupIfNotEnqueued(shop, true);
    }
}
