using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>The real file system.</summary>
public sealed partial class PhysicalFileSystem : IStorageFileSystem
{
    public static PhysicalFileSystem Instance { get; } = new();

    private PhysicalFileSystem() { }

    public bool FileExists(string path) => File.Exists(path);

    public DateTime? GetLastWriteTimeUtc(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.LastWriteTimeUtc : null;
    }

    /// <summary>
    /// The whole content of a regular file. Anything else (a named pipe, a socket, a device) throws
    /// <see cref="NotARegularFileException"/> without blocking: the file is opened without waiting for a
    /// writer and only its stated length is read.
    /// </summary>
    public byte[] ReadAllBytes(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return File.ReadAllBytes(path);
        using var stream = new FileStream(OpenForReadingWithoutWaiting(path), FileAccess.Read, 1);
        if (!stream.CanSeek) throw new NotARegularFileException(path);
        var length = stream.Length;
        if (length > Array.MaxLength) throw new IOException($"{path} is too large to read.");
        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes.AsSpan(read));
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    private static Microsoft.Win32.SafeHandles.SafeFileHandle OpenForReadingWithoutWaiting(string path)
    {
        // O_RDONLY | O_NONBLOCK | O_CLOEXEC: opening a pipe with no writer returns at once.
        var flags = OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000;
        var fd = open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            if (errno is 1 or 13) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            if (errno == 21) throw new UnauthorizedAccessException($"'{path}' is a directory.");
            throw new IOException($"Cannot open '{path}': {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        return new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data, UnixFileMode? unixCreateMode)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (unixCreateMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        using var stream = new FileStream(path, options);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string target) => File.Move(source, target, overwrite: true);

    public void Move(string source, string target, bool overwrite) => File.Move(source, target, overwrite);

    public void Delete(string path) => File.Delete(path);

    public void FlushDirectory(string directory)
    {
        // Windows journals the rename itself and offers no portable directory flush; elsewhere fsync the
        // directory so the rename survives a power cut.
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = open(directory, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { fsync(fd); }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to call on this platform: the rename stands, only its durability is weaker.
        }
    }

    public IEnumerable<string> EnumerateFiles(string directory, string searchPattern) =>
        Directory.Exists(directory) ? Directory.EnumerateFiles(directory, searchPattern) : [];

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
