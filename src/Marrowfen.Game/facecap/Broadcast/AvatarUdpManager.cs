using System.Net;
using AvatarUdp;
using AvatarUdpHead;
using AvatarUdpPush;
using UnityCallNative;

namespace Marrowfen.FaceCap;

/// <summary>
/// Owns the one live broadcast socket, stamps every outgoing head with this player's identities, and keeps
/// a small sequence-ordered buffer of received faces.
/// </summary>
public sealed class AvatarUdpManager : Singleton<AvatarUdpManager>
{
    public const int DefaultPort = 20001;
    public const int MaxCaches = 40;

    /// <summary>The broadcast server used until a look-up names one: a setting of the build.</summary>
    public static string DefaultAddress { get; set; } = "127.0.0.1";

    /// <summary>The clock of heartbeats and reconnections; tests step their own.</summary>
    public static TimeProvider Time { get; set; } = TimeProvider.System;

    private readonly List<FaceInfo> _faceInfoList = [];

    private AvatarUdpManager() { }

    public int UID { get; set; }
    public int RID { get; set; }
    public GameType gameType { get; set; }
    public string Address { get; set; } = DefaultAddress;
    public int Port { get; set; } = DefaultPort;
    public AvatarSocketThread? Socket { get; private set; }
    public int MaxSeq { get; private set; }

    public IReadOnlyList<FaceInfo> FaceInfoList
    {
        get
        {
            lock (_faceInfoList)
                return [.. _faceInfoList];
        }
    }

    /// <summary>
    /// Makes a new socket to the given server (or the stored one) and connects it; false, with nothing
    /// changed, when the address is not a numeric one. The caller stops the previous socket first.
    /// </summary>
    public bool ConnectAvatar(IUdpCallBack<AvatarPacket> callBack, string? address, int port)
    {
        var target = address ?? Address;
        if (!IPAddress.TryParse(target, out var ip))
        {
            Logger.LogError(
                nameof(AvatarUdpManager),
                "broadcast address is not numeric: {0}",
                target
            );
            return false;
        }
        Address = target;
        if (port != 0)
            Port = port;
        var socket = new AvatarSocketThread(ip, Port, Time) { callBack = callBack };
        Socket = socket;
        socket.Connect();
        return true;
    }

    public void SendAvatarPacket(ReqHead avatarReqHead, BroadCastReqBody reqBody)
    {
        if (Socket is { IsConnected: true } socket)
            socket.Send(avatarReqHead, reqBody);
    }

    public void SendActionInfo(BroadCastSendActionReq sendActionReq) =>
        SendAvatarPacket(
            UdpUtil.GetReqHead(BroadCastOpType.BroadcastOpSendAction),
            new BroadCastReqBody { SendAction = sendActionReq }
        );

    public void SendCommand(BroadCastTransferReq command) =>
        SendAvatarPacket(
            UdpUtil.GetReqHead(BroadCastOpType.BroadcastOpTransfer),
            new BroadCastReqBody { Transfer = command }
        );

    public void SendQuit() =>
        SendAvatarPacket(
            UdpUtil.GetReqHead(BroadCastOpType.BroadcastOpDelUser),
            new BroadCastReqBody { DelUser = new BroadCastDelUserReq() }
        );

    /// <summary>Says goodbye, stops the socket whatever state it is in, and forgets the buffered faces.</summary>
    public void DisConnectAvatar()
    {
        SendQuit();
        Socket?.DisconnectAndStop();
        ClearFaceData();
    }

    public void AddFaceInfo(int seq, FaceInfo faceInfo)
    {
        lock (_faceInfoList)
        {
            if (seq <= MaxSeq)
                return;
            if (_faceInfoList.Count >= MaxCaches)
                _faceInfoList.RemoveAt(0);
            _faceInfoList.Add(faceInfo);
        }
    }

    public List<FaceInfo> GetFaceInfos(int num)
    {
        List<FaceInfo> taken;
        lock (_faceInfoList)
        {
            _faceInfoList.Sort();
            var count = Math.Min(Math.Max(num, 0), _faceInfoList.Count);
            taken = _faceInfoList.GetRange(0, count);
            _faceInfoList.RemoveRange(0, count);
            if (taken.Count > 0)
                MaxSeq = taken[^1].Seq;
        }
        return taken;
    }

    public void ClearFaceData()
    {
        lock (_faceInfoList)
        {
            _faceInfoList.Clear();
            MaxSeq = 0;
        }
    }
}

/// <summary>One received action frame in raw form, ordered by sequence.</summary>
public sealed class FaceInfo : IComparable<FaceInfo>
{
    public int Seq;
    public byte[] FaceInfos = [];
    public byte[] Positions = [];
    public int SendUid;

    public static FaceInfo ServerMsgToFaceInfo(BroadCastModelActionPush actionPush) =>
        new()
        {
            Seq = actionPush.Seq,
            FaceInfos = actionPush.Face.ToByteArray(),
            Positions = actionPush.Position.ToByteArray(),
            SendUid = actionPush.SendUid,
        };

    public int CompareTo(FaceInfo? other) =>
        other is null ? 1
        : ReferenceEquals(this, other) ? 0
        : Seq.CompareTo(other.Seq);

    public override string ToString() =>
        "Seq:"
        + Seq
        + ",FaceInfos: "
        + Bytes(FaceInfos)
        + ",Positions: "
        + Bytes(Positions)
        + ",SendUid: "
        + SendUid;

    // An empty list prints its opening brace only, as the trace format has always had it.
    private static string Bytes(byte[] bytes) =>
        bytes.Length == 0 ? "{" : "{" + string.Join(",", bytes) + "}";
}
