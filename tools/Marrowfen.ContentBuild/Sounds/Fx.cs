namespace Marrowfen.ContentBuild.Sounds;

/// <summary>Sound-effect building blocks shared by the recipes.</summary>
public static class Fx
{
    public static Wave Blip(
        double from,
        double to,
        double seconds,
        Shape shape = Shape.Sine,
        double decay = 0
    ) =>
        Gen.Tone(shape, Env.Exp(from, to, seconds), seconds)
            .Times(
                decay > 0
                    ? Env.Perc(0.003, decay)
                    : Env.Adsr(0.004, seconds * 0.3, 0.6, seconds * 0.4, seconds * 0.6)
            )
            .Edges();

    /// <summary>Notes of one instrument one after another, each ringing on.</summary>
    public static Wave Arpeggio(
        Instrument instrument,
        int[] degrees,
        double step,
        double ring,
        double velocity = 0.8
    )
    {
        var wave = Wave.Silence(step * degrees.Length + ring);
        for (var i = 0; i < degrees.Length; i++)
            wave.Mix(
                instrument(Key.Degree(degrees[i]), ring, velocity),
                i * step,
                1 / Math.Sqrt(degrees.Length)
            );
        return wave;
    }

    /// <summary>Several notes struck together.</summary>
    public static Wave Chord(
        Instrument instrument,
        int[] degrees,
        double seconds,
        double velocity = 0.8,
        double strum = 0
    ) => Arpeggio(instrument, degrees, strum, seconds, velocity);

    public static readonly Instrument Bell = (f, s, v) => Gen.Bell(f, s, v);

    /// <summary>A heavy, damped impact: a falling low sine, dying within a few cycles, under a puff of dark noise.</summary>
    public static Wave Thud(double frequency, double seconds, int seed, double body = 1)
    {
        var tone = Gen.Tone(Shape.Sine, Env.Exp(frequency * 1.8, frequency, 0.06), seconds)
            .Times(Env.Perc(0.002, Math.Min(seconds * 0.25, 4 / frequency)));
        var puff = Gen.Noise(Noise.Pink, seconds, seed)
            .LowPass(Env.Exp(frequency * 12, frequency * 3, seconds * 0.5))
            .Times(Env.Perc(0.001, seconds * 0.12));
        return tone.Gain(body).Mix(puff, 0, 0.7).Edges();
    }

    /// <summary>A short mechanical click centred on a band.</summary>
    public static Wave Click(double centre, double seconds, int seed, double q = 2) =>
        Gen.Noise(Noise.White, seconds, seed)
            .BandPass(centre, q)
            .Times(Env.Perc(0.0005, seconds * 0.15))
            .Edges(0.0005, 0.003);

    /// <summary>Air moving past: pink noise through a band that sweeps, swelling and fading.</summary>
    public static Wave Whoosh(
        double from,
        double to,
        double seconds,
        int seed,
        double peakAt = 0.5
    ) =>
        Gen.Noise(Noise.Pink, seconds, seed)
            .BandPass(Env.Exp(from, to, seconds), 1.4)
            .Times(Env.Swell(seconds, peakAt))
            .Edges();

    /// <summary>Gas escaping: bright noise, high-passed, with a sweepable cut-off.</summary>
    public static Wave Hiss(double seconds, int seed, Curve cutoff) =>
        Gen.Noise(Noise.White, seconds, seed).HighPass(cutoff, 0.8).LowPass(11000);

    /// <summary>Struck metal: inharmonic partials dying at different rates.</summary>
    public static Wave Clank(double frequency, double seconds, int seed)
    {
        var wave = Click(frequency * 3, 0.02, seed, 1).Gain(0.8);
        double[] ratios = [1, 2.32, 4.25, 6.63, 9.38];
        for (var i = 0; i < ratios.Length; i++)
            wave.Mix(
                Gen.Tone(Shape.Sine, frequency * ratios[i], seconds)
                    .Times(Env.Perc(0.0005, seconds * 0.4 / (1 + i * 0.6))),
                0,
                0.5 / (1 + i * 0.4)
            );
        return wave.Edges();
    }

    /// <summary>Mains hum with a buzz: odd harmonics of a low frequency.</summary>
    public static Wave Buzz(double frequency, double seconds, double brightness) =>
        Gen.Tone(Shape.Square, frequency, seconds)
            .LowPass(frequency * 6 * brightness)
            .Mix(Gen.Tone(Shape.Sine, frequency, seconds), 0, 0.5);

    /// <summary>A footstep: heel and toe, each a filtered knock with a resonance of the floor.</summary>
    public static Wave Step(
        double resonance,
        double q,
        double darkness,
        int seed,
        double length = 0.16
    )
    {
        var wave = Wave.Silence(length);
        foreach (var (at, level) in new[] { (0.0, 1.0), (0.045, 0.55) })
        {
            var knock = Gen.Noise(Noise.Pink, 0.09, seed + (int)(at * 1000))
                .LowPass(darkness)
                .Mix(Gen.Noise(Noise.White, 0.09, seed + 17).BandPass(resonance, q), 0, 0.6)
                .Times(Env.Perc(0.001, 0.018))
                .Edges();
            wave.Mix(knock, at, level);
        }
        return wave.Edges();
    }
}
