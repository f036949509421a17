namespace Engine.Storage;

/// <summary>
/// A write failed because the disk is full. The storage layer reports every full-disk condition as this
/// one exception, whose <see cref="Exception.HResult"/> carries the code 39 in its low 16 bits on every
/// platform (Linux and macOS report errno 28 instead; it is translated here).
/// </summary>
public sealed class DiskFullException : IOException
{
    /// <summary>The result code: low 16 bits 39, "the disk is full".</summary>
    public const int DiskFullHResult = unchecked((int)0x80070027);

    private const int ErrorHandleDiskFull = 39;
    private const int ErrorDiskFull = 112;
    private const int Enospc = 28;

    public DiskFullException(string message, Exception? inner) : base(message, inner) => HResult = DiskFullHResult;

    /// <summary>Whether <paramref name="exception"/> reports a full disk, in any of the forms the runtime uses.</summary>
    public static bool IsDiskFull(Exception exception)
    {
        if (exception is not IOException) return false;
        var code = exception.HResult & 0xFFFF;
        if (code is ErrorHandleDiskFull or ErrorDiskFull) return true;
        // On Unix the runtime puts the raw errno into the result code.
        return !OperatingSystem.IsWindows() && exception.HResult == Enospc;
    }

    /// <summary>The exception to throw for a failed write: a <see cref="DiskFullException"/> when the disk is
    /// full, otherwise null (rethrow the original).</summary>
    internal static DiskFullException? Translate(Exception exception, string path) =>
        exception is DiskFullException || !IsDiskFull(exception)
            ? null
            : new DiskFullException($"The disk is full: could not write {path}.", exception);
}
