namespace Platform.Cloud.Storage;

/// <summary>The key file exists but does not hold a key.</summary>
internal sealed class CloudKeyException(string message) : Exception(message);
