namespace Quorvanta.Features.Firebase.Runtime;

/// <summary>The server-data cache fetched from the database could not be written to local storage.</summary>
public sealed class FirestoreCacheToDiskWriteException : Exception
{
    public FirestoreCacheToDiskWriteException(Exception innerException)
        : base("Failed to write Firestore server data cache to disk.", innerException)
    {
    }
}
