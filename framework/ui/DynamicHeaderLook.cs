using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

public sealed partial class DynamicHeader
{
    /// <summary>The id of the art of the default look, top and bottom.</summary>
    public const string DefaultArtId = "default";

    /// <summary>
    /// A header in the game's look, <paramref name="width"/> wide: a rounded bar (primary colour, which
    /// also outlines the title in a darker shade), a ribbon under it (secondary colour) and two small
    /// badges on the bar (tertiary colour). Screens add their own art with
    /// <see cref="SetTopHeaderElements"/> and <see cref="SetBottomHeaderElements"/>.
    /// </summary>
    public static DynamicHeader Create(SceneObject parent, string name = "DynamicHeader", float width = 900f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Rect(parent, name, new Vector2(width, 250));

        var bar = Ui.Panel(root.SceneObject, "TopDefault", new Vector2(0, 170), PanelKind.Header);
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(0, 170);
        bar.RaycastTarget = false;
        var badges = new[] { Badge(bar.SceneObject, "BadgeLeft", 0.06f), Badge(bar.SceneObject, "BadgeRight", 0.94f) };

        var ribbon = Ui.Panel(root.SceneObject, "BottomDefault", new Vector2(width * 0.7f, 64), PanelKind.Pill);
        ribbon.Rect.Anchor(new Vector2(0.5f, 0f));
        ribbon.Rect.AnchoredPosition = new Vector2(0, 18);
        ribbon.OutlineWidth = 0;
        ribbon.RaycastTarget = false;

        var title = Ui.Label(bar.SceneObject, "Title", "", Vector2.Zero, Style.FontSizes.Header);
        Style.ApplyTitle(title, Style.FontSizes.Header);
        title.Rect.Stretch(90, 12, 90, 12);
        title.AutoSize = true;
        title.FontSizeMin = 30;
        title.FontSizeMax = Style.FontSizes.Header;
        title.WordWrap = false;
        title.RaycastTarget = false;

        var header = root.SceneObject.AddComponent<DynamicHeader>();
        header._topHeaderImages = [new DynamicElement(DefaultArtId, bar.SceneObject, null, null)];
        header._bottomHeaderImages = [new DynamicElement(DefaultArtId, ribbon.SceneObject, null, null)];
        header._defaultTopHeaderId = DefaultArtId;
        header._defaultBottomHeaderId = DefaultArtId;
        header._titleText = [title];
        header._primaryColorElement = new DynamicElement("primary", null, [bar], [title]) { _shadeTextOutlineValue = 0.45f, _outlineWidth = 0.55f };
        header._secondaryColorElement = new DynamicElement("secondary", null, [ribbon], null);
        header.tertiaryColorElement = new DynamicElement("tertiary", null, badges, null);
        header.SetColors([Style.Colors.Mint, Style.Colors.Pink, Style.Colors.Gold]);
        return header;
    }

    /// <summary>A round badge on a header bar at <paramref name="x"/> of its width, in the tertiary colour.</summary>
    internal static Image Badge(SceneObject bar, string name, float x, float size = 54f)
    {
        var badge = Ui.Panel(bar, name, new Vector2(size), PanelKind.Pill);
        badge.Rect.Anchor(new Vector2(x, 0.5f), new Vector2(0.5f));
        badge.OutlineColor = Style.Colors.White;
        badge.RaycastTarget = false;
        return badge;
    }
}
