using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// Answers for every micro event id of the cached document as an inventory identifier: a grant of N starts
/// that event for N minutes or extends it by N minutes, and a running event owns its whole minutes left.
/// </summary>
public class MicroEventsTransactionProcessor : DataAssetInventoryTransactionProcessor
{
    /// <summary>The micro events controller registers it while Available; it never registers with the auto-registered assets.</summary>
    public MicroEventsTransactionProcessor() => _autoRegister = false;

    private static MicroEventsController? _MicroEventsController =>
        FeatureControllerBase.TryGetFeatureController<MicroEventsController>(out var controller) ? controller : null;

    /// <summary>The ids cached at the moment of reading; the registrar reads them when the processor is registered.</summary>
    public override IReadOnlyList<string> InventoryIdentifiers => _MicroEventsController?.GetAllMicroEventIds() ?? new List<string>();

    public override bool IsItemUnlocked(string inventoryIdentifier) =>
        _MicroEventsController?.IsMicroEventUnlockedAndAvailable(inventoryIdentifier) ?? false;

    public override int GetAmountOwned(string inventoryIdentifier) =>
        _MicroEventsController is { } controller && controller.TryGetTimeRemainingForMicroEvent(inventoryIdentifier, out var remaining)
            ? (int)remaining.TotalMinutes
            : 0;

    public override SpriteOrPrefab GetSpriteOrPrefab(string inventoryIdentifier, int? forQuantity) =>
        _MicroEventsController is { } controller && controller.TryGetDataAndControllerForMicroEventId(inventoryIdentifier, out _, out var type)
            ? type!.GetMicroEventIconSpriteOrPrefab()
            : SpriteOrPrefab.None;

    /// <summary>The quantity is minutes; a refused grant is lost, nothing is kept for later.</summary>
    public override async Task Transact(InventoryTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        if (transaction.Quantity <= 0)
        {
            Logger.Log(string.Format("Cannot apply a non-positive quantity to a micro event: {0}", transaction), LogLevel.Error);
            return;
        }
        if (_MicroEventsController is not { } controller)
        {
            Logger.Log(string.Format("Cannot transact with micro events because the controller is null: {0}", transaction), LogLevel.Error);
            return;
        }
        if (IsItemUnlocked(transaction.InventoryIdentifier))
        {
            await controller.TryStartOrExtendMicroEvent(transaction.InventoryIdentifier, transaction.Quantity, microEventScheduleData: null);
            return;
        }
        Logger.Log(string.Format("Cannot transact with micro event because it is not unlocked or a micro event in the same category is already running: {0}", transaction), LogLevel.Info);
    }
}
