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

/// <summary>Codes the voice client answers with; 0 is success.</summary>
public static class VoiceResult
{
    public const int Ok = 0;
    public const int InvalidArgument = 1001;
    public const int NotInitialised = 1002;
    public const int NoRelay = 1003;
    public const int RelayTimeout = 1004;
    public const int Refused = 1005;
    public const int NetworkError = 1006;
    public const int NoOutput = 1007;
}

/// <summary>What happened to other members of the room.</summary>
public enum MemberEvent
{
    Entered = 1,
    Left = 2,
    AudioStarted = 5,
    AudioStopped = 6,
}

public sealed record VoiceClientOptions
{
    /// <summary>The relay's host (a name or an address literal) and UDP port; none leaves voice local.</summary>
    public string? RelayHost { get; init; }
    public int RelayPort { get; init; }

    /// <summary>Opens the microphone when capture is switched on; null when there is none.</summary>
    public Func<IAudioInput?> OpenMicrophone { get; init; } = static () => null;

    /// <summary>The mix that received voices and effects play into.</summary>
    public Mixer? Output { get; init; }

    /// <summary>Reads an effect's sound file.</summary>
    public Func<string, AudioClip?> LoadClip { get; init; } = static _ => null;

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>How long entry waits for the relay before it fails.</summary>
    public TimeSpan EnterTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Decides, per outgoing audio packet, that the network loses it (loss checks).</summary>
    internal Func<bool>? LoseOutgoing { get; init; }
}

/// <summary>
/// The voice of one player: the microphone through a noise gate and level meter into the codec, 20-ms frames
/// to the relay over UDP, and every other member's frames through a jitter buffer into the mix. Capture and
/// playback run on the audio devices' threads and the network on a thread of its own; whatever they have to
/// report waits in a queue that <see cref="Poll"/> delivers on the caller's thread, so a slow frame delays
/// events but never the sound.
/// </summary>
public sealed partial class VoiceClient : IDisposable
{
    private const int DefaultMixCount = 15;
    private static readonly TimeSpan JoinRetry = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan KeepAliveEvery = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan SpeechEndsAfter = TimeSpan.FromMilliseconds(500);

    private readonly VoiceClientOptions _options;
    private readonly TimeProvider _time;
    private readonly ConcurrentQueue<Action> _events = new();
    private readonly ConcurrentDictionary<long, byte> _blocked = new();
    private readonly Lock _gate = new();
    private readonly Dictionary<int, VoiceHandle> _effects = [];

    private Socket? _socket;
    private Thread? _network;
    private volatile bool _running;
    private EndPoint? _relay;
    private long _self;

    // Room state, under _gate.
    private RoomState _state;
    private string? _room;
    private byte[]? _ticket;
    private long _enterDeadline;
    private long _nextJoin;
    private long _nextKeepAlive;

    // Each entry and exit starts a new generation; a completion queued for an older one is not delivered.
    private int _generation;
    private bool _announced;

    private volatile RemoteSpeaker[] _speakers = [];
    private volatile bool _send;
    private volatile bool _receive;
    private volatile bool _loopBack;
    private volatile float _gain = 1;
    private volatile int _mixCount = DefaultMixCount;
    private bool _captureWanted;
    private bool _playWanted;
    private bool _paused;

    // Capture, on the microphone's thread.
    private IAudioInput? _microphone;
    private IDisposable? _stream;
    private readonly LevelMeter _micMeter = new();
    private readonly float[] _frame = new float[VoiceFormat.FrameSamples];
    private int _frameFill;
    private double _resamplePhase;
    private readonly byte[] _encoded = new byte[VoiceWire.MaxPayload];
    private readonly byte[] _packet = new byte[VoiceWire.MaxPacket];
    private IOpusEncoder? _encoder;
    private uint _sequence;
    private bool _spurtStart = true;
    private RemoteSpeaker? _loopSpeaker;

    private int _effectsVolume = 300;

    public VoiceClient(VoiceClientOptions options)
    {
        _options = options;
        _time = options.Time;
    }

    private enum RoomState
    {
        None,
        Entering,
        Entered,
    }

    public event Action<int, string>? EnterRoomCompleted;
    public event Action? ExitRoomCompleted;

    /// <summary>Kind, count and member ids (decimal); each event gets an array of its own.</summary>
    public event Action<MemberEvent, int, string[]>? MembersChanged;

    public bool IsInitialised => _running;
    public string AppId { get; private set; } = "";
    public string MemberId => _self.ToString(CultureInfo.InvariantCulture);
    public int WriteLogLevel { get; private set; }
    public int PrintLogLevel { get; private set; }
    public int TeamId { get; set; }
    public int RangeMode { get; set; }
    public int ReceiveRange { get; private set; }
    public bool SendEnabled => _send;
    public bool ReceiveEnabled => _receive;
    public bool CaptureEnabled => _captureWanted;
    public bool PlayEnabled => _playWanted;
    public int SpeakerVolume => (int)Math.Round(_gain * 100);

    /// <summary>True once the entry's completion has been delivered by <see cref="Poll"/>, until exit.</summary>
    public bool IsRoomEntered
    {
        get
        {
            lock (_gate)
                return _state == RoomState.Entered && _announced;
        }
    }

    // The network side counts as in the room as soon as the relay admits it, so no frame is lost meanwhile.
    private bool Admitted
    {
        get
        {
            lock (_gate)
                return _state == RoomState.Entered;
        }
    }

    /// <summary>Frames this client has sent to the relay since it was made.</summary>
    public int FramesSent { get; private set; }

    /// <summary>
    /// Gets ready to talk as <paramref name="memberId"/>. Works without a microphone, a speaker or a relay:
    /// those are only needed once a room is entered.
    /// </summary>
    public int Init(string appId, string memberId)
    {
        if (
            !int.TryParse(appId, NumberStyles.None, CultureInfo.InvariantCulture, out _)
            || !long.TryParse(
                memberId,
                NumberStyles.None,
                CultureInfo.InvariantCulture,
                out var self
            )
        )
            return VoiceResult.InvalidArgument;
        if (_running)
            return _self == self ? VoiceResult.Ok : VoiceResult.InvalidArgument;
        try
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp)
            {
                ReceiveTimeout = 20,
            };
            socket.Bind(new IPEndPoint(IPAddress.Any, 0));
            _socket = socket;
        }
        catch (SocketException)
        {
            return VoiceResult.NetworkError;
        }
        AppId = appId;
        _self = self;
        _running = true;
        _network = new Thread(NetworkLoop) { IsBackground = true, Name = "voice network" };
        _network.Start();
        return VoiceResult.Ok;
    }

    public int Uninit()
    {
        if (!_running)
            return VoiceResult.Ok;
        lock (_gate)
        {
            SendLeaveLocked();
            _state = RoomState.None;
            _room = null;
        }
        EnableCaptureDevice(false);
        EnablePlayDevice(false);
        _running = false;
        _socket?.Dispose();
        if (_network is { } thread && thread != Thread.CurrentThread)
            thread.Join(TimeSpan.FromSeconds(1));
        _socket = null;
        _network = null;
        _speakers = [];
        return VoiceResult.Ok;
    }

    public void SetLogLevel(int write, int print) =>
        (WriteLogLevel, PrintLogLevel) = (write, print);

    /// <summary>Delivers every event waiting since the last call, on the caller's thread.</summary>
    public void Poll()
    {
        while (_events.TryDequeue(out var deliver))
        {
            try
            {
                deliver();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// Asks to enter <paramref name="room"/>; the answer arrives through <see cref="EnterRoomCompleted"/>.
    /// Asking again for the room being entered or already entered changes nothing.
    /// </summary>
    public int EnterRoom(string room, int quality, byte[] ticket)
    {
        if (!_running)
            return VoiceResult.NotInitialised;
        if (
            string.IsNullOrEmpty(room)
            || System.Text.Encoding.UTF8.GetByteCount(room) > VoiceWire.MaxRoomLength
            || ticket.Length != VoiceWire.TicketLength
            || quality is < 1 or > 3
        )
            return VoiceResult.InvalidArgument;
        lock (_gate)
        {
            if (_state != RoomState.None && _room == room)
                return VoiceResult.Ok;
            if (_state != RoomState.None)
                SendLeaveLocked();
            _generation++;
            _announced = false;
            _speakers = [];
            if (_options.RelayHost is null)
            {
                _state = RoomState.None;
                Queue(() =>
                    EnterRoomCompleted?.Invoke(VoiceResult.NoRelay, "no voice relay is set")
                );
                return VoiceResult.Ok;
            }
            _state = RoomState.Entering;
            _room = room;
            _ticket = ticket;
            var now = _time.GetTimestamp();
            _enterDeadline = now + Ticks(_options.EnterTimeout);
            _nextJoin = now;
        }
        return VoiceResult.Ok;
    }

    /// <summary>Leaves the room (or stops entering); <see cref="ExitRoomCompleted"/> follows.</summary>
    public int ExitRoom()
    {
        lock (_gate)
        {
            SendLeaveLocked();
            _state = RoomState.None;
            _room = null;
            _generation++;
            _announced = false;
            _speakers = [];
        }
        Queue(() => ExitRoomCompleted?.Invoke());
        return VoiceResult.Ok;
    }

    public int EnableCaptureDevice(bool enable)
    {
        lock (_gate)
        {
            _captureWanted = enable;
            ApplyDevicesLocked();
        }
        return VoiceResult.Ok;
    }

    public int EnablePlayDevice(bool enable)
    {
        lock (_gate)
        {
            _playWanted = enable;
            ApplyDevicesLocked();
        }
        return enable && _options.Output is null ? VoiceResult.NoOutput : VoiceResult.Ok;
    }

    /// <summary>Off means no audio leaves the machine, whatever the microphone hears.</summary>
    public int EnableAudioSend(bool enable)
    {
        _send = enable;
        if (!enable)
            _spurtStart = true;
        return VoiceResult.Ok;
    }

    public int EnableAudioReceive(bool enable)
    {
        _receive = enable;
        if (!enable)
            foreach (var speaker in _speakers)
                speaker.Clear();
        return VoiceResult.Ok;
    }

    /// <summary>Plays the local microphone back through the speaker (a check of one's own voice).</summary>
    public int EnableLoopBack(bool enable)
    {
        _loopBack = enable;
        return VoiceResult.Ok;
    }

    /// <summary>0 is silent, 100 as received, up to 200 twice as loud.</summary>
    public int SetSpeakerVolume(int volume)
    {
        if (volume is < 0 or > 200)
            return VoiceResult.InvalidArgument;
        _gain = volume / 100f;
        return VoiceResult.Ok;
    }

    /// <summary>How many members are mixed at once; those beyond are not heard.</summary>
    public int SetReceiveMixCount(int count)
    {
        if (count < 1)
            return VoiceResult.InvalidArgument;
        _mixCount = count;
        return VoiceResult.Ok;
    }

    /// <summary>Stops hearing one member, at once and for this listener alone; kept across rooms.</summary>
    public int Block(string memberId)
    {
        if (!TryMember(memberId, out var member))
            return VoiceResult.InvalidArgument;
        if (_blocked.TryAdd(member, 0))
            foreach (var speaker in _speakers)
                if (speaker.Member == member)
                    speaker.Clear();
        return VoiceResult.Ok;
    }

    public int Unblock(string memberId)
    {
        if (!TryMember(memberId, out var member))
            return VoiceResult.InvalidArgument;
        _blocked.TryRemove(member, out _);
        return VoiceResult.Ok;
    }

    public bool IsBlocked(string memberId) =>
        TryMember(memberId, out var member) && _blocked.ContainsKey(member);

    /// <summary>
    /// The speech level of a member, or of the local microphone for the own id: 0 for silence, blocked or
    /// unknown members, about 1 to 60 for speech. The own level counts only while the microphone's sound is
    /// sent: a player whose sending is off does not speak to anyone, whatever the microphone hears.
    /// </summary>
    public int GetLevel(string memberId)
    {
        if (!TryMember(memberId, out var member))
            return 0;
        if (member == _self)
            return _microphone is null || !_send || !Admitted ? 0 : _micMeter.Level;
        if (!_receive || _blocked.ContainsKey(member))
            return 0;
        var quietSince = _time.GetTimestamp() - Ticks(SpeechEndsAfter);
        foreach (var speaker in _speakers)
            if (speaker.Member == member)
                return speaker.LastFrameAt < quietSince ? 0 : speaker.Meter.Level;
        return 0;
    }

    /// <summary>Stops capture and playback while the application is in the background; the room stays.</summary>
    public int Pause()
    {
        lock (_gate)
        {
            _paused = true;
            ApplyDevicesLocked();
        }
        return VoiceResult.Ok;
    }

    public int Resume()
    {
        lock (_gate)
        {
            _paused = false;
            ApplyDevicesLocked();
        }
        return VoiceResult.Ok;
    }

    /// <summary>Stores the range within which members are heard (positions are not sent, so it is kept only).</summary>
    public int UpdateAudioReceiveRange(int range)
    {
        if (range < 0)
            return VoiceResult.InvalidArgument;
        ReceiveRange = range;
        return VoiceResult.Ok;
    }

    /// <summary>Platform tuning names (audio routing of phones); accepted and without effect here.</summary>
    public int SetAdvanceParam(string name, string value) =>
        string.IsNullOrEmpty(name) ? VoiceResult.InvalidArgument : VoiceResult.Ok;

    /// <summary>Plays a sound file locally. Volumes run from 0 to 300, 300 being the file's own loudness.</summary>
    public int PlayEffect(int id, string file, bool loop, float pitch, float pan, int volume)
    {
        if (_options.Output is not { } output)
            return VoiceResult.NoOutput;
        if (_options.LoadClip(file) is not { } clip)
            return VoiceResult.InvalidArgument;
        lock (_effects)
        {
            if (_effects.Remove(id, out var old))
                output.Stop(old);
            var gain = Math.Clamp(volume, 0, 300) / 300f * (_effectsVolume / 300f);
            _effects[id] = output.Play(clip, gain, pitch, pan, loop);
        }
        return VoiceResult.Ok;
    }

    public int StopEffect(int id)
    {
        lock (_effects)
            if (_effects.Remove(id, out var handle))
                _options.Output?.Stop(handle);
        return VoiceResult.Ok;
    }

    public int StopAllEffects()
    {
        lock (_effects)
        {
            foreach (var handle in _effects.Values)
                _options.Output?.Stop(handle);
            _effects.Clear();
        }
        return VoiceResult.Ok;
    }

    public int SetEffectsVolume(int volume)
    {
        _effectsVolume = Math.Clamp(volume, 0, 300);
        return VoiceResult.Ok;
    }

    /// <summary>The frames received from a member so far, and how many of them had to be concealed.</summary>
    public (int Received, int Concealed) Reception(string memberId)
    {
        if (TryMember(memberId, out var member))
            foreach (var speaker in _speakers)
                if (speaker.Member == member)
                    return (speaker.Received, speaker.Concealed);
        return (0, 0);
    }

    public void Dispose() => Uninit();

    private void ApplyDevicesLocked()
    {
        var capture = _captureWanted && !_paused && _running;
        if (capture && _microphone is null)
        {
            _microphone = _options.OpenMicrophone();
            _micMeter.Reset();
            _microphone?.Start(OnCaptured);
        }
        else if (!capture && _microphone is { } mic)
        {
            _microphone = null;
            mic.Stop();
            mic.Dispose();
            _micMeter.Reset();
        }
        var play = _playWanted && !_paused && _running;
        if (play && _stream is null && _options.Output is { } output)
            _stream = output.AddStream(Mix);
        else if (!play && _stream is { } stream)
        {
            _stream = null;
            stream.Dispose();
        }
    }

    // The microphone's thread: gather 20-ms frames at the codec's rate, gate them and send what passes.
    private void OnCaptured(ReadOnlySpan<float> mono)
    {
        var rate = _microphone?.SampleRate ?? VoiceFormat.SampleRate;
        if (rate == VoiceFormat.SampleRate)
        {
            foreach (var s in mono)
                Gather(s);
            return;
        }
        // Other rates are stepped through linearly; speech needs nothing finer.
        var step = (double)rate / VoiceFormat.SampleRate;
        for (; _resamplePhase < mono.Length - 1; _resamplePhase += step)
        {
            var i = (int)_resamplePhase;
            var f = (float)(_resamplePhase - i);
            Gather(mono[i] + (mono[i + 1] - mono[i]) * f);
        }
        _resamplePhase -= mono.Length - 1;
    }

    private void Gather(float sample)
    {
        _frame[_frameFill++] = sample;
        if (_frameFill < _frame.Length)
            return;
        _frameFill = 0;
        SendFrame();
    }

    private void SendFrame()
    {
        var open = _micMeter.Measure(_frame);
        var loopBack = _loopBack;
        if (!open || !(_send || loopBack) || !Admitted)
        {
            _spurtStart = true;
            return;
        }
        _encoder ??= NewEncoder();
        var length = _encoder.Encode(_frame, VoiceFormat.FrameSamples, _encoded, _encoded.Length);
        if (length <= 0)
            return;
        var payload = _encoded.AsSpan(0, length);
        var sequence = _sequence++;
        var spurtStart = _spurtStart;
        _spurtStart = false;
        if (loopBack)
            LoopSpeaker().Push(sequence, spurtStart, payload);
        if (!_send || _socket is not { } socket || _relay is not { } relay)
            return;
        var size = VoiceWire.Audio(_packet, _self, sequence, spurtStart, payload);
        FramesSent++;
        if (_options.LoseOutgoing?.Invoke() == true)
            return;
        try
        {
            socket.SendTo(_packet.AsSpan(0, size), SocketFlags.None, relay);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    private RemoteSpeaker LoopSpeaker() => _loopSpeaker ??= new RemoteSpeaker(_self);

    private static IOpusEncoder NewEncoder()
    {
        var encoder = OpusCodecFactory.CreateEncoder(
            VoiceFormat.SampleRate,
            1,
            OpusApplication.OPUS_APPLICATION_VOIP
        );
        encoder.Bitrate = VoiceFormat.Bitrate;
        encoder.Complexity = 5;
        encoder.UseInbandFEC = true;
        encoder.PacketLossPercent = 10;
        return encoder;
    }

    // The audio device's thread: every heard member into the block, up to the mix count.
    private void Mix(Span<float> stereo)
    {
        var rate = _options.Output?.SampleRate ?? VoiceFormat.SampleRate;
        var gain = _gain;
        if (_loopBack && _loopSpeaker is { } own)
            own.Render(stereo, gain, rate);
        if (!_receive)
            return;
        var mixed = 0;
        foreach (var speaker in _speakers)
        {
            if (mixed >= _mixCount)
                break;
            if (_blocked.ContainsKey(speaker.Member))
                continue;
            if (speaker.Render(stereo, gain, rate))
                mixed++;
        }
    }

    private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * _time.TimestampFrequency);
}
