using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>The shop's pictures and colours: currency icons, pack and offer art, and the offer themes.</summary>
public static class ShopArt
{
    public static readonly Color Gold = Style.Colors.Gold;
    public static readonly Color GoldDark = Color.FromHex("#D49A22");
    public static readonly Color Sky = Color.FromHex("#BFE3FF");
    public static readonly Color SkyDark = Color.FromHex("#5FA8E0");
    public static readonly Color Ribbon = Color.FromHex("#E8576E");

    public static Sprite? Ui(string name) => Load("sprites/ui/" + name + ".png");

    public static Sprite? Shop(string name) => Load("sprites/shop/" + name + ".png");

    public static Sprite? Load(string path) => string.IsNullOrEmpty(path) ? null : Sprites.TryLoad(path, out var sprite) ? sprite : null;

    /// <summary>The header and its darker edge of an offer theme ("pink", "mint", "gold", "sky", "coffee").</summary>
    public static (Color Fill, Color Edge) Theme(string? theme) => theme switch
    {
        "mint" => (Style.Colors.Mint, Style.Colors.MintDark),
        "gold" => (Gold, GoldDark),
        "sky" => (Sky, SkyDark),
        "coffee" => (Style.Colors.CoffeeLight, Style.Colors.Coffee),
        _ => (Style.Colors.Pink, Style.Colors.PinkDark),
    };

    /// <summary>Pack pictures by tier, smallest first.</summary>
    public static Sprite?[] Tiers(string kind, int count) => Enumerable.Range(0, count).Select(t => Shop(kind + "_" + t)).ToArray();

    /// <summary>
    /// The picture of an extra offer: the energy refill's, or the gem, coin or VIP pack of its tier (the slot's place
    /// in its section, smallest first); a tier past the shipped pictures shows the largest there is.
    /// </summary>
    public static Sprite? PackPicture(ShopExtraItems type, int tier)
    {
        var kind = type switch
        {
            ShopExtraItems.Gems => "gems",
            ShopExtraItems.Coins => "coins",
            ShopExtraItems.Vip => "vip",
            _ => null,
        };
        if (kind == null) return Shop("offer_energy");
        for (var t = Math.Max(0, tier); t >= 0; t--)
            if (Shop(kind + "_" + t) is { } picture) return picture;
        return null;
    }

    /// <summary>A button with an icon at its left and its label beside it (a price, a refill).</summary>
    public static (Button Button, Label Label) IconButton(SceneObject parent, string name, ButtonKind kind, System.Numerics.Vector2 size, Sprite? icon, float iconSize)
    {
        var button = Quorvanta.UI.Runtime.Ui.Button(parent, name, "", kind, size);
        var label = button.SceneObject.Find("Label")!.GetComponent<Label>()!;
        var inset = 16 + iconSize;
        label.Rect.Stretch(inset + 8, 6, 16, 6);
        var image = Quorvanta.UI.Runtime.Ui.Image(button.SceneObject, "Icon", icon, new System.Numerics.Vector2(iconSize));
        image.Rect.Anchor(new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(0, 0.5f));
        image.Rect.AnchoredPosition = new System.Numerics.Vector2(16, 0);
        return (button, label);
    }

    /// <summary>A label in the shop's text look.</summary>
    public static Label Text(SceneObject parent, string name, float size, bool bold = true, Color? color = null, TextAnchor alignment = TextAnchor.Center)
    {
        var label = Quorvanta.UI.Runtime.Ui.Label(parent, name, "", System.Numerics.Vector2.Zero, size, alignment, bold, color);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Outlined light text for coloured backgrounds.</summary>
    public static Label Title(SceneObject parent, string name, float size)
    {
        var label = Text(parent, name, size);
        Style.ApplyTitle(label, size);
        label.AutoSize = true;
        label.FontSizeMin = 22;
        label.FontSizeMax = size;
        label.WordWrap = false;
        return label;
    }
}
