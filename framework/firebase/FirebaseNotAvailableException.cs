/// <summary>Thrown by the server-data loaders when the cloud services may not be used in this run.</summary>
public sealed class FirebaseNotAvailableException : Exception
{
    public FirebaseNotAvailableException()
        : base("Firebase is not available.")
    {
    }
}
