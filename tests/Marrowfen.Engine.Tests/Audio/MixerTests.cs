/*
 * Drives a Mixer by hand and checks volume, pan, pitch, play limits, pausing, end callbacks and
 * live streams. Tests that judge sound attach an AudioRecorder first, play clips of constant level
 * and read the output back by seconds or by sample index; others question the mixer through the
 * handle that Play returned. Tick moves the mixer on by a number of seconds, so the ticks of a
 * test add up to the positions it asserts on.
 */
using Marrowfen.Engine.Audio;

namespace Marrowfen.Engine.Tests.Audio;

public class MixerTests
{
    private const int Rate = 48000;

    /// <summary>A steady level, so that what the recorder hears is the voice's gain.</summary>
    private static AudioClip Level(string name, float level, float seconds, int channels = 1) =>
        new(
            name,
            Rate,
            channels,
            Enumerable.Repeat(level, (int)(seconds * Rate) * channels).ToArray()
        );

    /// <summary>
    /// The recorder is attached before the caller can play or tick, so its time 0 is the start of
    /// the first Tick.
    /// </summary>
    private static (Mixer, AudioRecorder) Recording()
    {
        var mixer = new Mixer(Rate);
        var recorder = new AudioRecorder(Rate);
        mixer.Recorder = recorder;
        return (mixer, recorder);
    }

    [Fact]
    public void Ambience_fades_in_over_one_second_and_out_again()
    {
        var (mixer, recorder) = Recording();
        // The clip lasts 2 s and the test ticks for 3 s, so without looping the voice would end
        // before the last checks.
        var ambience = mixer.Play(Level("Room_normal_2", 0.5f, 2), volume: 0, loop: true);
        mixer.FadeVolume(ambience, 1, 1);
        mixer.Tick(1.5);
        mixer.FadeVolume(ambience, 0, 1);
        mixer.Tick(1.5);

        // On a rising ramp the peak of a window sits at its end: a quarter of the way in, the gain
        // is 0.25 and the 0.5 clip is heard at 0.125.
        Assert.Equal(0.125f, recorder.Peak(0.24, 0.25), 0.01f);
        Assert.Equal(0.25f, recorder.Peak(0.49, 0.5), 0.01f);
        Assert.Equal(0.5f, recorder.Peak(1.0, 1.5), 0.001f);
        // The fade-out begins at 1.5 s, so at 1.99 s the gain is down to 0.51 and the level to
        // 0.255, inside the tolerance.
        Assert.Equal(0.25f, recorder.Peak(1.99, 2.0), 0.01f);
        Assert.Equal(0f, recorder.Peak(2.5, 3.0), 0.001f);
        // The fade is a ramp, never a step: no two neighbouring samples differ by more than one frame's share.
        var samples = recorder.Samples;
        // Samples alternate left and right, so the neighbour on the same channel is two back. The
        // true ramp moves about 0.00001 a frame; a gain updated only once per 1024 frames would
        // jump by about 0.011 and fail.
        for (var i = 2; i < samples.Count; i += 2)
            Assert.True(Math.Abs(samples[i] - samples[i - 2]) < 0.001f, $"jump at frame {i / 2}");
        Assert.True(mixer.IsPlaying(ambience), "a faded-out loop keeps playing silently");
    }

    [Fact]
    public void An_eleventh_play_of_one_sound_is_refused_until_one_ends()
    {
        var mixer = new Mixer(Rate);
        var click = Level("UI_click_btn", 0.1f, 0.1f);
        // ToList runs the ten plays here and once. Left lazy, each later enumeration would call
        // Play again.
        var plays = Enumerable.Range(0, 10).Select(_ => mixer.Play(click)).ToList();

        Assert.All(plays, p => Assert.False(p.IsNone));
        Assert.True(mixer.Play(click).IsNone);
        // The limit is counted per sound, so a different clip still gets a voice while the click
        // is full.
        Assert.False(mixer.Play(Level("UI_open_panel", 0.1f, 0.1f)).IsNone);

        // No Tick comes between Stop and the next Play: the place must be free at once. The count
        // goes 10, 9, 10.
        mixer.Stop(plays[3]);
        Assert.False(mixer.Play(click).IsNone);
        Assert.Equal(10, mixer.PlayCount(click));
    }

    [Fact]
    public void A_one_shot_ends_on_time_and_reports_once_but_a_stopped_one_never_does()
    {
        var mixer = new Mixer(Rate);
        var ended = new List<string>();
        var door = mixer.Play(Level("Room_open_door", 0.2f, 0.5f), ended: () => ended.Add("door"));
        var steam = mixer.Play(
            Level("Task_07_steamVoice", 0.2f, 0.5f),
            ended: () => ended.Add("steam")
        );
        mixer.Stop(steam);

        mixer.Tick(0.45);
        Assert.True(mixer.IsPlaying(door));
        Assert.Empty(ended);

        // The total is now 0.55 s, past the 0.5 s clip. The extra second that follows would expose
        // a callback that fires again.
        mixer.Tick(0.1);
        mixer.Tick(1);
        Assert.False(mixer.IsPlaying(door));
        Assert.False(mixer.IsPlaying(steam));
        Assert.Equal(["door"], ended);
    }

    [Theory]
    [InlineData(2f, 0f, 0.5f, 0.5f)] // the attack plays at volume 2
    [InlineData(1f, -1f, 0.25f, 0f)] // hard left
    [InlineData(1f, 1f, 0f, 0.25f)] // hard right
    public void Volume_and_pan_shape_the_output(float volume, float pan, float left, float right)
    {
        var (mixer, recorder) = Recording();
        mixer.Play(Level("Character_attack", 0.25f, 1), volume, pan: pan);
        mixer.Tick(0.5);

        // Index 1000 is the left sample of frame 500 and 1001 its right. Centred, both sides get
        // the full 0.25 × 2 = 0.5; hard panning silences one side and leaves the other at 0.25,
        // with no boost.
        Assert.Equal(left, recorder.Samples[1000], 0.001f);
        Assert.Equal(right, recorder.Samples[1001], 0.001f);
    }

    [Fact]
    public void Pitch_two_plays_a_clip_in_half_its_length()
    {
        var mixer = new Mixer(Rate);
        var note = mixer.Play(Level("Task_10_playPiano_51", 0.1f, 1), pitch: 2);
        // One second at double speed lasts 0.5 s, so the checks at 0.49 s and 0.51 s bracket the
        // end.
        mixer.Tick(0.49);
        Assert.True(mixer.IsPlaying(note));
        mixer.Tick(0.02);
        Assert.False(mixer.IsPlaying(note));
    }

    [Fact]
    public void A_paused_voice_is_silent_and_resumes_where_it_stopped()
    {
        var (mixer, recorder) = Recording();
        var music = mixer.Play(Level("Bgm_task", 0.3f, 1), loop: false);
        mixer.Tick(0.5);
        mixer.SetPaused(music, true);
        // Five seconds outlast the whole clip, so a position that kept moving during the pause
        // would leave nothing to resume. The peak is read 0.1 s inside both ends of the pause.
        mixer.Tick(5);
        Assert.False(mixer.IsPlaying(music));
        Assert.Equal(0f, recorder.Peak(0.6, 5.4));

        mixer.SetPaused(music, false);
        // Played time is 0.5 + 0.45 = 0.95 s here and 1.05 s after the next tick, either side of
        // the clip's 1 s.
        mixer.Tick(0.45);
        Assert.True(mixer.IsPlaying(music));
        mixer.Tick(0.1);
        Assert.False(mixer.IsPlaying(music));
    }

    [Fact]
    public void Many_loud_voices_bend_under_full_scale_instead_of_clipping()
    {
        var (mixer, recorder) = Recording();
        for (var i = 0; i < 8; i++)
            mixer.Play(Level($"Room_cabin{i}", 0.9f, 1), volume: 10);
        // A plain sum would reach 8 × 0.9 × 10 = 72. The lower bound of 0.95 also rules out
        // passing by simply turning the mix down.
        mixer.Tick(0.1);
        Assert.InRange(recorder.Peak(0, 0.1), 0.95f, 1f);
    }

    [Fact]
    public void Rendering_a_block_allocates_nothing()
    {
        var mixer = new Mixer(Rate);
        // Mono and stereo clips alternate and pitch runs from 0.90 to 1.09, so the measurement
        // covers both layouts and resampling. Looping keeps voices from ending midway, and the
        // block is made outside the measured call.
        for (var i = 0; i < 20; i++)
            mixer.Play(
                Level($"s{i}", 0.01f, 2, channels: 1 + i % 2),
                pitch: 0.9f + i * 0.01f,
                loop: true
            );
        var block = new float[1024];

        Assert.Equal(0, Allocations.SteadyState(() => mixer.Render(block)));
    }

    [Fact]
    public void A_live_stream_is_mixed_with_the_voices_until_it_is_removed()
    {
        var (mixer, recorder) = Recording();
        mixer.Play(Level("Bgm_chat", 0.2f, 2), loop: true);
        var voice = mixer.AddStream(block => block.Fill(0.1f));
        // The throwing stream must cost only its own sound: Tick still returns and the other two
        // still add up to 0.2 + 0.1 = 0.3.
        mixer.AddStream(_ => throw new InvalidOperationException("decoder lost"));
        mixer.Tick(0.5);
        voice.Dispose();
        mixer.Tick(0.5);

        Assert.Equal(0.3f, recorder.Peak(0.1, 0.4), 0.001f);
        Assert.Equal(0.2f, recorder.Peak(0.6, 1.0), 0.001f);
    }
}
