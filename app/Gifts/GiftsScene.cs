using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;

namespace Brewnix.App.Gifts;

/// <summary>
/// Showcase scenes of the gifts on the main board. "gifts": a few items waiting on the gift button and a
/// gift box that the gift-opening popup opens by itself. "levelup": a player at level 5 whose rewards up
/// to level 2 are claimed, so the level-up popup shows level 3 with its reward.
/// </summary>
internal static class GiftsScene
{
    public const string GiftsName = "gifts";
    public const string LevelUpName = "levelup";

    public static bool IsGiftsScene(string? name) => name is GiftsName or LevelUpName;

    public static void Register(string name)
    {
        SceneManager.Register(name, scene =>
        {
            var state = FreshBoardGame.NewState();
            var user = state.userState!;
            user.level = 5;
            user.lastRewardedLevel = name == LevelUpName ? 2 : 5;
            user.energy = 90;
            user.coins = 420;
            user.gems = 35;
            user.zestcoin = 120;
            state.giftsState = GiftsStateDto.Default;
            if (name == GiftsName) state.giftsState.giftConfigIds!.AddRange(["fg_gift_2", "hc_coffee_3", "d1_pastry_2", "co_cookie_2"]);
            ShowcaseSave.Load(state);
            // The coffee of the top row would make the first order ready at once, and its popup would come first.
            if (name == LevelUpName) Brewnix.Scenes.MainSceneManifest.Layout = () => WithoutFirstOrderItem(GameboardLayoutAsset.Load());
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            if (name == GiftsName) new SceneObject("GiftsDemo").AddComponent<OpenGiftDemo>();
        });
        SceneManager.LoadScene(name);
    }

    internal static GameboardLayoutAsset WithoutFirstOrderItem(GameboardLayoutAsset layout)
    {
        var items = layout.levelDescriptionConfig.gameboardItems;
        for (var i = 0; i < items.Length; i++)
            if (items[i]?.itemConfigId == "hc_coffee_2") items[i] = new GameboardItemDto();
        return layout;
    }
}

/// <summary>Queues the gift popup once the board is up and taps its gift open when it has landed.</summary>
internal sealed class OpenGiftDemo : SceneBehaviour
{
    private bool _queued;
    private bool _opened;

    protected override void Update()
    {
        var popup = BrewnixOpenGiftPopup.Instance;
        if (popup == null || LevelDescriptionControllerScript.Instance is not { IsInitialized: true }) return;
        if (!_queued)
        {
            _queued = true;
            popup.ShowPopupWithDelay();
        }
        if (!_opened && popup._tapToOpenBtn is { ActiveSelf: true } && GameTime.Time > 2.2f)
        {
            _opened = true;
            popup.TapToOpenClick();
        }
    }
}
