using Engine.Storage;
using Framework.Tests.save;
using Framework.Tests.Support;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.purchasing;

/// <summary>The store front's record of waiting and granted purchases.</summary>
public sealed class PurchaseGrantLedgerTests : HeadlessFrameworkTest
{
    private readonly ClockedFileSystem _fs = new();

    public PurchaseGrantLedgerTests() => Scrivo.Store = new ScrivoStore(Game.DataPath, _fs);

    // A player who never bought anything has no record: no fault, so no warning at every start.
    [Fact]
    public void No_record_yet_is_quiet_and_the_first_purchase_writes_it_at_once_even_inside_a_group()
    {
        var ledger = new PurchaseGrantLedger();
        Assert.Empty(Logged(LogLevel.Warning, "purchaseGrantsState"));

        using (SaveGroup.Begin())
        {
            Assert.True(ledger.TryAddPending("t1", "80_gems"));
            Assert.True(new PurchaseGrantLedger().IsPending("t1")); // the write-ahead record is on the disk already
            Assert.True(ledger.MarkGranted("t1"));
            Assert.False(new PurchaseGrantLedger().IsGranted("t1")); // the mark waits for the group
        }

        var reloaded = new PurchaseGrantLedger();
        Assert.True(reloaded.IsGranted("t1"));
        Assert.Empty(reloaded.PendingGrants);
    }

    [Fact]
    public void A_waiting_purchase_that_cannot_be_written_is_not_kept()
    {
        var ledger = new PurchaseGrantLedger();
        _fs.WriteFailure = ClockedFileSystem.DiskFull(112);

        Assert.False(ledger.TryAddPending("t1", "80_gems"));

        Assert.False(ledger.IsKnown("t1"));
        Assert.Contains("PurchaseGrantLedger: the purchase grants record could not be written.", Log.At(LogLevel.Error));
    }
}
