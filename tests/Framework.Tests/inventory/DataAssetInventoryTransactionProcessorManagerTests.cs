/*
 * Checks that a scene component ties a set of inventory processors to the life of its object, and
 * that a transaction list loads from a JSON asset. The component registers its processors with the
 * shared InventoryRegistrar when it starts, which takes a game step after it is added, and removes
 * them once the object is destroyed. The tests therefore check the registrar before and after each
 * step.
 */
using Engine.Assets;
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Inventory.Runtime;

namespace Framework.Tests.Inventory;

public sealed class DataAssetInventoryTransactionProcessorManagerTests : HeadlessFrameworkTest
{
    [Fact]
    public void The_manager_registers_its_assets_when_its_object_starts_and_unregisters_them_when_it_is_destroyed()
    {
        // The processors are set in the callback so that they are in place before the component
        // starts. The one built with false must stay out of the registrar.
        var manager = new SceneObject("Inventory").AddComponent<DataAssetInventoryTransactionProcessorManager>(m =>
            m._processors = [new AssetProcessor(true, "gems", "coins"), new AssetProcessor(false, "hidden"), new FreeItemTransactionProcessor()]);
        Assert.False(InventoryRegistrar.IsValidIdentifier("gems"), "nothing is registered before the object starts");

        Game.Step();
        Assert.True(InventoryRegistrar.IsValidIdentifier("gems") && InventoryRegistrar.IsValidIdentifier("coins"));
        Assert.True(InventoryRegistrar.IsValidIdentifier(DefaultInventoryIdentifiers.Free));
        Assert.False(InventoryRegistrar.IsValidIdentifier("hidden"));

        SceneObject.Destroy(manager.SceneObject);
        Game.Step();
        Assert.False(InventoryRegistrar.IsValidIdentifier("gems"));
        Assert.False(InventoryRegistrar.IsValidIdentifier(DefaultInventoryIdentifiers.Free));
        // Unregistering an identifier that is not mapped logs a warning, so this also shows that
        // the hidden processor was left alone.
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_manager_destroyed_before_it_started_takes_nothing_away()
    {
        var running = new SceneObject("Running").AddComponent<DataAssetInventoryTransactionProcessorManager>(m =>
            m._processors = [new AssetProcessor(true, "gems")]);
        Game.Step();

        var late = new SceneObject("Late").AddComponent<DataAssetInventoryTransactionProcessorManager>(m =>
            m._processors = [new AssetProcessor(true, "cash")]);
        // Destroyed before any step, this manager never starts. Its removal must not touch the
        // gems that the running manager registered.
        SceneObject.Destroy(late.SceneObject);
        Game.Step();

        Assert.True(InventoryRegistrar.IsValidIdentifier("gems"));
        Assert.False(InventoryRegistrar.IsValidIdentifier("cash"));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.NotNull(running);
    }

    [Fact]
    public void A_transaction_config_reads_its_designer_list_in_order()
    {
        // The asset is written as a real file below the game's data folder, and then loaded by its
        // path relative to the root, without the extension.
        var root = Path.Combine(Game.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Inventory"));
        File.WriteAllText(Path.Combine(root, "Inventory", "StarterPack.json"),
            """{ "_inventoryTransactions": [ { "i": "gems", "q": 50 }, { "i": "energy", "q": -10 }, { "i": "gems", "q": 5 } ] }""");
        Assets.Root = root;

        var config = Assets.Load<InventoryTransactionConfig>("Inventory/StarterPack");

        // Gems occur twice and stay two entries: loading neither groups nor sorts, and it keeps
        // negative quantities.
        Assert.Equal([("gems", 50), ("energy", -10), ("gems", 5)], config.InventoryTransactions.Select(t => (t.InventoryIdentifier, t.Quantity)));
    }
}
