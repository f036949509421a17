/*
 * Exercises the server data upload, conversion and clear helpers against a cloud store and checks
 * both the stored documents and the exact log lines they leave. A test starts the cloud, signs in
 * anonymously and then works on one collection: the refused write goes to the server data
 * collection, while the accepted ones go to a drafts collection below the signed-in user's own id.
 * Await carries a store task to its end before the next step, so the order of the log lines is
 * part of what is compared.
 */
using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;

namespace Framework.Tests.firebase;

public sealed class FirestoreServerDataUtilsTests : CloudTest
{
    [Fact]
    public void The_game_may_not_write_server_data()
    {
        var app = StartCloud();
        SignInAnonymously(app);
        var collection = FirestoreServerDataUtils.GetServerDataCollectionReference(app.Store);

        // The Await sits inside the recorded call, so the refusal is caught whether it is thrown
        // at once or carried by the upload's task.
        var error = Record.Exception(() => Await(FirestoreServerDataUtils.UploadDocumentToCollection(collection, new TestFeatureDocument { Id = "offers" })));

        Assert.Equal(StoreErrorCode.PermissionDenied, Assert.IsType<DocumentStoreException>(error).Code);
        // The comparison covers the whole info log: the upload is announced before the attempt,
        // and no "Uploaded" line may follow a refusal.
        Assert.Equal(["Uploading TestFeatureDocument with id offers to collection serverData"], Log.At(LogLevel.Info));
        Assert.Equal("serverDataBackups", FirestoreServerDataUtils.GetServerDataBackupsCollectionReference(app.Store).Path);
    }

    [Fact]
    public void Uploads_write_whole_documents_with_the_commit_time_and_a_clear_deletes_them_one_by_one()
    {
        var app = StartCloud();
        var uid = SignInAnonymously(app).UserId;
        var collection = app.Store.Collection($"userData/{uid}/drafts");
        var path = collection.Path;
        // The field "stale" is there to be lost. If the upload merged fields instead of replacing
        // the document, it would turn up in the key list checked below.
        Await(collection.Document("a").SetAsync(new Dictionary<string, object?> { ["stale"] = true }));

        Await(FirestoreServerDataUtils.UploadDocumentsToCollection(collection, Array.Empty<TestFeatureDocument>()));
        // Has to be checked before the next upload, because an empty batch may leave no line and
        // the later assertion compares the whole info log.
        Assert.Empty(Log.At(LogLevel.Info));
        Await(FirestoreServerDataUtils.UploadDocumentsToCollection(collection,
            [new TestFeatureDocument { Id = "a", EngineId = "a", Title = "A" }, new TestFeatureDocument { Id = "b", EngineId = "b" }]));

        var stored = Await(collection.GetSnapshotAsync());
        // Rewards was not set on the record, yet "rewards" is among the keys: a null property is
        // stored as a field, not left out.
        Assert.Equal(["_uA", "_uI", "rewards", "title"], stored[0].ToDictionary().Keys.Order());
        var records = FirestoreServerDataUtils.ConvertQueryDocumentsToResultType<TestFeatureDocument>(stored);
        Assert.Equal(["a", "b"], records.Select(r => r.Id));
        Assert.Equal(stored[0].UpdateTime, records[0].UpdatedAt);
        Assert.Equal(
            [
                $"Uploading TestFeatureDocument with id a to collection {path}", $"Uploaded TestFeatureDocument with id a to collection {path}",
                $"Uploading TestFeatureDocument with id b to collection {path}", $"Uploaded TestFeatureDocument with id b to collection {path}",
            ],
            Log.At(LogLevel.Info));

        Await(FirestoreServerDataUtils.DeleteAllDocumentsInCollection(collection));
        // The second clear meets an empty collection, so it adds only its "Cleared" line. Both
        // clears together give two deletions and two "Cleared" lines, after the four upload lines
        // that Skip(4) passes over.
        Await(FirestoreServerDataUtils.DeleteAllDocumentsInCollection(collection));
        Assert.Equal(
            [$"Deleted document a from collection {path}", $"Deleted document b from collection {path}", $"Cleared collection {path}", $"Cleared collection {path}"],
            Log.At(LogLevel.Info).Skip(4));
        Assert.Empty(Await(collection.GetSnapshotAsync()));
    }

    [Fact]
    public void A_document_that_does_not_convert_is_skipped_and_the_others_are_kept()
    {
        var app = StartCloud();
        var uid = SignInAnonymously(app).UserId;
        var collection = app.Store.Collection($"userData/{uid}/drafts");
        // Title is a string property, so the number 7 makes the conversion of this one document
        // fail.
        Await(collection.Document("bad").SetAsync(new Dictionary<string, object?> { ["title"] = 7L }));
        Await(FirestoreServerDataUtils.SetWithUpdatedAtAsync(collection.Document("good"), new TestFeatureDocument { EngineId = "good", Title = "Fine" }));

        var records = FirestoreServerDataUtils.ConvertQueryDocumentsToResultType<TestFeatureDocument>(Await(collection.GetSnapshotAsync()));

        // Assert.Single runs first in the tuple, so records[0] is read only once exactly one
        // record is known to exist.
        Assert.Equal(("good", "Fine"), (Assert.Single(records).Id, records[0].Title));
        Assert.NotEqual(default, records[0].UpdatedAt);
        Assert.Contains("Failed to convert document bad to type TestFeatureDocument", Log.At(LogLevel.Debug));
        Assert.Single(Log.Exceptions);
    }
}
