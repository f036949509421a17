namespace Platform.Cloud.Store;

/// <summary>How a set treats the fields a document already holds.</summary>
public enum SetOptions
{
    /// <summary>The document is replaced as a whole.</summary>
    Overwrite = 0,
    /// <summary>The given top-level fields replace theirs; other fields stay.</summary>
    MergeAll = 1,
}
