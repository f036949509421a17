using Platform.Cloud.Store;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Firebase.Runtime;

/// <summary>
/// The player's cloud copy: every sub-state of one user in the document "userData/{uid}/data/all", one string
/// field per state key. Saving assembles a batch in memory (<see cref="Begin"/>, <see cref="SaveUserSubState{T}"/>)
/// and <see cref="Commit"/> replaces the whole document in one write raced against the time-out; loading reads
/// the document once (<see cref="Load"/>) and serves it key by key. Failures are logged, never thrown (except
/// misuse). <see cref="LastLoadOutcome"/> tells a failed read from a missing document, so a caller never
/// overwrites a cloud copy it could not read. One instance per save pass or load pass; main thread only.
/// </summary>
public sealed class FirestoreSingleDocumentUserStateBackupIO : IExternalUserStateIO
{
    public const string USER_DATA_COLLECTION_KEY = "userData";
    public const string USER_DATA_SUBCOLLECTION_KEY = "data";
    public const string USER_DATA_DOCUMENT_KEY = "all";
    public const int DEFAULT_TIMEOUT_MILLIS = 10000;

    public enum OperationStatus
    {
        NotStarted = 0,
        InProgress = 1,
        Completed = 2,
    }

    /// <summary>How the last <see cref="Load"/> ended.</summary>
    public enum LoadOutcome
    {
        NotLoaded = 0,
        /// <summary>The document was read and its fields are served.</summary>
        DocumentFound = 1,
        /// <summary>The read succeeded and there is no document: the player has no cloud copy.</summary>
        DocumentMissing = 2,
        /// <summary>The read or the handling of the document failed: whether a cloud copy exists is unknown.</summary>
        Failed = 3,
    }

    private readonly DocumentStore _firebaseFirestore;
    private readonly string _userId;
    private readonly Dictionary<string, string> _saveStateData = new(StringComparer.Ordinal);
    private Dictionary<string, object?> _loadStateData = new(StringComparer.Ordinal);
    private int _operationsInProgress;
    private readonly int _timeoutMillis;
    private OperationStatus _saveStatus = OperationStatus.NotStarted;
    private OperationStatus _loadStatus = OperationStatus.NotStarted;

    public FirestoreSingleDocumentUserStateBackupIO(DocumentStore firebaseFirestore, string userId, int timeoutMillis)
    {
        CloudCopyOperations.CheckArguments(firebaseFirestore, userId, timeoutMillis);
        _firebaseFirestore = firebaseFirestore;
        _userId = userId;
        _timeoutMillis = timeoutMillis;
    }

    public bool IsBusy => _operationsInProgress > 0;

    public LoadOutcome LastLoadOutcome { get; private set; } = LoadOutcome.NotLoaded;

    /// <summary>"userData/{uid}/data/all".</summary>
    public DocumentReference GetStateReference() =>
        CloudCopyOperations.UserDataCollection(_firebaseFirestore, _userId).Document(USER_DATA_DOCUMENT_KEY);

    /// <summary>Starts a save batch with an empty buffer; refused while a batch is open or being written.</summary>
    public void Begin()
    {
        if (_saveStatus == OperationStatus.InProgress)
            throw new InvalidOperationException("Cannot call Begin() while a save operation is already in progress.");
        _saveStatus = OperationStatus.InProgress;
        _saveStateData.Clear();
    }

    /// <summary>Adds the serialized state to the batch (a later call for the same key wins); a failing serializer skips the key.</summary>
    public Task SaveUserSubState<T>(string stateKey, T state, Func<T, string> serializeFunc)
    {
        if (_saveStatus != OperationStatus.InProgress)
            throw new InvalidOperationException("Cannot call SaveUserSubState() without first calling Begin().");
        _operationsInProgress++;
        try
        {
            _saveStateData[stateKey] = serializeFunc(state);
        }
        catch (Exception e)
        {
            Logger.Log("Error serializing " + stateKey + " state due to unexpected error: " + e.Message, LogLevel.Error);
            Logger.LogException(e);
        }
        finally
        {
            _operationsInProgress--;
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Replaces the whole document with exactly the batch's fields, raced against the time-out. Never throws
    /// for a failed write; refused without an open batch, which would otherwise wipe the cloud copy.
    /// </summary>
    public async Task Commit()
    {
        if (_saveStatus != OperationStatus.InProgress)
            throw new InvalidOperationException("Cannot call Commit() without first calling Begin().");
        _operationsInProgress++;
        try
        {
            await CloudCopyOperations.RaceAgainstTimeout(WriteStateFile(), _timeoutMillis, USER_DATA_DOCUMENT_KEY);
        }
        catch (Exception e)
        {
            CloudCopyOperations.SaveFailed(e, USER_DATA_DOCUMENT_KEY);
        }
        finally
        {
            _operationsInProgress--;
            _saveStatus = OperationStatus.Completed;
        }
    }

    /// <summary>Reads the whole document once. Never throws except when a load is already running.</summary>
    public async Task Load()
    {
        if (_loadStatus == OperationStatus.InProgress)
            throw new InvalidOperationException("Cannot call Load() while a load operation is already in progress.");
        _loadStatus = OperationStatus.InProgress;
        _operationsInProgress++;
        try
        {
            DocumentSnapshot snapshot;
            try
            {
                snapshot = await GetStateReference().GetSnapshotAsync();
            }
            catch (Exception e)
            {
                CloudCopyOperations.ReadFailed(e, USER_DATA_DOCUMENT_KEY);
                LastLoadOutcome = LoadOutcome.Failed;
                return;
            }
            try
            {
                if (snapshot.Exists)
                {
                    _loadStateData = snapshot.ToDictionary();
                    LastLoadOutcome = LoadOutcome.DocumentFound;
                    Logger.Log("Loaded all state from Firestore.", LogLevel.Debug);
                }
                else
                {
                    _loadStateData = new Dictionary<string, object?>(StringComparer.Ordinal);
                    LastLoadOutcome = LoadOutcome.DocumentMissing;
                    Logger.Log("No all state document found in Firestore.", LogLevel.Debug);
                }
            }
            catch (Exception e)
            {
                LastLoadOutcome = LoadOutcome.Failed;
                Logger.Log(string.Format("Failed to load {0} state due to Engine error: {1}", USER_DATA_DOCUMENT_KEY, e), LogLevel.Error);
            }
        }
        finally
        {
            _loadStatus = OperationStatus.Completed;
            _operationsInProgress--;
        }
    }

    /// <summary>Hands the key's stored value, or <paramref name="defaultValue"/>, to <paramref name="updateAction"/>. Only after <see cref="Load"/>.</summary>
    public Task LoadUserSubState<T>(string stateKey, Func<string, T> deserializeFunc, Action<T> updateAction, T defaultValue)
    {
        if (_loadStatus != OperationStatus.Completed)
            throw new InvalidOperationException("Cannot call LoadUserSubState() without first calling Load().");
        _operationsInProgress++;
        try
        {
            if (_loadStateData.TryGetValue(stateKey, out var stored))
            {
                updateAction(deserializeFunc(CloudCopyOperations.TextOf(stored)));
                Logger.Log("Loaded " + stateKey + " state from Firestore.", LogLevel.Debug);
                _operationsInProgress--;
                return Task.CompletedTask;
            }
            Logger.Log("No " + stateKey + " state found in Firestore. Using default value.", LogLevel.Debug);
        }
        catch (Exception e)
        {
            Logger.Log(string.Format("Error loading {0} state: {1}", stateKey, e), LogLevel.Error);
            Logger.LogException(e);
        }
        _operationsInProgress--;
        updateAction(defaultValue);
        return Task.CompletedTask;
    }

    private async Task WriteStateFile()
    {
        await GetStateReference().SetAsync(new Dictionary<string, string>(_saveStateData, StringComparer.Ordinal));
        Logger.Log("Saved all state to Firestore.", LogLevel.Debug);
    }
}
