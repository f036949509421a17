namespace Quorvanta.Save.Runtime;

/// <summary>
/// The short key under which a saved record's field travels in the cloud copy of the player's state. The local
/// file keeps the field's own name; only <see cref="CloudCopyJson"/> uses this key.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CloudCopyKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}
