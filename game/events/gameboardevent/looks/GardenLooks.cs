/*
 * Supplies the garden screens with a shared palette and with builders for labels, panels, popup
 * shells, headers, time chips, reward rows and petal bursts. Each builder creates scene objects
 * under the given parent and returns the piece the caller still has to fill, place or wire. A
 * popup is assembled by calling PopupShell, passing its card to Header, and then adding the
 * popup's own component to the root. No changing state is kept: the colours are read-only and
 * pictures are looked up by name on each call.
 */
using System.Numerics;
using Brewnix.Gifts;
using Engine.Assets;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Gifts.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>The garden's palette and pictures: mint and leaf greens with blossom pinks on the cafe's cream.</summary>
public static class GardenLooks
{
    public static readonly Color Wall = Color.FromHex("#DDF2E0");
    public static readonly Color WallStripe = Color.FromHex("#CBEAD2");
    public static readonly Color Mint = Color.FromHex("#9FE0BD");
    public static readonly Color Leaf = Color.FromHex("#4FB56F");
    public static readonly Color LeafDark = Color.FromHex("#2F7D4C");
    public static readonly Color Blossom = Color.FromHex("#F7A8C2");
    public static readonly Color BlossomDark = Color.FromHex("#D9668C");
    public static readonly Color Petal = Color.FromHex("#FFE3EC");
    public static readonly Color Cream = Style.Colors.Cream;
    public static readonly Color Locked = Color.FromHex("#D8DDD6");

    public const string TitleTerm = "Garden/Event/Title";
    public const string TimeLeftTerm = "Garden/Event/TimeLeft";

    /// <summary>A picture of the garden's art folder ("sprites/garden/NAME.png").</summary>
    public static Sprite? Picture(string name) => Sprites.TryLoad($"sprites/garden/{name}.png", out var sprite) ? sprite : null;

    /// <summary>
    /// Gives null when the sprite can't be loaded, just as Picture does. The builders pass that
    /// null straight on to Ui.Image, so a wrong name raises no error in this class.
    /// </summary>
    public static Sprite? UiIcon(string name) => Sprites.TryLoad($"sprites/ui/{name}.png", out var sprite) ? sprite : null;

    /// <summary>A label that never catches touches.</summary>
    public static Label Text(SceneObject parent, string name, string text, Vector2 size, float fontSize, Color color, bool bold = true,
        TextAnchor alignment = TextAnchor.Center)
    {
        var label = Ui.Label(parent, name, text, size, fontSize, alignment, bold: bold, color: color);
        label.RaycastTarget = false;
        // Text stays on one line by default; a caller with a longer text must switch wrapping back
        // on, as the info popup does for its body.
        label.WordWrap = false;
        return label;
    }

    /// <summary>A localised label.</summary>
    public static Label Term(SceneObject parent, string name, string term, Vector2 size, float fontSize, Color color)
    {
        // The label starts empty because Localize is what ties it to the term; the term itself is
        // not put in as text.
        var label = Text(parent, name, "", size, fontSize, color);
        LabelTextTarget.Localize(label, term);
        return label;
    }

    /// <summary>A rounded panel in a colour, with or without an outline.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, Color color, float radius, Color? outline = null, float outlineWidth = 5)
    {
        var image = Ui.Panel(parent, name, size, PanelKind.Card);
        image.Color = color;
        image.CornerRadius = radius;
        // Without an outline colour the width is forced to 0, so the default of 5 counts only when
        // a colour is passed.
        image.OutlineWidth = outline == null ? 0 : outlineWidth;
        if (outline is { } edge) image.OutlineColor = edge;
        // Panels let touches through to whatever lies behind. A panel that serves as a button face
        // has to turn this on again, as the offer button does.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A full-screen popup root with its dim, its fading content and a card of <paramref name="cardSize"/>.</summary>
    public static (UIRect Root, SceneObject Content, Image Card) PopupShell(SceneObject parent, string name, Vector2 cardSize, Vector2 cardOffset)
    {
        var root = UIRect.Create(name, parent).Stretch();
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        // The content starts fully transparent and, at the end of this method, inactive. The root
        // stays active, so a popup component placed on it lives outside the object that is shown
        // and hidden.
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;
        var frame = Ui.Rect(content.SceneObject, "Card", cardSize);
        frame.AnchoredPosition = cardOffset;
        var card = frame.SceneObject.AddComponent<Image>();
        PopupLook.ApplyCard(card);
        // These settings come after ApplyCard so that the garden's cream and leaf outline replace
        // whatever the shared card look has set.
        card.Color = Cream;
        card.OutlineWidth = 8;
        card.OutlineColor = Leaf;
        content.SceneObject.SetActive(false);
        return (root, content.SceneObject, card);
    }

    /// <summary>A leaf-green header across the top of a card with a title term, and a round close button at its corner.</summary>
    public static Button Header(Image card, string titleTerm, out Label title)
    {
        var header = Ui.Rect(card.SceneObject, "Header", new Vector2(card.Rect.SizeDelta.X - 80, 130));
        // The centre pivot sits on the card's top edge, so half of the 130 height (65) stands
        // above the card and 65 covers its top. Content placed from the top edge has to begin
        // below that.
        header.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        header.AnchoredPosition = new Vector2(0, 0);
        var band = header.SceneObject.AddComponent<Image>();
        PopupLook.ApplyHeader(band, Leaf);
        band.OutlineWidth = 6;
        band.OutlineColor = LeafDark;
        title = Term(header.SceneObject, "Title", titleTerm, new Vector2(card.Rect.SizeDelta.X - 260, 110), 58, Style.Colors.TextOnDark);
        title.OutlineColor = LeafDark;
        title.OutlineWidth = 0.5f;
        // A long translation shrinks from 58 down to 34 to fit the title box, which is 260
        // narrower than the card: 700 wide on a card of 960.
        title.AutoSize = true;
        title.FontSizeMin = 34;
        title.FontSizeMax = 58;
        var blossomLeft = Ui.Image(header.SceneObject, "BlossomLeft", Picture("currency_single"), new Vector2(92));
        blossomLeft.Rect.Anchor(new Vector2(0f, 0.5f));
        blossomLeft.Rect.AnchoredPosition = new Vector2(10, 8);
        blossomLeft.RaycastTarget = false;
        // Marked as the back button's target, but returned without a click handler; the caller
        // must add one once its popup component exists.
        var close = BackButtonTarget.Mark(Ui.IconButton(card.SceneObject, "CloseButton", UiIcon("close"), ButtonKind.Secondary, 96));
        var closeRect = close.GetComponent<UIRect>()!;
        closeRect.Anchor(new Vector2(1f, 1f), new Vector2(0.5f));
        closeRect.AnchoredPosition = new Vector2(-24, -8);
        return close;
    }

    /// <summary>A small dark chip with a clock and a text (the time left).</summary>
    public static Label TimeChip(SceneObject parent, string name, Vector2 size)
    {
        // A radius of half the height gives the chip fully round ends.
        var chip = Panel(parent, name, size, LeafDark.WithAlpha(0.92f), size.Y / 2);
        var clock = Ui.Image(chip.SceneObject, "Clock", UiIcon("timer"), new Vector2(size.Y - 16));
        clock.Rect.Anchor(new Vector2(0f, 0.5f));
        clock.Rect.AnchoredPosition = new Vector2(size.Y / 2 + 4, 0);
        clock.RaycastTarget = false;
        var text = Text(chip.SceneObject, "Text", "", new Vector2(size.X - size.Y - 20, size.Y - 8), size.Y * 0.55f, Style.Colors.TextOnDark);
        // Moving the text right by half the height keeps it off the clock. On a 300 by 64 chip the
        // clock covers 12 to 60 from the left edge, and the 216 wide text box covers 74 to 290.
        text.Rect.AnchoredPosition = new Vector2(size.Y / 2, 0);
        // The label is returned, not the chip, so a caller that wants to position the chip goes
        // through the label's parent.
        return text;
    }

    /// <summary>The horizontal row that holds reward icons, centred.</summary>
    public static SceneObject RewardRow(SceneObject parent, string name, Vector2 size, float spacing = 18)
    {
        var row = Ui.Rect(parent, name, size);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.Center;
        // The row neither resizes nor stretches its children: icons keep the size their template
        // gave them, and too many of them run past the row's width instead of shrinking.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return row.SceneObject;
    }

    /// <summary>The reward icon template of the garden screens: the gift reward view at <paramref name="size"/>.</summary>
    public static Prefab RewardIcon(float size) => new("GardenReward", parent =>
        InventoryItemViewLook.Create<BrewnixOpenGiftRewardItem>(parent!, "GardenReward", size).SceneObject);

    /// <summary>A pink and gold burst of petals, played by code.</summary>
    public static ParticleEmitter Petals(SceneObject parent, string name, Vector2 position) =>
        new SceneObject(name, parent).AddComponent<ParticleEmitter>(p =>
        {
            UIRect.Of(p.SceneObject).AnchoredPosition = position;
            p.Sprite = Picture("currency_single");
            p.SimulationSpace = ParticleSpace.Local;
            // Nothing is emitted until some code plays the emitter. One play releases 36 petals at
            // time 0, and each fades to transparent blossom pink within 0.8 to 1.4 seconds.
            p.PlayOnStart = false;
            p.Duration = 0.6f;
            p.Bursts.Add(new ParticleBurst(0, 36));
            p.SpeedMin = 260;
            p.SpeedMax = 640;
            p.Direction = 90;
            p.Spread = 170;
            p.Gravity = new Vector2(0, -800);
            p.EmitRadius = 40;
            p.StartSizeMin = 26;
            p.StartSizeMax = 48;
            p.SpinMax = 200;
            p.ColorStart = Color.White;
            p.ColorEnd = Blossom.WithAlpha(0);
            p.LifetimeMin = 0.8f;
            p.LifetimeMax = 1.4f;
        });
}
