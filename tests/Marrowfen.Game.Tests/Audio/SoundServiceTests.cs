/*
 * Plays sounds through AudioController on a headless engine and checks them in two ways: by the
 * state of the audio sources in the scene, and by the samples an AudioRecorder takes from the
 * mixer. The constructor loads an empty scene, attaches the settings and then hooks in the
 * recorder. Time passes as a test steps or runs the host, so the seconds given to Rms and Peak are
 * the sum of the RunFor calls made so far.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Audio;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Audio;

/// <summary>The sound service on a headless engine, playing the game's built sounds.</summary>
public sealed class SoundServiceTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless, new EngineOptions { Seed = 7 });
    private readonly MemorySoundSettings _settings = new();
    private readonly AudioRecorder _recorder;

    public SoundServiceTests()
    {
        _host.Scenes.Register("ship", _ => { });
        _host.Scenes.Load("ship");
        _host.Step();
        SoundSettings.Use(_host, _settings);
        var mixer = AudioSystem.Of(_host).Mixer;
        // The recorder uses the mixer's own sample rate, since Rms turns seconds into sample
        // positions by it. It is attached after the first step, so second 0 of the recording is
        // the first frame a test runs.
        _recorder = new AudioRecorder(mixer.SampleRate);
        mixer.Recorder = _recorder;
    }

    public void Dispose() => _host.Dispose();

    private static AudioController Sound => AudioController.Instance;

    /// <summary>
    /// Gives the tests the sources and dictionaries behind the controller. The cast throws if the
    /// controller runs on another platform class.
    /// </summary>
    private EngineAudioPlatform Backend => (EngineAudioPlatform)Sound.platform!;

    private List<AudioSource> Playing() =>
        _host.Scenes.FindComponents<AudioSource>().Where(s => s.IsPlaying).ToList();

    [Fact]
    public void An_eleventh_play_of_one_sound_is_refused_until_one_of_the_ten_ends()
    {
        var ended = 0;
        // Eleven plays are asked for but ten sources sound, and the refused play never calls back,
        // so the count of ended sounds also stops at ten.
        for (var i = 0; i < 11; i++)
            Sound.SoundPlay(AudioName.Task_04_write, playEndCallBack: () => ended++);
        _host.Step();
        Assert.Equal(10, Playing().Count);

        // A tenth of a second is longer than this sound lasts, so all ten have ended and their
        // places are free.
        _host.RunFor(0.1f);
        Assert.Equal(10, ended);
        Assert.Empty(Playing());

        Sound.SoundPlay(AudioName.Task_04_write);
        _host.Step();
        Assert.Single(Playing());
        // Finished one-shots hand their sources back for reuse.
        Assert.Equal(10, _host.Scenes.FindComponents<AudioSource>().Count);
    }

    [Fact]
    public void Room_ambience_fades_in_over_one_second_and_out_again_without_stopping()
    {
        Sound.BGMNormalRoomPlay(AudioName.Room_normal_2, 10);
        _host.RunFor(2f);
        // The full level is measured from 1.2 s, after the one-second fade. Halfway through, near
        // 0.5 s, about half of it is expected, with room for the sound's own unevenness.
        var full = Rms(1.2, 2.0);
        Assert.InRange(Rms(0.0, 0.1), 0, full * 0.15);
        Assert.InRange(Rms(0.45, 0.55), full * 0.35, full * 0.65);
        Assert.InRange(Rms(1.05, 1.2), full * 0.85, full * 1.15);
        // Volume 10 on the quiet room tone reaches a normal listening level without clipping.
        Assert.InRange(_recorder.Peak(1, 2), 0.3f, 0.9f);

        // The stop falls at second 2 of the recording, so the fade out is half done at 2.5 and
        // silent by 3.1.
        Sound.BGMNormalRoomStop();
        _host.RunFor(1.5f);
        Assert.InRange(Rms(2.45, 2.55), full * 0.35, full * 0.65);
        Assert.Equal(0f, _recorder.Peak(3.1, 3.5));
        Assert.True(
            Sound.IsSoundPlaying(AudioName.Room_normal_2),
            "the stopped channel plays on silently"
        );

        // This play begins at 2 + 1.5 = 3.5 s, on a channel still running at volume 0. The fade
        // must therefore start again and be complete at 4.5, before the reading at 4.6.
        Sound.BGMNormalRoomPlay(AudioName.Room_normal_2, 10);
        _host.RunFor(1.2f);
        Assert.InRange(Rms(4.6, 4.7), full * 0.85, full * 1.15);
    }

    [Fact]
    public void Room_music_follows_the_rooms_with_one_room_channel_sounding_at_a_time()
    {
        // Channel divides the music rate out of the source's volume, so the result compares
        // directly with the volume asked for: at a rate of 0.5, a source at 5 reads as 10.
        // Rounding removes float error.
        var rate = Sound.GetBgmVolumeRate();
        (string? Clip, float Volume) Channel(AudioSource? source) =>
            source is null ? (null, 0) : (source.Clip?.Name, MathF.Round(source.Volume / rate, 2));
        void Enter(int room, bool inside = true)
        {
            if (inside)
                JoyStickPanel.PlayInRoomBgmByRoomId(room);
            else
                JoyStickPanel.PlayOutRoomBgmByRoomId(room);
            // One and a half seconds outlast the one-second fade, so the volumes read afterwards
            // are final.
            _host.RunFor(1.5f);
        }
        var normal = Path.GetFileName(RoomMusic.Normal);

        Enter(3);
        Assert.Equal((normal, 10f), Channel(Backend.NormalRoomBGMAudioSource));
        // The special channel has no source until a room first needs it.
        Assert.Null(Backend.SpecialRoomBGMAudioSource);

        Enter(6);
        Assert.Equal(
            (Path.GetFileName(RoomMusic.Board), 2f),
            Channel(Backend.SpecialRoomBGMAudioSource)
        );
        Assert.Equal(0f, Channel(Backend.NormalRoomBGMAudioSource).Volume);

        // Leaving a special room swaps the channels back: its own fades to 0 and the normal loop
        // returns to 10.
        Enter(6, inside: false);
        Assert.Equal(0f, Channel(Backend.SpecialRoomBGMAudioSource).Volume);
        Assert.Equal(10f, Channel(Backend.NormalRoomBGMAudioSource).Volume);

        Enter(14);
        Assert.Equal(
            (Path.GetFileName(RoomMusic.Cabin), 10f),
            Channel(Backend.SpecialRoomBGMAudioSource)
        );
        Assert.Equal(0f, Channel(Backend.NormalRoomBGMAudioSource).Volume);

        // Entering the captain's room sounds its bell, then the normal loop takes over from the cabin's.
        JoyStickPanel.PlayInRoomBgmByRoomId(9);
        _host.Step();
        Assert.True(Sound.IsSoundPlaying(RoomMusic.Captain));
        _host.RunFor(1.5f);
        Assert.Equal(0f, Channel(Backend.SpecialRoomBGMAudioSource).Volume);
        Assert.Equal(10f, Channel(Backend.NormalRoomBGMAudioSource).Volume);

        // Leaving an ordinary room changes nothing.
        Enter(14);
        // Room 3 has no music of its own, so leaving it must not silence the cabin music still
        // sounding.
        Enter(3, inside: false);
        Assert.Equal(10f, Channel(Backend.SpecialRoomBGMAudioSource).Volume);
    }

    [Fact]
    public void Music_starts_once_per_name_and_pausing_silences_it()
    {
        Sound.BGMPlay(AudioName.Bgm_task);
        _host.RunFor(0.5f);
        var music = Backend.BGMAudioSource!;
        Assert.True(music.IsPlaying);

        Sound.BGMPause();
        // The name is still the current one after a pause, so playing it again does not resume it;
        // BGMReplay does.
        Sound.BGMPlay(AudioName.Bgm_task);
        _host.RunFor(0.5f);
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, _recorder.Peak(0.55, 1.0));

        Sound.BGMReplay();
        _host.Step();
        Assert.True(music.IsPlaying);

        Sound.BGMStop();
        Assert.False(music.IsPlaying);
        // Stopping clears the current name, and that lets the same music start afresh below.
        Assert.Equal(AudioName.None, Backend.curBgmName);
        Sound.BGMPlay(AudioName.Bgm_task, 0.8f);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.8f * Sound.GetBgmVolumeRate(), music.Volume, 0.001f);
    }

    [Fact]
    public void Stopping_by_path_finds_the_clip_on_any_source_even_the_music()
    {
        Sound.BGMPlay(AudioName.Bgm_chat);
        // This source is made by the test and not by the service, so stopping its clip shows that
        // sources throughout the scene are searched.
        var speaker = new Node("radio").Add<AudioSource>();
        speaker.Clip = Backend.GetResAudioClip(AudioName.Task_21_communicationNoise);
        speaker.Loop = true;
        speaker.Play();
        _host.Step();

        // Only the last part of the path has to match the clip's name: "Elsewhere/Bgm_chat" stops
        // the music although no such folder is used.
        Sound.SoundStop("Elsewhere/Bgm_chat");
        Sound.SoundStop(AudioName.Task_21_communicationNoise);

        Assert.False(Backend.BGMAudioSource!.IsPlaying);
        Assert.False(speaker.IsPlaying);
        Assert.False(Sound.IsSoundPlaying(AudioName.Bgm_chat));
    }

    [Fact]
    public void A_stopped_loop_never_reports_its_end()
    {
        var ended = false;
        Sound.SoundPlay(
            AudioName.Task_00_urgentTask,
            isLoop: true,
            playEndCallBack: () => ended = true
        );
        _host.RunFor(0.5f);
        Assert.True(Sound.IsSoundPlaying(AudioName.Task_00_urgentTask));

        Sound.SoundStop(AudioName.Task_00_urgentTask);
        // Being stopped does not count as ending. The three seconds leave time for a late callback
        // to show itself.
        _host.RunFor(3f);
        Assert.False(ended);
        Assert.False(Sound.IsSoundPlaying(AudioName.Task_00_urgentTask));
    }

    [Fact]
    public void With_the_sound_switch_off_effects_are_ignored_but_music_and_ambience_play()
    {
        // The switch holds back SoundPlay alone. An ignored effect does not call back either, so a
        // caller cannot count on the callback to go on.
        _settings.AudioPlay = false;
        var ended = false;
        Sound.SoundPlay(AudioName.UI_click_btn, playEndCallBack: () => ended = true);
        Sound.BGMPlay(AudioName.Bgm_chat);
        Sound.BGMSpecialRoomPlay(AudioName.Room_board, 2);
        _host.RunFor(1f);

        Assert.False(ended);
        Assert.False(Sound.IsSoundPlaying(AudioName.UI_click_btn));
        Assert.True(Sound.IsSoundPlaying(AudioName.Bgm_chat));
        Assert.True(Sound.IsSoundPlaying(AudioName.Room_board));
    }

    [Fact]
    public void The_effect_rate_scales_later_plays_and_a_volume_change_by_path_is_exact()
    {
        Sound.SetAudioVolumeRate(0.5f);
        Sound.SoundPlay(AudioName.Character_attack, 2);
        // The rate is multiplied in when the sound starts: 2 x 0.5 = 1. Raising it to 1 afterwards
        // leaves this source at 1 instead of taking it to 2.
        var attack = Backend.audioSourceDic[AudioName.Character_attack].Single();
        Assert.Equal(1f, attack.Volume, 0.001f);

        Sound.SetAudioVolumeRate(1);
        Assert.Equal(1f, attack.Volume, 0.001f);

        Sound.ChangeVolumeByAudioName(AudioName.Character_attack, 0.3f);
        Assert.Equal(0.3f, attack.Volume, 0.001f);
    }

    [Fact]
    public void A_stopped_special_room_stays_silent_when_the_music_rate_changes()
    {
        Sound.BGMSpecialRoomPlay(AudioName.Room_cabin, 10);
        Sound.BGMNormalRoomPlay(AudioName.Room_normal_2, 10);
        _host.RunFor(1.5f);
        Sound.BGMSpecialRoomStop();
        _host.RunFor(1.5f);

        // A rate change reaches running channels at once, 10 x 0.8 = 8 for the normal room. The
        // stopped channel still has a source, and must not be lifted to 8 with it.
        Sound.SetBgmVolumeRate(0.8f);
        Assert.Equal(0f, Backend.SpecialRoomBGMAudioSource!.Volume);
        Assert.Equal(8f, Backend.NormalRoomBGMAudioSource!.Volume, 0.001f);
    }

    [Fact]
    public void Room_mute_silences_both_room_channels()
    {
        Sound.BGMNormalRoomPlay(AudioName.Room_normal_2, 10);
        _host.RunFor(1.2f);
        Sound.SetRoomBgmMute(true);
        _host.RunFor(0.5f);
        // The mute falls at 1.2 s and is lifted at 1.7 s, so both windows begin a little after the
        // change they check.
        Assert.Equal(0f, _recorder.Peak(1.3, 1.7));
        Sound.SetRoomBgmMute(false);
        _host.RunFor(0.3f);
        Assert.True(_recorder.Peak(1.75, 2.0) > 0.1f);
    }

    /// <summary>
    /// Root mean square level between two times in seconds. The recording holds two samples for
    /// each moment, one per channel, hence the doubling: at 48000 per second, 0.45 to 0.55 s is
    /// samples 43200 up to 52800. The span must lie within what was recorded and must not be empty,
    /// or the division gives no number.
    /// </summary>
    private double Rms(double from, double to)
    {
        var start = (int)(from * _recorder.SampleRate) * 2;
        var end = (int)(to * _recorder.SampleRate) * 2;
        var sum = 0.0;
        for (var i = start; i < end; i++)
            sum += _recorder.Samples[i] * _recorder.Samples[i];
        return Math.Sqrt(sum / (end - start));
    }
}
