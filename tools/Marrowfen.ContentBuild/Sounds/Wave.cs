namespace Marrowfen.ContentBuild.Sounds;

/// <summary>A time-varying parameter: seconds since the start of the sound to a value.</summary>
public delegate double Curve(double t);

/// <summary>
/// A mono signal under construction. Operations work in place and return the same wave, so a recipe reads
/// as a chain from source to finish.
/// </summary>
public sealed class Wave(float[] data)
{
    public const int Rate = 44100;

    public float[] Data { get; private set; } = data;
    public int Length => Data.Length;
    public double Seconds => (double)Data.Length / Rate;

    public static Wave Silence(double seconds) => new(new float[Frames(seconds)]);

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    public static Wave Generate(double seconds, Func<double, double> sample)
    {
        var data = new float[Frames(seconds)];
        for (var i = 0; i < data.Length; i++)
            data[i] = (float)sample((double)i / Rate);
        return new Wave(data);
    }

    public Wave Copy() => new((float[])Data.Clone());

    /// <summary>Adds <paramref name="other"/> starting at <paramref name="at"/> seconds, growing this wave if needed.</summary>
    public Wave Mix(Wave other, double at = 0, double gain = 1)
    {
        var start = Frames(at);
        if (start + other.Length > Length)
        {
            var grown = Data;
            Array.Resize(ref grown, start + other.Length);
            Data = grown;
        }
        for (var i = 0; i < other.Length; i++)
            Data[start + i] += (float)(other.Data[i] * gain);
        return this;
    }

    public Wave Gain(double gain) => Shape(x => x * gain);

    public Wave Shape(Func<double, double> f)
    {
        for (var i = 0; i < Length; i++)
            Data[i] = (float)f(Data[i]);
        return this;
    }

    /// <summary>Multiplies by a curve of time: envelopes, tremolo, swells.</summary>
    public Wave Times(Curve curve)
    {
        for (var i = 0; i < Length; i++)
            Data[i] *= (float)curve((double)i / Rate);
        return this;
    }

    /// <summary>Gentle saturation, for warmth and for taming peaks.</summary>
    public Wave Drive(double amount) => Shape(x => Math.Tanh(x * amount) / Math.Tanh(amount));

    public Wave LowPass(Curve cutoff, double q = 0.707) => Filter(Biquad.Kind.LowPass, cutoff, q);

    public Wave LowPass(double cutoff, double q = 0.707) => LowPass(_ => cutoff, q);

    public Wave HighPass(Curve cutoff, double q = 0.707) => Filter(Biquad.Kind.HighPass, cutoff, q);

    public Wave HighPass(double cutoff, double q = 0.707) => HighPass(_ => cutoff, q);

    public Wave BandPass(Curve centre, double q) => Filter(Biquad.Kind.BandPass, centre, q);

    public Wave BandPass(double centre, double q) => BandPass(_ => centre, q);

    private Wave Filter(Biquad.Kind kind, Curve cutoff, double q)
    {
        var filter = new Biquad(kind);
        for (var i = 0; i < Length; i++)
        {
            // Recomputing every 16 samples is smooth enough for sweeps and keeps long sounds quick.
            if ((i & 15) == 0)
                filter.Tune(cutoff((double)i / Rate), q);
            Data[i] = (float)filter.Step(Data[i]);
        }
        return this;
    }

    /// <summary>An echo that repeats every <paramref name="seconds"/>, each repeat <paramref name="feedback"/> as loud.</summary>
    public Wave Echo(double seconds, double feedback, double mix, double tail = 1)
    {
        var delay = Frames(seconds);
        var result = new float[Length + Frames(tail)];
        Array.Copy(Data, result, Length);
        var echo = new float[result.Length];
        for (var i = delay; i < result.Length; i++)
        {
            var source = i - delay < Length ? Data[i - delay] : 0;
            echo[i] = (float)(source + echo[i - delay] * feedback);
            result[i] += (float)(echo[i] * mix);
        }
        Data = result;
        return this;
    }

    /// <summary>Room reverb; grows the wave by <paramref name="tail"/> seconds so the decay is not cut.</summary>
    public Wave Reverb(double mix, double size = 0.7, double tail = 1.2, int seed = 0)
    {
        var dry = new float[Length + Frames(tail)];
        Array.Copy(Data, dry, Length);
        var wet = Reverberator.Process(dry, size, seed);
        for (var i = 0; i < dry.Length; i++)
            dry[i] = (float)(dry[i] * (1 - mix * 0.5) + wet[i] * mix);
        Data = dry;
        return this;
    }

    /// <summary>Short fades at both ends, so a sound always starts and stops at rest.</summary>
    public Wave Edges(double fadeIn = 0.003, double fadeOut = 0.01)
    {
        var a = Math.Min(Frames(fadeIn), Length / 2);
        var b = Math.Min(Frames(fadeOut), Length / 2);
        for (var i = 0; i < a; i++)
            Data[i] *= (float)Smooth((double)i / a);
        for (var i = 0; i < b; i++)
            Data[Length - 1 - i] *= (float)Smooth((double)i / b);
        return this;
    }

    /// <summary>Cuts silence after the sound has died away, keeping a short release.</summary>
    public Wave Trim(double threshold = 0.0005)
    {
        var end = Length;
        while (end > 0 && Math.Abs(Data[end - 1]) < threshold)
            end--;
        end = Math.Min(Length, end + Frames(0.02));
        var data = Data;
        Array.Resize(ref data, end);
        Data = data;
        return this;
    }

    public Wave RemoveDc() => HighPass(20, 0.6);

    public Wave Normalize(double peak)
    {
        var max = Peak();
        return max <= 0 ? this : Gain(peak / max);
    }

    public double Peak()
    {
        var max = 0f;
        foreach (var x in Data)
            max = Math.Max(max, Math.Abs(x));
        return max;
    }

    public static double Smooth(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0, 1));
}
