/*
 * Covers a processor that lets a placeholder identifier stand for the first unlocked item in a
 * prioritized list. The constructor sets up a fake processor for the real items a and b, then the
 * prioritized processor over three rows, and registers both. Tests change the fake's Locked set to
 * move the choice from one item to another. They then compare what the registrar and the processor
 * answer, with the shared journal showing which real item was reached and in what quantity.
 */
using Framework.Tests.Support;
using Quorvanta.Inventory.Runtime;
using ReriDiraDovo.Runtime.Inventory;

namespace Framework.Tests.Inventory;

public sealed class PrioritizedItemsTests : FrameworkTest
{
    private readonly List<string> _journal = new();
    private readonly FakeProcessor _items;
    private readonly PrioritizedItemsTransactionProcessor _processor;

    public PrioritizedItemsTests()
    {
        _items = new FakeProcessor(_journal, "a", "b");
        // Locking a makes b the current item for P, although a is listed first.
        _items.Locked.Add("a");
        _items.Owned["a"] = 2;
        _items.Owned["b"] = 40;
        InventoryRegistrar.Register(_items);
        // Quantities pair with ids by position: one P is worth 1 a or 5 b. E lists no items, and G
        // lists ghost, which no registered processor handles.
        _processor = new PrioritizedItemsTransactionProcessor(new PrioritizedItemsCache(new[]
        {
            Row("P", new[] { "a", "b" }, new[] { 1, 5 }),
            Row("E", Array.Empty<string>(), Array.Empty<int>()),
            Row("G", new[] { "ghost", "b" }, new[] { 1, 1 }),
        }));
        _processor.OnEnable();
        InventoryRegistrar.Register(_processor);
    }

    private static PrioritizedItems Row(string id, string[] ids, int[] quantities) =>
        new() { EngineId = id, PrioritizedItemIds = ids, PrioritizedQuantities = quantities };

    [Fact]
    public async Task The_first_unlocked_listed_item_stands_for_the_placeholder()
    {
        Assert.Equal(new[] { "P", "E", "G" }, _processor.InventoryIdentifiers);
        // Three placeholders times the row's 5 for b gives b x15.
        Assert.Equal("InventoryTransaction: b x15", InventoryRegistrar.Translate(new InventoryTransaction("P", 3))!.ToString());
        // The amount owned is b's own 40; it is not divided by the row quantity of 5.
        Assert.Equal(40, InventoryRegistrar.GetAmountOwned("P"));
        Assert.Equal(PrioritizedItemUnlockState.PartiallyUnlocked, _processor.GetPrioritizedItemUnlockState("P"));

        // The sign survives the multiplication: -2 times 5 charges b -10.
        await InventoryRegistrar.Transact(new[] { new InventoryTransaction("P", -2) });
        Assert.Equal(new[] { "b -10" }, _journal);

        // The choice is not fixed at setup. Once a is unlocked the same request resolves to it,
        // now at 1 per placeholder, hence a x3.
        _items.Locked.Remove("a");
        Assert.Equal("InventoryTransaction: a x3", InventoryRegistrar.Translate(new InventoryTransaction("P", 3))!.ToString());
        Assert.Equal(PrioritizedItemUnlockState.FullyUnlocked, _processor.GetPrioritizedItemUnlockState("P"));
        Assert.Empty(Log.Exceptions);
    }

    [Fact]
    public async Task With_nothing_unlocked_translation_logs_and_yields_nothing()
    {
        // The constructor already locked a, so P now has no usable item.
        _items.Locked.Add("b");

        Assert.Null(InventoryRegistrar.Translate(new InventoryTransaction("P", 3)));
        // This must directly follow the translation, because it compares the whole log apart from
        // Debug lines, and later queries could add to it.
        Assert.Equal(
            new (LogLevel, string?)[]
            {
                (LogLevel.Warning, "No valid item ids found for prioritized item P with ids a, b."),
                (LogLevel.Error, "PrioritizedItemsTransactionProcessor.Transact: No valid item found for prioritized item P."),
            },
            Log.Lines.Where(l => l.Level != LogLevel.Debug));
        Assert.Equal(PrioritizedItemUnlockState.Locked, _processor.GetPrioritizedItemUnlockState("P"));
        Assert.False(InventoryRegistrar.IsItemUnlocked("P"));
        Assert.Equal(0, InventoryRegistrar.GetAmountOwned("P"));
        Assert.True(InventoryRegistrar.GetSpriteOrPrefab("P", 1, true).IsNone);

        // Asked directly, the processor's own transact logs the same text at Warning and changes nothing.
        await _processor.Transact(new InventoryTransaction("P", 1));
        Assert.Contains((LogLevel.Warning, "PrioritizedItemsTransactionProcessor.Transact: No valid item found for prioritized item P."), Log.Lines);
        // Neither the failed translation nor the direct transact reached the fake processor.
        Assert.Empty(_journal);
    }

    [Fact]
    public void Unlock_states_of_empty_rows_unknown_identifiers_and_unregistered_items()
    {
        // A row without items counts as Locked, whereas an identifier without a row is Invalid.
        Assert.Equal(PrioritizedItemUnlockState.Locked, _processor.GetPrioritizedItemUnlockState("E"));
        Assert.Equal(PrioritizedItemUnlockState.Invalid, _processor.GetPrioritizedItemUnlockState("nope"));
        // An unknown identifier still answers as unlocked here, so this result alone does not
        // prove that a row exists.
        Assert.True(_processor.IsItemUnlocked("nope"));
        Assert.Null(_processor.GetPrioritizedItem("nope"));

        // "ghost" has no processor: it is skipped without a report and keeps the row from being fully unlocked.
        Assert.Equal(PrioritizedItemUnlockState.PartiallyUnlocked, _processor.GetPrioritizedItemUnlockState("G"));
        Assert.Equal("InventoryTransaction: b x2", _processor.Translate(new InventoryTransaction("G", 2))!.ToString());
        Assert.Empty(Log.Exceptions);
    }

    [Fact]
    public void Pictures_are_asked_for_the_current_item_with_its_row_quantity()
    {
        // The processor multiplies by the row quantity: 2 times 5 asks for 10, and null counts as
        // one placeholder, giving 5.
        _processor.GetSpriteOrPrefab("P", 2);
        _processor.GetSpriteOrPrefab("P", null);
        // Through the registrar the placeholder is translated first and the quantity passed on unchanged.
        InventoryRegistrar.GetSpriteOrPrefab("P", 2, true);
        Assert.Equal(new[] { "picture b 10", "picture b 5", "picture b 2" }, _journal);
    }

    [Fact]
    public void A_repeated_row_identifier_fails_and_leaves_the_processor_uninitialised()
    {
        var processor = new PrioritizedItemsTransactionProcessor();
        // P appears again in the third row, so the call throws after P and Q have been taken in.
        // Both stay readable afterwards: the failure does not roll back earlier rows.
        Assert.Throws<ArgumentException>(() => processor.Initialize(
            new[] { Row("P", new[] { "a" }, new[] { 1 }), Row("Q", new[] { "b" }, new[] { 1 }), Row("P", new[] { "b" }, new[] { 1 }) },
            InventoryRegistrar.Instance));
        Assert.NotNull(processor.GetPrioritizedItem("Q"));
        Assert.Equal(new[] { "P", "Q" }, processor.InventoryIdentifiers);
    }
}
