/*
 * Builds the object trees of task rows and reward tiles in code and wires their parts into the
 * components that drive them. Row, RewardIcon and TrackStep return prefabs whose build function
 * runs BuildRow or BuildReward under the parent it is given. BuildRow hands its TaskComponent the
 * RewardIcon prefab along with the empty holder for the tiles, while one flag makes BuildReward
 * produce either a plain tile or a pressable track step. Parts that depend on a task's state, such
 * as the check, the glow and the claim tag, start inactive until the component shows them.
 */
using System.Numerics;
using Brewnix.Gifts;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// The look of the task rows and reward icons in the game's warm style: a rounded cream card with the
/// description and a progress bar on the left, the reward tiles in the middle and a mint claim button (with
/// a bouncing pip) or a claimed check on the right. The main quest's rows are golden.
/// </summary>
public static class TaskRowLook
{
    public const float Width = 920f;
    public const float Height = 190f;
    public const float RewardSize = 112f;
    public const float StepSize = 118f;

    /// <summary>
    /// Static fields are initialised in the order they are written, so the two golds must stay
    /// above MainQuestScheme; placed below it, they would still hold their default value when the
    /// scheme reads them.
    /// </summary>
    private static readonly Color GoldCream = Color.FromHex("#FFF0C9");
    private static readonly Color GoldDark = Color.FromHex("#D9A23A");

    public static readonly TaskComponent.TaskColorScheme DefaultScheme = new(
        new TaskTextMaterial(true, 0f, Color.Clear),
        new TaskTextMaterial(true, 0.35f, Style.Colors.Coffee),
        Style.Colors.Coffee,
        Style.Colors.CoffeeLight,
        Style.Colors.CreamDark,
        Style.Colors.Cream);

    /// <summary>
    /// Has the same first three arguments as DefaultScheme and differs in the last three. A row
    /// carries both schemes, and TasksPopup switches the main quest's row to this one with
    /// SetMainQuestColorScheme.
    /// </summary>
    public static readonly TaskComponent.TaskColorScheme MainQuestScheme = new(
        new TaskTextMaterial(true, 0f, Color.Clear),
        new TaskTextMaterial(true, 0.35f, Style.Colors.Coffee),
        Style.Colors.Coffee,
        GoldDark,
        GoldDark,
        GoldCream);

    /// <summary>One task row.</summary>
    public static Prefab Row() => new("TaskRow", parent => BuildRow(parent!).SceneObject);

    /// <summary>A reward tile of a row: its icon and amount, nothing to press.</summary>
    public static Prefab RewardIcon() => new("TaskReward", parent => BuildReward(parent!, RewardSize, withClaimButton: false).SceneObject);

    /// <summary>A step of the reward track: a tile that bounces and claims from a tap (on it or its caption) while its step is claimable.</summary>
    public static Prefab TrackStep() => new("TrackStep", parent => BuildReward(parent!, StepSize, withClaimButton: true).SceneObject);

    private static TaskComponent BuildRow(SceneObject parent)
    {
        var root = Ui.Rect(parent, "TaskRow", new Vector2(Width, Height));
        root.SceneObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = Width;
            e.PreferredHeight = Height;
        });
        var card = Ui.Panel(root.SceneObject, "Background", Vector2.Zero, PanelKind.Inset);
        card.Rect.Stretch(0, 6, 0, 6);
        card.CornerRadius = Style.Radius.Medium;
        card.OutlineWidth = 5;
        card.ShadowColor = Style.Colors.Shadow;
        card.ShadowSoftness = 10;
        card.ShadowOffset = new Vector2(0, -5);

        // The left column is measured from the card's left edge and vertical centre. The text
        // spans 34 to 474 across and -20 to 76 in height, which just clears the bar below (top at
        // -22) and the rewards (from 480), so enlarging this box means moving its neighbours.
        var description = Ui.Label(card.SceneObject, "Description", "", new Vector2(440, 96), Style.FontSizes.Body, TextAnchor.Left, bold: true);
        description.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        description.Rect.AnchoredPosition = new Vector2(34, 28);
        // A long description shrinks from the body size down to 24 to stay in its box.
        description.AutoSize = true;
        description.FontSizeMin = 24;
        description.FontSizeMax = Style.FontSizes.Body;
        description.RaycastTarget = false;

        var bar = Ui.ProgressBar(card.SceneObject, "Progress", new Vector2(300, 40), Style.Colors.Mint);
        UIRect.Of(bar.SceneObject).Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        UIRect.Of(bar.SceneObject).AnchoredPosition = new Vector2(34, -42);
        var status = Ui.Label(bar.SceneObject, "Status", "", Vector2.Zero, Style.FontSizes.Caption, bold: true, color: Style.Colors.TextOnDark);
        status.Rect.Stretch();
        status.RaycastTarget = false;

        var rewardsCaption = Ui.Label(card.SceneObject, "RewardsCaption", "", new Vector2(240, 34), 24, bold: true, color: Style.Colors.CoffeeLight);
        rewardsCaption.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        rewardsCaption.Rect.AnchoredPosition = new Vector2(480, -8);
        rewardsCaption.RaycastTarget = false;
        LabelTextTarget.Localize(rewardsCaption, TaskTerms.Rewards);
        // Two tiles with their gap take 112 + 10 + 112 = 234 of the 240 units; a third would need
        // 356 and run over the neighbours.
        var rewards = Ui.Rect(card.SceneObject, "Rewards", new Vector2(240, RewardSize));
        rewards.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        rewards.AnchoredPosition = new Vector2(480, -12);
        var layout = rewards.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.Center;
        // The layout places the tiles but leaves their size alone, so a single tile stays square
        // in the centre instead of being stretched across the holder.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        // Holds the button together with its pip, so hiding this one object hides both. It ends 26
        // units before the right edge and so covers 724 to 894 of the 920, just right of the
        // rewards' end at 720.
        var claimRoot = Ui.Rect(card.SceneObject, "ClaimRoot", new Vector2(170, 100));
        claimRoot.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        claimRoot.AnchoredPosition = new Vector2(-26, 0);
        var claim = Ui.Button(claimRoot.SceneObject, "ClaimButton", "", ButtonKind.Primary, new Vector2(170, 100));
        UIRect.Of(claim.SceneObject).Stretch();
        // The button is made with an empty caption, and its label is then looked up by name to be
        // localized. Building the row throws if the button has no child called "Label".
        var claimLabel = claim.SceneObject.Find("Label")!.GetComponent<Label>()!;
        LabelTextTarget.Localize(claimLabel, TaskTerms.Claim);
        var pip = Pip(claimRoot.SceneObject, "Pip", 44, new Vector2(-8, -8));

        // Shares the claim button's place: its centre lies 62 + 48 = 110 from the right edge, the
        // button's 26 + 85 = 111. The two would overlap if they were shown together.
        var check = Ui.Panel(card.SceneObject, "Claimed", new Vector2(96), PanelKind.Pill);
        check.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        check.Rect.AnchoredPosition = new Vector2(-62, 0);
        check.Color = Style.Colors.Mint;
        check.OutlineColor = Style.Colors.MintDark;
        check.OutlineWidth = 5;
        check.RaycastTarget = false;
        Ui.Image(check.SceneObject, "Check", BoardArtIcon("check"), new Vector2(62));
        check.SceneObject.SetActive(false);

        return root.SceneObject.AddComponent<TaskComponent>(c =>
        {
            c._taskRewardPrefab = RewardIcon();
            // Background and stroke are the same panel, so whatever is done to one of these fields
            // shows on the other.
            c._background = card;
            c._stroke = card;
            c._taskRewardRoot = rewards.SceneObject;
            c._claimBtnRoot = claimRoot.SceneObject;
            c._claimBtn = claim;
            c._pipTransform = pip.Transform;
            c._statusText = status;
            c._progressBar = bar;
            c._claimedCheckmark = check;
            c._descriptionText = description;
            c._rewardsText = rewardsCaption;
            c._defaultColorScheme = DefaultScheme;
            c._mainQuestColorScheme = MainQuestScheme;
        });
    }

    /// <summary>
    /// Without the flag the button and the claim tag stay null, and TaskRewardComponent then
    /// registers no press listener; the tile glows while claimable but does not bounce.
    /// </summary>
    private static TaskRewardComponent BuildReward(SceneObject parent, float size, bool withClaimButton)
    {
        var root = Ui.Rect(parent, "TaskReward", new Vector2(size));
        // Created before the view, so it comes earlier among the siblings and lies behind the
        // tile. At 1.22 times the size it stands out by 0.11 of it on each side, about 13 units
        // for a step of 118.
        var highlight = Ui.Panel(root.SceneObject, "Highlight", new Vector2(size * 1.22f), PanelKind.Pill);
        highlight.Color = Style.Colors.Gold.WithAlpha(0.45f);
        highlight.OutlineWidth = 0;
        highlight.RaycastTarget = false;
        highlight.SceneObject.SetActive(false);
        var view = InventoryItemViewLook.Create<BrewnixOpenGiftRewardItem>(root.SceneObject, "RewardView", size);
        // Scales with the tile: 33.6 for a row's tile of 112, 35.4 for a step of 118.
        view._quantityText!.FontSize = size * 0.3f;
        Button? button = null;
        SceneObject? display = null;
        if (withClaimButton)
        {
            // The step's root only holds it: the tile, its glow and its caption take the taps, for the root's button.
            button = root.SceneObject.AddComponent<Button>();
            var tile = view.SceneObject.Find("Tile")?.GetComponent<Image>();
            if (tile != null) tile.RaycastTarget = true;
            // The glow reaches past the tile and so widens the area that takes taps, but just
            // while it is active, which is while the step is claimable.
            highlight.RaycastTarget = true;
            button.TargetGraphic = tile;
            var tag = Ui.Panel(root.SceneObject, "ClaimDisplay", new Vector2(size * 1.05f, 44), PanelKind.Pill);
            // Centred 14 below the tile's bottom edge, so the tag, 44 high, covers the lowest 8
            // units of the tile and hangs 36 below it.
            tag.Rect.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f));
            tag.Rect.AnchoredPosition = new Vector2(0, -14);
            tag.Color = Style.Colors.Mint;
            tag.OutlineColor = Style.Colors.MintDark;
            var text = Ui.Label(tag.SceneObject, "Label", "", Vector2.Zero, 26, bold: true);
            text.Rect.Stretch();
            text.RaycastTarget = false;
            LabelTextTarget.Localize(text, TaskTerms.Claim);
            display = tag.SceneObject;
            display.SetActive(false);
        }
        var claimed = Ui.Image(root.SceneObject, "ClaimedImage", BoardArtIcon("check"), new Vector2(size * 0.6f));
        claimed.SceneObject.SetActive(false);
        return root.SceneObject.AddComponent<TaskRewardComponent>(r =>
        {
            r._rewardView = view;
            r._claimableHighlightRoots = [highlight.SceneObject];
            r._claimButton = button;
            r._claimButtonDisplay = display;
            // With null, DisplayAsClaimed hides the whole tile; a step instead stays in the track
            // and swaps its icon and quantity for the check.
            r._claimedImage = withClaimButton ? claimed : null;
            r._bounceIconWhenClaimable = withClaimButton;
        });
    }

    /// <summary>A pink "!" pip at the top right corner of <paramref name="parent"/>, moved by <paramref name="offset"/>.</summary>
    public static Image Pip(SceneObject parent, string name, float size, Vector2 offset)
    {
        var pip = Ui.Panel(parent, name, new Vector2(size), PanelKind.Pill);
        // The pip is centred on the corner before the offset applies. The row's pip of 44 at (-8,
        // -8) therefore reaches 22 - 8 = 14 units past the corner on both sides.
        pip.Rect.Anchor(new Vector2(1, 1), new Vector2(0.5f));
        pip.Rect.AnchoredPosition = offset;
        pip.Color = Style.Colors.PinkDark;
        pip.OutlineColor = Style.Colors.White;
        pip.OutlineWidth = 5;
        pip.RaycastTarget = false;
        var mark = Ui.Label(pip.SceneObject, "Mark", "!", Vector2.Zero, size * 0.64f, bold: true, color: Style.Colors.TextOnDark);
        mark.Rect.Stretch();
        mark.RaycastTarget = false;
        return pip;
    }

    /// <summary>A UI icon of assets/sprites/ui by name.</summary>
    public static Sprite? BoardArtIcon(string name) => Sprites.TryLoad($"sprites/ui/{name}.png", out var sprite) ? sprite : null;
}
