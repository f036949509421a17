/*
 * Stores and restores each player state on its own, with the state key choosing the document and
 * the caller's delegates turning the state into text and back. A save serializes first and then
 * races the write against the time-out. A load reads the document, lets Deliver hand over the
 * value, and falls back to the default when nothing was delivered. Both count themselves in one
 * shared counter, which IsBusy reads; no call has to come before another.
 */
using Platform.Cloud.Store;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Firebase.Runtime;

/// <summary>
/// A cloud copy with one document per state key, "userData/{uid}/data/{stateKey}", holding the text in the
/// field "content". No batch and no load pass: every call is one network operation. Complete, but the game
/// uses the single-document form. Failures are logged, never thrown.
/// </summary>
public sealed class FirestoreUserStateBackupIO : IExternalUserStateIO
{
    public const string USER_DATA_COLLECTION_KEY = FirestoreSingleDocumentUserStateBackupIO.USER_DATA_COLLECTION_KEY;
    public const string USER_DATA_SUBCOLLECTION_KEY = FirestoreSingleDocumentUserStateBackupIO.USER_DATA_SUBCOLLECTION_KEY;
    public const string USER_DATA_CONTENT_DOC_FIELD = "content";
    public const int DEFAULT_TIMEOUT_MILLIS = FirestoreSingleDocumentUserStateBackupIO.DEFAULT_TIMEOUT_MILLIS;

    private readonly DocumentStore _firebaseFirestore;
    private readonly string _userId;
    /// <summary>
    /// A count rather than a flag, because calls for different keys may overlap: with two saves
    /// running, the first to end leaves 1 and IsBusy stays true. The plain increments are not
    /// atomic, so calls belong on one thread.
    /// </summary>
    private int _operationsInProgress;
    /// <summary>
    /// Limits saves only; a load awaits its read without it.
    /// </summary>
    private readonly int _timeoutMillis;

    public FirestoreUserStateBackupIO(DocumentStore firebaseFirestore, string userId, int timeoutMillis)
    {
        CloudCopyOperations.CheckArguments(firebaseFirestore, userId, timeoutMillis);
        _firebaseFirestore = firebaseFirestore;
        _userId = userId;
        _timeoutMillis = timeoutMillis;
    }

    public bool IsBusy => _operationsInProgress > 0;

    /// <summary>"userData/{uid}/data/{stateKey}".</summary>
    public DocumentReference GetStateReference(string stateKey) =>
        CloudCopyOperations.UserDataCollection(_firebaseFirestore, _userId).Document(stateKey);

    /// <summary>Replaces the key's document with the serialized text, raced against the time-out.</summary>
    public async Task SaveUserSubState<T>(string stateKey, T state, Func<T, string> serializeFunc)
    {
        _operationsInProgress++;
        try
        {
            // Serialized inside the try and before the write starts, so a throwing serializer is
            // logged and leaves the stored document untouched.
            var content = serializeFunc(state);
            var write = GetStateReference(stateKey).SetAsync(new Dictionary<string, string> { [USER_DATA_CONTENT_DOC_FIELD] = content });
            await CloudCopyOperations.RaceAgainstTimeout(write, _timeoutMillis, stateKey);
        }
        catch (Exception e)
        {
            CloudCopyOperations.SaveFailed(e, stateKey);
        }
        finally
        {
            _operationsInProgress--;
        }
    }

    /// <summary>Reads the key's document and hands its value, or <paramref name="defaultValue"/>, to <paramref name="updateAction"/>.</summary>
    public async Task LoadUserSubState<T>(string stateKey, Func<string, T> deserializeFunc, Action<T> updateAction, T defaultValue)
    {
        _operationsInProgress++;
        var delivered = false;
        try
        {
            DocumentSnapshot? snapshot = null;
            try
            {
                snapshot = await GetStateReference(stateKey).GetSnapshotAsync();
            }
            catch (Exception e)
            {
                CloudCopyOperations.ReadFailed(e, stateKey);
            }
            // After a failed read the snapshot is still null and delivered stays false, so the
            // caller gets the default just as for a missing document and cannot tell the two
            // apart.
            if (snapshot != null) delivered = Deliver(snapshot, stateKey, deserializeFunc, updateAction);
        }
        finally
        {
            _operationsInProgress--;
        }
        // Runs after the counter has dropped, so IsBusy can already be false here, whereas a
        // stored value is applied while the load still counts.
        if (!delivered) updateAction(defaultValue);
    }

    /// <summary>
    /// Returns true only once updateAction has finished with the stored value. If deserializeFunc
    /// or updateAction throws, the result is false and updateAction is called with the default, so
    /// it must cope with a second call after a partial first one.
    /// </summary>
    private static bool Deliver<T>(DocumentSnapshot snapshot, string stateKey, Func<string, T> deserializeFunc, Action<T> updateAction)
    {
        try
        {
            // A missing document, a missing field and a null text all count as no state; an empty
            // text still goes to the deserializer.
            if (snapshot.Exists && snapshot.TryGetValue<string>(USER_DATA_CONTENT_DOC_FIELD, out var content) && content != null)
            {
                updateAction(deserializeFunc(content));
                Logger.Log("Loaded " + stateKey + " state from Firestore.", LogLevel.Debug);
                return true;
            }
            Logger.Log("No " + stateKey + " state found in Firestore. Using default value.", LogLevel.Debug);
        }
        catch (Exception e)
        {
            Logger.Log(string.Format("Failed to load {0} state due to Engine error: {1}", stateKey, e), LogLevel.Error);
        }
        return false;
    }
}
