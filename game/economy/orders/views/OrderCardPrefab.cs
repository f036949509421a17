/*
 * Builds one order card, or its locked preview, as a tree of UI objects and returns the controller
 * component on its root. Card and Preview both go through Build, which makes the bubble with two
 * item slots, the avatar, the reward chips and the card-wide button, then assigns them to the
 * controller, connects the clicks and switches off the parts that belong to later states. Panel,
 * Chip and Check make the repeated shapes. The arrays given to the controller run in parallel: one
 * index means the same slot, or the same gift, in each of them.
 */
using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Brewnix.Tutorial;

namespace Brewnix.Orders;

/// <summary>
/// The order card template: the customer's round picture under a white speech bubble that holds the
/// wanted items (each on a cream plate with its quantity and a check mark), reward chips beside the
/// customer (Zestcoin, experience, item rewards), a mint glow and a "Serve!" hint while ready, and the
/// card-wide turn-in button. The preview variant greys the bubble and shows the level that opens it.
/// Sizes are canvas units of the 1080 × 1920 reference.
/// </summary>
public static class OrderCardPrefab
{
    /// <summary>
    /// Also sizes the turn-in button and the holder in the complete-orders popup, so a card lifted
    /// into that holder keeps its measure.
    /// </summary>
    public static readonly Vector2 Size = new(250, 318);

    /// <summary>
    /// Positions are offsets from the card's centre. The bubble spans -3 to 147 vertically and the
    /// avatar -151 to -29, both within the card's half height of 159.
    /// </summary>
    private static readonly Vector2 BubbleCentre = new(0, 72);
    private static readonly Vector2 BubbleSize = new(234, 150);
    private static readonly Vector2 AvatarCentre = new(-60, -90);
    private const float AvatarSize = 122;
    private static readonly Color ChipFill = Color.FromHex("#FFF6E9");
    private static readonly Color ChipOutline = Color.FromHex("#E2C39A");
    private static readonly Color GiftChipFill = Color.FromHex("#FFE3EA");
    private static readonly Color ReadyGlow = Color.FromHex("#8FD6BD");
    private static readonly Color LockedBubble = Color.FromHex("#EFE6DA");

    /// <summary>
    /// Passes a factory that calls Build. Static initialisers run from top to bottom, so keeping
    /// the sizes and colours above these two properties ensures they are set before any factory can
    /// use them.
    /// </summary>
    public static Prefab Card { get; } = new("OrderCard", parent => Build(parent, preview: false).SceneObject);

    public static Prefab Preview { get; } = new("OrderCategoryPreview", parent => Build(parent, preview: true).SceneObject);

    /// <summary>
    /// The preview flag changes the root's name, the bubble colour, the avatar's opacity, the
    /// rewards, the lock badge, the controller type and the tutorial target; everything else is
    /// shared, so a layout change here affects both variants.
    /// </summary>
    public static OrderControllerScript Build(SceneObject? parent, bool preview)
    {
        var root = UIRect.Create(preview ? "OrderCategoryPreview" : "OrderCard", parent);
        root.SizeDelta = Size;
        var obj = root.SceneObject;

        // Adding 26 to both sides of the size leaves a 13-unit rim around the bubble: 260 by 176
        // behind 234 by 150.
        var glow = Panel(obj, "ReadyGlow", BubbleCentre, BubbleSize + new Vector2(26), ReadyGlow.WithAlpha(0.75f), 52);
        glow.ShadowColor = ReadyGlow.WithAlpha(0.6f);
        glow.ShadowSoftness = 26;
        glow.ShadowOffset = Vector2.Zero;

        // Ten units larger than the picture, which shows as a white rim of 5 all round.
        var avatarRing = Panel(obj, "AvatarRing", AvatarCentre, new Vector2(AvatarSize + 10), Style.Colors.White, Style.Radius.Pill);
        avatarRing.ShadowColor = Style.Colors.Shadow;
        avatarRing.ShadowSoftness = 12;
        avatarRing.ShadowOffset = new Vector2(0, -5);
        var avatar = Ui.Image(obj, "Avatar", null, new Vector2(AvatarSize));
        avatar.Rect.AnchoredPosition = AvatarCentre;

        var bubble = UIRect.Create("Bubble", obj);
        bubble.SizeDelta = BubbleSize;
        bubble.AnchoredPosition = BubbleCentre;
        // A 34-unit square turned by 45 degrees; its lower corner makes the pointer. Its centre
        // lies 4 above the bubble's bottom edge and its half diagonal is about 24, so roughly 20
        // units stick out, above the avatar at nearly the same x.
        var tail = Panel(bubble.SceneObject, "Tail", new Vector2(-62, -BubbleSize.Y * 0.5f + 4), new Vector2(34), preview ? LockedBubble : Style.Colors.White, 6);
        tail.Transform.LocalRotation = 45f;
        var bubbleBack = Panel(bubble.SceneObject, "Back", Vector2.Zero, BubbleSize, preview ? LockedBubble : Style.Colors.White, 44);
        bubbleBack.ShadowColor = Style.Colors.Shadow;
        bubbleBack.ShadowSoftness = 14;
        bubbleBack.ShadowOffset = new Vector2(0, -6);
        // Kept apart from the back so the controller can switch the outline with the order's state
        // while the bubble itself stays visible.
        var outline = Panel(bubble.SceneObject, "Outline", Vector2.Zero, BubbleSize, Color.Clear, 44);
        outline.OutlineWidth = 4;
        outline.OutlineColor = Style.Colors.CreamDark;

        var slots = new SceneObject?[2];
        var backgrounds = new Image?[2];
        var pictures = new Image?[2];
        var quantities = new Label?[2];
        var checks = new SceneObject?[2];
        var buttons = new Button?[2];
        // The controller is given exactly two slots; the loop fills index i of all six arrays,
        // which is why the later null-forgiving accesses hold.
        for (var i = 0; i < 2; i++)
        {
            var slot = UIRect.Create("Slot" + (i + 1), bubble.SceneObject);
            slot.SizeDelta = new Vector2(108);
            // Slots 108 wide centred at -56 and 56 cover -110 to 110 with a gap of 4 between them,
            // inside the bubble's half width of 117.
            slot.AnchoredPosition = new Vector2(i == 0 ? -56 : 56, 0);
            slots[i] = slot.SceneObject;
            var plate = Panel(slot.SceneObject, "Plate", Vector2.Zero, new Vector2(108), Style.Colors.Cream, Style.Radius.Pill);
            plate.OutlineWidth = 3;
            plate.OutlineColor = Style.Colors.CreamDark;
            // Panel turns raycasts off, so the plate has to turn them on again or its button would
            // get no taps.
            plate.RaycastTarget = true;
            backgrounds[i] = plate;
            buttons[i] = plate.SceneObject.AddComponent<Button>(b => b.TargetGraphic = plate);
            pictures[i] = Ui.Image(slot.SceneObject, "Item", null, new Vector2(100));
            var quantity = Ui.Label(slot.SceneObject, "Quantity", "", new Vector2(70, 40), 30, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
            quantity.Rect.AnchoredPosition = new Vector2(34, -38);
            quantity.OutlineWidth = 0.5f;
            quantity.OutlineColor = Style.Colors.Coffee;
            quantities[i] = quantity;
            // Sits at the slot's upper right corner, clear of the quantity at the lower right, and
            // reaches 3 units past the slot's edge.
            checks[i] = Check(slot.SceneObject, new Vector2(36, 36)).SceneObject;
        }

        var rewards = RewardChips(obj, out var zestRoot, out var zestText, out var expRoot, out var expText,
            out var eventRoot, out var eventImage, out var eventText, out var giftRoots, out var giftPictures, out var bonus);

        // An empty rect that only marks a place: x 260 is 135 units beyond the card's right edge
        // at 125, level with the avatar.
        var animTarget = UIRect.Create("AnimTarget", obj);
        animTarget.AnchoredPosition = new Vector2(260, AvatarCentre.Y);

        var tap = ServeHint(obj);
        var orderId = Ui.Label(obj, "OrderId", "", new Vector2(240, 30), 20);
        orderId.SceneObject.SetActive(false);

        // Covers the whole card and starts inactive, so that taps can reach the item plates until
        // it is switched on.
        var turnIn = UIRect.Create("OrderButton", obj);
        turnIn.SizeDelta = Size;
        // Draws nothing, but gives the button a graphic of the card's full size to be hit.
        var hit = turnIn.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var orderButton = turnIn.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = hit;
            // A scale of 1 keeps the button at full size while it is pressed.
            b.PressedScale = 1f;
        });

        Label? unlock = null;
        if (preview)
        {
            avatar.Color = new Color(1, 1, 1, 0.55f);
            // Hides the holder with all its chips. They are still built and assigned below, so the
            // preview's reward references are not null.
            rewards.SetActive(false);
            // Takes the place of the hidden rewards, beside the customer.
            unlock = LockBadge(obj);
        }

        // The preview script is also an OrderControllerScript, so the assignments below serve both
        // variants. Only the preview has an unlock label to receive.
        OrderControllerScript card = preview ? obj.AddComponent<OrderCategoryPreviewScript>(p => p._unlockText = unlock) : obj.AddComponent<OrderControllerScript>();
        card.avaRenderer = avatar;
        card.ordersHolder = bubble.SceneObject;
        card.animTarget = animTarget.SceneObject;
        // The state lists name what is shown per state: the outline while the order is incomplete,
        // the glow once it is completed.
        card.orderIncompleteRoots = new SceneObject?[] { outline.SceneObject };
        card.orderIncompleteZestcoinMultiplierRoots = new SceneObject?[] { bonus };
        card.orderCompletedRoots = new SceneObject?[] { glow.SceneObject };
        card.orders = slots;
        card.orderBackgrounds = backgrounds;
        card.orderRenderers = pictures;
        card.ordersQuantity = quantities;
        card.ordersCheckmarks = checks;
        card.rewardsHolder = rewards;
        card.giftRewards = giftRoots;
        card.giftRenderers = giftPictures;
        card.orderButton = orderButton;
        card.tapToComplete = tap;
        card.expTxt = expText;
        card.zestcoinTxt = zestText;
        card.eventCurrencyTxt = eventText;
        card._expRewardRoot = expRoot;
        card._zestcoinRewardRoot = zestRoot;
        card._eventCurrencyRewardRoot = eventRoot;
        card._eventCurrencyImage = eventImage;
        card._orderIdTxt = orderId;
        // Listeners are added here because their handlers live on the controller, which did not
        // exist when the buttons were made.
        buttons[0]!.OnClick.AddListener(card.Order1InfoClicked);
        // Only real cards register as the "order_info" tutorial target, so a locked preview cannot
        // be picked for that step.
        if (!preview) TutorialTargetController.Attach(card.SceneObject, buttons[0]!.SceneObject, "order_info");
        buttons[1]!.OnClick.AddListener(card.Order2InfoClicked);
        orderButton.OnClick.AddListener(card.OrderBtnClicked);

        // Sets the starting look of an incomplete order. The outline and the Zestcoin and
        // experience chips stay on; whatever depends on the order's data or progress is off until
        // something enables it.
        glow.SceneObject.SetActive(false);
        bonus.SetActive(false);
        eventRoot.SetActive(false);
        tap.SetActive(false);
        turnIn.SceneObject.SetActive(false);
        foreach (var check in checks) check!.SetActive(false);
        foreach (var gift in giftRoots) gift!.SetActive(false);
        return card;
    }

    // The chips to the right of the customer: Zestcoin, experience, event currency and the item rewards.
    private static SceneObject RewardChips(SceneObject card, out SceneObject zestRoot, out Label zestText, out SceneObject expRoot, out Label expText,
        out SceneObject eventRoot, out Image eventImage, out Label eventText, out SceneObject?[] giftRoots, out Image?[] giftPictures, out SceneObject bonus)
    {
        var holder = UIRect.Create("Rewards", card);
        holder.SizeDelta = new Vector2(124, 160);
        holder.AnchoredPosition = new Vector2(62, -82);
        // The column places the chips but leaves their size alone. Three chips of 46 with two gaps
        // of 6 take 150 of the holder's 160 height.
        var column = holder.SceneObject.AddComponent<VerticalLayout>(l =>
        {
            l.Spacing = 6;
            l.ChildAlignment = TextAnchor.Center;
            l.ChildControlHeight = false;
            l.ChildControlWidth = false;
            l.ChildForceExpandHeight = false;
            l.ChildForceExpandWidth = false;
        });
        _ = column;
        (zestRoot, zestText) = Chip(holder.SceneObject, "ZestcoinReward", BoardArt.UiIcon("zestcoin"), ChipFill);
        (expRoot, expText) = Chip(holder.SceneObject, "ExpReward", BoardArt.UiIcon("experience"), ChipFill);
        (eventRoot, eventText) = Chip(holder.SceneObject, "EventCurrencyReward", null, ChipFill);
        // Finds the image by the child name that Chip gives it, so renaming "Icon" there would
        // break this line. The event chip gets no sprite at creation, hence the need for a
        // reference to its image.
        eventImage = eventRoot.Find("Icon")!.GetComponent<Image>()!;

        giftRoots = new SceneObject?[2];
        giftPictures = new Image?[2];
        // Gift chips join the same column but carry two pictures and no amount: a fixed gift icon
        // on the left and the item, assigned later, on the right.
        for (var k = 0; k < 2; k++)
        {
            var chip = UIRect.Create("GiftReward" + (k + 1), holder.SceneObject);
            chip.SizeDelta = new Vector2(118, 46);
            var back = Panel(chip.SceneObject, "Back", Vector2.Zero, new Vector2(118, 46), GiftChipFill, Style.Radius.Pill);
            back.OutlineWidth = 3;
            back.OutlineColor = Style.Colors.Pink;
            var giftIcon = Ui.Image(chip.SceneObject, "GiftIcon", BoardArt.UiIcon("gift"), new Vector2(32));
            giftIcon.Rect.AnchoredPosition = new Vector2(-36, 0);
            var picture = Ui.Image(chip.SceneObject, "Item", null, new Vector2(44));
            picture.Rect.AnchoredPosition = new Vector2(18, 0);
            giftRoots[k] = chip.SceneObject;
            giftPictures[k] = picture;
        }

        // A child of the Zestcoin chip, so it disappears with that chip and takes no row in the
        // column. The empty root lets one switch show or hide both back and text.
        bonus = UIRect.Create("BonusBadge", zestRoot).SceneObject;
        // Spans 19 to 49 above the chip's centre; as the chip's top edge is at 23, the badge
        // overlaps it by 4.
        var bonusBack = Panel(bonus, "Back", new Vector2(0, 34), new Vector2(92, 30), Style.Colors.PinkDark, Style.Radius.Pill);
        _ = bonusBack;
        var bonusText = Ui.Label(bonus, "Text", "", new Vector2(92, 30), 22, bold: true, color: Style.Colors.TextOnDark);
        bonusText.Rect.AnchoredPosition = new Vector2(0, 34);
        LabelTextTarget.Localize(bonusText, OrdersTerms.Bonus);
        return holder.SceneObject;
    }

    /// <summary>
    /// Returns the root, to show or hide the whole chip, and the label for its amount. A null icon
    /// leaves the picture to be set later.
    /// </summary>
    private static (SceneObject Root, Label Text) Chip(SceneObject parent, string name, Sprite? icon, Color fill)
    {
        var chip = UIRect.Create(name, parent);
        chip.SizeDelta = new Vector2(118, 46);
        var back = Panel(chip.SceneObject, "Back", Vector2.Zero, new Vector2(118, 46), fill, Style.Radius.Pill);
        back.OutlineWidth = 3;
        back.OutlineColor = ChipOutline;
        var image = Ui.Image(chip.SceneObject, "Icon", icon, new Vector2(40));
        image.Rect.AnchoredPosition = new Vector2(-36, 0);
        var text = Ui.Label(chip.SceneObject, "Value", "", new Vector2(74, 44), 32, TextAnchor.Center, bold: true);
        text.Rect.AnchoredPosition = new Vector2(18, 0);
        text.WordWrap = false;
        // Long amounts shrink from 32 down to 20 on one line, so the chip keeps its fixed width.
        text.AutoSize = true;
        text.FontSizeMin = 20;
        text.FontSizeMax = 32;
        return (chip.SceneObject, text);
    }

    /// <summary>
    /// The icon is a child of the returned mark, so switching the mark's object hides both.
    /// </summary>
    private static Image Check(SceneObject parent, Vector2 at)
    {
        var mark = Panel(parent, "Check", at, new Vector2(42), Style.Colors.MintDark, Style.Radius.Pill);
        mark.OutlineWidth = 4;
        mark.OutlineColor = Style.Colors.White;
        var icon = Ui.Image(mark.SceneObject, "Icon", BoardArt.UiIcon("check"), new Vector2(26));
        icon.Color = Style.Colors.White;
        return mark;
    }

    // "Serve!" over the bubble while the card waits for its tap.
    private static SceneObject ServeHint(SceneObject card)
    {
        var hint = UIRect.Create("TapToComplete", card);
        hint.SizeDelta = new Vector2(150, 54);
        // Centred 10 above the bubble's top edge: 72 + 75 + 10 = 157. At 54 high it straddles that
        // edge and rises 25 past the top of the card.
        hint.AnchoredPosition = new Vector2(0, BubbleCentre.Y + BubbleSize.Y * 0.5f + 10);
        var back = hint.SceneObject.AddComponent<Image>();
        Style.ApplyButton(back, ButtonKind.Primary);
        // Set after ApplyButton so that the pill shape holds whatever radius the style gives.
        back.CornerRadius = Style.Radius.Pill;
        back.RaycastTarget = false;
        var text = Ui.Label(hint.SceneObject, "Text", "", new Vector2(140, 50), 32, bold: true);
        LabelTextTarget.Localize(text, OrdersTerms.Serve);
        return hint.SceneObject;
    }

    /// <summary>
    /// Returns only the text, which is empty until the preview script fills it; the badge itself is
    /// never switched off here.
    /// </summary>
    private static Label LockBadge(SceneObject card)
    {
        var badge = UIRect.Create("Locked", card);
        badge.SizeDelta = new Vector2(150, 96);
        badge.AnchoredPosition = new Vector2(56, -88);
        var back = badge.SceneObject.AddComponent<Image>();
        Style.ApplyPanel(back, PanelKind.Pill);
        back.CornerRadius = Style.Radius.Medium;
        back.RaycastTarget = false;
        var lockIcon = Ui.Image(badge.SceneObject, "Lock", BoardArt.UiIcon("lock"), new Vector2(34));
        lockIcon.Rect.AnchoredPosition = new Vector2(0, 26);
        var text = Ui.Label(badge.SceneObject, "UnlockText", "", new Vector2(140, 56), 24, TextAnchor.Center, bold: true);
        text.Rect.AnchoredPosition = new Vector2(0, -14);
        text.AutoSize = true;
        text.FontSizeMin = 16;
        text.FontSizeMax = 24;
        return text;
    }

    /// <summary>
    /// Raycasts are off by default so that decoration does not take taps meant for the buttons; a
    /// caller that needs taps must turn them on afterwards.
    /// </summary>
    private static Image Panel(SceneObject parent, string name, Vector2 at, Vector2 size, Color color, float radius)
    {
        var rect = UIRect.Create(name, parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }
}
