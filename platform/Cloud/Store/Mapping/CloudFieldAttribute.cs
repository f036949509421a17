namespace Platform.Cloud.Store.Mapping;

/// <summary>Maps a property of a <see cref="CloudDataAttribute"/> record to the document field <see cref="Name"/>.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class CloudFieldAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
