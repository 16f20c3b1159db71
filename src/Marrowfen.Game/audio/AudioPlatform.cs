using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// Base of the playback backends of the sound service: the volume rates and channel state, and the
/// operations a backend overrides. Here every operation does nothing.
/// </summary>
public class AudioPlatform : Component
{
    public float bgmRate = 1;
    public float audioRate = 1;
    public float bgmVolume = 1;
    public float normalRoomVolume = 1;
    public float specialRoomVolume = 1;
    public string curBgmName = AudioName.None;
    public bool isNormalBgmPlaying;

    /// <summary>The keys rates are restored from at start-up and on each setting manifest.</summary>
    internal const string RestoredBgmRateKey = "BGMRATE";
    internal const string RestoredEffectRateKey = "EFFECTRATE";

    protected ISoundSettings Settings => SoundSettings.Of(Host);

    public virtual void SetBgmVolumeRate(float rate) { }

    public virtual void SoundPlay(
        string audioName,
        float volume = 1,
        bool isLoop = false,
        bool isRandomSpeed = false,
        Action? playEndCallBack = null,
        float speed = 1
    ) { }

    public virtual void ChangeVolumeByAudioName(string _audioName, float volume) { }

    public virtual bool IsSoundPlaying(string _audioname) => false;

    public virtual void SoundStop(string _audioname) { }

    public virtual void BGMPlay(string? _bgmname, float volume = 1) { }

    public virtual void BGMPause() { }

    public virtual void BGMReplay() { }

    public virtual void BGMStop() { }

    public virtual void BGMNormalRoomPlay(string audioName, float volume = 1) { }

    public virtual void BGMNormalRoomStop(string audioName = AudioName.None, float volume = 1) { }

    public virtual void BGMSpecialRoomPlay(string audioName, float volume = 1) { }

    public virtual void BGMSpecialRoomStop() { }

    public virtual void SetRoomBgmMute(bool state = false) { }

    public void InitBgmAudioRate()
    {
        bgmRate = Settings.GetFloat("bgmRate", 1);
        audioRate = Settings.GetFloat("audioRate", 1);
    }

    public void SetAudioVolumeRate(float rate)
    {
        audioRate = rate;
        StoreRate("audioRate", RestoredEffectRateKey, rate);
    }

    public float GetBgmVolumeRate() => bgmRate;

    public float GetAudioVolumeRate() => audioRate;

    /// <summary>
    /// Stores a rate under its own key and, when above 0, also under the key start-up reads, so that the
    /// user's volume survives a restart or a new setting manifest instead of falling back to half.
    /// </summary>
    protected void StoreRate(string key, string restoredKey, float rate)
    {
        Settings.SetFloat(key, rate);
        if (rate > 0)
            Settings.SetFloat(restoredKey, rate);
    }
}
