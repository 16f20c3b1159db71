using System.Buffers.Binary;
using Google.Protobuf;
using Head;

namespace SocketLib;

/// <summary>An outgoing socket message: a request head and its body.</summary>
public sealed class PackData
{
    public required IMessage head;
    public required IMessage body;
}

/// <summary>An incoming socket message after decoding; a request that timed out has no body.</summary>
public sealed class RecivedMessage
{
    public required RspHead head;
    public IMessage? body;
}

public sealed class HandledMessage
{
    public int push;
    public IMessage? message;
    public byte[] raw = [];
}

/// <summary>
/// Builds game frames (length, head length, head, body) and reassembles them from reads of any size.
/// One parser belongs to one socket client: its receive loop feeds it, its send loop encodes with it.
/// </summary>
public sealed class DataParser
{
    /// <summary>
    /// A length above this is treated as a broken or hostile peer; no frame of the game comes near it.
    /// </summary>
    public const int MaxFrameLength = 4 * 1024 * 1024;

    private const int LengthFieldSize = 4;
    private const int HeadLengthSize = 2;

    private readonly Queue<byte[]> _packets = new();
    private readonly byte[] _lengthField = new byte[LengthFieldSize];
    private byte[]? _currentPacket;
    private int _restLength;
    private int _restHead = LengthFieldSize;

    /// <summary>Frames waiting to be taken with <see cref="GetSingleData"/>.</summary>
    public int Count => _packets.Count;

    /// <summary>Whether a frame is part-way through assembly.</summary>
    public bool HasPartialFrame => _restHead != LengthFieldSize || _currentPacket != null;

    public void InitProtocol() { }

    public byte[] EncoderData(PackData data) => EncoderMsgToData(data);

    /// <summary>The bare frame of an already serialized message: its length, then its bytes.</summary>
    public byte[] EncoderData(byte[] content)
    {
        var frame = new byte[LengthFieldSize + content.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, (uint)content.Length);
        content.CopyTo(frame.AsSpan(LengthFieldSize));
        return frame;
    }

    public static byte[] EncoderMsgToData(PackData data)
    {
        var headSize = data.head.CalculateSize();
        if (headSize > ushort.MaxValue)
            throw new InvalidOperationException($"head of {headSize} bytes does not fit a frame");
        var bodySize = data.body.CalculateSize();
        var frame = new byte[LengthFieldSize + HeadLengthSize + headSize + bodySize];
        BinaryPrimitives.WriteInt32LittleEndian(frame, HeadLengthSize + headSize + bodySize);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(LengthFieldSize), (ushort)headSize);
        data.head.WriteTo(frame.AsSpan(LengthFieldSize + HeadLengthSize, headSize));
        data.body.WriteTo(frame.AsSpan(LengthFieldSize + HeadLengthSize + headSize, bodySize));
        return frame;
    }

    /// <summary>Feeds the first <paramref name="length"/> bytes of one read into the reassembly.</summary>
    /// <exception cref="InvalidDataException">The peer announced a frame above <see cref="MaxFrameLength"/>.</exception>
    public void ConstructPacket(byte[] buffer, int length) =>
        ConstructPacket(buffer.AsSpan(0, length));

    public void ConstructPacket(ReadOnlySpan<byte> read)
    {
        while (!read.IsEmpty)
        {
            if (_currentPacket == null)
            {
                var take = Math.Min(_restHead, read.Length);
                read[..take].CopyTo(_lengthField.AsSpan(LengthFieldSize - _restHead));
                _restHead -= take;
                read = read[take..];
                if (_restHead > 0)
                    return;
                _restHead = LengthFieldSize;
                StartFrame(BinaryPrimitives.ReadInt32LittleEndian(_lengthField));
                continue;
            }
            var copy = Math.Min(_restLength, read.Length);
            read[..copy].CopyTo(_currentPacket.AsSpan(_currentPacket.Length - _restLength));
            _restLength -= copy;
            read = read[copy..];
            if (_restLength == 0)
                FinishFrame();
        }
    }

    /// <summary>
    /// Feeds one datagram. Each datagram carries whole frames, so a frame it leaves incomplete is cut
    /// off and dropped instead of swallowing the start of the next datagram.
    /// </summary>
    public void ConstructDatagram(ReadOnlySpan<byte> datagram)
    {
        ConstructPacket(datagram);
        if (HasPartialFrame)
            ResetAssembly();
    }

    /// <summary>Removes and returns the oldest complete frame, length field included.</summary>
    public byte[]? GetSingleData() => _packets.TryDequeue(out var frame) ? frame : null;

    public void Clear()
    {
        _packets.Clear();
        ResetAssembly();
    }

    /// <summary>Splits a game frame into its head and body bytes.</summary>
    /// <exception cref="InvalidDataException">The frame's length fields do not fit inside it.</exception>
    public static List<byte[]> DecodeToIMessage(byte[] frame)
    {
        var (head, body) = Locate(frame);
        return [frame[head], frame[body]];
    }

    /// <summary>Where a game frame's head and body lie in it, for reading them in place.</summary>
    /// <exception cref="InvalidDataException">The frame's length fields do not fit inside it.</exception>
    public static (Range Head, Range Body) Locate(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < LengthFieldSize + HeadLengthSize)
            throw new InvalidDataException($"frame of {frame.Length} bytes has no head length");
        var length = BinaryPrimitives.ReadInt32LittleEndian(frame);
        var headLength = BinaryPrimitives.ReadUInt16LittleEndian(frame[LengthFieldSize..]);
        // In 64 bits: a length near the 32-bit edge must not wrap round into one that seems to fit.
        var bodyLength = (long)length - HeadLengthSize - headLength;
        var headStart = LengthFieldSize + HeadLengthSize;
        if (bodyLength < 0 || headStart + headLength + bodyLength > frame.Length)
            throw new InvalidDataException(
                $"frame length {length} with head {headLength} does not fit"
            );
        var bodyStart = headStart + headLength;
        return (headStart..bodyStart, bodyStart..(bodyStart + (int)bodyLength));
    }

    /// <summary>The frame without its two length fields: head and body together.</summary>
    public static byte[] DecodeData(byte[] frame) =>
        frame.AsSpan(Math.Min(frame.Length, LengthFieldSize + HeadLengthSize)).ToArray();

    private void StartFrame(int length)
    {
        if (length > MaxFrameLength)
        {
            ResetAssembly();
            throw new InvalidDataException($"frame length {length} is above {MaxFrameLength}");
        }
        var body = Math.Max(0, length);
        _currentPacket = new byte[LengthFieldSize + body];
        _lengthField.CopyTo(_currentPacket, 0);
        _restLength = body;
        if (body == 0)
            FinishFrame();
    }

    private void FinishFrame()
    {
        _packets.Enqueue(_currentPacket!);
        _currentPacket = null;
        _restLength = 0;
    }

    private void ResetAssembly()
    {
        _currentPacket = null;
        _restLength = 0;
        _restHead = LengthFieldSize;
    }
}

/// <summary>Splits the frames that the host relays: the game frame without its four-byte length.</summary>
public static class DataParserProxy
{
    public static List<byte[]> DecodeNativeToIMessage(byte[] buffer)
    {
        if (buffer.Length < 2)
            throw new InvalidDataException(
                $"relay frame of {buffer.Length} bytes has no head length"
            );
        var headLength = BinaryPrimitives.ReadUInt16LittleEndian(buffer);
        if (2 + headLength > buffer.Length)
            throw new InvalidDataException($"relay head of {headLength} bytes does not fit");
        return [buffer.AsSpan(2, headLength).ToArray(), buffer.AsSpan(2 + headLength).ToArray()];
    }

    public static List<byte[]> DecodeMatchIMessage(byte[] buffer) => DecodeNativeToIMessage(buffer);
}
