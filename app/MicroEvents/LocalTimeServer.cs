using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Quorvanta.Time.Runtime;

namespace Brewnix.App.MicroEvents;

/// <summary>
/// A time server on the loopback address that answers network-time queries with the device clock, for
/// showcase runs that may be offline: the micro events only run on trusted time. The game's time queries
/// are pointed at it while it runs.
/// </summary>
internal sealed class LocalTimeServer : IDisposable
{
    private const int PacketLength = 48;
    private static readonly DateTimeOffset NtpEpoch = new(1900, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();

    private LocalTimeServer() => _ = Task.Run(ServeAsync);

    /// <summary>Starts the server and sends the game's time queries to it.</summary>
    public static LocalTimeServer Start()
    {
        var server = new LocalTimeServer();
        TimeUtils.Settings = new TimeUtilsSettings
        {
            TimeServers = ["localhost"],
            Port = ((IPEndPoint)server._udp.Client.LocalEndPoint!).Port,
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
                await _udp.SendAsync(Reply(Clock.UtcNowOffset), request.RemoteEndPoint, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (SocketException)
            {
                // A client that went away; serve the next one.
            }
        }
    }

    // A server reply (version 4, mode 4, stratum 2) whose transmit time is now.
    private static byte[] Reply(DateTimeOffset now)
    {
        var reply = new byte[PacketLength];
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
