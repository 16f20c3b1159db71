/*
 * Tests the relay's membership rules by handing it packets directly, with no socket, and choosing
 * the sender's address for each. Time moves only when the test advances a fake clock, so expiry is
 * exact.
 */
using System.Net;
using Marrowfen.Server.Voice;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Voice.Tests;

public sealed class RelayTests
{
    private const string Key = "relay-key";

    /// <summary>
    /// The ticket is made for application 7 with the shared key, so a relay in these tests must be
    /// set up with both to admit the member.
    /// </summary>
    private static byte[] Join(long member, string room) =>
        VoiceWire.Join(member, room, VoiceTicket.Create(7, room, member, Key));

    [Fact]
    public void Silent_members_expire_while_those_keeping_alive_stay()
    {
        var time = new FakeTimeProvider();
        using var relay = new VoiceRelay(
            new VoiceRelayOptions
            {
                AppId = 7,
                Key = Key,
                Time = time,
            }
        );
        var quiet = new IPEndPoint(IPAddress.Loopback, 40001);
        var chatty = new IPEndPoint(IPAddress.Loopback, 40002);
        relay.Receive(Join(100001, "9"), quiet);
        relay.Receive(Join(100002, "9"), chatty);
        for (var second = 1; second <= 6; second++)
        {
            time.Advance(TimeSpan.FromSeconds(1));
            relay.Receive(VoiceWire.MemberOnly(PacketKind.KeepAlive, 100002), chatty);
            // A keep-alive in another member's name from the wrong address keeps nobody alive.
            relay.Receive(VoiceWire.MemberOnly(PacketKind.KeepAlive, 100001), chatty);
            // By the last sweep the quiet member has sent nothing valid for six seconds, while the
            // other was heard in the same second.
            relay.Sweep();
        }
        Assert.Equal([100002L], relay.MembersOf("9"));
        // One drop for each forged keep-alive, six in all. The expiry itself adds none.
        Assert.Equal(6, relay.Dropped);
    }

    [Fact]
    public void A_member_joining_another_room_leaves_the_first()
    {
        using var relay = new VoiceRelay(new VoiceRelayOptions { AppId = 7, Key = Key });
        var from = new IPEndPoint(IPAddress.Loopback, 40001);
        relay.Receive(Join(100001, "9"), from);
        relay.Receive(Join(100001, "9"), from); // a repeated join changes nothing
        relay.Receive(Join(100001, "10"), from);
        Assert.Empty(relay.MembersOf("9"));
        Assert.Equal([100001L], relay.MembersOf("10"));
        // Neither the repeated join nor the move to another room counts as a dropped packet.
        Assert.Equal(0, relay.Dropped);
    }
}
