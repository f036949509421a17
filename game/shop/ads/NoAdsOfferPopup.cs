using System.Numerics;
using Brewnix.Shop;
using Engine.Async;
using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// The limited-time no-ads offer: opened after watched ads and on level-ups (at level 5, then every 3 levels),
/// it shows the time left of its 12-hour window and sells the no-ads product. It cannot show while the
/// benefit runs, and closes itself when its window ends. One instance per scene.
/// </summary>
public sealed class NoAdsOfferPopup : PopupControllerBase
{
    public const string TitleTerm = "BRNX/NoAds/OfferTitle";
    public const string DescriptionTerm = "BRNX/NoAds/OfferDescription";
    public const string EndsInTerm = "BRNX/NoAds/OfferEndsIn";

    /// <summary>Scene setting: the popup's root, faded by its opacity group.</summary>
    public SceneObject? _content;

    /// <summary>Scene setting: made non-interactable while a purchase runs.</summary>
    public OpacityGroup? _canvasGroup;

    public Label? _timeRemainingText;

    private readonly PopupFade _fade = new();

    public static NoAdsOfferPopup? Instance => SingleInstance<NoAdsOfferPopup>.Instance;

    protected override void Awake() => SingleInstance<NoAdsOfferPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<NoAdsOfferPopup>.Release(this);

    public bool IsShowing => _content is { ActiveSelf: true } && !_fade.IsClosing;

    public override Task AwaitUntilPopupIsReadyToOpen() => Frames.WaitUntil(() => AdsScript.Instance is { IsFeatureAvailable: true }, DestroyCancellationToken);

    public override bool CanShowPopup() => AdsScript.Instance is { IsFeatureAvailable: true, NoAdsEnabled: false };

    public override bool ShouldShowOnLevelUp() => CanShowPopup() && AdsScript.Instance!.ShouldShowNoAdsOfferOnLevelUp;

    // Never among the app-launch popups.
    public override bool ShouldShowOnAppLaunch() => false;

    public override void ShowPopup()
    {
        var ads = AdsScript.Instance;
        if (ads != null)
        {
            // Shown from a level-up: this opens the 12-hour window (the popup, already showing, is not queued again).
            if (!ads.NoAdsOfferAvailable) ads.TryShowNoAdsOffer();
            ads.UpdateNoAdsOfferLastDisplayedAtCurrentLevel(true);
        }
        TryUpdateTimeRemaining();
        _fade.Show(this, _content);
    }

    protected override Task InternalUpdate()
    {
        if (IsShowing && !TryUpdateTimeRemaining()) ClosePopup();
        return Task.CompletedTask;
    }

    /// <summary>Shows the offer's time left; false when no window is open or it has run out.</summary>
    public bool TryUpdateTimeRemaining()
    {
        var ads = AdsScript.Instance;
        if (ads is not { NoAdsOfferAvailable: true } || ads.FeatureState?.NoAdsOfferEndTime is not { } end) return false;
        var seconds = AdsScript.SecondsUntil(end);
        if (seconds <= 0) return false;
        if (_timeRemainingText != null) _timeRemainingText.Text = TimeUtils.TimeWithLetters_DH_HM_HS(seconds);
        return true;
    }

    /// <summary>Bound to the buy button: buys the no-ads product; the popup closes when it succeeded and stays usable otherwise.</summary>
    public void OnPurchaseNoAdsOffer() => PurchaseNoAds().Forget();

    private async Task PurchaseNoAds()
    {
        var productId = AdsScript.Instance?.NoAdsIapConfig?.Id;
        if (string.IsNullOrEmpty(productId))
        {
            Logger.Log("NoAdsOfferPopup.OnPurchaseNoAdsOffer: there is no no-ads product.", LogLevel.Error);
            return;
        }
        if (_canvasGroup != null) _canvasGroup.Interactable = false;
        try
        {
            var result = await new AsyncPurchaser().Purchase(productId, DestroyCancellationToken);
            if (result == AsyncPurchaseResult.Succeeded) ClosePopup();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
        finally
        {
            if (_canvasGroup is { IsDestroyed: false }) _canvasGroup.Interactable = true;
        }
    }

    /// <summary>Bound to the close button: the cancel sound, then the close.</summary>
    public void OnCloseButton()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup() => _fade.Close(this, _content);

    /// <summary>The popup in the game's look under <paramref name="parent"/>: the offer's picture, its promise, the time left and the price button.</summary>
    public static NoAdsOfferPopup Create(SceneObject parent, IAPConfig? product, string name = "NoAdsOfferPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var layout = ShopPopupLayout.Build(root.SceneObject, new Vector2(900, 1180), TitleTerm, Style.Colors.Pink, Style.Colors.Gold);
        layout.Picture("sprites/ui/sparkles.png", 200);
        var badge = Ui.Panel(layout.Plate.SceneObject, "Badge", new Vector2(150, 64), PanelKind.Pill);
        badge.Color = Style.Colors.PinkDark;
        badge.OutlineWidth = 0;
        badge.Rect.AnchoredPosition = new Vector2(0, -130);
        var badgeText = Ui.Label(badge.SceneObject, "Text", "30 d", Vector2.Zero, Style.FontSizes.Caption, bold: true, color: Style.Colors.TextOnDark);
        badgeText.Rect.Stretch();
        badgeText.RaycastTarget = false;
        LabelTextTarget.Localize(badgeText, "BRNX/NoAds/Duration");

        layout.Body(DescriptionTerm, 600, 220);

        var timer = Ui.Panel(layout.Card.SceneObject, "Timer", new Vector2(520, 84), PanelKind.Pill);
        timer.Color = Style.Colors.Cream;
        timer.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f));
        timer.Rect.AnchoredPosition = new Vector2(0, 280);
        var clock = Ui.Image(timer.SceneObject, "Icon", Engine.Rendering.Sprites.TryLoad("sprites/ui/timer.png", out var t) ? t : null, new Vector2(58, 58));
        clock.Rect.Anchor(new Vector2(0, 0.5f));
        clock.Rect.AnchoredPosition = new Vector2(50, 0);
        var endsIn = Ui.Label(timer.SceneObject, "EndsIn", "", new Vector2(220, 70), Style.FontSizes.Caption, Engine.Rendering.TextAnchor.Right, color: Style.Colors.CoffeeLight);
        endsIn.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f));
        endsIn.Rect.AnchoredPosition = new Vector2(30, 0);
        endsIn.RaycastTarget = false;
        LabelTextTarget.Localize(endsIn, EndsInTerm);
        var remaining = Ui.Label(timer.SceneObject, "TimeRemaining", "", new Vector2(200, 70), Style.FontSizes.Body, Engine.Rendering.TextAnchor.Left, bold: true);
        remaining.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f));
        remaining.Rect.AnchoredPosition = new Vector2(44, 0);
        remaining.RaycastTarget = false;

        var (buy, price) = layout.MainButton("BuyButton", ButtonKind.Accent);
        var priceComponent = price.SceneObject.AddComponent<IAPPriceComponent>(c =>
        {
            c._priceText = price;
            c._iapConfig = product;
        });
        _ = priceComponent;

        var popup = root.SceneObject.AddComponent<NoAdsOfferPopup>(p =>
        {
            p._content = layout.Content;
            p._canvasGroup = layout.Group;
            p._timeRemainingText = remaining;
        });
        buy.OnClick.AddListener(popup.OnPurchaseNoAdsOffer);
        layout.Close.OnClick.AddListener(popup.OnCloseButton);
        return popup;
    }
}
