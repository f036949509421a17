using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>
/// Hands free native heap memory back to the system. Decoding pictures, compiling code and the renderer's
/// uploads leave freed blocks that the C heap keeps; after a scene comes in, that is several megabytes the
/// process no longer needs. Only where the C library offers it (glibc); elsewhere nothing happens.
/// </summary>
public static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Trims the C heap; false when this system's C library cannot.</summary>
    public static bool Trim()
    {
        if (_unavailable) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true; // another C library (musl): nothing to trim with
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
