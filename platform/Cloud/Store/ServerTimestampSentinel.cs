namespace Platform.Cloud.Store;

/// <summary>The marker behind <see cref="CloudFieldValue.ServerTimestamp"/>; replaced by the commit time when written.</summary>
internal sealed class ServerTimestampSentinel
{
    public static readonly ServerTimestampSentinel Instance = new();

    private ServerTimestampSentinel()
    {
    }

    public override string ToString() => "ServerTimestamp";
}
