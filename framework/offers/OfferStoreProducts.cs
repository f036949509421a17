using Engine.Core;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// Which payment identifiers are store products, for the checks made when offers are cached. The store front sets
/// <see cref="IsStoreProduct"/> from its product catalogue; until it does, no identifier counts as a store product.
/// </summary>
public static class OfferStoreProducts
{
    static OfferStoreProducts() => StaticState.OnReset(() => IsStoreProduct = null);

    public static Func<string, bool>? IsStoreProduct { get; set; }

    public static bool Contains(string identifier) => IsStoreProduct?.Invoke(identifier) == true;
}
