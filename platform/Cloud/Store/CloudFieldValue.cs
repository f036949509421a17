namespace Platform.Cloud.Store;

/// <summary>Special values for document fields.</summary>
public static class CloudFieldValue
{
    /// <summary>Written as a field value, the field receives the commit time of the write.</summary>
    public static object ServerTimestamp { get; } = ServerTimestampSentinel.Instance;
}
