/*
 * Builds the object trees in code and hands the parts that change at run time to the components
 * that drive them. Build takes the bare frame from FramedPopupLook, fills it from top to bottom
 * and attaches EndlessOfferPopup near the end, because that component's fields point at the
 * finished parts. RewardTrack follows the same pattern for the track, and OfferButtonTemplate for
 * the HUD button, which does not depend on Build. The class keeps no mutable state. No panels are
 * made here: the popup creates them under the empty grid when it is shown.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The game's look of the endless offer popup: a framed cream card with the offer's header (its art peeking over
/// the top), the time left, the reward track (currency, bar, the level's rewards) and the grid of panels; and the
/// HUD offer button (the offer's icon over its countdown).
/// </summary>
public static class EndlessOfferPopupLook
{
    public const string HintTerm = "EndlessOffers/Popup/Hint";
    public const string TrackTitleTerm = "EndlessOffers/Popup/TrackTitle";
    public static readonly Vector2 FrameSize = new(1000, 1520);
    /// <summary>
    /// The reward track and the grid share this width and are both centred, so their edges line up.
    /// It has to stay below the 1000 of FrameSize.
    /// </summary>
    public const float GridWidth = 900f;

    /// <summary>Header art the document names by id ("hT" over the bar, "hB" on the ribbon).</summary>
    public sealed record HeaderArt(IReadOnlyList<(string Id, Sprite Sprite)> Top, IReadOnlyList<(string Id, Sprite Sprite)> Bottom);

    /// <summary>
    /// Returns a popup that is built but hidden; ShowPopup makes it visible. A null parent or
    /// config throws before anything is created, while null art leaves just the default header
    /// elements.
    /// </summary>
    public static EndlessOfferPopup Build(SceneObject parent, OfferViewsConfig viewsConfig, HeaderArt? art = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(viewsConfig);
        // The parts play different roles: content is switched on, off and faded by the popup,
        // group carries its input lock, frame holds what sits on the border, and card holds what
        // lies inside.
        var (root, content, group, frame, frameImage, card) = FramedPopupLook.Build(parent, "EndlessOfferPopup", FrameSize, new Vector2(0, -150), 16);
        frameImage.Color = Style.Colors.CoffeeLight;

        var header = DynamicHeader.Create(frame.SceneObject, "OfferHeader", 840f);
        var headerRect = header.GetComponent<UIRect>()!;
        // Anchored to the middle of the frame's top edge by its own centre, so the header
        // straddles the border, its centre 10 units above it. This is why it hangs on the frame
        // and not on the card.
        headerRect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        headerRect.AnchoredPosition = new Vector2(0, 10);
        AddHeaderArt(header, art);

        var close = BackButtonTarget.Mark(Ui.IconButton(frame.SceneObject, "CloseButton", EndlessOfferPanelLook.Icon("close"), ButtonKind.Secondary, 96));
        // The button's centre lies 22 in from the right edge and 22 above the top. At a size of 96
        // it sticks out 48 - 22 = 26 to the right and 48 + 22 = 70 upwards.
        close.GetComponent<UIRect>()!.Anchor(new Vector2(1f, 1f), new Vector2(0.5f));
        close.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(-22, 22);

        var time = FramedPopupLook.TimeChip(card.SceneObject, new Vector2(0, -124), 340);

        // The popup switches this root off for an offer without a reward track. The grid is
        // anchored to the card's bottom, not to the track, so it keeps its place either way.
        var trackRoot = Ui.Rect(card.SceneObject, "RewardTrack", new Vector2(GridWidth, 200));
        trackRoot.Anchor(new Vector2(0.5f, 1f));
        trackRoot.AnchoredPosition = new Vector2(0, -214);
        var track = RewardTrack(trackRoot.SceneObject, viewsConfig);

        var grid = Ui.Rect(card.SceneObject, "Panels", new Vector2(GridWidth, 900));
        grid.Anchor(new Vector2(0.5f, 0f));
        grid.AnchoredPosition = new Vector2(0, 130);
        // Stacks the rows the popup adds. ConfigureEndlessPanels removes every child of this
        // object before each rebuild, so nothing permanent may be placed in it.
        var rows = grid.SceneObject.AddComponent<VerticalLayout>();
        rows.Spacing = EndlessOfferPanelLook.Spacing;
        rows.ChildAlignment = TextAnchor.Center;
        rows.ChildControlWidth = rows.ChildControlHeight = false;
        rows.ChildForceExpandWidth = rows.ChildForceExpandHeight = false;

        var hint = Ui.Label(card.SceneObject, "Hint", "", new Vector2(880, 64), 34, TextAnchor.Center, bold: true, color: Style.Colors.CoffeeLight);
        hint.Rect.Anchor(new Vector2(0.5f, 0f));
        hint.Rect.AnchoredPosition = new Vector2(0, 40);
        // Lets a longer translation shrink from 34 down to 24 to fit the box.
        hint.AutoSize = true;
        hint.FontSizeMin = 24;
        hint.FontSizeMax = 34;
        hint.RaycastTarget = false;
        LabelTextTarget.Localize(hint, HintTerm);

        // The popup reads most of these fields with null checks, so a forgotten one tends to fail
        // quietly: without _timeRemainingText, for example, no countdown is shown and the popup no
        // longer closes when the time is up. A missing _viewsConfig does throw, when the panels
        // are built.
        var popup = root.SceneObject.AddComponent<EndlessOfferPopup>(p =>
        {
            p._content = content;
            p._canvasGroup = group;
            p._panelRoot = grid.SceneObject;
            p._rewardTrackRoot = trackRoot.SceneObject;
            p._dynamicHeader = header;
            p._viewsConfig = viewsConfig;
            p._rewardTrackView = track;
            p._timeRemainingText = time;
        });
        // Added once the popup exists, as the listener is its method. A second click during the
        // fade does nothing, because ClosePopup returns while a close is running.
        close.OnClick.AddListener(popup.ClosePopup);
        // Inactive content is what makes IsShowing false, and the popup's update does no work
        // until ShowPopup turns it on.
        content.SetActive(false);
        return popup;
    }

    /// <summary>The reward track: the currency, the bar with "points/need", and the current level's rewards.</summary>
    public static EndlessOfferRewardTrackView RewardTrack(SceneObject parent, OfferViewsConfig viewsConfig)
    {
        var panel = Ui.Panel(parent, "TrackCard", Vector2.Zero, PanelKind.Card);
        panel.Rect.Stretch();
        panel.RaycastTarget = false;
        var title = Ui.Label(panel.SceneObject, "Title", "", new Vector2(560, 50), 32, TextAnchor.Left, bold: true, color: Style.Colors.CoffeeLight);
        title.Rect.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f));
        title.Rect.AnchoredPosition = new Vector2(150, -18);
        title.RaycastTarget = false;
        LabelTextTarget.Localize(title, TrackTitleTerm);

        var icon = Ui.Image(panel.SceneObject, "Currency", null, new Vector2(128));
        icon.Rect.Anchor(new Vector2(0f, 0.5f));
        icon.Rect.AnchoredPosition = new Vector2(14, 0);

        var bar = Ui.ProgressBar(panel.SceneObject, "Bar", new Vector2(470, 74));
        // Across the 900 of the card the bar covers 150 to 620, and the rewards start at 900 - 24
        // - 240 = 636, which leaves a gap of 16. Widening either one means moving the other. The
        // bar's centre sits 22 below the middle to leave room for the title.
        bar.GetComponent<UIRect>()!.Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        bar.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(150, -22);
        // Relies on the progress bar having a fill rect with an Image on it; the null-forgiving
        // marks check nothing at run time.
        var fill = bar.FillRect!.GetComponent<Image>()!;
        var text = Ui.Label(bar.SceneObject, "Progress", "", Vector2.Zero, 40, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        text.Rect.Stretch();
        text.OutlineWidth = 0.5f;
        text.RaycastTarget = false;

        var rewardRoot = Ui.Rect(panel.SceneObject, "LevelRewards", new Vector2(240, 130));
        rewardRoot.Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        rewardRoot.AnchoredPosition = new Vector2(-24, 0);
        var layout = rewardRoot.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.Center;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var views = new List<InventoryItemAndQuantityViewBase>();
        // Two views of 112 and one gap of 10 take 234 of the root's 240. A third would need 356,
        // so the root and the bar would have to change with it.
        for (var i = 0; i < 2; i++)
        {
            var view = InventoryItemViewLook.Create<InventoryItemAndQuantityViewBase>(rewardRoot.SceneObject, "Reward" + i, 112);
            view._shadeTextOutlineValue = 0.4f;
            views.Add(view);
        }
        return panel.SceneObject.AddComponent<EndlessOfferRewardTrackView>(v =>
        {
            v._viewsConfig = viewsConfig;
            v._rewardTrackSlider = bar;
            v._sliderFillImage = fill;
            v._offerRewardTrackProgressText = text;
            v._rewardTrackCurrencyIcon = icon;
            v._currentLevelRewardViews = views;
            v._currentLevelRewardRoot = rewardRoot.SceneObject;
        });
    }

    /// <summary>The HUD button of one running offer: the offer's icon on a warm disc over its countdown.</summary>
    public static Prefab OfferButtonTemplate(OfferViewsConfig viewsConfig) => new("OfferButton", parent =>
    {
        // The disc hangs from the top and the chip stands on the bottom: 132 + 50 is 6 more than
        // the height of 176, so the chip overlaps the disc's lower edge by 6.
        var root = Ui.Rect(parent!, "OfferButton", new Vector2(150, 176));
        var disc = Ui.Rect(root.SceneObject, "Disc", new Vector2(132));
        disc.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var discImage = disc.SceneObject.AddComponent<Image>();
        discImage.CornerRadius = Style.Radius.Pill;
        discImage.Color = Style.Colors.Pink;
        discImage.OutlineWidth = 6;
        discImage.OutlineColor = Style.Colors.White;
        discImage.ShadowColor = Style.Colors.Shadow;
        discImage.ShadowSoftness = 10;
        discImage.ShadowOffset = new Vector2(0, -6);
        // The button sits on the disc, not on the root, so the disc is the click area; the chip
        // and its text are no raycast targets and do not catch clicks.
        var button = disc.SceneObject.AddComponent<Button>();
        button.TargetGraphic = discImage;
        var icon = Ui.Image(disc.SceneObject, "Icon", null, new Vector2(104));
        var chip = Ui.Panel(root.SceneObject, "TimeChip", new Vector2(150, 50), PanelKind.Pill);
        chip.Rect.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        chip.Color = Style.Colors.Coffee;
        chip.OutlineColor = Style.Colors.White;
        chip.RaycastTarget = false;
        var time = Ui.Label(chip.SceneObject, "TimeLeft", "", Vector2.Zero, 30, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        time.Rect.Stretch(6, 2, 6, 2);
        time.AutoSize = true;
        time.FontSizeMin = 18;
        time.FontSizeMax = 30;
        // Together with the auto size this keeps the countdown on one line, shrinking it from 30
        // to 18 where it would otherwise wrap.
        time.WordWrap = false;
        time.RaycastTarget = false;
        var view = root.SceneObject.AddComponent<OfferButtonView>(v =>
        {
            v._offerViewsConfig = viewsConfig;
            v._timeRemainingText = time;
            v._offerIcon = icon;
        });
        button.OnClick.AddListener(view.ShowOffer);
        return root.SceneObject;
    });

    // The header's own bar and ribbon always show; the art of the offer's ids is added over them.
    private static void AddHeaderArt(DynamicHeader header, HeaderArt? art)
    {
        // Empty rects stand for the default id, so both lists have an element even when there is
        // no art.
        var tops = new List<DynamicElement> { new(DynamicHeader.DefaultArtId, UIRect.Create("TopArtDefault", header.SceneObject).SceneObject, null, null) };
        var bottoms = new List<DynamicElement> { new(DynamicHeader.DefaultArtId, UIRect.Create("BottomArtDefault", header.SceneObject).SceneObject, null, null) };
        foreach (var (id, sprite) in art?.Top ?? [])
        {
            var image = Ui.Image(header.SceneObject, id, sprite, new Vector2(190));
            image.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f));
            image.Rect.AnchoredPosition = new Vector2(0, -60);
            // All top pieces share one spot and would cover each other, so they start hidden. The
            // popup passes the offer's ids to the header's Initialize when it is shown.
            image.SceneObject.SetActive(false);
            tops.Add(new DynamicElement(id, image.SceneObject, null, null));
        }
        foreach (var (id, sprite) in art?.Bottom ?? [])
        {
            var image = Ui.Image(header.SceneObject, id, sprite, new Vector2(520, 64));
            image.Rect.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            image.Rect.AnchoredPosition = new Vector2(0, 18);
            image.SceneObject.SetActive(false);
            bottoms.Add(new DynamicElement(id, image.SceneObject, null, null));
        }
        header.SetTopHeaderElements(tops.ToArray());
        header.SetBottomHeaderElements(bottoms.ToArray());
    }
}
