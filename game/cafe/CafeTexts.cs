using Engine.Localization;

namespace Brewnix.Cafe;

/// <summary>The cafe's texts: names in the catalogue are terms of the cafe's term file, shown as written when the table lacks them.</summary>
public static class CafeTexts
{
    public const string RenovatedTitle1 = "Cafe/Renovated/Title1";
    public const string RenovatedTitle2 = "Cafe/Renovated/Title2";
    public const string RenovatedTitle3 = "Cafe/Renovated/Title3";
    public const string RenovatedTapToContinue = "Cafe/Renovated/TapToContinue";
    public const string StartingZoneName = "Cafe/Zones/Main";
    public const string Renovate = "Cafe/Unlock/Renovate";
    public const string Unlock = "Cafe/Unlock/Unlock";
    public const string EarnMore = "Cafe/Unlock/EarnMore";
    public const string RewardCaption = "Cafe/Unlock/Reward";
    public const string InteriorHeader = "Cafe/Unlock/InteriorHeader";
    public const string ZoneHeader = "Cafe/Unlock/ZoneHeader";

    /// <summary>The translation of <paramref name="termOrText"/>, or the text itself when it is not a term of the table.</summary>
    public static string Localize(string? termOrText)
    {
        if (string.IsNullOrEmpty(termOrText)) return "";
        return LocalizationManager.TryGetTranslation(termOrText, out var text) ? text : termOrText;
    }
}
