using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Head;
using SocketLib;

namespace Marrowfen.Game.Tests.Net;

/// <summary>Reads game-server replies: the head, then the game server's response envelope.</summary>
internal sealed class GameReplies : MessageHandler
{
    public override RecivedMessage? Dispatcher(byte[] frame)
    {
        var parts = DataParser.DecodeToIMessage(frame);
        return new RecivedMessage
        {
            head = RspHead.Parser.ParseFrom(parts[0]),
            body = Gameserver.RspBody.Parser.ParseFrom(parts[1]),
        };
    }
}

/// <summary>A scripted game server on loopback: it reads request frames and answers as a test tells it.</summary>
internal sealed class LoopbackTcpPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private Socket? _peer;

    public LoopbackTcpPeer() => _listener.Start();

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public Socket Accept() => _peer ??= _listener.AcceptSocket();

    /// <summary>Reads whole request frames until one arrives; returns its head.</summary>
    public ReqHead ReadRequest() => ReadRequest(out _);

    /// <summary>Reads the next whole request frame: its head, and its body as the game server reads it.</summary>
    public ReqHead ReadRequest(out Gameserver.ReqBody body)
    {
        var socket = Accept();
        var length = new byte[4];
        ReadExactly(socket, length);
        var rest = new byte[BitConverter.ToInt32(length)];
        ReadExactly(socket, rest);
        var parts = DataParser.DecodeToIMessage([.. length, .. rest]);
        body = parts.Count > 1 ? Gameserver.ReqBody.Parser.ParseFrom(parts[1]) : new();
        return ReqHead.Parser.ParseFrom(parts[0]);
    }

    public void Reply(int pid, int code = 200, string msg = "", IMessage? body = null) =>
        Accept().Send(ReplyFrame(pid, code, msg, body));

    public static byte[] ReplyFrame(
        int pid,
        int code = 200,
        string msg = "",
        IMessage? body = null
    ) =>
        DataParser.EncoderMsgToData(
            new PackData
            {
                head = new RspHead
                {
                    Pid = pid,
                    Code = code,
                    Msg = msg,
                },
                body = body ?? new Gameserver.RspBody(),
            }
        );

    public void Dispose()
    {
        _peer?.Dispose();
        _listener.Stop();
    }

    private static void ReadExactly(Socket socket, byte[] into)
    {
        var at = 0;
        while (at < into.Length)
        {
            var read = socket.Receive(into, at, into.Length - at, SocketFlags.None);
            if (read == 0)
                throw new EndOfStreamException();
            at += read;
        }
    }
}

internal static class Pump
{
    /// <summary>
    /// Runs the per-frame pump without moving game time until the sockets have delivered what the test
    /// waits for. Real sockets answer on their own threads, so this polls; it never waits for time to pass.
    /// </summary>
    public static void Until(Action<float> update, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("never happened: " + what);
            update(0);
            Thread.Yield();
        }
    }

    public static PackData Request(int pid, int type = 12, IMessage? body = null) =>
        new()
        {
            head = new ReqHead
            {
                Command = 2,
                Type = type,
                Pid = pid,
            },
            body = body ?? new Gameserver.ReqBody(),
        };
}
