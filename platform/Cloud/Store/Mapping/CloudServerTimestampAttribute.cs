namespace Platform.Cloud.Store.Mapping;

/// <summary>
/// On a <see cref="CloudFieldAttribute"/> property of type <see cref="DateTimeOffset"/> or <see cref="DateTime"/>:
/// written while unset (the default value), the field receives the commit time of the write.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class CloudServerTimestampAttribute : Attribute;
