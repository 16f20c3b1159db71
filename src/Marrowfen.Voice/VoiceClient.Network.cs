/*
 * Runs the relay conversation on one thread: each round does the timed work, waits briefly for a
 * datagram and acts on it. Entering is a small state machine under _gate: EnterRoom sets Entering,
 * Tick repeats the join until the relay admits, refuses or the deadline passes, and Handle or Tick
 * moves the state on. The speaker list is replaced by a new array rather than edited, so the audio
 * thread can walk the one it holds. Results go to callers as queued actions that run when Poll is
 * called.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Concentus;
using Concentus.Enums;
using Marrowfen.Engine;
using Marrowfen.Engine.Audio;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Voice;

/// <summary>The network side: the thread that talks to the relay, and what the relay sends back.</summary>
public sealed partial class VoiceClient
{
    private void NetworkLoop()
    {
        // The spare byte keeps a datagram longer than MaxPacket from being cut to exactly
        // MaxPacket and so looking like one of legal length.
        var buffer = new byte[VoiceWire.MaxPacket + 1];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (_running)
        {
            // The socket's 20-ms receive time-out brings control back here even when the relay is
            // quiet, so joins, keep-alives and speech ends need no timer.
            Tick();
            int received;
            try
            {
                received = _socket!.ReceiveFrom(buffer, SocketFlags.None, ref from);
            }
            catch (SocketException)
            {
                continue; // time-out, or an unreachable relay reported back
            }
            catch (ObjectDisposedException)
            {
                // Uninit clears _running and then disposes the socket to wake this thread;
                // whichever exception that raises, the loop ends.
                return;
            }
            // Only the relay speaks to us; anything else is ignored.
            if (_relay is null || !from.Equals(_relay))
                continue;
            if (VoiceWire.TryRead(buffer.AsMemory(0, received), out var packet))
                Handle(packet);
        }
    }

    private void Tick()
    {
        // Read before the look-up, so a look-up that outlasts the entry deadline is noticed on the
        // next tick.
        var now = _time.GetTimestamp();
        // A name look-up may take long; it runs here, on the network thread and outside the lock, so that
        // neither the game's frames nor the audio threads ever wait on it.
        if (Volatile.Read(ref _relay) is null && _state == RoomState.Entering)
            TryResolveRelay();
        lock (_gate)
        {
            if (_state == RoomState.Entering)
            {
                if (now >= _enterDeadline)
                {
                    // Leaving Entering also makes Handle ignore a Joined or Refused that arrives
                    // too late.
                    _state = RoomState.None;
                    _room = null;
                    Queue(() =>
                        EnterRoomCompleted?.Invoke(
                            VoiceResult.RelayTimeout,
                            "the voice relay did not answer"
                        )
                    );
                }
                else if (now >= _nextJoin)
                {
                    // UDP may lose a join or its answer, so it is repeated. With the default
                    // 3-second limit and 250 ms between tries, at most twelve are sent.
                    _nextJoin = now + Ticks(JoinRetry);
                    SendJoinLocked();
                }
            }
            else if (_state == RoomState.Entered && now >= _nextKeepAlive)
            {
                _nextKeepAlive = now + Ticks(KeepAliveEvery);
                Send(VoiceWire.MemberOnly(PacketKind.KeepAlive, _self));
            }
        }
        // A frame exactly 500 ms old still counts as speech: last heard at 1000 ms, a member is
        // talking at 1500 ms and stops at the first tick after that.
        var quietSince = now - Ticks(SpeechEndsAfter);
        foreach (var speaker in _speakers)
        {
            if (!speaker.Talking || speaker.LastFrameAt >= quietSince)
                continue;
            speaker.Talking = false;
            QueueMembers(MemberEvent.AudioStopped, [speaker.Member]);
        }
    }

    private void Handle(in VoicePacket packet)
    {
        switch (packet.Kind)
        {
            case PacketKind.Joined:
                int generation;
                lock (_gate)
                {
                    // Repeated joins can bring repeated answers; only the first finds the state
                    // Entering, so entry completes once.
                    if (_state != RoomState.Entering)
                        return;
                    _state = RoomState.Entered;
                    generation = _generation;
                    _nextKeepAlive = _time.GetTimestamp() + Ticks(KeepAliveEvery);
                    _speakers =
                    [
                        .. packet.Members.Where(m => m != _self).Select(m => new RemoteSpeaker(m)),
                    ];
                }
                Queue(() =>
                {
                    lock (_gate)
                    {
                        // The caller may have left or switched rooms before polling. If entry was
                        // generation 1 and ExitRoom made it 2, this completion is dropped. The
                        // state check covers Uninit, which leaves the generation alone.
                        if (generation != _generation || _state != RoomState.Entered)
                            return;
                        _announced = true;
                    }
                    // Raised outside the lock, so a slow handler does not hold up the network and
                    // microphone threads, which take it too.
                    EnterRoomCompleted?.Invoke(VoiceResult.Ok, "");
                });
                var others = packet.Members.Where(m => m != _self).ToArray();
                if (others.Length > 0)
                    QueueMembers(MemberEvent.Entered, others);
                break;
            case PacketKind.Refused:
                lock (_gate)
                {
                    if (_state != RoomState.Entering)
                        return;
                    _state = RoomState.None;
                    _room = null;
                }
                // Copied to a local because a lambda cannot capture an in parameter.
                var code = packet.Refusal;
                Queue(() =>
                    EnterRoomCompleted?.Invoke(
                        VoiceResult.Refused,
                        code == RefusalCode.BadTicket
                            ? "the voice relay refused the ticket"
                            : "the voice room is full"
                    )
                );
                break;
            case PacketKind.MemberEntered when Admitted && packet.Member != _self:
                // Audio can overtake this notice and will then have created the speaker already.
                if (Speaker(packet.Member) is null)
                    _speakers = [.. _speakers, new RemoteSpeaker(packet.Member)];
                QueueMembers(MemberEvent.Entered, [packet.Member]);
                break;
            case PacketKind.MemberLeft when Admitted:
                var gone = Speaker(packet.Member);
                if (gone is null)
                    return;
                _speakers = [.. _speakers.Where(s => s != gone)];
                // Once removed from the list the member is out of Tick's sight, so the end of
                // speech is reported here, ahead of Left.
                if (gone.Talking)
                    QueueMembers(MemberEvent.AudioStopped, [gone.Member]);
                QueueMembers(MemberEvent.Left, [gone.Member]);
                break;
            case PacketKind.Audio when Admitted && packet.Member != _self:
                // Dropped frames do not refresh LastFrameAt, so a member blocked in mid-speech is
                // reported as stopped by Tick after the usual silence.
                if (!_receive || _blocked.ContainsKey(packet.Member))
                    return;
                var speaker = Speaker(packet.Member);
                if (speaker is null)
                {
                    speaker = new RemoteSpeaker(packet.Member);
                    _speakers = [.. _speakers, speaker];
                }
                speaker.Push(packet.Sequence, packet.SpurtStart, packet.Payload.Span);
                speaker.LastFrameAt = _time.GetTimestamp();
                if (!speaker.Talking)
                {
                    speaker.Talking = true;
                    QueueMembers(MemberEvent.AudioStarted, [speaker.Member]);
                }
                break;
        }
    }

    private RemoteSpeaker? Speaker(long member)
    {
        foreach (var speaker in _speakers)
            if (speaker.Member == member)
                return speaker;
        return null;
    }

    /// <summary>
    /// Call with _gate held and the state Entering, for which EnterRoom has set room and ticket.
    /// Only an address literal is resolved here, since a name look-up would block while holding the
    /// lock.
    /// </summary>
    private void SendJoinLocked()
    {
        // Until the relay's name is resolved, the network thread's next tick sends the join.
        if (_relay is null && !TryResolveLiteral())
            return;
        Send(VoiceWire.Join(_self, _room!, _ticket!));
    }

    /// <summary>
    /// Call before resetting the state, since None sends nothing. A leave also goes out while
    /// Entering, because the relay may have admitted us with its answer still on the way.
    /// </summary>
    private void SendLeaveLocked()
    {
        if (_state == RoomState.None)
            return;
        var leave = VoiceWire.MemberOnly(PacketKind.Leave, _self);
        // Twice, since a lost leave would otherwise keep the seat until the relay expires it.
        Send(leave);
        Send(leave);
    }

    /// <summary>Takes the relay's address at once when it is written as one.</summary>
    private bool TryResolveLiteral()
    {
        if (_options.RelayHost is not { } host || !IPAddress.TryParse(host, out var literal))
            return false;
        Volatile.Write(ref _relay, new IPEndPoint(literal, _options.RelayPort));
        return true;
    }

    /// <summary>
    /// A failed look-up, or a name without an IPv4 address (which the IPv4 socket needs), returns
    /// false, and Tick tries again until the entry deadline. Once found, the address is kept for
    /// later rooms.
    /// </summary>
    private bool TryResolveRelay()
    {
        if (_options.RelayHost is not { } host)
            return false;
        try
        {
            var address = IPAddress.TryParse(host, out var literal)
                ? literal
                : Dns.GetHostAddresses(host)
                    .First(a => a.AddressFamily == AddressFamily.InterNetwork);
            Volatile.Write(ref _relay, new IPEndPoint(address, _options.RelayPort));
            return true;
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Does nothing without a socket or relay address and swallows send errors; joins and
    /// keep-alives are repeated anyway.
    /// </summary>
    private void Send(byte[] packet)
    {
        if (_socket is not { } socket || _relay is not { } relay)
            return;
        try
        {
            socket.SendTo(packet, SocketFlags.None, relay);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    private void Queue(Action deliver) => _events.Enqueue(deliver);

    /// <summary>
    /// Formats ids independently of culture, so that TryMember reads them back to the same number.
    /// </summary>
    private void QueueMembers(MemberEvent kind, long[] members)
    {
        var ids = members.Select(m => m.ToString(CultureInfo.InvariantCulture)).ToArray();
        Queue(() => MembersChanged?.Invoke(kind, ids.Length, ids));
    }

    /// <summary>
    /// Accepts a sign but no spaces or separators: "-5" parses, " 5" and "1,000" do not.
    /// </summary>
    private static bool TryMember(string memberId, out long member) =>
        long.TryParse(
            memberId,
            NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture,
            out member
        );
}
