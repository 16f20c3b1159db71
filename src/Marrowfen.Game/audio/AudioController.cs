using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The sound service: effects by asset path, one music channel and two room-ambience channels, with music
/// and effect rates kept in preferences and mirrored into the host's setting manifest. Lives for the process
/// from its first use; the backend is made on the service's node when first needed.
/// </summary>
public class AudioController : MonoSingleton<AudioController>
{
    private const float DefaultRate = 0.5f;

    public AudioPlatform? platform;
    public float bgmRate;
    public float effectRate;

    private ISoundSettings Settings => SoundSettings.Of(Host);

    private AudioPlatform Platform => platform ??= Node.GetOrAdd<EngineAudioPlatform>();

    protected override void OnCreated()
    {
        Node.KeepAcrossScenes();
        InitAudioPlatform();
        Platform.InitBgmAudioRate();
    }

    /// <summary>Makes the backend if needed and takes both rates from the manifest's switches and the stored values.</summary>
    public void InitAudioPlatform()
    {
        _ = Platform;
        SetBgmVolumeRate(Settings.IsBgOpen ? RestoredRate(AudioPlatform.RestoredBgmRateKey) : 0);
        SetAudioVolumeRate(
            Settings.IsAudioOpen ? RestoredRate(AudioPlatform.RestoredEffectRateKey) : 0
        );
    }

    private float RestoredRate(string key)
    {
        var rate = Settings.GetFloat(key, 0);
        if (rate > 0)
            return rate;
        Settings.SetFloat(key, DefaultRate);
        return DefaultRate;
    }

    public void SetBgmVolumeRate(float rate)
    {
        bgmRate = rate;
        Platform.SetBgmVolumeRate(rate);
        Settings.IsBgOpen = rate > 0;
    }

    public float GetBgmVolumeRate() => Platform.GetBgmVolumeRate();

    /// <summary>Playing effects keep their volume; the rate applies to later plays.</summary>
    public void SetAudioVolumeRate(float rate)
    {
        effectRate = rate;
        Platform.SetAudioVolumeRate(rate);
        Settings.IsAudioOpen = rate > 0;
    }

    public float GetAudioVolumeRate() => Platform.GetAudioVolumeRate();

    /// <summary>Plays an effect while the global sound switch is on; otherwise nothing plays and no callback runs.</summary>
    public void SoundPlay(
        string audioName,
        float volume = 1,
        bool isLoop = false,
        bool isRandomSpeed = false,
        Action? playEndCallBack = null,
        float speed = 1
    )
    {
        if (!Settings.AudioPlay)
            return;
        Platform.SoundPlay(audioName, volume, isLoop, isRandomSpeed, playEndCallBack, speed);
    }

    public void ChangeVolumeByAudioName(string _audioName, float volume) =>
        Platform.ChangeVolumeByAudioName(_audioName, volume);

    public bool IsSoundPlaying(string _audioname) => platform?.IsSoundPlaying(_audioname) ?? false;

    public void SoundStop(string _audioname) => platform?.SoundStop(_audioname);

    public void BGMPlay(string? _bgmname, float volume = 1) => Platform.BGMPlay(_bgmname, volume);

    public void BGMPause() => Platform.BGMPause();

    public virtual void BGMReplay() => Platform.BGMReplay();

    public void BGMStop() => Platform.BGMStop();

    public void BGMNormalRoomPlay(string audioName, float volume = 1) =>
        Platform.BGMNormalRoomPlay(audioName, volume);

    public void BGMNormalRoomStop(string audioName = AudioName.None, float volume = 1) =>
        Platform.BGMNormalRoomStop(audioName, volume);

    public void BGMSpecialRoomPlay(string audioName, float volume = 1) =>
        Platform.BGMSpecialRoomPlay(audioName, volume);

    public void BGMSpecialRoomStop() => Platform.BGMSpecialRoomStop();

    public void SetRoomBgmMute(bool state = false) => Platform.SetRoomBgmMute(state);
}
