using System.Globalization;
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The small bubble over a waiting board item (a bubble or a recharging generator): a header, a gem
/// button with the skip price and, while an ad may replace that price, an ad button. It refreshes on its
/// throttled tick; a skip that happened hides it at once, and a hiding tooltip takes no further taps.
/// </summary>
public class GameboardTooltip : Tooltip
{
    public Label? _headerText;
    public Label? _gemPriceText;
    public Button[] _buttons = [];
    public SceneObject? _adButtonRoot;
    public string _bubbleItemTooltipHeader = BoardTerms.Skip.BubbleHeader;
    public string _spawnItemTooltipHeader = BoardTerms.Skip.GeneratorHeader;

    private SceneBehaviour? _controller;

    // Whether the gem button has stood beside an ad button in this showing.
    private bool _gemBesideAd;

    /// <summary>The bubble or generator the tooltip is about.</summary>
    public SceneBehaviour? Target => _controller;

    public bool IsAdButtonShown => _adButtonRoot is { ActiveSelf: true };

    /// <summary>Takes the target, refreshes at once and keeps the bubble inside the screen.</summary>
    public void Configure(SceneBehaviour target)
    {
        _controller = target;
        _gemBesideAd = false;
        Refresh();
        // A tooltip made this frame has not been fitted to its canvas yet: fit, then place and clamp it.
        Canvas.ForceUpdateCanvases();
        Reinitialize();
    }

    protected override Task InternalUpdate()
    {
        Refresh();
        return Task.CompletedTask;
    }

    protected override void OnBeginHide()
    {
        base.OnBeginHide();
        foreach (var button in _buttons) button.Interactable = false;
    }

    public void OnGemButtonClick()
    {
        if (_controller != null && new ItemActionController().TryGemActionForItem(_controller)) HideTooltip(0).Forget();
    }

    public void OnAdButtonClick()
    {
        if (_controller != null && new ItemActionController().TryRewardedAdActionForItem(_controller)) HideTooltip(0).Forget();
    }

    private void Refresh()
    {
        if (_controller == null || _controller.IsDestroyed) return;
        var price = ItemActionController.SkipPriceOf(_controller);
        if (_headerText != null)
            _headerText.Text = LocalizationUtils.SafeLocalizeAndFormat(_controller is BubbleItemController ? _bubbleItemTooltipHeader : _spawnItemTooltipHeader);
        if (_gemPriceText != null) _gemPriceText.Text = price.ToString(CultureInfo.InvariantCulture);
        var withAd = ItemActionController.CanSkipWithAd(price);
        _adButtonRoot?.SetActive(withAd);
        // Alone, the gem button sits in the middle; once it has stood beside the ad button it stays there while the
        // tooltip shows: were it to slide to the middle when the ad goes, the next tap meant for the ad would land
        // on it and spend gems (or ask for more).
        _gemBesideAd |= withAd;
        if (_buttons.Length > 0 && _buttons[0] is { IsDestroyed: false } gem)
            UIRect.Of(gem.SceneObject).AnchoredPosition = new Vector2(_gemBesideAd ? -100 : 0, 66);
    }

    /// <summary>The tooltip's look: a white card on the board's camera canvas with a pointer down to the item, a gem button and an ad button.</summary>
    public static Prefab CreateTemplate() => new("GameboardTooltip", parent =>
    {
        var (root, canvas, content, pointer) = BoardTooltipChrome.Build(parent, "GameboardTooltip", new Vector2(440, 270), 20, 44);

        var header = Ui.Label(content.SceneObject, "Header", "", new Vector2(390, 60), Style.FontSizes.Caption, TextAnchor.Center, bold: true);
        header.Rect.Anchor(new Vector2(0.5f, 1));
        header.Rect.AnchoredPosition = new Vector2(0, -48);
        header.RaycastTarget = false;

        var (gem, price) = BoardUi.GemButton(content.SceneObject, "GemButton", new Vector2(180, 100));
        var gemRect = UIRect.Of(gem.SceneObject);
        gemRect.Anchor(new Vector2(0.5f, 0));
        gemRect.AnchoredPosition = new Vector2(-100, 66);

        var ad = BoardUi.IconCaptionButton(content.SceneObject, "AdButton", "watch_ad", new Vector2(180, 100), ButtonKind.Accent, 70);
        var adRect = UIRect.Of(ad.SceneObject);
        adRect.Anchor(new Vector2(0.5f, 0));
        adRect.AnchoredPosition = new Vector2(100, 66);

        var tooltip = root.SceneObject.AddComponent<GameboardTooltip>(t =>
        {
            t._canvas = canvas;
            t._tooltipContent = content;
            t._tooltipBubble = pointer;
            t._offset = new Vector2(0, 0.62f);
            t._headerText = header;
            t._gemPriceText = price;
            t._buttons = [gem, ad];
            t._adButtonRoot = ad.SceneObject;
        });
        gem.OnClick.AddListener(tooltip.OnGemButtonClick);
        ad.OnClick.AddListener(tooltip.OnAdButtonClick);
        return root.SceneObject;
    });
}
