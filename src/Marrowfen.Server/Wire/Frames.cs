using System.Buffers.Binary;
using Google.Protobuf;

namespace Marrowfen.Server.Wire;

/// <summary>
/// A frame is a 32-bit little-endian length L = 2 + H + B, a 16-bit head length H, the head, then the body.
/// </summary>
public static class Frames
{
    /// <summary>The largest frame a peer may send; anything longer ends the link.</summary>
    public const int MaxFrame = 64 * 1024;

    /// <summary>A datagram must fit the client's receive buffer.</summary>
    public const int MaxDatagram = 1024;

    public static byte[] Encode(IMessage head, IMessage? body)
    {
        var h = head.CalculateSize();
        var b = body?.CalculateSize() ?? 0;
        var frame = new byte[6 + h + b];
        BinaryPrimitives.WriteInt32LittleEndian(frame, 2 + h + b);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(4), (ushort)h);
        head.WriteTo(frame.AsSpan(6, h));
        body?.WriteTo(frame.AsSpan(6 + h, b));
        return frame;
    }

    /// <summary>Splits the part after the length field into head and body; false when the lengths disagree.</summary>
    public static bool Split(
        ReadOnlyMemory<byte> payload,
        out ReadOnlyMemory<byte> head,
        out ReadOnlyMemory<byte> body
    )
    {
        head = body = default;
        if (payload.Length < 2)
            return false;
        var h = BinaryPrimitives.ReadUInt16LittleEndian(payload.Span);
        if (h > payload.Length - 2)
            return false;
        head = payload.Slice(2, h);
        body = payload[(2 + h)..];
        return true;
    }

    /// <summary>Reads a whole datagram as one frame.</summary>
    public static bool SplitDatagram(
        ReadOnlyMemory<byte> datagram,
        out ReadOnlyMemory<byte> head,
        out ReadOnlyMemory<byte> body
    )
    {
        head = body = default;
        if (datagram.Length < 6 || datagram.Length > MaxDatagram)
            return false;
        var length = BinaryPrimitives.ReadInt32LittleEndian(datagram.Span);
        return length == datagram.Length - 4 && Split(datagram[4..], out head, out body);
    }

    /// <summary>
    /// Reads the next frame's payload (head length, head and body), or null at the end of the stream.
    /// Throws <see cref="InvalidDataException"/> for a length outside 2 to <see cref="MaxFrame"/>.
    /// </summary>
    public static Task<byte[]?> ReadAsync(Stream stream, CancellationToken cancel) =>
        ReadAsync(
            stream,
            Timeout.InfiniteTimeSpan,
            Timeout.InfiniteTimeSpan,
            TimeProvider.System,
            cancel
        );

    /// <summary>
    /// As above, giving up with <see cref="OperationCanceledException"/> when no frame starts within
    /// <paramref name="idle"/> or a started one does not finish within <paramref name="frame"/>.
    /// </summary>
    public static async Task<byte[]?> ReadAsync(
        Stream stream,
        TimeSpan idle,
        TimeSpan frame,
        TimeProvider time,
        CancellationToken cancel
    )
    {
        var prefix = new byte[4];
        using (var limit = new CancellationTokenSource(idle, time))
        using (var wait = CancellationTokenSource.CreateLinkedTokenSource(cancel, limit.Token))
        {
            var first = await stream.ReadAsync(prefix.AsMemory(0, 1), wait.Token);
            if (first == 0)
                return null;
        }
        using var frameLimit = new CancellationTokenSource(frame, time);
        using var rest = CancellationTokenSource.CreateLinkedTokenSource(cancel, frameLimit.Token);
        await ReadFullyAsync(stream, prefix.AsMemory(1), rest.Token);
        var length = BinaryPrimitives.ReadInt32LittleEndian(prefix);
        if (length < 2 || length > MaxFrame)
            throw new InvalidDataException($"frame length {length}");
        var payload = new byte[length];
        await ReadFullyAsync(stream, payload, rest.Token);
        return payload;
    }

    private static async Task ReadFullyAsync(
        Stream stream,
        Memory<byte> buffer,
        CancellationToken cancel
    )
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer[read..], cancel);
            if (n == 0)
                throw new EndOfStreamException();
            read += n;
        }
    }
}
