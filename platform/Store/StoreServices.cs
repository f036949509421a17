using Engine.Core;

namespace Platform.Store;

/// <summary>The app store, created on first use as a <see cref="LocalStore"/> with the shipped price list.</summary>
public static class StoreServices
{
    private static IStoreService? _store;

    static StoreServices() => StaticState.OnReset(() => _store = null);

    public static IStoreService Store
    {
        get => _store ??= new LocalStore(LocalStorePrices.LoadShipped());
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }
}
