/*
 * Builds and animates a gift box from UI panels. Create assembles the box, the lid and a hidden
 * picture, then passes them to the component. SetOpened either swaps the box for a picture or
 * lifts the lid, and SetUnopened undoes both. The lid's movements start from the rest position
 * that Awake records.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Quorvanta.Gifts.Runtime;

/// <summary>
/// A gift box in the game's look: a pink box with a gold ribbon and a lid that lifts off when it opens.
/// A gift with an <see cref="OpenGiftConfig"/> shows that config's opened picture instead of the lifted lid.
/// </summary>
public sealed class BoxGiftView : GiftViewBase
{
    /// <summary>
    /// Move and rotation both last this long and run together, so it is also the length of the
    /// whole opening.
    /// </summary>
    public const float OpenSeconds = 0.25f;

    public OpenGiftConfig[] _openGiftConfigs = [];
    public SceneObject? _box;
    public Transform? _lid;
    public Image? _openedImage;

    private Vector2 _lidRest;

    protected override void Awake()
    {
        // Without a lid at this point the rest position stays at zero.
        if (_lid != null) _lidRest = _lid.LocalPosition;
    }

    public override Task SetUnopened(string giftId)
    {
        if (_lid != null)
        {
            // The opening tween has to stop first; left running, it would overwrite the position
            // and rotation set next.
            _lid.DoKill();
            _lid.LocalPosition = _lidRest;
            _lid.LocalRotation = 0f;
        }
        _box?.SetActive(true);
        _openedImage?.SceneObject.SetActive(false);
        return Task.CompletedTask;
    }

    public override Task SetOpened(string giftId)
    {
        // A config that matches the id but has no sprite is skipped, so that gift falls back to
        // the lid animation.
        var opened = Array.Find(_openGiftConfigs, c => c != null && c.giftId == giftId && c.openGiftSprite != null);
        if (opened != null && _openedImage != null)
        {
            // This path has no animation, so the returned task is already complete.
            _box?.SetActive(false);
            _openedImage.Sprite = opened.openGiftSprite;
            _openedImage.SceneObject.SetActive(true);
            return Task.CompletedTask;
        }
        if (_lid == null) return Task.CompletedTask;
        // The target is measured from the rest position, not the current one, so opening twice
        // does not push the lid further away. Join starts the rotation together with the move.
        var lift = Tween.Sequence()
            .Append(_lid.DoLocalMove(_lidRest + new Vector2(60, 150), OpenSeconds).SetEase(Ease.OutBack))
            .Join(_lid.DoLocalRotate(-28f, OpenSeconds));
        return lift.AsTask(cancelOnKill: false);
    }

    /// <summary>A box <paramref name="size"/> units wide under <paramref name="parent"/>.</summary>
    public static BoxGiftView Create(SceneObject parent, float size = 300f, string name = "GiftView")
    {
        var root = Ui.Rect(parent, name, new Vector2(size));
        var box = Ui.Rect(root.SceneObject, "Box", Vector2.Zero).Stretch();

        // Every measure scales with size. At 300 the body is 246 by 180, and the lid is 282 by 60
        // with its base at 168, so it overlaps the body's top by 12 and juts out 18 on each side.
        var body = Part(box.SceneObject, "Body", new Vector2(size * 0.82f, size * 0.6f), Style.Colors.Pink, Style.Radius.Medium);
        Ribbon(body.SceneObject, size * 0.16f);

        var lid = Part(box.SceneObject, "Lid", new Vector2(size * 0.94f, size * 0.2f), Style.Colors.PinkDark, Style.Radius.Small);
        lid.Rect.AnchoredPosition = new Vector2(0, size * 0.56f);
        Ribbon(lid.SceneObject, size * 0.16f);
        // The loops are anchored to the lid's top edge at 0.39 and 0.61 of its width, mirrored
        // around the middle.
        foreach (var (loop, x) in new[] { ("BowLeft", -0.11f), ("BowRight", 0.11f) })
        {
            var bow = Ui.Panel(lid.SceneObject, loop, new Vector2(size * 0.2f, size * 0.14f), PanelKind.Pill);
            bow.Rect.Anchor(new Vector2(0.5f + x, 1f), new Vector2(0.5f, 0.2f));
            bow.Color = Style.Colors.Gold;
            bow.OutlineColor = Style.Colors.Coffee.WithAlpha(0.35f);
            bow.RaycastTarget = false;
        }

        // The picture hangs under the root, not under the box, so it can still show once SetOpened
        // deactivates the box.
        var opened = Ui.Image(root.SceneObject, "Opened", null, new Vector2(size));
        opened.SceneObject.SetActive(false);

        // Awake reads _lid, so the references are handed over in this callback, after the lid has
        // been placed.
        return root.SceneObject.AddComponent<BoxGiftView>(v =>
        {
            v._box = box.SceneObject;
            v._lid = lid.Transform;
            v._openedImage = opened;
        });
    }

    // A rounded piece of the box standing on the bottom centre.
    private static Image Part(SceneObject parent, string name, Vector2 size, Engine.Core.Color color, float radius)
    {
        var part = Ui.Panel(parent, name, size, PanelKind.Card);
        part.Rect.Anchor(new Vector2(0.5f, 0f));
        part.Color = color;
        part.CornerRadius = radius;
        part.RaycastTarget = false;
        return part;
    }

    // The gold ribbon down the middle of a piece.
    private static void Ribbon(SceneObject piece, float width)
    {
        var ribbon = Ui.Panel(piece, "Ribbon", new Vector2(width, 0), PanelKind.Pill);
        // The anchors span the piece from bottom to top, so a SizeDelta height of 0 means the
        // piece's full height.
        ribbon.Rect.AnchorMin = new Vector2(0.5f, 0f);
        ribbon.Rect.AnchorMax = new Vector2(0.5f, 1f);
        ribbon.Rect.SizeDelta = new Vector2(width, 0);
        ribbon.CornerRadius = 4;
        ribbon.OutlineWidth = 0;
        ribbon.Color = Style.Colors.Gold;
        ribbon.RaycastTarget = false;
    }
}
