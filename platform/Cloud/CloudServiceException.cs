namespace Platform.Cloud;

/// <summary>An error reported by a cloud service, carrying the service's integer error code.</summary>
public class CloudServiceException : Exception
{
    public CloudServiceException(int errorCode, string message, Exception? innerException = null)
        : base(message, innerException) => ErrorCode = errorCode;

    public int ErrorCode { get; }
}
