namespace Platform.Cloud.Store.Seeding;

/// <summary>One document read from a document file: where it goes and its fields.</summary>
internal sealed record ServerDataDocument(DocumentPath Path, Dictionary<string, object?> Fields, string SourceFile);
