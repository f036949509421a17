using System.Numerics;
using Brewnix.Shell;
using Engine.Core;
using Engine.UI;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Stand-in until the out-of-currency popup is built: a short note that the player has too few of
/// <see cref="currencyType"/>, closed with OK. The real popup offers the shop at that currency.
/// </summary>
[StandIn("the out-of-currency popup")]
public sealed class OutOfCurrencyPopupController : SingleFadingPopupController<OutOfCurrencyPopupController>
{
    public const string TitleTerm = "BRNX/OutOfCurrency/Title";

    public OutOfCurrencyType currencyType = OutOfCurrencyType.Gems;
    public Label? _note;

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
        if (_note != null) LabelTextTarget.Localize(_note, NoteTerm(currencyType));
        base.ShowPopup();
    }

    public static string NoteTerm(OutOfCurrencyType type) => "BRNX/OutOfCurrency/Not" + type;

    /// <summary>The note in the game's popup look under <paramref name="parent"/> (a popup canvas).</summary>
    public static OutOfCurrencyPopupController Create(SceneObject parent)
    {
        var root = UIRect.Create("OutOfCurrencyPopup", parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(820, 640), BrnxTermKeys.Generic.Ok, Style.Colors.Pink, accentButton: false);
        LabelTextTarget.Localize(frame.Title, TitleTerm);
        var popup = root.SceneObject.AddComponent<OutOfCurrencyPopupController>(p =>
        {
            p.content = frame.Content;
            p._note = frame.Body;
        });
        frame.Button.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }
}
