using System.Buffers.Binary;
using System.Net.Sockets;
using System.Net;
using Engine.Async;
using Engine.Core;
using Quorvanta.Time.Runtime;

namespace Brewnix.App.TopUIEvents;

/// <summary>
/// A network-time server on the loopback address that answers with this machine's clock, and points the game's
/// trusted-time queries at it: for playing and showing the live features on a machine without network time
/// (--local-time-server, the showcases). Replies are SNTP version 4, server mode, stratum 2.
/// </summary>
internal sealed class LoopbackTimeServer : IDisposable
{
    private static readonly DateTimeOffset NtpEpoch = new(1900, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static LoopbackTimeServer? _running;

    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();

    // One server a run; a reset of the engine's statics (between tests) stops it.
    static LoopbackTimeServer() => StaticState.OnReset(() =>
    {
        _running?.Dispose();
        _running = null;
    });

    private LoopbackTimeServer()
    {
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        _ = WorkerTasks.RunService(ServeAsync);
    }

    public int Port { get; }

    /// <summary>
    /// Starts the server (or takes the one running) and makes it the game's only time server; it runs until the
    /// process ends.
    /// </summary>
    public static LoopbackTimeServer StartForGame()
    {
        var server = _running ??= new LoopbackTimeServer();
        TimeUtils.Settings = new TimeUtilsSettings
        {
            TimeServers = ["localhost"],
            Port = server.Port,
            Resolver = _ => Task.FromResult(new[] { IPAddress.Loopback }),
        };
        return server;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var request = await _udp.ReceiveAsync(_stop.Token);
                await _udp.SendAsync(Reply(Clock.Provider.GetUtcNow()), request.RemoteEndPoint, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // A client that went away; keep serving the others.
            }
        }
    }

    private static byte[] Reply(DateTimeOffset now)
    {
        var reply = new byte[48];
        reply[0] = 0x24;
        reply[1] = 2;
        var since = now - NtpEpoch;
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), (uint)Math.Floor(since.TotalSeconds));
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), (uint)((ulong)(since.Ticks % TimeSpan.TicksPerSecond) * 0x1_0000_0000UL / TimeSpan.TicksPerSecond));
        return reply;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _udp.Dispose();
        _stop.Dispose();
    }
}
