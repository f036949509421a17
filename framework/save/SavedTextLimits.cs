namespace Quorvanta.Save.Runtime;

/// <summary>
/// How large a saved text read back from outside the running program (a save file, a field of the cloud
/// copy) may be. A full main board with its orders and statistics takes some tens of kilobytes, so the limits
/// leave ample room while refusing texts that could only be damage or an attack on memory.
/// </summary>
public static class SavedTextLimits
{
    /// <summary>The largest text of one record: one save file or one cloud field, in bytes or characters.</summary>
    public const int MaxRecordTextLength = 8 * 1024 * 1024;

    /// <summary>The longest string value (or dictionary key, or member name) inside a record read from the cloud copy.</summary>
    public const int MaxStringValueLength = 64 * 1024;

    /// <summary>The deepest nesting of objects and arrays inside a record read from the cloud copy.</summary>
    public const int MaxDepth = 64;

    /// <summary>Throws <see cref="InvalidDataException"/> when a text of <paramref name="length"/> is above the record limit.</summary>
    public static void CheckRecordText(long length, string what)
    {
        if (length <= MaxRecordTextLength) return;
        throw new InvalidDataException(string.Format(
            "The {0} text is {1} long, more than the {2} a saved record may take; it was not read.",
            what, length, MaxRecordTextLength));
    }
}
