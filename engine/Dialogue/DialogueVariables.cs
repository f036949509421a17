namespace Engine.Dialogue;

/// <summary>Named text variables of the conversations (for instance which conversation a view shows); names are case-sensitive.</summary>
public sealed class DialogueVariables
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> All => _values;

    public bool Exists(string name) => _values.ContainsKey(name);

    /// <summary>The value, or "" when the variable does not exist.</summary>
    public string Get(string name) => _values.GetValueOrDefault(name, "");

    public void Set(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _values[name] = value ?? "";
    }

    public bool Remove(string name) => _values.Remove(name);

    public void Clear() => _values.Clear();
}
