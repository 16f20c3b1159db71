/*
 * Both relays are fed mutated datagrams by calling their handlers directly, with the sender's
 * address passed in, so an escaping exception surfaces in the test. Each test seats two members,
 * runs the burst, seats them again and then sends one sound packet. The face test sees the outcome
 * through the relay's Sent hook, the voice test through its member list and drop counter.
 */
using System.Net;
using Marrowfen.Fuzzing;
using Marrowfen.Server.Broadcast;
using Marrowfen.Server.Tests.Broadcast;
using Marrowfen.Server.Voice;
using Marrowfen.Voice;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Server.Tests.Endurance;

/// <summary>
/// Mutated datagrams into the face and voice relays, from members' own addresses and a stranger's. A relay
/// drops what it cannot read; nothing escapes the handler that its receiving loop would die of, and the
/// members still hear each other afterwards.
/// </summary>
public sealed class RelayFuzzTests
{
    private static readonly IPEndPoint First = new(IPAddress.Loopback, 40001);
    private static readonly IPEndPoint Second = new(IPAddress.Loopback, 40002);

    [Theory]
    [InlineData(131)]
    public async Task Mutated_face_datagrams_are_dropped_and_the_room_still_relays(int seed)
    {
        var sent = new List<IPEndPoint>();
        await using var relay = new BroadcastRelay(new FakeTimeProvider())
        {
            Sent = (to, _) => sent.Add(to),
        };
        relay.Handle(BroadcastRelayTests.Heartbeat(7), First);
        relay.Handle(BroadcastRelayTests.Heartbeat(8), Second);
        var from = new[] { First, Second, new IPEndPoint(IPAddress.Loopback, 40003) };
        var round = 0;

        // The shared counter rotates the sender: calls 0, 1 and 2 come from First, Second and the
        // stranger, and call 3 from First again. Each sample can thus arrive from an address that
        // does not belong to its member.
        Fuzz.Bytes(
            seed,
            3000,
            [
                BroadcastRelayTests.Heartbeat(7),
                BroadcastRelayTests.Frame(7, seq: 3),
                BroadcastRelayTests.Frame(8, seq: 4),
            ],
            datagram => relay.Handle(datagram, from[round++ % from.Length])
        );

        relay.Handle(BroadcastRelayTests.Heartbeat(7), First);
        relay.Handle(BroadcastRelayTests.Heartbeat(8), Second);
        // Sends made during the burst and the heartbeats are forgotten, so only the final frame
        // can satisfy the assertion.
        sent.Clear();
        relay.Handle(BroadcastRelayTests.Frame(7, seq: 900), First);
        // Mutated heartbeats may have seated more members in the room, from any of the three addresses.
        Assert.Contains(Second, sent);
    }

    [Theory]
    [InlineData(141)]
    public void Mutated_voice_datagrams_are_dropped_and_the_room_still_relays(int seed)
    {
        const string key = "relay-key";
        using var relay = new VoiceRelay(new VoiceRelayOptions { AppId = 7, Key = key });
        relay.Start(IPAddress.Loopback);
        // The ticket must be made with the same app id, room, member and key that the relay and
        // the join use.
        byte[] Join(long member) =>
            VoiceWire.Join(member, "9", VoiceTicket.Create(7, "9", member, key));
        var audio = new byte[40];
        var length = VoiceWire.Audio(audio, 100001, 5, true, [1, 2, 3, 4, 5]);
        relay.Receive(Join(100001), First);
        relay.Receive(Join(100002), Second);
        var from = new[] { First, Second, new IPEndPoint(IPAddress.Loopback, 40003) };
        var round = 0;

        Fuzz.Bytes(
            seed,
            3000,
            [Join(100001), audio[..length], VoiceWire.MemberOnly(PacketKind.KeepAlive, 100002)],
            datagram => relay.Receive(datagram, from[round++ % from.Length])
        );

        relay.Receive(Join(100001), First);
        relay.Receive(Join(100002), Second);
        Assert.Equal([100001L, 100002L], relay.MembersOf("9").Order());
        // The counter already holds the burst's drops, so only its staying unchanged across this
        // packet shows that the audio was accepted.
        var dropped = relay.Dropped;
        relay.Receive(audio.AsMemory(0, length), First);
        Assert.Equal(dropped, relay.Dropped);
    }
}
