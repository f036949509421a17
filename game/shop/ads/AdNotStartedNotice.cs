using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// Tells the player that the ad they asked for could not start (none was ready, or it failed to show), so a tap
/// on an ad button never goes unanswered: the shared error popup with the game's own texts, once at a time.
/// </summary>
public static class AdNotStartedNotice
{
    public const string TitleTerm = "BRNX/Ads/NotStartedTitle";
    public const string DescriptionTerm = "BRNX/Ads/NotStartedDescription";

    public static void Show()
    {
        if (PopupManagerController.Instance is not { } popups) return;
        // A second failed tap while the notice waits or shows adds nothing.
        if (popups._genericErrorPopup is { } notice && (popups.PopupShowingQueue.Contains(notice) || popups.PopupOverlapQueue.Contains(notice))) return;
        popups.ShowGenericErrorPopup(LocalizationUtils.SafeLocalizeAndFormat(TitleTerm), LocalizationUtils.SafeLocalizeAndFormat(DescriptionTerm));
    }
}
