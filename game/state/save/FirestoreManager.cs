using Engine.Core;
using Platform.Cloud.Store;
using Platform.Cloud;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.State;

/// <summary>
/// Reconciles the local game with the player's cloud copy (one document, one text per state key): reads the
/// published app versions, reads the cloud copy of a player signed in with a provider account, takes it when
/// it is ahead (higher level, or equal level and more experience) and otherwise uploads the local game.
/// A cloud copy that could not be fetched, whose "userState" is missing or null, or whose fields cannot be
/// read, is neither taken nor overwritten. The upload re-reads the cloud copy where it lands and is refused
/// when that copy is ahead of what it carries (another device wrote meanwhile, or the upload timed out and
/// landed late). The one long-lived instance survives scene loads; main thread only.
/// </summary>
public sealed class FirestoreManager : SingleInstanceBehaviour<FirestoreManager>
{
    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    private const string _APPLICATION_INFO_STATE_KEY = "applicationInfoState";
    private const string _ANDROID_VERSION_DOC_FIELD = "androidVersion";
    private const string _IOS_VERSION_DOC_FIELD = "iosVersion";

    /// <summary>Time-out of one cloud-copy write.</summary>
    public const int FIRESTORE_TIMEOUT_MILLIS = 10000;

    /// <summary>A published app version longer than this is ignored.</summary>
    public const int MAX_APP_VERSION_LENGTH = 64;

    private FirestoreSingleDocumentUserStateBackupIO? _firestoreReader;

    private SaveManager? _localGame;

    /// <summary>
    /// The local game this manager reconciles and uploads; the persistent services hand it over when they
    /// are built. Until then it is the one save manager of the run.
    /// </summary>
    public SaveManager? LocalGame
    {
        get => _localGame is { IsDestroyed: false } local ? local : SaveManager.Instance;
        set => _localGame = value;
    }

    private SaveManager RequiredLocalGame => LocalGame ?? throw new InvalidOperationException("FirestoreManager has no local game to reconcile.");

    /// <summary>True while the cloud copy is being fetched.</summary>
    public bool IsUpdateInProcess => _firestoreReader is { IsBusy: true };

    private static DocumentStore _FirestoreDatabase => CloudApp.DefaultInstance.Store;

    /// <summary>The reconciliation; see the outcome rules on the class. Never fails: failures run <c>OnLoadFailed</c>.</summary>
    public Task LoadState(FirestoreDataLoadCallbacks? callbacks) => LoadState(LocalGame, callbacks);

    /// <summary>The reconciliation of <paramref name="local"/> with the cloud copy.</summary>
    public async Task LoadState(SaveManager? local, FirestoreDataLoadCallbacks? callbacks)
    {
        var loadedState = new GameState { appInfo = new ApplicationInfoConfig() };
        if (!FirebaseResolver.IsFirebaseAvailable) return;
        await LoadAppInfo(loadedState, local?.gameState);
        var authManager = FirebaseAuthManager.Instance;
        if (authManager == null || !authManager.ShouldBackUpGameStateForUser) return;

        var reader = new FirestoreSingleDocumentUserStateBackupIO(_FirestoreDatabase, authManager.CurrentUser!.UserId, FIRESTORE_TIMEOUT_MILLIS);
        _firestoreReader = reader;
        try
        {
            await reader.Load();
            if (reader.LastLoadOutcome != FirestoreSingleDocumentUserStateBackupIO.LoadOutcome.DocumentFound
                && reader.LastLoadOutcome != FirestoreSingleDocumentUserStateBackupIO.LoadOutcome.DocumentMissing)
            {
                throw new InvalidOperationException("The cloud copy could not be fetched, so whether one exists is unknown; nothing is taken or uploaded.");
            }
            var uploadNeeded = true;
            var cloudUserState = await ReadCloudUserState(reader);
            if (cloudUserState != null)
            {
                var localUserState = local?.gameState?.userState
                    ?? throw new InvalidOperationException("There is no local game to compare the cloud copy with.");
                if (IsAhead(cloudUserState, localUserState))
                {
                    await TakeCloudCopy(reader, local!, loadedState, callbacks?.OnLoadComplete);
                    uploadNeeded = false;
                }
                else if (callbacks?.OnLoadNotNeeded != null)
                {
                    await callbacks.OnLoadNotNeeded();
                }
            }
            if (uploadNeeded)
            {
                if (callbacks?.OnLoadDataNotFound != null) await callbacks.OnLoadDataNotFound();
                await SaveState(local);
            }
        }
        catch (Exception e)
        {
            Logger.Log("FirestoreManager.LoadState: Error loading user state.", LogLevel.Error);
            Logger.LogException(e);
            if (callbacks?.OnLoadFailed != null) await callbacks.OnLoadFailed();
        }
        finally
        {
            if (_firestoreReader == reader) _firestoreReader = null;
        }
    }

    /// <summary>Reads the published app versions into the given game state and into the local game's.</summary>
    public Task LoadAppInfo(GameState gameStateToLoadInto) => LoadAppInfo(gameStateToLoadInto, LocalGame?.gameState);

    private static async Task LoadAppInfo(GameState gameStateToLoadInto, GameState? liveState)
    {
        ArgumentNullException.ThrowIfNull(gameStateToLoadInto);
        DocumentSnapshot snapshot;
        try
        {
            snapshot = await _FirestoreDatabase.Collection(_APPLICATION_INFO_STATE_KEY).Document(_APPLICATION_INFO_STATE_KEY).GetSnapshotAsync();
        }
        catch (DocumentStoreException e) when (e.Code == StoreErrorCode.Unavailable)
        {
            Logger.Log("Failed to load applicationInfoState state from Firestore due to Firestore being unavailable or unreachable by the client.", LogLevel.Warning);
            return;
        }
        catch (DocumentStoreException e)
        {
            Logger.Log("Failed to load applicationInfoState state from Firestore due to Firestore error.", LogLevel.Error);
            Logger.LogException(e);
            return;
        }
        catch (Exception e)
        {
            Logger.Log("Failed to load applicationInfoState state from Firestore due to unexpected error.", LogLevel.Error);
            Logger.LogException(e);
            return;
        }

        try
        {
            if (!snapshot.Exists)
            {
                Logger.Log(string.Format("Document {0} does not exist!", snapshot.Id), LogLevel.Warning);
                return;
            }
            var target = gameStateToLoadInto.appInfo ??= new ApplicationInfoConfig();
            var live = liveState?.appInfo;
            if (TryReadVersion(snapshot, _IOS_VERSION_DOC_FIELD, out var iosVersion))
            {
                target.iosVersion = iosVersion;
                if (live != null) live.iosVersion = iosVersion;
            }
            if (TryReadVersion(snapshot, _ANDROID_VERSION_DOC_FIELD, out var androidVersion))
            {
                target.androidVersion = androidVersion;
                if (live != null) live.androidVersion = androidVersion;
            }
        }
        catch (Exception e)
        {
            Logger.Log("Failed to load applicationInfoState state due to Engine error.", LogLevel.Error);
            Logger.LogException(e);
        }
    }

    /// <summary>Uploads the local game as the player's whole cloud copy; failures are logged, never thrown.</summary>
    public Task SaveState() => SaveState(RequiredLocalGame);

    /// <summary>Uploads <paramref name="local"/> as the player's whole cloud copy: every key of the table marked for it, then every feature.</summary>
    public async Task SaveState(SaveManager? local)
    {
        var authManager = FirebaseAuthManager.Instance;
        if (!FirebaseResolver.IsFirebaseAvailable || authManager == null || !authManager.ShouldBackUpGameStateForUser) return;
        if (local == null) throw new InvalidOperationException("There is no SaveManager whose game could be uploaded.");
        var state = local.gameState ?? throw new InvalidOperationException("There is no game state to upload.");
        if (state.userState != null) state.userState.saveTime = Clock.LocalNow;

        var writer = new FirestoreSingleDocumentUserStateBackupIO(_FirestoreDatabase, authManager.CurrentUser!.UserId, FIRESTORE_TIMEOUT_MILLIS);
        writer.Begin();
        // The upload is compared where it lands with what it carries, fixed now: the live record may move on meanwhile.
        var uploadedUser = state.userState == null ? null : new UserStateDto { level = state.userState.level, exp = state.userState.exp };
        writer.OverwriteRefusal = cloud => RefusalToOverwrite(cloud, uploadedUser);
        var slots = new SavedSlots(state, local.tutorialState);
        var saves = SavedKeys.All.Where(k => k.InCloudCopy).Select(k => (Key: (string?)null, Task: k.WriteToCloud(writer, slots))).ToList();
        foreach (var feature in FeatureControllerBase.GetAllFeatureControllers().ToList())
        {
            saves.Add((feature.FeaturePersistentStateKey, Started(() => feature.SavePersistentDataToExternalLocation(writer))));
        }
        foreach (var (featureKey, save) in saves)
        {
            try
            {
                await save;
            }
            catch (Exception e)
            {
                Logger.Log(string.Format("Failed to save substate to Firestore due to error: {0}", e.Message), LogLevel.Error);
                Logger.LogException(e);
                // The document is replaced as a whole: the feature keeps the field it has there.
                if (featureKey != null) writer.KeepStoredField(featureKey);
            }
        }
        try
        {
            await writer.Commit();
        }
        catch (Exception e)
        {
            Logger.Log(string.Format("Failed to commit Firestore write transaction due to error: {0}", e.Message), LogLevel.Error);
            Logger.LogException(e);
        }
    }

    private static bool IsAhead(UserStateDto cloud, UserStateDto local) =>
        cloud.level > local.level || (cloud.level == local.level && cloud.exp > local.exp);

    /// <summary>
    /// The cloud user record; none when there is no cloud copy (or an empty one). A copy that holds fields but
    /// no readable user record (missing, null, not text, malformed) fails the reconciliation: without it nobody
    /// can tell whether the cloud copy is ahead, and uploading would replace progress that may be newer.
    /// </summary>
    private static async Task<UserStateDto?> ReadCloudUserState(FirestoreSingleDocumentUserStateBackupIO reader)
    {
        switch (reader.FieldOf(SaveManager.USER_STATE_KEY))
        {
            case FirestoreSingleDocumentUserStateBackupIO.StoredField.Missing when reader.LoadedFieldCount == 0:
                return null;
            case FirestoreSingleDocumentUserStateBackupIO.StoredField.Missing:
                throw new InvalidDataException("The cloud copy holds no userState field; it is neither taken nor overwritten.");
            case FirestoreSingleDocumentUserStateBackupIO.StoredField.NotText:
                throw new InvalidDataException("The cloud copy's userState field is not text; it is neither taken nor overwritten.");
        }
        UserStateDto? cloudUserState = null;
        var unreadable = false;
        await reader.LoadUserSubState<UserStateDto?>(
            SaveManager.USER_STATE_KEY,
            text =>
            {
                try
                {
                    return CloudCopyJson.Read<UserStateDto>(text);
                }
                catch (Exception)
                {
                    unreadable = true;
                    throw;
                }
            },
            record => cloudUserState = record,
            null);
        if (unreadable || cloudUserState == null) throw new InvalidDataException("The cloud copy's userState field cannot be read; the cloud copy is neither taken nor overwritten.");
        return cloudUserState;
    }

    /// <summary>
    /// Why an upload carrying <paramref name="uploaded"/> may not replace the cloud copy <paramref name="cloud"/>
    /// (the fields where the write lands; null: none): the copy is ahead, or it holds fields but no readable user
    /// record. Null when the upload may go.
    /// </summary>
    internal static string? RefusalToOverwrite(IReadOnlyDictionary<string, object?>? cloud, UserStateDto? uploaded)
    {
        if (cloud == null || cloud.Count == 0) return null;
        if (!cloud.TryGetValue(SaveManager.USER_STATE_KEY, out var field) || field is not string text)
            return "the cloud copy holds no readable userState, so it may hold newer progress.";
        UserStateDto cloudUser;
        try
        {
            cloudUser = CloudCopyJson.Read<UserStateDto>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or NotSupportedException)
        {
            return "the cloud copy's userState cannot be read, so it may hold newer progress.";
        }
        if (uploaded == null) return "there is no local user record to compare the cloud copy with.";
        if (!IsAhead(cloudUser, uploaded)) return null;
        return string.Format("the cloud copy is ahead (level {0}, exp {1}) of the uploaded game (level {2}, exp {3}).",
            cloudUser.level, cloudUser.exp, uploaded.level, uploaded.exp);
    }

    /// <summary>Reads every record of the cloud copy into new objects, then installs and writes them all at once.</summary>
    private static async Task TakeCloudCopy(FirestoreSingleDocumentUserStateBackupIO reader, SaveManager local, GameState loadedState, Func<Task>? loadCompleteTask)
    {
        var take = new CloudCopyTake(reader);
        var slots = new SavedSlots(loadedState, local.tutorialState);
        var loads = SavedKeys.All.Where(k => k.InCloudCopy).Select(k => k.ReadFromCloud(take, slots)).ToList();
        foreach (var feature in FeatureControllerBase.GetAllFeatureControllers().ToList())
        {
            loads.Add(feature.LoadPersistentDataFromExternalLocation(take));
        }
        foreach (var load in loads) await load;
        take.ThrowIfIncomplete();
        local.InstallReplacementState(loadedState, () =>
        {
            take.InstallAll();
            local.tutorialState = slots.Tutorial;
        });
        if (loadCompleteTask != null) await loadCompleteTask();
    }

    /// <summary>Installs a taken cloud copy as the one save manager's game state, writes every key and feature state, then runs the task.</summary>
    public static async Task SaveAfterLoad(GameState loadedState, Func<Task>? loadCompleteTask)
    {
        var saveManager = SaveManager.Instance ?? throw new InvalidOperationException("There is no SaveManager to install the cloud copy into.");
        saveManager.InstallReplacementState(loadedState, null);
        if (loadCompleteTask != null) await loadCompleteTask();
    }

    /// <summary>The task of <paramref name="start"/>, with a synchronous throw turned into a failed task.</summary>
    private static Task Started(Func<Task> start)
    {
        try
        {
            return start();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    private static bool TryReadVersion(DocumentSnapshot snapshot, string field, out string version)
    {
        version = "";
        if (!snapshot.TryGetValue<string>(field, out var text) || text == null) return false;
        if (text.Length > MAX_APP_VERSION_LENGTH)
        {
            Logger.Log(string.Format("The app version field {0} of document {1} is {2} characters long; it was ignored.", field, snapshot.Id, text.Length), LogLevel.Warning);
            return false;
        }
        version = text;
        return true;
    }
}
