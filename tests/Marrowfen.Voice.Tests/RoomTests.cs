/*
 * Runs voice clients against a relay over loopback UDP, with tone generators for microphones and a
 * mixer for each speaker. Join brings a client into a room, Speak or Converse feeds microphone
 * frames, and Listen pulls what that client would play. Each player has a tone of their own, so
 * the strength at one frequency shows who is heard. Packets and events arrive on their own time,
 * so tests poll until a condition holds before they assert.
 */
using System.Net;
using System.Net.Sockets;
using Marrowfen.Engine.Audio;
using Marrowfen.Server.Voice;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Voice.Tests;

/// <summary>Real clients talking through a real relay on loopback.</summary>
public sealed class RoomTests : IDisposable
{
    private const int AppId = 1400000001;
    private const string Key = "relay-key-for-these-tests";
    private const int Frame = VoiceFormat.FrameSamples;

    // The relay and the clients share a clock that stands still: what a test reads just after frames arrive
    // (a member's level, who is talking) cannot go stale while a busy machine holds the test up. Keep-alives
    // fall due only as the clock moves, and so do expiries.
    private readonly FakeTimeProvider _clock = new();
    private readonly VoiceRelay _relay;
    /// <summary>
    /// Join adds to this list and Dispose empties the clients from it, so tests need not clean up
    /// talkers themselves.
    /// </summary>
    private readonly List<Talker> _talkers = [];

    public RoomTests()
    {
        _relay = new VoiceRelay(
            new VoiceRelayOptions
            {
                AppId = AppId,
                Key = Key,
                Time = _clock,
            }
        );
        // The port is known only once the relay has started, and Join reads it.
        _relay.Start(IPAddress.Loopback);
    }

    public void Dispose()
    {
        // Clients go first, while the relay they talk to is still there.
        foreach (var talker in _talkers)
            talker.Client.Dispose();
        _relay.Dispose();
    }

    /// <summary>
    /// One simulated player: the client with its microphone and speaker, plus a record of the
    /// events it raised. The tests poll the client before they read those lists.
    /// </summary>
    private sealed record Talker(long Member, VoiceClient Client, ToneMicrophone Mic, Mixer Speaker)
    {
        public readonly List<(int Code, string Text)> Entries = [];
        public readonly List<(MemberEvent Kind, string[] Ids)> Members = [];
        public string Id => Member.ToString();

        public float[] Listen(int frames)
        {
            // Two samples for each frame position, as the output is stereo.
            var block = new float[frames * Frame * 2];
            Speaker.Render(block);
            return block;
        }
    }

    /// <summary>
    /// Returns as soon as any entry result has come in, including a refusal, so callers that care
    /// must check the code. The lose callback decides for each outgoing frame whether it is
    /// dropped, and key allows a ticket signed with the wrong secret. Sending stays off until the
    /// test turns it on.
    /// </summary>
    private Talker Join(
        long member,
        string room,
        double tone,
        Func<bool>? lose = null,
        string key = Key
    )
    {
        var mic = new ToneMicrophone((float)tone);
        var speaker = new Mixer(48000);
        var client = new VoiceClient(
            new VoiceClientOptions
            {
                RelayHost = "127.0.0.1",
                RelayPort = _relay.Port,
                OpenMicrophone = () => mic,
                Output = speaker,
                LoseOutgoing = lose,
                Time = _clock,
            }
        );
        var talker = new Talker(member, client, mic, speaker);
        // Listed before the first assertion, so a failed entry is still disposed.
        _talkers.Add(talker);
        client.EnterRoomCompleted += (code, text) => talker.Entries.Add((code, text));
        // Only the first count ids belong to the event, and the range copies them out of the
        // array.
        client.MembersChanged += (kind, count, ids) => talker.Members.Add((kind, ids[..count]));
        Assert.Equal(0, client.Init(AppId.ToString(), member.ToString()));
        // A return of 0 means only that the request was taken up. The outcome arrives later
        // through the event.
        Assert.Equal(0, client.EnterRoom(room, 2, VoiceTicket.Create(AppId, room, member, key)));
        Tones.Eventually(
            () =>
            {
                client.Poll();
                return talker.Entries.Count > 0;
            },
            "entry"
        );
        client.EnableCaptureDevice(true);
        client.EnablePlayDevice(true);
        client.EnableAudioReceive(true);
        return talker;
    }

    /// <summary>
    /// Only feeds the microphones and does not wait for delivery. Tests that need the frames to be
    /// heard use Converse.
    /// </summary>
    private static void Speak(int frames, params Talker[] talkers)
    {
        for (var f = 0; f < frames; f++)
            foreach (var t in talkers)
                t.Mic.Produce(Frame);
    }

    /// <summary>
    /// Everyone's microphone hears one frame, the frames reach the listeners, and every speaker plays one
    /// frame: a conversation at the pace real devices keep. Returns what each talker's speaker played.
    /// </summary>
    private static Dictionary<Talker, List<float>> Converse(
        int frames,
        Talker[] talkers,
        (Talker From, Talker To)[] heard
    )
    {
        var played = talkers.ToDictionary(t => t, _ => new List<float>());
        for (var f = 1; f <= frames; f++)
        {
            foreach (var t in talkers)
                t.Mic.Produce(Frame);
            // Waits for the pairs listed in heard alone, because a pair in different rooms would
            // never receive anything. In round f the listener must have at least f frames from the
            // sender.
            foreach (var (from, to) in heard)
                Tones.Eventually(
                    () => to.Client.Reception(from.Id).Received >= f,
                    $"frame {f} from {from.Id}"
                );
            // Played only after the round's frames have arrived, so a slow machine cannot make a
            // speaker run dry and conceal frames.
            foreach (var t in talkers)
                played[t].AddRange(t.Listen(1));
        }
        return played;
    }

    [Fact]
    public void Two_players_hear_each_other_and_not_themselves_and_another_room_hears_neither()
    {
        var low = Join(100001, "5001", 440);
        var high = Join(100002, "5001", 1250);
        var elsewhere = Join(100003, "5002", 700);
        Assert.All(_talkers, t => Assert.Equal(0, t.Entries.Single().Code));
        low.Client.EnableAudioSend(true);
        high.Client.EnableAudioSend(true);
        elsewhere.Client.EnableAudioSend(true);

        // The third talker speaks too but is in no pair, since its frames should reach nobody.
        var played = Converse(40, [low, high, elsewhere], [(low, high), (high, low)]);
        var lowHears = played[low].ToArray();
        var highHears = played[high].ToArray();
        var aside = played[elsewhere];
        Assert.True(Tones.Strength(lowHears, 1250) > 0.1, "the low talker hears the high tone");
        Assert.True(Tones.Strength(lowHears, 440) < 0.01, "but not its own");
        Assert.True(Tones.Strength(highHears, 440) > 0.1, "the high talker hears the low tone");
        Assert.True(Tones.Strength(highHears, 1250) < 0.01, "but not its own");
        Assert.True(aside.All(s => s == 0), "the other room hears nothing");
        // Silence could also come from the mixer, so the reception counters confirm that no frame
        // got through.
        Assert.Equal((0, 0), elsewhere.Client.Reception(low.Id));

        // Levels: the own microphone and a heard member both read as speech; a stranger reads 0.
        Assert.InRange(low.Client.GetLevel(low.Id), 20, 60);
        Assert.InRange(low.Client.GetLevel(high.Id), 20, 60);
        // A member of another room and an id that is not a number both give 0 instead of an error.
        Assert.Equal(0, low.Client.GetLevel("100003"));
        Assert.Equal(0, low.Client.GetLevel("not a number"));
    }

    [Fact]
    public void The_own_level_reads_speech_only_while_the_microphone_is_sent()
    {
        var me = Join(100001, "5001", 440);
        Speak(20, me);
        // Capture is already on here, so the 0 comes from sending being off.
        Assert.Equal(0, me.Client.GetLevel(me.Id));
        me.Client.EnableAudioSend(true);
        Speak(20, me);
        Assert.InRange(me.Client.GetLevel(me.Id), 20, 60);
        me.Client.EnableAudioSend(false);
        // No frame is produced after the switch, so the level has to fall at once and not wait for
        // the next measurement.
        Assert.Equal(0, me.Client.GetLevel(me.Id));
    }

    [Fact]
    public void Joins_leaves_and_speech_are_announced_to_the_room()
    {
        var first = Join(100001, "5001", 440);
        var second = Join(100002, "5001", 1250);
        second.Client.EnableAudioSend(true);
        // Three frames are enough for the room to be told that speech has started.
        Speak(3, second);
        Tones.Eventually(
            () =>
            {
                first.Client.Poll();
                return first.Members.Any(m => m.Kind == MemberEvent.AudioStarted);
            },
            "speech start"
        );
        // Leaves while still sending. The stop of speech must therefore be announced by the exit
        // itself, ahead of the leave.
        second.Client.ExitRoom();
        Tones.Eventually(
            () =>
            {
                first.Client.Poll();
                return first.Members.Any(m => m.Kind == MemberEvent.Left);
            },
            "leave"
        );
        // The whole list is compared, so a repeated or reordered event fails as well.
        Assert.Equal(
            [
                MemberEvent.Entered,
                MemberEvent.AudioStarted,
                MemberEvent.AudioStopped,
                MemberEvent.Left,
            ],
            first.Members.Select(m => m.Kind)
        );
        // Each event names the second player only: the first is not told of its own entry.
        Assert.All(first.Members, m => Assert.Equal(["100002"], m.Ids));
        Assert.Equal([100001L], _relay.MembersOf("5001"));
    }

    [Fact]
    public void With_sending_off_or_the_member_blocked_nothing_is_heard()
    {
        var talker = Join(100001, "5001", 440);
        var listener = Join(100002, "5001", 1250);
        Speak(10, talker); // sending starts off
        Assert.Equal(0, talker.Client.FramesSent);

        // Blocked before any speech, so nothing from the talker is waiting in the listener's
        // buffer.
        Assert.Equal(0, listener.Client.Block(talker.Id));
        talker.Client.EnableAudioSend(true);
        Speak(10, talker);
        // The talker goes on sending at the full rate, as a block concerns only the listener who
        // set it. The ten frames spoken with sending off are not in this count.
        Assert.Equal(10, talker.Client.FramesSent);
        var blocked = listener.Listen(10);
        Assert.True(blocked.All(s => s == 0));

        Assert.Equal(0, listener.Client.Unblock(talker.Id));
        // The same pair is heard again without either of them rejoining the room.
        var played = Converse(10, [talker, listener], [(talker, listener)]);
        Assert.True(Tones.Strength(played[listener].ToArray(), 440) > 0.1);
    }

    [Fact]
    public void Five_percent_loss_leaves_no_gap_longer_than_sixty_milliseconds()
    {
        // A fixed seed makes the same draws in each run of the test.
        var random = new Random(7);
        var lost = 0;
        // The increment runs only when the draw says to lose the frame, and its comparison is then
        // true. So lost counts exactly the frames that were dropped.
        var talker = Join(
            100001,
            "5001",
            440,
            lose: () => random.NextDouble() < 0.05 && ++lost > 0
        );
        var listener = Join(100002, "5001", 1250);
        talker.Client.EnableAudioSend(true);
        var heard = new List<float>();
        for (var f = 0; f < 250; f++)
        {
            talker.Mic.Produce(Frame);
            // Read after the frame is produced, so a loss in this round is already counted. At f =
            // 99 with 5 lost the listener must have 95 frames. In a round that loses its frame the
            // count stays put, yet one frame is still played, as on a real device.
            var expected = f + 1 - lost;
            Tones.Eventually(
                () => listener.Client.Reception(talker.Id).Received == expected,
                "frame " + f
            );
            heard.AddRange(listener.Listen(1));
        }
        // About 12 of 250 frames are expected to be lost. The range guards against a run with too
        // few losses to prove anything.
        Assert.InRange(lost, 6, 25);
        // Leaves out the start, where the speaker is silent while it fills its buffer.
        var speech = heard.ToArray().AsSpan(RemoteSpeaker.TargetFrames * Frame * 2);
        Assert.True(Tones.LongestGapMs(speech) <= 60, $"gap {Tones.LongestGapMs(speech)} ms");
        Assert.True(Tones.Strength(speech, 440) > 0.1);
    }

    [Fact]
    public void The_relay_turns_away_bad_tickets_forged_senders_and_garbage()
    {
        var honest = Join(100001, "5001", 440);
        // Join still returns for this client, because a refusal is also a result of entry.
        var forger = Join(100009, "5001", 900, key: "a guessed key");
        Assert.Equal(VoiceResult.Refused, forger.Entries.Single().Code);
        Assert.Equal([100001L], _relay.MembersOf("5001"));

        // A stranger's socket sends frames in the honest member's name, then noise.
        using var stranger = new Socket(
            AddressFamily.InterNetwork,
            SocketType.Dgram,
            ProtocolType.Udp
        );
        var relay = new IPEndPoint(IPAddress.Loopback, _relay.Port);
        var forged = new byte[VoiceWire.MaxPacket];
        // Writes the packet into the buffer and returns its length, so only that part is sent.
        var length = VoiceWire.Audio(forged, 100001, 1, true, [1, 2, 3]);
        // Drops are compared with this starting value, since the relay may have counted some
        // already.
        var before = _relay.Dropped;
        stranger.SendTo(forged.AsSpan(0, length), relay);
        // A forged leave is the most telling case: if the relay trusted the name alone, the honest
        // member would vanish from the room.
        stranger.SendTo(VoiceWire.MemberOnly(PacketKind.Leave, 100001), relay);
        stranger.SendTo(new byte[] { 1, 2, 3 }, relay);
        // UDP sends return before the relay has read them, so the test waits for all three drops
        // before it looks at the room.
        Tones.Eventually(() => _relay.Dropped >= before + 3, "three drops");
        Assert.Equal([100001L], _relay.MembersOf("5001"));
        Assert.True(honest.Client.IsRoomEntered);
    }

    [Fact]
    public void Entry_counts_only_once_delivered_and_an_exit_before_that_cancels_it()
    {
        // Made by hand and not through Join, which polls until entry is delivered and would hide
        // the state in between. It has no microphone or speaker, as no sound is needed.
        using var client = new VoiceClient(
            new VoiceClientOptions
            {
                RelayHost = "127.0.0.1",
                RelayPort = _relay.Port,
                Time = _clock,
            }
        );
        var entries = new List<int>();
        var exits = 0;
        client.EnterRoomCompleted += (code, _) => entries.Add(code);
        client.ExitRoomCompleted += () => exits++;
        client.Init(AppId.ToString(), "100001");
        client.EnterRoom("5001", 2, VoiceTicket.Create(AppId, "5001", 100001, Key));
        // Asks the relay, not the client, because polling the client would deliver the entry that
        // must stay pending.
        Tones.Eventually(() => _relay.MembersOf("5001").Count == 1, "admission");
        Assert.False(client.IsRoomEntered); // nothing delivered yet

        // The relay has admitted the member by now, but the client has not announced it. The exit
        // must win: the next poll reports one exit and no entry.
        client.ExitRoom();
        client.Poll();
        Assert.Empty(entries);
        Assert.Equal(1, exits);
        Assert.False(client.IsRoomEntered);

        // The same client enters the same room again, so the cancelled attempt must leave nothing
        // behind that blocks it.
        client.EnterRoom("5001", 2, VoiceTicket.Create(AppId, "5001", 100001, Key));
        Tones.Eventually(
            () =>
            {
                client.Poll();
                return client.IsRoomEntered;
            },
            "second entry"
        );
        // A single success for two requests shows that the cancelled entry did not turn up late.
        Assert.Equal([0], entries);
    }

    [Fact]
    public void A_dead_relay_ends_entry_with_an_error_and_no_relay_at_all_is_an_error_too()
    {
        using var silent = new Socket(
            AddressFamily.InterNetwork,
            SocketType.Dgram,
            ProtocolType.Udp
        );
        // Bound but never read, so the port exists and no answer ever comes from it.
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var results = new List<int>();
        // The shared clock stands still and is left out here, because the 300 ms have to pass
        // without the test advancing anything.
        using var client = new VoiceClient(
            new VoiceClientOptions
            {
                RelayHost = "127.0.0.1",
                RelayPort = ((IPEndPoint)silent.LocalEndPoint!).Port,
                EnterTimeout = TimeSpan.FromMilliseconds(300),
            }
        );
        client.EnterRoomCompleted += (code, _) => results.Add(code);
        Assert.Equal(0, client.Init("1400000001", "100001"));
        var ticket = VoiceTicket.Create(AppId, "5001", 100001, Key);
        client.EnterRoom("5001", 2, ticket);
        client.EnterRoom("5001", 2, ticket); // asked twice in one frame: still one answer
        Tones.Eventually(
            () =>
            {
                client.Poll();
                return results.Count > 0;
            },
            "time-out"
        );
        // Comparing the whole list also proves that the second request brought no second answer.
        Assert.Equal([VoiceResult.RelayTimeout], results);
        Assert.False(client.IsRoomEntered);

        // With no relay set, the error comes through the same event after a single poll, without a
        // wait.
        using var alone = new VoiceClient(new VoiceClientOptions());
        // Starts at a value that stands for no event yet, so an event that never came would fail
        // the check below.
        var code = -1;
        alone.EnterRoomCompleted += (c, _) => code = c;
        Assert.Equal(0, alone.Init("1400000001", "100001"));
        alone.EnterRoom("5001", 2, ticket);
        alone.Poll();
        Assert.Equal(VoiceResult.NoRelay, code);
        // The application id has to be a number, and this is refused by Init itself instead of
        // through an event.
        Assert.Equal(VoiceResult.InvalidArgument, alone.Init("app", "100001"));
    }
}
