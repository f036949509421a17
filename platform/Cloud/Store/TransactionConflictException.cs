namespace Platform.Cloud.Store;

/// <summary>A document read by a transaction changed before the transaction committed.</summary>
internal sealed class TransactionConflictException(string path) : Exception($"The document {path} changed after the transaction read it.");
