using System.Globalization;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// One scored operation in an instruction panel: the value range ("5", "3-5", "&lt;=4", "&gt;=10") in the row's
/// format, the points per unit and the event currency.
/// </summary>
public class ActionOperationInfoRow : SceneBehaviour
{
    public Label? _actionOperationText;
    public Label? _multiplierText;
    public Image? _eventCurrencyIcon;
    public bool _useLocalizedString = true;

    /// <summary>The term of the row format (with {0} for the range) when <see cref="_useLocalizedString"/>.</summary>
    public string _actionOperationFormattableLocalizedString = string.Empty;

    public string _actionOperationFormattableString = "{0}";
    public string leMaxRangeFormat = "<={0}";
    public string geMinRangeFormat = ">={0}";

    /// <summary>Shows the operation; an operation whose bounds cross throws.</summary>
    public void Initialize(EventActionOperation actionOperation, Sprite? eventCurrencyIcon)
    {
        ArgumentNullException.ThrowIfNull(actionOperation);
        if (_actionOperationText != null) _actionOperationText.Text = FormatActionOperationText(actionOperation);
        if (_multiplierText != null) _multiplierText.Text = actionOperation.ActionMultiplier.ToString(CultureInfo.InvariantCulture);
        if (_eventCurrencyIcon != null)
        {
            _eventCurrencyIcon.Sprite = eventCurrencyIcon;
            _eventCurrencyIcon.Enabled = eventCurrencyIcon != null;
        }
    }

    public virtual string FormatActionOperationText(EventActionOperation actionOperation)
    {
        var range = actionOperation.ToRange();
        string text;
        if (range.Min == range.Max) text = string.Format(CultureInfo.InvariantCulture, "{0}", range.Min);
        else if (range.Min == int.MinValue) text = string.Format(CultureInfo.InvariantCulture, leMaxRangeFormat, range.Max);
        else if (range.Max == int.MaxValue) text = string.Format(CultureInfo.InvariantCulture, geMinRangeFormat, range.Min);
        else text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", range.Min, range.Max);
        var format = _useLocalizedString && !string.IsNullOrEmpty(_actionOperationFormattableLocalizedString)
            ? LocalizationManager.GetTranslation(_actionOperationFormattableLocalizedString)
            : _actionOperationFormattableString;
        return format.FormatOrAsIs(text, nameof(ActionOperationInfoRow));
    }
}
