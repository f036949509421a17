/*
 * Keeps serialized sub-states in a dictionary that tests can fill or read directly. Both methods
 * finish their work before they return, so the tasks they hand back are already completed.
 */
using Quorvanta.Save.Runtime;

namespace Framework.Tests.features;

/// <summary>An outside store of sub-states in memory, keeping the contract: failures are logged, never thrown.</summary>
public sealed class FakeUserStateIO : IExternalUserStateIO
{
    public Dictionary<string, string> Stored { get; } = new();

    public Task SaveUserSubState<T>(string stateKey, T state, Func<T, string> serializeFunc)
    {
        try
        {
            // If the serializer throws, the assignment is not reached and the text stored earlier
            // under this key stays.
            Stored[stateKey] = serializeFunc(state);
        }
        catch (Exception e)
        {
            Logger.Log("Cannot serialize sub-state " + stateKey + "; skipped.", LogLevel.Error);
            Logger.LogException(e);
        }
        return Task.CompletedTask;
    }

    public Task LoadUserSubState<T>(string stateKey, Func<string, T> deserializeFunc, Action<T> updateAction, T defaultValue)
    {
        if (Stored.TryGetValue(stateKey, out var text))
        {
            try
            {
                updateAction(deserializeFunc(text));
                return Task.CompletedTask;
            }
            catch (Exception e)
            {
                Logger.Log("Cannot read sub-state " + stateKey + "; using the default.", LogLevel.Error);
                Logger.LogException(e);
            }
        }
        // Reached when the key is missing, which is not logged, and after a failed read, which is.
        updateAction(defaultValue);
        return Task.CompletedTask;
    }
}
