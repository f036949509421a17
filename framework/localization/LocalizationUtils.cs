using Engine.Core;
using Engine.Localization;

namespace Quorvanta.Localization.Runtime;

public static class LocalizationUtils
{
    private static readonly HashSet<string> _reportedTerms = new(StringComparer.Ordinal);

    static LocalizationUtils() => StaticState.OnReset(_reportedTerms.Clear);

    /// <summary>
    /// The term's text in the current language formatted with <paramref name="formattingArgs"/> ("{0}" is the
    /// first). A text that does not fit its arguments never breaks the screen: the failure is reported once
    /// per term in this run and the first language's text is used, formatted when it fits, else as it is.
    /// Failures other than a format error reach the caller.
    /// </summary>
    public static string SafeLocalizeAndFormat(string term, params object?[] formattingArgs)
    {
        ArgumentNullException.ThrowIfNull(term);
        ArgumentNullException.ThrowIfNull(formattingArgs);
        var text = LocalizationManager.GetTranslation(term);
        try
        {
            return string.Format(text, formattingArgs);
        }
        catch (FormatException e)
        {
            if (_reportedTerms.Add(term))
            {
                Logger.Log("Failed to format localized term '" + term + "' for language '" + LocalizationManager.CurrentLanguage
                    + "' with formatting args: " + string.Join(", ", formattingArgs), LogLevel.Error);
                Logger.LogException(e);
            }
        }
        var fallback = LocalizationManager.GetTranslation(term, LocalizationManager.FirstEnabledLanguage?.Name);
        try
        {
            return string.Format(fallback, formattingArgs);
        }
        catch (Exception)
        {
            return fallback;
        }
    }
}
