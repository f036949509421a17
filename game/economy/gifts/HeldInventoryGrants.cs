using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gifts;

/// <summary>
/// The registrar's keeper for the run: a grant that a feature serves but cannot take yet (a card pack while no album
/// is current, a micro event below its level) waits with the main board's gift queue, in its held items, saved with
/// it, instead of being lost. Whenever a processor registers, every held grant whose identifier now resolves and is
/// unlocked goes back through the registrar, once, in the order it was kept.
/// </summary>
public sealed class HeldInventoryGrants : SingleInstanceBehaviour<HeldInventoryGrants>, IInventoryGrantKeeper
{
    private InventoryRegistrar? _registrar;

    // Set by each registration, and at the start for what an earlier run kept.
    private bool _releaseDue = true;

    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    /// <summary>The held grants, oldest first; none before the saved game has loaded.</summary>
    public IReadOnlyList<InventoryTransaction> Held => HeldList(create: false) ?? (IReadOnlyList<InventoryTransaction>)[];

    protected override void AwakeInstance()
    {
        _registrar = InventoryRegistrar.Instance;
        _registrar.Keeper = this;
        _registrar.ProcessorRegistered += OnProcessorRegistered;
    }

    protected override void DestroyInstance()
    {
        if (_registrar == null) return;
        if (ReferenceEquals(_registrar.Keeper, this)) _registrar.Keeper = null;
        _registrar.ProcessorRegistered -= OnProcessorRegistered;
        _registrar = null;
    }

    /// <summary>Adds the grant to the held items (summed with a held grant of the same identifier) and saves them.</summary>
    public bool TryKeep(InventoryTransaction grant)
    {
        ArgumentNullException.ThrowIfNull(grant);
        if (grant.Quantity <= 0 || string.IsNullOrEmpty(grant.InventoryIdentifier)) return false;
        if (HeldList(create: true) is not { } held) return false;
        var index = held.FindIndex(t => string.Equals(t.InventoryIdentifier, grant.InventoryIdentifier, StringComparison.Ordinal));
        if (index < 0) held.Add(new InventoryTransaction(grant.InventoryIdentifier, grant.Quantity));
        else held[index] = new InventoryTransaction(grant.InventoryIdentifier, held[index].Quantity + grant.Quantity);
        MainBoard?.Save();
        return true;
    }

    private void OnProcessorRegistered(IInventoryTransactionProcessor processor) => _releaseDue = true;

    // A frame after the registration, so the feature that registered has finished its own start first.
    protected override void Update()
    {
        if (!_releaseDue || IsDuplicate) return;
        if (HeldList(create: false) is not { } held) return;
        _releaseDue = false;
        if (held.Count == 0 || _registrar == null) return;
        var released = held.Where(t => _registrar.IsValidIdentifierSync(t.InventoryIdentifier) && _registrar.IsItemUnlockedSync(t.InventoryIdentifier)).ToList();
        if (released.Count == 0) return;
        held.RemoveAll(released.Contains);
        MainBoard?.Save();
        Logger.Log("HeldInventoryGrants: granting what was kept: " + string.Join(", ", released), LogLevel.Info);
        _registrar.TransactAsync(released).Forget();
    }

    private static GameboardGiftsConfigBase? MainBoard =>
        GiftsControllerScript.GameboardGiftsConfigs.Values.OfType<MainGameboardGiftsConfig>().FirstOrDefault();

    // The main board's gift state, once the saved game has loaded; a record from before the held items has none.
    private static List<InventoryTransaction>? HeldList(bool create)
    {
        if (SaveManager.Instance?.gameState == null || MainBoard?.GiftsState is not { } gifts) return null;
        if (gifts.heldInventoryItems == null && create) gifts.heldInventoryItems = new List<InventoryTransaction>();
        return gifts.heldInventoryItems;
    }
}
