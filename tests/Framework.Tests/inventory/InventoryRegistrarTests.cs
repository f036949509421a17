/*
 * Tests the registrar that maps inventory identifiers to processors and routes transactions,
 * affordability checks and queries to them. A batch is first translated, so that placeholders
 * become concrete items, then grouped by identifier and handed to the processors one identifier
 * after another. Failures of single identifiers are reported through the log while the rest goes
 * on. Most tests use the shared static instance with the processors a and b from the constructor;
 * two build a registrar of their own. Both fakes write to one journal, which therefore shows the
 * order of calls across processors.
 */
using Framework.Tests.Support;
using Quorvanta.Inventory.Runtime;

namespace Framework.Tests.Inventory;

public sealed class InventoryRegistrarTests : FrameworkTest
{
    private readonly List<string> _journal = new();
    private readonly FakeProcessor _a;
    private readonly FakeProcessor _b;

    public InventoryRegistrarTests()
    {
        _a = new FakeProcessor(_journal, "a");
        _b = new FakeProcessor(_journal, "b");
        InventoryRegistrar.Register(_a);
        InventoryRegistrar.Register(_b);
    }

    private static InventoryTransaction T(string id, int quantity) => new(id, quantity);

    /// <summary>
    /// Reads "a:7,a:8" as two transactions. Empty text needs its own branch, because splitting it
    /// yields one empty part without a quantity.
    /// </summary>
    private static List<InventoryTransaction> Parse(string list) =>
        list.Length == 0
            ? new List<InventoryTransaction>()
            : list.Split(',').Select(part => part.Split(':')).Select(p => T(p[0], int.Parse(p[1]))).ToList();

    private IEnumerable<string> Reports => Log.Exceptions.Select(e => e.Message);

    [Fact]
    public async Task Transact_groups_by_identifier_in_order_of_first_occurrence()
    {
        // The only entry for its identifier, so nothing has to be merged and the processor must
        // receive this very instance.
        var lone = T("b", -3);
        await InventoryRegistrar.Transact(new[] { T("a", 5), lone, T("a", 2) });
        await InventoryRegistrar.Transact(new[] { T("a", 5), T("a", -5) });

        // 5 and 2 merge into +7, placed before b because a came first. 5 and -5 cancel out, yet
        // the processor is still called with zero.
        Assert.Equal(new[] { "a +7", "b -3", "a +0" }, _journal);
        Assert.Same(lone, _b.Received.Single());
        Assert.Empty(Log.Exceptions);
    }

    [Fact]
    public async Task A_missing_processor_is_reported_once_and_the_rest_applies()
    {
        await InventoryRegistrar.Transact(new[] { T("x", 1), T("a", 1), T("x", 2) });

        Assert.Equal(new[] { "a +1" }, _journal);
        var report = Assert.IsType<InventoryRegistrarException>(Assert.Single(Log.Exceptions));
        Assert.Equal("No processor for identifier: x", report.Message);
        Assert.NotNull(report.StackTrace);
        // A missing processor appears as a reported exception only, unlike a failing one, which
        // also writes an error line.
        Assert.Empty(Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_failing_processor_is_logged_and_reported_and_the_batch_goes_on(bool throwsAtOnce)
    {
        var failure = new InvalidOperationException("shelf collapsed");
        // A processor can fail by throwing during the call or by returning a failed task; both
        // must lead to the same log and the same report.
        _a.OnTransact = _ => throwsAtOnce ? throw failure : Task.FromException(failure);

        await InventoryRegistrar.Transact(new[] { T("a", 1), T("b", 1) });

        Assert.Equal(new[] { "a +1", "b +1" }, _journal);
        string line = Assert.Single(Log.At(LogLevel.Error))!;
        Assert.Equal("Error while processing transaction for identifier: a:\nshelf collapsed:\n" + failure.StackTrace, line);
        var report = Assert.IsType<InventoryRegistrarException>(Assert.Single(Log.Exceptions));
        Assert.Equal("Error while processing transaction for identifier: a", report.Message);
        // The report wraps the processor's exception, so the cause stays reachable.
        Assert.Same(failure, report.InnerException);
    }

    [Fact]
    public async Task A_processor_unregistered_during_the_batch_fails_its_identifier_only()
    {
        // Processor b still exists when the batch begins and is gone when its turn comes. That
        // counts as a processing error, so the log line has the processing prefix around the
        // message about the missing processor.
        _a.OnTransact = _ =>
        {
            InventoryRegistrar.Unregister(_b);
            return Task.CompletedTask;
        };
        await InventoryRegistrar.Transact(new[] { T("a", 1), T("b", 1) });

        Assert.Equal(new[] { "a +1" }, _journal);
        Assert.StartsWith("Error while processing transaction for identifier: b:\nNo processor for identifier: b:\n", Log.At(LogLevel.Error).Single());
    }

    [Fact]
    public async Task A_translation_that_throws_fails_the_task_before_anything_is_applied()
    {
        _b.Translator = _ => throw new FormatException("bad placeholder");
        await Assert.ThrowsAsync<FormatException>(() => InventoryRegistrar.Transact(new[] { T("a", 1), T("b", 1) }));
        // Although a comes first and could be applied, nothing was: translation of the whole batch
        // is finished before the first processor is called.
        Assert.Empty(_journal);
    }

    [Fact]
    public async Task Transact_applies_translations_and_leaves_out_those_that_yield_nothing()
    {
        // P stands for five a per unit and N for nothing. P 2 becomes a 10, which merges with a 1
        // to 11, and N drops out without a report.
        var placeholder = new FakeProcessor(_journal, "P", "N") { Translator = t => t.InventoryIdentifier == "P" ? T("a", t.Quantity * 5) : null };
        InventoryRegistrar.Register(placeholder);

        await InventoryRegistrar.Transact(new[] { T("P", 2), T("N", 1), T("a", 1) });

        Assert.Equal(new[] { "a +11" }, _journal);
    }

    [Theory]
    [InlineData("", true, 0)]
    [InlineData("a:10", true, 0)]
    [InlineData("a:7,a:8", true, 0)]
    [InlineData("a:10,a:10", false, 0)] // checked against the sum, as Transact would charge it
    [InlineData("a:-50", true, 0)]
    [InlineData("locked:1", false, 0)]
    [InlineData("x:1", false, 1)]
    [InlineData("P:2,a:5", true, 0)] // P 2 stands for a 10
    [InlineData("P:2,a:6", false, 0)]
    [InlineData("N:1", false, 0)] // a placeholder with nothing behind it cannot be paid
    [InlineData("a:16,x:1", false, 0)] // stops at the first cost that fails
    public void CanAfford_translates_and_groups_before_checking(string costs, bool affordable, int reports)
    {
        // The amount of 15 sets the borderline cases: 7 and 8 just fit, 10 and 10 do not. P 2 with
        // a 5 makes 15 and fits, with a 6 it makes 16 and does not.
        _a.Owned["a"] = 15;
        var locked = new FakeProcessor(_journal, "locked");
        locked.Locked.Add("locked");
        // Plenty is owned, so only the lock can be the reason for the refusal.
        locked.Owned["locked"] = 100;
        InventoryRegistrar.Register(locked);
        InventoryRegistrar.Register(new FakeProcessor(_journal, "P", "N") { Translator = t => t.InventoryIdentifier == "P" ? T("a", t.Quantity * 5) : null });

        Assert.Equal(affordable, InventoryRegistrar.CanAfford(Parse(costs)));
        // In the row with a:16 and x:1 the count is zero, because the check ends at a and never
        // looks for the processor of x.
        Assert.Equal(reports, Log.Exceptions.Count);
        Assert.All(Reports, message => Assert.Equal("No processor for identifier: x", message));
    }

    [Fact]
    public void Queries_for_an_identifier_without_a_processor_report_and_answer_safely()
    {
        var cost = T("x", 3);
        // Asking whether an identifier is valid is the one query here that reports nothing when
        // the processor is missing.
        Assert.False(InventoryRegistrar.IsValidIdentifier("x"));
        Assert.Empty(Log.Exceptions);

        Assert.False(InventoryRegistrar.IsItemUnlocked("x"));
        Assert.Equal(0, InventoryRegistrar.GetAmountOwned("x"));
        Assert.True(InventoryRegistrar.GetSpriteOrPrefab("x", null, false).IsNone);
        Assert.Same(cost, InventoryRegistrar.Translate(cost));

        // One report for each of the four queries above. Their fallback answers are locked, zero
        // owned, no picture and the untranslated transaction itself.
        Assert.Equal(Enumerable.Repeat("No processor for identifier: x", 4), Reports);
        Assert.All(Log.Lines, line => Assert.Equal(LogLevel.Debug, line.Level));
    }

    [Fact]
    public void Pictures_of_placeholders_are_asked_of_the_concrete_item()
    {
        InventoryRegistrar.Register(new FakeProcessor(_journal, "P", "N") { Translator = t => t.InventoryIdentifier == "P" ? T("b", 4) : null });

        // The request goes to b, the translated item, but with the quantity 7 that the caller
        // passed and not the 4 of the translation. With false, P is asked for its own picture.
        Assert.Equal("sprite:b", InventoryRegistrar.GetSpriteOrPrefab("P", 7, true).Sprite);
        Assert.Equal("sprite:P", InventoryRegistrar.GetSpriteOrPrefab("P", null, false).Sprite);
        // N translates to nothing, so there is no item to ask; the journal below has no entry for
        // it.
        Assert.True(InventoryRegistrar.GetSpriteOrPrefab("N", 1, true).IsNone);
        Assert.Equal(new[] { "picture b 7", "picture P -" }, _journal);
    }

    [Fact]
    public void Registration_keeps_the_first_processor_and_unregistration_removes_whatever_is_mapped()
    {
        // Identifier a is already taken by the first processor, so second gets c alone and a
        // warning is logged for a.
        var second = new FakeProcessor(_journal, "a", "c");
        InventoryRegistrar.Register(second);
        Assert.Contains((LogLevel.Warning, "RegisterProcessor: Duplicate processor for identifier: a, already handled by FakeProcessor"), Log.Lines);
        Assert.Contains((LogLevel.Debug, "Registered inventory processor: FakeProcessor"), Log.Lines);

        InventoryRegistrar.GetAmountOwned("a");
        _a.Owned["a"] = 4;
        // The 4 comes from the first processor; the second owns nothing and would have answered 0.
        Assert.Equal(4, InventoryRegistrar.GetAmountOwned("a"));

        // Removal goes by the identifiers that the given processor lists, not by who is mapped. So
        // a goes too, although the first processor was serving it, and b stays.
        InventoryRegistrar.Unregister(second);
        Assert.False(InventoryRegistrar.IsValidIdentifier("a"));
        Assert.False(InventoryRegistrar.IsValidIdentifier("c"));
        Assert.True(InventoryRegistrar.IsValidIdentifier("b"));

        // Both identifiers are unmapped by now, so a repeated removal does not throw; it warns.
        InventoryRegistrar.Unregister(second);
        Assert.Contains((LogLevel.Warning, "InventoryRegistrar.UnregisterProcessor: No processor for identifier: a when unregistering FakeProcessor"), Log.Lines);
        Assert.Contains((LogLevel.Debug, "Unregistered inventory processor: FakeProcessor"), Log.Lines);
    }

    [Fact]
    public async Task A_separately_built_registrar_is_independent_of_the_instance()
    {
        var own = new InventoryRegistrar();
        var c = new FakeProcessor(_journal, "c");
        c.Owned["c"] = 2;
        own.RegisterProcessor(c);

        // A cost is passed as a positive quantity when checking, while the charge below is a
        // negative one.
        Assert.True(own.CanAffordSync(new[] { T("c", 2) }));
        Assert.False(own.IsValidIdentifierSync("a"));
        // Separation is checked both ways: its own registrar does not know a, and the shared one
        // does not know c.
        Assert.False(InventoryRegistrar.IsValidIdentifier("c"));
        await own.TransactAsync(new[] { T("c", -2) });
        Assert.Equal(new[] { "c -2" }, _journal);
    }

    [Fact]
    public void Data_asset_processors_register_and_unregister_together_when_they_auto_register()
    {
        var own = new InventoryRegistrar();
        DataAssetInventoryTransactionProcessor.RegisterAllFromDataAssets(
            new DataAssetInventoryTransactionProcessor[] { new AssetProcessor(true, "gems"), new AssetProcessor(false, "hidden"), new FreeItemTransactionProcessor() },
            own);

        Assert.True(own.IsValidIdentifierSync("gems"));
        Assert.False(own.IsValidIdentifierSync("hidden"));
        Assert.True(own.IsItemUnlockedSync(DefaultInventoryIdentifiers.Free));
        // The free item is always usable here without being owned: it is unlocked while its amount
        // is 0.
        Assert.Equal(0, own.GetAmountOwnedSync(DefaultInventoryIdentifiers.Free));

        // No list is passed this time; what the bulk registration added is removed again. The
        // absence of warnings shows that the hidden processor is not part of it.
        DataAssetInventoryTransactionProcessor.UnregisterAllFromDataAssets(own);
        Assert.False(own.IsValidIdentifierSync("gems"));
        Assert.False(own.IsValidIdentifierSync("free"));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Warning);
    }
}
