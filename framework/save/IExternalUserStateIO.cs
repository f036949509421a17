namespace Quorvanta.Save.Runtime;

/// <summary>
/// An outside store of sub-states keyed by state key. The store keeps the text it is handed and never
/// interprets it; failures are logged by the store, not thrown (except misuse).
/// </summary>
public interface IExternalUserStateIO
{
    /// <summary>Stores <c>serializeFunc(state)</c> under <paramref name="stateKey"/>, at once or in a later
    /// batch; a serializer that throws is logged and the key skipped.</summary>
    Task SaveUserSubState<T>(string stateKey, T state, Func<T, string> serializeFunc);

    /// <summary>Hands the caller the stored value through <paramref name="updateAction"/> when the key is
    /// present and everything succeeds, otherwise <paramref name="defaultValue"/> (also after a callback
    /// that threw on the stored value).</summary>
    Task LoadUserSubState<T>(string stateKey, Func<string, T> deserializeFunc, Action<T> updateAction, T defaultValue);
}
