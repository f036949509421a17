/*
 * Builds the whole object tree of the level-up popup in code and hands its parts to a
 * GeneratorsUpCompletedPopup component, which fills and animates them for each showing. Create
 * lays out the screen from back to front, calls ProductSlot for each product tile and AtTop for
 * the main parts stacked down the card, then wires the component and its button. Nothing is kept
 * here between calls: the returned popup holds the references. The content is left transparent and
 * inactive, so the tree stays hidden until ShowPopup activates it and fades it in.
 */
using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Engine.Core;
using Engine.Particles;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// The generator level-up popup in the game's look: a cream card under a mint ribbon, the generator on a
/// glowing disc above its bar, its name on a pink pill, a row of what it now makes and the button to go on.
/// </summary>
public static class GeneratorsUpCompletedPopupLook
{
    /// <summary>
    /// Caps how many products one showing can present: SetupPopup fills slots up to this count,
    /// ignores further products and hides the slots left over. Six fit the 860-wide row, since 6 ×
    /// 118 plus 5 gaps of 18 is 798; a seventh would need 934, more than the card's own 920.
    /// </summary>
    public const int ProductSlots = 6;
    private const float ProductSize = 118f;

    public static GeneratorsUpCompletedPopup Create(SceneObject parent, string name = "GeneratorsUpCompletedPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        // Dimmer and card hang under this child rather than the root, because the popup component
        // sits on the root and switches only this child on and off.
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        // Starts at zero because ShowPopup fades the content to 1 and ClosePopup fades it back to
        // 0.
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;

        var card = Ui.Panel(content.SceneObject, "Card", new Vector2(920, 1180), PanelKind.Card);
        card.Rect.AnchoredPosition = new Vector2(0, -20);
        card.Color = Style.Colors.Cream;
        card.RaycastTarget = false;

        var ribbon = Ui.Panel(card.SceneObject, "Ribbon", new Vector2(840, 150), PanelKind.Header);
        ribbon.Rect.Anchor(new Vector2(0.5f, 1));
        ribbon.Rect.AnchoredPosition = new Vector2(0, -10);
        PopupLook.ApplyHeader(ribbon, Style.Colors.Mint);
        ribbon.RaycastTarget = false;
        // Only this label is handed over as _title1, so the reveal scales up the text while the
        // ribbon behind it is already visible from the fade-in.
        var title = Ui.Label(ribbon.SceneObject, "Title", "", new Vector2(780, 120), 64, bold: true);
        PopupLook.ApplyTitle(title);
        title.FontSize = 64;
        title.AutoSize = true;
        title.FontSizeMin = 36;
        title.FontSizeMax = 64;
        LabelTextTarget.Localize(title, GeneratorsUpTerms.LevelUpTitle);
        var header = new[]
        {
            CelebrationBursts.Burst(ribbon.SceneObject, "HeaderLeft", 26, Style.Colors.Gold, 240, new Vector2(-360, 0)),
            CelebrationBursts.Burst(ribbon.SceneObject, "HeaderRight", 26, Style.Colors.Gold, 240, new Vector2(360, 0)),
        };

        // Glow, disc, both icons and the update burst share this parent, so scaling the holder
        // from zero brings them in as one piece.
        var holder = UIRect.Create("EventHolder", card.SceneObject);
        holder.SizeDelta = new Vector2(340);
        AtTop(holder, -360);
        var glow = Ui.Panel(holder.SceneObject, "Glow", new Vector2(340), PanelKind.Pill);
        glow.Color = Style.Colors.Gold.WithAlpha(0.35f);
        glow.OutlineWidth = 0;
        glow.RaycastTarget = false;
        var disc = Ui.Panel(holder.SceneObject, "Disc", new Vector2(286), PanelKind.Pill);
        disc.Color = Style.Colors.White;
        disc.OutlineWidth = 8;
        disc.OutlineColor = Style.Colors.Gold;
        disc.RaycastTarget = false;
        var oldIcon = Ui.Image(holder.SceneObject, "OldGenerator", null, new Vector2(220));
        oldIcon.RaycastTarget = false;
        // Same size and parent as the old icon, so the swap at the end of the bar's fill happens
        // in place. SetupPopup hides it again before each showing, since a finished reveal leaves
        // it visible.
        var newIcon = Ui.Image(holder.SceneObject, "NewGenerator", null, new Vector2(220));
        newIcon.RaycastTarget = false;
        newIcon.SceneObject.SetActive(false);
        var update = CelebrationBursts.Burst(holder.SceneObject, "UpdateParticles", 70, Style.Colors.Mint, 520);

        var bar = Ui.ProgressBar(card.SceneObject, "Progress", new Vector2(560, 44), Style.Colors.MintDark);
        AtTop(UIRect.Of(bar.SceneObject), -580);

        var namePill = Ui.Panel(card.SceneObject, "NameBackground", new Vector2(620, 106), PanelKind.Pill);
        AtTop(namePill.Rect, -675);
        namePill.Color = Style.Colors.Pink;
        namePill.OutlineColor = Style.Colors.PinkDark;
        namePill.RaycastTarget = false;
        // Has no localized term, unlike the title, because SetupPopup writes the new generator's
        // name here. As a child of the pill it scales up together with it.
        var generatorName = Ui.Label(namePill.SceneObject, "Name", "", new Vector2(580, 92), 54, bold: true, color: Style.Colors.TextOnDark);
        generatorName.OutlineWidth = 0.5f;
        generatorName.OutlineColor = Style.Colors.PinkDark;
        generatorName.AutoSize = true;
        generatorName.FontSizeMin = 30;
        generatorName.FontSizeMax = 54;
        generatorName.RaycastTarget = false;

        var rewards = UIRect.Create("RewardHolder", card.SceneObject);
        rewards.SizeDelta = new Vector2(860, 240);
        AtTop(rewards, -860);
        var caption = Ui.Label(rewards.SceneObject, "Caption", "", new Vector2(860, 50), Style.FontSizes.Body, bold: true, color: Style.Colors.CoffeeLight);
        caption.Rect.AnchoredPosition = new Vector2(0, 92);
        caption.RaycastTarget = false;
        LabelTextTarget.Localize(caption, GeneratorsUpTerms.Produces);
        var row = UIRect.Create("Products", rewards.SceneObject);
        row.SizeDelta = new Vector2(860, ProductSize + 50);
        row.AnchoredPosition = new Vector2(0, -22);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 18;
        layout.ChildAlignment = Engine.Rendering.TextAnchor.Center;
        // The layout only positions the slots; each keeps the size that ProductSlot gives it.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var slots = new GeneratorProduceItemController[ProductSlots];
        for (var i = 0; i < ProductSlots; i++) slots[i] = ProductSlot(row.SceneObject, i);

        var tap = Ui.Button(card.SceneObject, "TapToContinue", "", ButtonKind.Primary, new Vector2(520, 116));
        AtTop(UIRect.Of(tap.SceneObject), -1080);
        // The lookup relies on Ui.Button creating a label beneath the button; without one the
        // null-forgiving operator would pass null on to Localize.
        LabelTextTarget.Localize(tap.GetComponentInChildren<Label>(includeInactive: true)!, GeneratorsUpTerms.TapToContinue);
        content.SceneObject.SetActive(false);

        var popup = root.SceneObject.AddComponent<GeneratorsUpCompletedPopup>(p =>
        {
            p._content = content.SceneObject;
            p._headerParticles = header;
            p._title1 = title;
            p._title2 = generatorName;
            p._title2Background = namePill.SceneObject;
            p._eventHolder = holder.SceneObject;
            p._eventIconOld = oldIcon;
            p._eventIconNew = newIcon;
            p._progressSlider = bar;
            p._updateParticles = update;
            p._rewardHolder = rewards.SceneObject;
            p.producesItemControllers = slots;
            p._tapToContinue = tap;
        });
        // Bound after the component exists, as the handler is its own method. SetupPopup disables
        // the button and the reveal's last step enables it.
        tap.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    // Centred on a point <paramref name="fromTop"/> below the card's top edge.
    private static void AtTop(UIRect rect, float fromTop)
    {
        // The second argument puts the pivot at the rectangle's middle, so offsets refer to
        // centres. The 340-high holder at -360 spans 190 to 530 below the card's top, clear of the
        // bar, which starts at 558.
        rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f));
        rect.AnchoredPosition = new Vector2(0, fromTop);
    }

    // One product: its picture on an inset tile, a lock (unused here), its level and a "New" banner.
    private static GeneratorProduceItemController ProductSlot(SceneObject parent, int index)
    {
        var slot = UIRect.Create("Product" + index, parent);
        // The extra 50 leaves room for the level text: raised by 25, the 118 tile reaches the
        // slot's top edge and frees the strip below it.
        slot.SizeDelta = new Vector2(ProductSize, ProductSize + 50);
        var tile = Ui.Panel(slot.SceneObject, "Tile", new Vector2(ProductSize), PanelKind.Inset);
        tile.Rect.AnchoredPosition = new Vector2(0, 25);
        tile.RaycastTarget = false;
        var picture = Ui.Image(tile.SceneObject, "Item", null, new Vector2(ProductSize - 22));
        picture.RaycastTarget = false;
        var lockImage = Ui.Image(tile.SceneObject, "Lock", BoardArt.UiIcon("lock"), new Vector2(56));
        lockImage.RaycastTarget = false;
        lockImage.SceneObject.SetActive(false);
        var level = Ui.Label(slot.SceneObject, "Level", "", new Vector2(ProductSize + 10, 44), Style.FontSizes.Caption, bold: true, color: Style.Colors.CoffeeLight);
        level.Rect.AnchoredPosition = new Vector2(0, -ProductSize * 0.5f - 2);
        level.RaycastTarget = false;
        var banner = Ui.Panel(slot.SceneObject, "NewBanner", new Vector2(92, 40), PanelKind.Pill);
        // Puts the banner's centre 4 below the tile's top edge (25 + 59 - 4 = 80), so the 40-high
        // pill straddles that edge and overhangs it by 16.
        banner.Rect.AnchoredPosition = new Vector2(34, 25 + ProductSize * 0.5f - 4);
        banner.Color = Style.Colors.PinkDark;
        banner.OutlineColor = Style.Colors.White;
        banner.OutlineWidth = 3;
        banner.RaycastTarget = false;
        var bannerText = Ui.Label(banner.SceneObject, "Text", "", new Vector2(90, 38), 26, bold: true, color: Style.Colors.TextOnDark);
        bannerText.RaycastTarget = false;
        LabelTextTarget.Localize(bannerText, GeneratorsUpTerms.NewProduct);
        // Hidden until SetupPopup finds a product the old generator lacked: with old products a, b
        // and new ones a, c, only the second slot shows it.
        banner.SceneObject.SetActive(false);
        return slot.SceneObject.AddComponent<GeneratorProduceItemController>(c =>
        {
            c.itemImage = picture;
            c.lockImage = lockImage;
            c.levelTxt = level;
            c.newBanner = banner.SceneObject;
        });
    }
}
