/*
 * Maps failures of the database file and its folder to DocumentStoreException, keeping the first
 * exception as the inner one. IsStorageFailure accepts the same four exception types that
 * ToStoreError converts, so it can serve as the filter before that call.
 */
using Microsoft.Data.Sqlite;
using Platform.Cloud.Storage;

namespace Platform.Cloud.Store;

/// <summary>Turns failures of the database file into the store's error codes.</summary>
internal static class SqliteErrors
{
    private const int Busy = 5, Locked = 6, Corrupt = 11, Full = 13, CantOpen = 14, IoError = 10, NotADatabase = 26;

    /// <summary>
    /// Any other type throws ArgumentOutOfRangeException, so a type added here belongs in
    /// IsStorageFailure too.
    /// </summary>
    public static DocumentStoreException ToStoreError(Exception error) => error switch
    {
        SqliteException sqlite => new DocumentStoreException(Code(sqlite.SqliteErrorCode), $"The cloud database failed: {sqlite.Message}", sqlite),
        CloudSchemaException schema => new DocumentStoreException(StoreErrorCode.FailedPrecondition, schema.Message, schema),
        UnauthorizedAccessException or IOException => new DocumentStoreException(StoreErrorCode.Unavailable, $"The cloud folder cannot be used: {error.Message}", error),
        _ => throw new ArgumentOutOfRangeException(nameof(error)),
    };

    public static bool IsStorageFailure(Exception error) =>
        error is SqliteException or CloudSchemaException or UnauthorizedAccessException or IOException;

    /// <summary>
    /// Code 5 (Busy) gives Unavailable and 11 (Corrupt) gives DataLoss; an unlisted code such as 19
    /// falls through to Internal.
    /// </summary>
    private static StoreErrorCode Code(int sqliteCode) => sqliteCode switch
    {
        Busy or Locked or CantOpen or IoError => StoreErrorCode.Unavailable,
        Corrupt or NotADatabase => StoreErrorCode.DataLoss,
        Full => StoreErrorCode.ResourceExhausted,
        _ => StoreErrorCode.Internal,
    };
}
