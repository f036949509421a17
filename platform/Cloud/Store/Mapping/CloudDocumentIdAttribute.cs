namespace Platform.Cloud.Store.Mapping;

/// <summary>A string property that receives the document's id when a document is converted; never written as a field.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class CloudDocumentIdAttribute : Attribute;
