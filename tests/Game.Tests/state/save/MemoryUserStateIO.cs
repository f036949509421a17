/*
 * Keeps each saved sub-state as serialized text in a dictionary, and both calls finish before they
 * return, so Run can assert success without waiting. A failed load still returns a completed task.
 */
using Quorvanta.Save.Runtime;

namespace Game.Tests.State.Save;

/// <summary>A cloud copy in memory that hands a reader's failure back instead of the default.</summary>
internal sealed class MemoryUserStateIO : IExternalUserStateIO
{
    public Dictionary<string, string> Stored { get; } = new();

    public Exception? Error { get; private set; }

    public void Run(Task task) => Assert.True(task.IsCompletedSuccessfully);

    public Task SaveUserSubState<T>(string stateKey, T state, Func<T, string> serializeFunc)
    {
        Stored[stateKey] = serializeFunc(state);
        return Task.CompletedTask;
    }

    public Task LoadUserSubState<T>(string stateKey, Func<string, T> deserializeFunc, Action<T> updateAction, T defaultValue)
    {
        try
        {
            // The try covers updateAction too, so a failure while applying the value also lands in
            // Error.
            updateAction(Stored.TryGetValue(stateKey, out var text) ? deserializeFunc(text) : defaultValue);
        }
        catch (Exception e)
        {
            Error = e;
        }
        return Task.CompletedTask;
    }
}
