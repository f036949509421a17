/*
 * Builds the story popup's object tree in code and hands back the popup component that drives it.
 * Build lays out card, header and chat list, registers one template panel per kind of line, and
 * wires the header buttons last, once the popup exists. Each template holds a Prefab whose
 * delegate creates a whole row, so rows from separate runs share no objects. The continue line's
 * buttons pass their own view to the BrewnixUnlockConversationController found in the scene.
 * Bubbles and narrator notes also carry a ChatBubbleSizer, which refits the row whenever the
 * measured text height changes.
 */
using System.Numerics;
using Brewnix.Cafe;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Engine.Core;
using Engine.Dialogue;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Stories;

/// <summary>
/// The story popup on a screen canvas: a tall card with the conversation's title, a close and a skip
/// button, and the chat list. Bubble templates: the regulars' bubbles (portrait, name, text, tail and a
/// continue pill; coloured by the speaker's actor fields), the player's, the narrator's centred note
/// (panel 1) and the continue line with its renovate and pay views (panel 2); typing indicators on both sides.
/// </summary>
public static class StoryPopupLook
{
    /// <summary>
    /// Position of the narrator template in the SubtitlePanels list filled by Build, and the same
    /// number as the default of MessagesCache._contextPanelIndex. The list order and both numbers
    /// have to change together, or lines land in the wrong kind of bubble.
    /// </summary>
    public const int NarratorPanel = 1;
    /// <summary>
    /// Position of the continue line in the same list; it matches the default of
    /// MessagesCache._renovationPanelIndex.
    /// </summary>
    public const int ContinuePanel = 2;
    /// <summary>
    /// The card is 1000 wide and the list is inset 30 on each side, which leaves 940 for a row.
    /// </summary>
    public const float ListWidth = 940f;
    public const float BubbleWidth = 640f;
    public const float PortraitSize = 130f;

    /// <summary>
    /// The returned popup starts hidden: its root object stays active, while the content below it
    /// has zero opacity and is switched off at the end. The conversation view sits on the card,
    /// inside that content, and the popup is given references to both.
    /// </summary>
    public static ConversationRunnerWrapperPopup Build(SceneObject canvas)
    {
        var popupObj = UIRect.Create("StoryPopup", canvas).Stretch().SceneObject;
        var content = UIRect.Create("Content", popupObj).Stretch();
        content.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;

        var card = Ui.Panel(content.SceneObject, "Card", new Vector2(1000, 1600));
        PopupLook.ApplyCard(card);
        card.Color = Style.Colors.Cream;
        card.Rect.AnchoredPosition = new Vector2(0, -60);
        var header = UIRect.Create("Header", card.SceneObject);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, 150);
        PopupLook.ApplyHeader(header.SceneObject.AddComponent<Image>(), Style.Colors.PinkDark);
        var heading = Ui.Label(header.SceneObject, "Heading", "", Vector2.Zero, PopupLook.TitleSize, bold: true);
        // The 200 insets on both sides keep the title clear of the 170 wide skip button and the
        // 110 wide close button. With wrapping off, a long title has to shrink, down to size 30,
        // instead of taking a second line.
        heading.Rect.Stretch(200, 10, 200, 10);
        PopupLook.ApplyTitle(heading);
        heading.AutoSize = true;
        heading.FontSizeMin = 30;
        heading.FontSizeMax = PopupLook.TitleSize;
        heading.WordWrap = false;

        var close = BackButtonTarget.Mark(Ui.IconButton(header.SceneObject, "Close", BoardArt.UiIcon("close"), ButtonKind.Secondary, 110));
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 0.5f));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(-80, 0);
        var skip = Ui.Button(header.SceneObject, "Skip", "", ButtonKind.Secondary, new Vector2(170, 90));
        UIRect.Of(skip.SceneObject).Anchor(new Vector2(0, 0.5f));
        UIRect.Of(skip.SceneObject).AnchoredPosition = new Vector2(105, 0);
        LabelTextTarget.Localize(skip.SceneObject.Find("Label")!.GetComponent<Label>()!, StoryTexts.Skip);

        var scroll = Ui.ScrollList(card.SceneObject, "Chat", Vector2.Zero, vertical: true, spacing: 18);
        var scrollRect = UIRect.Of(scroll.SceneObject);
        // The top inset of 170 is the 150 high header plus a gap of 20.
        scrollRect.Stretch(30, 30, 30, 170);
        scroll.SceneObject.GetComponent<Image>()!.Color = Style.Colors.White.WithAlpha(0.55f);
        var messages = scroll.Content!;

        // The chat list's content object serves as both content panel and message panel, so
        // bubbles become direct children of the scrolling list. ChatBubbleSizer counts on this
        // when it marks the row's parent for a new layout.
        var view = card.SceneObject.AddComponent<ListConversationUI>(v =>
        {
            v.headingText = heading;
            v.skipButton = skip;
            v.closeButton = close;
            v.scrollRect = scroll;
            v.contentPanel = messages;
            v.messagePanel = messages;
            // Typing indicators are rows of the chat list themselves, so they take up space in
            // line with the bubbles. A regular's delay is set to follow the text length plus 0.1
            // seconds; for the player only the extra 0.6 seconds is set here.
            v.npcPreDelaySettings.preDelayIcon = TypingIndicator(messages.SceneObject, right: false);
            v.npcPreDelaySettings.basedOnTextLength = true;
            v.npcPreDelaySettings.additionalSeconds = 0.1f;
            v.pcPreDelaySettings.preDelayIcon = TypingIndicator(messages.SceneObject, right: true);
            v.pcPreDelaySettings.additionalSeconds = 0.6f;
        });
        // The inactive parent keeps the template panels out of the visible card. They only need to
        // exist so that the view can reach their prefabs.
        var templates = new SceneObject("Templates", card.SceneObject);
        templates.SetActive(false);
        var npc = Template(templates, "NpcBubble", BubblePrefab("NpcBubble", player: false));
        var pc = Template(templates, "PlayerBubble", BubblePrefab("PlayerBubble", player: true));
        var narrator = Template(templates, "NarratorNote", NarratorPrefab());
        var gate = Template(templates, "ContinueLine", ContinuePrefab());
        // The order matters, because lines choose their panel by index: 0 is a regular's bubble, 1
        // the narrator's note and 2 the continue line. Add new templates at the end so that
        // existing indices keep their meaning. The player's bubble is not in this list and is
        // reached through DefaultPcPanel.
        view.SubtitlePanels.AddRange([npc, narrator, gate]);
        view.DefaultNpcPanel = npc;
        view.DefaultPcPanel = pc;

        // Only the content is switched off, not the popup's root, so the popup component added
        // next sits on an active object.
        content.SceneObject.SetActive(false);
        var popup = popupObj.AddComponent<ConversationRunnerWrapperPopup>(p =>
        {
            p._dialogueUi = view;
            p.content = content.SceneObject;
        });
        close.OnClick.AddListener(popup.ClosePopup);
        skip.OnClick.AddListener(popup.SkipToEndOfConversation);
        return popup;
    }

    // A template panel: never shown itself, it names the builder of fresh bubbles.
    private static SubtitlePanelBase Template(SceneObject parent, string name, Prefab prefab)
    {
        // The panel object stays empty: it has no text or images of its own, and everything
        // visible comes from running the prefab's delegate.
        var panel = new SceneObject(name, parent).AddComponent<SubtitlePanelBase>();
        panel.Template = prefab;
        return panel;
    }

    /// <summary>
    /// Builds one chat row, portrait first and body second. The player flag changes only the
    /// starting colours; the structure is the same for both sides, including a pointer on each
    /// edge, and the panel receives the layout group, the portrait and both pointers to arrange the
    /// row for its speaker.
    /// </summary>
    private static Prefab BubblePrefab(string name, bool player) => new(name, parent =>
    {
        var row = Ui.Rect(parent!, name, new Vector2(ListWidth, 200));
        var group = row.SceneObject.AddComponent<HorizontalLayout>(h =>
        {
            // Child control and expansion are off so that portrait and body keep the sizes set
            // here and by ChatBubbleSizer. Across the row that takes 10 + 130 + 22 + 640 + 10 =
            // 812 of the 940 units, so the group's alignment decides which side the bubble sits
            // on.
            h.ChildControlWidth = false;
            h.ChildControlHeight = false;
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = false;
            h.Spacing = 22;
            h.Padding = new Padding(10, 10, 0, 0);
        });
        var portraitRect = Ui.Rect(row.SceneObject, "Portrait", new Vector2(PortraitSize));
        var ring = portraitRect.SceneObject.AddComponent<Image>();
        ring.Color = Style.Colors.White;
        ring.CornerRadius = Style.Radius.Pill;
        ring.ShadowColor = Style.Colors.Shadow;
        ring.ShadowSoftness = 8;
        ring.ShadowOffset = new Vector2(0, -4);
        // The face is 12 smaller than the ring behind it, which leaves a white rim of 6 all round.
        // It starts disabled so that no blank picture covers the ring before a portrait is set.
        var portrait = Ui.Image(portraitRect.SceneObject, "Face", null, new Vector2(PortraitSize - 12));
        portrait.Enabled = false;

        var body = Ui.Rect(row.SceneObject, "Body", new Vector2(BubbleWidth, 160));
        var bubble = body.SceneObject.AddComponent<Image>();
        bubble.Color = player ? Style.Colors.Mint : Style.Colors.White;
        bubble.CornerRadius = 38;
        bubble.ShadowColor = Style.Colors.Shadow;
        bubble.ShadowSoftness = 10;
        bubble.ShadowOffset = new Vector2(0, -5);
        // The outline is a separate image with a clear fill, so the panel can recolour it for the
        // speaker without touching the bubble's fill. It ignores raycasts because it covers the
        // whole body.
        var outline = Ui.Rect(body.SceneObject, "Outline", Vector2.Zero).Stretch();
        var outlineImage = outline.SceneObject.AddComponent<Image>();
        outlineImage.Color = Color.Clear;
        outlineImage.CornerRadius = 38;
        outlineImage.OutlineWidth = 5;
        outlineImage.OutlineColor = player ? Style.Colors.MintDark : Style.Colors.PinkDark;
        outlineImage.RaycastTarget = false;

        var leftPointer = Pointer(body.SceneObject, right: false, bubble.Color);
        var rightPointer = Pointer(body.SceneObject, right: true, bubble.Color);
        // The speaker's name on a tag in the speaker's colour.
        var tag = Ui.Rect(body.SceneObject, "NameTag", new Vector2(260, 50));
        tag.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        tag.AnchoredPosition = new Vector2(26, -16);
        var tagImage = tag.SceneObject.AddComponent<Image>();
        tagImage.Color = player ? Style.Colors.MintDark : Style.Colors.PinkDark;
        tagImage.CornerRadius = 25;
        tagImage.RaycastTarget = false;
        var nameLabel = Ui.Label(tag.SceneObject, "Name", "", Vector2.Zero, Style.FontSizes.Caption, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        nameLabel.Rect.Stretch(14, 2, 14, 2);
        nameLabel.WordWrap = false;
        nameLabel.AutoSize = true;
        nameLabel.FontSizeMin = 20;
        nameLabel.FontSizeMax = Style.FontSizes.Caption;
        nameLabel.OutlineWidth = 0.25f;
        var text = Ui.Label(body.SceneObject, "Text", "", new Vector2(BubbleWidth - 64, 60), Style.FontSizes.Body, TextAnchor.TopLeft,
            color: player ? Style.Colors.Coffee : Style.Colors.Coffee);
        // Anchored to the top left, so the text grows downwards when its height changes. The
        // offset of 78 clears the name tag, which ends at 16 + 50 = 66, and must equal the sizer's
        // Top. The width of 640 - 64 leaves 32 on each side.
        text.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        text.Rect.AnchoredPosition = new Vector2(32, -78);
        text.WordWrap = true;

        var continueButton = ContinuePill(body.SceneObject);

        var panel = row.SceneObject.AddComponent<ListConversationUISubtitlePanel>(p =>
        {
            p.SubtitleText = text;
            p.PortraitImage = portrait;
            p.PortraitName = nameLabel;
            p.ContinueButton = continueButton;
            p._leftPointer = leftPointer;
            p._rightPointer = rightPointer;
            p._portraitTransform = portraitRect;
            p._portraitLayoutGroup = group;
            p._primaryActorColorElements = [tagImage];
            p._primaryActorColorTextElements = [nameLabel];
            // The pointers are built in the bubble's fill colour but are listed here with the
            // outline, so a speaker's secondary colour reaches the outline and both pointers
            // alike.
            p._secondaryActorColorElements = [outlineImage, leftPointer.GetComponent<Image>()!, rightPointer.GetComponent<Image>()!];
        });
        row.SceneObject.AddComponent<UnsetContinueButtonForLastSubtitleInConversation>();
        row.SceneObject.AddComponent<ChatBubbleSizer>(s =>
        {
            s.Row = row;
            s.Body = body;
            s.Text = text;
            // Top and Bottom are the space around the text inside the body. For a text 120 high
            // the body becomes 78 + 120 + 48 = 246 and the row 258; the minimum of 146 keeps a
            // very short line from cutting into the portrait.
            s.Top = 78;
            s.Bottom = 48;
            s.MinRowHeight = PortraitSize + 16;
            s.Panel = panel;
        });
        return row.SceneObject;
    });

    // The "Next" pill on a bubble's lower right edge, hidden until the conversation waits for it.
    private static Button ContinuePill(SceneObject body)
    {
        var button = Ui.Button(body, "Continue", "", ButtonKind.Primary, new Vector2(170, 76));
        var rect = UIRect.Of(button.SceneObject);
        // The pivot is at half height and the anchor on the body's bottom edge, so 38 of the
        // pill's 76 units reach up into the bubble. The sizers' Bottom values, 48 and 40, exceed
        // that and keep the last text line clear of it.
        rect.Anchor(new Vector2(1, 0), new Vector2(1, 0.5f));
        rect.AnchoredPosition = new Vector2(-24, 0);
        LabelTextTarget.Localize(button.SceneObject.Find("Label")!.GetComponent<Label>()!, StoryTexts.Next);
        button.SceneObject.SetActive(false);
        return button;
    }

    private static SceneObject Pointer(SceneObject body, bool right, Color color)
    {
        var rect = Ui.Rect(body, right ? "RightPointer" : "LeftPointer", new Vector2(44));
        rect.Anchor(new Vector2(right ? 1 : 0, 1));
        rect.AnchoredPosition = new Vector2(right ? -6 : 6, -52);
        // A square turned by 45 degrees shows a corner beyond the bubble's edge, which reads as
        // the tail.
        rect.Transform.LocalRotation = 45f;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 6;
        image.RaycastTarget = false;
        // Moved to the front of the sibling order so that it is drawn before the outline, name tag
        // and text and cannot cover them.
        rect.SceneObject.SetAsFirstSibling();
        return rect.SceneObject;
    }

    private static Prefab NarratorPrefab() => new("NarratorNote", parent =>
    {
        var row = Ui.Rect(parent!, "NarratorNote", new Vector2(ListWidth, 120));
        var body = Ui.Rect(row.SceneObject, "Body", new Vector2(ListWidth - 120, 100));
        var box = body.SceneObject.AddComponent<Image>();
        box.Color = Style.Colors.CreamDark;
        box.CornerRadius = 30;
        var text = Ui.Label(body.SceneObject, "Text", "", new Vector2(ListWidth - 180, 60), Style.FontSizes.Caption + 2, TextAnchor.Center,
            color: Style.Colors.CoffeeLight);
        text.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        text.Rect.AnchoredPosition = new Vector2(0, -26);
        text.WordWrap = true;
        var continueButton = ContinuePill(body.SceneObject);
        var panel = row.SceneObject.AddComponent<ListConversationUISubtitlePanel>(p =>
        {
            p.SubtitleText = text;
            p.ContinueButton = continueButton;
        });
        row.SceneObject.AddComponent<UnsetContinueButtonForLastSubtitleInConversation>();
        row.SceneObject.AddComponent<ChatBubbleSizer>(s =>
        {
            s.Row = row;
            s.Body = body;
            s.Text = text;
            // Same rule as for the bubbles: Top repeats the text's offset of 26. A text 60 high
            // gives a body of 126 and a row of 138.
            s.Top = 26;
            s.Bottom = 40;
            s.MinRowHeight = 100;
            s.Panel = panel;
        });
        return row.SceneObject;
    });

    /// <summary>
    /// Builds the line that holds the story until the player acts. It sets no continue button, so
    /// the way on is through its two views, which are centred on the same spot and are both handed
    /// to the panel. The row has a fixed height of 700 and no ChatBubbleSizer.
    /// </summary>
    private static Prefab ContinuePrefab() => new("ContinueLine", parent =>
    {
        var row = Ui.Rect(parent!, "ContinueLine", new Vector2(ListWidth, 700));
        var card = Ui.Panel(row.SceneObject, "Card", new Vector2(ListWidth - 40, 680));
        PopupLook.ApplyCard(card);
        card.Color = Style.Colors.White;
        card.OutlineWidth = 6;
        card.OutlineColor = Style.Colors.Gold;
        var text = Ui.Label(card.SceneObject, "Text", "", new Vector2(ListWidth - 120, 70), Style.FontSizes.Body, TextAnchor.Center, bold: true,
            color: Style.Colors.PinkDark);
        text.Rect.AnchoredPosition = new Vector2(0, 280);

        // The controller is looked up at each click, not when the row is built, so it may join the
        // scene later. If none is found, the click does nothing.
        var controller = new Func<BrewnixUnlockConversationController?>(() =>
            SceneObject.FindObjectsOfType<BrewnixUnlockConversationController>().FirstOrDefault());
        var renovate = CafePopupsLook.View<CafeInteriorUpgradeView>(card.SceneObject, new Vector2(0, -40), CafeTexts.Renovate,
            CafeCurrencies.ZestcoinIcon, out var renovateView, width: 800);
        renovate.Collect.OnClick.AddListener(() => controller()?.UnlockWithRenovation(renovateView));
        renovate.EarnMore.OnClick.AddListener(() => controller()?.GoToCafe(renovateView));

        var pay = PayView(card.SceneObject, out var payView);
        pay.OnClick.AddListener(() => controller()?.UnlockWithInventory(payView));
        var panel = row.SceneObject.AddComponent<UnlockConversationSubtitlePanel>(p =>
        {
            p.SubtitleText = text;
            p._cafeInteriorUpgradeView = renovateView;
            p._transactInventoryToContinueDialogueView = payView;
        });
        // Panel and pay view refer to each other. The panel takes the view while it is being set
        // up, so the link back can only be made afterwards.
        payView._parentSubtitlePanel = panel;
        return row.SceneObject;
    });

    // What the next conversation costs and gives, with the pay button.
    private static Button PayView(SceneObject card, out TransactInventoryToContinueDialogueView view)
    {
        var root = Ui.Rect(card, "PayView", new Vector2(800, 560));
        root.AnchoredPosition = new Vector2(0, -40);
        var costCaption = Ui.Label(root.SceneObject, "CostCaption", "", new Vector2(300, 50), Style.FontSizes.Caption, color: Style.Colors.CoffeeLight);
        costCaption.Rect.AnchoredPosition = new Vector2(-190, 190);
        LabelTextTarget.Localize(costCaption, StoryTexts.Price);
        var rewardCaption = Ui.Label(root.SceneObject, "RewardCaption", "", new Vector2(300, 50), Style.FontSizes.Caption, color: Style.Colors.CoffeeLight);
        rewardCaption.Rect.AnchoredPosition = new Vector2(190, 190);
        LabelTextTarget.Localize(rewardCaption, CafeTexts.RewardCaption);
        var cost = InventoryItemViewLook.Create<InventoryItemAndQuantityViewBase>(root.SceneObject, "Cost", 180f);
        UIRect.Of(cost.SceneObject).AnchoredPosition = new Vector2(-190, 50);
        var arrow = Ui.Image(root.SceneObject, "Arrow", BoardArt.Picture("sprites/ui/arrow.png"), new Vector2(90));
        arrow.Rect.AnchoredPosition = new Vector2(0, 50);
        // The type matters: after payment BrewnixUnlockConversationController animates only the
        // reward views of type BrewnixOpenGiftRewardItem, and any other type would be passed over
        // without an error.
        var reward = InventoryItemViewLook.Create<BrewnixOpenGiftRewardItem>(root.SceneObject, "Reward", 180f);
        UIRect.Of(reward.SceneObject).AnchoredPosition = new Vector2(190, 50);
        var button = Ui.Button(root.SceneObject, "Pay", "", ButtonKind.Primary, new Vector2(480, Style.ButtonHeight));
        UIRect.Of(button.SceneObject).AnchoredPosition = new Vector2(0, -150);
        LabelTextTarget.Localize(button.SceneObject.Find("Label")!.GetComponent<Label>()!, StoryTexts.Continue);
        // The view gets one cost and one reward slot. The button is also returned to the caller,
        // which attaches the click, so this method needs no knowledge of the controller.
        view = root.SceneObject.AddComponent<TransactInventoryToContinueDialogueView>(v =>
        {
            v._costViews = [cost];
            v._rewardViews = [reward];
            v._unlockButton = button;
        });
        return button;
    }

    // Three dots in a small bubble that pulse while a line is being typed.
    private static SceneObject TypingIndicator(SceneObject messages, bool right)
    {
        var row = Ui.Rect(messages, right ? "PlayerTyping" : "NpcTyping", new Vector2(ListWidth, 110));
        var bubble = Ui.Panel(row.SceneObject, "Bubble", new Vector2(190, 96));
        bubble.Color = right ? Style.Colors.Mint : Style.Colors.White;
        bubble.CornerRadius = 48;
        bubble.Rect.Anchor(new Vector2(right ? 1 : 0, 0.5f));
        bubble.Rect.AnchoredPosition = new Vector2(right ? -170 : 170, 0);
        for (var i = 0; i < 3; i++)
        {
            var dot = Ui.Image(bubble.SceneObject, "Dot" + i, Shapes.RoundedFill(16), new Vector2(26), preserveAspect: false);
            dot.Color = Style.Colors.CoffeeLight;
            dot.Rect.AnchoredPosition = new Vector2(-44 + i * 44, 0);
            // The dots sit at -44, 0 and 44 and start 0, 0.15 and 0.3 seconds late, which makes
            // the pulse travel from left to right. A loop count of -1 has no end of its own, so
            // the tween is linked to its dot.
            dot.Transform.DoScale(1.45f, 0.35f).SetDelay(i * 0.15f).SetLoops(-1, LoopType.Yoyo).SetLink(dot.SceneObject);
        }
        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }
}

/// <summary>
/// Sizes a chat bubble to its text: the text keeps its width and grows down, the bubble's body around it
/// and the row (what the chat list lays out) to fit the body, never below <see cref="MinRowHeight"/>.
/// </summary>
public sealed class ChatBubbleSizer : SceneBehaviour
{
    public UIRect? Row;
    public UIRect? Body;
    public Label? Text;
    public SubtitlePanelBase? Panel;
    public float Top;
    public float Bottom;
    public float MinRowHeight;

    /// <summary>
    /// Starts at -1, which no measured height equals, so the first measurement is applied even when
    /// the text is empty and its height is 0.
    /// </summary>
    private float _sizedHeight = -1;

    // Measured every frame: the text's width is known only once the list has laid the bubble out.
    protected override void LateUpdate()
    {
        if (Row == null || Body == null || Text == null) return;
        var height = MathF.Ceiling(Text.PreferredHeight);
        // Heights are rounded up to whole units, so a real change is at least 1 and passes this
        // test. Leaving early on an unchanged height avoids a new layout on every frame.
        if (MathF.Abs(height - _sizedHeight) < 0.5f) return;
        _sizedHeight = height;
        // Only the height is written. The width decides where the text wraps, so changing it here
        // would alter the very height just measured.
        Text.Rect.SizeDelta = new Vector2(Text.Rect.SizeDelta.X, height);
        var body = Top + height + Bottom;
        Body.SizeDelta = new Vector2(Body.SizeDelta.X, body);
        // The row is 12 higher than the body, unless the minimum is larger.
        Row.SizeDelta = new Vector2(Row.SizeDelta.X, MathF.Max(MinRowHeight, body + 12));
        LayoutRebuilder.MarkLayoutForRebuild(Row);
        // The list places its rows by their heights, so it needs a new layout as well, or the
        // following bubbles would keep their old positions. A row without a parent skips this
        // step.
        if (Row.SceneObject.Parent is { } list) LayoutRebuilder.MarkLayoutForRebuild(UIRect.Of(list));
    }
}
