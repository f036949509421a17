namespace Platform.Cloud.Storage;

/// <summary>The cloud database was made by a newer version of the game.</summary>
internal sealed class CloudSchemaException(string message) : Exception(message);
