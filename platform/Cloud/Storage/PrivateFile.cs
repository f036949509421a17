using Engine.Storage;

namespace Platform.Cloud.Storage;

/// <summary>Small files only the current user may read (mode 0600), written through a temporary file.</summary>
internal static class PrivateFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>, replacing it.</summary>
    public static void Write(string path, string text) => WriteThenMove(path, text, overwrite: true);

    /// <summary>Writes <paramref name="text"/> only when <paramref name="path"/> does not exist yet; false when another writer was first.</summary>
    public static bool TryCreate(string path, string text)
    {
        try
        {
            WriteThenMove(path, text, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
    }

    /// <summary>Takes group and other rights away from an existing file.</summary>
    public static bool RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) == 0) return false;
        File.SetUnixFileMode(path, mode & OwnerOnly);
        return true;
    }

    // Through the engine's atomic write: the temporary file is born owner-only, and the folder is flushed.
    private static void WriteThenMove(string path, string text, bool overwrite) =>
        AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text), OwnerOnly, overwrite);
}
