using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>A time server on a loopback address: answers each request with what <see cref="Reply"/> makes of it, or stays silent.</summary>
public sealed class FakeSntpServer : IDisposable
{
    private readonly UdpClient _udp;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<byte[]> _requests = new();

    private FakeSntpServer(IPAddress address, int port)
    {
        _udp = new UdpClient(new IPEndPoint(address, port));
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>The reply to a request; null keeps the server silent.</summary>
    public Func<byte[], byte[]?> Reply { get; set; } = _ => null;

    /// <summary>When set, replies wait until it completes.</summary>
    public Task? Hold { get; set; }

    public TaskCompletionSource FirstRequest { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public IReadOnlyList<byte[]> Requests
    {
        get
        {
            lock (_requests) return _requests.ToList();
        }
    }

    public static FakeSntpServer Start(IPAddress address, int port = 0) => new(address, port);

    /// <summary>A server reply (version 4, mode 4, stratum 2 unless told otherwise) carrying the given transmit time.</summary>
    public static byte[] ReplyAt(uint seconds, uint fraction, byte firstByte = 0x24, byte stratum = 2, int length = 48)
    {
        var reply = new byte[Math.Max(length, 48)];
        reply[0] = firstByte;
        reply[1] = stratum;
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), fraction);
        return reply[..length];
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult received;
            try
            {
                received = await _udp.ReceiveAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            lock (_requests) _requests.Add(received.Buffer);
            FirstRequest.TrySetResult();
            var reply = Reply(received.Buffer);
            if (Hold != null) await Hold;
            if (reply == null) continue;
            try
            {
                await _udp.SendAsync(reply, received.RemoteEndPoint, _stop.Token);
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _udp.Dispose();
        _stop.Dispose();
    }
}
