using System.Text.Json;
using Engine.Core;
using Engine.Serialization;

namespace Engine.Dialogue;

/// <summary>Something that writes its state into the runner's variables and rebuilds itself from them.</summary>
public interface IPersistentDataListener
{
    /// <summary>Write what must survive into the variables.</summary>
    void OnRecordPersistentData();

    /// <summary>Rebuild from the variables.</summary>
    void OnApplyPersistentData();
}

/// <summary>
/// The conversations' persistent-data hook: listeners register while they are live; <see cref="Record"/>
/// asks each to write into the runner's variables and <see cref="Apply"/> asks each to rebuild from them.
/// <see cref="GetSaveData"/> and <see cref="ApplySaveData"/> turn the variables into one JSON text and
/// back; nothing calls them on its own. Main thread only.
/// </summary>
public static class PersistentData
{
    private static readonly List<IPersistentDataListener> Listeners = new();

    static PersistentData() => StaticState.OnReset(Listeners.Clear);

    public static IReadOnlyList<IPersistentDataListener> RegisteredListeners => Listeners;

    public static void Register(IPersistentDataListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!Listeners.Contains(listener)) Listeners.Add(listener);
    }

    public static void Unregister(IPersistentDataListener listener) => Listeners.Remove(listener);

    /// <summary>Asks every listener to record, in registration order; a failing listener is logged and the rest still run.</summary>
    public static void Record() => Each(l => l.OnRecordPersistentData());

    /// <summary>Asks every listener to rebuild from the variables, in registration order.</summary>
    public static void Apply() => Each(l => l.OnApplyPersistentData());

    /// <summary>Records, then answers the runner's variables as a JSON object of name → text ("{}" without a runner).</summary>
    public static string GetSaveData()
    {
        Record();
        var variables = ConversationRunner.Instance?.Variables.All ?? new Dictionary<string, string>();
        return JsonSerializer.Serialize(variables, JsonOptions.Default);
    }

    /// <summary>
    /// Replaces the runner's variables with those in <paramref name="saveData"/> and applies. Text that is
    /// not such an object changes nothing, is reported with an Error and answers false.
    /// </summary>
    public static bool ApplySaveData(string? saveData)
    {
        var runner = ConversationRunner.Instance;
        if (runner == null)
        {
            EngineConsole.LogError("Dialogue: save data cannot be applied without a conversation runner.");
            return false;
        }
        Dictionary<string, string>? values;
        try { values = JsonSerializer.Deserialize<Dictionary<string, string>>(saveData ?? "", JsonOptions.Default); }
        catch (JsonException e)
        {
            EngineConsole.LogError($"Dialogue: save data is not an object of text variables ({e.Message}); nothing changed.");
            return false;
        }
        if (values == null)
        {
            EngineConsole.LogError("Dialogue: save data is empty; nothing changed.");
            return false;
        }
        runner.Variables.Clear();
        foreach (var (name, value) in values)
            if (name.Length > 0) runner.Variables.Set(name, value);
        Apply();
        return true;
    }

    private static void Each(Action<IPersistentDataListener> call)
    {
        foreach (var listener in Listeners.ToArray())
        {
            try { call(listener); }
            catch (Exception e) { EngineConsole.LogException(e); }
        }
    }
}
