using System.Reflection;

namespace Platform.Cloud.Store.Mapping;

/// <summary>One property of a cloud record and the document field it maps to.</summary>
internal sealed record CloudDataField(PropertyInfo Property, string Name, bool IsServerTimestamp);
