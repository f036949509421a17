using Brewnix.Features;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Economy;

/// <summary>
/// The inventory processor of the seven currencies: whether each is unlocked (by player level, or because
/// some is owned), how much is owned, its picture, and grants and charges, all through the balance bar.
/// No cap, floor or affordability check is made here: callers ask <see cref="InventoryRegistrar.CanAfford"/> first.
/// </summary>
public partial class CurrenciesTransactionProcessor : DataAssetInventoryTransactionProcessor
{
    /// <summary>Gives the player's current level.</summary>
    public CurrentLevelGetterDataAsset _currentLevelGetter = new BrewnixCurrentLevelGetterDataAsset();

    /// <summary>Level from which "cash" (Zestgold) is unlocked.</summary>
    public int _requiredLevelForCash = 6;

    /// <summary>Level from which "vip" is unlocked.</summary>
    public int _requiredLevelForVipPoints = 14;

    // Pictures for a quantity of exactly 1, then for any other quantity; paths under the assets folder.
    public string _singleCoinsSprite = "sprites/ui/coins.png";
    public string _singleGemsSprite = "sprites/ui/gems.png";
    public string _singleEnergySprite = "sprites/ui/energy.png";
    public string _singleCashSprite = "sprites/ui/cash.png";
    public string _singleZestcoinSprite = "sprites/ui/zestcoin.png";
    public string _singleXpSprite = "sprites/ui/experience.png";
    public string _singleVipPointsSprite = "sprites/ui/vip.png";
    public string _coinsSprite = "sprites/ui/coins.png";
    public string _gemsSprite = "sprites/ui/gems.png";
    public string _energySprite = "sprites/ui/energy.png";
    public string _cashSprite = "sprites/ui/cash.png";
    public string _zestcoinSprite = "sprites/ui/zestcoin.png";
    public string _xpSprite = "sprites/ui/experience.png";
    public string _vipPointsSprite = "sprites/ui/vip.png";

    static CurrenciesTransactionProcessor() => StaticState.OnReset(() => Instance = null);

    public CurrenciesTransactionProcessor() => OnEnable();

    /// <summary>The processor asset last enabled.</summary>
    public static CurrenciesTransactionProcessor? Instance { get; private set; }

    public override IReadOnlyList<string> InventoryIdentifiers => AllCurrencyIdentifiers;

    /// <summary>A new map on every read: the level from which each currency is unlocked ("xp" has none).</summary>
    public Dictionary<string, int> RequiredLevelsForCurrencies => new(StringComparer.Ordinal)
    {
        [COINS_ID] = 0,
        [GEMS_ID] = 0,
        [ENERGY_ID] = 0,
        [CASH_ID] = _requiredLevelForCash,
        [ZESTCOIN_ID] = 0,
        [VIP_POINTS_ID] = _requiredLevelForVipPoints,
    };

    /// <summary>Makes this asset the <see cref="Instance"/>, as enabling the asset does.</summary>
    public void OnEnable() => Instance = this;

    public override bool IsItemUnlocked(string inventoryIdentifier)
    {
        var required = RequiredLevelsForCurrencies.TryGetValue(inventoryIdentifier, out var level) ? level : 0;
        return _currentLevelGetter.GetCurrentLevel() >= required || GetAmountOwned(inventoryIdentifier) > 0;
    }

    /// <summary>The balance of the currency; 0 while no balance bar exists and for any other id.</summary>
    public override int GetAmountOwned(string inventoryIdentifier)
    {
        var bar = BalanceControllerScript.Instance;
        if (bar == null) return 0;
        return inventoryIdentifier switch
        {
            ENERGY_ID => bar.Energy,
            XP_ID => bar.LevelProgress,
            ZESTCOIN_ID => bar.Zestcoin,
            VIP_POINTS_ID => bar.VipPoints,
            GEMS_ID => bar.Gems,
            COINS_ID => bar.Coins,
            CASH_ID => bar.Zestgold,
            _ => 0,
        };
    }

    /// <summary>
    /// Grants (positive) or charges (negative) the currency through the balance bar. With no bar the task
    /// fails, so the registrar reports the lost change instead of the transaction passing for done.
    /// </summary>
    public override Task Transact(InventoryTransaction transaction)
    {
        if (!IsCurrencyIdentifier(transaction.InventoryIdentifier)) return Task.CompletedTask;
        var bar = BalanceControllerScript.Instance;
        if (bar == null)
            return Task.FromException(new InvalidOperationException("CurrenciesTransactionProcessor.Transact: no balance bar to apply " + transaction));
        var quantity = transaction.Quantity;
        switch (transaction.InventoryIdentifier)
        {
            case ENERGY_ID: bar.StoreAndUpdateEnergy(quantity); break;
            case XP_ID: bar.AddLevelProgress(quantity); break;
            case ZESTCOIN_ID: bar.StoreAndUpdateZestcoin(quantity); break;
            case VIP_POINTS_ID: bar.StoreAndUpdateVip(quantity); break;
            case GEMS_ID: bar.StoreAndUpdateGems(quantity); break;
            case COINS_ID: bar.StoreAndUpdateCoins(quantity); break;
            case CASH_ID: bar.StoreAndUpdateZestgold(quantity); break;
        }
        return Task.CompletedTask;
    }

    /// <summary>The single picture for a quantity of exactly 1, else the plural one; none for an unknown id.</summary>
    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity)
    {
        var single = forQuantity == 1;
        var path = inventoryIdentifier switch
        {
            COINS_ID => single ? _singleCoinsSprite : _coinsSprite,
            GEMS_ID => single ? _singleGemsSprite : _gemsSprite,
            ENERGY_ID => single ? _singleEnergySprite : _energySprite,
            CASH_ID => single ? _singleCashSprite : _cashSprite,
            ZESTCOIN_ID => single ? _singleZestcoinSprite : _zestcoinSprite,
            XP_ID => single ? _singleXpSprite : _xpSprite,
            VIP_POINTS_ID => single ? _singleVipPointsSprite : _vipPointsSprite,
            _ => null,
        };
        return path != null && Sprites.TryLoad(path, out var sprite) ? SpriteOrPrefab.FromSprite(sprite) : SpriteOrPrefab.None;
    }
}
