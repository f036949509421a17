using Engine.Core;
using Engine.Hosting;
using Platform.Store.AppEvents;
using Platform.Store.Receipts;

namespace Platform.Store;

/// <summary>
/// The app store, its receipt verifier and the app-events sink, each created on first use with its local
/// default. The default store has the shipped price list and asks the player through
/// <see cref="LocalPurchaseDialog"/> in the window, or through a <see cref="ScriptedPurchaseConfirmation"/>
/// (confirming by default) in a headless run; the app or a test may put others in place first.
/// </summary>
public static class StoreServices
{
    private static IStoreService? _store;
    private static StoreReceiptVerifier? _receiptVerifier;
    private static IAppEventsService? _appEvents;

    static StoreServices() => StaticState.OnReset(() =>
    {
        _store = null;
        _receiptVerifier = null;
        (_appEvents as IDisposable)?.Dispose();
        _appEvents = null;
    });

    public static IStoreService Store
    {
        get => _store ??= CreateDefaultStore();
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Checks receipts with the configured public key (see <see cref="StoreReceiptSettings"/>).</summary>
    public static StoreReceiptVerifier ReceiptVerifier
    {
        get => _receiptVerifier ??= StoreReceiptVerifier.FromSettings();
        set => _receiptVerifier = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Default: <see cref="LocalAppEvents"/> in the data folder.</summary>
    public static IAppEventsService AppEvents
    {
        get => _appEvents ??= new LocalAppEvents();
        set => _appEvents = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static LocalStore CreateDefaultStore()
    {
        var prices = LocalStorePrices.LoadShipped();
        IPurchaseConfirmation confirmation = GameHost.Current is { IsHeadless: false }
            ? new LocalPurchaseDialog(prices.IconOf)
            : new ScriptedPurchaseConfirmation();
        return new LocalStore(prices, new LocalStoreSettings { Confirmation = confirmation });
    }
}
