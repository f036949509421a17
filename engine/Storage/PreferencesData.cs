using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>The contents of "preferences.json": one table per value type. A key lives in one table only.
/// Unknown members are refused, so a foreign JSON file is recognised as such and never overwritten.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class PreferencesData
{
    public Dictionary<string, int> Ints = new();
    public Dictionary<string, float> Floats = new();
    public Dictionary<string, string> Strings = new();

    /// <summary>Tables written as null by hand read as empty.</summary>
    public PreferencesData Normalised()
    {
        Ints ??= new();
        Floats ??= new();
        Strings ??= new();
        foreach (var key in Strings.Where(pair => pair.Value == null).Select(pair => pair.Key).ToList()) Strings.Remove(key);
        return this;
    }

    public bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);
}
