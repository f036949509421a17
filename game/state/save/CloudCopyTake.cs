using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>
/// Reads a taken cloud copy without touching anything live: every record (the game's and the features')
/// is read into a new object and its installation is only recorded, to run all at once by
/// <see cref="InstallAll"/>. A field that is present but cannot be read (null or not text, malformed, or
/// beyond the size limits) fails the whole take, where the plain reader would quietly hand over a default
/// that then replaced the local record. A missing field yields the record's default.
/// </summary>
internal sealed class CloudCopyTake(FirestoreSingleDocumentUserStateBackupIO reader) : IExternalUserStateIO
{
    private readonly List<Action> _installs = new();
    private readonly List<string> _unreadableKeys = new();

    /// <summary>The keys present in the cloud copy that could not be read, in reading order.</summary>
    public IReadOnlyList<string> UnreadableKeys => _unreadableKeys;

    public Task SaveUserSubState<T>(string stateKey, T state, Func<T, string> serializeFunc) =>
        throw new InvalidOperationException("A cloud copy being taken is only read.");

    public Task LoadUserSubState<T>(string stateKey, Func<string, T> deserializeFunc, Action<T> updateAction, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(deserializeFunc);
        ArgumentNullException.ThrowIfNull(updateAction);
        if (reader.FieldOf(stateKey) == FirestoreSingleDocumentUserStateBackupIO.StoredField.NotText)
        {
            _unreadableKeys.Add(stateKey);
            return Task.CompletedTask;
        }
        return reader.LoadUserSubState(
            stateKey,
            text =>
            {
                try
                {
                    SavedTextLimits.CheckRecordText(text.Length, stateKey);
                    return deserializeFunc(text);
                }
                catch (Exception)
                {
                    _unreadableKeys.Add(stateKey);
                    throw;
                }
            },
            value => _installs.Add(() => updateAction(value)),
            defaultValue);
    }

    /// <summary>Throws when a field could not be read, so that nothing of the take is installed.</summary>
    public void ThrowIfIncomplete()
    {
        if (_unreadableKeys.Count == 0) return;
        throw new InvalidDataException("The cloud copy was not taken: its field(s) " + string.Join(", ", _unreadableKeys) + " could not be read.");
    }

    /// <summary>Runs every recorded installation in reading order.</summary>
    public void InstallAll()
    {
        foreach (var install in _installs) install();
    }
}
