/*
 * Builds the settings popup's scene objects in code and connects them to a
 * SettingsPopupController, which holds the behaviour. Create fills the card of a shared popup
 * frame with switch rows, buttons and labels, hands these parts to the controller, and binds the
 * events last because the handlers are that controller's methods. The class keeps no changing
 * state, so each call to Create builds a separate popup. CloseButton also serves the sign-in
 * popup.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The settings popup in the game's look: three switch rows, support, the account button, the player's id and the version.</summary>
public static class SettingsPopupLook
{
    public const string MusicClipPath = "sounds/music/cafe_loop.ogg";
    public const float MusicVolume = 0.45f;

    private static readonly Vector2 CardSize = new(860, 1120);
    /// <summary>
    /// Leaves (860 - 720) / 2 = 70 units of card on either side of a centred row.
    /// </summary>
    private const float RowWidth = 720;

    /// <summary>The popup under <paramref name="parent"/> (a popup canvas), with its music source.</summary>
    public static SettingsPopupController Create(SceneObject parent, string name = "SettingsPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        // The term passed here is only the button's first text; ShowPopup writes the one that fits
        // the account.
        var frame = PopupFrame.Build(root.SceneObject, CardSize, AccountTerms.SaveLoadProgress, Style.Colors.Mint);
        frame.Body.SceneObject.SetActive(false);
        LabelTextTarget.Localize(frame.Title, AccountTerms.SettingsTitle);
        var card = frame.Card.SceneObject;

        // Row centres lie 145 apart and a row is 124 high, which leaves a gap of 21; a new row has
        // to keep that step and push the support button down.
        var music = SwitchRow(card, "MusicRow", "music", AccountTerms.SettingsMusic, -250);
        var sounds = SwitchRow(card, "SoundsRow", "sound", AccountTerms.SettingsSounds, -395);
        var vibro = SwitchRow(card, "VibrationRow", "vibration", AccountTerms.SettingsVibration, -540);

        var support = Ui.Button(card, "SupportButton", "", ButtonKind.Secondary, new Vector2(RowWidth, 110));
        UIRect.Of(support.SceneObject).Anchor(new Vector2(0.5f, 1));
        UIRect.Of(support.SceneObject).AnchoredPosition = new Vector2(0, -690);
        LabelTextTarget.Localize(support.GetComponentInChildren<Label>(includeInactive: true)!, AccountTerms.SettingsSupport);
        IconAtLeft(support.SceneObject, "support");

        // The frame's button is the account button: a little wider, with a cloud icon.
        var connect = frame.Button;
        connect.SceneObject.Name = "ConnectButton";
        UIRect.Of(connect.SceneObject).SizeDelta = new Vector2(RowWidth, PopupLook.ButtonHeight);
        UIRect.Of(connect.SceneObject).AnchoredPosition = new Vector2(0, 150);
        // The label's text follows the account, so it is not bound to one term.
        frame.ButtonLabel.GetComponent<Engine.Localization.LocalizedText>()!.Enabled = false;
        IconAtLeft(connect.SceneObject, "cloud");

        // Caption and id share one line: with centred pivots the caption spans -360 to -120 and
        // the id -115 to 355, so both stay within the 720 wide rows.
        var idCaption = Ui.Label(card, "PlayerIdCaption", "", new Vector2(240, 44), 28, TextAnchor.Right, color: Style.Colors.CoffeeLight);
        idCaption.Rect.Anchor(new Vector2(0.5f, 0));
        idCaption.Rect.AnchoredPosition = new Vector2(-240, 96);
        LabelTextTarget.Localize(idCaption, AccountTerms.SettingsPlayerId);
        var userId = Ui.Label(card, "UserIdText", "", new Vector2(470, 44), 28, TextAnchor.Left, bold: true);
        userId.Rect.Anchor(new Vector2(0.5f, 0));
        userId.Rect.AnchoredPosition = new Vector2(120, 96);
        // The id arrives at run time with a length unknown here, so its text may shrink from 28 to
        // 16 instead of wrapping.
        ShellArt.FitOneLine(userId, 16);
        var version = Ui.Label(card, "AppVersionText", "", new Vector2(400, 40), 26, color: Style.Colors.Muted);
        version.Rect.Anchor(new Vector2(0.5f, 0));
        version.Rect.AnchoredPosition = new Vector2(0, 50);

        var close = CloseButton(card);
        // Sits under the popup's root, not its card, because the controller starts the music in
        // Start, before the popup is ever shown. A clip that fails to load leaves Clip null and
        // the popup is still built.
        var music_ = new SceneObject("BackgroundMusic", root.SceneObject).AddComponent<AudioSource>(a =>
        {
            a.Clip = AudioClip.TryLoad(MusicClipPath, out var clip) ? clip : null;
            a.Loop = true;
            a.Volume = MusicVolume;
        });
        var popup = root.SceneObject.AddComponent<SettingsPopupController>(p =>
        {
            p.content = frame.Content;
            p.musicToggle = music;
            p.soundsToggle = sounds;
            p.vibroToggle = vibro;
            p.bgSound = music_;
            p.connectBtn = connect;
            p.connectTxt = frame.ButtonLabel;
            p._appVersionText = version;
            p._userIdText = userId;
        });
        // The handlers ignore the switch's new value and flip the stored preference instead, so
        // switch and preference must agree beforehand. ShowPopup ensures that with
        // SetIsOnWithoutNotify; a notifying setter there would run these listeners and flip the
        // preference.
        music.OnValueChanged.AddListener(_ => popup.MusicToggleTouch());
        sounds.OnValueChanged.AddListener(_ => popup.SoundEffectsToggleTouch());
        vibro.OnValueChanged.AddListener(_ => popup.VibroToggleTouch());
        support.OnClick.AddListener(popup.SupportButtonPressed);
        connect.OnClick.AddListener(popup.ConnectButton);
        close.OnClick.AddListener(popup.CloseBtnClicked);
        return popup;
    }

    /// <summary>A cream row with an icon, its name and a switch on the right.</summary>
    private static Toggle SwitchRow(SceneObject card, string name, string icon, string term, float centreFromTop)
    {
        var row = Ui.Panel(card, name, new Vector2(RowWidth, 124), PanelKind.Inset);
        row.Rect.Anchor(new Vector2(0.5f, 1));
        row.Rect.AnchoredPosition = new Vector2(0, centreFromTop);
        row.RaycastTarget = false;
        var image = Ui.Image(row.SceneObject, "Icon", ShellArt.Icon(icon), new Vector2(84));
        // Measured from the left of the 720 wide row, the icon spans 30 to 114, the name 140 to
        // 520 and the switch, centred 100 from the right edge, 545 to 695.
        image.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        image.Rect.AnchoredPosition = new Vector2(72, 0);
        var label = Ui.Label(row.SceneObject, "Name", "", new Vector2(380, 80), 42, TextAnchor.Left, bold: true);
        label.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        label.Rect.AnchoredPosition = new Vector2(140, 0);
        LabelTextTarget.Localize(label, term);
        // Starts on, like a preference that was never stored; ShowPopup replaces this with the
        // stored value.
        var toggle = Ui.Switch(row.SceneObject, "Switch", true, new Vector2(150, 80));
        UIRect.Of(toggle.SceneObject).Anchor(new Vector2(1, 0.5f), new Vector2(0.5f));
        UIRect.Of(toggle.SceneObject).AnchoredPosition = new Vector2(-100, 0);
        return toggle;
    }

    private static void IconAtLeft(SceneObject button, string icon)
    {
        // Centred at 66 and 72 wide, the icon starts 30 from the button's left edge, in line with
        // the row icons.
        var image = Ui.Image(button, "Icon", ShellArt.Icon(icon), new Vector2(72));
        image.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        image.Rect.AnchoredPosition = new Vector2(66, 2);
    }

    /// <summary>The round close button on a card's top-right corner.</summary>
    public static Button CloseButton(SceneObject card)
    {
        // No click handler is attached here; each caller binds its own popup's CloseBtnClicked.
        var close = BackButtonTarget.Mark(Ui.IconButton(card, "CloseButton", ShellArt.Icon("close"), ButtonKind.Accent, 104f));
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 1));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(26, 26);
        return close;
    }
}
