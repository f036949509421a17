using Engine.Async;
using Platform.Cloud.Store;

namespace Quorvanta.Firebase.Runtime;

/// <summary>
/// What the two cloud-copy stores share: where a user's copy lives, a write raced against a time-out in scaled frame time, and the log
/// lines of failed saves and reads, worded with the state's name ("all" or a state key).
/// </summary>
internal static class CloudCopyOperations
{
    /// <summary>"userData/{uid}/data", where a user's cloud copy lives.</summary>
    public static CollectionReference UserDataCollection(DocumentStore store, string userId) =>
        store.Collection(FirestoreSingleDocumentUserStateBackupIO.USER_DATA_COLLECTION_KEY).Document(userId)
            .Collection(FirestoreSingleDocumentUserStateBackupIO.USER_DATA_SUBCOLLECTION_KEY);

    public static void CheckArguments(DocumentStore store, string userId, int timeoutMillis)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(userId);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(timeoutMillis);
    }

    /// <summary>
    /// Waits for <paramref name="write"/> or <paramref name="timeoutMillis"/> ms of scaled frame time, whichever
    /// ends first; a time-out throws <see cref="TimeoutException"/>. The write is not cancelled; a later failure
    /// of it is observed here so it is not reported as lost.
    /// </summary>
    public static async Task RaceAgainstTimeout(Task write, int timeoutMillis, string stateName)
    {
        using var stopDelay = new CancellationTokenSource();
        var delay = Frames.Delay(timeoutMillis / 1000.0, unscaled: false, stopDelay.Token);
        var first = await Task.WhenAny(write, delay);
        if (first != write)
        {
            _ = write.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            throw new TimeoutException(string.Format("Timed out after {0}ms waiting for Firestore to save {1} state.", timeoutMillis, stateName));
        }
        stopDelay.Cancel();
        await write;
    }

    public static void SaveFailed(Exception error, string stateName)
    {
        switch (error)
        {
            case TimeoutException:
                Logger.Log(error.Message, LogLevel.Warning);
                break;
            case DocumentStoreException { Code: StoreErrorCode.Unavailable }:
                Logger.Log("Firestore is unavailable. Failed to save " + stateName + " state.", LogLevel.Warning);
                break;
            case DocumentStoreException:
                Logger.Log("Error saving " + stateName + " state due to Firestore error: " + error.Message, LogLevel.Error);
                Logger.LogException(error);
                break;
            default:
                Logger.Log("Error saving " + stateName + " state due to unexpected error: " + error.Message, LogLevel.Error);
                Logger.LogException(error);
                break;
        }
    }

    public static void ReadFailed(Exception error, string stateName)
    {
        switch (error)
        {
            case DocumentStoreException { Code: StoreErrorCode.Unavailable }:
                Logger.Log("Failed to load " + stateName + " state from Firestore due to Firestore being unavailable or unreachable by the client.", LogLevel.Warning);
                break;
            case DocumentStoreException:
                Logger.Log("Failed to load " + stateName + " state from Firestore due to Firestore error.", LogLevel.Error);
                Logger.LogException(error);
                break;
            default:
                Logger.Log(string.Format("Error loading {0} state: {1}", stateName, error), LogLevel.Error);
                Logger.LogException(error);
                break;
        }
    }

    /// <summary>A stored field as text; a field that is null or holds no text (a number, a map…) cannot be handed to a deserializer.</summary>
    public static string TextOf(object? value) => value switch
    {
        string text => text,
        null => throw new InvalidDataException("The stored value is null."),
        _ => throw new InvalidDataException("The stored value is no text but " + value.GetType().Name + "."),
    };
}
