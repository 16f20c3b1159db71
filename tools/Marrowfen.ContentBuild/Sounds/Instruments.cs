/*
 * Builds waves for pitched notes and drum hits out of Gen sources shaped by Env curves. A pitched
 * instrument is a delegate taking a frequency f, a length s in seconds and a velocity v, while the
 * drums are methods with a fixed pitch or band. Nothing is kept between calls and the noise is
 * seeded, so equal arguments give equal samples.
 */
namespace Marrowfen.ContentBuild.Sounds;

/// <summary>The band: tuned instruments for the music and the drum kit, all soft-edged.</summary>
public static class Instruments
{
    /// <summary>
    /// Velocity changes tone as well as level: v = 0.6 starts the modulation index at 1.2 and sets
    /// the gain to 0.84, and v = 0 still leaves a gain of 0.6.
    /// </summary>
    public static readonly Instrument ElectricPiano = (f, s, v) =>
        Gen.Fm(f, 1, t => (0.6 + v) * Math.Exp(-t * 4), s + 0.8)
            .Mix(Gen.Tone(Shape.Sine, f * 2, s + 0.8).Times(Env.Perc(0.002, 0.25)), 0, 0.15)
            .Times(Env.Perc(0.004, 0.9))
            .Times(Env.Adsr(0.001, 0.01, 1, 0.25, s))
            .Gain(0.6 + 0.4 * v)
            .Edges();

    /// <summary>
    /// The index shrinks by e^-3 within 0.1 s, so the bright knock soon gives way to a near-sine.
    /// Short notes are still rendered for 0.6 s.
    /// </summary>
    public static readonly Instrument Marimba = (f, s, v) =>
        Gen.Fm(f, 4, t => 1.4 * v * Math.Exp(-t * 30), Math.Max(s, 0.6))
            .Mix(Gen.Tone(Shape.Sine, f, Math.Max(s, 0.6)), 0, 0.6)
            .Times(Env.Perc(0.002, 0.28))
            .Gain(v)
            .Edges();

    public static readonly Instrument Vibes = (f, s, v) =>
        Gen.Fm(f, 4, t => 0.6 * Math.Exp(-t * 10), s + 1)
            .Mix(Gen.Tone(Shape.Sine, f, s + 1), 0, 0.8)
            .Times(Env.Perc(0.003, 0.9))
            .Times(Env.Wobble(5.5, 0.25))
            .Times(Env.Adsr(0.001, 0.01, 1, 0.4, s + 0.4))
            .Gain(v * 0.8)
            .Edges();

    public static readonly Instrument Flute = (f, s, v) =>
    {
        // Multiplying by f turns the wobble into a curve in hertz, the unit Gen.Tone accumulates
        // into phase. Both oscillators read this one curve, so their pitches move together.
        var vibrato = Env.Wobble(5, 0.004).Times(_ => f);
        var body = Gen.Tone(Shape.Sine, vibrato, s + 0.2)
            .Mix(Gen.Tone(Shape.Triangle, vibrato, s + 0.2).LowPass(f * 4), 0, 0.25)
            .Mix(Gen.Noise(Noise.White, s + 0.2, (int)f).BandPass(f * 2, 3), 0, 0.12);
        return body.Times(Env.Adsr(0.07, 0.1, 0.85, 0.18, s)).Gain(v).Edges();
    };

    public static readonly Instrument SoftBass = (f, s, v) =>
        // The triangle's corners are rounded off; left sharp they tick on every cycle of a low note.
        Gen.Tone(Shape.Triangle, f, s + 0.15)
            .LowPass(f * 4)
            .Mix(Gen.Tone(Shape.Sine, f, s + 0.15), 0, 0.8)
            .Mix(Gen.Tone(Shape.Saw, f, s + 0.15).LowPass(f * 3), 0, 0.2)
            .Times(Env.Adsr(0.008, 0.15, 0.7, 0.1, s))
            .Gain(v)
            .Edges();

    /// <summary>
    /// The truncated frequency seeds the pluck, so a repeated pitch repeats its noise burst.
    /// Damping 0.8 keeps 0.988 of the signal on each pass through the delay.
    /// </summary>
    public static readonly Instrument PluckedBass = (f, s, v) =>
        Gen.Pluck(f, s + 0.6, 0.8, (int)f)
            .Mix(Gen.Tone(Shape.Sine, f, s + 0.6).Times(Env.Perc(0.005, 0.5)), 0, 0.6)
            .Times(Env.Adsr(0.003, 0.05, 1, 0.12, s))
            .Gain(v)
            .Edges();

    /// <summary>
    /// Gen.Pad scales its swell with the length it is given, so s = 1.5 renders 2 s with a 0.5 s
    /// attack.
    /// </summary>
    public static readonly Instrument Pad = (f, s, v) => Gen.Pad(f, s + 0.5, 0.8).Gain(v);

    public static readonly Instrument Piano = (f, s, v) => Gen.Piano(f, Math.Max(s, 0.4) + 1.2, v);

    public static Wave Kick(double velocity = 1) =>
        Gen.Tone(Shape.Sine, Env.Exp(130, 45, 0.12), 0.35)
            .Times(Env.Perc(0.002, 0.11))
            .Gain(velocity)
            .Edges();

    public static Wave Hat(double velocity = 1, int seed = 3) =>
        Gen.Noise(Noise.White, 0.08, seed)
            .HighPass(7000)
            .Times(Env.Perc(0.001, 0.018))
            .Gain(0.35 * velocity)
            .Edges();

    /// <summary>
    /// The 0.1 in the swell matches the noise length, so change the two together.
    /// </summary>
    public static Wave Shaker(double velocity = 1, int seed = 5) =>
        Gen.Noise(Noise.White, 0.1, seed)
            .BandPass(6500, 1.2)
            .Times(Env.Swell(0.1, 0.35))
            .Gain(0.45 * velocity)
            .Edges();

    public static Wave Rim(double velocity = 1) =>
        Gen.Noise(Noise.White, 0.06, 9)
            .BandPass(1900, 4)
            .Mix(Gen.Tone(Shape.Triangle, 820, 0.06), 0, 0.3)
            .Times(Env.Perc(0.0005, 0.012))
            .Gain(0.7 * velocity)
            .Edges();

    public static Wave Brush(double velocity = 1, int seed = 7) =>
        Gen.Noise(Noise.Pink, 0.25, seed)
            .BandPass(3200, 0.9)
            .Times(Env.Swell(0.25, 0.3))
            .Gain(0.5 * velocity)
            .Edges();
}
