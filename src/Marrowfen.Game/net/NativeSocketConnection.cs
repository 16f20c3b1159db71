using Game.NetWork.Core;
using SocketLib;

namespace NativeCallUnity.SocketProxy;

/// <summary>The host application's side of the match-centre socket, as the module sees it.</summary>
public interface IHostTcpBridge
{
    /// <summary>Registers the receiver that the host calls, on its own thread, once per relayed frame.</summary>
    void RegisterUnityTcp(Action<byte[]> onTcpReceived);

    /// <summary>Hands one game frame to the host, which writes it to the match-centre socket unchanged.</summary>
    void OnUnityTcpSend(byte[] content);
}

public static class AndroidBind
{
    public static IHostTcpBridge? Host { get; set; }

    public static void OnTcpSendEvent(byte[] content)
    {
        try
        {
            Host?.OnUnityTcpSend(content);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            NetLog.Error(e.ToString());
        }
    }
}

/// <summary>Registers the module's receiver with the host and hands each relayed frame to the current link.</summary>
public static class NativeSocketProxy
{
    private static volatile Action<byte[]>? notify;

    public static void Register(Action<byte[]>? receiver) => notify = receiver;

    /// <summary>Called once when the proxy is created; a failed registration is not retried.</summary>
    public static void Attach(IHostTcpBridge host)
    {
        try
        {
            host.RegisterUnityTcp(onTcpReceived);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            NetLog.Error(e.ToString());
        }
    }

    /// <summary>The host's receiver: a frame with no link to take it is dropped.</summary>
    public static void onTcpReceived(byte[] buffer)
    {
        try
        {
            notify?.Invoke(buffer);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            NetLog.Error(e.ToString());
        }
    }
}

/// <summary>
/// Requests to the match centre through the host's socket: sent at once, matched by packet id, timed out
/// with code 500 and "发送数据超时", and drained once per frame. The host owns the socket and its reconnects.
/// </summary>
public class NativeSocketConnection
{
    public const string TimeoutMessage = "发送数据超时";

    private readonly RequestTable requests = new(
        NetDef.Response500,
        TimeoutMessage,
        toastOnServerError: false
    );
    protected readonly MessageHandler messageHandler;

    public NativeSocketConnection(MessageHandler handler)
    {
        messageHandler = handler;
        messageHandler.Setup();
        NativeSocketProxy.Register(PushMessage);
    }

    public Action<long>? OnServerTimeDelay
    {
        get => requests.OnServerTimeDelay;
        set => requests.OnServerTimeDelay = value;
    }

    public int packet_id => requests.packet_id;

    public MessageHandler GetMessageHandler() => messageHandler;

    public int GetPacketId() => requests.GetPacketId();

    public void SendNetMessage(
        PackData data,
        int pkgId,
        Action<bool, RecivedMessage>? callback,
        int timeout
    )
    {
        AndroidBind.OnTcpSendEvent(DataParser.EncoderMsgToData(data));
        requests.Track(pkgId, callback, timeout);
    }

    /// <summary>Runs on the host's thread.</summary>
    public void PushMessage(byte[] buffer) => messageHandler.PushMessage(buffer);

    public void Update(float deltaTime)
    {
        // Time-outs first, so a request sent during this frame counts from now.
        requests.Advance(deltaTime);
        requests.DrainReplies(messageHandler);
    }
}
