using Platform.Cloud.Store;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Firebase.Runtime;

/// <summary>
/// The player's cloud copy: every sub-state of one user in the document "userData/{uid}/data/all", one string
/// field per state key. Saving assembles a batch in memory (<see cref="Begin"/>, <see cref="SaveUserSubState{T}"/>)
/// and <see cref="Commit"/> replaces the whole document in one transaction raced against the time-out; loading
/// reads the document once (<see cref="Load"/>) and serves it key by key. Failures are logged, never thrown
/// (except misuse). <see cref="LastLoadOutcome"/> tells a failed read from a missing document, so a caller never
/// overwrites a cloud copy it could not read; a batch with a key that could not be serialized is not written at
/// all (the whole-document write would drop that key); and the transaction re-reads the document where the
/// write lands, so <see cref="OverwriteRefusal"/> can refuse it even when it lands after its time-out.
/// One instance per save pass or load pass; main thread only.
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

    /// <summary>What a loaded document holds under one key.</summary>
    public enum StoredField
    {
        /// <summary>No such field (or no document).</summary>
        Missing = 0,
        /// <summary>A text, handed to the deserializer.</summary>
        Text = 1,
        /// <summary>A field that is there but is no text (null, a number, a map…): it cannot be read.</summary>
        NotText = 2,
    }

    private readonly DocumentStore _firebaseFirestore;
    private readonly string _userId;
    private readonly Dictionary<string, string> _saveStateData = new(StringComparer.Ordinal);
    private readonly List<string> _unserializedKeys = new();
    private readonly HashSet<string> _keptKeys = new(StringComparer.Ordinal);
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

    /// <summary>
    /// Asked inside the commit's transaction with the fields of the cloud copy as they are where the write lands
    /// (null when there is none): a text refuses the write (logged at Warning, the cloud copy stays), null lets it go.
    /// </summary>
    public Func<IReadOnlyDictionary<string, object?>?, string?>? OverwriteRefusal { get; set; }

    /// <summary>How many fields the loaded document has; 0 without one.</summary>
    public int LoadedFieldCount => _loadStateData.Count;

    /// <summary>What the loaded document holds under <paramref name="stateKey"/>.</summary>
    public StoredField FieldOf(string stateKey) => _loadStateData.TryGetValue(stateKey, out var value)
        ? value is string ? StoredField.Text : StoredField.NotText
        : StoredField.Missing;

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
        _unserializedKeys.Clear();
        _keptKeys.Clear();
    }

    /// <summary>
    /// Keeps the cloud copy's current field of <paramref name="stateKey"/> in this batch's document unless the
    /// batch saves that key itself: for a state whose save failed before it reached the batch.
    /// </summary>
    public void KeepStoredField(string stateKey)
    {
        if (_saveStatus != OperationStatus.InProgress)
            throw new InvalidOperationException("Cannot call KeepStoredField() without first calling Begin().");
        _keptKeys.Add(stateKey);
    }

    /// <summary>Adds the serialized state to the batch (a later call for the same key wins); a failing serializer fails the whole batch.</summary>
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
            _unserializedKeys.Add(stateKey);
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
            if (_unserializedKeys.Count > 0)
            {
                Logger.Log("The cloud copy was not saved: the state(s) " + string.Join(", ", _unserializedKeys)
                    + " could not be serialized, and the document may not lose them. It stays as it was.", LogLevel.Error);
                return;
            }
            await CloudCopyOperations.RaceAgainstTimeout(
                WriteStateFile(new Dictionary<string, object?>(_saveStateData.Select(p => KeyValuePair.Create(p.Key, (object?)p.Value)), StringComparer.Ordinal),
                    _keptKeys.ToList(), OverwriteRefusal),
                _timeoutMillis, USER_DATA_DOCUMENT_KEY);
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

    /// <summary>
    /// Replaces the document with <paramref name="batch"/> (and the kept keys' current fields) in one transaction
    /// that first re-reads it, so a write that lands late still sees what other devices wrote meanwhile.
    /// </summary>
    private async Task WriteStateFile(Dictionary<string, object?> batch, IReadOnlyList<string> keptKeys,
        Func<IReadOnlyDictionary<string, object?>?, string?>? refusalOf)
    {
        var reference = GetStateReference();
        var refusal = await _firebaseFirestore.RunTransactionAsync(async transaction =>
        {
            var current = await transaction.GetSnapshotAsync(reference);
            var stored = current.Exists ? current.ToDictionary() : null;
            if (refusalOf?.Invoke(stored) is { } refused) return refused;
            var fields = new Dictionary<string, object?>(batch, StringComparer.Ordinal);
            foreach (var key in keptKeys)
            {
                if (!fields.ContainsKey(key) && stored != null && stored.TryGetValue(key, out var kept)) fields[key] = kept;
            }
            transaction.Set(reference, fields);
            return null;
        });
        if (refusal != null)
        {
            Logger.Log("The cloud copy was not saved: " + refusal, LogLevel.Warning);
            return;
        }
        Logger.Log("Saved all state to Firestore.", LogLevel.Debug);
    }
}
