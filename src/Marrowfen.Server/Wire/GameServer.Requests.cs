/*
 * Answers what clients send to the game server, over TCP links and in UDP datagrams. A TCP payload
 * goes through HandleAsync and TryRead to Handle, which deals with binding, heartbeats, entering
 * and leaving, and turns the remaining requests into an Op that room.Apply runs under room.Gate. A
 * link has to bind a user first and then enter a room, which records it in _seated; pushes and
 * datagrams find their link through that table. The datagram loops accept position updates alone
 * and end in the same room.Apply.
 */
using System.Net;
using System.Net.Sockets;
using Gameserver;
using Google.Protobuf;
using Head;
using Marrowfen.Server.Game;
using GameRoom = Marrowfen.Server.Game.GameRoom;

namespace Marrowfen.Server.Wire;

public sealed partial class GameServer
{
    private const int CodeOk = 200;
    /// <summary>
    /// Goes out when Room finds no open room under the head's id. Refusals sent through the Refusal
    /// and Outcome overloads of Reply carry CodeError instead.
    /// </summary>
    private const int CodeNoGame = 400;
    private const int CodeError = 500;

    /// <summary>
    /// Runs to its end on the caller's thread, so the returned task is already complete. A payload
    /// that cannot be read ends the link, while a readable one with the wrong command is only
    /// refused and the link stays open.
    /// </summary>
    private ValueTask HandleAsync(GameConnection connection, byte[] payload)
    {
        if (!TryRead(payload, out var head, out var body))
        {
            // Without a readable head there is no type or pid to answer under, so closing is the
            // only signal left.
            connection.Link.Close("malformed frame");
            return ValueTask.CompletedTask;
        }
        if (head.Command != Command)
        {
            Reply(connection, head, Refusal.BadRequest);
            return ValueTask.CompletedTask;
        }
        try
        {
            Handle(connection, head, body);
        }
        catch (Exception e)
        {
            // A fault in one request drops its link and nothing else; the client reconnects.
            ServerLog.Fault($"request {head.Type} of user {head.Uid} in room {head.Gid} failed", e);
            connection.Link.Close("a request failed");
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The out values may be used only when this returns true: on failure they can be null, or the
    /// head can be set while the body is not. An empty body still parses, to a ReqBody with no
    /// field set, which is enough for operations without parameters.
    /// </summary>
    private static bool TryRead(ReadOnlyMemory<byte> payload, out ReqHead head, out ReqBody body)
    {
        head = null!;
        body = null!;
        if (!Frames.Split(payload, out var h, out var b))
            return false;
        try
        {
            head = ReqHead.Parser.ParseFrom(h.Span);
            body = ReqBody.Parser.ParseFrom(b.Span);
            return true;
        }
        catch (InvalidProtocolBufferException)
        {
            return false;
        }
    }

    /// <summary>
    /// The order of the checks matters. Binding comes before the sign-in test because it is what
    /// sets BoundUid, and the operation is decoded before the room is looked up, so an unknown type
    /// gets BadRequest even when the room does not exist.
    /// </summary>
    private void Handle(GameConnection connection, ReqHead head, ReqBody body)
    {
        if (head.Type == (int)OpType.Bind)
        {
            Bind(connection, head, body.Bind);
            return;
        }
        if (connection.BoundUid == 0)
        {
            Reply(connection, head, Refusal.NotSignedIn);
            return;
        }
        // The head names the user; only the end of a robot's speaking turn may name someone else.
        var speaksForRobot = head.Type == (int)OpType.SpeakOver && head.Uid < 0;
        // A negative uid on SpeakOver passes here on its form alone; whether the sender may speak
        // for that robot is settled further down, once the room is known.
        if (head.Uid != connection.BoundUid && !speaksForRobot)
        {
            Reply(connection, head, Refusal.NotSignedIn);
            return;
        }
        // These requests need no Op. Enter and Exit take the room's lock themselves, and the
        // others answer without it.
        switch ((OpType)head.Type)
        {
            case OpType.HeartBeat:
                Reply(
                    connection,
                    head,
                    new RspBody { HeartBeat = new heartBeatRsp { Timestamp = NowMs } }
                );
                // Comes after the reply, so the heartbeat's answer is queued ahead of the ping
                // push.
                ProbeClock(connection, head.Gid);
                return;
            case OpType.ServerPing:
                Reply(connection, head, new RspBody { ServerPing = new ServerPingRsp() });
                return;
            case OpType.UploadAttr:
                Reply(connection, head, new RspBody { UploadAttr = new UploadAttrRsp() });
                return;
            case OpType.EnterGame:
                // A request without its message is treated as an empty one, so Enter can read the
                // name without a null check.
                Enter(connection, head, body.EnterGame ?? new EnterGameReq());
                return;
            case OpType.ExitGame:
                Exit(connection, head);
                return;
        }
        if (ToOp(head.Type, body) is not { } op)
        {
            Reply(connection, head, Refusal.BadRequest);
            return;
        }
        if (Room(head.Gid) is not { } room)
        {
            Reply(
                connection,
                head,
                CodeNoGame,
                RefusalTexts.For(Refusal.NoSuchGame, (int)head.Lang)
            );
            return;
        }
        // For other requests the uid given to room.Apply is the sender's own. Here it is the
        // robot's, so the sender must be shown to hold a seat in this very room.
        if (speaksForRobot && !SitsIn(room, connection))
        {
            Reply(connection, head, Refusal.NotInRoom);
            return;
        }
        lock (room.Gate)
        {
            // While held, pushes that room.Apply causes for this link are put aside, and Reply
            // goes straight to the link past them. After a successful kill the sender thus gets
            // its reply first and the kill push second; other links get the push at once.
            connection.Hold();
            try
            {
                var outcome = room.Apply(head.Uid, op);
                Reply(connection, head, outcome, EmptyReply(head.Type));
            }
            finally
            {
                // Must run even when Apply throws, or later pushes to this link would pile up in
                // the held list and not be sent.
                connection.Release();
            }
        }
    }

    private long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Every few heartbeats a seated client gets the ping push, which it answers with the value unchanged;
    /// the push carries the room's id, as every push does, or the client would drop it.
    /// </summary>
    private void ProbeClock(GameConnection connection, long gid)
    {
        // Read once, so the due test, the next due time and the value sent agree. PingEveryMs is 2
        // * 5 * 1000 = 10000, so with beats 5 seconds apart about every second one brings a ping;
        // NextPingMs starts at 0, which makes the first one due at once.
        var now = NowMs;
        if (gid == 0 || connection.RoomId != gid || now < connection.NextPingMs)
            return;
        // A link that was replaced keeps its RoomId, so the table has to confirm that the seat is
        // still this link's.
        if (
            !_seated.TryGetValue((gid, connection.BoundUid), out var seated)
            || seated != connection
        )
            return;
        connection.NextPingMs = now + PingEveryMs;
        connection.Deliver(
            Frames.Encode(
                new RspHead
                {
                    Command = Command,
                    Type = PushType,
                    Gid = gid,
                    Code = CodeOk,
                },
                new RspBody
                {
                    PushBody = new PushBody
                    {
                        Type = (int)Gameserver.PushType.TypeServerPing,
                        ServerPing = new ServerPing { Milliseconds = now },
                    },
                }
            )
        );
    }

    /// <summary>
    /// Compares the link itself and not just the user, so an older link of the same user no longer
    /// counts once a newer one has taken the seat.
    /// </summary>
    private bool SitsIn(GameRoom room, GameConnection connection) =>
        _seated.TryGetValue((room.Id, connection.BoundUid), out var c) && c == connection;

    /// <summary>
    /// The session decides who the user is. The head may leave its uid at 0 or must name the same
    /// user: for a session of user 7, 0 and 7 pass and 8 is refused. A refusal leaves an earlier
    /// binding as it was.
    /// </summary>
    private void Bind(GameConnection connection, ReqHead head, BindReq? bind)
    {
        var uid = bind is null ? null : _sessions.UserOf(bind.Sid);
        if (uid is null || (head.Uid != 0 && head.Uid != uid))
        {
            Reply(connection, head, Refusal.NotSignedIn);
            return;
        }
        connection.BoundUid = uid.Value;
        Reply(
            connection,
            head,
            new RspBody { Bind = new BindRsp { Heartbeat = HeartbeatSeconds } }
        );
    }

    /// <summary>
    /// Seating, the table entry and the snapshot happen under one hold of the room's lock, so the
    /// reply shows the room with this user already in it. A refused entry returns before RoomId or
    /// _seated is touched, so the link keeps the room it had.
    /// </summary>
    private void Enter(GameConnection connection, ReqHead head, EnterGameReq enter)
    {
        if (Room(head.Gid) is not { } room)
        {
            Reply(
                connection,
                head,
                CodeNoGame,
                RefusalTexts.For(Refusal.NoSuchGame, (int)head.Lang)
            );
            return;
        }
        // At most 24 UTF-16 units are kept: a name of 30 loses its last 6.
        var name = enter.Name.Length > 24 ? enter.Name[..24] : enter.Name;
        // The room to leave afterwards, or 0 for none. It is left after the new room's lock is
        // released, so this method does not take one room's lock inside another's. The removal
        // there matches key and link together, so if a newer link has taken that seat, it keeps
        // it.
        long previous = 0;
        lock (room.Gate)
        {
            var outcome = room.Enter(connection.BoundUid, name, enter.Gender);
            if (!outcome.IsOk)
            {
                Reply(connection, head, outcome, null);
                return;
            }
            // Entering the same room again leaves previous at 0; otherwise the user would be taken
            // out of the seat just confirmed.
            if (connection.RoomId != 0 && connection.RoomId != room.Id)
                previous = connection.RoomId;
            connection.RoomId = room.Id;
            // The new link takes the seat before the old one closes, so that closing it loses nothing.
            _seated.TryGetValue((room.Id, connection.BoundUid), out var old);
            // LinkLost disconnects a user only when the table still names the closing link, which
            // is why this write must come before the Close below. The test for old != connection
            // keeps a link that enters twice from closing itself.
            _seated[(room.Id, connection.BoundUid)] = connection;
            if (old is not null && old != connection)
                old.Link.Close("replaced by a new link");
            // Queued while the lock is held, so pushes for later changes to the room follow the
            // snapshot they build on.
            Reply(
                connection,
                head,
                new RspBody
                {
                    EnterGame = new EnterGameRsp
                    {
                        Game = GameInfoMapper.ToGameInfo(room),
                        UdpPort = AdvertisedUdpPort,
                    },
                }
            );
        }
        // Entering another room leaves the one this link sat in, or that seat would wait for ever.
        if (previous != 0 && Room(previous) is { } left)
            lock (left.Gate)
                if (_seated.TryRemove(new((previous, connection.BoundUid), connection)))
                    left.Exit(connection.BoundUid);
    }

    /// <summary>
    /// Reports success even when the room is unknown or already closed, since the user is out of it
    /// either way.
    /// </summary>
    private void Exit(GameConnection connection, ReqHead head)
    {
        var room = Room(head.Gid);
        if (room is not null)
            lock (room.Gate)
            {
                // Removed before room.Exit, so pushes caused by the exit no longer find this
                // user's link.
                _seated.TryRemove((room.Id, connection.BoundUid), out _);
                room.Exit(connection.BoundUid);
            }
        // With RoomId at 0, LinkLost has nothing to do when this link closes later.
        if (connection.RoomId == head.Gid)
            connection.RoomId = 0;
        Reply(connection, head, new RspBody { ExitGame = new ExitGameRsp { Success = true } });
    }

    /// <summary>
    /// Gives null for an unknown type and for a known one whose message is missing: a Kill without
    /// its Kill field matches no arm and is answered with BadRequest. Values are passed on as sent;
    /// room.Apply decides whether the operation is allowed.
    /// </summary>
    private static Op? ToOp(int type, ReqBody b) =>
        (OpType)type switch
        {
            OpType.CompleteTask when b.CompleteTask is { } t => new CompleteTaskOp(
                t.TaskId,
                t.MetaTaskId,
                t.Complete
            ),
            OpType.Kill when b.Kill is { } k => new KillOp(k.Id),
            OpType.Sabotage when b.Sabotage is { } s => new SabotageOp(s.FacilityId),
            OpType.HostMeeting => new HostMeetingOp(),
            OpType.ReportDead when b.ReportDead is { } r => new ReportOp(r.DeadPlayerId),
            OpType.ControlDoor when b.ControlDoor is { } d => new DoorOp(d.DoorId),
            OpType.SpeakOver => new SpeakOverOp(),
            OpType.Vote when b.Vote is { } v => new VoteOp(v.TargetPlayerId),
            OpType.UseVent when b.UseVent is { } v => new VentOp(v.VentId, v.In),
            OpType.UpdatePosition when b.UpdatePosition is { } p => new PositionOp(
                p.X,
                p.Z,
                p.Angle,
                p.Tick
            ),
            OpType.StartGame => new StartOp(),
            OpType.KickPlayer when b.KickPlayer is { } k => new KickOp(k.TargetId),
            OpType.ModifyPrivate when b.ModifyPrivate is { } p => new PrivacyOp(p.Private),
            OpType.ChangeTaskStatus when b.ChangeTaskStatus is { } t => new TaskStatusOp(
                t.TaskId,
                t.MetaTaskId,
                t.TaskState
            ),
            OpType.OpaqueAction when b.OpaqueAction is { } o => new OpaqueOp(o.Action),
            OpType.ChangeConfig when b.ChangeConfig is { } c => new ConfigOp(
                c.ImposterKillCDMs,
                c.ImposterCount,
                c.PlayerCount,
                c.BeImposter,
                c.MeetingSpeakTimeMs,
                c.MeetingFreeSpeakTimeMs
            ),
            _ => null,
        };

    // A reply carries its operation's field, even when that message is empty.
    private static RspBody EmptyReply(int type)
    {
        var body = new RspBody();
        // The request's type doubles as the field number in RspBody, so the two numberings must
        // stay equal. A type without such a field gives a body with nothing set. Parsing zero
        // bytes makes an empty message, and setting it marks the field as present.
        var field = RspBody.Descriptor.FindFieldByNumber(type);
        if (field?.MessageType is { } message)
            field.Accessor.SetValue(body, message.Parser.ParseFrom(ByteString.Empty));
        return body;
    }

    private static void Reply(GameConnection c, ReqHead head, RspBody body) =>
        Reply(c, head, CodeOk, "", body);

    /// <summary>
    /// A refused outcome drops the body and sends the reason in the language named by the head.
    /// </summary>
    private static void Reply(GameConnection c, ReqHead head, Outcome outcome, RspBody? body)
    {
        if (outcome.Refused is { } refusal)
            Reply(c, head, CodeError, RefusalTexts.For(refusal, (int)head.Lang), null);
        else
            Reply(c, head, CodeOk, "", body);
    }

    private static void Reply(GameConnection c, ReqHead head, Refusal refusal) =>
        Reply(c, head, CodeError, RefusalTexts.For(refusal, (int)head.Lang), null);

    /// <summary>
    /// Every TCP reply ends here. It uses Link.Send and not Deliver, which is how a reply gets
    /// ahead of the pushes held for the same request. A null body is encoded as an empty RspBody.
    /// </summary>
    private static void Reply(
        GameConnection c,
        ReqHead head,
        int code,
        string msg,
        RspBody? body = null
    ) => c.Link.Send(Frames.Encode(ReplyHead(head, code, msg), body ?? new RspBody()));

    // A request that names the push type is answered under no type at all: the client takes every frame of
    // the push type for a push, so echoing it would turn the refusal into one.
    private static RspHead ReplyHead(ReqHead head, int code, string msg) =>
        new()
        {
            Uid = head.Uid,
            Command = Command,
            Type = head.Type == PushType ? 0 : head.Type,
            Gid = head.Gid,
            Code = code,
            Msg = msg,
            Pid = head.Pid,
        };

    // Position uploads over UDP: the sender must be the seated user's own TCP address. Every seat uploads ten
    // times a second, so the loops have threads of their own: on the thread pool one loop waited behind the
    // links' work while the socket's queue filled and the system dropped what came next.
    private void ReceiveDatagrams(Socket socket)
    {
        // One byte more than the limit, so an oversized datagram cannot pass for one of exactly
        // 1024 bytes: it is read as 1025 and SplitDatagram rejects it, or it raises a socket error
        // that the loop skips. Each loop has its own buffer and handles a datagram fully before
        // reading the next, so reuse is fine.
        var buffer = new byte[Frames.MaxDatagram + 1];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            int length;
            EndPoint from = any;
            try
            {
                length = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException) when (!_stop.IsCancellationRequested)
            {
                // A reply that found no one sets an error on the socket; the next datagram still comes.
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // DisposeAsync cancels _stop before it disposes the socket, so the error that
                // wakes a blocked receive skips the first catch and ends the loop here.
                return;
            }
            HandleDatagram(socket, buffer.AsMemory(0, length), (IPEndPoint)from);
        }
    }

    /// <summary>
    /// Datagrams carry no session, so the seat table and the sender's address stand in for the
    /// bound link. Whatever fails a check before room.Apply is dropped without an answer, and the
    /// TCP link is left alone.
    /// </summary>
    private void HandleDatagram(Socket socket, ReadOnlyMemory<byte> datagram, IPEndPoint from)
    {
        if (!Frames.SplitDatagram(datagram, out var h, out var b))
            return;
        ReqHead head;
        ReqBody body;
        try
        {
            head = ReqHead.Parser.ParseFrom(h.Span);
            body = ReqBody.Parser.ParseFrom(b.Span);
        }
        catch (InvalidProtocolBufferException)
        {
            return;
        }
        if (head.Type != (int)OpType.UpdatePosition || body.UpdatePosition is not { } p)
            return;
        if (!_seated.TryGetValue((head.Gid, head.Uid), out var connection))
            return;
        // The address is tested first, so datagrams from elsewhere do not use up the seat's
        // allowance. TakeDatagram lets 40 through in each clock second and turns away the 41st.
        // Ports are not compared, as the datagram's differs from the TCP link's.
        if (
            !connection.Link.RemoteAddress.Equals(from.Address.MapToIPv4())
            || !connection.TakeDatagram(_time)
        )
            return;
        if (Room(head.Gid) is not { } room)
            return;
        Outcome outcome;
        // Only the operation itself needs the room; encoding and sending happen after the lock is
        // released, so they hold up nobody waiting for it.
        lock (room.Gate)
            outcome = room.Apply(head.Uid, new PositionOp(p.X, p.Z, p.Angle, p.Tick));
        // A refusal is told by the code alone, without the text a TCP reply would carry.
        var reply = Frames.Encode(
            ReplyHead(head, outcome.IsOk ? CodeOk : CodeError, ""),
            new RspBody { UpdatePosition = new UpdatePositionRsp() }
        );
        try
        {
            socket.SendTo(reply, from);
        }
        // The socket closes under a loop that is still answering when the server stops.
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }
}
