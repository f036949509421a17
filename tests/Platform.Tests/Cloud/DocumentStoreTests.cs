/*
 * Checks the document store as a device's app and the content tool see it: mapping records to
 * fields, paths and ids, queries, transactions, timeouts and injected faults. Most tests prepare
 * data through the admin store and read it back through an app on the same cloud folder, so what
 * is checked has passed through the shared database. Time comes from the environment's fake clock,
 * which makes commit times exact and lets a timeout elapse without waiting. Conflicts are provoked
 * by a second store writing inside a transaction's body, or by two devices claiming at once.
 */
using Platform.Cloud.Store;
using Platform.Cloud.Store.Mapping;

namespace Platform.Tests.Cloud;

public sealed class DocumentStoreTests : IDisposable
{
    private readonly CloudTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [CloudData]
    private class ServerRecord
    {
        /// <summary>
        /// The setter is private, and the round trip below shows that the mapper still fills the
        /// property when reading, also for the derived records.
        /// </summary>
        [CloudField("_uI")] public string EngineId { get; private set; } = "";

        public void SetEngineId(string id) => EngineId = id;
    }

    /// <summary>
    /// Covers one mapping rule per property: the id comes from the document's path, the timestamp
    /// is filled in at commit, and a property without an attribute is neither written nor read.
    /// </summary>
    private sealed class OfferRecord : ServerRecord
    {
        [CloudDocumentId] public string Id { get; set; } = "";
        [CloudField("_uA"), CloudServerTimestamp] public DateTimeOffset UpdatedAt { get; set; }
        [CloudField("prices")] public List<int> Prices { get; set; } = [];
        [CloudField("reward")] public RewardRecord? Reward { get; set; }
        [CloudField("ratio")] public double Ratio { get; set; }
        public string NotStored { get; set; } = "";
    }

    /// <summary>
    /// Stored as a map inside its parent document. It inherits _uI, so the nested map carries an id
    /// field of its own.
    /// </summary>
    private sealed class RewardRecord : ServerRecord
    {
        [CloudField("q")] public long Quantity { get; set; }
    }

    [Fact]
    public async Task RecordsRoundTripByTheirFieldNamesWithTheCommitTimeAsServerTimestamp()
    {
        // The values are picked to expose mistakes: the Id differs from the document's real id,
        // UpdatedAt is left unset, and Ratio is a whole number that could come back as an integer.
        var offer = new OfferRecord { Id = "ignored", Prices = [5, 10], Reward = new RewardRecord { Quantity = 3 }, Ratio = 2, NotStored = "x" };
        offer.SetEngineId("offers");
        offer.Reward.SetEngineId("r1");
        await _env.Admin().Document("serverData/offers").SetAsync(offer);

        var app = await _env.StartAppAsync();
        var snapshot = await app.Store.Collection("serverData").Document("offers").GetSnapshotAsync();
        var read = snapshot.ConvertTo<OfferRecord>()!;

        // Neither Id nor NotStored is among the stored fields.
        Assert.Equal(["_uA", "_uI", "prices", "ratio", "reward"], snapshot.ToDictionary().Keys.Order());
        Assert.Equal("offers", read.Id);
        Assert.Equal("offers", read.EngineId);
        Assert.Equal(CloudTestEnvironment.Start, read.UpdatedAt);
        Assert.Equal(CloudTestEnvironment.Start, snapshot.UpdateTime);
        Assert.Equal([5, 10], read.Prices);
        Assert.Equal(("r1", 3L), (read.Reward!.EngineId, read.Reward.Quantity));
        Assert.IsType<double>(snapshot.ToDictionary()["ratio"]);
        Assert.Equal(3L, snapshot.GetValue<Dictionary<string, object?>>("reward")["q"]);
        // A stored list asked for as a string gives false instead of an exception.
        Assert.False(snapshot.TryGetValue<string>("prices", out _));
        // Converting the snapshot of a missing document gives null, not a record with default
        // values.
        Assert.Null((await app.Store.Document("serverData/none").GetSnapshotAsync()).ConvertTo<OfferRecord>());
    }

    /// <summary>
    /// The message leads from the record type to the exact value: a zero-based index for a list, so
    /// "ten" in second place is prices[1], and a dotted name for a field of a nested map.
    /// </summary>
    [Theory]
    [InlineData("prices", "OfferRecord.prices[1]: a string value cannot be read as Int32.")]
    [InlineData("reward", "OfferRecord.reward.q: a string value cannot be read as Int64.")]
    [InlineData("ratio", "OfferRecord.ratio: a boolean value cannot be read as Double.")]
    public async Task AValueThatDoesNotFitFailsTheWholeReadAndSaysWhere(string malformed, string message)
    {
        var fields = new Dictionary<string, object?>
        {
            ["_uI"] = "offers",
            ["prices"] = new List<object?> { 5, 20 },
            ["reward"] = new Dictionary<string, object?> { ["_uI"] = "r1", ["q"] = 3 },
            ["ratio"] = 2.5,
        };
        // Starts from fields that all fit and spoils just one, so the message can only be about
        // that one.
        fields[malformed] = malformed switch
        {
            "prices" => new List<object?> { 5, "ten", 20 },
            "reward" => new Dictionary<string, object?> { ["_uI"] = "r1", ["q"] = "three" },
            _ => true,
        };
        // Written as a plain dictionary, because a typed OfferRecord could not hold the misfitting
        // value.
        await _env.Admin().Document("serverData/offers").SetAsync(fields);
        var app = await _env.StartAppAsync();
        var snapshot = await app.Store.Document("serverData/offers").GetSnapshotAsync();

        Assert.Equal(message, Assert.Throws<CloudDataConversionException>(() => snapshot.ConvertTo<OfferRecord>()).Message);
    }

    [Fact]
    public async Task SetReplacesTheWholeDocumentWhileMergeAndUpdateKeepOtherFields()
    {
        var app = await _env.StartAppAsync();
        var uid = (await app.Auth.SignInAnonymouslyAsync()).User.UserId;
        var all = app.Store.Document($"userData/{uid}/data/all");

        await all.SetAsync(new Dictionary<string, object?> { ["userState"] = "{}", ["ordersState"] = "{}" });
        await all.SetAsync(new Dictionary<string, object?> { ["userState"] = "{\"level\":2}" });
        // The second Set named only userState, so ordersState from the first one is gone.
        Assert.Equal(["userState"], (await all.GetSnapshotAsync()).ToDictionary().Keys);

        await all.SetAsync(new Dictionary<string, object?> { ["vipState"] = "{}" }, SetOptions.MergeAll);
        await all.UpdateAsync(new Dictionary<string, object?> { ["userState"] = "{\"level\":3}" });
        var fields = (await all.GetSnapshotAsync()).ToDictionary();
        // The merge added vipState beside userState, and the update then changed userState without
        // touching vipState.
        Assert.Equal(["userState", "vipState"], fields.Keys.Order());
        Assert.Equal("{\"level\":3}", fields["userState"]);

        await all.DeleteAsync();
        Assert.False((await all.GetSnapshotAsync()).Exists);
        // Update needs an existing document, unlike Set, which created this one at the start of
        // the test.
        var missing = await Assert.ThrowsAsync<DocumentStoreException>(() => all.UpdateAsync(new Dictionary<string, object?> { ["a"] = 1 }));
        Assert.Equal(StoreErrorCode.NotFound, missing.Code);
    }

    [Fact]
    public async Task ACollectionHoldsOnlyItsOwnDocumentsInIdOrder()
    {
        var admin = _env.Admin();
        await admin.Document("serverData/offers").SetAsync(new Dictionary<string, object?> { ["n"] = 1 });
        await admin.Document("serverData/collections").SetAsync(new Dictionary<string, object?> { ["n"] = 2 });
        var albums = admin.Document("serverData/collections").Collection("albums");
        // This path also begins with "serverData/", so a listing that matched by prefix alone
        // would wrongly include a1 in the outer collection.
        await albums.Document("a1").SetAsync(new Dictionary<string, object?> { ["n"] = 3 });

        // The order is by id and not by time of writing, since offers was written first.
        Assert.Equal(["collections", "offers"], (await admin.Collection("serverData").GetSnapshotAsync()).Select(d => d.Id));
        Assert.Equal(["a1"], (await albums.GetSnapshotAsync()).Select(d => d.Id));
        Assert.Equal("serverData/collections/albums/a1", albums.Document("a1").Path);
        Assert.Equal("serverData/collections", albums.Parent!.Path);
    }

    [Fact]
    public async Task QueriesMatchEqualityAndStrictlyLaterTimestamps()
    {
        var admin = _env.Admin();
        var serverData = admin.Collection("serverData");
        // The clock does not move: commit times still increase, one tick at a time.
        await serverData.Document("offers").SetAsync(Root("offers"));
        await serverData.Document("offersCopy").SetAsync(Root("offers"));
        await serverData.Document("topUIEvents").SetAsync(Root("topUIEvents"));
        // Its _uI matches the query below, but its _uA is a string. A timestamp comparison leaves
        // such a document out, even against the smallest possible time, and does not fail.
        await serverData.Document("broken").SetAsync(new Dictionary<string, object?> { ["_uI"] = "offers", ["_uA"] = "yesterday" });

        var app = await _env.StartAppAsync();
        var all = await app.Store.Collection("serverData").WhereEqualTo("_uI", "offers").WhereGreaterThan("_uA", DateTimeOffset.MinValue).GetSnapshotAsync();
        Assert.Equal(["offers", "offersCopy"], all.Select(d => d.Id));
        var offersTime = all[0].GetValue<DateTimeOffset>("_uA");
        Assert.Equal(CloudTestEnvironment.Start, offersTime);
        Assert.Equal(offersTime.AddTicks(1), all[1].GetValue<DateTimeOffset>("_uA"));

        // The bound equals the commit time of offers, so offers itself drops out and only the
        // copy, one tick later, remains.
        var later = await app.Store.Collection("serverData").WhereEqualTo("_uI", "offers").WhereGreaterThan("_uA", offersTime).GetSnapshotAsync();
        Assert.Equal(["offersCopy"], later.Select(d => d.Id));
        // The third document, topUIEvents, was committed exactly two ticks after offers, so it
        // equals this bound and is excluded too.
        Assert.Empty(await app.Store.Collection("serverData").WhereGreaterThan("_uA", offersTime.AddTicks(2)).GetSnapshotAsync());
    }

    /// <summary>
    /// A document path alternates collection and document ids, so its number of segments must be
    /// even. Two of the cases do have four segments and are refused only for an empty or a '.'
    /// segment, which shows that counting alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("serverData")]
    [InlineData("serverData/offers/extra")]
    [InlineData("/serverData/offers")]
    [InlineData("serverData/offers/")]
    [InlineData("serverData//offers/x")]
    [InlineData("serverData/./x/y")]
    [InlineData("userData/../serverData")]
    public async Task MalformedDocumentPathsAreRefused(string path)
    {
        var app = await _env.StartAppAsync();
        // The refusal comes while the reference is being built, before any read or write is
        // started.
        Assert.Throws<ArgumentException>(() => app.Store.Document(path));
    }

    /// <summary>
    /// Ids that are refused: those with a slash, the dot names, control characters, names with two
    /// underscores at both ends, and names that are too long. The limit counts bytes: the accented
    /// letter takes two in UTF-8, so a little over half of MaxBytes characters already exceeds it.
    /// </summary>
    public static TheoryData<string> BadIds => new()
    {
        "a/b", "..", ".", "",
        "r\u00001", "r1\n", "\u007f", "tab\there", "\u0085",
        "__name__", "____", "__a__",
        new string('r', DocumentId.MaxBytes + 1),
        new string('\u00e9', DocumentId.MaxBytes / 2 + 1),
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public async Task BadIdsAreRefusedAsASegmentAndInsideAPath(string id)
    {
        var app = await _env.StartAppAsync();
        Assert.Throws<ArgumentException>(() => app.Store.Collection("remediation").Document("uid").Collection("unclaimed").Document(id));
        Assert.Throws<ArgumentException>(() => app.Store.Document("serverData/offers").Collection(id));
        // A slash or an empty id would change the path's segments, and the refusal would then no
        // longer be about the id rules.
        if (!id.Contains('/') && id.Length > 0) Assert.Throws<ArgumentException>(() => app.Store.Document("userData/" + id));
        Assert.False(DocumentId.IsValid(id));
    }

    /// <summary>
    /// Two or three underscores are too few for a separate pair at each end, so the shortest
    /// reserved name is four. A pair at one end only, a space and a non-ASCII letter are allowed as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("__")]
    [InlineData("___")]
    [InlineData("_a__")]
    [InlineData("__a")]
    [InlineData("r\u00e9 1")]
    public void IdsNearTheRulesAreAccepted(string id)
    {
        Assert.True(DocumentId.IsValid(id));
        // The limit is inclusive: exactly MaxBytes bytes pass, while one more is among the refused
        // ids above.
        Assert.True(DocumentId.IsValid(new string('r', DocumentId.MaxBytes)));
    }

    [Fact]
    public async Task AListingStillShowsADocumentWrittenUnderAnIdTheRulesNowRefuse()
    {
        var admin = _env.Admin();
        await admin.Document("serverData/offers").SetAsync(Root("offers"));
        var app = await _env.StartAppAsync();
        // The row is renamed in SQL because the store would refuse this id in a path. Without
        // pooling, the connection really closes its file at the end of the block instead of
        // keeping it open in the background.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_env.CloudFolderPath, "cloud.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE documents SET path = 'serverData/__old__', id = '__old__' WHERE path = 'serverData/offers';";
            Assert.Equal(1, command.ExecuteNonQuery());
        }

        var listed = await app.Store.Collection("serverData").GetSnapshotAsync();

        // A listing takes ids from the stored rows without applying the id rules, so such
        // documents stay visible.
        Assert.Equal("__old__", Assert.Single(listed).Id);
    }

    [Fact]
    public async Task AReadThatHangsFailsAfterTheReadTimeoutAndLeavesTheStoreUsable()
    {
        var app = await _env.StartAppAsync();
        var doc = app.Store.Document("serverData/offers");
        app.Store.Faults.HangReads();

        // Both calls are started but not awaited, since they can finish only when the clock moves
        // or the reads are released.
        var read = doc.GetSnapshotAsync();
        var listing = app.Store.Collection("serverData").GetSnapshotAsync();
        // One millisecond short of the limit the read must still be pending; the next advance
        // reaches ReadTimeout exactly and fails both calls.
        _env.Time.Advance(DocumentStore.ReadTimeout - TimeSpan.FromMilliseconds(1));
        Assert.False(read.IsCompleted);
        _env.Time.Advance(TimeSpan.FromMilliseconds(1));

        Assert.Equal(StoreErrorCode.DeadlineExceeded, (await Assert.ThrowsAsync<DocumentStoreException>(() => read)).Code);
        Assert.Equal(StoreErrorCode.DeadlineExceeded, (await Assert.ThrowsAsync<DocumentStoreException>(() => listing)).Code);
        // Without the release, the next read would hang as well.
        app.Store.Faults.ReleaseReads();
        Assert.False((await doc.GetSnapshotAsync()).Exists);
    }

    [Fact]
    public async Task ATransactionWhoseBodyFailsOrReadsAfterWritingWritesNothing()
    {
        var app = await _env.StartAppAsync();
        var uid = (await app.Auth.SignInAnonymouslyAsync()).User.UserId;
        var doc = app.Store.Document($"userData/{uid}/data/all");

        await Assert.ThrowsAsync<InvalidOperationException>(() => app.Store.RunTransactionAsync(async transaction =>
        {
            await transaction.GetSnapshotAsync(doc);
            // The write is only held until commit, so it is dropped when the body throws, and the
            // body's own exception reaches the caller.
            transaction.Set(doc, new Dictionary<string, object?> { ["a"] = 1 });
            throw new InvalidOperationException("body failed");
        }));
        await Assert.ThrowsAsync<InvalidOperationException>(() => app.Store.RunTransactionAsync(async transaction =>
        {
            transaction.Set(doc, new Dictionary<string, object?> { ["a"] = 1 });
            // Reading after a write breaks the order a transaction requires. It throws here, and
            // the write before it is dropped too.
            await transaction.GetSnapshotAsync(doc);
        }));
        Assert.False((await doc.GetSnapshotAsync()).Exists);
    }

    [Fact]
    public async Task AConflictingTransactionRunsAgainOnFreshReads()
    {
        var admin = _env.Admin();
        var counter = admin.Document("serverData/counter");
        await counter.SetAsync(new Dictionary<string, object?> { ["n"] = 0 });
        var other = _env.Admin();

        var attempts = 0;
        var seen = await admin.RunTransactionAsync(async transaction =>
        {
            attempts++;
            var n = (await transaction.GetSnapshotAsync(counter)).GetValue<long>("n");
            // Commits between the transaction's read and its own commit, in the first attempt
            // only. That attempt read 0 and would have stored 1; the second reads 10, stores 11
            // and returns 10. The body runs once per attempt, so its side effects, such as the
            // counter here, repeat.
            if (attempts == 1) await other.Document("serverData/counter").SetAsync(new Dictionary<string, object?> { ["n"] = 10 });
            transaction.Set(counter, new Dictionary<string, object?> { ["n"] = n + 1 });
            return n;
        });

        Assert.Equal(2, attempts);
        Assert.Equal(10, seen);
        Assert.Equal(11, (await counter.GetSnapshotAsync()).GetValue<long>("n"));
    }

    [Fact]
    public async Task ATransactionThatKeepsConflictingIsAbortedWithoutWriting()
    {
        var admin = _env.Admin();
        var counter = admin.Document("serverData/counter");
        var other = _env.Admin().Document("serverData/counter");
        var attempts = 0;

        var error = await Assert.ThrowsAsync<DocumentStoreException>(() => admin.RunTransactionAsync(async transaction =>
        {
            attempts++;
            await transaction.GetSnapshotAsync(counter);
            // Interferes in every attempt, so no commit can succeed and the store gives up after
            // MaxTransactionAttempts.
            await other.SetAsync(new Dictionary<string, object?> { ["by"] = "other" });
            transaction.Set(counter, new Dictionary<string, object?> { ["by"] = "transaction" });
        }));

        Assert.Equal(StoreErrorCode.Aborted, error.Code);
        Assert.Equal(10, error.ErrorCode);
        Assert.Equal(DocumentStore.MaxTransactionAttempts, attempts);
        // The last value is the other client's, so none of the aborted attempts left a write
        // behind.
        Assert.Equal("other", (await counter.GetSnapshotAsync()).GetValue<string>("by"));
    }

    [Fact]
    public async Task TwoDevicesClaimingOneRecordAtOnceLetExactlyOneWin()
    {
        var phone = await _env.StartAppAsync("device1");
        var account = phone.CredentialIssuer.Issue(Platform.Cloud.Auth.AuthProvider.Google, "dee");
        var uid = (await phone.Auth.SignInWithCredentialAsync(account)).User.UserId;
        var tablet = await _env.StartAppAsync("device2");
        // The same provider and account name as on the phone, so both devices act for one player
        // and the phone's uid fits both claims.
        await tablet.Auth.SignInWithCredentialAsync(tablet.CredentialIssuer.Issue(Platform.Cloud.Auth.AuthProvider.Google, "dee"));
        await _env.Admin().Document($"remediation/{uid}/unclaimed/r1").SetAsync(new Dictionary<string, object?> { ["i"] = new[] { "gems" }, ["q"] = new[] { 5 } });

        var outcomes = await Task.WhenAll(Claim(phone.Store, uid), Claim(tablet.Store, uid));

        // The loser either conflicts and runs again or starts late; in both cases it finds the
        // unclaimed record gone and returns false.
        Assert.Single(outcomes, claimed => claimed);
        Assert.False((await phone.Store.Document($"remediation/{uid}/unclaimed/r1").GetSnapshotAsync()).Exists);
        Assert.Equal(["gems"], (await tablet.Store.Document($"remediation/{uid}/claimed/r1").GetSnapshotAsync()).GetValue<string[]>("i"));
    }

    [Fact]
    public async Task InjectedFaultsFailWithTheirCodesAndAHangingWriteWaitsForRelease()
    {
        var app = await _env.StartAppAsync();
        var doc = app.Store.Document("serverData/offers");

        // Offline and TimedOut stay in force until set back, unlike FailCall below, which fails a
        // single call.
        app.Store.Faults.Offline = true;
        Assert.Equal(StoreErrorCode.Unavailable, (await Assert.ThrowsAsync<DocumentStoreException>(() => doc.GetSnapshotAsync())).Code);
        app.Store.Faults.Offline = false;
        app.Store.Faults.TimedOut = true;
        Assert.Equal(StoreErrorCode.DeadlineExceeded, (await Assert.ThrowsAsync<DocumentStoreException>(() => doc.GetSnapshotAsync())).Code);
        app.Store.Faults.TimedOut = false;

        // Counts from the next call: the first read passes, the second fails with Internal, and
        // the third passes again.
        app.Store.Faults.FailCall(2, StoreErrorCode.Internal);
        await doc.GetSnapshotAsync();
        Assert.Equal(StoreErrorCode.Internal, (await Assert.ThrowsAsync<DocumentStoreException>(() => doc.GetSnapshotAsync())).Code);
        await doc.GetSnapshotAsync();

        var uid = (await app.Auth.SignInAnonymouslyAsync()).User.UserId;
        var all = app.Store.Document($"userData/{uid}/data/all");
        app.Store.Faults.HangWrites();
        var write = all.SetAsync(new Dictionary<string, object?> { ["userState"] = "{}" });
        // Reads are not held up by hanging writes, and they see nothing of the pending one until
        // it is released and committed.
        Assert.False((await all.GetSnapshotAsync()).Exists);
        Assert.False(write.IsCompleted);
        app.Store.Faults.ReleaseWrites();
        await write;
        Assert.True((await all.GetSnapshotAsync()).Exists);
    }

    /// <summary>
    /// Builds a document with an engine id and a marker that the store replaces with the commit
    /// time, the dictionary counterpart of the timestamp attribute on OfferRecord.
    /// </summary>
    private static Dictionary<string, object?> Root(string engineId) =>
        new() { ["_uI"] = engineId, ["_uA"] = CloudFieldValue.ServerTimestamp };

    /// <summary>
    /// Moves the record from unclaimed to claimed, and returns false without writing if it is
    /// already gone. Reading the unclaimed document inside the transaction is what lets the store
    /// notice a competing claim; a read outside it could let both devices win.
    /// </summary>
    private static Task<bool> Claim(DocumentStore store, string uid) => store.RunTransactionAsync(async transaction =>
    {
        var unclaimed = store.Document($"remediation/{uid}/unclaimed/r1");
        var snapshot = await transaction.GetSnapshotAsync(unclaimed);
        if (!snapshot.Exists) return false;
        transaction.Set(store.Document($"remediation/{uid}/claimed/r1"), snapshot.ToDictionary());
        transaction.Delete(unclaimed);
        return true;
    });
}
