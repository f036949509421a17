using System.Globalization;
using Brewnix.Economy;
using Brewnix.State;
using Brewnix.VeradezOdoz;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// The game's grant step. It recognises the game's products by text patterns in their ids and applies every
/// pattern that matches: gem and coin packs ("{amount}_gems", "{amount}_coins") go to the balance with the
/// purchase success popup, personal ("po_"), out-of-energy ("out_of_energy") and supply ("sup_") offers to the
/// personal offers, season-pass products ("gpass_") to the pass. Every purchase it sees, matched or not, adds
/// one to the player's purchase count and saves the user state.
/// </summary>
public sealed class BrewnixPurchaseProcessor : PurchaseProcessor
{
    public const string GEMS_PATTERN = "gems";
    public const string COINS_PATTERN = "coins";
    public const string PERSONAL_OFFER_PATTERN = "po_";
    public const string OUT_OF_ENERGY_PATTERN = "out_of_energy";
    public const string SUPPLY_PATTERN = "sup_";
    public const string SEASON_PASS_PATTERN = "gpass_";

    /// <summary>Scene setting: the gem packs by ascending size; a pack's position is its tier.</summary>
    public IAPConfig[] _ascOrderGemsProducts = [];

    /// <summary>Scene setting: the coin packs by ascending size.</summary>
    public IAPConfig[] _ascOrderCoinsProducts = [];

    /// <summary>Every pattern the step acts on, in the order it tests them.</summary>
    public static readonly IReadOnlyList<string> GrantPatterns =
        [GEMS_PATTERN, COINS_PATTERN, PERSONAL_OFFER_PATTERN, OUT_OF_ENERGY_PATTERN, SUPPLY_PATTERN, SEASON_PASS_PATTERN];

    public override bool IsReadyToProcessPurchases() =>
        PopupManagerController.Instance != null
        && PurchaseSuccessPopupController.Instance != null
        && BalanceControllerScript.Instance != null
        && PersonalOffersManager.Instance != null
        && VeradezOdozController.Instance != null;

    public override Task<bool> ProcessPurchase(string productId)
    {
        var isGems = productId.Contains(GEMS_PATTERN, StringComparison.Ordinal);
        var isCoins = productId.Contains(COINS_PATTERN, StringComparison.Ordinal);
        // Amounts are read before anything is granted or counted: a pack id that is no number throws here.
        var gems = isGems ? ParseAmount(productId, "_gems") : 0;
        var coins = isCoins ? ParseAmount(productId, "_coins") : 0;
        var popups = PopupManagerController.Instance!;
        var successPopup = PurchaseSuccessPopupController.Instance!;
        var balance = BalanceControllerScript.Instance!;
        var matched = false;

        if (isGems)
        {
            successPopup.SetupPopup(GEMS_PATTERN, gems, TierOf(productId, _ascOrderGemsProducts));
            popups.ShowPopup(successPopup, true);
            balance.StoreGems(gems);
            matched = true;
        }
        if (isCoins)
        {
            successPopup.SetupPopup(COINS_PATTERN, coins, TierOf(productId, _ascOrderCoinsProducts));
            popups.ShowPopup(successPopup, true);
            balance.StoreCoins(coins);
            matched = true;
        }
        if (productId.Contains(PERSONAL_OFFER_PATTERN, StringComparison.Ordinal))
        {
            PersonalOffersManager.Instance!.PurchasePersonalOffer(productId);
            matched = true;
        }
        if (productId.Contains(OUT_OF_ENERGY_PATTERN, StringComparison.Ordinal))
        {
            PersonalOffersManager.Instance!.PurchaseOutOfEnergyOffer(productId);
            matched = true;
        }
        if (productId.Contains(SUPPLY_PATTERN, StringComparison.Ordinal))
        {
            PersonalOffersManager.Instance!.PurchaseSupplyOffer(productId);
            matched = true;
        }
        if (productId.Contains(SEASON_PASS_PATTERN, StringComparison.Ordinal))
        {
            VeradezOdozController.Instance!.PurchasePass(productId);
            matched = true;
        }

        var save = SaveManager.Instance;
        if (save?.gameState?.userState is { } user)
        {
            user.purchaseCount++;
            save.SaveUserState();
        }
        else
        {
            Logger.Log("BrewnixPurchaseProcessor.ProcessPurchase: there is no user state; the purchase of " + productId + " is not counted.", LogLevel.Error);
        }
        return Task.FromResult(matched);
    }

    /// <summary>Whether the id holds any of the step's patterns.</summary>
    public static bool MatchesAnyPattern(string productId) => GrantPatterns.Any(p => productId.Contains(p, StringComparison.Ordinal));

    /// <summary>
    /// The pack's position in its ascending list. A pack missing from the list shows as the largest pack
    /// there is (the last position), so its success popup always has a picture.
    /// </summary>
    public static int TierOf(string productId, IReadOnlyList<IAPConfig?> ascendingPacks)
    {
        for (var i = 0; i < ascendingPacks.Count; i++)
            if (string.Equals(ascendingPacks[i]?.Id, productId, StringComparison.Ordinal)) return i;
        return Math.Max(0, ascendingPacks.Count - 1);
    }

    private static int ParseAmount(string productId, string suffix) =>
        int.Parse(productId.Replace(suffix, "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture);
}
