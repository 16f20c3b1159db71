/*
 * Runs a UDPConnecter as the receiver against a real BroadcastRelay on loopback, with a bare UDP
 * socket playing the sender. InitializeAsync starts the relay, puts the fake clock in place and
 * replaces the host look-up, so the connecter is led to the relay's port; DisposeAsync stops the
 * connecter while the relay still runs, then restores both statics. The test sends numbered frames
 * through the relay, slips in a forged one from elsewhere, and then drains the connecter's pool.
 */
using System.Net;
using System.Net.Sockets;
using AvatarUdp;
using AvatarUdpHead;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;
using Marrowfen.FaceCap;
using Marrowfen.Game.Tests.Net;
using Marrowfen.Server.Broadcast;
using Microsoft.Extensions.Time.Testing;
using UnityCallNative;

namespace Marrowfen.Game.Tests.FaceCap.Broadcast;

/// <summary>A receiving player and a scripted sending player meet at the real relay.</summary>
public sealed class ReplayThroughRelayTests : IAsyncLifetime
{
    private const int Room = UDPConnecterTests.Room;
    private const int Me = UDPConnecterTests.Me;
    private const int Sender = UDPConnecterTests.Sender;

    private readonly EngineHost _host = new(Devices.Headless);
    private readonly FakeTimeProvider _clock = new();
    private readonly BroadcastRelay _relay;
    private readonly UdpClient _sender = new(new IPEndPoint(IPAddress.Loopback, 0));
    private UDPConnecter _connecter = null!;
    private IPEndPoint Relay => new(IPAddress.Loopback, _relay.Port);

    public ReplayThroughRelayTests() => _relay = new BroadcastRelay(_clock);

    public Task InitializeAsync()
    {
        // The relay has to be started first: port 0 lets the system choose, and Port is read when
        // the look-up is answered.
        _relay.Start(IPAddress.Loopback, 0);
        MainDispatcher.Initialize();
        AvatarUdpManager.Time = _clock;
        UDPConnecter.LookUpHost = (_, _, success, _) =>
            success(new BroadcastHost { host = "127.0.0.1", port = _relay.Port });
        _connecter = new Node("Broadcast").Add<UDPConnecter>();
        _host.Step();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _connecter.StopConnect();
        UDPConnecter.LookUpHost = ConfigApi.GetBroadCastHost;
        AvatarUdpManager.Time = TimeProvider.System;
        _sender.Dispose();
        await _relay.DisposeAsync();
        _host.Dispose();
    }

    private void Until(Func<bool> done, string what) => Pump.Until(_ => _host.Step(), done, what);

    private void Send(BroadCastOpType op, BroadCastReqBody body) =>
        _sender.Send(
            UdpUtil.PackUdp(
                new ReqHead
                {
                    Uid = Sender,
                    Rid = Room,
                    GameType = 46,
                    OpType = (int)op,
                },
                body
            ),
            Relay
        );

    private void Send(params int[] seqs)
    {
        foreach (var seq in seqs)
            Send(
                BroadCastOpType.BroadcastOpSendAction,
                new() { SendAction = DrivePushHelper.EncodeAction(seq, default, [0.5f, 0.25f]) }
            );
    }

    [Fact]
    public void The_receiver_replays_the_senders_frames_in_order_and_ignores_a_stranger()
    {
        _connecter.RequestConnectAsync(Room, Me, GameType.Marrowfen, null);
        _connecter.ChangeRole(false, Sender);
        // The heartbeat is what makes the relay list the scripted sender as a member of the room.
        Send(BroadCastOpType.BroadcastOpHeartbeat, new() { HeartBeat = new() });
        Until(() => _relay.Members(Room, 46).Count == 2, "both players at the relay");

        var pool = _connecter.receiveDrivePool;
        var target = DriveConstants.DriveConfig().PoolInitCachedCount;
        // Seven frames here and target - 4 more from 8 on make target + 3 in all. With a target of
        // 10 that is 7 + 6 = 13, the last one numbered 13. 7 is sent before 6 so that the pool has
        // to sort them.
        Send(1, 2, 3, 4, 5, 7, 6);
        Send([.. Enumerable.Range(8, target - 4)]);
        Until(() => pool.Count == target + 3, "the frames through the relay");

        // Someone else, knowing where the receiver listens, sends it a frame of the followed sender.
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var receiver = _relay.Members(Room, 46)[Me];
        stranger.Send(
            DatagramTests.Push(
                new PushHead
                {
                    Uid = Me,
                    Rid = Room,
                    GameType = 46,
                    PushType = 1,
                },
                DatagramTests.Frame(target + 4, Sender)
            ),
            receiver
        );
        // Leaves out target + 4, the number the stranger used. The pool then holds 1 to target + 3
        // and target + 5, which is target + 4 frames.
        Send(target + 5);
        Until(() => pool.Count == target + 4, "the sender's next frame");
        // FindIndexWithSeq gives -1 for a number already held, so zero or more means that the
        // stranger's frame is absent.
        Assert.True(pool.FindIndexWithSeq(target + 4) >= 0, "the stranger's frame got in");

        var played = new List<int>();
        while (pool.Count > 0)
            if (pool.Pop().Frame is { code: DriveDetectCode.Success } frame)
                played.Add(frame.Seq);
        // The list has no hole, because the pool fills in target + 4 from its neighbours.
        Assert.Equal([.. Enumerable.Range(1, target + 5)], played);
        var interpolated = target + 4;
        Assert.Contains(interpolated, played);
    }
}
