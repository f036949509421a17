using System.Numerics;
using Brewnix.Ads;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;
using Engine.UI;
using Platform.Ads;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Shop.Ads;

/// <summary>
/// Ads the player asks for that cannot start, in the game as the app starts it: a level-5 player on the board with
/// no energy left (the one free refill taken), a local ad network whose ads are ready, then taps.
/// </summary>
public sealed class AdStartFailureTests : IDisposable
{
    private readonly LocalAdsSettings _network = new() { Presenter = new InstantAdPresenter() };
    private readonly HeadlessGame _game;

    public AdStartFailureTests()
    {
        _game = Support.BoardFromStart.Open(user => (user.level, user.lastRewardedLevel, user.gems, user.energy) = (5, 5, 50, 0), () =>
        {
            var shop = ShopStateDto.Default;
            shop.claimedFirstOutOfEnergy = true;
            new StateReference<ShopStateDto>(SaveManager.SHOP_STATE_KEY, () => shop).Save();
            AdServices.Ads = new LocalAdsService(_network);
        });
        _game.StepUntil(() => AdsScript.Instance!.IsRewardedAdAvailable(false) && AdsScript.Instance.IsInterstitialLoaded, 120, because: "the ads load");
    }

    public void Dispose() => _game.Dispose();

    private static PopupManagerController Popups => PopupManagerController.Instance!;

    private static GenericErrorPopupController Notice => Popups._genericErrorPopup!;

    private static int Gems => SaveManager.Instance!.gameState!.userState!.gems;

    // The board's lowest generator that has used up its charges, a third of its recharge still to go: its skip costs
    // few gems, and its tooltip opens over the board.
    private SpawnItemControllerScript RechargingGenerator()
    {
        var generator = LevelDescriptionControllerScript.Instance!.mergeHolders
            .Select(h => h?.GameboardItem?.spawnItemController)
            .Where(g => g != null && g.spawnItemConfig.spawnDto is { activated: true })
            .MinBy(g => _game.WorldToScreen(g!.Transform.Position).Y)!;
        var dto = generator.spawnItemConfig.spawnDto!;
        dto.availableCount = 0;
        dto.startSpawn = Clock.LocalNow.AddSeconds(-generator.spawnItemConfig.CooldownTimer1 * 2 / 3.0);
        generator.GameboardItemOnItemUpdated();
        Assert.InRange(generator.SkipPrice(), 1, ItemActionController._MAX_GEM_AD_SKIP_PRICE);
        return generator;
    }

    // Taps the generator and answers the skip tooltip it opens.
    private GameboardTooltip TapForTooltip(SpawnItemControllerScript generator)
    {
        _game.TapWorld(generator.Transform.Position);
        _game.StepSeconds(0.3);
        return DescriptionControllerScript.Instance!.CurrentTooltip ?? throw new Xunit.Sdk.XunitException("no skip tooltip opened");
    }

    // The ad button of each place where the player asks for an ad, as the player reaches it.
    private SceneObject AdButton(string where)
    {
        switch (where)
        {
            case "skip tooltip":
                return TapForTooltip(RechargingGenerator())._adButtonRoot!;
            case "shop energy pack":
                _game.Tap(ShopButtonController.Instance!.SceneObject);
                _game.StepUntil(() => ShopControllerScript.Instance!.CanAutoScroll, 120, because: "the shop opens");
                _game.Tap(ShopControllerScript.Instance!.packsBtn!);
                _game.StepSeconds(0.5);
                return ShopControllerScript.Instance.energyItems.Select(s => s!).Single(s => s.extraItemConfig!.currency == ShopCurrency.Ad).buyBtn!;
            default:
                // Out of energy, a tap on a generator brings the refill popup with its ad button.
                var generator = LevelDescriptionControllerScript.Instance!.mergeHolders
                    .Select(h => h?.GameboardItem?.spawnItemController)
                    .First(g => g is { spawnItemConfig.NeedEnergy: true, AvailableCount: > 0 })!;
                _game.TapWorld(generator.Transform.Position);
                _game.StepSeconds(0.2);
                _game.TapWorld(generator.Transform.Position);
                var popup = OutOfEnergyPopupController.Instance!;
                _game.StepUntil(() => popup._content!.ActiveSelf, 60, because: "the out-of-energy popup opens");
                _game.StepSeconds(0.3);
                return popup._adButton!.SceneObject;
        }
    }

    public static TheoryData<string> Places => ["skip tooltip", "shop energy pack", "out of energy"];

    [Theory]
    [MemberData(nameof(Places))]
    public void An_ad_that_fails_to_start_says_so(string where)
    {
        var button = AdButton(where);
        Assert.True(button.ActiveInHierarchy, where + " offers an ad");
        var before = Popups.CurrentlyShownPopup;
        _network.ShowFailure = AdErrorCode.ShowFailed;

        _game.Tap(button);
        _game.StepSeconds(0.5);

        Assert.Same(Notice, Popups.CurrentlyShownPopup);
        Assert.Equal("No ad right now", Notice._titleText!.ShownText);
        Assert.Contains("could not start", Notice._descriptionText!.ShownText);
        _game.Tap(Notice._content!.GetComponentInChildren<Button>()!.SceneObject);
        _game.StepSeconds(0.5);
        Assert.Same(before, Popups.CurrentlyShownPopup);
        Assert.Empty(Popups.PopupQueue);
    }

    [Fact]
    public void After_a_failed_ad_skip_the_next_ad_skip_is_watched_and_refills_the_generator()
    {
        var generator = RechargingGenerator();
        _network.ShowFailure = AdErrorCode.ShowFailed;
        _game.Tap(TapForTooltip(generator)._adButtonRoot!);
        _game.StepSeconds(0.5);
        Notice.ClosePopup();
        _game.StepSeconds(0.5);
        _network.ShowFailure = null;
        _game.StepUntil(() => AdsScript.Instance!.IsRewardedAdAvailable(false), 60, because: "the failed ad is replaced");

        _game.Tap(TapForTooltip(generator)._adButtonRoot!);
        _game.StepSeconds(AdsScript.Instance!._updateTickRate + 0.5);

        Assert.True(generator.AvailableCount > 0, "the skip was watched and paid");
        Assert.Equal(50, Gems);
    }

    [Fact]
    public void When_the_ad_goes_from_a_shown_tooltip_a_tap_where_it_was_spends_no_gems_and_opens_nothing()
    {
        var tooltip = TapForTooltip(RechargingGenerator());
        var ad = UIRect.Of(tooltip._adButtonRoot!);
        // Where a finger on the ad button's inner half rests.
        var (min, max) = _game.ScreenRectOf(ad);
        var spot = _game.ScreenPointOf(ad) - new Vector2((max.X - min.X) / 3, 0);

        // No ad left to show: the loaded ones go and no new one loads.
        _network.LoadFailure = AdErrorCode.NoFill;
        AdsScript.Instance!.RequestRewarded(true);
        AdsScript.Instance.RequestInterstitial(true);
        _game.StepUntil(() => !tooltip.IsAdButtonShown, 120, because: "the tooltip drops its ad button");

        _game.Tap(spot);
        _game.StepSeconds(0.5);

        Assert.Equal(50, Gems);
        Assert.False(Popups.IsPopupShowingOrInQueue);
    }
}
