namespace Marrowfen.ContentBuild.Sounds;

public enum Shape
{
    Sine,
    Triangle,
    Saw,
    Square,
}

public enum Noise
{
    White,
    Pink,
    Brown,
}

/// <summary>Sources: oscillators with sweeping pitch, FM pairs, noise, and the instruments built from them.</summary>
public static class Gen
{
    /// <summary>An oscillator whose pitch follows <paramref name="frequency"/>; phase is accumulated, so sweeps glide.</summary>
    public static Wave Tone(Shape shape, Curve frequency, double seconds, double phase = 0)
    {
        var data = new float[Wave.Frames(seconds)];
        var p = phase;
        for (var i = 0; i < data.Length; i++)
        {
            var f = frequency((double)i / Wave.Rate);
            var dt = f / Wave.Rate;
            data[i] = (float)Oscillate(shape, p, dt);
            p += dt;
            p -= Math.Floor(p);
        }
        return new Wave(data);
    }

    public static Wave Tone(Shape shape, double frequency, double seconds, double phase = 0) =>
        Tone(shape, _ => frequency, seconds, phase);

    private static double Oscillate(Shape shape, double p, double dt) =>
        shape switch
        {
            Shape.Sine => Math.Sin(2 * Math.PI * p),
            Shape.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Shape.Saw => 2 * p - 1 - Blep(p, dt),
            _ => (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5) % 1, dt),
        };

    // Rounds the corners of steps so that bright shapes do not alias into whistles.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Two-operator FM: a sine carrier whose phase is bent by a modulator at <paramref name="ratio"/> × pitch.</summary>
    public static Wave Fm(Curve frequency, double ratio, Curve index, double seconds)
    {
        var data = new float[Wave.Frames(seconds)];
        double pc = 0,
            pm = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (double)i / Wave.Rate;
            var f = frequency(t);
            var mod = Math.Sin(2 * Math.PI * pm) * index(t);
            data[i] = (float)Math.Sin(2 * Math.PI * pc + mod);
            pc += f / Wave.Rate;
            pm += f * ratio / Wave.Rate;
            pc -= Math.Floor(pc);
            pm -= Math.Floor(pm);
        }
        return new Wave(data);
    }

    public static Wave Fm(double frequency, double ratio, Curve index, double seconds) =>
        Fm(_ => frequency, ratio, index, seconds);

    public static Wave Noise(Noise kind, double seconds, int seed) =>
        Colour(White(Wave.Frames(seconds), seed), kind);

    /// <summary>
    /// Two rounds of noise that repeats every <paramref name="seconds"/>, for <see cref="Loops.Periodic"/>:
    /// the white noise is tiled before it is coloured, so the colour filters settle across the joint.
    /// </summary>
    public static Wave LoopNoise(Noise kind, double seconds, int seed)
    {
        var round = White(Wave.Frames(seconds), seed);
        var twice = new float[round.Length * 2];
        round.CopyTo(twice, 0);
        round.CopyTo(twice, round.Length);
        return Colour(twice, kind);
    }

    private static float[] White(int frames, int seed)
    {
        var random = new Random(seed);
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
            data[i] = (float)(random.NextDouble() * 2 - 1);
        return data;
    }

    private static Wave Colour(float[] white, Noise kind)
    {
        double b0 = 0,
            b1 = 0,
            b2 = 0,
            brown = 0;
        for (var i = 0; i < white.Length; i++)
        {
            white[i] = kind switch
            {
                Sounds.Noise.White => white[i],
                Sounds.Noise.Pink => (float)PinkStep(white[i], ref b0, ref b1, ref b2),
                _ => (float)BrownStep(white[i], ref brown),
            };
        }
        return new Wave(white);
    }

    private static double PinkStep(double white, ref double b0, ref double b1, ref double b2)
    {
        b0 = 0.99765 * b0 + white * 0.0990460;
        b1 = 0.96300 * b1 + white * 0.2965164;
        b2 = 0.57000 * b2 + white * 1.0526913;
        return (b0 + b1 + b2 + white * 0.1848) * 0.25;
    }

    private static double BrownStep(double white, ref double brown)
    {
        brown = (brown + white * 0.02) * 0.998;
        return brown * 3.5;
    }

    /// <summary>Short random crackles: sparse single-sample spikes, for electricity and static.</summary>
    public static Wave Crackle(double seconds, double perSecond, int seed)
    {
        var random = new Random(seed);
        var wave = Wave.Silence(seconds);
        var count = (int)(seconds * perSecond);
        for (var i = 0; i < count; i++)
        {
            var at = random.Next(wave.Length);
            var level = (float)(random.NextDouble() * 2 - 1);
            var width = random.Next(3, 40);
            for (var k = 0; k < width && at + k < wave.Length; k++)
                wave.Data[at + k] += level * (float)Math.Exp(-k / (width * 0.3));
        }
        return wave;
    }

    /// <summary>A struck bell or glass: inharmonic FM with a bright attack that mellows.</summary>
    public static Wave Bell(double frequency, double seconds, double brightness = 1)
    {
        // High bells get a gentler modulation, so their sidebands stay well under the Nyquist limit.
        var index = brightness * 2.5 * Math.Min(1, 1200 / frequency);
        return Fm(frequency, 3.5, t => index * Math.Exp(-t * 6), seconds)
            .Mix(
                Tone(Shape.Sine, frequency * 2.76, seconds).Times(Env.Perc(0.001, 0.18)),
                0,
                frequency * 2.76 < 15000 ? 0.2 : 0
            )
            .LowPass(14000)
            .Times(Env.Perc(0.002, seconds * 0.3))
            .Edges();
    }

    /// <summary>
    /// A piano note: partials with the slight stretch of a real string, each dying at its own rate, plus the
    /// felt of the hammer. Tuned by frequency, so a test can measure it.
    /// </summary>
    public static Wave Piano(double frequency, double seconds, double velocity = 1)
    {
        var data = new float[Wave.Frames(seconds)];
        const double stretch = 0.0004;
        for (var n = 1; n <= 10; n++)
        {
            var f = frequency * n * Math.Sqrt(1 + stretch * n * n);
            if (f > Wave.Rate * 0.45)
                break;
            var amplitude = Math.Pow(0.62, n - 1) * (n == 2 ? 1.3 : 1) * (0.6 + 0.4 * velocity);
            var decay = 1.6 / (1 + 0.35 * n) * (440 / Math.Max(frequency, 110)) * 0.8 + 0.25;
            var detune = 1 + (n % 2 == 0 ? 0.0007 : -0.0005);
            for (var i = 0; i < data.Length; i++)
            {
                var t = (double)i / Wave.Rate;
                var env = Math.Exp(-t / decay);
                data[i] += (float)(
                    amplitude
                    * env
                    * 0.5
                    * (Math.Sin(2 * Math.PI * f * t) + Math.Sin(2 * Math.PI * f * detune * t))
                );
            }
        }
        var hammer = Noise(Sounds.Noise.White, 0.03, (int)frequency)
            .LowPass(frequency * 6)
            .Times(Env.Perc(0.0005, 0.006));
        return new Wave(data)
            .Mix(hammer, 0, 0.15 * velocity)
            .Times(Env.Adsr(0.002, 0.1, 1, 0.08, seconds - 0.08))
            .Edges();
    }

    /// <summary>A plucked string (bass, harp): a burst of noise circulating through a damped delay.</summary>
    public static Wave Pluck(double frequency, double seconds, double damping = 0.5, int seed = 1)
    {
        var random = new Random(seed);
        var period = Wave.Rate / frequency;
        var length = (int)period;
        var frac = period - length;
        var line = new double[length + 2];
        for (var i = 0; i < line.Length; i++)
            line[i] = random.NextDouble() * 2 - 1;
        var data = new float[Wave.Frames(seconds)];
        var at = 0;
        var previous = 0.0;
        var keep = 0.996 - 0.01 * damping;
        for (var i = 0; i < data.Length; i++)
        {
            var a = line[at];
            var b = line[(at + 1) % length];
            // The fractional tap keeps the pitch exact instead of rounded to whole samples.
            var current = a + (b - a) * frac;
            var output = (current + previous) * 0.5 * keep;
            previous = current;
            line[at] = output;
            data[i] = (float)output;
            at = (at + 1) % length;
        }
        return new Wave(data).LowPass(frequency * 8).Edges();
    }

    /// <summary>A warm pad: detuned saws through a soft low-pass, with a slow swell.</summary>
    public static Wave Pad(double frequency, double seconds, double brightness = 1)
    {
        var wave = Wave.Silence(seconds);
        foreach (var detune in new[] { -0.004, 0.0, 0.005 })
            wave.Mix(
                Tone(Shape.Saw, frequency * (1 + detune), seconds, phase: detune * 40 + 0.3),
                0,
                0.33
            );
        return wave.LowPass(frequency * 2.5 * brightness + 300, 0.6)
            .Times(Env.Adsr(seconds * 0.25, 0.2, 0.85, seconds * 0.3, seconds * 0.7))
            .Edges();
    }
}
