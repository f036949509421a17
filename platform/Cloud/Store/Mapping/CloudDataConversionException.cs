namespace Platform.Cloud.Store.Mapping;

/// <summary>A document or field value does not fit the record type it is converted to.</summary>
public sealed class CloudDataConversionException : Exception
{
    public CloudDataConversionException(string message, Exception? innerException = null)
        : this(message, innerException, hasPath: false)
    {
    }

    internal CloudDataConversionException(string message, Exception? innerException, bool hasPath)
        : base(message, innerException) => HasPath = hasPath;

    /// <summary>The message already begins with the place of the value that did not fit.</summary>
    internal bool HasPath { get; }
}
