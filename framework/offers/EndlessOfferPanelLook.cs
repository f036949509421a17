/*
 * Builds in code the templates of the endless offer grid: the row, the panel, the reward tile and
 * the price button. PanelSize gives the measure that the row and panel templates are built with.
 * Build then lays out a panel's layers from back to front and hands the pieces to an
 * EndlessOfferPanelView, which later fills in colours, sprites, texts and rewards. Colours and
 * pictures that depend on the offer are therefore left unset here. The layout numbers depend on
 * one another, so a change to a margin, a button height or the spacing has to be followed through
 * the other pieces.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The game's look of an endless offer panel: a rounded card framed in the offer's header colour, its top colour
/// washing into the bottom colour, a sprinkle of the offer's pattern, a soft inner window holding the rewards, the
/// price button (with the reward-track points badge when the slot gives points), a lock over a panel not yet
/// reachable, and four arrows on its edges that point the way to the next panel.
/// </summary>
public static class EndlessOfferPanelLook
{
    /// <summary>
    /// Localisation term handed to each price button for a free slot; the button gets the term, not
    /// a translated text.
    /// </summary>
    public const string FreeTerm = "EndlessOffers/Panel/Free";
    public const string AdTerm = "EndlessOffers/Panel/WatchAd";
    /// <summary>
    /// Gap between neighbouring panels. It sets the panel width, the row layout and the arrow
    /// offset together, so the arrows stay centred in the gap when it changes.
    /// </summary>
    public const float Spacing = 34f;

    /// <summary>What a panel template needs from its owner: the views asset, the reward template's claim animation.</summary>
    public sealed record Parts(OfferViewsConfig ViewsConfig, InventoryItemClaimAnimatorConfigBase? ClaimAnimator);

    /// <summary>The panel size for <paramref name="panelsPerRow"/> panels in a row of <paramref name="rowWidth"/>.</summary>
    public static Vector2 PanelSize(int panelsPerRow, float rowWidth = 900f)
    {
        // The gaps lie only between panels, so n panels have n − 1 of them: 3 panels in 900 give
        // (900 − 68) / 3 ≈ 277.3. The Max keeps a count of 0 from dividing by zero.
        var width = (rowWidth - Spacing * (panelsPerRow - 1)) / Math.Max(1, panelsPerRow);
        // The height follows the width at 1.34 but stays within 360 to 430. Three panels give
        // about 371.6, two give 433 wide and 580 cut to 430, and four give 199.5 wide and 267
        // raised to 360.
        return new Vector2(width, Math.Clamp(width * 1.34f, 360f, 430f));
    }

    /// <summary>A row of panels: laid out left to right, as tall as its panels.</summary>
    public static Prefab RowTemplate(Vector2 panelSize) => new("EndlessOfferRow", parent =>
    {
        // The width of 900 is fixed and matches the default rowWidth of PanelSize. Panels sized
        // for another row width still land in a row of 900.
        var row = Ui.Rect(parent!, "Row", new Vector2(900, panelSize.Y));
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = Spacing;
        layout.ChildAlignment = TextAnchor.Center;
        // The layout places the panels without resizing or stretching them, so each keeps the size
        // its template was built with.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return row.SceneObject;
    });

    /// <summary>
    /// The size should be the one given to RowTemplate, since the row takes its height from it.
    /// </summary>
    public static Prefab PanelTemplate(Vector2 size, Parts parts) => new("EndlessOfferPanel", parent => Build(parent!, size, parts).SceneObject);

    /// <summary>
    /// Creates the layers in drawing order, with later siblings over earlier ones: frame, outer
    /// card, gradient, patterns, inner window, buttons, lock shade, lock and arrows. Moving a step
    /// changes what covers what.
    /// </summary>
    private static EndlessOfferPanelView Build(SceneObject parent, Vector2 size, Parts parts)
    {
        var root = Ui.Rect(parent, "Panel", size);
        var frame = root.SceneObject.AddComponent<Image>();
        frame.CornerRadius = 44;
        frame.OutlineWidth = 5;
        frame.OutlineColor = Style.Colors.White;
        frame.ShadowColor = Style.Colors.Shadow;
        frame.ShadowSoftness = 18;
        frame.ShadowOffset = new Vector2(0, -8);
        // The decorative images here refuse raycasts, so that a tap reaches the price button even
        // where the lock shade or a badge lies over it.
        frame.RaycastTarget = false;

        // Inset by 12 on each side, which leaves the frame image showing as a coloured rim. The
        // smaller corner radius, 34 against 44, lets the inner curve follow the outer one.
        var outer = Fill(root.SceneObject, "Outer", 12, 12, 12, 12, 34);
        var gradient = Fill(outer.SceneObject, "Gradient", 0, 0, 0, 0, 34);
        // Ends the gradient at 55 percent of the card's height, so the bottom colour covers the
        // lower part and the top colour of the outer image stays visible above it.
        gradient.Rect.AnchorMax = new Vector2(1, 0.55f);
        // A soft swell where the two colours meet.
        gradient.CornerRadius = 120;
        // Two arrangements of the same pattern. The view activates one by panel index, so
        // neighbours in the chain don't look alike.
        var patterns = new List<SceneObject> { Pattern(outer.SceneObject, "PatternA", size, 0), Pattern(outer.SceneObject, "PatternB", size, 1) };

        // The 118 at the bottom makes room for the price button. With the outer inset of 12, the
        // window starts 130 above the panel's edge, while the button reaches from 16 to 112.
        var inner = Fill(outer.SceneObject, "Inner", 14, 118, 14, 50, 28);
        var rewards = UIRect.Create("Rewards", inner.SceneObject).Stretch(6, 6, 6, 6);
        // Two tiles and their gap of 6 fill the inner window's width, which is the panel less 2 ×
        // (12 + 14) = 52. A panel of 277.3 gives tiles of about 109.7, since 2 × 109.7 + 6 ≈
        // 225.3. From a width of 294 on, the tiles stay at 118.
        var rewardSize = Math.Min(118f, (size.X - 58) / 2f);
        var grid = rewards.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(rewardSize);
        grid.Spacing = new Vector2(6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.Center;

        var buttonWidth = size.X - 44;
        // Two full-size roots each hold a price button of their own, and only this one carries the
        // points badge. The view shows one root and hides the other, yet configures both buttons,
        // so they must stay built alike.
        var withPoints = UIRect.Create("ButtonWithPoints", root.SceneObject).Stretch();
        var withPointsButton = CostButton(withPoints.SceneObject, new Vector2(buttonWidth, 96));
        var (badge, badgeFrame, badgeBack, badgeIcon, badgeText) = PointsBadge(withPoints.SceneObject, size);
        var withoutPoints = UIRect.Create("ButtonWithoutPoints", root.SceneObject).Stretch();
        var plainButton = CostButton(withoutPoints.SceneObject, new Vector2(buttonWidth, 96));

        // Shade and lock are separate objects because the view scales each entry of its lock list
        // about its own place. They come after the buttons so that they cover them.
        var dim = Ui.Rect(root.SceneObject, "LockShade", size);
        var dimImage = dim.SceneObject.AddComponent<Image>();
        dimImage.Color = Style.Colors.Coffee.WithAlpha(0.22f);
        dimImage.CornerRadius = 44;
        dimImage.RaycastTarget = false;
        var lockBadge = Ui.Panel(root.SceneObject, "Lock", new Vector2(92), PanelKind.Pill);
        lockBadge.Color = Style.Colors.Cream;
        lockBadge.OutlineColor = Style.Colors.Coffee;
        lockBadge.OutlineWidth = 5;
        // The anchor is the panel's top left corner and the pivot the badge's centre, so the
        // lock's centre sits 30 in and 30 down from that corner.
        lockBadge.Rect.Anchor(new Vector2(0f, 1f), new Vector2(0.5f));
        lockBadge.Rect.AnchoredPosition = new Vector2(30, -30);
        lockBadge.RaycastTarget = false;
        Ui.Image(lockBadge.SceneObject, "Icon", Icon("lock"), new Vector2(58));

        var arrows = new Dictionary<EndlessOfferPanelView.NextPanelDirection, (SceneObject Arrow, Canvas Canvas)>();
        // Makes an arrow for each enum value, so the lookups by direction below find their key. A
        // value added to the enum would get the upward arrow's placement until Arrow has a case
        // for it.
        foreach (var direction in Enum.GetValues<EndlessOfferPanelView.NextPanelDirection>())
            arrows[direction] = Arrow(root.SceneObject, direction, size);

        // Hands the pieces to the view. It finds nothing by name, so a piece left out here stays
        // null there and the step that uses it is skipped.
        return root.SceneObject.AddComponent<EndlessOfferPanelView>(v =>
        {
            v._viewsConfig = parts.ViewsConfig;
            v._frameImage = frame;
            v._outerPanelImage = outer;
            v._outerPanelGradientImage = gradient;
            v._innerPanelImage = inner;
            v._patternRoots = patterns;
            v._rewardRoot = rewards.SceneObject;
            // Uses the same size as the grid's cells, so that a tile and its quantity text fit the
            // cell they are placed in.
            v._rewardPrefab = RewardTemplate(rewardSize);
            v._rewardClaimAnimator = parts.ClaimAnimator;
            v._rewardTrackPointsRoot = badge;
            v._rewardTrackPointsFrame = badgeFrame;
            v._rewardTrackPointsBackground = badgeBack;
            v._rewardTrackPointsCurrencyImage = badgeIcon;
            v._rewardTrackPointsText = badgeText;
            v._offerButtonWithRewardTrackPointsRoot = withPoints.SceneObject;
            v._offerButtonWithoutRewardTrackPointsRoot = withoutPoints.SceneObject;
            // Both buttons go into the list, because the view sets price, lock state and tap
            // handler on every entry whichever root is showing.
            v._offerCostButtons = [withPointsButton, plainButton];
            v._lockIconRoots = [dim.SceneObject, lockBadge.SceneObject];
            (v._nextPanelArrowLeft, v._nextPanelArrowLeftCanvas) = arrows[EndlessOfferPanelView.NextPanelDirection.Left];
            (v._nextPanelArrowRight, v._nextPanelArrowRightCanvas) = arrows[EndlessOfferPanelView.NextPanelDirection.Right];
            (v._nextPanelArrowDown, v._nextPanelArrowDownCanvas) = arrows[EndlessOfferPanelView.NextPanelDirection.Down];
            (v._nextPanelArrowUp, v._nextPanelArrowUpCanvas) = arrows[EndlessOfferPanelView.NextPanelDirection.Up];
        });
    }

    /// <summary>A reward of a panel: the item tile with its quantity.</summary>
    public static Prefab RewardTemplate(float size) => new("EndlessOfferReward", parent =>
    {
        // The tile comes from the shared item look; only the shade of its text outline and the
        // size of its quantity text are adapted here.
        var view = InventoryItemViewLook.Create<InventoryItemAndQuantityViewBase>(parent!, "Reward", size);
        view._shadeTextOutlineValue = 0.4f;
        if (view._quantityText is { } quantity)
        {
            // The text grows with the tile but starts at no less than 24: a tile of 109.7 gives
            // about 35, and tiles under 75 stay at 24. Auto-sizing may then shrink it to 18 for
            // long quantities, never above this starting size.
            quantity.FontSize = Math.Max(24f, size * 0.32f);
            quantity.AutoSize = true;
            quantity.FontSizeMin = 18f;
            quantity.FontSizeMax = quantity.FontSize;
        }
        return view.SceneObject;
    });

    /// <summary>The price button: the price picture and the amount, the free or ad text, or the store price.</summary>
    public static OfferCostButton CostButton(SceneObject parent, Vector2 size)
    {
        // Created with an empty text, since the cost or price component writes the label later.
        var button = Ui.Button(parent, "CostButton", "", ButtonKind.Primary, size);
        var rect = button.GetComponent<UIRect>()!;
        rect.Anchor(new Vector2(0.5f, 0f));
        rect.AnchoredPosition = new Vector2(0, 16);
        // Relies on the shared button having a child named Label with a Label component; without
        // it, building the panel fails here.
        var label = button.SceneObject.Find("Label")!.GetComponent<Label>()!;
        // The left margin keeps the text clear of the currency picture. At a height of 96 the
        // picture runs from about 11.5 to 80.6 and the text starts at about 82.6. Both scale with
        // the height, so they stay apart at other sizes.
        label.Rect.Stretch(size.Y * 0.86f, 6, 16, 6);
        label.FontSizeMax = 46;
        var currency = Ui.Rect(button.SceneObject, "Currency", new Vector2(size.Y * 0.72f));
        // Pivot on the left edge: the picture sits in the margin before the label.
        currency.Anchor(new Vector2(0f, 0.5f));
        currency.AnchoredPosition = new Vector2(size.Y * 0.12f, 2);
        // No sprite yet; the currency view below holds this image as its item image.
        var currencyImage = Ui.Image(currency.SceneObject, "ItemImage", null, new Vector2(size.Y * 0.72f));
        var currencyView = currency.SceneObject.AddComponent<InventoryItemAndQuantityViewBase>(v => v._itemImage = currencyImage);
        var shine = Ui.Image(button.SceneObject, "PriceIcon", Icon("sparkles"), new Vector2(46));
        shine.Rect.Anchor(new Vector2(1f, 1f));
        shine.Rect.AnchoredPosition = new Vector2(-6, -4);
        // The store price and the other cost texts share one label, so the price component and the
        // cost button must be given the same one.
        var price = button.SceneObject.AddComponent<IAPPriceComponent>(p => p._priceText = label);
        return button.SceneObject.AddComponent<OfferCostButton>(c =>
        {
            c._costText = label;
            c._priceIcon = shine.SceneObject;
            c._freeLocalizedString = FreeTerm;
            c._adLocalizedString = AdTerm;
            c._costCurrencyView = currencyView;
            c._iapPriceComponent = price;
            c._button = button;
        });
    }

    /// <summary>
    /// Builds the points badge as a pill of 170 by 68 and returns the pieces that the view colours
    /// and fills.
    /// </summary>
    private static (SceneObject Root, Image Frame, Image Back, Image Icon, Label Text) PointsBadge(SceneObject parent, Vector2 panel)
    {
        var badge = Ui.Rect(parent, "RewardTrackPoints", new Vector2(170, 68));
        // Anchored at the panel's top right corner with the pivot on the badge's right edge at
        // mid-height, so it straddles the top edge and sticks out 6 to the right.
        badge.Anchor(new Vector2(1f, 1f), new Vector2(1f, 0.5f));
        badge.AnchoredPosition = new Vector2(6, -4);
        var frame = badge.SceneObject.AddComponent<Image>();
        frame.CornerRadius = Style.Radius.Pill;
        frame.RaycastTarget = false;
        // Inset by 5, so the frame image behind it shows as a rim; the view gives the two
        // different colours.
        var back = Ui.Rect(badge.SceneObject, "Back", Vector2.Zero).Stretch(5, 5, 5, 5).SceneObject.AddComponent<Image>();
        back.CornerRadius = Style.Radius.Pill;
        back.RaycastTarget = false;
        var icon = Ui.Image(badge.SceneObject, "Currency", null, new Vector2(64));
        icon.Rect.Anchor(new Vector2(0f, 0.5f));
        icon.Rect.AnchoredPosition = new Vector2(4, 2);
        // Icon and text divide the width of 170: the icon ends at 4 + 64 = 68 and the text starts
        // at 170 − 4 − 96 = 70. A wider icon would run into the number.
        var text = Ui.Label(badge.SceneObject, "Points", "", new Vector2(96, 58), 38, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        text.Rect.Anchor(new Vector2(1f, 0.5f));
        text.Rect.AnchoredPosition = new Vector2(-4, 0);
        text.OutlineWidth = 0.9f;
        text.WordWrap = false;
        text.RaycastTarget = false;
        return (badge.SceneObject, frame, back, icon, text);
    }

    // An arrow on the edge that faces the next panel, half in the gap, with its own canvas so it draws over the neighbour.
    private static (SceneObject Arrow, Canvas Canvas) Arrow(SceneObject panel, EndlessOfferPanelView.NextPanelDirection direction, Vector2 size)
    {
        // Half the spacing puts the arrow's centre in the middle of the gap. The disc of 84 then
        // reaches 42 − 17 = 25 over each of the two panels. Sideways arrows sit 40 above
        // mid-height. The angles turn a picture that points right when unrotated.
        var (anchor, offset, angle) = direction switch
        {
            EndlessOfferPanelView.NextPanelDirection.Right => (new Vector2(1f, 0.5f), new Vector2(Spacing / 2, 40), 0f),
            EndlessOfferPanelView.NextPanelDirection.Left => (new Vector2(0f, 0.5f), new Vector2(-Spacing / 2, 40), 180f),
            EndlessOfferPanelView.NextPanelDirection.Down => (new Vector2(0.5f, 0f), new Vector2(0, -Spacing / 2), -90f),
            _ => (new Vector2(0.5f, 1f), new Vector2(0, Spacing / 2), 90f),
        };
        var root = Ui.Rect(panel, "Arrow" + direction, new Vector2(84));
        root.Anchor(anchor, new Vector2(0.5f));
        root.AnchoredPosition = offset;
        // The canvas gets no sorting here; the view sets its layer and order when it shows the
        // arrow, as these depend on where the panel was placed.
        var canvas = root.SceneObject.AddComponent<Canvas>();
        var disc = root.SceneObject.AddComponent<Image>();
        disc.CornerRadius = Style.Radius.Pill;
        disc.Color = Style.Colors.Gold;
        disc.OutlineWidth = 5;
        disc.OutlineColor = Style.Colors.White;
        disc.ShadowColor = Style.Colors.Shadow;
        disc.ShadowSoftness = 8;
        disc.RaycastTarget = false;
        var arrow = Ui.Image(root.SceneObject, "Icon", Icon("arrow"), new Vector2(52));
        // Only the icon is turned; the disc stays upright, so its shadow keeps falling the same
        // way.
        arrow.Transform.LocalRotation = angle;
        return (root.SceneObject, canvas);
    }

    /// <summary>
    /// Builds one arrangement of five pattern spots, stretched over the card. The view finds the
    /// images by searching below the returned root, so any image added under it also receives the
    /// pattern sprite.
    /// </summary>
    private static SceneObject Pattern(SceneObject parent, string name, Vector2 size, int variant)
    {
        var root = UIRect.Create(name, parent).Stretch();
        // Each entry is x and y as fractions of the card, the edge length for a panel 290 wide,
        // and the rotation in degrees.
        var spots = variant == 0
            ? new[] { (0.18f, 0.86f, 62f, -14f), (0.82f, 0.9f, 48f, 18f), (0.5f, 0.64f, 40f, 8f), (0.12f, 0.42f, 44f, 20f), (0.88f, 0.48f, 56f, -22f) }
            : new[] { (0.3f, 0.92f, 46f, 16f), (0.76f, 0.76f, 64f, -10f), (0.2f, 0.6f, 52f, -20f), (0.9f, 0.3f, 42f, 12f), (0.08f, 0.22f, 50f, 24f) };
        foreach (var (x, y, edge, angle) in spots)
        {
            // Scales the spot with the panel's width: an edge of 62 becomes about 59.3 on a panel
            // of 277.3. The sprite stays empty until the view knows the offer's pattern.
            var spot = Ui.Image(root.SceneObject, "Spot", null, new Vector2(edge * size.X / 290f));
            spot.Rect.Anchor(new Vector2(x, y));
            spot.Color = Color.White.WithAlpha(0.3f);
            spot.Transform.LocalRotation = angle;
        }
        return root.SceneObject;
    }

    /// <summary>
    /// Adds an image stretched over its parent. The margins come in the order left, bottom, right,
    /// top, which is easy to mix up in calls with four bare numbers.
    /// </summary>
    private static Image Fill(SceneObject parent, string name, float left, float bottom, float right, float top, float radius)
    {
        var image = UIRect.Create(name, parent).Stretch(left, bottom, right, top).SceneObject.AddComponent<Image>();
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Null when the picture can't be loaded; the image is then built without a sprite and the
    /// panel still comes up.
    /// </summary>
    internal static Sprite? Icon(string name) => Sprites.TryLoad($"sprites/ui/{name}.png", out var sprite) ? sprite : null;
}
