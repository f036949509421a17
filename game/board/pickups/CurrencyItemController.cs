using Brewnix.State;
using System.Numerics;
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Utils;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// A currency pickup: a second tap on it (the first only selects it) flies its icon to its counter and
/// credits the amount when the flight lands. The cell and the item's saved cell record are freed at once,
/// and the amount is credited exactly once: when the flight lands, or at once if the flight is cut short
/// (its view or the item destroyed by a scene change, or the game quitting).
/// </summary>
public abstract class CurrencyItemController : SceneBehaviour, IPointerClickHandler
{
    public CurrencyConfig currencyConfig = new();
    public Sprite? _flyItemSpriteOverride;
    public float _FlyDurationToEndPositionSeconds = 0.8f;
    public GameboardItemComponent? gameboardItem;
    public DragItemComponent? dragComponent;

    private PendingCredit? _claim;

    public abstract string CurrencyItemId { get; }

    protected abstract string _CurrencyName { get; }

    /// <summary>Screen position of the counter the icon flies to.</summary>
    protected abstract Vector2 _FlyItemPosition { get; }

    protected virtual float _FlyDurationToEndPosition => _FlyDurationToEndPositionSeconds;

    /// <summary>Credits the amount and refreshes the counter; bound to the balance bar when read.</summary>
    protected abstract Action<int>? _StoreAndUpdateCurrencyAction { get; }

    /// <summary>Whether this pickup has been collected and its amount is on its way.</summary>
    public bool IsClaimed => _claim != null;

    protected static BalanceControllerScript? Balance => BalanceControllerScript.Instance;

    /// <summary>Credits every pickup (and every other reward) still in flight, for a quit save that must include them.</summary>
    public static void SettlePendingClaims() => PendingCredit.SettleAll();

    /// <summary>The currency a pickup of this kind credits (the board adds the pickup of the kind), or none for a kind that is no pickup.</summary>
    public static string? InventoryIdOf(GameboardItemType type) => type switch
    {
        GameboardItemType.Coins => CurrenciesTransactionProcessor.COINS_ID,
        GameboardItemType.Energy => CurrenciesTransactionProcessor.ENERGY_ID,
        GameboardItemType.Experience => CurrenciesTransactionProcessor.XP_ID,
        GameboardItemType.Gems => CurrenciesTransactionProcessor.GEMS_ID,
        GameboardItemType.ZestCoin => CurrenciesTransactionProcessor.ZESTCOIN_ID,
        GameboardItemType.ZestGold => CurrenciesTransactionProcessor.CASH_ID,
        GameboardItemType.VipPoints => CurrenciesTransactionProcessor.VIP_POINTS_ID,
        _ => null,
    };

    protected override void Awake()
    {
        gameboardItem ??= GetComponent<GameboardItemComponent>();
        dragComponent ??= GetComponent<DragItemComponent>();
    }

    protected override void OnDestroy() => _claim?.Settle();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (dragComponent?.IsUserDragged ?? false) return;
        if (gameboardItem == null || FocusItemController.Instance?.clickItem != gameboardItem) return;
        Claim(true, true);
    }

    /// <summary>Collects the pickup: frees its cell, flies its icon to the counter and credits the amount on landing.</summary>
    public void Claim(bool withAnalytics, bool withAudio)
    {
        if (_claim != null || gameboardItem == null) return;
        var credit = _StoreAndUpdateCurrencyAction;
        var balance = Balance;
        if (credit == null || balance == null)
        {
            EngineConsole.LogError($"{GetType().Name}.Claim: no balance bar to credit {currencyConfig.count} {_CurrencyName}.");
            return;
        }
        if (withAnalytics) AnalyticsUtils.LogCurrencyCollectionEvent(_CurrencyName, currencyConfig.itemId ?? gameboardItem.ItemId, currencyConfig.count);
        var cell = gameboardItem.holderController;
        if (cell != null && cell.GameboardItem == gameboardItem) cell.GameboardItem = null;
        gameboardItem.RemoveCellConfig();
        var start = Camera2D.Main?.WorldToScreenPoint(Transform.Position) ?? Vector2.Zero;
        SceneObject.SetActive(false);
        if (withAudio) SoundEffectsManager.Instance?.PlayClaimItemSound(true);

        var view = balance.InstantiateFlyItemScreenSpace(null);
        var mergeItem = gameboardItem.mergeItemComponent;
        var flight = _flyItemSpriteOverride != null
            ? view.ShowFlyItem(_flyItemSpriteOverride, start, _FlyItemPosition, currencyConfig.count, _FlyDurationToEndPosition)
            : mergeItem != null ? view.ShowFlyItem(mergeItem, start, _FlyItemPosition, currencyConfig.count, true, _FlyDurationToEndPosition) : null;
        var amount = currencyConfig.count;
        var viewObject = view.SceneObject;
        _claim = PendingCredit.Start(() =>
        {
            credit(amount);
            if (!IsDestroyed) SceneObject.Destroy(SceneObject);
            SceneObject.Destroy(viewObject);
        }, flight);
        FocusItemController.Instance?.HideFocus();
    }
}
