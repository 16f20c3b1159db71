using System.Buffers.Binary;
using System.Text;

namespace Marrowfen.Voice;

/// <summary>What a datagram between a voice client and the relay carries.</summary>
public enum PacketKind : byte
{
    /// <summary>Client asks to enter a room: member id, room, ticket.</summary>
    Join = 1,

    /// <summary>Relay admits the client: the ids of the members already in the room.</summary>
    Joined = 2,

    /// <summary>Relay turns the client away: a <see cref="RefusalCode"/>.</summary>
    Refused = 3,
    Leave = 4,

    /// <summary>One encoded 20-ms frame: member id, sequence number, spurt flag, codec bytes.</summary>
    Audio = 5,
    KeepAlive = 6,
    MemberEntered = 7,
    MemberLeft = 8,
}

public enum RefusalCode : byte
{
    BadTicket = 1,
    RoomFull = 2,
}

/// <summary>One parsed datagram. <see cref="Payload"/> points into the buffer it was read from.</summary>
public readonly record struct VoicePacket(
    PacketKind Kind,
    long Member,
    string Room,
    ReadOnlyMemory<byte> Ticket,
    uint Sequence,
    bool SpurtStart,
    ReadOnlyMemory<byte> Payload,
    long[] Members,
    RefusalCode Refusal
);

/// <summary>
/// The datagram format. Every packet starts with two marker bytes, a version and the kind; numbers are
/// little-endian. Anything that does not parse exactly is rejected, so a stray or forged datagram is dropped.
/// </summary>
public static class VoiceWire
{
    public const byte Version = 1;
    public const int HeaderLength = 4;
    public const int MaxRoomLength = 64;
    public const int TicketLength = VoiceTicket.Length;

    /// <summary>The largest codec frame a packet may carry.</summary>
    public const int MaxPayload = 1275;

    /// <summary>The most member ids one admission lists (a room holds no more).</summary>
    public const int MaxMembers = 32;

    public const int MaxPacket = HeaderLength + 8 + 4 + 1 + MaxPayload;

    private const byte Marker0 = (byte)'M';
    private const byte Marker1 = (byte)'V';

    public static byte[] Join(long member, string room, ReadOnlySpan<byte> ticket)
    {
        var roomBytes = Encoding.UTF8.GetBytes(room);
        if (roomBytes.Length is 0 or > MaxRoomLength)
            throw new ArgumentException($"a room id has 1 to {MaxRoomLength} bytes", nameof(room));
        if (ticket.Length != TicketLength)
            throw new ArgumentException($"a ticket has {TicketLength} bytes", nameof(ticket));
        var packet = new byte[HeaderLength + 8 + 1 + roomBytes.Length + TicketLength];
        var at = Header(packet, PacketKind.Join);
        BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(at), member);
        at += 8;
        packet[at++] = (byte)roomBytes.Length;
        roomBytes.CopyTo(packet, at);
        at += roomBytes.Length;
        ticket.CopyTo(packet.AsSpan(at));
        return packet;
    }

    public static byte[] Joined(IReadOnlyCollection<long> members)
    {
        var count = Math.Min(members.Count, MaxMembers);
        var packet = new byte[HeaderLength + 1 + 8 * count];
        var at = Header(packet, PacketKind.Joined);
        packet[at++] = (byte)count;
        foreach (var member in members.Take(count))
        {
            BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(at), member);
            at += 8;
        }
        return packet;
    }

    public static byte[] Refused(RefusalCode code)
    {
        var packet = new byte[HeaderLength + 1];
        packet[Header(packet, PacketKind.Refused)] = (byte)code;
        return packet;
    }

    /// <summary>Leave, keep-alive, member entered and member left: the kind and one member id.</summary>
    public static byte[] MemberOnly(PacketKind kind, long member)
    {
        var packet = new byte[HeaderLength + 8];
        BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(Header(packet, kind)), member);
        return packet;
    }

    /// <summary>Writes an audio packet into <paramref name="into"/> and returns its length.</summary>
    public static int Audio(
        Span<byte> into,
        long member,
        uint sequence,
        bool spurtStart,
        ReadOnlySpan<byte> payload
    )
    {
        if (payload.Length is 0 or > MaxPayload)
            throw new ArgumentException("an audio frame has 1 to 1275 bytes", nameof(payload));
        into[0] = Marker0;
        into[1] = Marker1;
        into[2] = Version;
        into[3] = (byte)PacketKind.Audio;
        BinaryPrimitives.WriteInt64LittleEndian(into[4..], member);
        BinaryPrimitives.WriteUInt32LittleEndian(into[12..], sequence);
        into[16] = spurtStart ? (byte)1 : (byte)0;
        payload.CopyTo(into[17..]);
        return 17 + payload.Length;
    }

    /// <summary>The member id of an audio packet without parsing the rest (the relay's fast path).</summary>
    public static bool TryAudioMember(ReadOnlySpan<byte> data, out long member)
    {
        member = 0;
        if (
            data.Length < 18
            || data.Length > MaxPacket
            || !HasHeader(data, PacketKind.Audio)
            || data[16] > 1
        )
            return false;
        member = BinaryPrimitives.ReadInt64LittleEndian(data[4..]);
        return true;
    }

    public static bool TryRead(ReadOnlyMemory<byte> memory, out VoicePacket packet)
    {
        packet = default;
        var data = memory.Span;
        if (data.Length < HeaderLength + 1 || data[0] != Marker0 || data[1] != Marker1)
            return false;
        if (data[2] != Version)
            return false;
        var kind = (PacketKind)data[3];
        var body = data[HeaderLength..];
        switch (kind)
        {
            case PacketKind.Join:
            {
                if (body.Length < 9)
                    return false;
                var member = BinaryPrimitives.ReadInt64LittleEndian(body);
                int roomLength = body[8];
                if (
                    roomLength is 0 or > MaxRoomLength
                    || body.Length != 9 + roomLength + TicketLength
                )
                    return false;
                string room;
                try
                {
                    room = new UTF8Encoding(false, true).GetString(body.Slice(9, roomLength));
                }
                catch (DecoderFallbackException)
                {
                    return false;
                }
                var ticket = memory.Slice(HeaderLength + 9 + roomLength, TicketLength);
                packet = new(kind, member, room, ticket, 0, false, default, [], 0);
                return true;
            }
            case PacketKind.Joined:
            {
                int count = body[0];
                if (count > MaxMembers || body.Length != 1 + 8 * count)
                    return false;
                var members = new long[count];
                for (var i = 0; i < count; i++)
                    members[i] = BinaryPrimitives.ReadInt64LittleEndian(body[(1 + 8 * i)..]);
                packet = new(kind, 0, "", default, 0, false, default, members, 0);
                return true;
            }
            case PacketKind.Refused:
                if (body.Length != 1)
                    return false;
                packet = new(kind, 0, "", default, 0, false, default, [], (RefusalCode)body[0]);
                return true;
            case PacketKind.Leave
            or PacketKind.KeepAlive
            or PacketKind.MemberEntered
            or PacketKind.MemberLeft:
                if (body.Length != 8)
                    return false;
                packet = new(
                    kind,
                    BinaryPrimitives.ReadInt64LittleEndian(body),
                    "",
                    default,
                    0,
                    false,
                    default,
                    [],
                    0
                );
                return true;
            case PacketKind.Audio:
                if (!TryAudioMember(data, out var speaker))
                    return false;
                packet = new(
                    kind,
                    speaker,
                    "",
                    default,
                    BinaryPrimitives.ReadUInt32LittleEndian(data[12..]),
                    data[16] == 1,
                    memory[17..],
                    [],
                    0
                );
                return true;
            default:
                return false;
        }
    }

    private static int Header(Span<byte> packet, PacketKind kind)
    {
        packet[0] = Marker0;
        packet[1] = Marker1;
        packet[2] = Version;
        packet[3] = (byte)kind;
        return HeaderLength;
    }

    private static bool HasHeader(ReadOnlySpan<byte> data, PacketKind kind) =>
        data[0] == Marker0 && data[1] == Marker1 && data[2] == Version && data[3] == (byte)kind;
}
