/*
 * Builds the selected-item panel in code and wires it to its controller. Create lays out the card,
 * the info button, the two text lines and the button row, moves them under one "Details" object,
 * hands the references to a new DescriptionControllerScript and then connects the clicks. The
 * private helpers make the repeated pieces: text lines, captions, icon with value, and attention
 * dots. Afterwards the controller switches Details and the buttons on and off, while PanelHint
 * watches Details and shows the hint when it is off.
 */
using System.Numerics;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Builds the selected-item panel under the board: a white card with the info button, the item's name and
/// description, and a right-aligned row of the buttons that apply (each shown by the panel as needed).
/// </summary>
public static class DescriptionPanelView
{
    /// <summary>
    /// The text boxes and the button row are placed with fixed numbers that fit this width, so a
    /// change here means checking them too.
    /// </summary>
    private const float Width = 1040f;
    private const float ButtonHeight = 104f;

    public static DescriptionControllerScript Create(SceneObject hudCanvas)
    {
        var root = UIRect.Create("SelectedItemPanel", hudCanvas);
        root.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        root.SizeDelta = new Vector2(Width, BoardScreenLayout.PanelHeight);
        root.AnchoredPosition = new Vector2(0, BoardScreenLayout.PanelBottom);

        var card = Ui.Panel(root.SceneObject, "Card", Vector2.Zero, PanelKind.Card);
        card.Rect.Stretch();
        card.CornerRadius = Style.Radius.Large;

        var info = Ui.IconButton(card.SceneObject, "InfoButton", BoardArt.UiIcon("info"), ButtonKind.Secondary, 84f);
        var infoRect = UIRect.Of(info.SceneObject);
        infoRect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        // The 84-wide button is centred 70 from the card's left edge and so ends at 112, which
        // leaves 20 before the texts that TextLine starts at 132.
        infoRect.AnchoredPosition = new Vector2(70, 0);

        // This box covers 14 to 64 from the card's top, and the description starts right below it
        // at 64. Both are 360 wide and end at 492 from the left.
        var name = TextLine(card.SceneObject, "Name", new Vector2(360, 50), -14, 38f, 24f, TextAnchor.Left, bold: true, Style.Colors.Coffee);
        name.WordWrap = false;
        var description = TextLine(card.SceneObject, "Description", new Vector2(360, 62), -64, 26f, 16f, TextAnchor.TopLeft, bold: false, Style.Colors.CoffeeLight);
        description.WordWrap = true;

        var row = UIRect.Create("Buttons", card.SceneObject);
        row.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        // With the 24 margin at the right the row covers 496 to 1016 of the card's 1040, just
        // clear of the texts that end at 492. A wider row would run into them.
        row.SizeDelta = new Vector2(520, ButtonHeight);
        row.AnchoredPosition = new Vector2(-24, 0);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.Right;
        // The buttons keep the widths they are created with. A bubble with its timer, ad and get
        // buttons, and neither sell nor delete, needs 150 + 150 + 170 and two gaps of 14, which is
        // 498 of the 520.
        layout.ChildControlWidth = false;
        layout.ChildForceExpandWidth = false;
        var buttons = row.SceneObject;

        var openTimer = Ui.Panel(buttons, "OpenTimer", new Vector2(150, 84), PanelKind.Pill);
        // The timer is a display and not a button, so it takes no taps.
        openTimer.RaycastTarget = false;
        var openTimerTxt = IconText(openTimer.SceneObject, "timer");

        var delete = BoardUi.IconCaptionButton(buttons, "DeleteButton", "delete", new Vector2(116, ButtonHeight), ButtonKind.Accent, 66);
        var sell = Ui.Button(buttons, "SellButton", "", ButtonKind.Secondary, new Vector2(150, ButtonHeight));
        var sellCoins = Captioned(sell, BoardTerms.Panel.Sell, "zestcoin");
        var undo = BoardUi.IconCaptionButton(buttons, "UndoButton", "undo", new Vector2(150, ButtonHeight), ButtonKind.Secondary, 58);
        Caption(undo.SceneObject, BoardTerms.Panel.Undo, 0);
        // The icon moves up 16 to make room for the caption along the bottom. This relies on
        // IconCaptionButton naming its picture "Icon"; under another name the lookup would fail
        // here.
        UIRect.Of(undo.SceneObject.Find("Icon")!).AnchoredPosition = new Vector2(0, 16);

        var open = Ui.Button(buttons, "OpenButton", "", ButtonKind.Primary, new Vector2(170, ButtonHeight));
        var openTime = Captioned(open, BoardTerms.Panel.Open, "timer");
        var openPip = Pip(open.SceneObject);

        var unlock = Ui.Button(buttons, "UnlockButton", "", ButtonKind.Primary, new Vector2(170, ButtonHeight));
        var unlockGems = Captioned(unlock, BoardTerms.Panel.Unlock, "gems");

        var ad = Ui.Button(buttons, "SkipAdsButton", "", ButtonKind.Accent, new Vector2(150, ButtonHeight));
        // The button's own label is turned off because the icon and the caption below take its
        // place. It is looked up before Caption adds a second label, which the search could
        // otherwise return.
        ad.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.SetActive(false);
        var adIcon = Ui.Image(ad.SceneObject, "Icon", BoardArt.UiIcon("watch_ad"), new Vector2(58));
        adIcon.Rect.AnchoredPosition = new Vector2(0, 16);
        // This term is just the first one: the controller changes it between the skip and the get
        // wording, through the LocalizedText handed over below.
        var adCaption = Caption(ad.SceneObject, BoardTerms.Panel.SkipWithAd, 0);

        var skip = Ui.Button(buttons, "SkipButton", "", ButtonKind.Primary, new Vector2(170, ButtonHeight));
        var skipGems = Captioned(skip, BoardTerms.Panel.Skip, "gems");
        var skipPip = Pip(skip.SceneObject);

        var get = Ui.Button(buttons, "GetButton", "", ButtonKind.Primary, new Vector2(170, ButtonHeight));
        var getGems = Captioned(get, BoardTerms.Panel.Get, "gems");

        // The hint is a child of the card and stays out of Details, or it would disappear together
        // with the item's description.
        var empty = Ui.Label(card.SceneObject, "Empty", "", new Vector2(Width - 80, 80), Style.FontSizes.Body, TextAnchor.Center, color: Style.Colors.Muted);
        empty.RaycastTarget = false;
        LabelTextTarget.Localize(empty, BoardTerms.Panel.Empty);
        // What describes an item goes in one part that shows only with an item; the hint stays under it.
        var details = UIRect.Create("Details", card.SceneObject).Stretch().SceneObject;
        // Details covers the same area as the card, so keeping the local placement leaves each
        // part where it was laid out above.
        foreach (var child in new[] { info.SceneObject, name.SceneObject, description.SceneObject, row.SceneObject }) child.SetParent(details, keepWorldPosition: false);

        // The controller gathers its buttons into a list when it wakes, so the references are
        // passed with its creation and not set on it afterwards.
        var panel = root.SceneObject.AddComponent<DescriptionControllerScript>(p =>
        {
            p.content = details;
            p.nameTxt = name;
            p.descriptionTxt = description;
            p.infoBtn = info.SceneObject;
            p.deleteBtn = delete.SceneObject;
            p.sellBtn = sell.SceneObject;
            p.undoBtn = undo.SceneObject;
            p.sellBtnCoins = sellCoins;
            p.skipBtn = skip.SceneObject;
            p.skipBtnGems = skipGems;
            p.skipNotificationPip = skipPip;
            p.openBtn = open.SceneObject;
            p.openBtnTimeTxt = openTime;
            p.unlockBtn = unlock.SceneObject;
            p.unlockBtnGems = unlockGems;
            p.getBtn = get.SceneObject;
            p.skipAdsBtn = ad.SceneObject;
            // Found on the caption's label, which Caption has localized; without this component
            // the ad button would keep its first wording.
            p.adsBtnLocalize = adCaption.GetComponent<LocalizedText>();
            p.getBtnGems = getGems;
            p.openTimer = openTimer.SceneObject;
            p.openTimerTxt = openTimerTxt;
            p.openNotificationPip = openPip;
        });
        // The handlers are methods of the controller, so the clicks can be connected only after it
        // has been created.
        info.OnClick.AddListener(panel.InfoBtnClicked);
        delete.OnClick.AddListener(panel.DeleteBtnClicked);
        sell.OnClick.AddListener(panel.SellBtnClicked);
        undo.OnClick.AddListener(panel.UndoButtonClicked);
        open.OnClick.AddListener(panel.OpenTimerClicked);
        unlock.OnClick.AddListener(panel.UnlockBtnClicked);
        ad.OnClick.AddListener(panel.SkipAdsClicked);
        skip.OnClick.AddListener(panel.SkipTimerClicked);
        get.OnClick.AddListener(panel.GetBtnClicked);
        // No item is selected at the start. ShowDescription turns this on for the first item that
        // isn't blocked.
        details.SetActive(false);
        empty.SceneObject.AddComponent<PanelHint>(h => h._details = details);
        return panel;
    }

    // A text beside the info button, from the card's top, shrinking to fit its box.
    private static Label TextLine(SceneObject card, string name, Vector2 size, float fromTop, float fontSize, float minSize, TextAnchor alignment, bool bold, Color color)
    {
        var label = Ui.Label(card, name, "", size, fontSize, alignment, bold, color);
        label.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        // The offset counts upwards, so callers pass a negative fromTop to go down from the card's
        // top edge.
        label.Rect.AnchoredPosition = new Vector2(132, fromTop);
        label.AutoSize = true;
        label.FontSizeMin = minSize;
        // The normal size is also the upper limit, so text shrinks for a long string and doesn't
        // grow for a short one: the name goes from 38 down to 24 at the least.
        label.FontSizeMax = fontSize;
        label.RaycastTarget = false;
        return label;
    }

    // A caption term over an icon and a value; returns the value's label.
    private static Label Captioned(Button button, string term, string icon)
    {
        // The label that comes with the button is hidden first, while it is still the only one
        // there; the caption and the value replace it.
        button.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.SetActive(false);
        Caption(button.SceneObject, term, 62);
        var value = UIRect.Create("Value", button.SceneObject);
        value.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        value.SizeDelta = new Vector2(150, 54);
        // In a button 104 high the value box covers 8 to 62 from the bottom and the caption box 58
        // to 98, so the two meet with an overlap of 4.
        value.AnchoredPosition = new Vector2(0, 8);
        return IconText(value.SceneObject, icon);
    }

    // A small caption along the top of a button (or along its bottom when <paramref name="fromTop"/> is 0).
    private static Label Caption(SceneObject button, string term, float fromTop)
    {
        var caption = Ui.Label(button, "Caption", "", new Vector2(150, 40), 26f, TextAnchor.Center, bold: true);
        // Only the sign of fromTop matters: 62 and 1 both put the caption 6 below the top edge,
        // and 0 puts it 6 above the bottom.
        caption.Rect.Anchor(fromTop > 0 ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0), fromTop > 0 ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0));
        caption.Rect.AnchoredPosition = fromTop > 0 ? new Vector2(0, -6) : new Vector2(0, 6);
        caption.WordWrap = false;
        caption.AutoSize = true;
        caption.FontSizeMin = 16;
        caption.FontSizeMax = 26;
        caption.RaycastTarget = false;
        // The label is created with empty text and gets its wording from the term.
        LabelTextTarget.Localize(caption, term);
        return caption;
    }

    // An icon and a number side by side, filling the parent; returns the number's label.
    private static Label IconText(SceneObject parent, string icon)
    {
        // In a parent 150 wide the insets of 6 leave 138, and the icon, gap and text take 40 + 6 +
        // 84 = 130.
        var row = UIRect.Create("Row", parent).Stretch(6, 4, 6, 4);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 6;
        layout.ChildAlignment = TextAnchor.Center;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandWidth = false;
        Ui.Image(row.SceneObject, "Icon", BoardArt.UiIcon(icon), new Vector2(40));
        var text = Ui.Label(row.SceneObject, "Text", "", new Vector2(84, 50), 36f, TextAnchor.Left, bold: true);
        text.WordWrap = false;
        // The text lets taps through, so a tap on the number still reaches the button behind it.
        text.RaycastTarget = false;
        return text;
    }

    // A pink attention dot on a button's top-right corner, outside the row's layout.
    private static SceneObject Pip(SceneObject button)
    {
        var pip = Ui.Panel(button, "Pip", new Vector2(34), PanelKind.Pill);
        pip.Color = Style.Colors.PinkDark;
        pip.OutlineColor = Style.Colors.White;
        pip.RaycastTarget = false;
        pip.Rect.Anchor(new Vector2(1, 1));
        // Moved in by 8 from the corner on both axes.
        pip.Rect.AnchoredPosition = new Vector2(-8, -8);
        // Keeps a layout on the parent from placing the dot in line with other children, which
        // would undo the corner position.
        pip.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        return pip.SceneObject;
    }

    /// <summary>Shows the panel's hint exactly while no item is described.</summary>
    private sealed class PanelHint : SceneBehaviour
    {
        public SceneObject? _details;
        private Label? _label;

        protected override void Awake() => _label = GetComponent<Label>();

        protected override void LateUpdate()
        {
            // Details is checked every frame, so the controller needn't know about the hint. The
            // label is switched and not its object, which stays active so that this check keeps
            // running. With no details assigned the hint shows.
            if (_label != null) _label.Enabled = _details is not { ActiveSelf: true };
        }
    }
}
