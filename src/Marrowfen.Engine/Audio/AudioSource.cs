using Marrowfen.Engine.Audio;

namespace Marrowfen.Engine;

/// <summary>
/// Plays a clip from a node. Settings apply at once to a playing clip. Disabling the component (or its
/// node) silences it where it is; enabling it again plays on from there. Volumes above 1 amplify.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private VoiceHandle _voice;
    private float _volume = 1;
    private float _pitch = 1;
    private float _pan;
    private bool _loop;
    private bool _mute;

    private Mixer Mixer => AudioSystem.Of(Host).Mixer;

    /// <summary>Changing the clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    public float Volume
    {
        get => Mixer.IsAlive(_voice) ? Mixer.GetVolume(_voice) : _volume;
        set
        {
            _volume = Math.Max(0, value);
            Mixer.SetVolume(_voice, _volume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            Mixer.SetPitch(_voice, value);
        }
    }

    /// <summary>−1 is fully left, 1 fully right.</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            _pan = Math.Clamp(value, -1, 1);
            Mixer.SetPan(_voice, _pan);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Mixer.SetLoop(_voice, value);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Mixer.SetMuted(_voice, value);
        }
    }

    /// <summary>True while the clip sounds: not ended, stopped or silenced by disabling.</summary>
    public bool IsPlaying => !_voice.IsNone && Mixer.IsPlaying(_voice);

    /// <summary>Plays the clip from its start, replacing this source's previous play.</summary>
    public void Play()
    {
        StopVoice();
        if (_clip is null || !IsAlive)
            return;
        _voice = Mixer.Play(_clip, _volume, _pitch, _pan, _loop);
        Mixer.SetMuted(_voice, _mute);
        if (!IsActiveAndEnabled)
            Mixer.SetPaused(_voice, true);
    }

    public void Stop() => StopVoice();

    /// <summary>Moves the volume to <paramref name="target"/> over <paramref name="seconds"/>, replacing a running fade.</summary>
    public void FadeVolume(float target, float seconds)
    {
        _volume = Math.Max(0, target);
        Mixer.FadeVolume(_voice, _volume, seconds);
    }

    /// <summary>Stops a running fade at the volume it has reached.</summary>
    public void CancelFade()
    {
        if (_voice.IsNone)
            return;
        Mixer.CancelFade(_voice);
        _volume = Mixer.GetVolume(_voice);
    }

    protected internal override void OnEnabled() => Mixer.SetPaused(_voice, false);

    protected internal override void OnDisabled() => Mixer.SetPaused(_voice, true);

    protected internal override void OnDestroyed() => StopVoice();

    private void StopVoice()
    {
        if (_voice.IsNone)
            return;
        Mixer.Stop(_voice);
        _voice = VoiceHandle.None;
    }
}
