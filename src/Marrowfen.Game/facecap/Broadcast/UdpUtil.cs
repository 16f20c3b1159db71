using System.Buffers.Binary;
using AvatarUdp;
using AvatarUdpHead;
using AvatarUdpPush;
using Google.Protobuf;

namespace Marrowfen.FaceCap;

/// <summary>One decoded incoming datagram; either part is null when it did not parse.</summary>
public sealed class AvatarPacket
{
    public PushHead? RspHead { get; set; }
    public BroadCastPushBody? PushBody { get; set; }
}

/// <summary>
/// The broadcast datagram: a signed 32-bit little-endian head length, the head, then the body up to the end.
/// </summary>
public static class UdpUtil
{
    public const int PacketHeadLen = 4;

    public static byte[] PackUdp(ReqHead reqHead, BroadCastReqBody reqBody)
    {
        try
        {
            var headLength = reqHead.CalculateSize();
            var bodyLength = reqBody.CalculateSize();
            var bytes = new byte[PacketHeadLen + headLength + bodyLength];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, headLength);
            reqHead.WriteTo(bytes.AsSpan(PacketHeadLen, headLength));
            reqBody.WriteTo(bytes.AsSpan(PacketHeadLen + headLength));
            return bytes;
        }
        catch (Exception e)
        {
            Console.WriteLine(e);
            return [];
        }
    }

    /// <summary>
    /// The packet in <paramref name="buffer"/>'s first <paramref name="size"/> bytes, or null when the
    /// length prefix is missing, negative or runs past the end.
    /// </summary>
    public static AvatarPacket? UnPackUdp(byte[] buffer, long size)
    {
        if (size < PacketHeadLen || size > buffer.Length)
            return null;
        var headLength = BinaryPrimitives.ReadInt32LittleEndian(buffer);
        if (headLength < 0 || headLength > size - PacketHeadLen)
            return null;
        var bodyStart = PacketHeadLen + headLength;
        return new AvatarPacket
        {
            RspHead = Parse(PushHead.Parser, buffer.AsSpan(PacketHeadLen, headLength)),
            PushBody = Parse(
                BroadCastPushBody.Parser,
                buffer.AsSpan(bodyStart, (int)(size - bodyStart))
            ),
        };
    }

    public static ReqHead GetReqHead(BroadCastOpType opType)
    {
        var manager = AvatarUdpManager.Instance;
        return new ReqHead
        {
            Uid = manager.UID,
            Rid = manager.RID,
            GameType = (int)manager.gameType,
            OpType = (int)opType,
        };
    }

    private static T? Parse<T>(MessageParser<T> parser, ReadOnlySpan<byte> bytes)
        where T : class, IMessage<T>
    {
        try
        {
            return parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            Console.WriteLine(e.Message);
            return null;
        }
    }
}
