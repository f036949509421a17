namespace Platform.Cloud.Store.Mapping;

/// <summary>A document or field value does not fit the record type it is converted to.</summary>
public sealed class CloudDataConversionException(string message, Exception? innerException = null) : Exception(message, innerException);
