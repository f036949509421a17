using System.Net.Sockets;
using System.Text;
using Engine.Core;

namespace Platform.Device.DeepLinks;

/// <summary>
/// The running game's end of the link socket: accepts one connection at a time on a worker thread, checks
/// that the peer is the same user, reads one address (at most <see cref="DeepLinkMessage.MaxBytes"/> bytes,
/// within <see cref="ReadTimeout"/>), answers "ok" or "refused: reason" and hands the address to its
/// receiver on the worker thread.
/// </summary>
public sealed class DeepLinkEndpoint : IDisposable
{
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(2);

    private const int DiscardLimit = 64 * 1024;

    private readonly Socket _listener;
    private readonly CancellationTokenSource _stop = new();
    private int _disposed;

    private readonly Action<string> _receiver;

    private DeepLinkEndpoint(Socket listener, string socketPath, Action<string> receiver)
    {
        _listener = listener;
        SocketPath = socketPath;
        _receiver = receiver;
        _ = Task.Run(AcceptLoopAsync);
    }

    public string SocketPath { get; }

    /// <summary>
    /// Opens the socket in <paramref name="dataFolder"/>; <paramref name="receiver"/> gets each accepted address
    /// on a worker thread. Null (with a log line) when another running game already listens there, or when
    /// the socket cannot be made private.
    /// </summary>
    public static DeepLinkEndpoint? TryStart(string dataFolder, Action<string> receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        var socketPath = LinkSocketFolder.SocketPath(dataFolder);
        Socket? socket = null;
        try
        {
            LinkSocketFolder.Prepare(dataFolder);
            var endPoint = new UnixDomainSocketEndPoint(socketPath);
            if (File.Exists(socketPath) || Directory.Exists(socketPath))
            {
                if (DeepLinkHandover.IsListening(socketPath))
                {
                    EngineConsole.LogWarning($"Another running game receives links at {socketPath}; this one will not.");
                    return null;
                }
                File.Delete(socketPath); // left behind by a game that did not close cleanly
            }
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(endPoint);
            // The folder is already private; the socket is made owner-only before anyone may connect.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(socketPath, LinkSocketFolder.SocketMode);
            socket.Listen(8);
            return new DeepLinkEndpoint(socket, socketPath, receiver);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            socket?.Dispose();
            EngineConsole.LogWarning($"Links from other game instances cannot be received ({socketPath}): {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _listener.Dispose();
        try { File.Delete(SocketPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                if (_stop.IsCancellationRequested) return;
                EngineConsole.LogWarning($"Link socket: accept failed: {e.Message}");
                continue;
            }
            using (client) await HandleAsync(client).ConfigureAwait(false);
        }
    }

    private async Task HandleAsync(Socket client)
    {
        try
        {
            if (PeerCredentials.IsOtherUser(client, out var who))
            {
                EngineConsole.LogWarning($"Link socket: refused a connection from another user ({who}).");
                await ReplyAsync(client, DeepLinkMessage.RefusedPrefix + "not the same user").ConfigureAwait(false);
                return;
            }

            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            deadline.CancelAfter(ReadTimeout);
            var (buffer, length, tooLong) = await ReadMessageAsync(client, deadline.Token).ConfigureAwait(false);
            if (length == 0 && !tooLong) return; // a probe: somebody checked that a game is listening

            string? url = null;
            string? refusal;
            if (tooLong) refusal = $"longer than {DeepLinkMessage.MaxBytes} bytes";
            else url = DeepLinkMessage.Decode(buffer.AsSpan(0, length), out refusal);

            if (url == null)
            {
                EngineConsole.LogWarning($"Link socket: refused a message: {refusal}.");
                await ReplyAsync(client, DeepLinkMessage.RefusedPrefix + refusal).ConfigureAwait(false);
                // Closing with unread input would reset the connection and lose the answer on the way.
                if (tooLong) await DiscardRestAsync(client, deadline.Token).ConfigureAwait(false);
                return;
            }
            await ReplyAsync(client, DeepLinkMessage.Accepted).ConfigureAwait(false);
            _receiver(url);
        }
        catch (OperationCanceledException)
        {
            if (!_stop.IsCancellationRequested) EngineConsole.LogWarning("Link socket: a sender took too long; connection dropped.");
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The sender went away; nothing was delivered.
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
        }
    }

    /// <summary>Reads until the sender shuts its side, stopping one byte past the limit.</summary>
    private static async Task<(byte[] Buffer, int Length, bool TooLong)> ReadMessageAsync(Socket client, CancellationToken ct)
    {
        var buffer = new byte[DeepLinkMessage.MaxBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await client.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, ct).ConfigureAwait(false);
            if (read == 0) return (buffer, length, false);
            length += read;
        }
        return (buffer, length, true);
    }

    /// <summary>Reads and drops what an oversized sender still sends, up to <see cref="DiscardLimit"/> bytes.</summary>
    private static async Task DiscardRestAsync(Socket client, CancellationToken ct)
    {
        var buffer = new byte[4096];
        for (var total = 0; total < DiscardLimit;)
        {
            var read = await client.ReceiveAsync(buffer, SocketFlags.None, ct).ConfigureAwait(false);
            if (read == 0) return;
            total += read;
        }
    }

    private static async Task ReplyAsync(Socket client, string reply)
    {
        await client.SendAsync(Encoding.UTF8.GetBytes(reply + "\n"), SocketFlags.None).ConfigureAwait(false);
        client.Shutdown(SocketShutdown.Send);
    }
}
