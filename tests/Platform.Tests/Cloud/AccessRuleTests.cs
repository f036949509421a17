/*
 * Checks what a client may read, write, delete and list in the document store, and when a
 * compensation record may move from unclaimed to claimed. Tests sign in an anonymous user on one
 * device, with a second device where another user is needed, and make each call through Allowed,
 * which turns a permission refusal into false. Records that a client may not write are put in
 * place through the environment's admin access. Where a transaction is refused, the tests also
 * read the documents back to see that nothing was stored.
 */
using Platform.Cloud;
using Platform.Cloud.Store;

namespace Platform.Tests.Cloud;

public sealed class AccessRuleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own
    /// environment and Dispose ends it.
    /// </summary>
    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The flags stand for read, write, delete and listing the parent collection, in that order. An
    /// owner's unclaimed record, for example, can be read, deleted and listed but not written,
    /// since a client able to write it could set its own compensation.
    /// </summary>
    [Theory]
    [InlineData("userData/{me}/data/all", true, true, true, true)]
    [InlineData("userData/{me}", true, true, true, false)]
    [InlineData("remediation/{me}/unclaimed/r1", true, false, true, true)]
    [InlineData("remediation/{me}/claimed/r1", true, false, false, true)]
    [InlineData("remediation/{me}/other/r1", true, false, false, true)]
    [InlineData("remediation/{me}", true, false, false, false)]
    [InlineData("userData/{other}/data/all", false, false, false, false)]
    [InlineData("remediation/{other}/claimed/r1", false, false, false, false)]
    [InlineData("remediation/{other}/unclaimed/r1", false, false, false, false)]
    [InlineData("serverData/offers", true, false, false, true)]
    [InlineData("serverData/collections/albums/a1", true, false, false, true)]
    [InlineData("applicationInfoState/applicationInfoState", true, false, false, true)]
    [InlineData("serverDataBackups/offers/backups/2025-03-05T10:00:00Z", false, false, false, false)]
    [InlineData("users/{me}", false, false, false, false)]
    public async Task ClientCallsFollowTheRules(string template, bool mayRead, bool mayWrite, bool mayDelete, bool mayListCollection)
    {
        var (app, me) = await SignedInAsync();
        var other = await OtherUserAsync();
        var doc = app.Store.Document(template.Replace("{me}", me).Replace("{other}", other));

        // Reading a missing document succeeds with Exists false, so this tests the permission and
        // needs no stored data.
        Assert.Equal(mayRead, await Allowed(() => doc.GetSnapshotAsync()));
        Assert.Equal(mayWrite, await Allowed(() => doc.SetAsync(new Dictionary<string, object?> { ["x"] = 1 })));
        Assert.Equal(mayWrite, await Allowed(() => doc.SetAsync(new Dictionary<string, object?> { ["x"] = 1 }, SetOptions.MergeAll)));
        Assert.Equal(mayDelete, await Allowed(() => doc.DeleteAsync()));
        // Permission on a document does not carry over to its collection: a user may read
        // userData/{me}, but listing its parent would show the data of other users.
        Assert.Equal(mayListCollection, await Allowed(() => doc.Parent.GetSnapshotAsync()));
        // A transaction must give the same answer as the plain write, or it would be a way past
        // the rule.
        Assert.Equal(mayWrite, await Allowed(() => app.Store.RunTransactionAsync(t =>
        {
            t.Set(doc, new Dictionary<string, object?> { ["x"] = 2 });
            return Task.CompletedTask;
        })));
    }

    [Fact]
    public async Task AfterSignOutTheUsersOwnDataIsClosedAndARefusedWriteInATransactionWritesNothing()
    {
        var (app, me) = await SignedInAsync();
        var mine = app.Store.Document($"userData/{me}/data/all");
        // The permitted write comes first and the refused one second, so a commit that stopped
        // halfway would leave the first document behind and fail the Exists check.
        var error = await Assert.ThrowsAsync<DocumentStoreException>(() => app.Store.RunTransactionAsync(t =>
        {
            t.Set(mine, new Dictionary<string, object?> { ["userState"] = "{}" });
            t.Set(app.Store.Document("serverData/offers"), new Dictionary<string, object?> { ["_uI"] = "offers" });
            return Task.CompletedTask;
        }));
        Assert.Equal(7, error.ErrorCode);
        Assert.False((await mine.GetSnapshotAsync()).Exists);

        app.Auth.SignOut();
        Assert.False(await Allowed(() => mine.GetSnapshotAsync()));
        Assert.False(await Allowed(() => app.Store.Collection("userData").GetSnapshotAsync()));
    }

    /// <summary>The content tool's record that the claims below start from.</summary>
    private static readonly Dictionary<string, object?> Record = new() { ["u"] = "https://x/rmd?rid=r1", ["i"] = new[] { "coins" }, ["q"] = new[] { 100 } };

    /// <summary>
    /// Each row holds the id to claim, a function that builds the claimed fields from the stored
    /// record, and whether the move is allowed.
    /// </summary>
    public static TheoryData<string, Func<Dictionary<string, object?>, Dictionary<string, object?>>, bool> Claims => new()
    {
        // The record moved unchanged, or with fewer of its fields: allowed.
        { "r1", r => r, true },
        { "r1", r => new() { ["i"] = r["i"], ["q"] = r["q"] }, true },
        { "r1", r => new(r) { ["note"] = null }, true },
        // A claim of other worth, of a record that is not there, or of another id: refused.
        { "r1", r => new(r) { ["q"] = new[] { 100000 } }, false },
        { "r1", r => new(r) { ["i"] = new[] { "coins", "gems" }, ["q"] = new[] { 100, 50 } }, false },
        { "r1", r => new(r) { ["extra"] = 1 }, false },
        { "r1", r => new(r) { ["u"] = CloudFieldValue.ServerTimestamp }, false },
        { "r2", r => r, false },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public async Task ClaimedRecordsAreOnlyTheUnchangedMoveOfAnExistingUnclaimedOne(string claimedId,
        Func<Dictionary<string, object?>, Dictionary<string, object?>> claimOf, bool allowed)
    {
        var (app, me) = await SignedInAsync();
        // Written with admin access because clients are refused writes to unclaimed records.
        await _env.Admin().Document($"remediation/{me}/unclaimed/r1").SetAsync(Record);
        var unclaimed = app.Store.Document($"remediation/{me}/unclaimed/{claimedId}");
        var claimed = app.Store.Document($"remediation/{me}/claimed/{claimedId}");

        var claim = await Allowed(() => app.Store.RunTransactionAsync(async t =>
        {
            // Reads r1 whatever id is claimed, so that the r2 case fails for its id and not for
            // lack of contents.
            var read = (await t.GetSnapshotAsync(app.Store.Document($"remediation/{me}/unclaimed/r1"))).ToDictionary();
            t.Set(claimed, claimOf(read));
            t.Delete(unclaimed);
        }));

        Assert.Equal(allowed, claim);
        Assert.Equal(allowed, (await claimed.GetSnapshotAsync()).Exists);
        // A permitted move removes the source and a refused one leaves it, so its existence is the
        // opposite of allowed. Together with the check above, the record is in exactly one place
        // at the end.
        Assert.NotEqual(allowed, (await app.Store.Document($"remediation/{me}/unclaimed/r1").GetSnapshotAsync()).Exists);
    }

    [Fact]
    public async Task AClientCannotMintACompensationRecordAndClaimIt()
    {
        var (app, me) = await SignedInAsync();
        var unclaimed = app.Store.Document($"remediation/{me}/unclaimed/minted");
        var claimed = app.Store.Document($"remediation/{me}/claimed/minted");

        // Neither written on its own, nor created and claimed in one commit, nor claimed without moving anything.
        Assert.False(await Allowed(() => unclaimed.SetAsync(Record)));
        Assert.False(await Allowed(() => app.Store.RunTransactionAsync(t =>
        {
            t.Set(unclaimed, Record);
            t.Set(claimed, Record);
            t.Delete(unclaimed);
            return Task.CompletedTask;
        })));
        Assert.False(await Allowed(() => app.Store.RunTransactionAsync(t =>
        {
            t.Set(claimed, Record);
            t.Delete(unclaimed);
            return Task.CompletedTask;
        })));

        Assert.False((await unclaimed.GetSnapshotAsync()).Exists);
        Assert.False((await claimed.GetSnapshotAsync()).Exists);
    }

    private async Task<(CloudApp App, string Uid)> SignedInAsync()
    {
        var app = await _env.StartAppAsync("device1");
        return (app, (await app.Auth.SignInAnonymouslyAsync()).User.UserId);
    }

    /// <summary>
    /// A second device is needed because an anonymous session is kept per device: signing in again
    /// on device1 would give the same user back.
    /// </summary>
    private async Task<string> OtherUserAsync()
    {
        var app = await _env.StartAppAsync("device2");
        return (await app.Auth.SignInAnonymouslyAsync()).User.UserId;
    }

    /// <summary>
    /// Only PermissionDenied counts as a refusal. Any other exception passes through and fails the
    /// test, so a broken store or a malformed path cannot pass for a rule at work.
    /// </summary>
    private static async Task<bool> Allowed(Func<Task> call)
    {
        try
        {
            await call();
            return true;
        }
        catch (DocumentStoreException e) when (e.Code == StoreErrorCode.PermissionDenied)
        {
            return false;
        }
    }
}
