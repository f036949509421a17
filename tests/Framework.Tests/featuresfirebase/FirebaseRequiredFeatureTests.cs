/*
 * Checks how a feature backed by a server document becomes available, at two levels. Some tests
 * await an initializer directly, to see what one load makes of the cloud's answer and the copy on
 * disk. Others add a feature component and step frames while they change the player's level or the
 * signed-in user. Injected store, sign-in and disk faults create the failures, and results are
 * read from availability, logs, store call counts and files.
 */
using Engine.Core;
using Engine.Storage;
using Framework.Tests.features;
using Framework.Tests.firebase;
using Framework.Tests.save;
using Platform.Cloud;
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.featuresfirebase;

public sealed class FirebaseRequiredFeatureTests : CloudTest
{
    private const string Offers = """{"_uI": "offers", "_uA": {"$serverTimestamp": true}, "title": "Spring"}""";

    /// <summary>
    /// Shared with the feature made by CreateFeature, so a test can raise the player's level while
    /// that feature is running.
    /// </summary>
    private readonly FixedLevelGetter _level = new();

    private TestServerDataFeature CreateFeature(int unlockLevel, int playerLevel)
    {
        _level.Level = playerLevel;
        var feature = new SceneObject("offers").AddComponent<TestServerDataFeature>(f =>
        {
            f._requiredLevelToUnlock = unlockLevel;
            f._currentLevelGetter = _level;
        });
        // Has to follow AddComponent, because the pass reaches only controllers that are already
        // registered.
        TestSaveManager.InitializeFeatureStatesToDefaults();
        return feature;
    }

    /// <summary>
    /// Keeps stepping through both Pending and RequiresInitialization, so it cannot be used to wait
    /// for a feature that is expected to stay in either.
    /// </summary>
    private void StepUntilSettled(TestServerDataFeature feature) =>
        Game.StepUntilWithWorkers(() => feature.Availability is not (FeatureAvailability.Pending or FeatureAvailability.RequiresInitialization));

    /// <summary>
    /// With a cache, the reference can save it as the local copy. Without one its factory yields
    /// null, so it serves only to read what is already on disk.
    /// </summary>
    private static StateReference<TestServerDataCache> CacheOnDisk(TestServerDataCache? cache = null) =>
        new(TestServerDataInitializer.CacheKey, () => cache!);

    [Fact]
    public void Data_is_preloaded_one_level_before_the_unlock_and_not_fetched_again_at_the_unlock()
    {
        Seed("serverData/offers", Offers);
        var (app, _) = StartSignedOut();
        var feature = CreateFeature(unlockLevel: 4, playerLevel: 3);

        // Matches the outcome message whether the preload succeeded or failed; the next assertion
        // tells them apart.
        Game.StepUntilWithWorkers(() => Logged(LogLevel.Info, "Preinitialization data load").Count > 0);
        Assert.Contains("Preinitialization data load succeeded for TestServerDataFeature", Log.At(LogLevel.Info));
        // The extra frames show that a finished preload does not make the feature available while
        // the player is still at level 3.
        Game.StepFrames(5);
        Assert.Equal(FeatureAvailability.Pending, feature.Availability);
        // Taken after the preload, so an equal count at the end proves that the unlock made no
        // further store call.
        var storeCalls = app.Store.Faults.Calls;

        _level.Level = 4;
        StepUntilSettled(feature);

        Assert.Equal(FeatureAvailability.Available, feature.Availability);
        Assert.Equal(storeCalls, app.Store.Faults.Calls);
        Assert.Equal("Spring", feature.ServerData.document!.Title);
        Assert.Equal("Spring", CacheOnDisk().LoadOrMigrateState().document!.Title);
    }

    /// <summary>
    /// Unlock level 5 puts the preload at 4, so level 3 does not start it and level 4 does. Unlock
    /// level 2 puts it at 1, the lowest level tried.
    /// </summary>
    [Theory]
    [InlineData(5, 3, false)]
    [InlineData(5, 4, true)]
    [InlineData(2, 1, true)]
    public void Preloading_starts_one_level_before_the_unlock_and_never_below_level_one(int unlockLevel, int playerLevel, bool preloads)
    {
        Seed("serverData/offers", Offers);
        StartSignedOut();
        CreateFeature(unlockLevel, playerLevel);

        // Ten frames give an unwanted preload time to appear in the log. The wait after them ends
        // at once when none is expected, and otherwise lasts until the preload reports its
        // outcome.
        Game.StepFrames(10);
        Game.StepUntilWithWorkers(() => !preloads || Logged(LogLevel.Info, "Preinitialization data load").Count > 0);

        Assert.Equal(preloads, Log.At(LogLevel.Info).Contains("Loading feature data for TestServerDataFeature in preinitialization"));
    }

    /// <summary>
    /// What the cloud gives to the load: the seeded document, an error on the first store call, or
    /// nothing because no document was seeded.
    /// </summary>
    public enum Answer
    {
        Document,
        Unavailable,
        PermissionDenied,
        NoDocument,
    }

    /// <summary>
    /// Rows two and three differ only in allowStale: with an unreachable store, the local copy
    /// makes the feature available only if stale data is allowed. Without a copy, an unreachable
    /// store leaves RequiresInitialization, while a refusal or a missing document gives
    /// Unavailable. In the last row the document arrives, but a client that may not use it gets
    /// RequiresUpdate and the load does not count as successful.
    /// </summary>
    [Theory]
    [InlineData(false, true, Answer.Document, true, FeatureAvailability.Available, true)]
    [InlineData(true, true, Answer.Unavailable, true, FeatureAvailability.Available, false)]
    [InlineData(true, false, Answer.Unavailable, true, FeatureAvailability.RequiresInitialization, false)]
    [InlineData(false, true, Answer.Unavailable, true, FeatureAvailability.RequiresInitialization, false)]
    [InlineData(false, true, Answer.PermissionDenied, true, FeatureAvailability.Unavailable, false)]
    [InlineData(false, true, Answer.NoDocument, true, FeatureAvailability.Unavailable, false)]
    [InlineData(true, true, Answer.Document, false, FeatureAvailability.RequiresUpdate, false)]
    public void One_load_decides_the_availability_from_the_answer_and_the_local_copy(
        bool localCopy, bool allowStale, Answer answer, bool clientMayUse, FeatureAvailability expected, bool loadedFromCloud)
    {
        if (answer != Answer.NoDocument) Seed("serverData/offers", Offers);
        var app = StartCloud();
        // Saved before the initializer is created, so the load finds it as the copy from an
        // earlier session.
        if (localCopy) CacheOnDisk(new TestServerDataCache { document = new() { Id = "offers", Title = "Local" } }).Save();
        // Faults are set before the load starts, since they hit the first store call.
        if (answer is Answer.Unavailable) app.Store.Faults.FailCall(1, StoreErrorCode.Unavailable);
        if (answer is Answer.PermissionDenied) app.Store.Faults.FailCall(1, StoreErrorCode.PermissionDenied);
        var initializer = new TestServerDataInitializer(app.Store, allowStale, clientMayUse);

        Assert.Equal(expected, Await(initializer.InitializeAsync()));

        Assert.Equal(loadedFromCloud, initializer.DidSuccessfullyLoadFirestoreData);
        if (answer != Answer.Document)
            Assert.Contains("Failed to load server data cache from Firestore due to Firestore exception.", Log.At(LogLevel.Error));
        // A document answer yields "Spring" even in the RequiresUpdate row, where it replaces
        // "Local". A failed answer keeps "Local" if there was a copy; otherwise the cache object
        // exists but its document is null.
        Assert.Equal(localCopy && answer != Answer.Document ? "Local" : answer == Answer.Document ? "Spring" : null,
            initializer.FeatureServerDataCache!.document?.Title);
    }

    [Fact]
    public void Without_a_newer_document_the_cache_is_kept_and_written_again()
    {
        Seed("serverData/offers", Offers);
        var app = StartCloud();
        Await(new TestServerDataInitializer(app.Store).InitializeAsync());
        // The first write leaves no backup file, so the backup found after the second load proves
        // that the cache was written again.
        Assert.False(Scrivo.FileExists(TestServerDataInitializer.CacheKey + StateReference<TestServerDataCache>.BACKUP_FILE_SUFFIX));

        var second = new TestServerDataInitializer(app.Store);
        Assert.Equal(FeatureAvailability.Available, Await(second.InitializeAsync()));

        // Finding nothing newer still counts as a successful load from the cloud.
        Assert.True(second.DidSuccessfullyLoadFirestoreData);
        Assert.Contains("TestServerDataLoader: No Firestore data updates found", Log.At(LogLevel.Info));
        Assert.True(Scrivo.FileExists(TestServerDataInitializer.CacheKey + StateReference<TestServerDataCache>.BACKUP_FILE_SUFFIX));
    }

    [Fact]
    public void A_failed_write_of_the_disk_cache_is_a_failed_load_not_a_success()
    {
        Seed("serverData/offers", Offers);
        var app = StartCloud();
        // Installed after the cloud has started and before the load, so the document can be
        // downloaded and the disk write is the step that fails.
        Scrivo.Store = new ScrivoStore(Game.DataPath, new ClockedFileSystem { WriteFailure = new IOException("The disk is gone.") });
        var initializer = new TestServerDataInitializer(app.Store);

        Assert.Equal(FeatureAvailability.Unavailable, Await(initializer.InitializeAsync()));

        Assert.False(initializer.DidSuccessfullyLoadFirestoreData);
        Assert.Contains("Failed to write server data cache to disk.", Log.At(LogLevel.Error));
        Assert.Contains(Log.Exceptions, e => e is FirestoreCacheToDiskWriteException { Message: "Failed to write Firestore server data cache to disk." });
    }

    [Fact]
    public void Without_the_cloud_the_load_fails_as_unavailable()
    {
        var app = StartCloud(DependencyStatus.UnavailableOther);

        Assert.Equal(FeatureAvailability.Unavailable, Await(new TestServerDataInitializer(app.Store).InitializeAsync()));
        Assert.Contains("Failed to load server data cache from Firestore because Firebase is unavailable.", Log.At(LogLevel.Error));
        // A missing cloud is reported as a logged error only, unlike the failed disk write, which
        // also logs an exception.
        Assert.Empty(Log.Exceptions);
    }

    [Fact]
    public void A_feature_without_a_signed_in_user_waits_and_initialises_once_a_user_signs_in()
    {
        Seed("serverData/offers", Offers);
        var (app, manager) = StartSignedOut();
        // Keeps the feature from getting a user until the test allows it.
        app.Auth.Faults.Offline = true;
        var feature = CreateFeature(unlockLevel: 1, playerLevel: 1);

        // Waits for the log message, because StepUntilSettled would not stop at
        // RequiresInitialization.
        Game.StepUntilWithWorkers(() => Logged(LogLevel.Warning, "user not signed in").Count > 0);
        Game.StepFrames(2);
        Assert.Equal(FeatureAvailability.RequiresInitialization, feature.Availability);
        Assert.Contains("Firebase feature data load failed for TestServerDataFeature: user not signed in", Log.At(LogLevel.Warning));
        Assert.False(Scrivo.FileExists(TestServerDataInitializer.CacheKey));
        // No store call was made, so the missing user is noticed before anything is requested.
        Assert.Equal(0, app.Store.Faults.Calls);

        // The connection has to return before the sign-in, which would otherwise fail. The test
        // does not restart the feature itself: the sign-in alone makes the waiting feature
        // initialise.
        app.Auth.Faults.Offline = false;
        Await(manager.SignInAnonymously(null));
        StepUntilSettled(feature);

        Assert.Equal(FeatureAvailability.Available, feature.Availability);
        Assert.True(feature.LoadedFromCloud);
        Assert.Contains("Firebase feature TestServerDataFeature still requires initialization and user just signed in, initializing now", Log.At(LogLevel.Info));
    }

    [Fact]
    public void With_the_cloud_unavailable_the_feature_is_unavailable()
    {
        StartCloud(DependencyStatus.UnavailableOther);
        CreateAuthManager();
        // Level 1 already meets the unlock level, so the missing cloud decides the result and not
        // the level lock.
        var feature = CreateFeature(unlockLevel: 1, playerLevel: 1);

        StepUntilSettled(feature);

        Assert.Equal(FeatureAvailability.Unavailable, feature.Availability);
    }
}
