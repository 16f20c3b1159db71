/*
 * Plays tones through a headless host and checks what reaches the mixer. The constructor hangs a
 * recorder on the mixer before any source plays, RunFor moves game time on, and Peak then gives
 * the loudest level between two times in seconds since the test began. Source makes clips of one
 * constant level, so the expected peak is simply that level times the volume.
 */
using Marrowfen.Engine.Audio;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly AudioRecorder _recorder;

    public AudioSourceTests()
    {
        var mixer = AudioSystem.Of(_host).Mixer;
        _recorder = new AudioRecorder(mixer.SampleRate);
        mixer.Recorder = _recorder;
    }

    public void Dispose() => _host.Dispose();

    private AudioSource Source(float level, float seconds)
    {
        var source = new Node("speaker").Add<AudioSource>();
        var rate = AudioSystem.Of(_host).Mixer.SampleRate;
        source.Clip = new AudioClip(
            "tone",
            rate,
            1,
            Enumerable.Repeat(level, (int)(seconds * rate)).ToArray()
        );
        return source;
    }

    [Fact]
    public void A_source_plays_its_clip_to_the_end_in_game_frames()
    {
        var source = Source(0.2f, 0.5f);
        source.Volume = 2;
        source.Play();
        _host.RunFor(0.25f);
        Assert.True(source.IsPlaying);
        // A volume above 1 amplifies: 0.2 times 2 is 0.4.
        Assert.Equal(0.4f, _recorder.Peak(0.1, 0.2), 0.001f);

        _host.RunFor(0.3f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, _recorder.Peak(0.52, 0.55));
    }

    [Fact]
    public void Disabling_silences_a_source_and_enabling_plays_on_from_there()
    {
        var source = Source(0.2f, 0.5f);
        source.Loop = false;
        source.Play();
        _host.RunFor(0.2f);
        source.Enabled = false;
        _host.RunFor(1f);
        Assert.False(source.IsPlaying);
        // The window keeps 0.05 s clear of the moments at which the source is switched off and on.
        Assert.Equal(0f, _recorder.Peak(0.25, 1.15));

        source.Enabled = true;
        // The clip had 0.3 s left when it was disabled. It still plays after 0.25 s and has ended
        // after 0.35 s; started from the beginning it would go on for 0.5 s.
        _host.RunFor(0.25f);
        Assert.True(source.IsPlaying);
        _host.RunFor(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_fade_moves_the_volume_over_its_time_and_can_be_cut_short()
    {
        var source = Source(0.5f, 1);
        // The clip is as long as the test, so it loops to keep sounding through the last window.
        source.Loop = true;
        source.Volume = 0;
        source.Play();
        source.FadeVolume(1, 1);
        _host.RunFor(0.5f);
        Assert.Equal(0.5f, source.Volume, 0.02f);

        // The volume stays where the fade had brought it, neither jumping to the target nor going
        // back. The tone of 0.5 at about half volume is then heard at 0.25.
        source.CancelFade();
        _host.RunFor(0.5f);
        Assert.Equal(0.5f, source.Volume, 0.02f);
        Assert.Equal(0.25f, _recorder.Peak(0.6, 1.0), 0.01f);
    }

    [Fact]
    public void Muting_and_destroying_silence_the_source()
    {
        var source = Source(0.3f, 2);
        source.Play();
        // A muted source plays on without being heard.
        source.Mute = true;
        _host.RunFor(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, _recorder.Peak(0, 0.2));

        source.Mute = false;
        _host.RunFor(0.2f);
        Assert.Equal(0.3f, _recorder.Peak(0.25, 0.4), 0.001f);

        // Destroyed at 0.4 s, long before the 2 s clip would end, so the silence from 0.45 s on
        // comes from the node's end.
        source.Node.Destroy();
        _host.RunFor(0.2f);
        Assert.Equal(0f, _recorder.Peak(0.45, 0.6));
    }
}
