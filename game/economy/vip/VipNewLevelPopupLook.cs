/*
 * Builds the tier-up popup's object tree in code and hands its parts to a VipNewLevelPopup, which
 * does all the animating. The component sits on a root that stays active, while the visible parts
 * hang under a content child that the popup fades and switches on and off. Sizes and positions are
 * set here; the tier number and the zero starting scales come from SetupPopup, so that has to run
 * before ShowPopup for the reveal to play from its start.
 */
using System.Numerics;
using Brewnix.Shell;
using Engine.Core;
using Engine.Particles;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Vip;

/// <summary>The tier-up popup in the game's look: a gold crown with the tier number, a pink ribbon, confetti and a tap anywhere to go on.</summary>
public static class VipNewLevelPopupLook
{
    public static VipNewLevelPopup Create(SceneObject parent, string name = "VipNewLevelPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var content = UIRect.Create("Content", root.SceneObject).Stretch();
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        var dim = content.SceneObject.AddComponent<InputBlocker>();
        dim.Color = Style.Colors.Dim;

        var crown = Ui.Panel(content.SceneObject, "Crown", new Vector2(360), PanelKind.Pill);
        crown.Rect.AnchoredPosition = new Vector2(0, 220);
        crown.Color = Style.Colors.Gold;
        crown.OutlineWidth = 10;
        crown.OutlineColor = Color.FromHex("#C98F1E");
        // Crown and ribbon take no raycasts, so a tap on them still reaches the dim blocker that
        // closes the popup.
        crown.RaycastTarget = false;
        var icon = Ui.Image(crown.SceneObject, "Icon", ShellArt.Icon("vip"), new Vector2(190));
        icon.Rect.AnchoredPosition = new Vector2(0, 70);
        var tier = Ui.Label(crown.SceneObject, "Tier", "", new Vector2(300, 150), 130, bold: true, color: Style.Colors.TextOnDark);
        tier.Rect.AnchoredPosition = new Vector2(0, -70);
        tier.OutlineWidth = 0.5f;
        tier.OutlineColor = Style.Colors.Coffee;
        var levelParticles = CelebrationBursts.Burst(crown.SceneObject, "LevelParticles", 60, Style.Colors.Gold, 360);

        var ribbon = Ui.Panel(content.SceneObject, "Ribbon", new Vector2(820, 170), PanelKind.Header);
        ribbon.Rect.AnchoredPosition = new Vector2(0, -80);
        PopupLook.ApplyHeader(ribbon, Style.Colors.Pink);
        ribbon.RaycastTarget = false;
        var title = Ui.Label(ribbon.SceneObject, "Title", "", new Vector2(760, 140), 70, bold: true);
        PopupLook.ApplyTitle(title);
        // Set after ApplyTitle so that 70 holds whatever size the title style applies.
        title.FontSize = 70;
        LabelTextTarget.Localize(title, AccountTerms.VipNewTier);
        // At 380 either side of the centre, the bursts sit 30 inside the ends of the 820-wide
        // ribbon.
        var header = new[]
        {
            CelebrationBursts.Burst(ribbon.SceneObject, "HeaderLeft", 30, Style.Colors.Pink, 200, new Vector2(-380, 0)),
            CelebrationBursts.Burst(ribbon.SceneObject, "HeaderRight", 30, Style.Colors.Pink, 200, new Vector2(380, 0)),
        };
        // Parented to the content, not the ribbon, so the ribbon's scaling from zero leaves it
        // alone.
        var confetti = new[] { CelebrationBursts.Burst(content.SceneObject, "Confetti", 90, Style.Colors.Mint, 700, new Vector2(0, 400)) };

        var tap = Ui.Label(content.SceneObject, "TapToContinue", "", new Vector2(700, 80), 44, bold: true, color: Style.Colors.TextOnDark);
        tap.Rect.AnchoredPosition = new Vector2(0, -420);
        LabelTextTarget.Localize(tap, AccountTerms.VipTapToContinue);
        content.SceneObject.SetActive(false);

        var popup = root.SceneObject.AddComponent<VipNewLevelPopup>(p =>
        {
            p._content = content.SceneObject;
            p._ribbon = ribbon.SceneObject;
            p._title1 = title.SceneObject;
            // Despite its name, _title2 receives the crown's number label, which changes from old
            // tier to new mid-reveal.
            p._title2 = tier;
            p._tapToContinue = tap.SceneObject;
            p._levelParticles = levelParticles;
            p._headerParticles = header;
            p._particles = confetti;
        });
        // Repeated taps are harmless: CloseBtnClicked returns early once closing has begun.
        dim.Clicked += popup.CloseBtnClicked;
        return popup;
    }
}
