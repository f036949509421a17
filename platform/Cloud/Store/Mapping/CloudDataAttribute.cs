namespace Platform.Cloud.Store.Mapping;

/// <summary>Marks a record type whose <see cref="CloudFieldAttribute"/> properties map to document fields; derived records inherit it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CloudDataAttribute : Attribute;
