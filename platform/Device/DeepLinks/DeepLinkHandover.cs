using System.Net.Sockets;
using System.Text;
using Engine.Core;

namespace Platform.Device.DeepLinks;

/// <summary>
/// The sending end of the link socket, used by a second game instance started with a link: it hands the
/// link to the running game and then exits. Blocking calls with short time-outs; meant for start-up, before
/// any frame runs.
/// </summary>
public static class DeepLinkHandover
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Hands <paramref name="url"/> to the game listening in <paramref name="dataFolder"/>. True only when that
    /// game accepted it; false when none listens, the link is refused, or the socket is not private.
    /// </summary>
    public static bool TrySend(string dataFolder, string url)
    {
        var message = DeepLinkMessage.Encode(url, out var refusal);
        if (message == null)
        {
            EngineConsole.LogWarning($"Link not handed over: {refusal}.");
            return false;
        }
        var socketPath = LinkSocketFolder.SocketPath(dataFolder);
        if (!File.Exists(socketPath)) return false;
        if (!LinkSocketFolder.IsPrivate(socketPath))
        {
            EngineConsole.LogWarning($"Link not handed over: {Path.GetDirectoryName(socketPath)} is open to other users.");
            return false;
        }
        try
        {
            using var socket = Connect(socketPath);
            if (PeerCredentials.IsOtherUser(socket, out var who))
            {
                EngineConsole.LogWarning($"Link not handed over: the socket belongs to another user ({who}).");
                return false;
            }
            socket.Send(message);
            socket.Shutdown(SocketShutdown.Send);
            var reply = ReadReply(socket);
            if (reply == DeepLinkMessage.Accepted) return true;
            EngineConsole.LogWarning($"The running game did not take the link: {reply}");
            return false;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            return false; // nobody listening (a socket left behind) or the game went away meanwhile
        }
    }

    /// <summary>Whether a game answers on <paramref name="socketPath"/> (connects and closes at once).</summary>
    internal static bool IsListening(string socketPath)
    {
        try
        {
            using var socket = Connect(socketPath);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static Socket Connect(string socketPath)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
        {
            SendTimeout = (int)Timeout.TotalMilliseconds,
            ReceiveTimeout = (int)Timeout.TotalMilliseconds,
        };
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static string ReadReply(Socket socket)
    {
        var buffer = new byte[256];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (read == 0) break;
            length += read;
        }
        return Encoding.UTF8.GetString(buffer, 0, length).TrimEnd('\n');
    }
}
