/*
 * Drives a SocketConnection over real loopback TCP against a peer that reads requests and writes
 * replies when a test tells it to. The constructor opens the link, and Send issues a request whose
 * callback files its outcome in _replies. Time-outs are reached by handing seconds to Update
 * instead of sleeping, while Pump.Until keeps updating until the awaited network result shows.
 * HeartbeatConnection records the errors that the base class reports, so the tests can read them
 * back.
 */
using Game.NetWork.Core;
using Head;
using SocketLib;

namespace Marrowfen.Game.Tests.Net;

public sealed class SocketConnectionTests : IDisposable
{
    private readonly LoopbackTcpPeer _server = new();
    private readonly HeartbeatConnection _link = new();
    /// <summary>
    /// Filled by the callback that Send registers, in the order the callbacks run, so a test can
    /// check both the count and the order of outcomes.
    /// </summary>
    private readonly List<(bool Ok, RspHead Head)> _replies = [];

    public SocketConnectionTests()
    {
        // The handler and the address must be in place before StartConnect; the pump then holds
        // the test back until the link is open.
        _link.SetMessageHandler(new GameReplies());
        _link.InitClient("127.0.0.1", _server.Port);
        _link.StartConnect();
        Pump.Until(_link.Update, () => _link.isConnected, "the link opens");
    }

    [Fact]
    public void A_request_gets_its_reply_once()
    {
        var delays = new List<long>();
        _link.OnServerTimeDelay = delays.Add;
        Send(5);
        Assert.Equal(1, _server.ReadRequest().Pid);
        _server.Reply(pid: 1);
        Pump.Until(_link.Update, () => _replies.Count > 0, "the reply");
        // One more update gives a repeated callback or delay report the chance to show up.
        _link.Update(1);
        Assert.Equal([(true, 1)], _replies.Select(r => (r.Ok, r.Head.Pid)));
        Assert.Single(delays);
    }

    [Fact]
    public void Silence_ends_a_request_with_503_and_a_late_reply_is_dropped()
    {
        Send(5);
        _server.ReadRequest();
        // 4.9 s stays below the 5 s time-out; the next 0.2 s brings the total to 5.1 s and ends
        // the request.
        _link.Update(4.9f);
        Assert.Empty(_replies);
        _link.Update(0.2f);
        var (ok, head) = Assert.Single(_replies);
        Assert.False(ok);
        // The server has sent nothing yet, so this head is made on the client, with the pid of the
        // request that timed out.
        Assert.Equal((503, "", 1), (head.Code, head.Msg, head.Pid));

        // The late reply travels ahead of reply 2 on the same stream, so it has been passed over
        // by the time 2 arrives. The 1 in the final list stems from the time-out.
        _server.Reply(pid: 1);
        Send(5);
        _server.ReadRequest();
        _server.Reply(pid: 2);
        Pump.Until(_link.Update, () => _replies.Count == 2, "the second reply");
        Assert.Equal([1, 2], _replies.Select(r => r.Head.Pid));
    }

    [Fact]
    public void A_server_error_text_is_shown_after_the_callback()
    {
        var toasts = new List<string>();
        // Toast is static, so the previous delegate goes back in the finally block, even after a
        // failed assertion.
        var shown = NetLog.Toast;
        NetLog.Toast = toasts.Add;
        try
        {
            Send(5);
            _server.ReadRequest();
            _server.Reply(pid: 1, code: 500, msg: "room is full");
            Pump.Until(_link.Update, () => _replies.Count > 0, "the failed reply");
            Assert.False(_replies[0].Ok);
            Assert.Equal(["room is full"], toasts);
        }
        finally
        {
            NetLog.Toast = shown;
        }
    }

    [Fact]
    public void One_lost_heartbeat_drops_the_link()
    {
        var failures = new List<string>();
        _link.OnSendMessageFail = failures.Add;
        _link.heartBeatInterval = 3;
        _link.Update(3);
        Assert.Equal(103, _server.ReadRequest().Type);
        // The heartbeat has its own 5 s limit: 4.9 s leaves the link up, 5.1 s in total ends it.
        _link.Update(4.9f);
        Assert.Empty(_link.Errors);
        _link.Update(0.2f);
        Assert.Equal(["心跳包超时，连接断开"], _link.Errors);
        Assert.Equal(1, _link.HeartBeatErrors);
        Assert.Equal([""], failures);
        Assert.False(_link.isHeartBeating);
    }

    [Fact]
    public void A_server_that_closes_mid_frame_is_an_error_and_the_half_frame_is_lost()
    {
        Send(5);
        _server.ReadRequest();
        var frame = LoopbackTcpPeer.ReplyFrame(pid: 1);
        // Five bytes are the four-byte length and one byte of payload, so the client waits for a
        // rest that never comes.
        _server.Accept().Send(frame[..5]);
        _server.Accept().Close();
        Pump.Until(_link.Update, () => _link.Errors.Count > 0, "the drop");
        Assert.Empty(_replies);
        Assert.True(_link.HasReconnectPending);
        // The waiting request is dropped without a callback: _replies is empty although nothing is
        // pending.
        Assert.Equal(0, _link.PendingRequests);
    }

    [Fact]
    public void A_length_field_beyond_any_frame_of_the_game_is_a_connection_error()
    {
        // The length alone is enough to raise the error; no payload follows it.
        _server.Accept().Send(BitConverter.GetBytes(int.MaxValue));
        Pump.Until(_link.Update, () => _link.Errors.Count > 0, "the error");
        Assert.Contains("above", _link.Errors[0]);
        Assert.True(_link.HasReconnectPending);
    }

    [Fact]
    public void Replies_to_requests_before_a_forced_reconnect_are_ignored()
    {
        Send(5);
        _server.ReadRequest();
        _link.ForceReconnect();
        // The one id handed out so far is 1, and it becomes the mark for replies to ignore.
        Assert.Equal(1, _link.ignorePacket_id);
        Assert.Equal(0, _link.PendingRequests);
    }

    [Fact]
    public void Closing_leaves_no_worker_behind()
    {
        var client = _link.Client!;
        // The workers are taken before Close, because Client is null afterwards.
        var workers = client.Workers.ToList();
        _link.Close();
        Assert.Null(_link.Client);
        Assert.All(workers, w => Assert.True(w.Wait(TimeSpan.FromSeconds(5))));
    }

    private void Send(int timeout)
    {
        // Ids on a fresh connection run 1, 2 and so on, which is why the tests can answer with
        // literal pids.
        var pid = _link.GetPacketId();
        _link.SendNetMessage(
            Pump.Request(pid),
            pid,
            (ok, m) => _replies.Add((ok, m.head)),
            timeout
        );
    }

    public void Dispose()
    {
        _link.Close();
        _server.Dispose();
    }

    /// <summary>Beats the heart the way the game link does: a request of operation 103 with a 5 s time-out.</summary>
    private sealed class HeartbeatConnection : SocketConnection
    {
        public List<string> Errors { get; } = [];

        public override void SendHeartBeat()
        {
            var pid = GetPacketId();
            var body = new Gameserver.ReqBody { HeartBeat = new() };
            SendNetMessage(Pump.Request(pid, 103, body), pid, SendHeartBeatCallback, 5);
        }

        public int HeartBeatErrors { get; private set; }

        public override void OnHeartBeatError() => HeartBeatErrors++;

        public override void OnError(string msg)
        {
            Errors.Add(msg);
            base.OnError(msg);
        }
    }
}
