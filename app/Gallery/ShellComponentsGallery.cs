/*
 * Fills one gallery page with four independent sections, each made by its own method that adds a
 * titled card to the shared column and places its parts on it. Building happens once and nothing
 * is kept in fields: the motion afterwards comes from the components put on the parts and from
 * endless tweens. Each of those tweens is linked to the card it animates, so its lifetime follows
 * that card and no caller has to stop it.
 */
using System.Numerics;
using Brewnix.Utils;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Gallery;

/// <summary>
/// The shell's small screen components at work, for a look under the window: a turning glow behind a reward,
/// a button that asks for a tap, popup decorations that slide and pop in (replayed every few seconds), a panel
/// that slides away and back, and the horizontal and vertical progress loaders filling and emptying. Opened
/// with <c>--scene gallery-shell</c>.
/// </summary>
internal static class ShellComponentsGallery
{
    public const string Name = "gallery-shell";

    /// <summary>
    /// The title of the decorations section spells this value out as "4 s", so the two have to
    /// change together.
    /// </summary>
    private const float ReplaySeconds = 4f;

    public static void Build()
    {
        var column = GalleryScene.Page("ShellGallery");

        GlowAndTouch(column.SceneObject);
        Decorations(column.SceneObject);
        SlidingPanel(column.SceneObject);
        Loaders(column.SceneObject);
    }

    /// <summary>
    /// Gives null when the sprite cannot be loaded, and callers pass that null on to the image they
    /// create.
    /// </summary>
    private static Sprite? Icon(string name) => Sprites.TryLoad($"sprites/ui/{name}.png", out var s) ? s : null;

    private static UIRect Section(SceneObject parent, string name, float height, string title) =>
        GalleryScene.Section(parent, name, height, title, titleWidth: 600);

    /// <summary>
    /// The pivot is fixed at the middle, so the position is the offset of the rect's centre from
    /// the anchor point. With a zero position, anchor (0.28, 0.45) puts the centre 28% across and
    /// 45% up the parent.
    /// </summary>
    private static void Place(UIRect rect, Vector2 anchor, Vector2 position)
    {
        rect.Anchor(anchor, new Vector2(0.5f));
        rect.AnchoredPosition = position;
    }

    private static void GlowAndTouch(SceneObject parent)
    {
        var card = Section(parent, "GlowAndTouch", 360, "Turning glow and touch bounce");
        var rays = Ui.Image(card.SceneObject, "Rays", Icon("glow_rays"), new Vector2(300));
        Place(rays.Rect, new Vector2(0.28f, 0.45f), Vector2.Zero);
        rays.RaycastTarget = false;
        rays.SceneObject.AddComponent<GlowRotatingComponent>(g =>
        {
            g._glowImage = rays;
            g._duration = 6f;
        });
        // Shares the anchor of the rays and is created after them, so it draws on top; at 150
        // against their 300, the glow stays visible around it.
        Place(Ui.Image(card.SceneObject, "Gift", Icon("gift"), new Vector2(150)).Rect, new Vector2(0.28f, 0.45f), Vector2.Zero);

        var button = Ui.IconButton(card.SceneObject, "TapMe", Icon("gems"), ButtonKind.Accent, 170);
        Place(UIRect.Of(button.SceneObject), new Vector2(0.72f, 0.45f), Vector2.Zero);
        // Relies on the icon button carrying its Image on its own object, since that image is what
        // the touch component is given.
        var face = button.SceneObject.GetComponent<Image>()!;
        button.SceneObject.AddComponent<TouchAnimationComponent>(t => t._imageRenderer = face);
    }

    private static void Decorations(SceneObject parent)
    {
        var card = Section(parent, "Decorations", 360, "Popup decorations (replayed every 4 s)");
        var avatar = Ui.Panel(card.SceneObject, "Avatar", new Vector2(190), PanelKind.Pill);
        Place(avatar.Rect, new Vector2(0.22f, 0.45f), Vector2.Zero);
        avatar.Color = Style.Colors.Cream;
        Ui.Image(avatar.SceneObject, "Face", Sprites.TryLoad("sprites/avatars/customer_3.png", out var face) ? face : null, new Vector2(160));
        var slide = avatar.SceneObject.AddComponent<PopupDecorationMoveComponent>(d =>
        {
            d._initValue = new Vector2(-160, 0);
            d._showDelay = 0.1f;
            d._showDuration = 0.45f;
            d._loopMoving = true;
            d._moveOffset = new Vector2(0, 14);
            d._moveDuration = 1.2f;
        });

        var ribbon = Ui.Panel(card.SceneObject, "Ribbon", new Vector2(240, 90), PanelKind.Pill);
        Place(ribbon.Rect, new Vector2(0.55f, 0.45f), Vector2.Zero);
        ribbon.Color = Style.Colors.PinkDark;
        var text = Ui.Label(ribbon.SceneObject, "Text", "-50%", Vector2.Zero, Style.FontSizes.Body, bold: true, color: Style.Colors.TextOnDark);
        // The label is created with zero size, so its extent comes from stretching over the
        // ribbon.
        text.Rect.Stretch();
        var pop = ribbon.SceneObject.AddComponent<PopupDecorationScaleComponent>(d =>
        {
            d._initValue = new Vector2(0.2f);
            d._showDelay = 0.3f;
            d._showDuration = 0.4f;
        });

        var sparkle = Ui.Image(card.SceneObject, "Sparkle", Icon("sparkles"), new Vector2(120));
        Place(sparkle.Rect, new Vector2(0.84f, 0.45f), Vector2.Zero);
        var drop = sparkle.SceneObject.AddComponent<PopupDecorationMoveComponent>(d =>
        {
            d._initValue = new Vector2(0, 120);
            d._showDelay = 0.5f;
            d._showDuration = 0.5f;
        });

        // The start delays of 0.1, 0.3 and 0.5 s stagger the three; delay plus duration gives
        // 0.55, 0.7 and 1 s, well inside one replay interval.
        PopupDecorationComponent[] decorations = [slide, pop, drop];
        Tween.Sequence()
            .AppendCallback(() =>
            {
                // All are stopped before any starts, so each round begins together. The callback
                // precedes the interval, so the first round plays at once instead of after a wait.
                foreach (var decoration in decorations) decoration.StopAnim();
                foreach (var decoration in decorations) decoration.StartAnim();
            })
            .AppendInterval(ReplaySeconds)
            .SetLoops(-1)
            .SetLink(card.SceneObject);
    }

    private static void SlidingPanel(SceneObject parent)
    {
        var card = Section(parent, "Sliding", 230, "Sliding panel");
        var mask = UIRect.Create("Window", card.SceneObject).Stretch(30, 24, 30, 70);
        // Clips the panel to this window, so that it disappears at the edge as it moves 900 aside
        // instead of crossing the rest of the page.
        mask.SceneObject.AddComponent<RectMask>();
        var panel = Ui.Panel(mask.SceneObject, "Panel", new Vector2(520, 100), PanelKind.Header);
        Place(panel.Rect, new Vector2(0.5f), Vector2.Zero);
        var label = Ui.Label(panel.SceneObject, "Text", "Slides away and back", Vector2.Zero, Style.FontSizes.Body, bold: true);
        label.Rect.Stretch();
        var hiding = panel.SceneObject.AddComponent<HidingUiComponent>(h => h._moveOffset = new Vector2(900, 0));
        // One round lasts 2.4 s: hide at 1.2 s, show at 2.4 s, then over again. The sequence does
        // not wait for a slide to finish.
        Tween.Sequence()
            .AppendInterval(1.2f)
            .AppendCallback(() => hiding.ShowItem(false))
            .AppendInterval(1.2f)
            .AppendCallback(() => hiding.ShowItem(true))
            .SetLoops(-1)
            .SetLink(card.SceneObject);
    }

    private static void Loaders(SceneObject parent)
    {
        var card = Section(parent, "Loaders", 330, "Progress loaders");
        var wide = ProgressLoaderLook.Horizontal(card.SceneObject, "Horizontal", new Vector2(600, 56), Style.Colors.MintDark);
        Place(UIRect.Of(wide.SceneObject), new Vector2(0.42f, 0.42f), Vector2.Zero);
        // The horizontal loader is made from a parent and a size, while the vertical one takes a
        // ready rect, which is therefore created and sized first.
        var vertical = UIRect.Create("Vertical", card.SceneObject);
        vertical.SizeDelta = new Vector2(56, 220);
        Place(vertical, new Vector2(0.88f, 0.42f), Vector2.Zero);
        var tall = ProgressLoaderLook.Vertical(vertical, Style.Colors.Gold);
        Tween.Float(0.05f, 1f, 1.6f, p =>
            {
                wide.SetProgress(p);
                // Mirrors the other loader within the same range: p = 0.05 gives 1 and p = 1 gives
                // 0.05, so one fills while the other empties.
                tall.SetProgress(1.05f - p);
            })
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(card.SceneObject);
    }
}
