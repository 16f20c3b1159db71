/*
 * Checks two links that carry whole messages instead of a stream: UDPConnection against a loopback
 * socket, and NativeSocketConnection against a fake host bridge. In both, a request is registered
 * under its packet id and its callback runs from the link's Update, on a matching reply or once
 * the timeout has been used up. Time moves only by what Update is given, so the timeouts need no
 * real waiting.
 */
using System.Net;
using System.Net.Sockets;
using Game.NetWork.Core;
using Head;
using NativeCallUnity.SocketProxy;
using SocketLib;

namespace Marrowfen.Game.Tests.Net;

public class DatagramAndRelayTests
{
    [Fact]
    public void A_datagram_cut_short_costs_only_itself_on_the_udp_link()
    {
        using var server = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)server.Client.LocalEndPoint!).Port;
        var link = new UDPConnection();
        link.SetMessageHandler(new GameReplies());
        link.InitClient("127.0.0.1", port);
        link.StartConnect();
        var replies = new List<(bool, int)>();
        for (var i = 0; i < 2; i++)
        {
            var pid = link.GetPacketId();
            link.SendNetMessage(
                Pump.Request(pid, 11),
                pid,
                (ok, m) => replies.Add((ok, m.head.Pid)),
                5
            );
        }
        // Receive fills in the link's address, which the server needs in order to answer.
        IPEndPoint? from = null;
        server.Receive(ref from);
        server.Receive(ref from);

        // The reply to request 1 goes out one byte short. Joined to the next datagram it would
        // spoil reply 2 as well.
        var first = LoopbackTcpPeer.ReplyFrame(pid: 1);
        server.Send([.. first[..^1]], first.Length - 1, from);
        var second = LoopbackTcpPeer.ReplyFrame(pid: 2, code: 500, msg: "no toast over udp");
        server.Send(second, second.Length, from);
        Pump.Until(link.Update, () => replies.Count == 1, "the whole reply");
        Assert.Equal([(false, 2)], replies);
        // The pump passed zero time, so this step alone uses up the 5 seconds and request 1, still
        // unanswered, fails.
        link.Update(5);
        Assert.Equal([(false, 2), (false, 1)], replies);
        link.Close();
    }

    [Fact]
    public void Relayed_requests_time_out_with_500_and_only_the_newest_link_hears_the_host()
    {
        var host = new FakeHost();
        AndroidBind.Host = host;
        NativeSocketProxy.Attach(host);
        var older = new NativeSocketConnection(new RelayReplies());
        var link = new NativeSocketConnection(new RelayReplies());
        var replies = new List<RspHead>();
        link.SendNetMessage(
            Pump.Request(link.GetPacketId(), 4),
            1,
            (_, m) => replies.Add(m.head),
            2
        );
        // Outgoing frames keep their 4-byte length, unlike the buffers the host delivers.
        var sent = DataParser.DecodeToIMessage(Assert.Single(host.Sent));
        Assert.Equal(
            (4, 1),
            (ReqHead.Parser.ParseFrom(sent[0]).Type, ReqHead.Parser.ParseFrom(sent[0]).Pid)
        );

        link.Update(1.9f);
        Assert.Empty(replies);
        // 1.9 + 0.2 = 2.1 passes the limit of 2, and the link makes up a reply head with the
        // request's own id.
        link.Update(0.2f);
        Assert.Equal((500, "发送数据超时", 1), (replies[0].Code, replies[0].Msg, replies[0].Pid));

        // Neither a late reply to the expired request nor one with id 0 may reach a callback.
        host.Deliver(Relay(pid: 1));
        host.Deliver(Relay(pid: 0));
        link.Update(0);
        Assert.Single(replies);
        Assert.Equal(0, older.GetMessageHandler().PendingCount);
    }

    /// <summary>
    /// Drops the 4-byte length, which leaves the form DataParserProxy reads.
    /// </summary>
    private static byte[] Relay(int pid) => LoopbackTcpPeer.ReplyFrame(pid)[4..];

    private sealed class RelayReplies : MessageHandler
    {
        public override RecivedMessage? Dispatcher(byte[] frame)
        {
            var parts = DataParserProxy.DecodeMatchIMessage(frame);
            return new RecivedMessage { head = RspHead.Parser.ParseFrom(parts[0]) };
        }
    }

    private sealed class FakeHost : IHostTcpBridge
    {
        private Action<byte[]>? _receiver;

        public List<byte[]> Sent { get; } = [];

        public void RegisterUnityTcp(Action<byte[]> onTcpReceived) => _receiver = onTcpReceived;

        public void OnUnityTcpSend(byte[] content) => Sent.Add(content);

        // The host hands frames over on a thread of its own.
        public void Deliver(byte[] frame) => Task.Run(() => _receiver!(frame)).Wait();
    }
}
