using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// The micro event buttons of the game screen: at the top right under the top bar, one round badge per kind
/// with its countdown in a pill below. A hidden button takes no room in its row.
/// </summary>
public static class MicroEventButtonsLook
{
    public const string EnergySelectorIcon = "sprites/microevents/energy_selector_icon.png";
    public const string ZestcoinMultiplierIcon = "sprites/microevents/zestcoin_multiplier_icon.png";
    public const string CardMultiplierIcon = "sprites/microevents/card_multiplier_icon.png";
    public const float BadgeSize = 112f;
    private const float RootWidth = BadgeSize + 18;

    public sealed record Installed(EnergySelectorMicroEventButton EnergySelector, ZestcoinMultiplierMicroEventButton ZestcoinMultiplier,
        Brewnix.Collections.CardMultiplierMicroEventButton CardMultiplier);

    /// <summary>
    /// Builds the buttons at the top right of <paramref name="screenCanvas"/>, under the top bar: in the row of
    /// <paramref name="sharedRow"/> when one is given (the other HUD event buttons', to their left, so none covers
    /// another), else in a row of their own whose top edge is <paramref name="top"/> canvas units below the canvas
    /// top. The button components go on <paramref name="services"/>, which must be another object than the roots.
    /// </summary>
    public static Installed Build(SceneObject services, SceneObject screenCanvas, float top, SceneObject? sharedRow = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(screenCanvas);
        var row = sharedRow ?? OwnRow(screenCanvas, top);
        // A shared row (anchored at its right) grows to the left by the room the three buttons take.
        if (sharedRow != null && UIRect.Of(sharedRow) is { } shared)
            shared.SizeDelta += new Vector2(3 * (RootWidth + (sharedRow.GetComponent<HorizontalLayout>()?.Spacing ?? 0)), 0);
        var energy = Button<EnergySelectorMicroEventButton, EnergySelectorMicroEventController>(services, row, "EnergySelectorMicroEventButton", EnergySelectorIcon, Style.Colors.Gold);
        var zestcoin = Button<ZestcoinMultiplierMicroEventButton, ZestcoinMultiplierMicroEventController>(services, row, "ZestcoinMultiplierMicroEventButton", ZestcoinMultiplierIcon, Style.Colors.Mint);
        var cards = Button<Brewnix.Collections.CardMultiplierMicroEventButton, Quorvanta.Collections.Runtime.CardMultiplierMicroEventController>(services, row,
            "CardMultiplierMicroEventButton", CardMultiplierIcon, Style.Colors.Pink);
        // First in the row: a right-aligned row keeps the buttons that were there at its right end.
        cards._buttonRoot!.SceneObject.SetAsFirstSibling();
        zestcoin._buttonRoot!.SceneObject.SetAsFirstSibling();
        energy._buttonRoot!.SceneObject.SetAsFirstSibling();
        return new Installed(energy, zestcoin, cards);
    }

    private static SceneObject OwnRow(SceneObject screenCanvas, float top)
    {
        var row = UIRect.Create("MicroEventButtons", screenCanvas);
        row.Anchor(new Vector2(1f, 1f));
        row.SizeDelta = new Vector2(300, BadgeSize + 36);
        row.AnchoredPosition = new Vector2(-34, -top);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 18;
        layout.ChildAlignment = TextAnchor.TopRight;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return row.SceneObject;
    }

    private static T Button<T, TController>(SceneObject services, SceneObject row, string name, string icon, Color tint)
        where T : MicroEventButtonBase<TController>, new()
        where TController : FeatureControllerBase, IMicroEventController
    {
        var root = UIRect.Create(name + "Root", row);
        root.SizeDelta = new Vector2(RootWidth, BadgeSize + 36);
        var badge = Ui.IconButton(root.SceneObject, "Badge", MicroEventPopupLook.Sprite(icon), ButtonKind.Secondary, BadgeSize);
        var badgeRect = UIRect.Of(badge.SceneObject);
        badgeRect.Anchor(new Vector2(0.5f, 1f));
        var image = (Image)badge.TargetGraphic!;
        image.Color = tint;
        image.OutlineColor = Style.Colors.TextOnDark;
        var pill = Ui.Panel(root.SceneObject, "TimerPill", new Vector2(BadgeSize + 18, 46), PanelKind.Pill);
        pill.Rect.Anchor(new Vector2(0.5f, 0f));
        pill.Color = Style.Colors.Coffee;
        pill.RaycastTarget = false;
        var time = Ui.Label(pill.SceneObject, "TimeRemaining", "", new Vector2(BadgeSize + 10, 42), Style.FontSizes.Caption, bold: true, color: Style.Colors.TextOnDark);
        time.WordWrap = false;
        time.AutoSize = true;
        time.FontSizeMin = 18;
        time.FontSizeMax = Style.FontSizes.Caption;
        time.RaycastTarget = false;

        var holder = new SceneObject(name, services);
        var button = holder.AddComponent<T>(b =>
        {
            b._buttonRoot = root.SceneObject.Transform;
            b._timeRemainingText = time;
            b._setButtonRootInactiveWhenEventNotRunning = true;
        });
        badge.OnClick.AddListener(button.OnClick);
        root.SceneObject.SetActive(false);
        return button;
    }
}
