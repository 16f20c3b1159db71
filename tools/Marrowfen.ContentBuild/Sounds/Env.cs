namespace Marrowfen.ContentBuild.Sounds;

/// <summary>Envelopes and sweeps as curves of time.</summary>
public static class Env
{
    /// <summary>Attack, decay to the sustain level, hold until <paramref name="releaseAt"/>, then release.</summary>
    public static Curve Adsr(
        double attack,
        double decay,
        double sustain,
        double release,
        double releaseAt
    ) =>
        t =>
        {
            double level;
            if (t < attack)
                level = Wave.Smooth(t / attack);
            else if (t < attack + decay)
                level = 1 - (1 - sustain) * Wave.Smooth((t - attack) / decay);
            else
                level = sustain;
            if (t > releaseAt)
                level *= 1 - Wave.Smooth((t - releaseAt) / release);
            return t > releaseAt + release ? 0 : level;
        };

    /// <summary>A struck sound: a short rise, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static Curve Perc(double attack, double decay) =>
        t => t < attack ? Wave.Smooth(t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>Rises and falls smoothly over <paramref name="seconds"/>, peaking at <paramref name="peakAt"/> (0 to 1).</summary>
    public static Curve Swell(double seconds, double peakAt = 0.5) =>
        t =>
        {
            var x = t / seconds;
            return x < peakAt
                ? Wave.Smooth(x / peakAt)
                : 1 - Wave.Smooth((x - peakAt) / (1 - peakAt));
        };

    /// <summary>A glide between two values, even in ratio (right for pitch and cutoff).</summary>
    public static Curve Exp(double from, double to, double seconds) =>
        t => from * Math.Pow(to / from, Math.Clamp(t / seconds, 0, 1));

    public static Curve Lin(double from, double to, double seconds) =>
        t => from + (to - from) * Math.Clamp(t / seconds, 0, 1);

    /// <summary>A slow wobble around 1, for vibrato and tremolo.</summary>
    public static Curve Wobble(double rate, double depth, double phase = 0) =>
        t => 1 + depth * Math.Sin(2 * Math.PI * (rate * t + phase));

    public static Curve Times(this Curve a, Curve b) => t => a(t) * b(t);
}
