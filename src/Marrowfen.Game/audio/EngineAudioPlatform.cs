/*
 * Plays the game's sounds on engine audio sources. An effect takes an idle source or a new one, is
 * counted under its path, and starts timers that one clip length later report the end, lower the
 * count and return the source to the pool. Music and the two ambience channels each keep one
 * source made on first use, with its volume worked out as channel volume times bgmRate.
 * GetResAudioClip supplies the clips for all of them, and the base class stores the rates.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Audio;
using Marrowfen.Engine.Tweens;

namespace Marrowfen;

/// <summary>
/// The sound service's backend over the engine's audio sources: pooled sources for effects with a play
/// limit per path, one music channel and two room-ambience channels that fade in and out.
/// </summary>
public sealed class EngineAudioPlatform : AudioPlatform
{
    public const int MaxAudioCount = 10;
    private const float RoomFadeSeconds = 1;

    public readonly Dictionary<string, AudioClip?> audioClipDic = [];
    public readonly List<AudioSource> leisureAudioSourceLst = [];
    public readonly Dictionary<string, List<AudioSource>> audioSourceDic = [];
    /// <summary>
    /// Plays under way per path plus one: the first play sets 1 and then raises it to 2, so ten
    /// running plays leave 11, and 11 &gt; MaxAudioCount turns the next one away.
    /// </summary>
    public readonly Dictionary<string, int> AudioDictionary = [];
    public readonly Dictionary<string, Sequence> soundCallback = [];

    public AudioSource? BGMAudioSource { get; private set; }
    public AudioSource? NormalRoomBGMAudioSource { get; private set; }
    public AudioSource? SpecialRoomBGMAudioSource { get; private set; }

    // A stopped room channel keeps playing silently; rate changes must leave it silent.
    private bool _isSpecialBgmPlaying;

    /// <summary>Cached per path, a miss included, so a missing sound is looked for once.</summary>
    public AudioClip? GetResAudioClip(string path)
    {
        if (audioClipDic.TryGetValue(path, out var cached))
            return cached;
        var audio = AudioSystem.Of(Host);
        var clip = audio.ClipExists(path + ".wav") ? audio.LoadClip(path + ".wav") : null;
        clip ??= audio.LoadClip(path + ".mp3");
        audioClipDic[path] = clip;
        return clip;
    }

    public override void SetBgmVolumeRate(float rate)
    {
        bgmRate = rate;
        StoreRate("bgmRate", RestoredBgmRateKey, rate);
        // With a channel volume of 0.8 and a rate of 0.5 the source gets 0.4. The music needs no
        // playing flag, as BGMStop removes its clip, whereas a faded-out room channel still runs
        // and would be heard again.
        if (Alive(BGMAudioSource) is { } music)
            music.Volume = bgmVolume * rate;
        if (Alive(NormalRoomBGMAudioSource) is { } normal && isNormalBgmPlaying)
            normal.Volume = normalRoomVolume * rate;
        if (Alive(SpecialRoomBGMAudioSource) is { } special && _isSpecialBgmPlaying)
            special.Volume = specialRoomVolume * rate;
    }

    public override void SoundPlay(
        string audioName,
        float volume = 1,
        bool isLoop = false,
        bool isRandomSpeed = false,
        Action? playEndCallBack = null,
        float speed = 1
    )
    {
        // Replaces the caller's speed with a pitch of about 0.9 to 1.1; a draw of 0.5 gives 1.0.
        if (isRandomSpeed)
            speed = 0.9f + 0.2f * Host.Random.NextSingle();
        if (!AudioDictionary.TryGetValue(audioName, out var count))
            AudioDictionary[audioName] = count = 1;
        if (count > MaxAudioCount)
            return;
        if (GetResAudioClip(audioName) is not { } clip)
            return;

        var ended = Tween
            .Sequence()
            .AppendInterval(clip.Length)
            .AppendCallback(() => EndPlay(audioName, playEndCallBack));
        ended.BindTo(this);

        var source = TakeSource();
        // A looping play keeps its source, because releasing it would stop the loop after one
        // pass.
        if (!isLoop)
            Tween
                .Sequence()
                .AppendInterval(clip.Length)
                .AppendCallback(() => Release(audioName, source))
                .BindTo(this);
        SourcesOf(audioName).Add(source);
        // A pooled source still carries the volume, pitch and loop flag of its last play, so each
        // is set again before Play.
        source.Clip = clip;
        source.Volume = audioRate * volume;
        source.Pitch = speed;
        source.Loop = isLoop;
        source.Play();

        AudioDictionary[audioName] = AudioDictionary.GetValueOrDefault(audioName) + 1;
        soundCallback[audioName] = ended;
    }

    public override void ChangeVolumeByAudioName(string _audioName, float volume)
    {
        if (!audioSourceDic.TryGetValue(_audioName, out var sources))
            return;
        foreach (var source in sources)
            source.Volume = volume;
    }

    public override bool IsSoundPlaying(string _audioname)
    {
        // The first source with a matching clip decides the answer; a source cleared by SoundStop
        // or Release no longer matches.
        foreach (var source in Host.Scenes.FindComponents<AudioSource>())
            if (Plays(source, _audioname))
                return source.IsPlaying;
        return false;
    }

    public override void SoundStop(string _audioname)
    {
        foreach (var source in Host.Scenes.FindComponents<AudioSource>())
        {
            if (!Plays(source, _audioname))
                continue;
            source.Clip = null;
            source.Stop();
            if (AudioDictionary.TryGetValue(_audioname, out var count))
                AudioDictionary[_audioname] = count - 1;
            // The stopped play never reports its end; its entry stays until the next play replaces it.
            if (soundCallback.TryGetValue(_audioname, out var ended))
                ended.Kill();
        }
    }

    public override void BGMPlay(string? _bgmname, float volume = 1)
    {
        // Asking for the current track neither restarts it nor applies a new volume. A paused
        // track counts as current too, so resuming it takes BGMReplay.
        if (_bgmname == curBgmName)
            return;
        // Recorded before the lookup: a name without a clip is remembered, the earlier track plays
        // on, and a repeated request ends at the test above.
        curBgmName = _bgmname!;
        if (_bgmname is null || GetResAudioClip(_bgmname) is not { } clip)
            return;
        var music = BGMAudioSource ??= Node.Add<AudioSource>();
        music.Clip = clip;
        bgmVolume = volume;
        music.Volume = bgmRate * volume;
        music.Loop = true;
        music.Pitch = 1;
        music.Play();
    }

    public override void BGMPause()
    {
        if (BGMAudioSource is { } music)
            music.Enabled = false;
    }

    public override void BGMReplay()
    {
        if (BGMAudioSource is { } music)
            music.Enabled = true;
    }

    public override void BGMStop()
    {
        // Reset even when the source is gone, so that BGMPlay accepts the same track again.
        curBgmName = AudioName.None;
        if (Alive(BGMAudioSource) is not { } music)
            return;
        music.Clip = null;
        music.Stop();
    }

    public override void BGMNormalRoomPlay(string audioName, float volume = 1)
    {
        // A second call is ignored, even with another path, until BGMNormalRoomStop clears the
        // flag.
        if (isNormalBgmPlaying)
            return;
        isNormalBgmPlaying = true;
        normalRoomVolume = volume;
        FadeIn(NormalRoomBGMAudioSource ??= RoomChannel(), audioName, volume);
    }

    public override void BGMNormalRoomStop(string audioName = AudioName.None, float volume = 1)
    {
        if (Alive(NormalRoomBGMAudioSource) is not { } normal)
            return;
        // Cleared before the fade, so a rate change meanwhile does not raise the volume again and
        // a new play can start at once.
        isNormalBgmPlaying = false;
        normal.FadeVolume(0, RoomFadeSeconds);
    }

    public override void BGMSpecialRoomPlay(string audioName, float volume = 1)
    {
        // Has no guard like the normal channel's: each call swaps the clip and fades in from
        // silence, and the normal ambience is left running.
        _isSpecialBgmPlaying = true;
        specialRoomVolume = volume;
        FadeIn(SpecialRoomBGMAudioSource ??= RoomChannel(), audioName, volume);
    }

    public override void BGMSpecialRoomStop()
    {
        if (Alive(SpecialRoomBGMAudioSource) is not { } special)
            return;
        _isSpecialBgmPlaying = false;
        special.FadeVolume(0, RoomFadeSeconds);
    }

    public override void SetRoomBgmMute(bool state = false)
    {
        if (Alive(NormalRoomBGMAudioSource) is { } normal)
            normal.Mute = state;
        if (Alive(SpecialRoomBGMAudioSource) is { } special)
            special.Mute = state;
    }

    private void FadeIn(AudioSource channel, string audioName, float volume)
    {
        channel.Clip = GetResAudioClip(audioName);
        // Silence has to be set before Play, or the clip would start at the channel's former
        // volume. With bgmRate 0.5 and volume 1 the fade ends at 0.5.
        channel.Volume = 0;
        channel.Play();
        channel.FadeVolume(bgmRate * volume, RoomFadeSeconds);
    }

    private AudioSource RoomChannel()
    {
        var channel = Node.Add<AudioSource>();
        channel.Loop = true;
        channel.Pitch = 1;
        return channel;
    }

    private AudioSource TakeSource()
    {
        if (leisureAudioSourceLst.Count == 0)
            return Node.Add<AudioSource>();
        var source = leisureAudioSourceLst[0];
        leisureAudioSourceLst.RemoveAt(0);
        return source;
    }

    private List<AudioSource> SourcesOf(string path)
    {
        if (!audioSourceDic.TryGetValue(path, out var sources))
            audioSourceDic[path] = sources = [];
        return sources;
    }

    private void EndPlay(string path, Action? playEndCallBack)
    {
        if (AudioDictionary.TryGetValue(path, out var count))
        {
            // After a single play the count goes from 2 to 1 and the entry stays; a count of 1 or
            // less is removed, and the next play starts it afresh at 1.
            if (count - 1 <= 0)
                AudioDictionary.Remove(path);
            else
                AudioDictionary[path] = count - 1;
        }
        playEndCallBack?.Invoke();
        soundCallback.Remove(path);
    }

    private void Release(string path, AudioSource source)
    {
        if (!EngineObject.Exists(source))
            return;
        source.Stop();
        source.Clip = null;
        // A source listed twice would be handed to two plays at once.
        if (!leisureAudioSourceLst.Contains(source))
            leisureAudioSourceLst.Add(source);
        if (audioSourceDic.TryGetValue(path, out var sources))
            sources.Remove(source);
    }

    /// <summary>Whether a source's clip is the sound at <paramref name="path"/>, judged by the clip's name ending it.</summary>
    private static bool Plays(AudioSource source, string path) =>
        source.Clip is { } clip && path.EndsWith(clip.Name, StringComparison.Ordinal);

    private static AudioSource? Alive(AudioSource? source) =>
        EngineObject.Exists(source) ? source : null;
}
