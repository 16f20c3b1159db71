/*
 * Accepts TCP links and answers the frames on them from the state of the game server, keeping no
 * rooms or users of its own. Start opens the listener and launches the accept loop, which gives
 * each link its own bound user id and passes its payloads to Handle. Handle reads the head, picks
 * the connector or the centre branch by command, and returns bytes built by Answer or Refuse. A
 * refusal is an ordinary reply that leaves the link open, while a null result makes the loop's
 * handler close it. DisposeAsync ends the loop first and then the links still open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Connector;
using Gamecenter;
using Google.Protobuf;
using Head;
using Marrowfen.Server.Game;
using GameRoom = Marrowfen.Server.Game.GameRoom;

namespace Marrowfen.Server.Wire;

/// <summary>
/// The match centre: creates rooms, places players into public ones, finds any room by its code and tells
/// a user which game they are in. A link binds with a session id through the connector before anything
/// else, and every head must name that user.
/// </summary>
public sealed class MatchCentre : IAsyncDisposable
{
    /// <summary>
    /// The two head.Command values that Handle accepts. They also decide which message type the
    /// body is parsed as, so any other number is refused with its body unread.
    /// </summary>
    private const int ConnectorCommand = 1;
    private const int CentreCommand = 3;

    private readonly GameServer _games;
    private readonly ISessionDirectory _sessions;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stop = new();
    private TcpListener? _listener;
    /// <summary>
    /// Starts out completed so that DisposeAsync can await it even when Start was never called.
    /// </summary>
    private Task _accepting = Task.CompletedTask;

    // Open links, so that stopping the centre ends them too instead of leaving them answering.
    private readonly ConcurrentDictionary<FramedLink, byte> _links = new();

    public MatchCentre(GameServer games, ISessionDirectory sessions, TimeProvider time)
    {
        _games = games;
        _sessions = sessions;
        _time = time;
    }

    public int Port { get; private set; }

    public void Start(IPAddress address, int port = 0)
    {
        _listener = new TcpListener(address, port);
        _listener.Start(64);
        // Read back from the socket because port 0 lets the system pick a free port, which is
        // known only once the listener has started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptLoopAsync();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener!.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e)
                when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Stopping the centre cancels the pending accept, and that exception ends up here.
                // Returning normally lets DisposeAsync await this task without a throw.
                return;
            }
            // The host keeps this link for the whole session and speaks only when the player asks for a match.
            var link = new FramedLink(client, _time, TimeSpan.FromHours(12));
            // The dictionary serves as a set, so the 0 is only filler. Adding the link before
            // RunAsync begins means the Closed handler finds an entry to remove.
            _links[link] = 0;
            link.Closed += l =>
            {
                _links.TryRemove(l, out _);
                if (l.CloseReason.Length > 0)
                    ServerLog.Say($"match link from {l.RemoteAddress} dropped: {l.CloseReason}");
            };
            // Declared inside the loop so that each link's handler captures its own variable;
            // declared outside, one user's binding would carry over to other links. 0 means not
            // bound yet.
            long bound = 0;
            // Not awaited, because the loop must go back to accepting while this link is served.
            _ = link.RunAsync(
                (l, payload) =>
                {
                    try
                    {
                        if (Handle(payload, ref bound) is { } reply)
                            l.Send(reply);
                        else
                            l.Close("malformed frame");
                    }
                    catch (Exception e)
                    {
                        ServerLog.Fault("a match request failed", e);
                        l.Close("a request failed");
                    }
                    return ValueTask.CompletedTask;
                }
            );
        }
    }

    /// <summary>
    /// Answers one frame payload (head length, head, body) for a link bound to <paramref name="boundUid"/>;
    /// a connector bind sets it. Null when the frame cannot be read at all.
    /// </summary>
    public byte[]? Handle(ReadOnlyMemory<byte> payload, ref long boundUid)
    {
        if (!Frames.Split(payload, out var h, out var b))
            return null;
        ReqHead head;
        try
        {
            head = ReqHead.Parser.ParseFrom(h.Span);
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
        try
        {
            // The order of the arms matters: the guarded centre arm must come before the plain
            // one, or unbound links would reach Centre. Each body is parsed inside its chosen arm,
            // so an unbound link is told NotSignedIn even if its body is unreadable. On a link
            // bound to 7, a head naming 9 gets the same refusal.
            return head.Command switch
            {
                ConnectorCommand => Connector(
                    head,
                    ConnReqBody.Parser.ParseFrom(b.Span),
                    ref boundUid
                ),
                CentreCommand when boundUid == 0 || head.Uid != boundUid => Refuse(
                    head,
                    Refusal.NotSignedIn
                ),
                CentreCommand => Centre(head, Gamecenter.ReqBody.Parser.ParseFrom(b.Span)),
                _ => Refuse(head, Refusal.BadRequest),
            };
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }

    private byte[] Connector(ReqHead head, ConnReqBody body, ref long boundUid)
    {
        switch ((ConnectorOpType)head.Type)
        {
            case ConnectorOpType.BindUser:
                var uid = _sessions.UserOf(body.BindUser?.Sid ?? "");
                // While binding, the head may leave the user as 0. For a session of user 7, heads
                // with 0 or 7 pass and 9 is refused. A refusal leaves boundUid untouched, so an
                // earlier binding stays in force.
                if (uid is null || (head.Uid != 0 && head.Uid != uid))
                    return Refuse(head, Refusal.NotSignedIn);
                boundUid = uid.Value;
                return Answer(
                    head,
                    new ConnRspBody
                    {
                        BindUser = new BindUserRsp { Heartbeat = GameServer.HeartbeatSeconds },
                    }
                );
            // Before a bind this guard fails, and the heartbeat falls through to the default as a
            // bad request.
            case ConnectorOpType.Heartbeat when boundUid != 0:
                return Answer(head, new ConnRspBody { Heartbeat = new HeartbeatRsp() });
            default:
                return Refuse(head, Refusal.BadRequest);
        }
    }

    private byte[] Centre(ReqHead head, Gamecenter.ReqBody body)
    {
        switch ((Gamecenter.OpType)head.Type)
        {
            case Gamecenter.OpType.SearchGame:
                // Any room, private ones included, is found by its code; nothing else reveals those.
                if (body.SearchGame is not { } search || _games.Room(search.Gid) is null)
                    return Refuse(head, Refusal.NoSuchGame);
                // An unknown room has already been refused, so Exist is true in every answer built
                // here.
                return Answer(
                    head,
                    new RspBody
                    {
                        SearchGame = new SearchGameRsp
                        {
                            Exist = true,
                            Host = _games.Host,
                            Port = _games.AdvertisedTcpPort,
                        },
                    }
                );
            case Gamecenter.OpType.NewGame:
                var created = _games.CreateRoom();
                return Answer(
                    head,
                    new RspBody
                    {
                        NewGame = new NewGameRsp
                        {
                            Gid = created.Id,
                            GameServerHost = _games.Host,
                            GameServerPort = _games.AdvertisedTcpPort,
                        },
                    }
                );
            case Gamecenter.OpType.Match:
                // A new room is made only when no open one is found. The reply just names the room
                // and where to connect; nothing here seats the player.
                var room = FindOpenRoom() ?? _games.CreateRoom();
                return Answer(
                    head,
                    new RspBody
                    {
                        Match = new MatchRsp
                        {
                            Gid = room.Id,
                            GameServerHost = _games.Host,
                            GameServerPort = _games.AdvertisedTcpPort,
                        },
                    }
                );
            case Gamecenter.OpType.GetGameState:
                // Handle has already matched head.Uid to the bound user, so a link can ask only
                // about its own user. Being in no room is a normal 200 answer with InGame left
                // false, not a refusal.
                var current = _games.RoomOf(head.Uid);
                return Answer(
                    head,
                    new RspBody
                    {
                        GetGameState = current is null
                            ? new GetGameStateRsp()
                            : new GetGameStateRsp
                            {
                                InGame = true,
                                Gid = current.Id,
                                GameServerHost = _games.Host,
                                GameServerPort = _games.AdvertisedTcpPort,
                            },
                    }
                );
            default:
                return Refuse(head, Refusal.BadRequest);
        }
    }

    // A public waiting room with a seat for a person; robots give theirs up.
    private GameRoom? FindOpenRoom() =>
        _games.Rooms.FirstOrDefault(r =>
        {
            // Holding the room's gate makes the four checks see one consistent state. It is
            // released before the reply is built, so the result is a snapshot and reserves no
            // seat.
            lock (r.Gate)
                return !r.IsClosed
                    && !r.Private
                    && r.State == GameStateId.Waiting
                    && r.PeopleCount < r.Capacity;
        });

    private static byte[] Answer(ReqHead head, IMessage body) =>
        Frames.Encode(Head(head, 200, ""), body);

    /// <summary>
    /// Serves both commands, although the body is the centre's type: a message with no fields set
    /// encodes to zero bytes, so the connector's reply type reads it as empty too.
    /// </summary>
    private static byte[] Refuse(ReqHead head, Refusal refusal) =>
        Frames.Encode(
            Head(head, 500, RefusalTexts.For(refusal, (int)head.Lang)),
            new Gamecenter.RspBody()
        );

    /// <summary>
    /// Echoes the request's uid, command, type and pid, so a reply carries the same values as the
    /// request it answers.
    /// </summary>
    private static RspHead Head(ReqHead head, int code, string msg) =>
        new()
        {
            Uid = head.Uid,
            Command = head.Command,
            Type = head.Type,
            Code = code,
            Msg = msg,
            Pid = head.Pid,
        };

    public async ValueTask DisposeAsync()
    {
        // The accept loop must have finished before the links are closed, or it could add one
        // after the sweep below and leave it running.
        _stop.Cancel();
        _listener?.Stop();
        await _accepting;
        foreach (var link in _links.Keys)
            link.Close("server stopping");
    }
}
