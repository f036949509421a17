using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.Shell;
using Brewnix.Utils;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Tells the player which currency a purchase lacked and leads to the shop section that sells it. It shows
/// over other popups.
/// </summary>
public sealed class OutOfCurrencyPopupController : PopupControllerBase
{
    /// <summary>Scene setting: the root, faded by its opacity group.</summary>
    public SceneObject? content;

    /// <summary>Scene setting: one object per <see cref="OutOfCurrencyType"/>, in value order.</summary>
    public SceneObject?[] outOfCurrency = [];

    /// <summary>The currency the popup is about (callers may set it before queueing the popup).</summary>
    public OutOfCurrencyType currencyType = OutOfCurrencyType.Gems;
    private readonly FadingPopupContent _fade = new();

    public static OutOfCurrencyPopupController? Instance => SingleInstance<OutOfCurrencyPopupController>.Instance;

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas).</summary>
    public static OutOfCurrencyPopupController Create(SceneObject parent) => ShopPopupsLook.OutOfCurrency(parent);

    protected override void Awake() => SingleInstance<OutOfCurrencyPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<OutOfCurrencyPopupController>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public void SetupPopup(OutOfCurrencyType type) => currencyType = type;

    /// <summary>Sets the currency and queues the popup over other popups.</summary>
    public static void Show(OutOfCurrencyType currencyType)
    {
        if (Instance is not { } popup)
        {
            Logger.Log("OutOfCurrencyPopupController.Show: there is no out-of-currency popup in this scene.", LogLevel.Warning);
            return;
        }
        popup.SetupPopup(currencyType);
        PopupManagerController.Instance?.ShowPopup(popup, true);
    }

    public override void ShowPopup()
    {
        for (var i = 0; i < outOfCurrency.Length; i++) outOfCurrency[i]?.SetActive(i == (int)currencyType);
        _fade.Show(content);
        AnalyticsReporter.LogEvent(AnalyticsEventName.OutOfCurrencyPopup,
            [new AnalyticsParameter(AnalyticsParameterName.Type, EnumUtils.GetEnumDescription(currencyType))]);
    }

    /// <summary>Opens the shop at the missing currency's section (when the shop is available), then closes.</summary>
    public void GoToShop()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (BalanceControllerScript.Instance is { } balance)
        {
            switch (currencyType)
            {
                case OutOfCurrencyType.Energy: balance.EnergyClicked(); break;
                case OutOfCurrencyType.Gems: balance.GemsClicked(); break;
                case OutOfCurrencyType.Coins: balance.CoinsClicked(); break;
            }
        }
        ClosePopup();
    }

    public void CloseBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup()
    {
        if (_fade.IsHiding) return;
        _fade.Hide(content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }
}
