/*
 * Checks the count of owned store products in memory, on disk and through the inventory registrar.
 * The constructor builds a store front and a PurchaseController, and registers
 * IAPTransactionProcessor so that inventory transactions on product ids reach the controller's
 * counts. Tests then change amounts by transaction, by direct call or by writing into the state,
 * and compare FeatureState with a fresh read from disk.
 */
using Engine.Core;
using Framework.Tests.features;
using Framework.Tests.Support;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.purchasing;

/// <summary>Owned store products: the purchase controller's counts, their inventory face and the last grant step.</summary>
public sealed class OwnedProductsTests : HeadlessFrameworkTest
{
    private readonly PurchaseController _controller;

    public OwnedProductsTests()
    {
        new Engine.Core.SceneObject("Front").AddComponent<PurchasesManager>(m =>
        {
            m._allIapConfigs = PurchaseTestbed.Catalogue;
            m._store = new Platform.Store.LocalStore(new Platform.Store.LocalStorePrices());
        });
        _controller = new SceneObject("Purchases").AddComponent<PurchaseController>();
        TestSaveManager.InitializeFeatureStatesToDefaults();
        InventoryRegistrar.Register(new IAPTransactionProcessor());
        // The tests use FeatureState and the counts at once, so the controller has to be available
        // before the first of them runs.
        Game.StepUntil(() => _controller.IsFeatureAvailable, 10);
    }

    /// <summary>
    /// Reads through a new reference whose factory gives null, so the result shows what is on disk
    /// and not the controller's copy in memory.
    /// </summary>
    private Dictionary<string, int> Saved() => new StateReference<PurchaseState>(PurchaseController.PURCHASE_STATE_KEY, () => null!).LoadOrMigrateState()._purchasedSkus;

    /// <summary>
    /// In the third row 1 - 3 would be -2, but the entry is removed and the amount reads as 0. No
    /// debt is kept that a later purchase would have to pay off.
    /// </summary>
    public static TheoryData<int[], int> Changes() => new()
    {
        // transactions in order, owned units after them
        { [1, 1], 2 },
        { [2, -2], 0 },
        { [1, -3], 0 },
        { [3, -1], 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Owned_units_add_up_and_an_entry_reaching_zero_or_less_is_removed(int[] quantities, int owned)
    {
        foreach (var quantity in quantities) Game.Run(InventoryRegistrar.Transact([new InventoryTransaction(PurchaseTestbed.Pass, quantity)]));

        Assert.Equal(owned, InventoryRegistrar.GetAmountOwned(PurchaseTestbed.Pass));
        Assert.Equal(owned > 0, _controller.FeatureState!._purchasedSkus.ContainsKey(PurchaseTestbed.Pass));
        // Null stands for "no entry", so a saved entry with the value 0 would fail here.
        Assert.Equal(owned > 0 ? owned : (int?)null, Saved().TryGetValue(PurchaseTestbed.Pass, out var saved) ? saved : null);
    }

    [Fact]
    public void A_quantity_of_zero_creates_no_entry_and_saves_nothing()
    {
        // Nothing in the setup writes the state file either, so its absence shows that a change of
        // zero skips the save.
        _controller.AddOrRemoveSkuAmountOwned(PurchaseTestbed.Gems, 0, true);

        Assert.Empty(_controller.FeatureState!._purchasedSkus);
        Assert.False(File.Exists(Path.Combine(Game.DataPath, PurchaseController.PURCHASE_STATE_KEY)));
    }

    [Fact]
    public void A_negative_stored_count_is_damage_removed_and_saved_at_the_first_read()
    {
        // Written straight into the dictionary, because transactions remove an entry that falls to
        // zero or below and so cannot leave a negative one.
        _controller.FeatureState!._purchasedSkus[PurchaseTestbed.Pass] = -4;

        Assert.Equal(0, _controller.GetSkuAmountOwned(PurchaseTestbed.Pass));
        Assert.Empty(_controller.FeatureState._purchasedSkus);
        // Reading the count must also write the repair, or the damaged entry would return at the
        // next load.
        Assert.Empty(Saved());
    }

    [Fact]
    public void The_inventory_face_answers_for_every_catalogue_id_without_a_picture()
    {
        var processor = new IAPTransactionProcessor();

        Assert.Equal(PurchaseTestbed.Catalogue.Select(c => c.Id), processor.InventoryIdentifiers);
        Assert.True(processor.GetSpriteOrPrefab(PurchaseTestbed.Gems, 1).IsNone);
        Assert.True(processor.IsItemUnlocked(PurchaseTestbed.Gems));
    }

    [Fact]
    public void The_last_grant_step_records_one_owned_unit_of_whatever_reaches_it()
    {
        var step = new DefaultPurchaseProcessor();

        Assert.True(step.IsReadyToProcessPurchases());
        Assert.True(Game.Run(step.ProcessPurchase(PurchaseTestbed.Pass)));
        // An id outside the catalogue is still reported as processed, but the count below stays 0
        // for it.
        Assert.True(Game.Run(step.ProcessPurchase("not_in_the_catalogue")));

        Assert.Equal(1, InventoryRegistrar.GetAmountOwned(PurchaseTestbed.Pass));
        Assert.Equal(0, _controller.GetSkuAmountOwned("not_in_the_catalogue"));
    }

    [Fact]
    public void Without_a_purchase_controller_reads_give_zero_and_the_last_step_is_not_ready()
    {
        SceneObject.Destroy(_controller.SceneObject);
        Game.Step();

        Assert.False(new DefaultPurchaseProcessor().IsReadyToProcessPurchases());
        // The inventory processor is still registered while its controller is gone. The
        // transaction must finish without throwing, and the read after it gives 0.
        Game.Run(InventoryRegistrar.Transact([new InventoryTransaction(PurchaseTestbed.Pass, 1)]));
        Assert.Equal(0, InventoryRegistrar.GetAmountOwned(PurchaseTestbed.Pass));
    }
}
