using Engine.Rendering;
using Quorvanta.Inventory.Runtime;

namespace Brewnix.Ads;

/// <summary>
/// The inventory face of ads: "ads" (a price paid by watching an ad, unlocked exactly while an ad can show)
/// and "noads" (no-ads time, its quantity in seconds; owned while the benefit runs, as the seconds left).
/// </summary>
public sealed class AdsInventoryTransactionProcessor : DataAssetInventoryTransactionProcessor
{
    public const string ADS_IDENTIFIER = "ads";
    public const string NO_ADS_IDENTIFIER = "noads";

    private static readonly string[] AdsIdentifiers = [ADS_IDENTIFIER, NO_ADS_IDENTIFIER];

    /// <summary>Scene setting: the picture of both identifiers.</summary>
    public Sprite? _adsSprite;

    public override IReadOnlyList<string> InventoryIdentifiers => AdsIdentifiers;

    public override bool IsItemUnlocked(string inventoryIdentifier) => AdsScript.Instance?.IsRewardedAdAvailable(true) == true;

    public override int GetAmountOwned(string inventoryIdentifier) =>
        inventoryIdentifier == NO_ADS_IDENTIFIER && AdsScript.Instance is { } ads ? ads.NoAdsSecondsLeft : 0;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) =>
        _adsSprite != null ? SpriteOrPrefab.FromSprite(_adsSprite) : SpriteOrPrefab.None;

    public override Task Transact(InventoryTransaction transaction)
    {
        if (transaction.InventoryIdentifier != NO_ADS_IDENTIFIER || AdsScript.Instance is not { } ads) return Task.CompletedTask;
        return ads.ApplyOrExtendNoAds(TimeSpan.FromSeconds(transaction.Quantity));
    }
}
