/*
 * Drives the match centre and the game server over real loopback sockets, in the role of a client,
 * and checks the replies, the pushes and the links that get dropped. Each test gets its room from
 * the centre through CreateRoomAsync, then connects to the game server, binds with a session id
 * and enters with the room's id set on the peer; requests sent out of that order are refused,
 * which some tests check. Both servers share one fake clock and one session table. Game time moves
 * only when Run steps the clock and pumps the server, so a push that depends on time must be
 * preceded by enough Run. Where a test touches a room's state directly, it holds the room's Gate,
 * because the links are served at the same time.
 */
using System.Net;
using System.Net.Sockets;
using Gameserver;
using Google.Protobuf;
using Marrowfen.Server.Robots;
using Marrowfen.Server.Wire;

namespace Marrowfen.Server.Tests;

public sealed class ServerWireTests : IAsyncLifetime
{
    /// <summary>
    /// A positive id: robots carry negative ones, and the tests tell the two apart by the sign.
    /// </summary>
    private const long Me = 501;
    /// <summary>
    /// Stands still unless a test advances it, so timestamps in replies can be compared exactly. It
    /// also counts timers by their length, which the stalling case needs.
    /// </summary>
    private readonly CountingClock _clock = new(
        new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero)
    );
    /// <summary>
    /// Session id to user id. A bind is good only when the session belongs to the user named in the
    /// frame, so sid-other serves both as a valid login for 502 and as a wrong one for Me.
    /// </summary>
    private readonly FakeSessions _sessions = new() { ["sid-me"] = Me, ["sid-other"] = 502 };
    private GameServer _server = null!;
    private MatchCentre _centre = null!;

    public Task InitializeAsync()
    {
        // Three seats with one imposter make a single kill decisive. Seat 1 goes to whoever enters
        // first, which is the test's own user, so forcing it makes Me the imposter; with no
        // cool-down the kill is allowed as soon as the role reveal is over.
        var rules = Data.Rules with
        {
            PlayerCount = 3,
            ImposterCount = 1,
            ForcedImposterSeats = [1],
            ImposterKillCdMs = 0,
        };
        _server = new GameServer(Data.Server with { Rules = rules }, _clock, _sessions, seed: 7);
        // Set before the server starts, so that no room can be created without its robots'
        // director.
        _server.RoomCreated = room => RobotDirector.Attach(room);
        _server.Start(IPAddress.Loopback);
        // The centre hands out the game server's port in its answers, so the server is started
        // first and, in DisposeAsync, stopped last.
        _centre = new MatchCentre(_server, _sessions, _clock);
        _centre.Start(IPAddress.Loopback);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _centre.DisposeAsync();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Steps of 100 ms with one pump each, as a server loop would do, rather than one long jump.
    /// Run(0.3) makes three pumps, at t = 0, 0.1 and 0.2; a test below counts on that number.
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
    /// Asks the centre for a new room as Me: first the bind, then the request for a game. The link
    /// to the centre is closed on return, so the room has to outlive it, and nobody is seated yet:
    /// the caller must connect to the returned port and enter.
    /// </summary>
    private async Task<(long Gid, string Host, int Port)> CreateRoomAsync()
    {
        await using var centre = await WirePeer.ConnectAsync(_centre.Port, Me);
        // The first two arguments of Send are the frame's command and type. It returns the frame's
        // Pid, by which ReplyAsync picks the matching answer out of whatever else arrives.
        var bind = await centre.ReplyAsync(
            centre.Send(
                1,
                1,
                new Connector.ConnReqBody
                {
                    BindUser = new Connector.BindUserReq { Sid = "sid-me" },
                }
            )
        );
        Assert.Equal(200, bind.Head.Code);
        Assert.Equal(5, Connector.ConnRspBody.Parser.ParseFrom(bind.Body).BindUser.Heartbeat);
        var created = await centre.ReplyAsync(
            centre.Send(
                3,
                2,
                new Gamecenter.ReqBody
                {
                    NewGame = new Gamecenter.NewGameReq { MapId = 1, GameMode = 1 },
                }
            )
        );
        var game = Gamecenter.RspBody.Parser.ParseFrom(created.Body).NewGame;
        return (game.Gid, game.GameServerHost, game.GameServerPort);
    }

    [Fact]
    public async Task A_peer_plays_from_bind_to_game_over_back_to_the_waiting_room_and_through_a_second_match()
    {
        var (gid, host, port) = await CreateRoomAsync();
        Assert.Equal("127.0.0.1", host);
        await using var peer = await WirePeer.ConnectAsync(port, Me);
        peer.Gid = gid;

        var bind = await peer.ReplyAsync(
            peer.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = "sid-me" } })
        );
        Assert.True(RspBody.Parser.ParseFrom(bind.Body).Bind.Heartbeat > 0);
        var beat = await peer.ReplyAsync(
            peer.Send(2, 103, new ReqBody { HeartBeat = new HeartBeatReq() })
        );
        // Exact equality holds because nothing has advanced the clock since the request was sent.
        Assert.Equal(
            _clock.GetUtcNow().ToUnixTimeMilliseconds(),
            RspBody.Parser.ParseFrom(beat.Body).HeartBeat.Timestamp
        );

        var enter = await peer.ReplyAsync(
            peer.Send(
                2,
                101,
                new ReqBody
                {
                    EnterGame = new EnterGameReq { Name = "Me", Gender = 2 },
                }
            )
        );
        var entered = RspBody.Parser.ParseFrom(enter.Body).EnterGame;
        // State 1 is the waiting room, 2 the countdown, 3 play and 100 the end of a match. The
        // reply also names the UDP port that the position uploads below go to.
        Assert.Equal((1, _server.UdpPort), (entered.Game.State, entered.UdpPort));
        Assert.Equal(Me, entered.Game.Owner);

        // Time for the robots to take the free seats. An early state push may still show fewer
        // than three players, so the loop reads on until one shows the full room.
        Run(2.5);
        var waiting = await peer.StateAsync(1);
        while (waiting.Players.Count < 3)
            waiting = await peer.StateAsync(1);
        Assert.All(waiting.Players.Skip(1), p => Assert.True(p.Uid < 0));

        // Port 0 lets the system pick a free one. The socket is opened outside the loop, so both
        // matches upload from the same address.
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The second round uses the same link, seat and room, so anything left over from the first
        // match, such as roles, bodies or tasks, would show up here.
        for (var match = 1; match <= 2; match++)
        {
            var start = peer.Send(2, 12, new ReqBody());
            Assert.Equal(200, (await peer.ReplyAsync(start)).Head.Code);
            // The countdown push has to come before any time passes; only then does Run carry the
            // room beyond the countdown into play.
            await peer.StateAsync(2);
            Run(5.1);
            var running = await peer.StateAsync(3);
            var mine = running.Players.Single(p => p.Uid == Me);
            // Role 2 is the imposter, as forced for seat 1, and -1 stands for being in no vent.
            Assert.Equal((2, -1), (mine.Role, mine.InVentId));
            Assert.All(running.Players.Where(p => p.Uid != Me), p => Assert.NotEmpty(p.Tasks));
            Assert.Equal(Data.Map.Doors.Count, running.Doors.Count);
            Assert.NotNull(running.Sabotage);

            // Position uploads go over UDP from the same address, and are answered there.
            var upload = new Head.ReqHead
            {
                Uid = Me,
                Command = 2,
                Type = 11,
                Gid = gid,
                Pid = 900 + match,
            };
            // Built on the server's own last position and one tick after it. The Pid is set by
            // hand, 901 and then 902, so a late answer from the first match cannot pass for the
            // second's.
            var at = mine.Position;
            var datagram = Frames.Encode(
                upload,
                new ReqBody
                {
                    UpdatePosition = new UpdatePositionReq
                    {
                        X = at.X + 20000,
                        Z = at.Z,
                        Tick = at.Tick + 1,
                    },
                }
            );
            await udp.SendAsync(datagram, new IPEndPoint(IPAddress.Loopback, entered.UdpPort));
            // This limit runs in real time, not on the test clock: a lost datagram fails the test
            // after ten seconds instead of hanging it.
            var answer = await udp.ReceiveAsync(
                new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token
            );
            Assert.True(Frames.SplitDatagram(answer.Buffer, out var h, out _));
            Assert.Equal(
                (200, 900 + match),
                (
                    Head.RspHead.Parser.ParseFrom(h.Span).Code,
                    Head.RspHead.Parser.ParseFrom(h.Span).Pid
                )
            );

            // Past the role reveal, when the first kill's cool-down starts and a kill can end the match; by
            // then the robots have walked off, so the imposter steps up to one.
            Run(10.1);
            var victim = running.Players.First(p => p.Uid != Me);
            var room = _server.Room(gid)!;
            // Moves the imposter in the server's own state, since the victim has walked away from
            // where the running snapshot showed it. The Gate keeps a request handler from reading
            // the seats halfway.
            lock (room.Gate)
                room.SeatOf(Me)!.Position = room.SeatAt(victim.Id)!.Position;
            var kill = peer.Send(
                2,
                2,
                new ReqBody
                {
                    Kill = new KillReq { Id = victim.Id, Position = victim.Position },
                }
            );
            Assert.Equal(200, (await peer.ReplyAsync(kill)).Head.Code);
            // Push type 8 announces the kill and type 5 carries the whole game, in which the
            // victim now has state 3 and one body lies on the map.
            var killed = await peer.PushAsync(8);
            Assert.Equal(
                (victim.Id, mine.Id),
                (
                    killed.PlayerBeenKilled.DeadPlayer.Id,
                    killed.PlayerBeenKilled.DeadPlayer.KilledById
                )
            );
            var after = await peer.PushAsync(5);
            Assert.Equal(3, after.Game.Game.Players.Single(p => p.Id == victim.Id).State);
            Assert.Single(after.Game.Game.DeadPlayers);

            // One imposter and one crewmate are left of three, so the kill itself ends the match,
            // with no vote or further action.
            var over = await peer.StateAsync(100);
            Assert.Equal(3, over.GameResult);
            Run(5.1);
            var back = await peer.StateAsync(1);
            // Back in the waiting room the dead are alive again and the tasks are gone, while the
            // room keeps its id: a client can start again without entering anew.
            Assert.All(back.Players, p => Assert.Equal((1, 0), (p.State, p.Tasks.Count)));
            Assert.Equal(gid, back.Id);
        }

        var exit = await peer.ReplyAsync(
            peer.Send(2, 102, new ReqBody { ExitGame = new ExitGameReq() })
        );
        Assert.Equal(200, exit.Head.Code);
    }

    [Fact]
    public async Task A_new_link_for_a_seated_user_takes_the_seat_without_leaving_it_away()
    {
        var (gid, _, port) = await CreateRoomAsync();
        // Does all that a reconnecting client does. Called twice for the same user, it leaves two
        // links claiming one seat.
        async Task<WirePeer> EnterAsync()
        {
            var peer = await WirePeer.ConnectAsync(port, Me);
            peer.Gid = gid;
            await peer.ReplyAsync(
                peer.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = "sid-me" } })
            );
            var enter = await peer.ReplyAsync(
                peer.Send(2, 101, new ReqBody { EnterGame = new EnterGameReq { Name = "Me" } })
            );
            Assert.Equal(200, enter.Head.Code);
            return peer;
        }
        await using var first = await EnterAsync();
        await using var second = await EnterAsync();

        // The server itself closes the older link. That closing must not count as the user
        // leaving, so the seat is checked afterwards: not away, and still the room's owner.
        Assert.True(await first.ClosedAsync());
        var room = _server.Room(gid)!;
        lock (room.Gate)
            Assert.Equal((false, Me), (room.SeatOf(Me)!.Away, room.OwnerUid));

        // Entering another room from the same link gives up the first seat.
        var (other, _, _) = await CreateRoomAsync();
        // The room is named in each frame, not fixed to the link, so changing the peer's Gid is
        // enough to address another room.
        second.Gid = other;
        var moved = await second.ReplyAsync(
            second.Send(2, 101, new ReqBody { EnterGame = new EnterGameReq { Name = "Me" } })
        );
        Assert.Equal(200, moved.Head.Code);
        lock (room.Gate)
            Assert.Null(room.SeatOf(Me));
    }

    [Fact]
    public async Task Frames_naming_another_user_or_sent_before_binding_are_refused_in_the_senders_language()
    {
        var (gid, _, port) = await CreateRoomAsync();
        await using var peer = await WirePeer.ConnectAsync(port, Me);
        peer.Gid = gid;
        var early = await peer.ReplyAsync(peer.Send(2, 12, new ReqBody()));
        Assert.Equal((500, "Please sign in again."), (early.Head.Code, early.Head.Msg));

        // The session is valid but belongs to 502, while the frame names Me. The refusal leaves
        // the link open, and the right session is accepted on it next.
        var wrongSid = await peer.ReplyAsync(
            peer.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = "sid-other" } })
        );
        Assert.Equal(500, wrongSid.Head.Code);
        await peer.ReplyAsync(
            peer.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = "sid-me" } })
        );
        await peer.ReplyAsync(
            peer.Send(2, 101, new ReqBody { EnterGame = new EnterGameReq { Name = "Me" } })
        );

        // The head names 502 on a link bound to Me. The frame is refused although Me, the owner,
        // could send the same request.
        var asOther = await peer.ReplyAsync(
            peer.Send(
                2,
                14,
                new ReqBody { ModifyPrivate = new ModifyPrivateReq { Private = true } },
                uid: 502
            )
        );
        Assert.Equal(500, asOther.Head.Code);
        // Long enough for at least one robot to sit down; its id is needed for the next two
        // requests.
        Run(1.1);
        long robot;
        lock (_server.Room(gid)!.Gate)
            robot = _server.Room(gid)!.Seats.First(s => s.IsRobot).Uid;
        // A client may name a robot of its room for some request types only: type 8 is accepted,
        // while type 12, which starts the match, is refused.
        var forRobot = await peer.ReplyAsync(peer.Send(2, 8, new ReqBody(), uid: robot));
        Assert.Equal(200, forRobot.Head.Code);
        var asRobot = await peer.ReplyAsync(peer.Send(2, 12, new ReqBody(), uid: robot));
        Assert.Equal(500, asRobot.Head.Code);
        var guest = await peer.ReplyAsync(
            peer.Send(2, 13, new ReqBody { KickPlayer = new KickPlayerReq { TargetId = 1 } })
        );
        Assert.Equal((500, "No such player."), (guest.Head.Code, guest.Head.Msg));
        // No room has this id. The code is 400 here, unlike the 500 of the refusals above, so a
        // client can tell a missing room from a refused request.
        peer.Gid = gid + 1;
        var unknown = await peer.ReplyAsync(peer.Send(2, 12, new ReqBody()));
        Assert.Equal(400, unknown.Head.Code);
    }

    [Fact]
    public async Task A_seated_client_is_sent_the_ping_push_and_a_request_of_the_push_type_is_refused_as_a_reply()
    {
        var (gid, _, port) = await CreateRoomAsync();
        await using var peer = await WirePeer.ConnectAsync(port, Me);
        peer.Gid = gid;
        // 1000 is the type that marks pushes. A reply echoing it would be read as a push, so the
        // refusal must come back with type 0, both before binding and after.
        var early = await peer.ReplyAsync(peer.Send(2, 1000, new ReqBody()));
        Assert.Equal((0, 500), (early.Head.Type, early.Head.Code));
        await peer.ReplyAsync(
            peer.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = "sid-me" } })
        );
        await peer.ReplyAsync(
            peer.Send(2, 101, new ReqBody { EnterGame = new EnterGameReq { Name = "Me" } })
        );
        var refused = await peer.ReplyAsync(peer.Send(2, 1000, new ReqBody()));
        Assert.Equal((0, 500), (refused.Head.Type, refused.Head.Code));

        // The ping is sent in response to a heartbeat, not by a timer alone, so the test has to
        // send one to provoke it.
        peer.Send(2, 103, new ReqBody { HeartBeat = new HeartBeatReq() });
        var ping = await peer.PushAsync(14);
        Assert.Equal(_clock.GetUtcNow().ToUnixTimeMilliseconds(), ping.ServerPing.Milliseconds);
        var answer = await peer.ReplyAsync(
            peer.Send(
                2,
                104,
                new ReqBody
                {
                    ServerPing = new ServerPingReq { Milliseconds = ping.ServerPing.Milliseconds },
                }
            )
        );
        Assert.Equal(200, answer.Head.Code);

        // The next probe waits a few heartbeats.
        var beat = peer.Send(2, 103, new ReqBody { HeartBeat = new HeartBeatReq() });
        // Accepts either the heartbeat's reply or another ping, whichever arrives first. A ping
        // sent ahead of the reply would be caught here and fail the next assertion.
        var next = await peer.NextAsync(
            (h, b) =>
                h.Pid == beat || (h.Type == 1000 && RspBody.Parser.ParseFrom(b).PushBody.Type == 14)
        );
        Assert.Equal(beat, next.Head.Pid);
        Run(10.1);
        peer.Send(2, 103, new ReqBody { HeartBeat = new HeartBeatReq() });
        Assert.Equal(
            gid,
            (
                await peer.NextAsync(
                    (h, b) => h.Type == 1000 && RspBody.Parser.ParseFrom(b).PushBody.Type == 14
                )
            )
                .Head
                .Gid
        );
    }

    [Theory]
    [InlineData("oversized")]
    [InlineData("malformed")]
    [InlineData("flooding")]
    [InlineData("stalling")]
    public async Task A_bad_peer_is_dropped_and_the_room_next_door_plays_on(string fault)
    {
        // The bad peer never binds or enters a room; it shares only the server and its port with
        // the good one.
        var (gid, _, port) = await CreateRoomAsync();
        await using var good = await WirePeer.ConnectAsync(port, Me);
        good.Gid = gid;
        await good.ReplyAsync(
            good.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = "sid-me" } })
        );
        await good.ReplyAsync(
            good.Send(2, 101, new ReqBody { EnterGame = new EnterGameReq { Name = "Me" } })
        );

        await using var bad = await WirePeer.ConnectAsync(port, 502);
        switch (fault)
        {
            case "oversized":
                // Only the length is sent, one above the limit, so the server has to refuse on the
                // number alone, without waiting for a body.
                bad.SendRaw(WirePeer.LengthOnly(Frames.MaxFrame + 1));
                break;
            case "malformed":
                // The six bytes announced do arrive, so the frame is complete and it is the
                // content that cannot be read.
                bad.SendRaw([.. WirePeer.LengthOnly(6), 4, 0, 0xFF, 0xFF, 0xFF, 0xFF]);
                break;
            case "stalling":
                // Counted before the half frame is sent, so that a higher count means the server
                // has set its timer for it. If the clock were advanced earlier, the timer would
                // start after the jump and would not run out.
                var started = _clock.TimersFor(FramedLink.FrameLimit);
                bad.SendRaw([8, 0, 0]);
                // Once the server has begun the half frame, step past its limit: well short of the idle limit.
                await CountingClock.UntilAsync(() =>
                    _clock.TimersFor(FramedLink.FrameLimit) > started
                );
                _clock.Advance(FramedLink.FrameLimit + TimeSpan.FromSeconds(1));
                break;
            case "flooding":
                // Each frame is well formed; only their number is wrong. The clock stands still
                // while they are sent, so four times the permitted burst falls within one instant.
                var beat = Frames.Encode(
                    new Head.ReqHead { Command = 2, Type = 103 },
                    new ReqBody()
                );
                // The server may close the link while the loop is still writing, and the write
                // then fails. That is the expected outcome, so the exception is swallowed and
                // ClosedAsync decides.
                try
                {
                    for (var i = 0; i < FramedLink.Burst * 4; i++)
                        bad.SendRaw(beat);
                }
                catch (IOException) { }
                break;
        }
        Assert.True(await bad.ClosedAsync());

        var privacy = await good.ReplyAsync(
            good.Send(
                2,
                14,
                new ReqBody { ModifyPrivate = new ModifyPrivateReq { Private = true } }
            )
        );
        Assert.Equal(200, privacy.Head.Code);
    }

    [Fact]
    public async Task A_room_that_fails_closes_and_drops_its_links_while_the_room_next_door_plays_on()
    {
        var (broken, _, port) = await CreateRoomAsync();
        await using var peer = await WirePeer.ConnectAsync(port, Me);
        peer.Gid = broken;
        await peer.ReplyAsync(
            peer.Send(2, 100, new ReqBody { Bind = new BindReq { Sid = "sid-me" } })
        );
        await peer.ReplyAsync(
            peer.Send(2, 101, new ReqBody { EnterGame = new EnterGameReq { Name = "Me" } })
        );
        var (next, _, _) = await CreateRoomAsync();
        var nextDoor = _server.Room(next)!;
        // Replaces the room's update handler, so the next pump throws inside this room. The
        // neighbour's handler is replaced by a counter.
        lock (_server.Room(broken)!.Gate)
            _server.Room(broken)!.OnUpdate = _ => throw new InvalidOperationException("broken");
        var ticks = 0;
        lock (nextDoor.Gate)
            nextDoor.OnUpdate = _ => ticks++;

        Run(0.3);
        Assert.Null(_server.Room(broken));
        Assert.True(await peer.ClosedAsync());
        // Three pumps, three ticks: the neighbour missed none, not even in the pump in which the
        // broken room failed.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public async Task The_match_centre_finds_private_rooms_by_code_only_and_answers_unknown_codes_with_a_failure()
    {
        var (gid, _, _) = await CreateRoomAsync();
        // Making the only room private leaves nothing public to match, so Match below has to come
        // up with some other room.
        lock (_server.Room(gid)!.Gate)
            _server.Room(gid)!.MakePrivate();
        await using var centre = await WirePeer.ConnectAsync(_centre.Port, 502);
        var unbound = await centre.ReplyAsync(
            centre.Send(3, 3, new Gamecenter.ReqBody { Match = new Gamecenter.MatchReq() })
        );
        Assert.Equal(500, unbound.Head.Code);
        await centre.ReplyAsync(
            centre.Send(
                1,
                1,
                new Connector.ConnReqBody
                {
                    BindUser = new Connector.BindUserReq { Sid = "sid-other" },
                }
            )
        );

        // Knowing the id is enough to find a private room, even for a user who has never been in
        // it.
        var found = await centre.ReplyAsync(
            centre.Send(
                3,
                1,
                new Gamecenter.ReqBody { SearchGame = new Gamecenter.SearchGameReq { Gid = gid } }
            )
        );
        Assert.Equal(
            (200, _server.TcpPort),
            (found.Head.Code, Gamecenter.RspBody.Parser.ParseFrom(found.Body).SearchGame.Port)
        );
        var missing = await centre.ReplyAsync(
            centre.Send(
                3,
                1,
                new Gamecenter.ReqBody { SearchGame = new Gamecenter.SearchGameReq { Gid = 12345 } }
            )
        );
        Assert.NotEqual(200, missing.Head.Code);

        var matched = await centre.ReplyAsync(
            centre.Send(3, 3, new Gamecenter.ReqBody { Match = new Gamecenter.MatchReq() })
        );
        Assert.NotEqual(gid, Gamecenter.RspBody.Parser.ParseFrom(matched.Body).Match.Gid);
        var state = await centre.ReplyAsync(
            centre.Send(
                3,
                4,
                new Gamecenter.ReqBody { GetGameState = new Gamecenter.GetGameStateReq() }
            )
        );
        // Being matched seats nobody: 502 has entered no room and so is not in a game.
        Assert.False(Gamecenter.RspBody.Parser.ParseFrom(state.Body).GetGameState.InGame);
        // Four letters, as players read and type them, and an id that fits a 32-bit room id.
        Assert.Matches("^[A-HJ-NP-Z]{4}$", RoomCodes.ToCode(gid));
        Assert.InRange(gid, 1, int.MaxValue);
    }
}
