/*
 * Checks the sound build by running it and measuring the audio that comes out. The BuiltSounds
 * fixture runs SoundStep into a scratch folder and loads a .wav for each recipe into Clips, and
 * xUnit hands that one fixture to SoundBuildTests through its constructor. The tests look clips up
 * by recipe path and measure them with the private helpers at the end of the class, asking
 * Recipes.All which clips are loops. KeyTests needs no build: it compares Key.Degree with known
 * pitches.
 */
using System.Text.Json.Nodes;
using Marrowfen.ContentBuild;
using Marrowfen.ContentBuild.Sounds;
using Marrowfen.Engine.Audio;

namespace Marrowfen.ContentBuild.Tests.Sounds;

/// <summary>Builds every sound once into a scratch folder and reads the files back as the game will.</summary>
public sealed class BuiltSounds : IDisposable
{
    public BuiltSounds()
    {
        // The GUID gives each run a folder of its own, so runs side by side cannot overwrite each
        // other's files.
        Root = Path.Combine(Path.GetTempPath(), "sounds-" + Guid.NewGuid().ToString("N"));
        Context = new ContentContext(Path.Combine(Root, "content"), Path.Combine(Root, "out"));
        new SoundStep().Run(Context);
        // The step has to run first, because this reads back what it wrote. Keys are recipe paths
        // without an extension; ".wav" is added just for the file name.
        Clips = Recipes.All.Keys.ToDictionary(
            path => path,
            path => AudioClip.Load(Path.Combine(Context.OutputRoot, path + ".wav"))
        );
    }

    public string Root { get; }
    public ContentContext Context { get; }
    public IReadOnlyDictionary<string, AudioClip> Clips { get; }

    /// <summary>
    /// xUnit calls this after the last test of the class, so the output is still there when a test
    /// runs the step a second time.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, recursive: true);
}

public class SoundBuildTests(BuiltSounds built) : IClassFixture<BuiltSounds>
{
    /// <summary>
    /// Paths are recipe keys, looked up directly in Clips, so a name without a recipe fails the
    /// test with a missing key.
    /// </summary>
    private static readonly string[] Music =
    [
        "Marrowfen/Audio/Bgm/Bgm_task",
        "Marrowfen/Audio/Bgm/Bgm_chat",
        "Avatar/Audio/Bgm/Bgm_avatar",
        "Avatar/Audio/Bgm/Midnight_Boy",
        "Avatar/Audio/Bgm/Midnight_Girl",
    ];

    /// <summary>
    /// Derives the needed paths from the game's own suit and animation configuration, then looks
    /// for them among the built clips.
    /// </summary>
    [Fact]
    public void Every_suit_that_plays_show_sounds_finds_one_for_each_change_and_its_music()
    {
        var suits = JsonNode
            .Parse(
                File.ReadAllText(Models.AvatarModelTests.ContentRoot("avatar/config/suit.json"))
            )!
            .AsArray();
        var animations = JsonNode
            .Parse(
                File.ReadAllText(
                    Models.AvatarModelTests.ContentRoot("avatar/config/avatarAni.json")
                )
            )!
            .AsArray();
        var needed = new List<string>();
        foreach (var suit in suits)
        {
            var id = (int)suit!["id"]!;
            if ((bool)suit["showSound"]! || (bool)suit["bgm"]!)
                foreach (var animation in animations)
                {
                    var cloth = (int)animation!["ClothID"]!;
                    var slots = animation["type"]!.AsArray().Select(t => (int)t!);
                    // ClothID 0 applies to whichever suit is being looked at, other values to the
                    // suit with that id. One slot of zero or more is enough: cloth 0 with types
                    // [-1, 2] needs both a Boy and a Girl sound.
                    if ((cloth == 0 || cloth == id) && slots.Any(t => t >= 0))
                        foreach (var sex in new[] { "Boy", "Girl" })
                            needed.Add($"Avatar/Audio/Show/Show_{animation["name"]}_{sex}");
                }
            // The pattern rejects a null as well as an empty name, so a suit without music adds
            // nothing here.
            if ((string)suit["bg"]! is { Length: > 0 } bg)
                needed.AddRange([$"Avatar/Audio/Bgm/{bg}_Boy", $"Avatar/Audio/Bgm/{bg}_Girl"]);
        }
        // Without this, configuration that yields no paths would let the test pass having checked
        // nothing.
        Assert.NotEmpty(needed);
        // An animation with cloth 0 is added again for each suit that qualifies, so duplicates are
        // dropped before reporting.
        var absent = needed.Distinct().Where(path => !built.Clips.ContainsKey(path)).ToList();
        Assert.True(absent.Count == 0, "not built: " + string.Join(", ", absent));
    }

    [Fact]
    public void Every_sound_the_game_names_is_built_once_and_then_left_alone()
    {
        Assert.Equal(119, built.Clips.Count);
        Assert.Equal(119, built.Context.Built);
        Assert.All(built.Clips.Keys, p => Assert.Matches("^(Common|Marrowfen|Avatar)/Audio/", p));
        Assert.Empty(
            Directory.EnumerateFiles(
                built.Context.OutputRoot,
                "*.part",
                SearchOption.AllDirectories
            )
        );

        // A new context over the same folders counts from zero, so (0, 119) shows that the second
        // run found the first run's output and rebuilt none of it.
        var again = new ContentContext(built.Context.SourceRoot, built.Context.OutputRoot);
        new SoundStep().Run(again);
        Assert.Equal((0, 119), (again.Built, again.Skipped));
    }

    [Fact]
    public void Files_are_standard_pcm_that_never_clips()
    {
        foreach (var (path, clip) in built.Clips)
        {
            Assert.Equal(44100, clip.SampleRate);
            // The lower bound catches a clip that is nearly silent, the upper one keeps headroom
            // below full scale at 1.0.
            Assert.InRange(Peak(clip), 0.02f, 0.9f);
            Assert.True(clip.Length is > 0.03f and < 40f, $"{path} lasts {clip.Length} s");
        }
    }

    [Fact]
    public void One_shots_start_and_stop_at_rest_so_nothing_clicks()
    {
        foreach (var (path, clip) in built.Clips.Where(c => !Recipes.All[c.Key].IsLoop))
        {
            var s = clip.Samples;
            Assert.True(
                Math.Abs(s[0]) < 0.005f && Math.Abs(s[^1]) < 0.005f,
                $"{path} starts or ends with a step"
            );
        }
    }

    [Fact]
    public void No_sound_snaps_in_a_quiet_passage()
    {
        // Crackling is what the electric sounds are about.
        foreach (var (path, clip) in built.Clips.Where(c => !c.Key.Contains("electricity")))
        {
            var x = Enumerable.Range(0, clip.Frames).Select(i => Sample(clip, 0, i)).ToArray();
            // Holds the size of the second difference, which is zero on a straight slope: 0.1,
            // 0.2, 0.3 gives 0, while 0.1, 0.2, 0.1 gives 0.2. The two end entries stay zero
            // because they lack a neighbour.
            var bend = new double[x.Length];
            for (var i = 1; i + 1 < x.Length; i++)
                bend[i] = Math.Abs(x[i + 1] - 2.0 * x[i] + x[i - 1]);
            // A snap bends the wave far more sharply than anything around it.
            var window = clip.SampleRate / 100;
            // At 44100 Hz the window is 441 frames, so this sums entries 0 to 881, the
            // surroundings of the first tested frame, 441. The first and last 10 ms are not
            // tested.
            var sum = bend.Take(2 * window).Sum();
            for (var i = window; i + window < bend.Length; i++)
            {
                // The frame's own bend is left out of the average so that a snap cannot hide
                // itself. The fixed floor of 0.0015 stops tiny bends in near silence from
                // counting.
                var local = (sum - bend[i]) / (2 * window);
                if (bend[i] > 0.0015 && bend[i] > 30 * local)
                    Assert.Fail($"{path} snaps at {(double)i / clip.SampleRate:F3} s");
                // Slides the sum one frame on, adding the entry that enters and dropping the one
                // that leaves, which avoids summing 882 entries again for each frame.
                sum += bend[i + window] - bend[i - window];
            }
        }
    }

    [Fact]
    public void Loops_join_without_a_seam()
    {
        // The two named loops checked next also prove that the list is not empty, so the seam
        // check really runs.
        var loops = built.Clips.Where(c => Recipes.All[c.Key].IsLoop).ToList();
        Assert.Contains(loops, l => l.Key.EndsWith("Room_normal_2"));
        Assert.Contains(loops, l => l.Key.EndsWith("Task_00_urgentTask"));
        foreach (var (path, clip) in loops)
            for (var channel = 0; channel < clip.Channels; channel++)
            {
                // The step from the last frame back to the first is missing from this list; it is
                // measured separately as the seam. For 440999 steps the limit is the sorted entry
                // 440558, which leaves the 440 largest out of the comparison.
                var steps = Steps(clip, channel);
                var seam = Math.Abs(
                    Sample(clip, channel, 0) - Sample(clip, channel, clip.Frames - 1)
                );
                // The joint must look like any other moment of the loop, not like the loudest edge in it.
                var typical = steps.Order().ElementAt((int)(steps.Count * 0.999));
                Assert.True(
                    seam <= Math.Max(typical, 0.002f),
                    $"{path} jumps by {seam} at the joint, {typical} elsewhere"
                );
            }
    }

    [Fact]
    public void The_music_is_stereo_and_loops_for_half_a_minute_or_more()
    {
        foreach (var path in Music)
        {
            var clip = built.Clips[path];
            Assert.Equal(2, clip.Channels);
            // Silence is then checked in whole two-second windows, so a shorter tail is not
            // measured: a 31 s clip gets 15 windows, ending at 30 s.
            Assert.True(clip.Length >= 30, $"{path} lasts {clip.Length} s");
            // Something plays all the way through: no bar of the loop is silent.
            for (var t = 0.0; t + 2 <= clip.Length; t += 2)
                Assert.True(Peak(clip, t, t + 2) > 0.05f, $"{path} goes quiet at {t} s");
        }
    }

    /// <summary>
    /// The key number completes the file name, and the pitches are those of the D major scale
    /// starting at degree 1 in KeyTests.
    /// </summary>
    public static TheoryData<int, double> PianoKeys =>
        new()
        {
            { 1, 293.66 },
            { 2, 329.63 },
            { 3, 369.99 },
            { 4, 392.00 },
            { 5, 440.00 },
            { 6, 493.88 },
            { 7, 554.37 },
        };

    [Theory]
    [MemberData(nameof(PianoKeys))]
    public void The_piano_keys_are_in_tune(int key, double hertz)
    {
        var clip = built.Clips[$"Marrowfen/Audio/Task/Task_10_playPiano_5{key}"];
        // A cent is a hundredth of a semitone, so the tolerance is relative to pitch: 5 cents is
        // about 1.3 Hz at 440 Hz. The measured stretch, 0.1 to 0.4 s, leaves out the start of the
        // note.
        var cents = 1200 * Math.Log2(Fundamental(clip, 0.1, 0.4) / hertz);
        Assert.InRange(cents, -5, 5);
    }

    [Fact]
    public void No_two_sounds_are_the_same()
    {
        // Two clips collide when both frame count and rounded loudness agree, so RMS values of
        // 0.12341 and 0.12344 count as equal. Different sounds that happen to match in both would
        // be reported too.
        var fingerprints = built
            .Clips.GroupBy(c => (c.Value.Frames, Math.Round(Rms(c.Value), 4)))
            .Where(g => g.Count() > 1);
        Assert.Empty(fingerprints.Select(g => string.Join(", ", g.Select(c => c.Key))));
    }

    /// <summary>
    /// Samples are interleaved by frame: in a stereo clip, channel 1 of frame 3 is at index 7.
    /// </summary>
    private static float Sample(AudioClip clip, int channel, int frame) =>
        clip.Samples[frame * clip.Channels + channel];

    private static List<float> Steps(AudioClip clip, int channel)
    {
        var steps = new List<float>(clip.Frames);
        for (var i = 1; i < clip.Frames; i++)
            steps.Add(Math.Abs(Sample(clip, channel, i) - Sample(clip, channel, i - 1)));
        return steps;
    }

    /// <summary>
    /// Covers the channels together. Truncating to a whole frame before multiplying keeps the start
    /// on a frame boundary, and the default end is cut down to the clip's length before the cast to
    /// int. An empty range gives 0.
    /// </summary>
    private static float Peak(AudioClip clip, double from = 0, double to = double.MaxValue)
    {
        var start = (int)(from * clip.SampleRate) * clip.Channels;
        var end = (int)Math.Min(clip.Samples.Length, to * clip.SampleRate * clip.Channels);
        var peak = 0f;
        for (var i = start; i < end; i++)
            peak = Math.Max(peak, Math.Abs(clip.Samples[i]));
        return peak;
    }

    private static double Rms(AudioClip clip)
    {
        var sum = 0.0;
        foreach (var x in clip.Samples)
            sum += x * x;
        return Math.Sqrt(sum / clip.Samples.Length);
    }

    /// <summary>The strongest repeat of the waveform between 80 and 1000 Hz, refined between lags.</summary>
    private static double Fundamental(AudioClip clip, double from, double to)
    {
        var s = clip.Samples.Slice(
            (int)(from * clip.SampleRate),
            (int)((to - from) * clip.SampleRate)
        );
        // At 44100 Hz the lags run from 44 to 551. Scores are also filled one lag beyond each end,
        // because the peak test reads both neighbours.
        var minLag = clip.SampleRate / 1000;
        var maxLag = clip.SampleRate / 80;
        var scores = new double[maxLag + 2];
        for (var lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (var i = 0; i + lag < s.Length; i++)
                sum += s[i] * s[i + lag];
            // Longer lags have fewer pairs to add up, so the mean is taken to keep scores
            // comparable. Lags count raw samples, which equal frames in a mono clip.
            scores[lag] = sum / (s.Length - lag);
        }
        // The first lag that nearly matches the best one is the period; later ones are its multiples.
        var best = scores.Skip(minLag).Take(maxLag - minLag).Max();
        var period = Enumerable
            .Range(minLag, maxLag - minLag)
            .First(l =>
                scores[l] >= 0.9 * best && scores[l] >= scores[l - 1] && scores[l] >= scores[l + 1]
            );
        var (a, b, c) = (scores[period - 1], scores[period], scores[period + 1]);
        // Puts the top of a parabola through the three scores: 0.8, 1.0, 0.9 gives about +0.17.
        // Whole lags are too coarse for the tuning test: 554.37 Hz has a period of 79.55 samples,
        // and rounding to 80 would read almost 10 cents flat.
        var offset = 0.5 * (a - c) / (a - 2 * b + c);
        return clip.SampleRate / (period + offset);
    }
}

/// <summary>
/// Pins how degrees are numbered: 1 is the D at 293.66 Hz and seven degrees make an octave, so 8
/// doubles it. Zero is the step just below 1, and -13 lies fourteen degrees down, a quarter of the
/// frequency.
/// </summary>
public class KeyTests
{
    [Theory]
    [InlineData(1, 293.66)]
    [InlineData(5, 440.0)]
    [InlineData(8, 587.33)]
    [InlineData(0, 277.18)]
    [InlineData(-13, 73.42)]
    public void Scale_degrees_are_the_notes_of_D_major(int degree, double hertz) =>
        Assert.Equal(hertz, Key.Degree(degree), 0.01);
}
