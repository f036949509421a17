using System.Buffers.Binary;

namespace Quorvanta.Time.Runtime;

/// <summary>The SNTP request we send and the checks a reply must pass before its transmit time is trusted.</summary>
internal static class SntpPacket
{
    public const int Length = 48;

    private static readonly DateTimeOffset NtpEpoch = new(1900, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>48 bytes, all zero but the first: leap indicator 0, version 3, mode 3 (client).</summary>
    public static byte[] CreateRequest()
    {
        var request = new byte[Length];
        request[0] = 0x1B;
        return request;
    }

    /// <summary>
    /// The transmit timestamp (bytes 40 to 47) of a server reply. A reply that is short, not from a server,
    /// of an unknown version, unsynchronised or without a transmit time is refused: trusting it would let
    /// anyone on the path set the game's clock to 1900 or to any time they like.
    /// </summary>
    public static DateTimeOffset ReadTransmitTime(ReadOnlySpan<byte> reply)
    {
        if (reply.Length < Length) throw new TimeUtilsException($"Reply of {reply.Length} bytes is shorter than {Length} bytes.");
        int mode = reply[0] & 0x07;
        int version = (reply[0] >> 3) & 0x07;
        int stratum = reply[1];
        if (mode != 4) throw new TimeUtilsException($"Reply mode {mode} is not server mode 4.");
        if (version is not (3 or 4)) throw new TimeUtilsException($"Reply version {version} is not 3 or 4.");
        if (stratum is < 1 or > 15) throw new TimeUtilsException($"Reply stratum {stratum} is not between 1 and 15.");
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(40, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(44, 4));
        if (seconds == 0 && fraction == 0) throw new TimeUtilsException("Reply has no transmit timestamp.");
        ulong milliseconds = seconds * 1000 + fraction * 1000 / 0x1_0000_0000UL;
        return NtpEpoch.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
    }
}
