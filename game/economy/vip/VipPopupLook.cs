/*
 * Builds the VIP popup's object tree in code and returns its controller with the references filled
 * in. Create starts from a PopupFrame, reuses its title, card, content and button, and lays the
 * badge, summary, perks and gift on the card from top to bottom, mostly through Place.
 * BuildGiftPanel does the same for the gift and returns a second controller, which Create hands to
 * the popup. Click handlers are bound last, because they are methods of those controllers. Nothing
 * is kept between calls, so each call builds a separate popup.
 */
using System.Numerics;
using Brewnix.Shell;
using Brewnix.Utils;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Vip;

/// <summary>
/// The VIP popup in the game's look: the tier badge with the progress, the streak and the claim button; the
/// viewed tier's perks between two arrows; and its gift with the collect button or the countdown.
/// </summary>
public static class VipPopupLook
{
    /// <summary>
    /// Row i sits at -125 - i * 51 from the top of the perks panel, so the tenth is at -584, inside
    /// the height of 620. An eleventh, at -635, would fall outside.
    /// </summary>
    public const int BenefitLines = 10;
    /// <summary>
    /// The boxes stand at -180 + k * 180, which gives -180, 0 and 180 and is centred for three
    /// only. Another count needs another starting offset.
    /// </summary>
    public const int GiftLines = 3;

    /// <summary>
    /// The offsets below are made for this height: the perks cover 530 to 1150 units below the top
    /// and the gift 1170 to 1570, leaving 20 between them and 70 at the bottom. Resizing one panel
    /// means moving what lies under it.
    /// </summary>
    private static readonly Vector2 CardSize = new(920, 1640);
    private static readonly Color Gold = Style.Colors.Gold;
    private static readonly Color NewMarker = Color.FromHex("#43C669");

    /// <summary>The popup under <paramref name="parent"/> (a popup canvas); <paramref name="info"/> opens its info page.</summary>
    public static VipPopupController Create(SceneObject parent, GenericInfoPopupButton? info, string name = "VipPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, CardSize, BrnxTermKeys.Vip.Claim, Gold);
        // The frame's own body is switched off because the panels built below take its place on
        // the card.
        frame.Body.SceneObject.SetActive(false);
        LabelTextTarget.Localize(frame.Title, AccountTerms.VipTitle);
        var card = frame.Card.SceneObject;

        // The tier badge: a gold coin with the crown and the tier number.
        var badge = Ui.Panel(card, "TierBadge", new Vector2(190), PanelKind.Pill);
        Place(badge.Rect, -300, -280);
        badge.Color = Gold;
        badge.OutlineWidth = 6;
        badge.OutlineColor = Color.FromHex("#C98F1E");
        badge.RaycastTarget = false;
        var crown = Ui.Image(badge.SceneObject, "Crown", ShellArt.Icon("vip"), new Vector2(100));
        crown.Rect.AnchoredPosition = new Vector2(0, 34);
        var tier = Ui.Label(badge.SceneObject, "VipLevelText", "0", new Vector2(160, 80), 64, bold: true, color: Style.Colors.TextOnDark);
        tier.Rect.AnchoredPosition = new Vector2(0, -40);
        tier.OutlineWidth = 0.5f;
        tier.OutlineColor = Style.Colors.Coffee;

        var bar = ProgressLoaderLook.Horizontal(card, "VipProgress", new Vector2(470, 64), Gold);
        Place(UIRect.Of(bar.SceneObject), 90, -222);
        // The zero size does not matter, since Stretch then fits the label to the bar and it
        // follows the bar's size.
        var progress = Ui.Label(bar.SceneObject, "VipProgressText", "", Vector2.Zero, 32, bold: true);
        progress.Rect.Stretch();
        var days = Text(card, "ConsecutiveDaysText", new Vector2(560, 50), 34, TextAnchor.Left);
        Place(days.Rect, 100, -300);
        var points = Text(card, "DailyVipPointsText", new Vector2(560, 50), 34, TextAnchor.Left);
        Place(points.Rect, 100, -350);

        // The button is built even when no info component was passed; in that case nothing is
        // bound to it here.
        var infoButton = Ui.IconButton(card, "InfoButton", ShellArt.Icon("info"), ButtonKind.Secondary, 84f);
        Place(UIRect.Of(infoButton.SceneObject), 385, -222);
        // The info button's own component binds the tap when it starts.
        if (info != null) info._button = infoButton;

        // The frame's button is the claim button, under the summary.
        var claim = frame.Button;
        claim.SceneObject.Name = "ClaimDailyVipPointsButton";
        var claimRect = UIRect.Of(claim.SceneObject);
        // Size and position from the frame are replaced here, so that the button hangs from the
        // card's top edge like the other parts and keeps its place between the summary and the
        // perks.
        claimRect.Anchor(new Vector2(0.5f, 1));
        claimRect.SizeDelta = new Vector2(440, 112);
        claimRect.AnchoredPosition = new Vector2(0, -400);
        // Build was given the claim term for this button. Switching the localising component off
        // stops the term from driving the label, which is handed to the popup as
        // claimDailyVipPointsTxt. The component must exist, or this line throws.
        frame.ButtonLabel.GetComponent<Engine.Localization.LocalizedText>()!.Enabled = false;
        var claimPip = Pip(claim.SceneObject);

        var perks = Ui.Panel(card, "Perks", new Vector2(820, 620), PanelKind.Inset);
        Place(perks.Rect, 0, -840);
        perks.RaycastTarget = false;
        var perksTitle = Text(perks.SceneObject, "VipBenefitsTitleText", new Vector2(560, 70), 42, TextAnchor.Center, bold: true);
        perksTitle.Rect.Anchor(new Vector2(0.5f, 1));
        perksTitle.Rect.AnchoredPosition = new Vector2(0, -50);
        var left = Arrow(perks.SceneObject, "LeftArrow", -350, mirrored: true);
        var right = Arrow(perks.SceneObject, "RightArrow", 350, mirrored: false);
        var lines = new Label[BenefitLines];
        // Runs parallel to lines: index i in both arrays belongs to the same row, and the popup
        // receives the two together.
        var markers = new SceneObject[BenefitLines];
        for (var i = 0; i < BenefitLines; i++)
        {
            var line = Text(perks.SceneObject, "Benefit" + i, new Vector2(640, 50), 31, TextAnchor.Left);
            line.Rect.Anchor(new Vector2(0.5f, 1));
            line.Rect.AnchoredPosition = new Vector2(40, -125 - i * 51);
            lines[i] = ShellArt.FitOneLine(line, 20);
            var marker = Ui.Panel(line.SceneObject, "New", new Vector2(76, 36), PanelKind.Pill);
            // Anchored to the row's left edge by its own right edge, so it ends 14 units before
            // the text. The row is 640 wide and shifted 40 to the right, so its text starts at
            // -280 and the marker covers -370 to -294, within the panel's edge at -410.
            marker.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
            marker.Rect.AnchoredPosition = new Vector2(-14, 0);
            marker.Color = NewMarker;
            marker.OutlineWidth = 0;
            marker.RaycastTarget = false;
            var mark = Ui.Label(marker.SceneObject, "Text", "", Vector2.Zero, 22, bold: true, color: Style.Colors.TextOnDark);
            mark.Rect.Stretch();
            LabelTextTarget.Localize(mark, AccountTerms.VipNew);
            markers[i] = marker.SceneObject;
            // Rows start hidden. The marker is a child of its row and disappears with it, but is
            // itself left active, so a row that is switched on shows its marker too unless that is
            // switched off separately.
            line.SceneObject.SetActive(false);
        }

        var gift = BuildGiftPanel(card, out var giftTitle);
        var close = SettingsPopupLook.CloseButton(card);
        var popup = root.SceneObject.AddComponent<VipPopupController>(p =>
        {
            p.content = frame.Content;
            p.vipGiftController = gift;
            p.consecutiveDaysTxt = days;
            p.dailyVipPointsTxt = points;
            p.vipLevelTxt = tier;
            p.vipProgressTxt = progress;
            p.claimDailyVipPointsTxt = frame.ButtonLabel;
            p.dailyVipGiftTxt = giftTitle;
            p.vipBenefitsTitleTxt = perksTitle;
            p.vipBenefitsTxts = lines;
            p.vipBenefitsNew = markers;
            p.progressImage = bar;
            p.leftArrow = left.SceneObject;
            p.rightArrow = right.SceneObject;
            p.claimDailyVipPointsBtn = claim;
            p.claimDailyVipPointsAttention = claimPip;
            p._genericInfoPopup = info;
        });
        // The listeners need the popup instance, so they can be added only after AddComponent has
        // returned it.
        claim.OnClick.AddListener(popup.ClaimConsecutiveReward);
        left.OnClick.AddListener(popup.LeftArrowClicked);
        right.OnClick.AddListener(popup.RightArrowClicked);
        close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    /// <summary>
    /// Returns the gift's controller, and its title through an out parameter, because the title is
    /// a field of the popup's controller and not of the gift's.
    /// </summary>
    private static VipPopupGiftController BuildGiftPanel(SceneObject card, out Label title)
    {
        var panel = Ui.Panel(card, "GiftPanel", new Vector2(820, 400), PanelKind.Inset);
        Place(panel.Rect, 0, -1370);
        panel.Color = Color.FromHex("#FFF1D6");
        panel.RaycastTarget = false;
        title = Text(panel.SceneObject, "DailyVipGiftText", new Vector2(600, 60), 38, TextAnchor.Center, bold: true);
        Place(title.Rect, 0, -48);

        var items = new VipPopupGiftItemController[GiftLines];
        for (var k = 0; k < GiftLines; k++)
        {
            var box = Ui.Panel(panel.SceneObject, "GiftItem" + k, new Vector2(150, 150), PanelKind.Card);
            Place(box.Rect, -180 + k * 180, -178);
            box.RaycastTarget = false;
            var image = Ui.Image(box.SceneObject, "Image", null, new Vector2(100));
            image.Rect.AnchoredPosition = new Vector2(0, 12);
            var amount = Ui.Label(box.SceneObject, "Amount", "", new Vector2(140, 40), 30, bold: true);
            amount.Rect.Anchor(new Vector2(0.5f, 0));
            amount.Rect.AnchoredPosition = new Vector2(0, 22);
            // Both image and amount are declared inside the loop, so each callback captures its
            // own pair. The parameter i is the new component, not an index.
            items[k] = box.SceneObject.AddComponent<VipPopupGiftItemController>(i =>
            {
                i.image = image;
                i.amount = amount;
            });
        }

        var collect = Ui.Button(panel.SceneObject, "CollectButton", "", ButtonKind.Primary, new Vector2(360, 96));
        // The collect button and the two texts below share this one spot and would cover each
        // other, so no more than one should be visible at a time. All three are handed to the gift
        // controller, and none is hidden here.
        Place(UIRect.Of(collect.SceneObject), 0, -322);
        // Unlike the claim button above, this label keeps its localisation, so the term supplies
        // its text. The lookup includes inactive children and expects to find a label.
        LabelTextTarget.Localize(collect.GetComponentInChildren<Label>(includeInactive: true)!, BrnxTermKeys.Vip.Claim);
        var collectPip = Pip(collect.SceneObject);
        var refreshes = Text(panel.SceneObject, "RefreshesText", new Vector2(640, 60), 32, TextAnchor.Center, bold: true);
        Place(refreshes.Rect, 0, -322);
        refreshes.Color = Style.Colors.CoffeeLight;
        var reach = Text(panel.SceneObject, "ReachVipText", new Vector2(640, 60), 32, TextAnchor.Center, bold: true);
        Place(reach.Rect, 0, -322);
        reach.Color = Style.Colors.PinkDark;

        var controller = panel.SceneObject.AddComponent<VipPopupGiftController>(g =>
        {
            g.giftItems = items;
            g.collectBtn = collect;
            g.collectBtnAttention = collectPip;
            g.refreshesTxt = refreshes;
            g.reachVipToGetGiftTxt = reach;
        });
        collect.OnClick.AddListener(controller.CollectClicked);
        return controller;
    }

    private static Button Arrow(SceneObject parent, string name, float x, bool mirrored)
    {
        var arrow = Ui.IconButton(parent, name, ShellArt.Icon("arrow"), ButtonKind.Secondary, 88f);
        var rect = UIRect.Of(arrow.SceneObject);
        rect.Anchor(new Vector2(0.5f, 1));
        rect.AnchoredPosition = new Vector2(x, -50);
        // Only the icon is flipped, by a horizontal scale of -1, so the button's face and its
        // touch area stay as they are. This depends on the icon button having a descendant named
        // Icon.
        if (mirrored) arrow.SceneObject.FindDeep("Icon")!.Transform.LocalScale = new Vector2(-1, 1);
        return arrow;
    }

    /// <summary>
    /// Returns the scene object instead of the graphic, as the controllers' attention fields take
    /// an object.
    /// </summary>
    private static SceneObject Pip(SceneObject button) => ShellArt.Pip(button, "Attention", 40).SceneObject;

    private static Label Text(SceneObject parent, string name, Vector2 size, float fontSize, TextAnchor alignment, bool bold = false)
    {
        var label = Ui.Label(parent, name, "", size, fontSize, alignment, bold);
        // Plain text must not catch a tap meant for a control beneath it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Places a rectangle by its centre, measured from its parent's top centre.</summary>
    private static void Place(UIRect rect, float x, float y)
    {
        // The second argument puts the pivot in the middle, which makes the position that of the
        // centre. Going down is negative: the gift panel, 400 high and placed at -1370, reaches
        // from -1170 to -1570.
        rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f));
        rect.AnchoredPosition = new Vector2(x, y);
    }
}
