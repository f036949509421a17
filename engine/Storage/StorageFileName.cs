namespace Engine.Storage;

/// <summary>Checks that a name given for a file in a storage folder is a plain name inside that folder.</summary>
internal static class StorageFileName
{
    private static readonly char[] Forbidden = [.. Path.GetInvalidFileNameChars().Union(['/', '\\'])];

    /// <summary>The full path of <paramref name="name"/> inside <paramref name="folder"/> (a full path).</summary>
    public static string Resolve(string folder, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Path.IsPathRooted(name) || name.IndexOfAny(Forbidden) >= 0 || name is "." or "..")
            throw Refused(name);
        var path = Path.GetFullPath(Path.Combine(folder, name));
        if (!string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal))
            throw Refused(name);
        return path;
    }

    private static ArgumentException Refused(string name) =>
        new($"\"{name}\" is not a plain file name: names may not be rooted, contain folder separators or be \"..\".", "file");
}
