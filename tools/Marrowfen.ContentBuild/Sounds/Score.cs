namespace Marrowfen.ContentBuild.Sounds;

/// <summary>Every tuned sound of the game is in D major (B minor for the darker ones), at A = 440 Hz.</summary>
public static class Key
{
    private static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11];
    private const int Tonic = 62; // D4

    /// <summary>The pitch of a scale degree: 1 is D4, 8 the D above, 0 the C♯ below.</summary>
    public static double Degree(int degree) => Midi(DegreeMidi(degree));

    public static int DegreeMidi(int degree)
    {
        var d = degree - 1;
        var octave = (int)Math.Floor(d / 7.0);
        return Tonic + octave * 12 + MajorSteps[d - octave * 7];
    }

    public static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>The diatonic triad (or seventh) built on a degree.</summary>
    public static int[] Chord(int root, bool seventh = false) =>
        seventh ? [root, root + 2, root + 4, root + 6] : [root, root + 2, root + 4];
}

/// <summary>A tuned sound at a pitch, lasting about a duration, at a strength from 0 to 1.</summary>
public delegate Wave Instrument(double frequency, double seconds, double velocity);

public sealed record Stereo(Wave Left, Wave Right);

/// <summary>
/// A loop of bars. Notes ring on past the loop's end and wrap around to its start, and the reverb runs over
/// the loop twice, so the last beat flows into the first without a seam.
/// </summary>
public sealed class Score(double bpm, int bars, int beatsPerBar = 4)
{
    private const double Tail = 6;
    private readonly Wave _left = Wave.Silence(bars * beatsPerBar * 60 / bpm + Tail);
    private readonly Wave _right = Wave.Silence(bars * beatsPerBar * 60 / bpm + Tail);

    public double Beat => 60 / bpm;
    public int BeatsPerBar => beatsPerBar;
    public double Length => bars * beatsPerBar * Beat;

    /// <summary>Places a sound at a beat (from 0), panned from −1 (left) to 1 (right).</summary>
    public void Add(Wave sound, double beat, double gain = 1, double pan = 0)
    {
        var angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        var at = beat * Beat;
        _left.Mix(sound, at, gain * Math.Cos(angle) * Math.Sqrt(2));
        _right.Mix(sound, at, gain * Math.Sin(angle) * Math.Sqrt(2));
    }

    public void Note(
        Instrument instrument,
        int degree,
        double beat,
        double beats,
        double velocity = 0.8,
        double gain = 1,
        double pan = 0
    ) => Add(instrument(Key.Degree(degree), beats * Beat, velocity), beat, gain, pan);

    public void Chord(
        Instrument instrument,
        int[] degrees,
        double beat,
        double beats,
        double velocity = 0.7,
        double gain = 1,
        double pan = 0,
        double strum = 0
    )
    {
        for (var i = 0; i < degrees.Length; i++)
            Note(
                instrument,
                degrees[i],
                beat + i * strum,
                beats - i * strum,
                velocity,
                gain / Math.Sqrt(degrees.Length),
                pan + (i - (degrees.Length - 1) / 2.0) * 0.15
            );
    }

    /// <summary>
    /// A melody in a compact text: "degree.eighths" per note, "r.eighths" for a rest, separated by spaces;
    /// for example "5.2 6.1 5.1 3.4 r.2".
    /// </summary>
    public double Melody(
        Instrument instrument,
        string notes,
        double startBeat,
        double velocity = 0.8,
        double gain = 1,
        double pan = 0
    )
    {
        var beat = startBeat;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split('.');
            var beats =
                int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) / 2.0;
            if (parts[0] != "r")
                Note(
                    instrument,
                    int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
                    beat,
                    beats,
                    velocity,
                    gain,
                    pan
                );
            beat += beats;
        }
        return beat;
    }

    /// <summary>The mix as a one-shot: not folded, both sides summed, ringing out to its end.</summary>
    public Wave Unfolded() =>
        new Wave(_left.Data.Zip(_right.Data, (l, r) => (l + r) / 2).ToArray()).Trim();

    public Stereo Render(double reverb, double peak, double roomSize = 0.6)
    {
        var left = Fold(_left);
        var right = Fold(_right);
        if (reverb > 0)
        {
            left = Loops.CircularReverb(left, reverb, roomSize, 0);
            right = Loops.CircularReverb(right, reverb, roomSize, 1);
        }
        return Loops.Normalize(new Stereo(left, right), peak);
    }

    private Wave Fold(Wave wave) => Loops.Fold(wave, Length);
}

/// <summary>Making sounds that repeat without a seam.</summary>
public static class Loops
{
    /// <summary>
    /// Builds a loop from sources that repeat every <paramref name="seconds"/> (tiled noise, tones whose
    /// frequencies are whole multiples of 1 / <paramref name="seconds"/>, events placed in both rounds): the
    /// builder renders two rounds, and the second is kept, so filters and tails have settled into the same
    /// state at its end as at its start.
    /// </summary>
    public static Wave Periodic(double seconds, Func<double, Wave> build)
    {
        var length = Wave.Frames(seconds);
        var twice = build(seconds);
        if (twice.Length < 2 * length)
            throw new ArgumentException("the builder must render two rounds");
        return new Wave(twice.Data.AsSpan(length, length).ToArray());
    }

    /// <summary>Places an event in both rounds of a <see cref="Periodic"/> loop.</summary>
    public static Wave Twice(
        this Wave rounds,
        Wave sound,
        double at,
        double seconds,
        double gain = 1
    ) => rounds.Mix(sound, at, gain).Mix(sound, at + seconds, gain);

    /// <summary>Wraps everything past the loop's end back onto its start, as a repeating loop would sound.</summary>
    public static Wave Fold(Wave wave, double seconds)
    {
        var length = Wave.Frames(seconds);
        var loop = new float[length];
        for (var i = 0; i < wave.Length; i++)
            loop[i % length] += wave.Data[i];
        return new Wave(loop);
    }

    /// <summary>Reverb on a loop as if it had always been playing: run it over two rounds and keep the second.</summary>
    public static Wave CircularReverb(Wave loop, double mix, double size, int seed)
    {
        var twice = new float[loop.Length * 2];
        Array.Copy(loop.Data, twice, loop.Length);
        Array.Copy(loop.Data, 0, twice, loop.Length, loop.Length);
        var wet = Reverberator.Process(twice, size, seed);
        var result = new float[loop.Length];
        for (var i = 0; i < loop.Length; i++)
            result[i] = (float)(loop.Data[i] * (1 - mix * 0.5) + wet[loop.Length + i] * mix);
        return new Wave(result);
    }

    public static Stereo Normalize(Stereo stereo, double peak)
    {
        var max = Math.Max(stereo.Left.Peak(), stereo.Right.Peak());
        if (max > 0)
        {
            stereo.Left.Gain(peak / max);
            stereo.Right.Gain(peak / max);
        }
        return stereo;
    }
}
