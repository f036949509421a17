using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The game's look of the floating panel and of the event bar: a rounded card washed in the event's gradient with
/// faint currency decorations, a title pill in the main colour with the time left beside it, and the bar between
/// the currency coin and the current level's reward (a trophy once every level is done).
/// </summary>
public static class TopUIEventsPanelLook
{
    public const float Width = 300f;
    public const float Height = 96f;

    /// <summary>The picture the bar shows once every level is done.</summary>
    public const string CompleteSpriteName = "trophy";

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (a screen canvas or an object on one), its centre at
    /// <paramref name="centre"/> from the parent's point <paramref name="anchor"/> (its top left corner by default).
    /// Tapping it opens the event popup. The panel's position is its centre, where the currency flies to.
    /// </summary>
    public static TopUIEventsFloatingPanel Build(SceneObject parent, Vector2 centre, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Rect(parent, "TopUIEventsFloatingPanel", new Vector2(Width, Height));
        root.Anchor(anchor ?? new Vector2(0f, 1f), new Vector2(0.5f));
        root.AnchoredPosition = centre;

        var panelRoot = UIRect.Create("PanelRoot", root.SceneObject).Stretch();
        var card = panelRoot.SceneObject.AddComponent<Image>();
        card.Color = Style.Colors.White;
        card.CornerRadius = Style.Radius.Medium;
        card.OutlineWidth = 5;
        card.OutlineColor = Style.Colors.White;
        card.ShadowColor = Style.Colors.Shadow;
        card.ShadowSoftness = 16;
        card.ShadowOffset = new Vector2(0, -6);
        var button = panelRoot.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.PressedScale = 0.97f;

        var top = Band(panelRoot.SceneObject, "GradientTop", 0f, 1f);
        var bottom = Band(panelRoot.SceneObject, "GradientBottom", 0f, 0.55f);
        var decorations = new[]
        {
            Decoration(panelRoot.SceneObject, "CurrencyDecorationLeft", new Vector2(0f, 0f), new Vector2(36, 30), 56, -16f),
            Decoration(panelRoot.SceneObject, "CurrencyDecorationRight", new Vector2(1f, 0f), new Vector2(-110, 26), 50, 18f),
        };

        var header = Ui.Panel(panelRoot.SceneObject, "Header", new Vector2(0, 38), PanelKind.Pill);
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.OffsetMin = new Vector2(6, -42);
        header.Rect.OffsetMax = new Vector2(-6, -4);
        header.OutlineColor = Style.Colors.White;
        header.OutlineWidth = 3;
        header.RaycastTarget = false;
        var title = Ui.Label(header.SceneObject, "Title", "", Vector2.Zero, 26, TextAnchor.Left, bold: true, color: Style.Colors.TextOnDark);
        title.Rect.Stretch(16, 1, 96, 1);
        Outline(title);
        title.AutoSize = true;
        title.FontSizeMin = 16;
        title.FontSizeMax = 26;
        title.WordWrap = false;
        var time = Ui.Label(header.SceneObject, "TimeLeft", "", new Vector2(90, 36), 22, TextAnchor.Right, bold: true, color: Style.Colors.TextOnDark);
        time.Rect.Anchor(new Vector2(1f, 0.5f));
        time.Rect.AnchoredPosition = new Vector2(-12, 0);
        Outline(time);
        time.WordWrap = false;

        var barArea = Ui.Rect(panelRoot.SceneObject, "BarArea", new Vector2(Width - 16, 50));
        barArea.Anchor(new Vector2(0.5f, 0f));
        barArea.AnchoredPosition = new Vector2(0, 3);
        var bar = BuildProgressBar(barArea.SceneObject, new Vector2(Width - 16, 50), 48, 24, trackHeight: 32);

        var panel = root.SceneObject.AddComponent<TopUIEventsFloatingPanel>(p =>
        {
            p._panelRoot = panelRoot.SceneObject;
            p._primaryHeaderColorImages = [header];
            p._headerText = title;
            p._timeRemainingText = time;
            p._progressBar = bar;
            p._backgroundGradientImages = [top, bottom];
            p._backgroundCurrencyIcons = decorations;
        });
        button.OnClick.AddListener(panel.OpenPopup);
        root.Transform.LocalScale = Vector2.Zero;
        return panel;
    }

    /// <summary>
    /// A bar <paramref name="size"/> large: the currency coin at its left end, the rounded track with its points
    /// text, and the level's reward (or the trophy) at its right end, <paramref name="rewardSize"/> large.
    /// </summary>
    public static TopUIEventsProgressBar BuildProgressBar(SceneObject parent, Vector2 size, float rewardSize, float fontSize, int rewardViews = 1,
        float trackHeight = 0f)
    {
        var root = Ui.Rect(parent, "TopUIEventsProgressBar", size);
        var rewardsWidth = rewardSize * rewardViews + 8f * (rewardViews - 1);
        if (trackHeight <= 0f) trackHeight = Math.Max(34f, size.Y * 0.46f);
        var track = Ui.ProgressBar(root.SceneObject, "Track", new Vector2(size.X - rewardsWidth - rewardSize * 0.5f - 16f, trackHeight));
        track.GetComponent<UIRect>()!.Anchor(new Vector2(0f, 0.5f));
        track.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(rewardSize * 0.45f, 0);
        var back = track.GetComponent<Image>()!;
        back.Color = Style.Colors.CreamDark;
        back.OutlineWidth = 4;
        back.OutlineColor = Style.Colors.White;
        var fill = track.SceneObject.Find("FillArea")!.Find("Fill")!.GetComponent<Image>()!;
        // The coin covers the track's left end: the fill starts at its edge, so a little progress still shows.
        track.SceneObject.Find("FillArea")!.GetComponent<UIRect>()!.Stretch(rewardSize * 0.42f, 6, 6, 6);
        track.Value = 0f;
        var text = Ui.Label(track.SceneObject, "ProgressText", "", Vector2.Zero, fontSize, TextAnchor.Center, bold: true, color: Style.Colors.TextOnDark);
        text.Rect.Stretch(rewardSize * 0.4f, 0, 6, 0);
        Outline(text);
        text.WordWrap = false;
        text.RaycastTarget = false;

        var coin = Ui.Image(root.SceneObject, "CurrencyIcon", null, new Vector2(rewardSize * 0.95f));
        coin.Rect.Anchor(new Vector2(0f, 0.5f));
        coin.Rect.AnchoredPosition = new Vector2(-2, 0);
        coin.Enabled = false;

        var rewardRoot = Ui.Rect(root.SceneObject, "CurrentLevelReward", new Vector2(rewardsWidth, rewardSize));
        rewardRoot.Anchor(new Vector2(1f, 0.5f));
        Unstretched(rewardRoot.SceneObject.AddComponent<HorizontalLayout>(), 8, TextAnchor.Center);
        var views = new List<InventoryItemAndQuantityViewBase>();
        for (var i = 0; i < rewardViews; i++)
        {
            var view = InventoryItemViewLook.Create<InventoryItemAndQuantityViewBase>(rewardRoot.SceneObject, "Reward" + i, rewardSize);
            view._shadeTextOutlineValue = 0.3f;
            var quantity = view._quantityText!;
            quantity.FontSize = Math.Max(22f, rewardSize * 0.34f);
            quantity.AutoSize = true;
            quantity.FontSizeMin = 18f;
            quantity.FontSizeMax = Math.Max(22f, rewardSize * 0.34f);
            views.Add(view);
        }

        var complete = Ui.Image(root.SceneObject, "AllLevelsComplete", TopUIEventsResourceLoader.LoadSpriteForEvent(CompleteSpriteName), new Vector2(rewardSize * 1.1f));
        complete.Rect.Anchor(new Vector2(1f, 0.5f));
        complete.SceneObject.SetActive(false);

        return root.SceneObject.AddComponent<TopUIEventsProgressBar>(b =>
        {
            b._eventProgressSlider = track;
            b._sliderFillImage = fill;
            b._eventProgressText = text;
            b._eventCurrencyIcon = coin;
            b._currentLevelRewardViews = views;
            b._currentLevelRewardRoot = rewardRoot.SceneObject;
            b._allLevelRewardsClaimedRoot = complete.SceneObject;
        });
    }

    /// <summary>Bold light text outlined in a shade the event sets.</summary>
    public static void Outline(Label label)
    {
        label.OutlineWidth = 0.5f;
        label.OutlineColor = Style.Colors.Coffee;
    }

    /// <summary>A wash across its parent, from <paramref name="fromY"/> to <paramref name="toY"/> of its height.</summary>
    public static Image Band(SceneObject parent, string name, float fromY, float toY, float cornerRadius = Style.Radius.Medium)
    {
        var rect = UIRect.Create(name, parent);
        rect.AnchorMin = new Vector2(0, fromY);
        rect.AnchorMax = new Vector2(1, toY);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        var image = rect.SceneObject.AddComponent<Image>();
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A layout that places its children at their own sizes, without stretching them.</summary>
    public static T Unstretched<T>(T layout, float spacing, TextAnchor alignment) where T : HorizontalOrVerticalLayout
    {
        layout.Spacing = spacing;
        layout.ChildAlignment = alignment;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return layout;
    }

    private static Image Decoration(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, float angle)
    {
        var image = Ui.Image(parent, name, null, new Vector2(size));
        image.Rect.Anchor(anchor, new Vector2(0.5f));
        image.Rect.AnchoredPosition = position;
        image.Transform.LocalRotation = angle;
        image.Alpha = 0.22f;
        image.Enabled = false;
        return image;
    }
}
