using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Platform.Device.DeepLinks;

/// <summary>
/// The user id of the process at the other end of a local socket, where the system tells it: Linux
/// (SO_PEERCRED) and macOS (getpeereid). Elsewhere the socket's folder rights are the only guard.
/// </summary>
internal static class PeerCredentials
{
    private const int SolSocket = 1;
    private const int SoPeerCred = 17;

    /// <summary>True when the peer's user id is known and differs from ours.</summary>
    public static bool IsOtherUser(Socket socket, out string detail)
    {
        detail = "";
        var peer = TryGetPeerUid(socket);
        if (peer == null) return false;
        var own = geteuid();
        if (peer.Value == own) return false;
        detail = $"peer uid {peer.Value}, own uid {own}";
        return true;
    }

    private static uint? TryGetPeerUid(Socket socket)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // struct ucred { pid_t pid; uid_t uid; gid_t gid; }
                Span<byte> cred = stackalloc byte[12];
                var length = socket.GetRawSocketOption(SolSocket, SoPeerCred, cred);
                return length >= 8 ? BitConverter.ToUInt32(cred[4..8]) : null;
            }
            if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
                return getpeereid(socket.SafeHandle.DangerousGetHandle(), out var uid, out _) == 0 ? uid : null;
        }
        catch (Exception e) when (e is SocketException or DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
            // Unknown peer: the private folder still keeps other users out.
        }
        return null;
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint geteuid();

    [DllImport("libc", EntryPoint = "getpeereid", SetLastError = true)]
    private static extern int getpeereid(nint socket, out uint euid, out uint egid);
}
