/*
 * Connects the engine's sound callbacks to SDL audio streams, one class for playback and one for
 * recording. In both, TryOpen opens a paused default device and registers a static native
 * callback, and Start stores the managed delegate and resumes the device. From then on SDL calls
 * Pull when it wants samples or Captured when some have arrived, and a GCHandle passed as user
 * data leads back to the object. The delegates therefore run on SDL's thread and must not assume
 * the game's.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marrowfen.Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Marrowfen.Engine.Sdl;

/// <summary>Stereo float output. SDL asks for samples on its own thread; we fill them from the mixer.</summary>
public sealed unsafe class SdlAudioOutput : IAudioOutput
{
    private readonly SDL_AudioStream* _stream;
    /// <summary>
    /// Keeps this object alive and gives native code a value that stays valid when the collector
    /// moves things.
    /// </summary>
    private GCHandle _self;
    private AudioFill? _fill;
    /// <summary>
    /// Reused between callbacks to avoid allocating on the audio thread. 4096 floats are 2048
    /// stereo frames, about 43 ms at 48000 Hz.
    /// </summary>
    private float[] _buffer = new float[4096];

    private SdlAudioOutput(SDL_AudioStream* stream, int rate)
    {
        _stream = stream;
        SampleRate = rate;
    }

    public int SampleRate { get; }

    /// <summary>The default speaker, or null when none opens (the game then runs silently).</summary>
    public static SdlAudioOutput? TryOpen(int rate = 48000)
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            return null;
        var spec = new SDL_AudioSpec
        {
            format = SDL_AudioFormat.SDL_AUDIO_F32LE,
            channels = 2,
            freq = rate,
        };
        // SDL converts between this format and the device's own, so SampleRate can report the
        // requested rate whatever the hardware uses.
        var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, 0);
        if (stream == null)
            return null;
        var output = new SdlAudioOutput(stream, rate);
        output._self = GCHandle.Alloc(output);
        SDL_SetAudioStreamGetCallback(stream, &Pull, GCHandle.ToIntPtr(output._self));
        return output;
    }

    public void Start(AudioFill fill)
    {
        // Set before resuming, so that the first callback already finds it.
        _fill = fill;
        SDL_ResumeAudioStreamDevice(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(nint user, SDL_AudioStream* stream, int additional, int total)
    {
        if (user == 0 || additional <= 0)
            return;
        var self = (SdlAudioOutput)GCHandle.FromIntPtr(user).Target!;
        // SDL counts in bytes. Rounding down to an even count keeps left and right paired: 20
        // bytes are 5 floats, of which 4 are filled.
        var floats = additional / sizeof(float);
        floats -= floats % 2;
        if (self._buffer.Length < floats)
            self._buffer = new float[floats];
        var span = self._buffer.AsSpan(0, floats);
        // The buffer still holds the previous block, which would be heard again wherever the mixer
        // writes nothing.
        span.Clear();
        try
        {
            self._fill?.Invoke(span);
        }
        catch (Exception e)
        {
            // Nothing may escape into native code; a failing mixer plays silence.
            Console.Error.WriteLine($"audio: {e.Message}");
            span.Clear();
        }
        fixed (float* p = span)
            SDL_PutAudioStreamData(stream, (nint)p, floats * sizeof(float));
    }

    public void Dispose()
    {
        // The stream goes first: a callback arriving after the handle was freed could not find its
        // object.
        SDL_DestroyAudioStream(_stream);
        if (_self.IsAllocated)
            _self.Free();
    }
}

/// <summary>The default microphone as mono floats, delivered on SDL's thread.</summary>
public sealed unsafe class SdlMicrophone : IAudioInput
{
    private readonly SDL_AudioStream* _stream;
    private GCHandle _self;
    private AudioCaptured? _captured;
    private float[] _buffer = new float[4096];

    private SdlMicrophone(SDL_AudioStream* stream, int rate)
    {
        _stream = stream;
        SampleRate = rate;
    }

    public int SampleRate { get; }

    public static SdlMicrophone? TryOpen(int rate = 48000)
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            return null;
        var spec = new SDL_AudioSpec
        {
            format = SDL_AudioFormat.SDL_AUDIO_F32LE,
            channels = 1,
            freq = rate,
        };
        var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_RECORDING, &spec, null, 0);
        if (stream == null)
            return null;
        var mic = new SdlMicrophone(stream, rate);
        mic._self = GCHandle.Alloc(mic);
        SDL_SetAudioStreamPutCallback(stream, &Captured, GCHandle.ToIntPtr(mic._self));
        return mic;
    }

    public void Start(AudioCaptured captured)
    {
        _captured = captured;
        SDL_ResumeAudioStreamDevice(_stream);
    }

    /// <summary>
    /// Only pauses: the delegate is kept, and Start resumes the device.
    /// </summary>
    public void Stop() => SDL_PauseAudioStreamDevice(_stream);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Captured(nint user, SDL_AudioStream* stream, int additional, int total)
    {
        if (user == 0)
            return;
        var self = (SdlMicrophone)GCHandle.FromIntPtr(user).Target!;
        // Drains what the stream holds in pieces no larger than the buffer: 40000 bytes are 10000
        // floats, delivered as 4096, 4096 and 1808.
        var available = SDL_GetAudioStreamAvailable(stream);
        while (available >= sizeof(float))
        {
            var floats = Math.Min(available / sizeof(float), self._buffer.Length);
            int got;
            fixed (float* p = self._buffer)
                got = SDL_GetAudioStreamData(stream, (nint)p, floats * sizeof(float));
            // Zero means nothing was left and a negative count means failure; going on would never
            // lower available.
            if (got <= 0)
                break;
            try
            {
                // The span covers the shared buffer, which the next piece overwrites, so a
                // receiver must copy what it wants to keep.
                self._captured?.Invoke(self._buffer.AsSpan(0, got / sizeof(float)));
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"microphone: {e.Message}");
            }
            available -= got;
        }
    }

    public void Dispose()
    {
        // Same order as for playback: stream first, then the handle its callback uses.
        SDL_DestroyAudioStream(_stream);
        if (_self.IsAllocated)
            _self.Free();
    }
}
