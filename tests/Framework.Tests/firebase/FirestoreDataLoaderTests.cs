/*
 * Checks how a feature document is fetched from the store, depending on the last known update
 * time, and how its record survives local serialization. Without a time the loader reads the
 * document directly and fails if it is missing; with a time it returns a snapshot when the
 * document was written later, and null otherwise. The remaining tests cover backup document names,
 * an unavailable cloud and the handling of clock offsets.
 */
using Engine.Serialization;
using Platform.Cloud;
using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;

namespace Framework.Tests.firebase;

public sealed class FirestoreDataLoaderTests : CloudTest
{
    /// <summary>
    /// The server fills in the update time on commit, so a test has to read it back before it can
    /// compare against it.
    /// </summary>
    private const string OffersFields = """
        {"_uI": "offers", "_uA": {"$serverTimestamp": true}, "title": "Spring", "rewards": [{"_uI": "gem", "q": 5}]}
        """;

    /// <summary>
    /// Names the cases symbolically, because attribute arguments must be constants and the write
    /// time is known only at run time.
    /// </summary>
    public enum Since
    {
        None,
        MinValue,
        EqualToDocument,
        OneTickEarlier,
    }

    /// <summary>
    /// One tick is 100 nanoseconds, the smallest step DateTimeOffset can hold, so the last case
    /// tests the strict "later than" boundary against the equal one.
    /// </summary>
    private static DateTimeOffset? Time(Since since, DateTimeOffset written) => since switch
    {
        Since.None => null,
        Since.MinValue => DateTimeOffset.MinValue,
        Since.EqualToDocument => written,
        _ => written.AddTicks(-1),
    };

    [Theory]
    [InlineData(Since.None, true, "ProbeLoader: No last updated time found; fetching data")]
    [InlineData(Since.MinValue, true, "ProbeLoader: Firestore data updates found; fetching data")]
    [InlineData(Since.OneTickEarlier, true, "ProbeLoader: Firestore data updates found; fetching data")]
    [InlineData(Since.EqualToDocument, false, "ProbeLoader: No Firestore data updates found")]
    public void The_document_is_fetched_only_when_written_after_the_given_time(Since since, bool found, string line)
    {
        // Seeding must come before the cloud starts, since seed documents are published when the
        // cloud is first opened.
        Seed("serverData/offers", OffersFields);
        var app = StartCloud();
        var written = Await(app.Store.Document("serverData/offers").GetSnapshotAsync()).GetValue<DateTimeOffset>("_uA");

        var snapshot = Await(new ProbeLoader(app.Store, "offers", Time(since, written)).LoadDataAsync());

        Assert.Equal(found, snapshot != null);
        Assert.Equal([line], Log.At(LogLevel.Info));
        if (!found) return;
        var record = snapshot!.ConvertTo<TestFeatureDocument>()!;
        Assert.Equal(("offers", "offers", "Spring", written), (record.Id, record.EngineId, record.Title, record.UpdatedAt));
        Assert.Equal(("gem", 5L), (record.Rewards![0].EngineId, record.Rewards[0].Quantity));
    }

    [Fact]
    public void A_document_that_matches_the_feature_name_under_another_id_is_no_update()
    {
        // The name field says "collections" but the document id is "collections-draft", so a match
        // on the field alone must not count.
        Seed("serverData/collections-draft", """{"_uI": "collections", "_uA": {"$serverTimestamp": true}}""");
        var app = StartCloud();

        Assert.Null(Await(new ProbeLoader(app.Store, "collections", DateTimeOffset.MinValue).LoadDataAsync()));
        Assert.Equal(["ProbeLoader: No Firestore data updates found for collections"], Log.At(LogLevel.Info));
    }

    [Fact]
    public void A_missing_document_without_a_time_fails_with_not_found()
    {
        var app = StartCloud();

        var error = Assert.IsType<DocumentStoreException>(Record.Exception(() => Await(new ProbeLoader(app.Store, "gameboardEvents", null).LoadDataAsync())));

        Assert.Equal(StoreErrorCode.NotFound, error.Code);
        Assert.Equal("gameboardEvents feature data not found in Firestore", error.Message);
    }

    [Fact]
    public void Without_the_cloud_the_loader_fails_before_any_request()
    {
        var app = StartCloud(DependencyStatus.UnavailableOther);

        var load = new ProbeLoader(app.Store, "offers", null).LoadDataAsync();

        // The exception is read without stepping any frames, so the task has to be faulted already
        // when the call returns.
        Assert.Equal("Firebase is not available.", Assert.IsType<FirebaseNotAvailableException>(load.Exception!.InnerException).Message);
        Assert.Equal(0, app.Store.Faults.Calls);
    }

    /// <summary>
    /// The offset is dropped, not converted: 07:08:09 at +02:00 gives 07:08:09Z and not 05:08:09Z.
    /// </summary>
    [Theory]
    [InlineData(0, "2024-03-05T07:08:09Z")]
    [InlineData(2, "2024-03-05T07:08:09Z")]
    public void Backup_documents_are_named_by_the_time_in_its_own_clock(int offsetHours, string expectedId)
    {
        var app = CreateApp();
        var loader = new ProbeLoader(app.Store, "offers", null);

        var backup = loader.GetBackupDocumentReference(new DateTimeOffset(2024, 3, 5, 7, 8, 9, TimeSpan.FromHours(offsetHours)));

        Assert.Equal("serverDataBackups/offers/backups/" + expectedId, backup.Path);
        Assert.Equal("serverData/offers", loader.FeatureDocument.Path);
    }

    [Fact]
    public void Records_are_kept_locally_by_their_backing_fields_and_keep_the_clock_ticks_they_are_given()
    {
        var record = new TestFeatureDocument { Id = "offers", EngineId = "offers", Title = "Spring" };
        record.UpdatedAt = new DateTimeOffset(2025, 3, 5, 10, 0, 0, TimeSpan.FromHours(2));

        // 10:00 at +02:00 comes back as 10:00 at zero offset, not as 08:00, so the clock reading
        // is kept and the instant changes.
        Assert.Equal(new DateTimeOffset(2025, 3, 5, 10, 0, 0, TimeSpan.Zero), record.UpdatedAt);
        var json = Records.Serialize(record);
        Assert.Contains("\"_uI\":\"offers\"", json);
        Assert.Contains("\"_id\":\"offers\"", json);
        // The time is stored as a plain tick count under its short field name; the property names
        // must stay out of the JSON, as the next checks show.
        Assert.Contains("\"_uA\":" + record.UpdatedAt.Ticks, json);
        Assert.DoesNotContain("EngineId", json);
        Assert.DoesNotContain("UpdatedAt", json);
        var back = Records.Deserialize<TestFeatureDocument>(json)!;
        Assert.Equal((record.Id, record.EngineId, record.UpdatedAt, "Spring"), (back.Id, back.EngineId, back.UpdatedAt, back.Title));
    }
}
