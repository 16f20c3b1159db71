/*
 * Checks the TCP link at two levels. SocketClientTests drives TCPClient directly: its send order,
 * connection events, worker loops and closing. RequestMatchingTests drives SocketConnection, which
 * matches replies to requests by packet id and reconnects after a drop, all from Update. A
 * LoopbackTcpPeer plays the server, and connection events and received frames wait in queues until
 * the test takes them or pumps the link.
 */
using Game.NetWork.Core;
using Head;
using SocketLib;

namespace Marrowfen.Game.Tests.Net;

public class SocketClientTests
{
    [Fact]
    public void An_address_that_is_neither_a_literal_nor_a_dot_com_name_fails_as_an_error_event()
    {
        using var client = new TCPClient("game.local", "20005");
        // The failure is already queued by the constructor; StartConnect is not needed to see it.
        Assert.True(client.TryTakeConnectionEvent(out var error));
        Assert.Equal(ConnectionEventType.OnError, error.EventType);
        Assert.True(client.ConnectFail);
        Assert.Equal("127.0.0.1:20005", SocketClient.Resolve("127.0.0.1", "20005").ToString());
    }

    [Fact]
    public void Requests_queued_before_the_connect_go_out_after_the_bare_messages()
    {
        using var server = new LoopbackTcpPeer();
        using var client = new TCPClient("127.0.0.1", server.Port.ToString());
        client.SetupMessageHandler(new GameReplies());
        client.SendMsg(Pump.Request(7));
        client.SendMsg(new ReqHead { Uid = 5 });
        client.StartConnect();
        var socket = server.Accept();

        // The bare frame: its length and the message alone, ahead of the request queued first.
        var bare = new byte[4 + 2];
        Assert.Equal(6, socket.Receive(bare, 0, 6, System.Net.Sockets.SocketFlags.None));
        // The length 2 counts only the message, which is a tag and the value 5; a bare message has
        // no head length.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 0x08, 0x05 }, bare);
        Assert.Equal(7, server.ReadRequest().Pid);

        Pump.Until(
            _ => { },
            () =>
                client.TryTakeConnectionEvent(out var opened)
                && opened.EventType == ConnectionEventType.OnOpen,
            "the open event"
        );
        // On an open link a second StartConnect just reports success again, and the event is there
        // at once.
        client.StartConnect();
        Assert.True(client.TryTakeConnectionEvent(out var again));
        Assert.Equal(
            ("connect server success", ConnectionEventType.OnOpen),
            (again.EventMessage, again.EventType)
        );
    }

    [Fact]
    public void A_link_the_server_drops_leaves_no_worker_running_even_before_it_is_closed()
    {
        using var server = new LoopbackTcpPeer();
        using var client = new TCPClient("127.0.0.1", server.Port.ToString());
        client.SetupMessageHandler(new GameReplies());
        client.StartConnect();
        // Waits for all four loops, so that the drop is tested against a fully running client.
        Pump.Until(_ => { }, () => client.Workers.Count() == 4, "the loops");
        server.Accept().Close();
        Pump.Until(
            _ => { },
            () =>
                client.TryTakeConnectionEvent(out var e)
                && e.EventType == ConnectionEventType.OnError,
            "the drop"
        );
        // CloseClient has not been called yet, so the loops must end because of the drop itself.
        Assert.All(client.Workers, w => Assert.True(w.Wait(TimeSpan.FromSeconds(5))));
    }

    [Fact]
    public void Closing_drops_frames_still_waiting_for_the_main_thread()
    {
        using var server = new LoopbackTcpPeer();
        using var client = new TCPClient("127.0.0.1", server.Port.ToString());
        client.SetupMessageHandler(new GameReplies());
        client.StartConnect();
        server.Reply(pid: 1);
        // Nothing here dispatches frames, so the reply stays pending in the handler.
        Pump.Until(_ => { }, () => client.Handler!.PendingCount == 1, "the frame");
        client.CloseClient();
        Assert.Equal(0, client.Handler!.PendingCount);
        // Closing clears the connection events too, though the test has taken none.
        Assert.False(client.TryTakeConnectionEvent(out _));
    }
}

public sealed class RequestMatchingTests : IDisposable
{
    private readonly LoopbackTcpPeer _server = new();
    private readonly SocketConnection _link = new();

    /// <summary>
    /// Opens the link first, so each test starts connected with no game time spent.
    /// </summary>
    public RequestMatchingTests()
    {
        _link.SetMessageHandler(new GameReplies());
        _link.InitClient("127.0.0.1", _server.Port);
        _link.StartConnect();
        Pump.Until(_link.Update, () => _link.isConnected, "the link opens");
    }

    [Fact]
    public void Two_requests_with_one_id_share_an_entry_and_a_negative_id_matches_nothing()
    {
        var calls = new List<string>();
        _link.SendNetMessage(Pump.Request(1), 1, (_, _) => calls.Add("first"), 5);
        _link.SendNetMessage(Pump.Request(1), 1, (_, _) => calls.Add("second"), 5);
        _server.ReadRequest();
        _server.ReadRequest();
        // The stream keeps its order, so the reply with id -1 has arrived by the time the one with
        // id 1 is handled.
        _server.Reply(pid: -1);
        _server.Reply(pid: 1);
        Pump.Until(_link.Update, () => calls.Count > 0, "the reply");
        // Runs past the 5-second limit: a separate entry for the second request would now time out
        // and add "second".
        _link.Update(6);
        Assert.Equal(["first"], calls);
    }

    [Fact]
    public void A_dropped_link_tries_again_once_a_second_with_one_routine_at_a_time()
    {
        _server.Accept().Close();
        Pump.Until(_link.Update, () => _link.HasReconnectPending, "the drop");
        // A second error while a reconnect is pending must neither start another routine nor use
        // up an attempt.
        _link.Client!.NotifyConnectionError("again");
        _link.Update(0);
        Assert.Equal(ServerConfig.ReconnectNum, _link.reconnectNum);
        _link.Update(0.9f);
        Assert.True(_link.HasReconnectPending);
        // 0.9 + 0.1 completes the second; the routine ends and takes one attempt off the count.
        _link.Update(0.1f);
        Assert.False(_link.HasReconnectPending);
        Assert.Equal(ServerConfig.ReconnectNum - 1, _link.reconnectNum);
        Assert.Equal(1f, _link.reconnectTime);
    }

    public void Dispose()
    {
        _link.Close();
        _server.Dispose();
    }
}
