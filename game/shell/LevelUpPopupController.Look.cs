/*
 * Builds the level-up popup's object tree in code and connects it to the controller's other half.
 * Create lays out the frame, the star and an empty reward row, then adds the controller, hands it
 * those parts and binds the button. The number and the tiles stay empty until ShowPopup fills
 * them, running the RewardTile builder once for each reward part it shows.
 */
using System.Numerics;
using Brewnix.Gifts;
using Brewnix.Utils;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Gifts.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The level-up popup's look: a gold header, a shining star with the new level, the reward tiles and the claim button.</summary>
public partial class LevelUpPopupController
{
    public const string TitleTerm = "BRNX/LevelUp/Title";
    public const string BodyTerm = "BRNX/LevelUp/Rewards";
    public const string ClaimTerm = "BRNX/LevelUp/Claim";

    /// <summary>
    /// Shares the gift popup's tile size; the row height and the caption width below are derived
    /// from it, so they follow a change there.
    /// </summary>
    public const float RewardSize = OpenGiftPopupLook.RewardSize;

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas).</summary>
    public static LevelUpPopupController Create(SceneObject parent, string name = "LevelUpPopup")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(860, 1180), ClaimTerm, Style.Colors.Gold, accentButton: false);
        LabelTextTarget.Localize(frame.Title, TitleTerm);
        LabelTextTarget.Localize(frame.Body, BodyTerm);
        frame.Button.SceneObject.Name = "ClaimButton";
        var card = frame.Card.SceneObject;

        // Hung from the card's top edge by its centre: at 350 down and 340 high it covers 180 to
        // 520, which ends above the body text's offset of 560.
        var halo = Ui.Panel(card, "Halo", new Vector2(340), PanelKind.Pill);
        halo.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f));
        halo.Rect.AnchoredPosition = new Vector2(0, -350);
        halo.Color = Style.Colors.Gold.WithAlpha(0.22f);
        halo.OutlineWidth = 0f;
        halo.ShadowColor = Color.Clear;
        halo.RaycastTarget = false;
        // At 500 against the halo's 340, the rays reach 80 past it on each side.
        var rays = Ui.Image(halo.SceneObject, "Rays", ShellArt.Icon("glow_rays"), new Vector2(500));
        rays.Color = Color.White.WithAlpha(0.5f);
        rays.RaycastTarget = false;
        rays.SceneObject.AddComponent<GlowRotatingComponent>(g => g._glowImage = rays);
        // If the sprite can't be loaded the image is still made without one, because the level
        // number is its child and needs the parent.
        var star = Ui.Image(halo.SceneObject, "Star", Sprites.TryLoad("sprites/gifts/level_up.png", out var starSprite) ? starSprite : null, new Vector2(310));
        star.RaycastTarget = false;
        var level = Ui.Label(star.SceneObject, "LevelNumber", "", new Vector2(260, 150), Style.FontSizes.Huge, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        level.Rect.AnchoredPosition = new Vector2(0, -18);
        level.OutlineColor = Style.Colors.Coffee;
        level.OutlineWidth = 0.6f;
        level.WordWrap = false;
        level.RaycastTarget = false;

        frame.Body.Rect.Anchor(new Vector2(0.5f, 1f));
        frame.Body.Rect.SizeDelta = new Vector2(760, 70);
        frame.Body.Rect.AnchoredPosition = new Vector2(0, -560);

        var rewards = UIRect.Create("Rewards", card);
        rewards.Anchor(new Vector2(0.5f, 0f));
        rewards.SizeDelta = new Vector2(780, RewardSize + 40);
        // Measured up from the card's bottom edge and tied to the button height, so a taller
        // button pushes the row up instead of running into it.
        rewards.AnchoredPosition = new Vector2(0, PopupLook.ButtonHeight + 210);
        var layout = rewards.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 36;
        layout.ChildAlignment = TextAnchor.Center;
        // The layout only spaces and centres the tiles; with control and expansion off they keep
        // their own size, whether there is one or several.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        var popup = root.SceneObject.AddComponent<LevelUpPopupController>(p =>
        {
            // ShowPopup and ShowRewards tolerate missing parts without an error: no label means no
            // number, and no parent or prefab means no tiles. A forgotten assignment here
            // therefore shows only as a gap on screen.
            p.content = frame.Content;
            p.levelNumTxt = level;
            p._rewardParent = rewards.SceneObject;
            p._rewardPrefab = RewardTile();
        });
        // The tap claims the reward rather than just closing; CloseBtnClicked ignores further taps
        // while a claim runs.
        frame.Button.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    /// <summary>The name under a reward tile, shown for an item (see <see cref="ShowName"/>).</summary>
    public const string RewardNameObject = "RewardName";

    // The gift popup's reward tile with a caption under it for the item's name.
    private static Prefab RewardTile() => new("LevelUpReward", parent =>
    {
        var item = SceneObject.Instantiate<BrewnixOpenGiftRewardItem>(OpenGiftPopupLook.RewardItemTemplate<BrewnixOpenGiftRewardItem>(), parent);
        // ShowName finds this label by its object name and quietly gives up if it is absent, so
        // both must use the same constant.
        var name = Ui.Label(item.SceneObject, RewardNameObject, "", new Vector2(RewardSize + 80, 40), Style.FontSizes.Caption, bold: true, color: Style.Colors.Coffee);
        name.Rect.Anchor(new Vector2(0.5f, 0f));
        name.Rect.AnchoredPosition = new Vector2(0, -26);
        // With wrapping off, a long item name shrinks on its single line instead of growing
        // downwards.
        name.WordWrap = false;
        name.ShrinkToFit(18);
        name.RaycastTarget = false;
        // Starts hidden; ShowName switches it on only when the tile's id resolves to a board item.
        name.SceneObject.SetActive(false);
        return item.SceneObject;
    });
}
