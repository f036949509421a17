namespace Platform.Cloud.Store;

/// <summary>An error of the document store, with its <see cref="StoreErrorCode"/>.</summary>
public sealed class DocumentStoreException : CloudServiceException
{
    public DocumentStoreException(StoreErrorCode code, string message, Exception? innerException = null)
        : base((int)code, message, innerException) => Code = code;

    public StoreErrorCode Code { get; }
}
