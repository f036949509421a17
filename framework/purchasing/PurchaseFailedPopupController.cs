using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// The popup the store front queues, over other popups, whenever a purchase cannot start or fails (also when
/// the player cancelled). One instance; a second destroys its own scene object. Shown by switching
/// <see cref="content"/> on and fading it in over 0.2 s; closed by fading out, switching it off and telling
/// the popup manager. Its texts are laid out with it; the code sets none.
/// </summary>
public sealed class PurchaseFailedPopupController : PopupControllerBase
{
    public const string TitleTerm = "BRNX/PurchaseFailed/Title";
    public const string DescriptionTerm = "BRNX/PurchaseFailed/Description";

    /// <summary>Scene setting: the popup's root, with its opacity group.</summary>
    public SceneObject? content;

    private readonly PopupFade _fade = new();

    public static PurchaseFailedPopupController? Instance => SingleInstance<PurchaseFailedPopupController>.Instance;

    protected override void Awake() => SingleInstance<PurchaseFailedPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<PurchaseFailedPopupController>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup() => _fade.Show(this, content);

    /// <summary>Bound to the close button: the cancel sound, then the close.</summary>
    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup() => _fade.Close(this, content);

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas): a pink header, a
    /// picture, the explanation and one button that closes it.</summary>
    public static PurchaseFailedPopupController Create(SceneObject parent, string name = "PurchaseFailedPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(840, 820), Localization.Runtime.BrnxTermKeys.Generic.Ok, PopupLook.Pink);
        LabelTextTarget.Localize(frame.Title, TitleTerm);
        LabelTextTarget.Localize(frame.Body, DescriptionTerm);
        frame.Body.Rect.Stretch(70, PopupLook.ButtonHeight + 90, 70, 370);
        if (Sprites.TryLoad("sprites/ui/shop.png", out var picture))
        {
            var badge = Ui.Panel(frame.Card.SceneObject, "Badge", new Vector2(170, 170), PanelKind.Pill);
            badge.Color = PopupLook.Cream;
            badge.OutlineColor = PopupLook.PinkDark;
            badge.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            badge.Rect.AnchoredPosition = new Vector2(0, -180);
            var icon = Ui.Image(badge.SceneObject, "Icon", picture, new Vector2(110, 110));
            icon.RaycastTarget = false;
        }
        var popup = root.SceneObject.AddComponent<PurchaseFailedPopupController>(p => p.content = frame.Content);
        frame.Button.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }
}
