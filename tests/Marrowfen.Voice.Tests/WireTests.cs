/*
 * Checks the voice packets and join tickets that VoiceWire and VoiceTicket produce. Well-formed
 * packets are written, read back and compared field by field, while Malformed supplies broken
 * datagrams that TryRead has to refuse by returning false. The ticket test then changes one input
 * at a time to show that Verify depends on it. All tests share one Ticket, so its bytes must stay
 * unchanged.
 */
using System.Text;

namespace Marrowfen.Voice.Tests;

public sealed class WireTests
{
    /// <summary>
    /// Made for room "7" and member 100042, the same values the join packet carries and the ticket
    /// test starts from; changing one of them here breaks the first Verify check.
    /// </summary>
    private static readonly byte[] Ticket = VoiceTicket.Create(1400000001, "7", 100042, "key-1");

    [Fact]
    public void Every_packet_kind_reads_back_as_written()
    {
        Assert.True(VoiceWire.TryRead(VoiceWire.Join(100042, "7", Ticket), out var join));
        Assert.Equal((PacketKind.Join, 100042L, "7"), (join.Kind, join.Member, join.Room));
        Assert.Equal(Ticket, join.Ticket.ToArray());

        Assert.True(VoiceWire.TryRead(VoiceWire.Joined([100001, 100002]), out var joined));
        Assert.Equal([100001L, 100002L], joined.Members);

        Assert.True(VoiceWire.TryRead(VoiceWire.Refused(RefusalCode.BadTicket), out var refused));
        Assert.Equal(RefusalCode.BadTicket, refused.Refusal);

        var audio = new byte[VoiceWire.MaxPacket];
        // Audio fills the caller's buffer and returns the bytes used, so only that slice is read
        // back; the unused rest of the buffer would otherwise count as payload.
        var length = VoiceWire.Audio(audio, 100042, 77, true, [1, 2, 3]);
        Assert.True(VoiceWire.TryRead(audio.AsMemory(0, length), out var frame));
        Assert.Equal((100042L, 77u, true), (frame.Member, frame.Sequence, frame.SpurtStart));
        Assert.Equal([1, 2, 3], frame.Payload.ToArray());

        foreach (
            var kind in new[]
            {
                PacketKind.Leave,
                PacketKind.KeepAlive,
                PacketKind.MemberEntered,
                PacketKind.MemberLeft,
            }
        )
        {
            Assert.True(VoiceWire.TryRead(VoiceWire.MemberOnly(kind, 100009), out var one));
            Assert.Equal((kind, 100009L), (one.Kind, one.Member));
        }
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        var join = VoiceWire.Join(100042, "7", Ticket);
        var audio = new byte[VoiceWire.MaxPacket];
        var audioLength = VoiceWire.Audio(audio, 1, 1, false, [9]);
        // Cloned because the intact join is still needed below for the shortened and lengthened
        // cases.
        var badRoom = (byte[])join.Clone();
        badRoom[12] = 0xFF; // the room's one byte is not UTF-8
        // A range on an array makes a copy, so the bad flag written at index 16 does not reach the
        // 17-byte slice of audio used below.
        var badFlag = audio[..audioLength];
        badFlag[16] = 7;
        return new()
        {
            { "empty", [] },
            { "wrong marker", [(byte)'X', (byte)'V', 1, 4, 0, 0, 0, 0, 0, 0, 0, 0] },
            { "other version", [(byte)'M', (byte)'V', 9, 4, 0, 0, 0, 0, 0, 0, 0, 0] },
            { "unknown kind", [(byte)'M', (byte)'V', 1, 99, 0, 0, 0, 0, 0, 0, 0, 0] },
            { "join cut short", join[..^1] },
            { "join with trailing bytes", [.. join, 0] },
            { "room not text", badRoom },
            { "audio without payload", audio[..17] },
            { "audio with a bad flag", badFlag },
            { "leave cut short", VoiceWire.MemberOnly(PacketKind.Leave, 5)[..^2] },
            {
                "joined claiming more ids than it holds",
                [(byte)'M', (byte)'V', 1, 2, 3, 0, 0, 0, 0, 0, 0, 0, 0]
            },
            { "text", Encoding.UTF8.GetBytes("hello relay") },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_datagrams_are_rejected(string what, byte[] data)
    {
        // The case name is the assertion message, so a failure says which datagram was accepted.
        Assert.False(VoiceWire.TryRead(data, out _), what);
    }

    [Fact]
    public void A_ticket_holds_only_for_its_app_room_member_and_key()
    {
        Assert.True(VoiceTicket.Verify(1400000001, "7", 100042, "key-1", Ticket));
        Assert.False(VoiceTicket.Verify(1400000002, "7", 100042, "key-1", Ticket));
        Assert.False(VoiceTicket.Verify(1400000001, "8", 100042, "key-1", Ticket));
        Assert.False(VoiceTicket.Verify(1400000001, "7", 100043, "key-1", Ticket));
        Assert.False(VoiceTicket.Verify(1400000001, "7", 100042, "key-2", Ticket));
        // A ticket one byte short has to give false, not an exception.
        Assert.False(VoiceTicket.Verify(1400000001, "7", 100042, "key-1", Ticket[..^1]));
        // Assert.Throws wants exactly ArgumentException; a derived type would fail here.
        Assert.Throws<ArgumentException>(() => VoiceTicket.Create(1, "7", 1, ""));
    }
}
