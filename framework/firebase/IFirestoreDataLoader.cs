namespace Quorvanta.Firebase.Runtime;

/// <summary>Fetches a feature's server data and yields the cache record to keep from now on.</summary>
public interface IFirestoreDataLoader<T>
{
    Task<T> LoadDataAsync();
}
