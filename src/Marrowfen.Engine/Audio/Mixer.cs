using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Audio;

/// <summary>Names one play of a clip. A handle whose play has ended or stopped answers as not playing.</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    public static VoiceHandle None => default;
    public bool IsNone => Generation == 0;
}

/// <summary>
/// Mixes every playing voice into interleaved stereo. The game thread starts, changes and stops voices; the
/// device thread pulls samples through <see cref="Render"/>. Both take one short lock, and nothing on the
/// device path allocates. Without a device the game's clock drives rendering through <see cref="Tick"/>, so
/// plays still end on time and tests can record exactly what a speaker would have received.
/// </summary>
public sealed class Mixer : IDisposable
{
    public const int DefaultVoices = 64;

    /// <summary>How many plays of one clip may sound at once; the next one is refused.</summary>
    public const int DefaultMaxPlaysPerClip = 10;

    private const int ScratchFrames = 1024;
    private const int GlideFrames = 240;

    private readonly Lock _gate = new();
    private readonly Voice[] _voices;
    private readonly Action?[] _endedQueue;
    private readonly Action?[] _dispatching;
    private readonly float[] _scratch = new float[ScratchFrames * 2];
    private int _endedCount;
    private AudioFill[] _streams = [];
    private float[] _streamBlock = new float[8192];
    private IAudioOutput? _output;
    private double _pendingFrames;

    public Mixer(int sampleRate = 48000, int voices = DefaultVoices)
    {
        SampleRate = sampleRate;
        _voices = new Voice[voices];
        _endedQueue = new Action?[voices];
        _dispatching = new Action?[voices];
        for (var i = 0; i < voices; i++)
            _voices[i].Generation = 1;
    }

    public int SampleRate { get; private set; }
    public int MaxPlaysPerClip { get; set; } = DefaultMaxPlaysPerClip;

    /// <summary>Scales everything, after the voices are summed.</summary>
    public float MasterVolume { get; set; } = 1;

    /// <summary>While set, everything holds its place and the output is silent (the application is paused).</summary>
    public bool Paused { get; set; }

    /// <summary>When set, receives a copy of every rendered block (tests and offline renders).</summary>
    public AudioRecorder? Recorder { get; set; }

    /// <summary>True while a device pulls the samples; otherwise <see cref="Tick"/> renders them.</summary>
    public bool HasDevice => _output is not null;

    /// <summary>Hands the mix to a device. With none, the mixer stays silent but keeps time.</summary>
    public void Start(IAudioOutput? output)
    {
        if (output is null)
            return;
        lock (_gate)
        {
            _output = output;
            SampleRate = output.SampleRate;
        }
        output.Start(Render);
    }

    public VoiceHandle Play(
        AudioClip clip,
        float volume = 1,
        float pitch = 1,
        float pan = 0,
        bool loop = false,
        Action? ended = null
    )
    {
        lock (_gate)
        {
            if (CountPlays(clip) >= MaxPlaysPerClip)
                return VoiceHandle.None;
            var slot = FreeSlot();
            if (slot < 0)
                return VoiceHandle.None;
            ref var v = ref _voices[slot];
            v.Clip = clip;
            v.Position = 0;
            v.Volume = volume;
            v.FadeFramesLeft = 0;
            v.Pitch = pitch;
            v.Pan = Math.Clamp(pan, -1, 1);
            v.Loop = loop;
            v.Paused = false;
            v.Muted = false;
            v.Ended = ended;
            return new VoiceHandle(slot, v.Generation);
        }
    }

    /// <summary>
    /// Adds a live stream (voice chat, for one) to the mix. <paramref name="fill"/> runs on the device thread
    /// and receives a cleared block of interleaved stereo to write into; dispose the result to remove it.
    /// </summary>
    public IDisposable AddStream(AudioFill fill)
    {
        lock (_gate)
            _streams = [.. _streams, fill];
        return new StreamRemoval(this, fill);
    }

    private sealed class StreamRemoval(Mixer mixer, AudioFill fill) : IDisposable
    {
        public void Dispose()
        {
            lock (mixer._gate)
                mixer._streams = mixer._streams.Where(s => s != fill).ToArray();
        }
    }

    /// <summary>How many voices are playing <paramref name="clip"/> now, paused ones included.</summary>
    public int PlayCount(AudioClip clip)
    {
        lock (_gate)
            return CountPlays(clip);
    }

    /// <summary>Whether the play still holds its voice, sounding or paused.</summary>
    public bool IsAlive(VoiceHandle handle)
    {
        lock (_gate)
            return Find(handle) is not null;
    }

    public bool IsPlaying(VoiceHandle handle)
    {
        lock (_gate)
            return Find(handle) is { } slot && !_voices[slot].Paused;
    }

    /// <summary>Stops at once. A stopped play's end callback is not invoked.</summary>
    public void Stop(VoiceHandle handle)
    {
        lock (_gate)
        {
            if (Find(handle) is { } slot)
                Release(ref _voices[slot]);
        }
    }

    public void StopAll()
    {
        lock (_gate)
        {
            for (var i = 0; i < _voices.Length; i++)
                if (_voices[i].Clip is not null)
                    Release(ref _voices[i]);
        }
    }

    /// <summary>
    /// Sets the volume, cancelling a running fade. The change glides over a few milliseconds so that it never
    /// clicks; <see cref="GetVolume"/> reports the new value at once. Values above 1 amplify.
    /// </summary>
    public void SetVolume(VoiceHandle handle, float volume)
    {
        lock (_gate)
        {
            if (Find(handle) is not { } slot)
                return;
            ref var v = ref _voices[slot];
            v.FadeTarget = volume;
            v.FadeStep = (volume - v.Volume) / GlideFrames;
            v.FadeFramesLeft = GlideFrames;
            v.Gliding = true;
        }
    }

    public float GetVolume(VoiceHandle handle)
    {
        lock (_gate)
        {
            if (Find(handle) is not { } slot)
                return 0;
            ref readonly var v = ref _voices[slot];
            // A glide is a set value being smoothed, so it reads as already there; a fade reads as it goes.
            return v.Gliding && v.FadeFramesLeft > 0 ? v.FadeTarget : v.Volume;
        }
    }

    /// <summary>Moves the volume in a straight line to <paramref name="target"/>, replacing a running fade.</summary>
    public void FadeVolume(VoiceHandle handle, float target, float seconds)
    {
        lock (_gate)
        {
            if (Find(handle) is not { } slot)
                return;
            ref var v = ref _voices[slot];
            var frames = (int)Math.Round(seconds * SampleRate);
            if (frames <= 0)
            {
                v.Volume = target;
                v.FadeFramesLeft = 0;
                return;
            }
            v.FadeTarget = target;
            v.FadeStep = (target - v.Volume) / frames;
            v.FadeFramesLeft = frames;
            v.Gliding = false;
        }
    }

    /// <summary>Stops a running fade where it is.</summary>
    public void CancelFade(VoiceHandle handle) =>
        Change(handle, 0, static (ref v, _) => v.FadeFramesLeft = 0);

    public void SetPitch(VoiceHandle handle, float pitch) =>
        Change(handle, pitch, static (ref v, value) => v.Pitch = value);

    public void SetPan(VoiceHandle handle, float pan) =>
        Change(handle, Math.Clamp(pan, -1, 1), static (ref v, value) => v.Pan = value);

    public void SetLoop(VoiceHandle handle, bool loop) =>
        Change(handle, loop ? 1 : 0, static (ref v, value) => v.Loop = value != 0);

    /// <summary>A muted voice keeps its place and time but adds nothing to the mix.</summary>
    public void SetMuted(VoiceHandle handle, bool muted) =>
        Change(handle, muted ? 1 : 0, static (ref v, value) => v.Muted = value != 0);

    /// <summary>A paused voice keeps its place and resumes from it; it neither sounds nor advances.</summary>
    public void SetPaused(VoiceHandle handle, bool paused) =>
        Change(handle, paused ? 1 : 0, static (ref v, value) => v.Paused = value != 0);

    /// <summary>
    /// Called once a frame on the game thread: renders the frame's samples when no device pulls them, then
    /// runs the end callbacks of plays that finished.
    /// </summary>
    public void Tick(double deltaSeconds)
    {
        if (!HasDevice && deltaSeconds > 0)
        {
            _pendingFrames += deltaSeconds * SampleRate;
            var frames = (int)_pendingFrames;
            _pendingFrames -= frames;
            while (frames > 0)
            {
                var n = Math.Min(frames, ScratchFrames);
                Render(_scratch.AsSpan(0, n * 2));
                frames -= n;
            }
        }
        DispatchEnded();
    }

    /// <summary>Fills <paramref name="interleavedStereo"/> with the next samples of the mix.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        if (Paused)
        {
            Recorder?.Append(interleavedStereo);
            return;
        }
        lock (_gate)
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (v.Clip is null || v.Paused)
                    continue;
                if (MixVoice(ref v, interleavedStereo))
                    Finish(ref v);
            }
        }
        MixStreams(interleavedStereo);
        Limit(interleavedStereo, MasterVolume);
        Recorder?.Append(interleavedStereo);
    }

    public void Dispose()
    {
        IAudioOutput? output;
        lock (_gate)
        {
            output = _output;
            _output = null;
        }
        output?.Dispose();
    }

    // The stream list is replaced, never changed in place, so it can be walked outside the lock.
    private void MixStreams(Span<float> output)
    {
        var streams = _streams;
        if (streams.Length == 0)
            return;
        if (_streamBlock.Length < output.Length)
            _streamBlock = new float[output.Length];
        var block = _streamBlock.AsSpan(0, output.Length);
        foreach (var stream in streams)
        {
            block.Clear();
            try
            {
                stream(block);
            }
            catch (Exception e)
            {
                // A failing stream is dropped, once and with one line; the rest of the mix plays on.
                Log.Warning($"audio stream removed after it failed: {e.Message}");
                new StreamRemoval(this, stream).Dispose();
                continue;
            }
            for (var i = 0; i < output.Length; i++)
                output[i] += block[i];
        }
    }

    /// <summary>Adds one voice to the block; true when a one-shot reached its end.</summary>
    private bool MixVoice(ref Voice v, Span<float> output)
    {
        var clip = v.Clip!;
        var samples = clip.Samples;
        var frames = clip.Frames;
        if (frames == 0)
            return !v.Loop;
        var step = v.Pitch * clip.SampleRate / SampleRate;
        var left = Math.Min(1f, 1 - v.Pan);
        var right = Math.Min(1f, 1 + v.Pan);
        var stereo = clip.Channels == 2;
        for (var o = 0; o < output.Length; o += 2)
        {
            if (v.Position >= frames)
            {
                if (!v.Loop)
                    return true;
                v.Position %= frames;
            }
            var index = (int)v.Position;
            var frac = (float)(v.Position - index);
            var next =
                index + 1 < frames ? index + 1
                : v.Loop ? 0
                : index;
            float l,
                r;
            if (stereo)
            {
                l = Lerp(samples[index * 2], samples[next * 2], frac);
                r = Lerp(samples[index * 2 + 1], samples[next * 2 + 1], frac);
            }
            else
                l = r = Lerp(samples[index], samples[next], frac);

            if (v.FadeFramesLeft > 0)
            {
                v.Volume = --v.FadeFramesLeft == 0 ? v.FadeTarget : v.Volume + v.FadeStep;
            }
            if (!v.Muted)
            {
                output[o] += l * v.Volume * left;
                output[o + 1] += r * v.Volume * right;
            }
            v.Position += step;
        }
        return false;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // Loud mixes (callers may pass volumes above 1) bend smoothly under full scale instead of clipping.
    private static void Limit(Span<float> samples, float master)
    {
        const float knee = 0.9f;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i] * master;
            var a = Math.Abs(x);
            if (a > knee)
                x = MathF.CopySign(knee + (1 - knee) * MathF.Tanh((a - knee) / (1 - knee)), x);
            samples[i] = x;
        }
    }

    private void Finish(ref Voice v)
    {
        if (v.Ended is { } ended && _endedCount < _endedQueue.Length)
            _endedQueue[_endedCount++] = ended;
        Release(ref v);
    }

    // Callbacks run outside the lock, so they may start or stop voices.
    private void DispatchEnded()
    {
        int count;
        lock (_gate)
        {
            count = _endedCount;
            Array.Copy(_endedQueue, _dispatching, count);
            Array.Clear(_endedQueue, 0, count);
            _endedCount = 0;
        }
        for (var i = 0; i < count; i++)
        {
            var ended = _dispatching[i];
            _dispatching[i] = null;
            ended?.Invoke();
        }
    }

    private static void Release(ref Voice v)
    {
        v.Clip = null;
        v.Ended = null;
        v.Generation++;
        if (v.Generation == 0)
            v.Generation = 1;
    }

    private int CountPlays(AudioClip clip)
    {
        var count = 0;
        foreach (ref readonly var v in _voices.AsSpan())
            if (ReferenceEquals(v.Clip, clip))
                count++;
        return count;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < _voices.Length; i++)
            if (_voices[i].Clip is null)
                return i;
        return -1;
    }

    private int? Find(VoiceHandle handle) =>
        handle.IsNone
        || (uint)handle.Slot >= (uint)_voices.Length
        || _voices[handle.Slot].Generation != handle.Generation
        || _voices[handle.Slot].Clip is null
            ? null
            : handle.Slot;

    private delegate void VoiceChange<T>(ref Voice voice, T value);

    private void Change<T>(VoiceHandle handle, T value, VoiceChange<T> change)
    {
        lock (_gate)
        {
            if (Find(handle) is { } slot)
                change(ref _voices[slot], value);
        }
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public int Generation;
        public double Position;
        public float Volume;
        public float FadeTarget;
        public float FadeStep;
        public int FadeFramesLeft;
        public float Pitch;
        public float Pan;
        public bool Gliding;
        public bool Loop;
        public bool Paused;
        public bool Muted;
        public Action? Ended;
    }
}
