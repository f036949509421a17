/*
 * Shows the card multiplier event in a popup and can build that popup in code. Create assembles
 * the parts through MicroEventPopupLook, hands the content, time and title labels to the component
 * and wires both buttons to ClosePopup. ShowPopup then sets the title from the event data and
 * leaves the rest to the base class.
 */
using System.Numerics;
using Brewnix.MicroEvents;
using Engine.Core;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>The card multiplier's popup: the event name as its title, what it does and the time left. One per scene.</summary>
public sealed class CardMultiplierMicroEventPopup
    : MicroEventPopupBase<CardMultiplierMicroEventController, CardMultiplierMicroEventFirestoreConfigData>
{
    public const string HeroSprite = "sprites/microevents/card_multiplier_icon.png";

    /// <summary>Optional: the event name.</summary>
    public Label? _titleText;

    public static CardMultiplierMicroEventPopup? Instance => SingleInstance<CardMultiplierMicroEventPopup>.Instance;

    protected override void Awake() => SingleInstance<CardMultiplierMicroEventPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<CardMultiplierMicroEventPopup>.Release(this);

    public override void ShowPopup()
    {
        // With no event data there is nothing to present, so the popup gives up its turn in the
        // manager instead of staying current.
        if (_eventData == null)
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        if (_titleText != null) LabelTextTarget.Localize(_titleText, _eventData.EventName);
        base.ShowPopup();
    }

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas).</summary>
    public static CardMultiplierMicroEventPopup Create(SceneObject parent, string name = "CardMultiplierMicroEventPopup")
    {
        var parts = MicroEventPopupLook.Build(parent, name, Style.Colors.PinkDark, HeroSprite, 1080f);
        MicroEventPopupLook.Factor(parts, "x1.5", Style.Colors.PinkDark);
        // This sentence and the "x1.5" above state one factor as fixed text, so they must change
        // together: a pack of 4 cards would hold 6.
        parts.Frame.Body.Text = "Every card pack you open holds half as many cards again!";
        var popup = parts.Root.AddComponent<CardMultiplierMicroEventPopup>(p =>
        {
            p._content = parts.Frame.Content;
            p._timeRemainingTexts = [parts.Time];
            p._titleText = parts.Frame.Title;
        });
        parts.Close.OnClick.AddListener(popup.ClosePopup);
        parts.Frame.Button.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }
}
