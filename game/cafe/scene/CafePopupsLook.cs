/*
 * Builds the cafe's popup object trees in code, sets the widget references on the popup and view
 * components, and connects the buttons to them. Both purchase popups take one generic path: a
 * dimmed frame with a card, then an unlock view on that card, then the popup component that
 * receives both, and last the listeners, which need that component to exist. The renovated popup
 * is assembled separately because its full-screen content is itself the button. Each popup
 * component sits on an outer object that is left active, while its content child ends the build
 * inactive and at zero opacity. The class keeps no state, so each call makes a new tree under the
 * given canvas.
 */
using System.Numerics;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Brewnix.Tutorial;

namespace Brewnix.Cafe;

/// <summary>
/// The cafe's popups on a screen canvas: the interior and zone purchase popups (a card with the name, the
/// reward, and either the price button or the progress towards it with a way to the board), and the
/// renovated popup (a ribbon, the zone's name, flowers and confetti).
/// </summary>
public static class CafePopupsLook
{
    /// <summary>The parts of an unlock view, for the cafe's popups and the story's continue line.</summary>
    public sealed class ViewParts
    {
        /// <summary>
        /// The null! initialisers only quiet the nullable check; View fills the three fields when
        /// it returns, and both buttons arrive without the popup's listeners, so the caller decides
        /// what a click does.
        /// </summary>
        public SceneObject Root = null!;
        public Button Collect = null!;
        public Button EarnMore = null!;
    }

    /// <summary>
    /// The last argument hands the close button's object to this popup's own _closeBtn field. It is
    /// a callback because the shared builder knows only the base popup type, which it cannot use to
    /// reach that field.
    /// </summary>
    public static CafeInteriorUpgradePopup InteriorPopup(SceneObject canvas) =>
        Popup<CafeInteriorUpgradePopup, CafeInteriorConfigDataAsset, CafeInteriorController, CafeInteriorUpgradeView>(canvas, "CafeInteriorUpgradePopup",
            CafeTexts.InteriorHeader, Style.Colors.Mint, CafeTexts.Renovate, CafeCurrencies.ZestcoinIcon, (popup, close) => popup._closeBtn = close);

    /// <summary>
    /// Null means that this popup stores no reference to its close button; the button still works,
    /// since the shared builder adds the close listener for both popups.
    /// </summary>
    public static CafeZoneUnlockPopup ZonePopup(SceneObject canvas) =>
        Popup<CafeZoneUnlockPopup, CafeUnlockConfigDataAsset, CafeZoneController, CafeZoneUnlockView>(canvas, "CafeZoneUnlockPopup",
            CafeTexts.ZoneHeader, Style.Colors.Gold, CafeTexts.Unlock, CafeCurrencies.CashIcon, null);

    // A purchase popup: the framed card with its unlock view, the view's buttons and the close button wired to the popup.
    private static TPopup Popup<TPopup, TConfig, TController, TView>(SceneObject canvas, string name, string headerTerm, Color header,
        string collectTerm, Sprite? currency, Action<TPopup, SceneObject>? withClose)
        where TPopup : CafeUnlockPopupBase<TConfig, TController, TView>, new()
        where TConfig : CafeUnlockableConfigBaseDataAsset
        where TController : class, IControllerWithBuyHolder
        where TView : CafeUnlockViewBase<TConfig, TController>, new()
    {
        // The outer object stretches over the canvas and carries the popup component. It must stay
        // active apart from its content, so that hiding the content does not also deactivate the
        // component.
        var popupObj = UIRect.Create(name, canvas).Stretch().SceneObject;
        var content = Frame(popupObj, headerTerm, header, out var card, out var close);
        var parts = View<TView>(card, new Vector2(0, -40), collectTerm, currency, out var view);
        var popup = popupObj.AddComponent<TPopup>(p =>
        {
            p.content = content;
            p._unlockView = view;
            withClose?.Invoke(p, close.SceneObject);
        });
        // The listeners are methods of the finished component, so they can be added only after
        // AddComponent has returned it.
        parts.Collect.OnClick.AddListener(popup.CollectBtnClicked);
        // Only the interior popup registers a tutorial target, and the target is its price button;
        // the step name comes from the view class, so the two stay in agreement.
        if (popup is CafeInteriorUpgradePopup) TutorialTargetController.Attach(popupObj, parts.Collect.SceneObject, CafeInteriorUpgradeView.TUTORIAL_STEP_NAME);
        parts.EarnMore.OnClick.AddListener(popup.CafeBtnClicked);
        close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    /// <summary>
    /// Carries the widgets from View to Wire. View knows its component only as some SceneBehaviour
    /// and cannot set the view fields itself, so it collects the widgets here until the concrete
    /// type is matched.
    /// </summary>
    private sealed class ViewWidgets
    {
        public SceneObject RenovatePanel = null!;
        public SceneObject ProgressPanel = null!;
        public Label Name = null!;
        public Label Cost = null!;
        public Label Progress = null!;
        public ProgressBar Bar = null!;
        public BrewnixOpenGiftRewardItem Reward = null!;
    }

    /// <summary>
    /// Generic over config and controller so that the interior and the zone view share one list of
    /// assignments; the compiler infers both types from the view argument. A widget added to the
    /// base view needs a field in ViewWidgets and a line here.
    /// </summary>
    private static void Wire<TConfig, TController>(CafeUnlockViewBase<TConfig, TController> view, ViewWidgets w)
        where TConfig : Configs.CafeUnlockableConfigBaseDataAsset
        where TController : class, IControllerWithBuyHolder
    {
        view.renovatePanel = w.RenovatePanel;
        view.progressPanel = w.ProgressPanel;
        view.itemName_txt = w.Name;
        view.renovate_cost_txt = w.Cost;
        view.progress_txt = w.Progress;
        view.progressSlider = w.Bar;
        view.rewardView = w.Reward;
    }

    /// <summary>
    /// An unlock view under <paramref name="parent"/>: the name, the reward tile, the price button (renovate
    /// panel) or the progress towards it with a button to the board (progress panel).
    /// </summary>
    public static ViewParts View<TView>(SceneObject parent, Vector2 position, string collectTerm, Sprite? currency, out TView view, float width = 760f)
        where TView : SceneBehaviour, new()
    {
        // Width sizes the root, the name, the caption and the two panels, but not the bar, coin or
        // buttons. The progress row reaches from -312 (coin at -270, half of 84) to 310 (bar at
        // 30, half of 560), so a width below about 624 lets it stick out of the root.
        var root = Ui.Rect(parent, "UnlockView", new Vector2(width, 560));
        root.AnchoredPosition = position;
        var w = new ViewWidgets();
        w.Name = Ui.Label(root.SceneObject, "Name", "", new Vector2(width, 90), Style.FontSizes.Title, bold: true, color: Style.Colors.Coffee);
        w.Name.Rect.AnchoredPosition = new Vector2(0, 210);
        // With wrapping off, a long name stays on one line and shrinks towards size 30 instead of
        // growing a second line into the caption below.
        w.Name.AutoSize = true;
        w.Name.FontSizeMin = 30;
        w.Name.FontSizeMax = Style.FontSizes.Title;
        w.Name.WordWrap = false;

        var caption = Ui.Label(root.SceneObject, "RewardCaption", "", new Vector2(width, 50), Style.FontSizes.Caption, color: Style.Colors.CoffeeLight);
        caption.Rect.AnchoredPosition = new Vector2(0, 135);
        LabelTextTarget.Localize(caption, CafeTexts.RewardCaption);
        w.Reward = InventoryItemViewLook.Create<BrewnixOpenGiftRewardItem>(root.SceneObject, "Reward", 170f);
        UIRect.Of(w.Reward.SceneObject).AnchoredPosition = new Vector2(0, 20);

        // This panel and the progress panel share the position (0, -170), so only one of them may
        // be active at a time.
        var renovate = Ui.Rect(root.SceneObject, "RenovatePanel", new Vector2(width, 200));
        renovate.AnchoredPosition = new Vector2(0, -170);
        w.RenovatePanel = renovate.SceneObject;
        // The action on the left, the price with its currency on the right.
        var collect = Ui.Button(renovate.SceneObject, "Collect", "", ButtonKind.Primary, new Vector2(540, Style.ButtonHeight));
        // The lookup depends on the button having a child named Label with a Label component; the
        // ! marks check nothing, so a changed child name would fail here with a null reference.
        var collectLabel = collect.SceneObject.Find("Label")!.GetComponent<Label>()!;
        // The insets of 30 and 250 leave 260 of the button's 540 units for the text, which ends
        // where the divider stands.
        collectLabel.Rect.Stretch(30, 8, 250, 8);
        LabelTextTarget.Localize(collectLabel, collectTerm);
        var divider = Ui.Rect(collect.SceneObject, "Divider", new Vector2(4, Style.ButtonHeight - 36));
        // Divider, coin and cost are all placed from the button's right edge. The coin covers -238
        // to -162 (centre -200, width 76) and the cost -160 to -10 (centre -85, width 150), so
        // they stay clear of each other and of the divider at -250. Change one of these numbers
        // only together with its neighbours.
        divider.Anchor(new Vector2(1, 0.5f), new Vector2(0.5f));
        divider.AnchoredPosition = new Vector2(-250, 0);
        var line = divider.SceneObject.AddComponent<Image>();
        line.Color = Style.Colors.MintDark.WithAlpha(0.6f);
        // The line lies over the button, so it must not take pointer hits meant for it.
        line.RaycastTarget = false;
        var coin = Ui.Image(collect.SceneObject, "Currency", currency, new Vector2(76));
        coin.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(0.5f));
        coin.Rect.AnchoredPosition = new Vector2(-200, 0);
        w.Cost = Ui.Label(collect.SceneObject, "Cost", "", new Vector2(150, 90), Style.FontSizes.Button, TextAnchor.Left, bold: true, color: Style.Colors.TextOnDark);
        w.Cost.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(0.5f));
        w.Cost.Rect.AnchoredPosition = new Vector2(-85, 0);
        w.Cost.OutlineWidth = 0.3f;
        w.Cost.OutlineColor = Style.Colors.MintDark;
        // The price has only 150 units beside the coin, so longer amounts shrink, down to size 26,
        // rather than wrap.
        w.Cost.AutoSize = true;
        w.Cost.FontSizeMin = 26;
        w.Cost.FontSizeMax = Style.FontSizes.Button;
        w.Cost.WordWrap = false;

        var progress = Ui.Rect(root.SceneObject, "ProgressPanel", new Vector2(width, 230));
        progress.AnchoredPosition = new Vector2(0, -170);
        w.ProgressPanel = progress.SceneObject;
        w.Bar = Ui.ProgressBar(progress.SceneObject, "Progress", new Vector2(560, 56), Style.Colors.Mint);
        // The shift of 30 to the right makes room for the coin: the bar starts at -250 and the
        // coin ends at -228, so the coin overlaps the bar's left end by 22 units.
        UIRect.Of(w.Bar.SceneObject).AnchoredPosition = new Vector2(30, 60);
        var barCoin = Ui.Image(progress.SceneObject, "Currency", currency, new Vector2(84));
        barCoin.Rect.AnchoredPosition = new Vector2(-270, 60);
        w.Progress = Ui.Label(w.Bar.SceneObject, "Amount", "", new Vector2(560, 56), Style.FontSizes.Caption, bold: true, color: Style.Colors.Coffee);
        // The amount is a child of the bar and stretches over it, so it follows any change to the
        // bar's place or size.
        w.Progress.Rect.Stretch();
        var earn = Ui.Button(progress.SceneObject, "EarnMore", "", ButtonKind.Secondary, new Vector2(480, 110));
        UIRect.Of(earn.SceneObject).AnchoredPosition = new Vector2(0, -60);
        LabelTextTarget.Localize(earn.SceneObject.Find("Label")!.GetComponent<Label>()!, CafeTexts.EarnMore);
        // The view starts on its price panel; whatever shows the progress must switch the two
        // panels together, as they occupy the same place.
        progress.SceneObject.SetActive(false);

        view = root.SceneObject.AddComponent<TView>();
        // Matching on the concrete type is what makes the call to Wire possible. A third view type
        // would compile and get its component, but its widget fields would stay unset until it has
        // a case here.
        switch (view)
        {
            case CafeInteriorUpgradeView interior: Wire(interior, w); break;
            case CafeZoneUnlockView zone: Wire(zone, w); break;
        }
        return new ViewParts { Root = root.SceneObject, Collect = collect, EarnMore = earn };
    }

    // The dimmed screen with a card, a coloured header and a close button; the content starts hidden.
    private static SceneObject Frame(SceneObject popup, string headerTerm, Color headerColor, out SceneObject card, out Button close)
    {
        // Opacity zero and the inactive state set at the end are two separate switches: showing
        // the content takes both activating it and raising its opacity.
        var content = UIRect.Create("Content", popup).Stretch();
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;
        var cardImage = Ui.Panel(content.SceneObject, "Card", new Vector2(860, 900));
        PopupLook.ApplyCard(cardImage);
        card = cardImage.SceneObject;
        var header = UIRect.Create("Header", card);
        // The anchors span the card's top edge and the pivot is at the top, so a SizeDelta of (0,
        // 150) means the full card width, here 860, and a height of 150 measured downwards.
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, 150);
        PopupLook.ApplyHeader(header.SceneObject.AddComponent<Image>(), headerColor);
        var title = Ui.Label(header.SceneObject, "Title", "", Vector2.Zero, PopupLook.TitleSize, bold: true);
        title.Rect.Stretch(100, 10, 100, 10);
        PopupLook.ApplyTitle(title);
        LabelTextTarget.Localize(title, headerTerm);
        close = BackButtonTarget.Mark(Ui.IconButton(card, "Close", BoardArt.UiIcon("close"), ButtonKind.Secondary, 110));
        var closeRect = UIRect.Of(close.SceneObject);
        // Anchored to the card's top right corner and moved 20 units inwards, so the button keeps
        // its corner if the card's size changes.
        closeRect.Anchor(new Vector2(1, 1));
        closeRect.AnchoredPosition = new Vector2(-20, -20);
        content.SceneObject.SetActive(false);
        return content.SceneObject;
    }

    /// <summary>The renovated popup: a tap anywhere closes it once it shows.</summary>
    public static CafeRenovatedPopupController RenovatedPopup(SceneObject canvas)
    {
        var popupObj = UIRect.Create("CafeRenovatedPopup", canvas).Stretch().SceneObject;
        var content = UIRect.Create("Content", popupObj).Stretch();
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;
        var tap = content.SceneObject.AddComponent<Button>();
        // The button is the whole screen content, so a pressed scale of 1 keeps everything from
        // shrinking under the finger.
        tap.PressedScale = 1f;

        var glow = Ui.Image(content.SceneObject, "Glow", Shapes.SoftDot, new Vector2(1100), preserveAspect: false);
        glow.Color = Style.Colors.Gold.WithAlpha(0.55f);
        glow.Rect.AnchoredPosition = new Vector2(0, 120);

        var ribbon = Ui.Rect(content.SceneObject, "Ribbon", new Vector2(900, 200));
        ribbon.AnchoredPosition = new Vector2(0, 260);
        var band = ribbon.SceneObject.AddComponent<Image>();
        band.Color = Style.Colors.PinkDark;
        band.CornerRadius = 40;
        band.OutlineWidth = 8;
        band.OutlineColor = Style.Colors.TextOnDark;
        // The title lies over the ribbon (262 against 260) but is its sibling, not its child, so
        // moving or scaling the ribbon leaves the title alone.
        var title1 = Ui.Label(content.SceneObject, "Title1", "", new Vector2(820, 170), Style.FontSizes.Header, bold: true);
        PopupLook.ApplyTitle(title1);
        // Set after ApplyTitle so that the header size holds whatever size the shared title style
        // gives; the second title keeps the size it has after that call.
        title1.FontSize = Style.FontSizes.Header;
        title1.Rect.AnchoredPosition = new Vector2(0, 262);
        var title2 = Ui.Label(content.SceneObject, "Title2", "", new Vector2(900, 140), Style.FontSizes.Title, bold: true);
        PopupLook.ApplyTitle(title2);
        title2.Rect.AnchoredPosition = new Vector2(0, 90);

        var flower1 = Ui.Image(content.SceneObject, "Flower1", BoardArt.Picture("sprites/cafe_props/flower.png"), new Vector2(240));
        flower1.Rect.AnchoredPosition = new Vector2(-400, 380);
        var flower2 = Ui.Image(content.SceneObject, "Flower2", BoardArt.Picture("sprites/cafe_props/tulip.png"), new Vector2(240));
        flower2.Rect.AnchoredPosition = new Vector2(400, 380);
        var party = Ui.Image(content.SceneObject, "Party", BoardArt.Picture("sprites/cafe_props/party.png"), new Vector2(300));
        party.Rect.AnchoredPosition = new Vector2(0, -140);
        // The picture is placed in the content's coordinates first and reparented afterwards, and
        // keeping the world position leaves it where it was: (0, -140) becomes an offset of (400,
        // -520) from the flower at (-400, 380). From then on it moves, scales and hides with that
        // flower, which is why the popup gets no reference of its own to it.
        party.SceneObject.SetParent(flower1.SceneObject, keepWorldPosition: true);

        var tapLabel = Ui.Label(content.SceneObject, "TapToContinue", "", new Vector2(800, 80), Style.FontSizes.Body, bold: true, color: Style.Colors.TextOnDark);
        tapLabel.Rect.AnchoredPosition = new Vector2(0, -420);
        LabelTextTarget.Localize(tapLabel, CafeTexts.RenovatedTapToContinue);

        var confetti = Confetti(content.SceneObject);
        content.SceneObject.SetActive(false);
        var popup = popupObj.AddComponent<CafeRenovatedPopupController>(p =>
        {
            p._content = content.SceneObject;
            p._particles = [confetti];
            p._title1 = title1;
            p._title2 = title2;
            p._ribbon = ribbon.SceneObject;
            p._flower1 = flower1.SceneObject;
            p._flower2 = flower2.SceneObject;
            p._tapToContinue = tapLabel.SceneObject;
            p._areaRenovatedTexts = [CafeTexts.RenovatedTitle1, CafeTexts.RenovatedTitle2, CafeTexts.RenovatedTitle3];
        });
        tap.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    private static ParticleEmitter Confetti(SceneObject parent)
    {
        var obj = UIRect.Create("Confetti", parent).SceneObject;
        UIRect.Of(obj).AnchoredPosition = new Vector2(0, 300);
        return obj.AddComponent<ParticleEmitter>(e =>
        {
            // The soft dot stands in when the sparkle picture is not found, so the emitter has a
            // sprite either way.
            e.Sprite = BoardArt.Picture("sprites/cafe/effects/sparkle.png") ?? Shapes.SoftDot;
            // The emitter stays quiet until it is played explicitly, which the popup can do
            // through its _particles array.
            e.PlayOnStart = false;
            e.Duration = 1.2f;
            // All 60 pieces leave at time 0. They live 1.2 to 2 seconds, so the last may fade 0.8
            // seconds after the emitter's own duration of 1.2 has ended.
            e.Bursts.Add(new ParticleBurst(0f, 60));
            e.SpeedMin = 500;
            e.SpeedMax = 1100;
            e.Gravity = new Vector2(0, -900);
            e.LifetimeMin = 1.2f;
            e.LifetimeMax = 2f;
            e.SimulationSpace = ParticleSpace.Local;
        });
    }
}
