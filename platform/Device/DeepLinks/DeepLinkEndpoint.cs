using System.Net.Sockets;
using System.Text;
using Engine.Async;
using Engine.Core;

namespace Platform.Device.DeepLinks;

/// <summary>
/// The running game's end of the link socket: serves up to <see cref="MaxConnections"/> connections at once
/// on worker threads (a sender that connects and stays silent holds one slot for at most
/// <see cref="ReadTimeout"/>, and never holds back the others), checks that the peer is the same user, reads
/// one address (at most <see cref="DeepLinkMessage.MaxBytes"/> bytes, within <see cref="ReadTimeout"/>) and
/// hands it to its receiver on the worker thread, then answers "ok", or "refused: reason" when the message
/// is malformed or the receiver has no room for it.
/// </summary>
public sealed class DeepLinkEndpoint : IDisposable
{
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Connections served at the same time; further ones wait in the listen queue for a free slot.</summary>
    public const int MaxConnections = 8;

    /// <summary>The refusal sent when the receiver takes no more links for now.</summary>
    public const string QueueFullReason = "too many links waiting";

    private const int DiscardLimit = 64 * 1024;

    private readonly Socket _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _slots = new(MaxConnections, MaxConnections);
    private int _disposed;

    private readonly Func<string, bool> _receiver;

    private DeepLinkEndpoint(Socket listener, string socketPath, Func<string, bool> receiver)
    {
        _listener = listener;
        SocketPath = socketPath;
        _receiver = receiver;
        _ = WorkerTasks.RunService(AcceptLoopAsync);
    }

    public string SocketPath { get; }

    /// <summary>
    /// Opens the socket in <paramref name="dataFolder"/>; <paramref name="receiver"/> gets each well-formed
    /// address on a worker thread and answers whether it took it (false: its queue is full, the sender is
    /// refused). Null (with a log line) when another running game already listens there, or when the socket
    /// cannot be made private.
    /// </summary>
    public static DeepLinkEndpoint? TryStart(string dataFolder, Func<string, bool> receiver)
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
            socket.Listen(MaxConnections);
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
                await _slots.WaitAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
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
                _slots.Release();
                if (_stop.IsCancellationRequested) return;
                EngineConsole.LogWarning($"Link socket: accept failed: {e.Message}");
                continue;
            }
            _ = WorkerTasks.Run(() => ServeAsync(client));
        }
    }

    /// <summary>Handles one connection beside the others, then frees its slot.</summary>
    private async Task ServeAsync(Socket client)
    {
        try
        {
            using (client) await HandleAsync(client).ConfigureAwait(false);
        }
        finally
        {
            _slots.Release();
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
            if (!_receiver(url))
            {
                EngineConsole.LogWarning($"Link socket: refused a link: {QueueFullReason}.");
                await ReplyAsync(client, DeepLinkMessage.RefusedPrefix + QueueFullReason).ConfigureAwait(false);
                return;
            }
            await ReplyAsync(client, DeepLinkMessage.Accepted).ConfigureAwait(false);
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
