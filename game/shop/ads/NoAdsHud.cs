using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// The no-ads corner of a game scene's HUD, on the left under the top bar: the offer button (a round
/// sparkle button with its pip and the offer's countdown, shown only while an offer window is open) and,
/// in the same place, the "ad-free" countdown while the benefit runs.
/// </summary>
public static class NoAdsHud
{
    public const string ButtonName = "NoAdsOfferButton";
    public const string CountdownName = "NoAdsTimeRemaining";

    /// <summary>Top-left corner of both pills, from the HUD canvas's top-left: under the level counter, beside the order-currency counter.</summary>
    public static readonly Vector2 Position = new(28, -170);

    public static readonly Vector2 PillSize = new(240, 84);

    public static (NoAdsOfferButton Button, NoAdsTimeRemainingView Countdown) Build(SceneObject hud)
    {
        var sparkle = Sprites.TryLoad("sprites/ui/sparkles.png", out var s) ? s : null;

        // The offer: a pink pill button with the sparkle and the offer's time left, and a pip on its corner.
        var buttonRoot = Corner(hud, ButtonName);
        var pill = Ui.Button(buttonRoot.SceneObject, "Button", "", ButtonKind.Accent, PillSize);
        var time = pill.SceneObject.Find("Label")!.GetComponent<Label>()!;
        time.Rect.Stretch(78, 6, 14, 6);
        time.FontSizeMax = 30;
        Icon(pill.SceneObject, sparkle);
        var pip = Ui.Panel(pill.SceneObject, "Pip", new Vector2(36, 36), PanelKind.Pill);
        pip.Color = Style.Colors.Gold;
        pip.OutlineColor = Style.Colors.White;
        pip.Rect.Anchor(new Vector2(1, 1), new Vector2(0.5f));
        pip.Rect.AnchoredPosition = new Vector2(-8, -8);
        var button = buttonRoot.SceneObject.AddComponent<NoAdsOfferButton>(b =>
        {
            b._buttonRoot = buttonRoot.SceneObject;
            b._hideIfPipInactive = true;
            b._notificationPip = pip;
            b._timeRemainingText = time;
        });
        pill.OnClick.AddListener(button.OnButtonPressed);

        // The running benefit: a mint pill with the time left, in the same place.
        var countdownRoot = Corner(hud, CountdownName);
        var display = Ui.Panel(countdownRoot.SceneObject, "Display", PillSize, PanelKind.Pill);
        display.Color = Style.Colors.Mint;
        display.OutlineColor = Style.Colors.MintDark;
        Icon(display.SceneObject, sparkle);
        var left = Ui.Label(display.SceneObject, "Text", "", Vector2.Zero, 30, bold: true);
        left.Rect.Stretch(78, 6, 14, 6);
        left.WordWrap = false;
        left.RaycastTarget = false;
        var countdown = countdownRoot.SceneObject.AddComponent<NoAdsTimeRemainingView>(v =>
        {
            v._displayRoot = display.SceneObject;
            v._timeRemainingText = left;
        });
        display.SceneObject.Transform.LocalScale = Vector2.Zero;
        return (button, countdown);
    }

    private static UIRect Corner(SceneObject hud, string name)
    {
        var root = UIRect.Create(name, hud);
        root.SizeDelta = PillSize;
        root.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        root.AnchoredPosition = Position;
        return root;
    }

    private static void Icon(SceneObject pill, Sprite? sprite)
    {
        var icon = Ui.Image(pill, "Icon", sprite, new Vector2(58, 58));
        icon.Rect.Anchor(new Vector2(0, 0.5f));
        icon.Rect.AnchoredPosition = new Vector2(44, 0);
    }
}
