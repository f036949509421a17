namespace Platform.Cloud.Store;

/// <summary>One row of the document table: the encoded fields, the commit time of the last write and its version.</summary>
internal sealed record StoredDocument(string Path, string Id, string FieldsJson, DateTimeOffset UpdateTime, long Version);
