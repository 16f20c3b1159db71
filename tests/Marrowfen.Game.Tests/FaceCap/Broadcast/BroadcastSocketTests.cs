/*
 * Drives the shared AvatarUdpManager and its socket over real loopback UDP, with a fake clock for
 * the reconnect delay. Each test connects with a Recorder as callback; where it depends on network
 * events, it polls the recorded counts and packets through Until. The manager and its clock are
 * process-wide, so Dispose disconnects and puts the default port and system time back for later
 * tests.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using AvatarUdp;
using AvatarUdpHead;
using Marrowfen.FaceCap;
using Marrowfen.Game.Tests.Net;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Game.Tests.FaceCap.Broadcast;

/// <summary>The socket under the connection: who may reach it, and how it comes back after a loss.</summary>
public sealed class BroadcastSocketTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly Recorder _events = new();
    private readonly AvatarUdpManager _manager = AvatarUdpManager.Instance;

    public BroadcastSocketTests() => AvatarUdpManager.Time = _clock;

    public void Dispose()
    {
        _manager.DisConnectAvatar();
        _manager.Port = AvatarUdpManager.DefaultPort;
        AvatarUdpManager.Time = TimeProvider.System;
    }

    private sealed class Recorder : IUdpCallBack<AvatarPacket>
    {
        public int Created;
        public int Lost;
        public ConcurrentQueue<AvatarPacket> Received { get; } = new();

        public void OnCreat(Guid id) => Interlocked.Increment(ref Created);

        public void OnError(SocketError error) { }

        public void OnSend(EndPoint endpoint, long sent) { }

        public void OnReceive(AvatarPacket obj) => Received.Enqueue(obj);

        public void OnDisconnect(Guid id) => Interlocked.Increment(ref Lost);
    }

    private static void Until(Func<bool> done, string what) => Pump.Until(_ => { }, done, what);

    /// <summary>
    /// The number goes into Uid only as a marker, so a received packet can be traced to the push
    /// that carried it.
    /// </summary>
    private static PushHead Head(int seq) => new() { Uid = seq, PushType = 1 };

    [Fact]
    public void Only_the_server_the_socket_was_made_for_can_reach_it()
    {
        using var server = new BroadcastPeer();
        using var stranger = new BroadcastPeer();
        Assert.True(_manager.ConnectAvatar(_events, "127.0.0.1", server.Port));
        Until(() => server.Client is not null, "the first heartbeat");

        stranger.Push(server.Client!, Head(1), DatagramTests.Frame(1));
        server.Push(Head(2), DatagramTests.Frame(2));
        Until(() => !_events.Received.IsEmpty, "the server's push");
        // Waiting for two server pushes in turn gives the stranger's earlier datagram time to
        // arrive; had it been let through, Uid 1 would stand in the list.
        server.Push(Head(3), DatagramTests.Frame(3));
        Until(() => _events.Received.Count == 2, "the server's second push");

        Assert.Equal([2, 3], _events.Received.Select(p => p.RspHead!.Uid));
    }

    [Fact]
    public void A_port_of_zero_keeps_the_stored_one_and_an_address_that_is_not_numeric_changes_nothing()
    {
        using var server = new BroadcastPeer();
        _manager.Port = server.Port;
        Assert.True(_manager.ConnectAvatar(_events, "127.0.0.1", 0));
        var socket = _manager.Socket!;
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, server.Port), socket.Endpoint);

        // The refused call must not store its port 9 either, so the socket, port and address are
        // all compared with those from before.
        Assert.False(_manager.ConnectAvatar(_events, "relay.example", 9));
        Assert.Same(socket, _manager.Socket);
        Assert.Equal((server.Port, "127.0.0.1"), (_manager.Port, _manager.Address));
    }

    [Fact]
    public void A_lost_socket_comes_back_after_a_second_and_a_half_until_it_is_stopped()
    {
        int closed;
        using (var gone = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
            closed = ((IPEndPoint)gone.Client.LocalEndPoint!).Port;
        Assert.True(_manager.ConnectAvatar(_events, "127.0.0.1", closed));
        var socket = _manager.Socket!;
        // The heartbeat meets a closed port; the refusal drops the socket.
        Until(() => _events.Lost == 1, "the loss");
        Assert.True(socket.HasPendingReconnect);
        // 1.4 s leaves the 1.5 s delay unfinished and Created stays 1; the further 0.1 s completes
        // it and Created becomes 2.
        _clock.Advance(TimeSpan.FromSeconds(1.4));
        Assert.Equal(1, _events.Created);
        _clock.Advance(TimeSpan.FromSeconds(0.1));
        Until(() => _events.Created == 2, "the reconnection");

        // The retry goes to the same closed port, so the socket may be connected or already lost
        // again; stopping has to work from either state.
        Until(() => socket.HasPendingReconnect || socket.IsConnected, "a settled socket");
        socket.DisconnectAndStop();
        Assert.False(socket.HasPendingReconnect);
        Assert.False(socket.Heartbeat.isHeartBeatRunning);
        var created = _events.Created;
        _clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(created, _events.Created);
        Assert.False(socket.IsConnected);

        // Disconnecting after the socket was stopped, and doing it twice, must not throw.
        _manager.DisConnectAvatar();
        _manager.DisConnectAvatar();
    }
}
