using System.Globalization;
using Engine.Core;
using Framework.Tests.features;
using Platform.Cloud;
using Platform.Cloud.Store;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Outcome = Quorvanta.Firebase.Runtime.FirestoreSingleDocumentUserStateBackupIO.LoadOutcome;

namespace Framework.Tests.firebase;

/// <summary>
/// Stand-in for the game's cloud-copy manager on one device: the local game is its "userState" (the player
/// level as text) and every registered feature controller. A cloud copy that is ahead is taken; otherwise the
/// local game is uploaded; after a failed read nothing is written.
/// </summary>
internal sealed class TestCloudCopyManager(DocumentStore store, string userId, string localLevel)
{
    public string LocalLevel { get; private set; } = localLevel;

    public async Task<string> LoadState()
    {
        var reader = new FirestoreSingleDocumentUserStateBackupIO(store, userId, FirestoreSingleDocumentUserStateBackupIO.DEFAULT_TIMEOUT_MILLIS);
        await reader.Load();
        if (reader.LastLoadOutcome == Outcome.Failed) return "read failed";
        string? cloudLevel = null;
        await reader.LoadUserSubState<string?>("userState", text => text, value => cloudLevel = value, null);
        if (cloudLevel == null || Level(cloudLevel) <= Level(LocalLevel))
        {
            await SaveState();
            return "uploaded";
        }
        LocalLevel = cloudLevel;
        foreach (var controller in FeatureControllerBase.GetAllFeatureControllers()) await controller.LoadPersistentDataFromExternalLocation(reader);
        return "taken";
    }

    private async Task SaveState()
    {
        var writer = new FirestoreSingleDocumentUserStateBackupIO(store, userId, FirestoreSingleDocumentUserStateBackupIO.DEFAULT_TIMEOUT_MILLIS);
        writer.Begin();
        await writer.SaveUserSubState("userState", LocalLevel, text => text);
        foreach (var controller in FeatureControllerBase.GetAllFeatureControllers()) await controller.SavePersistentDataToExternalLocation(writer);
        await writer.Commit();
    }

    private static int Level(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}

public sealed class CloudCopyTests : CloudTest
{
    [Fact]
    public void A_second_device_takes_the_players_cloud_copy_and_a_failed_read_there_never_overwrites_it()
    {
        // The phone: an anonymous player links an account and uploads level 7 with the feature's state.
        var (phone, manager) = StartSignedOut();
        Assert.True(Await(FirebaseResolver.TryResolveToSignedInUserAsync()));
        Await(manager.SignInWithCredential(phone.CredentialIssuer.Issue(Platform.Cloud.Auth.AuthProvider.Google, "ann"), null, () => Task.CompletedTask));
        Assert.True(manager.ShouldBackUpGameStateForUser);
        var uid = manager.CurrentUser!.UserId;
        var feature = new SceneObject("feature").AddComponent<SampleFeature>();
        TestSaveManager.InitializeFeatureStatesToDefaults();
        feature.FeatureState!.value = 42;
        Assert.Equal("uploaded", Await(new TestCloudCopyManager(phone.Store, uid, "7").LoadState()));

        // The tablet: a fresh install of the same player on the same cloud folder, level 1.
        var tablet = CreateApp("tablet");
        Await(tablet.CheckAndFixDependenciesAsync());
        Assert.Equal(uid, SignInWithAccount(tablet, "ann").UserId);
        feature.InitializeDataToDefaultInMemory();
        var tabletCopy = new TestCloudCopyManager(tablet.Store, uid, "1");

        tablet.Store.Faults.Offline = true;
        Assert.Equal("read failed", Await(tabletCopy.LoadState()));
        tablet.Store.Faults.Offline = false;
        var cloud = Await(phone.Store.Document($"userData/{uid}/data/all").GetSnapshotAsync()).ToDictionary();
        Assert.Equal("7", cloud["userState"]);
        Assert.Equal(["sampleState", "userState"], cloud.Keys.Order());

        Assert.Equal("taken", Await(tabletCopy.LoadState()));
        Assert.Equal(("7", 42), (tabletCopy.LocalLevel, feature.FeatureState!.value));
        Assert.Contains("Loaded sampleState state from Firestore.", Log.At(LogLevel.Debug));
    }
}
