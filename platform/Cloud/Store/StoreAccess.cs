/*
 * Separates reading from writing; Read is the default value, 0.
 */
namespace Platform.Cloud.Store;

internal enum StoreAccess
{
    Read,
    Write,
}
