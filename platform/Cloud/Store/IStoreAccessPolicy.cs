namespace Platform.Cloud.Store;

/// <summary>Decides, for every call of a store, whether it may read or write a path.</summary>
internal interface IStoreAccessPolicy
{
    bool Allows(DocumentPath path, StoreAccess access);
}
