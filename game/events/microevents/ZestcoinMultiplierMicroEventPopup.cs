/*
 * Shows a running multiplier event's title and factor. Create builds the object tree, hands its
 * labels to the component and wires both buttons to close it. Awake and OnDestroy claim and
 * release the scene's single instance. ShowPopup writes the texts from the inherited event data on
 * each showing, so that data has to be set before the call.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>The order-currency multiplier's popup: the event name, the factor ("1.5x") and the time left. One per scene.</summary>
public sealed class ZestcoinMultiplierMicroEventPopup
    : MicroEventPopupBase<ZestcoinMultiplierMicroEventController, ZestcoinMultiplierMicroEventFirestoreConfigData>
{
    public const string DescriptionTerm = "BRNX/MicroEvents/ZestcoinMultiplierDescription";
    public const string HeroSprite = "sprites/microevents/zestcoin_multiplier_popup.png";

    /// <summary>Editor value, optional: the event name.</summary>
    public Label? _titleText;

    /// <summary>Editor value, optional: the factor.</summary>
    public Label? _zestcoinMultiplierText;

    public static ZestcoinMultiplierMicroEventPopup? Instance => SingleInstance<ZestcoinMultiplierMicroEventPopup>.Instance;

    protected override void Awake() => SingleInstance<ZestcoinMultiplierMicroEventPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<ZestcoinMultiplierMicroEventPopup>.Release(this);

    public override void ShowPopup()
    {
        // Without event data the popup asks the manager to close it and returns before the base
        // call, so the labels keep their old text.
        if (_eventData == null)
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        // The event name goes through localisation, while the factor is written as finished text;
        // a label left unassigned is skipped.
        if (_titleText != null) LabelTextTarget.Localize(_titleText, _eventData.EventName);
        if (_zestcoinMultiplierText != null) _zestcoinMultiplierText.Text = ZestcoinMultiplierMicroEventController.FormatMultiplier(_eventData.ZestcoinMultiplier);
        base.ShowPopup();
    }

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas).</summary>
    public static ZestcoinMultiplierMicroEventPopup Create(SceneObject parent, string name = "ZestcoinMultiplierMicroEventPopup")
    {
        var parts = MicroEventPopupLook.Build(parent, name, Style.Colors.Mint, HeroSprite, 1080f);
        // The factor label starts empty because no event data is known while building; ShowPopup
        // fills it.
        var factor = MicroEventPopupLook.Factor(parts, "", Style.Colors.MintDark);
        LabelTextTarget.Localize(parts.Frame.Body, DescriptionTerm);

        var popup = parts.Root.AddComponent<ZestcoinMultiplierMicroEventPopup>(p =>
        {
            p._content = parts.Frame.Content;
            p._timeRemainingTexts = [parts.Time];
            p._titleText = parts.Frame.Title;
            p._zestcoinMultiplierText = factor;
        });
        // The close control and the frame's button share one handler, so both end the popup the
        // same way.
        parts.Close.OnClick.AddListener(popup.ClosePopup);
        parts.Frame.Button.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }
}
