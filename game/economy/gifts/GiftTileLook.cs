using Quorvanta.UI.Runtime;
using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Gifts;

/// <summary>
/// The look of a waiting gift in the orders line: a cream card with a soft pink rim, the item's picture
/// in the middle, and a pink count badge at the top right. The gift button and the separate gifts share it.
/// </summary>
internal static class GiftTileLook
{
    /// <summary>The card's edge; the height of an order card in the line.</summary>
    public const float Size = 190f;

    /// <summary>Shows an item's board picture in <paramref name="image"/> and restarts its endless touch bounce.</summary>
    public static Sequence ShowPicture(Image image, string? itemId, Sequence? runningBounce)
    {
        var template = ItemsFactoryControllerScript.Instance?.GetMergeItemById(itemId);
        image.Sprite = template == null ? null : BoardArt.Picture(template.sprite);
        var t = image.Transform;
        t.LocalScale = Vector2.One;
        t.LocalRotation = 0f;
        runningBounce?.Kill();
        return TweenUtils.DOUniformScaleTouchBounce(t, 1f, Vector3.Zero, 1.5f, 1.4f, 1.3f, 15f).SetLink(image.SceneObject);
    }

    public sealed record Parts(Button Button, UIRect Root, Image Picture, SceneObject Badge, Label Count);

    public static Parts Build(SceneObject parent, string name, Color rim)
    {
        var card = Ui.Panel(parent, name, new Vector2(Size), PanelKind.Card);
        card.Color = Style.Colors.Cream;
        card.OutlineColor = rim;
        card.OutlineWidth = 6f;
        card.CornerRadius = Style.Radius.Medium;
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;

        var glow = Ui.Panel(card.SceneObject, "Glow", new Vector2(Size * 0.74f), PanelKind.Pill);
        glow.Color = rim.WithAlpha(0.28f);
        glow.OutlineWidth = 0f;
        glow.ShadowColor = Color.Clear;
        glow.RaycastTarget = false;

        var picture = Ui.Image(card.SceneObject, "Picture", null, new Vector2(Size * 0.72f));
        picture.RaycastTarget = false;

        var badge = Ui.Panel(card.SceneObject, "CountBadge", new Vector2(70, 70), PanelKind.Pill);
        badge.Rect.Anchor(new Vector2(1, 1));
        badge.Rect.AnchoredPosition = new Vector2(-10, -10);
        badge.Color = Style.Colors.PinkDark;
        badge.OutlineColor = Style.Colors.TextOnDark;
        badge.OutlineWidth = 4f;
        badge.RaycastTarget = false;
        var count = Ui.Label(badge.SceneObject, "Count", "", new Vector2(70, 70), Style.FontSizes.Caption, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        count.RaycastTarget = false;
        count.WordWrap = false;
        badge.SceneObject.SetActive(false);
        return new Parts(button, card.Rect, picture, badge.SceneObject, count);
    }
}
