/*
 * Puts one UDPConnecter through joining, receiving, redirects, sending and the loss of its socket,
 * against a BroadcastPeer that plays the server. The host look-up is replaced by a lambda that
 * records the request and answers with _answer, so a test chooses the server by setting that
 * field. Join brings the connection up, and Until steps the host until an effect shows. Where a
 * message must be ignored, one that does have an effect is sent behind it, and its arrival shows
 * that the earlier one has been dealt with. The look-up and the clock are static, so Dispose
 * restores both.
 */
using System.Net;
using System.Net.Sockets;
using AvatarUdp;
using AvatarUdpHead;
using AvatarUdpPush;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.FaceCap;
using Marrowfen.Game.Tests.Net;
using Microsoft.Extensions.Time.Testing;
using UnityCallNative;

namespace Marrowfen.Game.Tests.FaceCap.Broadcast;

/// <summary>One player's broadcast connection against a scripted server on loopback.</summary>
public sealed class UDPConnecterTests : IDisposable
{
    internal const int Room = 4242;
    internal const int Me = 8;
    internal const int Sender = 7;

    private readonly EngineHost _host = new(Devices.Headless);
    private readonly FakeTimeProvider _clock = new();
    private readonly BroadcastPeer _server = new();
    private readonly UDPConnecter _connecter;
    private readonly List<(int Rid, int GameType)> _lookUps = [];
    /// <summary>
    /// Kept open until Dispose, since closing a guard would free its port to others while the test
    /// still relies on it.
    /// </summary>
    private readonly List<Socket> _guards = [];
    /// <summary>
    /// Read at the moment of each look-up, so changing it affects the next connection and not the
    /// current one.
    /// </summary>
    private (string Host, int Port) _answer;

    public UDPConnecterTests()
    {
        MainDispatcher.Initialize();
        AvatarUdpManager.Time = _clock;
        _answer = ("127.0.0.1", _server.Port);
        // Calls success before returning, which lets Join and LoseConnection check the outcome
        // without waiting.
        UDPConnecter.LookUpHost = (rid, type, success, _) =>
        {
            _lookUps.Add((rid, type));
            success(new BroadcastHost { host = _answer.Host, port = _answer.Port });
        };
        _connecter = new Node("Broadcast").Add<UDPConnecter>();
        _host.Step();
    }

    public void Dispose()
    {
        // Leaves while the server, the fake clock and the host are still there, and only then
        // takes them away.
        _connecter.StopConnect();
        UDPConnecter.LookUpHost = ConfigApi.GetBroadCastHost;
        AvatarUdpManager.Time = TimeProvider.System;
        _server.Dispose();
        foreach (var guard in _guards)
            guard.Dispose();
        _host.Dispose();
    }

    private void Until(Func<bool> done, string what) => Pump.Until(_ => _host.Step(), done, what);

    private void Join(bool send = false, BroadcastPeer? server = null)
    {
        bool? joined = null;
        _connecter.RequestConnectAsync(Room, Me, GameType.Marrowfen, ok => joined = ok);
        _connecter.ChangeRole(send, Sender);
        Assert.True(joined);
        var at = server ?? _server;
        // On a second Join in the same test an earlier heartbeat already satisfies this wait, and
        // the wait for UDPConnected does the work.
        Until(() => at.Of(BroadCastOpType.BroadcastOpHeartbeat).Any(), "the first heartbeat");
        Until(() => _connecter.UDPConnected, "connected");
    }

    /// <summary>
    /// The defaults address this player, so a test names just the field it falsifies. Push type 1
    /// goes with a frame, 2 with a redirect and 3 with a command.
    /// </summary>
    private static PushHead Head(int push, int uid = Me, int rid = Room, int type = 46) =>
        new()
        {
            Uid = uid,
            Rid = rid,
            GameType = type,
            PushType = push,
        };

    [Fact]
    public void Joining_stamps_every_heartbeat_with_the_players_identities()
    {
        Join();
        var (head, body) = _server.Of(BroadCastOpType.BroadcastOpHeartbeat).First();
        Assert.Equal((Me, Room, 46), (head.Uid, head.Rid, head.GameType));
        Assert.NotNull(body.HeartBeat);
        Assert.Equal([(Room, 46)], _lookUps);
        Assert.Equal(
            ("127.0.0.1", _server.Port),
            (_connecter.currentIPAddress, _connecter.currentPort)
        );
    }

    [Fact]
    public void Only_the_followed_senders_frames_for_this_player_room_and_game_reach_the_buffer()
    {
        Join();
        // Six pushes with one flaw each: another player, room 4243, game type 2, sender 99, a push
        // type that does not match the body, and an empty body. The frames are numbered apart, so
        // the one that gets through can be identified as 6.
        _server.Push(Head(1, uid: 9), DatagramTests.Frame(1));
        _server.Push(Head(1, rid: Room + 1), DatagramTests.Frame(2));
        _server.Push(Head(1, type: 2), DatagramTests.Frame(3));
        _server.Push(Head(1), DatagramTests.Frame(4, sender: 99));
        // The push type names a member the body does not carry.
        _server.Push(Head(2), DatagramTests.Frame(5));
        _server.Push(Head(1), new BroadCastPushBody());
        _server.Push(Head(1), DatagramTests.Frame(6));
        Until(() => _connecter.receiveDrivePool.Count == 1, "the followed sender's frame");
        Assert.Equal(-1, _connecter.receiveDrivePool.FindIndexWithSeq(6));

        // A sender takes no frames; the redirect behind it shows when the frame has been dealt with.
        _connecter.ChangeRole(true, Sender);
        _server.Push(Head(1), DatagramTests.Frame(7));
        _server.Push(Head(2), BroadcastPeer.Redirect(2, "", 0));
        Until(() => _lookUps.Count == 2, "the look-up behind the frame");
        Assert.Equal(0, _connecter.receiveDrivePool.Count);
    }

    [Fact]
    public void A_close_drive_command_counts_only_from_the_followed_sender()
    {
        Join();
        var closed = 0;
        _connecter.closeDrivePush = () => Interlocked.Increment(ref closed);
        // The wrong sender and code 0 go first; just the third command, code 1 from the followed
        // sender, may raise the count.
        _server.Push(Head(3), BroadcastPeer.Command(1, sender: 99));
        _server.Push(Head(3), BroadcastPeer.Command(0, Sender));
        _server.Push(Head(3), BroadcastPeer.Command(1, Sender));
        Until(() => Volatile.Read(ref closed) > 0, "the close command");
        // A frame sent behind the commands shows by its arrival that they have been handled, so
        // the count is final.
        _server.Push(Head(1), DatagramTests.Frame(1));
        Until(() => _connecter.receiveDrivePool.Count == 1, "a later frame");
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_redirect_moves_to_a_usable_new_server_and_a_new_look_up_may_change_nothing()
    {
        using var other = new BroadcastPeer();
        Join();
        // Two moves that cannot be used, one without a numeric address and one to port 0, then
        // code 2, which asks for a look-up. _answer is unchanged, so the connection stays where it
        // is.
        _server.Push(Head(2), BroadcastPeer.Redirect(1, "not-an-address", other.Port));
        _server.Push(Head(2), BroadcastPeer.Redirect(1, "127.0.0.1", 0));
        _server.Push(Head(2), BroadcastPeer.Redirect(2, "", 0));
        Until(() => _lookUps.Count == 2, "the second look-up");
        Assert.Equal(_server.Port, _connecter.currentPort);
        Assert.True(_connecter.UDPConnected);

        // Frame 50 is sent ahead of the move, so the empty pool further down shows that it was
        // discarded.
        _server.Push(Head(1), DatagramTests.Frame(50));
        _server.Push(Head(2), BroadcastPeer.Redirect(1, "127.0.0.1", other.Port));
        Until(() => _connecter.currentPort == other.Port, "the move");
        Until(
            () => other.Of(BroadCastOpType.BroadcastOpHeartbeat).Any(),
            "a heartbeat at the new server"
        );
        Assert.Contains(
            _server.Seen,
            s => s.Head.OpType == (int)BroadCastOpType.BroadcastOpDelUser
        );
        // The sender counts from one again at the new server, so nothing of the old one is kept.
        Assert.Equal(0, _connecter.receiveDrivePool.Count);
        other.Push(Head(1), DatagramTests.Frame(1));
        Until(() => _connecter.receiveDrivePool.Count == 1, "the first frame from the new server");
    }

    [Fact]
    public void A_sender_numbers_its_frames_from_one_after_every_stop_and_says_close_twice()
    {
        Join(send: true);
        _connecter.SendDriveAction(1, 2, 3, [0.5f]);
        _connecter.SendEmptyDriveAction();
        _connecter.SendCloseDriveCommand();
        // Waits without moving game time, so the repeat cannot go out meanwhile.
        Pump.Until(
            _ => { },
            () => _server.Of(BroadCastOpType.BroadcastOpTransfer).Any(),
            "the first command"
        );
        // Half an interval is too short for the repeat; a further whole one brings the total to
        // 1.5 intervals, and the second command goes out.
        _host.RunFor(UDPConnecter.CommandRepeatSeconds / 2);
        Assert.Single(_server.Of(BroadCastOpType.BroadcastOpTransfer));
        _host.RunFor(UDPConnecter.CommandRepeatSeconds);
        Until(() => _server.Of(BroadCastOpType.BroadcastOpTransfer).Count() == 2, "the repeat");
        Assert.All(
            _server.Of(BroadCastOpType.BroadcastOpTransfer),
            c => Assert.Equal(1, c.Body.Transfer.Code)
        );

        // Stopping resets the numbering, so the frame after rejoining is 1 again and not 3.
        _connecter.StopConnect();
        Join(send: true);
        _connecter.SendDriveAction(0, 0, 0, [0.1f]);
        Until(() => _server.Of(BroadCastOpType.BroadcastOpSendAction).Count() == 3, "the frames");
        Assert.Equal(
            [(1, false), (2, true), (1, false)],
            _server
                .Of(BroadCastOpType.BroadcastOpSendAction)
                .Select(s => (s.Body.SendAction.Seq, s.Body.SendAction.Position.IsEmpty))
        );
    }

    [Fact]
    public void A_receiver_sends_no_frames_and_hands_out_none_as_a_sender()
    {
        Join();
        _connecter.SendDriveAction(1, 2, 3, [0.5f]);
        _connecter.SendCloseDriveCommand();
        // As a receiver it gives a failed frame, because the pool is still waiting; as a sender it
        // gives no frame at all.
        Assert.Equal(DriveDetectCode.Failed, _connecter.PopReceivedResult().Frame!.code);
        _connecter.ChangeRole(true, 0);
        Assert.Null(_connecter.PopReceivedResult().Frame);
        _connecter.SendEmptyDriveAction();
        Until(
            () => _server.Of(BroadCastOpType.BroadcastOpSendAction).Any(),
            "the sender's first frame"
        );
        // Number 1 shows that the refused SendDriveAction used up no number. The close command was
        // requested before this frame, so it would have been seen by now.
        Assert.Equal(
            1,
            _server.Of(BroadCastOpType.BroadcastOpSendAction).Single().Body.SendAction.Seq
        );
        Assert.Empty(_server.Of(BroadCastOpType.BroadcastOpTransfer));
    }

    // A port held by a socket that takes datagrams from one other address only: everyone else's are
    // refused as by a closed port, and no other program can take the port while the test runs.
    private int RefusingPort()
    {
        var guard = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _guards.Add(guard);
        guard.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        guard.Connect(new IPEndPoint(IPAddress.Loopback, 9));
        return ((IPEndPoint)guard.LocalEndPoint!).Port;
    }

    // Connects to a port nobody listens on and waits until the refusal has cleared the connected flag.
    private AvatarSocketThread LoseConnection()
    {
        _answer = ("127.0.0.1", RefusingPort());
        bool? joined = null;
        _connecter.RequestConnectAsync(Room, Me, GameType.Marrowfen, ok => joined = ok);
        // Success means that the socket was opened, not that anyone answered, so it is true even
        // for a refusing port.
        Assert.True(joined);
        var socket = AvatarUdpManager.Instance.Socket!;
        // The retry waits on the fake clock, so the lost state holds until a test advances it.
        Until(() => socket.HasPendingReconnect && !_connecter.UDPConnected, "the lost connection");
        return socket;
    }

    private static void AssertStopped(AvatarSocketThread socket)
    {
        Assert.True(socket.stop);
        Assert.False(socket.HasPendingReconnect);
        Assert.False(socket.Heartbeat.isHeartBeatRunning);
    }

    [Fact]
    public void A_socket_lost_to_an_error_is_stopped_by_the_next_connection_and_by_leaving()
    {
        var lost = LoseConnection();
        _answer = ("127.0.0.1", _server.Port);
        Join();
        AssertStopped(lost);
        var working = AvatarUdpManager.Instance.Socket!;
        Assert.NotSame(lost, working);

        var lostAgain = LoseConnection();
        // The replaced socket was still connected, and it has to be stopped just like a lost one.
        AssertStopped(working);
        _connecter.Node.DestroyNow();
        AssertStopped(lostAgain);
        // No retry of either socket comes back to life later.
        _clock.Advance(TimeSpan.FromSeconds(5));
        _host.Step();
        Assert.False(lost.IsConnected || working.IsConnected || lostAgain.IsConnected);
    }
}
