/*
 * Mutated input goes into a live game server over TCP and UDP, and into the frame reader alone.
 * Each test case gets its own server with one room, robots attached and a fake clock that moves
 * only when a test advances it. The link test follows every mutated frame with a sound heartbeat
 * and judges the server by the heartbeat's fate. The datagram test sends its burst first and then
 * looks for one answered upload. The stream test needs no link and accepts only a few kinds of
 * exception.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Gameserver;
using Google.Protobuf;
using Head;
using Marrowfen.Fuzzing;
using Marrowfen.Server.Robots;
using Marrowfen.Server.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Server.Tests.Endurance;

/// <summary>
/// A seated player's link sends requests whose heads and bodies were mutated, in the waiting room and in
/// the match. Every one must be answered or end the link, the rooms' clock must keep running, and a
/// well-formed request right after must be answered.
/// </summary>
public sealed class GameServerFuzzTests : IAsyncLifetime
{
    private const long Me = 501;
    private readonly FakeTimeProvider _clock = new(
        new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero)
    );
    private GameServer _server = null!;
    private long _gid;

    /// <summary>
    /// xUnit runs this before each test case, so no case inherits a room worn by another. The room
    /// is small, three players with seat 1 forced as imposter and no kill cooldown, so a kill
    /// request is not turned away merely for coming too soon.
    /// </summary>
    public Task InitializeAsync()
    {
        var rules = Data.Rules with
        {
            PlayerCount = 3,
            ImposterCount = 1,
            ForcedImposterSeats = [1],
            ImposterKillCdMs = 0,
        };
        _server = new GameServer(
            Data.Server with
            {
                Rules = rules,
            },
            _clock,
            new FakeSessions { ["sid-me"] = Me },
            seed: 7
        );
        // The handler must be in place before CreateRoom below, or the room would be made without
        // its robots.
        _server.RoomCreated = room => RobotDirector.Attach(room);
        _server.Start(IPAddress.Loopback);
        _gid = _server.CreateRoom().Id;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Time passes in steps of 100 ms with a pump after each, so timed work comes due gradually and
    /// not in one jump. The sum of 0.1s is inexact: ten of them make slightly less than 1, so
    /// Run(1) takes eleven steps, or 1.1 s.
    /// </summary>
    private void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.1)
        {
            _clock.Advance(TimeSpan.FromMilliseconds(100));
            _server.Pump();
        }
    }

    /// <summary>
    /// Connects, names the room, binds the session and enters, awaiting each reply because entering
    /// relies on the bind before it. The tests also call it to come back as the same uid after a
    /// link has ended.
    /// </summary>
    private async Task<WirePeer> SeatedAsync()
    {
        var peer = await WirePeer.ConnectAsync(_server.TcpPort, Me);
        peer.Gid = _gid;
        await peer.ReplyAsync(
            peer.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = "sid-me" } })
        );
        await peer.ReplyAsync(
            peer.Send(
                2,
                101,
                new ReqBody
                {
                    EnterGame = new EnterGameReq { Name = "Me", Gender = 2 },
                }
            )
        );
        return peer;
    }

    // Every request kind with an empty record, and the ones that act on someone with real seats in them.
    private static List<byte[]> RequestBodies()
    {
        var bodies = new List<byte[]>();
        // Walking the descriptor means a request kind added to the protocol is fuzzed without a
        // change here. It relies on every field of ReqBody being a message, since MessageType
        // throws for a scalar field.
        foreach (var field in ReqBody.Descriptor.Fields.InFieldNumberOrder())
        {
            var body = new ReqBody();
            // Parsing zero bytes gives a default record, and setting it still marks the field as
            // present, so the body holds a tag and a zero length instead of nothing.
            field.Accessor.SetValue(body, field.MessageType.Parser.ParseFrom(ByteString.Empty));
            bodies.Add(body.ToByteArray());
        }
        // Default ids are zero and may be refused early, so these bodies name ids such as seats 2
        // and 3, which a room of three has, to get mutations further into the handlers.
        bodies.Add(new ReqBody { Kill = new KillReq { Id = 2 } }.ToByteArray());
        bodies.Add(new ReqBody { Vote = new VoteReq { TargetPlayerId = 2 } }.ToByteArray());
        bodies.Add(new ReqBody { KickPlayer = new KickPlayerReq { TargetId = 3 } }.ToByteArray());
        bodies.Add(new ReqBody { UseVent = new UseVentReq { VentId = 1 } }.ToByteArray());
        bodies.Add(new ReqBody { ControlDoor = new ControlDoorReq { DoorId = 1 } }.ToByteArray());
        bodies.Add(new ReqBody { Sabotage = new SabotageReq { FacilityId = 1 } }.ToByteArray());
        bodies.Add(
            new ReqBody
            {
                OpaqueAction = new OpaqueActionReq { Action = """{"playerNum":1}""" },
            }.ToByteArray()
        );
        return bodies;
    }

    /// <summary>
    /// Takes the number of the first field set in an unmutated body as its request type. A body
    /// with nothing in it has size 0 and gives type 0, which also keeps First from throwing on an
    /// empty match.
    /// </summary>
    private static int TypeOf(byte[] body) =>
        ReqBody.Parser.ParseFrom(body) is var parsed && parsed.CalculateSize() > 0
            ? ReqBody
                .Descriptor.Fields.InFieldNumberOrder()
                .First(f => f.Accessor.HasValue(parsed))
                .FieldNumber
            : 0;

    /// <summary>
    /// Builds the frame by hand so that a head which no longer parses can still be sent. The first
    /// four bytes count everything after themselves, and the next two hold the head's length, both
    /// little-endian. A head of 10 bytes and a body of 20 make a frame of 36, with 32 and 10 in
    /// those places.
    /// </summary>
    private static byte[] Frame(byte[] head, byte[] body)
    {
        var frame = new byte[6 + head.Length + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, 2 + head.Length + body.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(4), (ushort)head.Length);
        head.CopyTo(frame, 6);
        body.CopyTo(frame, 6 + head.Length);
        return frame;
    }

    /// <summary>
    /// The seed drives both the mutator and the random choices, so a failing case can be run again
    /// with the same input. Real time still decides how the link's threads interleave.
    /// </summary>
    [Theory]
    [InlineData(101)]
    [InlineData(102)]
    public async Task Mutated_requests_are_answered_or_end_the_link_and_the_server_goes_on(int seed)
    {
        var peer = await SeatedAsync();
        Run(2.5);
        var bodies = RequestBodies();
        var mutator = new Mutator(seed);
        var random = new Random(seed);
        var faults = new List<string>();
        // The loop stops at the first fault, because later rounds would run against a server
        // already known to misbehave.
        for (var round = 0; round < 600 && faults.Count == 0; round++)
        {
            // Two hundred rounds meet the room before request 12 and up to four hundred after it;
            // the 5.1 s then let the room move on.
            if (round == 200)
            {
                await peer.ReplyAsync(peer.Send(2, 12, new ReqBody()));
                Run(5.1);
            }
            var body = bodies[round % bodies.Count];
            var mutated = mutator.Bytes(body);
            // About one head in three carries a type from -2 to 109, the upper bound being
            // exclusive, so bodies also arrive under wrong, unknown and negative types. The rest
            // keep the type of the unmutated body, so damage reaches the handler meant for it.
            var head = new ReqHead
            {
                Uid = Me,
                Command = 2,
                Type = random.Next(3) == 0 ? random.Next(-2, 110) : TypeOf(body),
                Gid = _gid,
                Pid = 10_000 + round,
            }.ToByteArray();
            // A quarter of the heads are damaged too. Leaving most intact matters, since a head
            // that cannot be read keeps its body from being tried.
            if (random.Next(4) == 0)
                head = mutator.Bytes(head);
            peer.SendRaw(Frame(head, mutated));
            // Only this heartbeat's reply is awaited. The mutated request may be refused in
            // whatever way the server likes, as long as the next sound request on the link is
            // answered.
            var beat = peer.Send(2, 103, new ReqBody { HeartBeat = new HeartBeatReq() });
            try
            {
                // The fake clock stands still by itself, so each round moves it 20 ms and pumps
                // the rooms before waiting for the reply.
                _clock.Advance(TimeSpan.FromMilliseconds(20));
                _server.Pump();
                await peer.ReplyAsync(beat);
            }
            catch (System.Threading.Channels.ChannelClosedException)
            {
                // The server ended the link over a frame it could not read: a fair answer.
                await peer.DisposeAsync();
                peer = await SeatedAsync();
            }
            catch (OperationCanceledException)
            {
                // A missing reply alone is no fault, since the link may be closing. It becomes one
                // if the link is still open after a further second.
                if (!await peer.ClosedAsync(TimeSpan.FromSeconds(1)))
                    faults.Add(
                        $"round {round}: no answer and the link stayed open: {Convert.ToHexString(Frame(head, mutated))}"
                    );
                await peer.DisposeAsync();
                peer = await SeatedAsync();
            }
            catch (Exception e)
            {
                // Any other exception is recorded with the frame in hex, which is enough to send
                // the same bytes again.
                faults.Add(
                    $"round {round}: {e.GetType().Name} {e.Message}: {Convert.ToHexString(Frame(head, mutated))}\n{e.StackTrace}"
                );
            }
        }
        await peer.DisposeAsync();
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // A fresh link shows that the server still accepts, seats and answers a player, not merely
        // that the old link survived.
        await using var after = await SeatedAsync();
        Run(1);
        Assert.Equal(
            200,
            (
                await after.ReplyAsync(
                    after.Send(2, 103, new ReqBody { HeartBeat = new HeartBeatReq() })
                )
            )
                .Head
                .Code
        );
    }

    [Theory]
    [InlineData(111)]
    public async Task Mutated_datagrams_are_dropped_and_a_good_upload_is_still_answered(int seed)
    {
        await using var peer = await SeatedAsync();
        Run(2.5);
        await peer.ReplyAsync(peer.Send(2, 12, new ReqBody()));
        Run(5.1);
        // Port 0 lets the system pick a free port. The same socket sends the uploads and receives
        // the answers, so it must stay open for the whole test.
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var server = new IPEndPoint(IPAddress.Loopback, _server.UdpPort);
        // Only the pid varies between uploads, which is what lets an answer be matched to the
        // attempt that caused it.
        byte[] Upload(int pid) =>
            Frames.Encode(
                new ReqHead
                {
                    Uid = Me,
                    Command = 2,
                    Type = 11,
                    Gid = _gid,
                    Pid = pid,
                },
                new ReqBody
                {
                    UpdatePosition = new UpdatePositionReq
                    {
                        X = 100,
                        Z = 100,
                        Tick = 1,
                    },
                }
            );

        Fuzz.Bytes(
            seed,
            2000,
            [Upload(1)],
            datagram =>
            {
                udp.Send(datagram, datagram.Length, server);
                _clock.Advance(TimeSpan.FromMilliseconds(5));
                _server.Pump();
            }
        );

        // The server may still be reading the burst, and its rate limit counts those; datagrams may be lost
        // on the way too. A good upload must be answered within a few tries a second apart.
        for (var attempt = 0; ; attempt++)
        {
            // Twenty tries are allowed, attempts 0 to 19, each waiting up to 500 ms of real time
            // and moving the fake clock by one second, so the loop ends after roughly ten real
            // seconds at worst.
            Assert.True(attempt < 20, "no good upload was answered after the mutated ones");
            _clock.Advance(TimeSpan.FromSeconds(1));
            _server.Pump();
            var good = Upload(77 + attempt);
            udp.Send(good, good.Length, server);
            if (await AnsweredAsync(udp, 77 + attempt))
                return;
        }
    }

    /// <summary>
    /// Reads until an answer with the wanted pid arrives or 500 ms of real time run out. Answers to
    /// earlier datagrams wait on the same socket, so others are skipped and do not count as
    /// failure.
    /// </summary>
    private static async Task<bool> AnsweredAsync(UdpClient udp, int pid)
    {
        using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(500));
        try
        {
            while (true)
            {
                var answer = await udp.ReceiveAsync(wait.Token);
                if (
                    Frames.SplitDatagram(answer.Buffer, out var h, out _)
                    && RspHead.Parser.ParseFrom(h.Span).Pid == pid
                )
                    return true;
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    [Theory]
    [InlineData(121)]
    public void Mutated_byte_streams_end_in_a_frame_or_a_clear_refusal(int seed)
    {
        // Two frames stand back to back so that a damaged length in the first can also shift where
        // the second seems to begin.
        var stream = Frames
            .Encode(
                new ReqHead { Command = 2, Type = 103 },
                new ReqBody { HeartBeat = new HeartBeatReq() }
            )
            .Concat(Frames.Encode(new ReqHead { Command = 2, Type = 12 }, new ReqBody()))
            .ToArray();
        Fuzz.Bytes(
            seed,
            3000,
            [stream],
            bytes =>
            {
                using var input = new MemoryStream(bytes);
                // A null payload marks the end of the stream. Blocking on the result is fine here
                // because a MemoryStream read has its bytes at hand and waits for no other thread.
                while (
                    Frames.ReadAsync(input, CancellationToken.None).GetAwaiter().GetResult()
                        is { } payload
                )
                    if (Frames.Split(payload, out var h, out _))
                        ReqHead.Parser.ParseFrom(h.Span);
            },
            e => e is InvalidDataException or EndOfStreamException or InvalidProtocolBufferException
        );
    }
}
