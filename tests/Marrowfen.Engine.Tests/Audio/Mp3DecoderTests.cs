/*
 * Decodes streams that ToneMp3 synthesises around one known spectral line and measures whether the
 * samples carry that tone. Power gives the strength of one frequency in one channel, and
 * AssertTone compares the tone with other frequencies by it. The last test sends the same kind of
 * file through the asset source, AudioSystem, AudioSource and mixer, then looks for the tone in
 * the recorded output. Bad bytes surface as an exception from the decoder but as null from
 * LoadClip.
 */
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Audio;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Audio;

public sealed class Mp3DecoderTests
{
    private const int ToneLine = 27;
    private static readonly double s_tone = ToneMp3.FrequencyOf(ToneLine);

    /// <summary>Power of one frequency in a stretch of one channel (Goertzel), per sample.</summary>
    private static double Power(
        IReadOnlyList<float> samples,
        int channels,
        int channel,
        int rate,
        double hz
    )
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * hz / rate);
        double previous = 0,
            before = 0;
        var count = samples.Count / channels;
        for (var i = 0; i < count; i++)
        {
            var s = samples[i * channels + channel] + coefficient * previous - before;
            before = previous;
            previous = s;
        }
        // Dividing by the count twice makes the result independent of length: a sine of amplitude
        // A gives about A² / 4. Without samples it is NaN, which fails the comparisons in
        // AssertTone.
        return (previous * previous + before * before - coefficient * previous * before)
            / count
            / count;
    }

    // A line held steady over granules sounds as a pair of partials a few hertz either side of its
    // frequency, so the tone is the loudest point of a narrow band around it.
    private static void AssertTone(
        IReadOnlyList<float> samples,
        int channels,
        int channel,
        int rate
    )
    {
        // Seventeen probes 5 Hz apart cover 40 Hz to either side of the nominal frequency.
        var tone = Enumerable
            .Range(-8, 17)
            .Max(step => Power(samples, channels, channel, rate, s_tone + step * 5));
        Assert.True(tone > 1e-6, $"no tone near {s_tone:F0} Hz ({tone})");
        // The probes lie near 526, 1579 and 3158 Hz. Fifty times the power is about seven times
        // the amplitude, so noise or a wrongly placed line fails.
        foreach (var other in new[] { s_tone / 2, s_tone * 1.5, s_tone * 3 })
            Assert.True(
                tone > 50 * Power(samples, channels, channel, rate, other),
                $"{other:F0} Hz is nearly as loud as the tone"
            );
    }

    [Fact]
    public void A_mono_file_decodes_to_its_tone_at_its_own_rate()
    {
        var clip = Mp3Decoder.Decode("ambience", ToneMp3.Write(20, ToneLine));

        Assert.Equal(("ambience", 1, 44100), (clip.Name, clip.Channels, clip.SampleRate));
        // 20 × 1152 = 23040 frames: the decoder may neither drop the first or last MPEG frame nor
        // pad the clip.
        Assert.Equal(20 * ToneMp3.FrameSamples, clip.Frames);
        AssertTone(clip.Samples.ToArray(), 1, 0, clip.SampleRate);
    }

    [Fact]
    public void A_stereo_file_keeps_its_channels_apart()
    {
        var clip = Mp3Decoder.Decode("left", ToneMp3.Write(20, ToneLine, null));

        Assert.Equal(2, clip.Channels);
        var samples = clip.Samples.ToArray();
        AssertTone(samples, 2, 0, clip.SampleRate);
        // Compared with exact zero, so the slightest leak from the left channel fails.
        Assert.All(Enumerable.Range(0, clip.Frames), i => Assert.Equal(0f, samples[i * 2 + 1]));
    }

    [Theory]
    [InlineData("not an mpeg file at all, only words")]
    [InlineData("")]
    public void Bytes_that_are_not_mpeg_audio_are_refused(string content) =>
        Assert.Throws<InvalidDataException>(() =>
            Mp3Decoder.Decode("broken", System.Text.Encoding.ASCII.GetBytes(content))
        );

    /// <summary>
    /// Serves assets from memory and answers an unknown path with null instead of throwing.
    /// </summary>
    private sealed class Files(Dictionary<string, byte[]> files) : IAssetSource
    {
        public bool Exists(string path) => files.ContainsKey(path);

        public byte[]? ReadAllBytes(string path) => files.GetValueOrDefault(path);

        public Stream? Open(string path) =>
            files.TryGetValue(path, out var b) ? new MemoryStream(b) : null;
    }

    [Fact]
    public void The_mixer_plays_an_mp3_asset_and_a_damaged_one_loads_as_nothing()
    {
        using var host = new EngineHost(Devices.Headless);
        host.Assets = new Files(
            new()
            {
                ["Common/Audio/BGM/sea.mp3"] = ToneMp3.Write(40, ToneLine),
                ["Common/Audio/BGM/torn.mp3"] = "ID3 and nothing else"u8.ToArray(),
            }
        );
        var audio = AudioSystem.Of(host);
        // Taking the rate from the mixer keeps the frequency sums right even where it differs from
        // the file's 44.1 kHz.
        var recorder = new AudioRecorder(audio.Mixer.SampleRate);
        audio.Mixer.Recorder = recorder;

        Assert.Null(audio.LoadClip("Common/Audio/BGM/torn.mp3"));
        var source = new Node("music").Add<AudioSource>();
        source.Clip = audio.LoadClip("Common/Audio/BGM/sea.mp3");
        Assert.Equal("sea", source.Clip?.Name);
        source.Play();
        host.RunFor(0.5f);

        // Skips 0.1 s and keeps 0.25 s of the half second played; the clip lasts about 1.04 s, so
        // it sounds throughout. Doubling after the division keeps the offset even, so the stretch
        // starts on a left sample.
        var played = recorder
            .Samples.Skip(recorder.SampleRate / 10 * 2)
            .Take(recorder.SampleRate / 4 * 2);
        AssertTone(played.ToArray(), 2, 0, recorder.SampleRate);
        // The file is mono, so its tone must reach the right side as well as the left.
        AssertTone(played.ToArray(), 2, 1, recorder.SampleRate);
    }
}
