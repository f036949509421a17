/*
 * Connects the buttons floating over cafe items to their purchase popups. A tap reaches
 * BuyItemInternal through the base class's BuyItem, which returns early while the currency is
 * locked; the popup is configured before it is shown, and its view takes the payment.
 */
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Tutorial;
using Engine.Async;
using Quorvanta.UI.Runtime;

namespace Brewnix.Cafe;

/// <summary>The buy button of an interior item, paid in Zestcoin; a tap opens the interior purchase popup.</summary>
public class CafeBuyInteriorController : CafeUnlockableControllerBase<CafeInteriorConfigDataAsset, CafeInteriorController>
{
    public const string TutorialStep = "unlock_interior_btn";

    protected string? _zoneId;

    public string? ZoneId => _zoneId;

    protected override string _CurrencyId => CurrenciesTransactionProcessor.ZESTCOIN_ID;

    public void SetupItem(string? zoneId, CafeInteriorConfigDataAsset config)
    {
        // Kept for the tap, since a balance change repeats only SetupItemBase, without the zone
        // id.
        _zoneId = zoneId;
        SetupItemBase(config);
    }

    protected override void BuyItemInternal()
    {
        // Runs before Configure, which reads the current tutorial step to show or hide the close
        // button.
        TutorialControllerScript.Instance?.TryCompleteStep(TutorialStep, true).Forget();
        var popup = CafeInteriorUpgradePopup.Instance;
        // SetupItem does not set unlockableController; until it is assigned, a tap opens nothing.
        if (popup == null || _config == null || unlockableController == null) return;
        popup.Configure(_zoneId, _config, unlockableController);
        PopupManagerController.Instance?.ShowPopup(popup, true);
    }
}

/// <summary>The buy button of a locked zone, paid in Zestgold; a tap opens the zone purchase popup.</summary>
public class CafeZoneUnlockController : CafeUnlockableControllerBase<CafeUnlockConfigDataAsset, CafeZoneController>
{
    public const string TutorialStep = "unlock_zone_btn";

    /// <summary>
    /// Must match the zestgold balance that CafeZoneUnlockView checks and spends, or button and
    /// popup would disagree.
    /// </summary>
    protected override string _CurrencyId => CurrenciesTransactionProcessor.CASH_ID;

    public void SetupItem(CafeUnlockConfigDataAsset config) => SetupItemBase(config);

    protected override void BuyItemInternal()
    {
        TutorialControllerScript.Instance?.TryCompleteStep(TutorialStep, true).Forget();
        var popup = CafeZoneUnlockPopup.Instance;
        if (popup == null || _config == null || unlockableController == null) return;
        // Affordability is not checked here: owning 30 of 100 still opens the popup, showing
        // progress 30/100.
        popup.Configure(_config, unlockableController);
        PopupManagerController.Instance?.ShowPopup(popup, true);
    }
}
