using Google.Protobuf;
using Head;
using SocketLib;

namespace Game.NetWork.Core;

/// <summary>
/// Packet ids, reply callbacks, send times and time-outs of one link. A request completes exactly once:
/// by its reply or by its time-out, whichever comes first; the later one finds nothing.
/// </summary>
public sealed class RequestTable(int timeoutCode, string timeoutMsg, bool toastOnServerError)
{
    private readonly Dictionary<int, Action<bool, RecivedMessage>> _callbacks = new();
    private readonly Dictionary<int, long> _sendTimes = new();
    private readonly List<(double Due, int Pid)> _timers = new();
    private double _clock;

    /// <summary>Frame times are floats; a wait that lands a rounding error short of its end is over.</summary>
    public const double ClockTolerance = 1e-4;

    public int packet_id = 1;
    public int ignorePacket_id;

    public Action<long>? OnServerTimeDelay { get; set; }

    /// <summary>UTC Unix milliseconds of send times and round trips.</summary>
    public static TimeProvider Time { get; set; } = TimeProvider.System;

    public static long NowMs => Time.GetUtcNow().ToUnixTimeMilliseconds();

    public int PendingCount => _callbacks.Count;

    public int GetPacketId() => packet_id++;

    /// <summary>Keeps the callback and send time of a request, unless one is already kept under its id.</summary>
    public void Track(int pkgId, Action<bool, RecivedMessage>? callback, int timeout)
    {
        if (callback == null)
            return;
        _callbacks.TryAdd(pkgId, callback);
        _sendTimes.TryAdd(pkgId, NowMs);
        _timers.Add((_clock + timeout, pkgId));
    }

    /// <summary>Moves the main thread's clock on and fires the time-outs that fall due.</summary>
    public void Advance(double seconds)
    {
        _clock += seconds;
        for (var i = 0; i < _timers.Count; )
        {
            var (due, pid) = _timers[i];
            if (due > _clock + ClockTolerance)
            {
                i++;
                continue;
            }
            _timers.RemoveAt(i);
            var head = new RspHead
            {
                Pid = pid,
                Code = timeoutCode,
                Msg = timeoutMsg,
            };
            SolveReponseCallback(pid, false, new RecivedMessage { head = head });
        }
    }

    /// <summary>
    /// Dispatches every frame the link has queued and answers the requests they reply to. A frame that does
    /// not decode is lost; the rest of the queue waits for the next pass.
    /// </summary>
    public void DrainReplies(MessageHandler? handler)
    {
        try
        {
            while (handler != null && handler.TryTake(out var frame))
            {
                var message = handler.Dispatcher(frame);
                if (message != null && message.head.Pid >= 0)
                    SolveReponseCallback(message.head.Pid, message.head.Code == 200, message);
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidProtocolBufferException)
        {
            NetLog.Error("parse proto error:" + e.Message);
        }
    }

    public void SolveReponseCallback(int id, bool success, RecivedMessage message)
    {
        if (id <= ignorePacket_id)
            return;
        if (_callbacks.Remove(id, out var callback))
        {
            callback(success, message);
            if (toastOnServerError && message.head.Code == 500 && message.head.Msg.Length > 0)
                NetLog.Toast(message.head.Msg);
        }
        if (_sendTimes.Remove(id, out var sent) && OnServerTimeDelay != null)
        {
            var now = NowMs;
            var delay = now - sent;
            if (delay < 0)
                NetLog.Error($"send:{sent} now:{now}");
            OnServerTimeDelay(delay);
        }
    }

    /// <summary>
    /// Drops every pending request without calling back. Their timers go too: packet ids start again
    /// from 1 after a reset, and an old timer must not end a new request that reuses its id.
    /// </summary>
    public void Clear()
    {
        _callbacks.Clear();
        _sendTimes.Clear();
        _timers.Clear();
    }
}
