using Concentus;

namespace Marrowfen.Voice;

/// <summary>
/// One member heard in the room: a jitter buffer of their frames, their decoder and their level. The network
/// thread pushes frames in whatever order they arrive; the audio thread pulls them in sequence once three
/// frames (60 ms) are held, decoding each as it plays. A missing frame is rebuilt from the next one's
/// redundancy when that has arrived and otherwise concealed by the decoder, so a lost packet leaves no hole.
/// </summary>
internal sealed class RemoteSpeaker
{
    public const int TargetFrames = 3;
    private const int Slots = 16;
    private const int MaxFrames = 8;

    // A stream that stalls this many frames in a row has ended its spurt; the next one buffers afresh.
    private const int MaxConcealed = 3;

    private readonly Lock _gate = new();
    private readonly byte[][] _payload = new byte[Slots][];
    private readonly int[] _length = new int[Slots];
    private readonly uint[] _sequence = new uint[Slots];
    private readonly bool[] _held = new bool[Slots];
    private readonly float[] _pcm = new float[VoiceFormat.FrameSamples];
    private readonly IOpusDecoder _decoder = OpusCodecFactory.CreateDecoder(
        VoiceFormat.SampleRate,
        1
    );
    private bool _playing;
    private uint _next;
    private int _concealed;
    private double _read = VoiceFormat.FrameSamples;

    public RemoteSpeaker(long member)
    {
        Member = member;
        for (var i = 0; i < Slots; i++)
            _payload[i] = new byte[VoiceWire.MaxPayload];
    }

    public long Member { get; }
    public LevelMeter Meter { get; } = new();

    /// <summary>When the last frame arrived (time-provider stamp); the network thread reads and writes it.</summary>
    public long LastFrameAt { get; set; }
    public bool Talking { get; set; }

    /// <summary>Frames received and frames rebuilt or concealed: counters for checks.</summary>
    public int Received { get; private set; }
    public int Concealed { get; private set; }

    public void Push(uint sequence, bool spurtStart, ReadOnlySpan<byte> payload)
    {
        lock (_gate)
        {
            Received++;
            if (_playing)
            {
                var ahead = (int)(sequence - _next);
                if (ahead < 0)
                    return; // too late: already played or concealed
                if (ahead >= Slots || spurtStart && ahead > MaxFrames)
                    Restart();
            }
            var slot = (int)(sequence % Slots);
            payload.CopyTo(_payload[slot]);
            _length[slot] = payload.Length;
            _sequence[slot] = sequence;
            _held[slot] = true;
        }
    }

    /// <summary>Adds this member's voice, scaled by <paramref name="gain"/>, into a block of interleaved stereo.</summary>
    /// <returns>False when nothing was playing.</returns>
    public bool Render(Span<float> stereo, float gain, int outputRate)
    {
        var step = (double)VoiceFormat.SampleRate / outputRate;
        lock (_gate)
        {
            var any = false;
            for (var o = 0; o + 1 < stereo.Length; o += 2)
            {
                if (_read >= VoiceFormat.FrameSamples)
                {
                    if (!NextFrame())
                        return any;
                    _read -= VoiceFormat.FrameSamples;
                }
                var s = _pcm[(int)_read] * gain;
                stereo[o] += s;
                stereo[o + 1] += s;
                _read += step;
                any = true;
            }
            return any;
        }
    }

    /// <summary>Forgets everything held (blocked, or receiving switched off).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            Restart();
            Meter.Reset();
        }
    }

    private void Restart()
    {
        Array.Clear(_held);
        _playing = false;
        _concealed = 0;
        _read = VoiceFormat.FrameSamples;
        _decoder.ResetState();
    }

    private bool NextFrame()
    {
        if (!_playing)
        {
            if (!TryOldest(out var oldest, out var count) || count < TargetFrames)
                return false;
            _next = oldest;
            _playing = true;
            _concealed = 0;
        }
        DropIfBehind();
        var slot = (int)(_next % Slots);
        if (Holds(slot, _next))
        {
            Decode(_payload[slot].AsSpan(0, _length[slot]), fec: false);
            _held[slot] = false;
            _concealed = 0;
        }
        else
        {
            var framesAhead = TryOldest(out _, out _);
            if (framesAhead)
                _concealed = 0;
            else if (++_concealed > MaxConcealed)
            {
                Restart();
                return false;
            }
            var after = (int)((_next + 1) % Slots);
            // The next frame carries a coarse copy of this one; failing that, the decoder guesses.
            if (Holds(after, _next + 1))
                Decode(_payload[after].AsSpan(0, _length[after]), fec: true);
            else
                Decode([], fec: false);
            Concealed++;
        }
        _next++;
        Meter.Measure(_pcm);
        return true;
    }

    // A backlog (a burst after a stall) is cut back so that the delay stays bounded.
    private void DropIfBehind()
    {
        if (!TryOldest(out _, out var count) || count <= MaxFrames)
            return;
        var newest = _next;
        for (var i = 0; i < Slots; i++)
            if (_held[i] && (int)(_sequence[i] - newest) > 0)
                newest = _sequence[i];
        var keepFrom = newest - (TargetFrames - 1);
        for (var i = 0; i < Slots; i++)
            if (_held[i] && (int)(_sequence[i] - keepFrom) < 0)
                _held[i] = false;
        _next = keepFrom;
    }

    private void Decode(ReadOnlySpan<byte> payload, bool fec)
    {
        int decoded;
        try
        {
            decoded = _decoder.Decode(payload, _pcm, VoiceFormat.FrameSamples, fec);
        }
        catch (Exception) when (!payload.IsEmpty)
        {
            // A frame the decoder cannot read is treated as lost.
            decoded = _decoder.Decode([], _pcm, VoiceFormat.FrameSamples, false);
        }
        if (decoded < VoiceFormat.FrameSamples)
            _pcm.AsSpan(Math.Max(decoded, 0)).Clear();
    }

    private bool Holds(int slot, uint sequence) => _held[slot] && _sequence[slot] == sequence;

    // The oldest frame still to play, and how many are held from it on.
    private bool TryOldest(out uint oldest, out int count)
    {
        oldest = 0;
        count = 0;
        var found = false;
        for (var i = 0; i < Slots; i++)
        {
            if (!_held[i] || _playing && (int)(_sequence[i] - _next) < 0)
                continue;
            count++;
            if (!found || (int)(_sequence[i] - oldest) < 0)
                oldest = _sequence[i];
            found = true;
        }
        return found;
    }
}
