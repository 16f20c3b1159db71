/*
 * Filters and reverberates sampled sound, one sample at a time. A Biquad gets its coefficients
 * from Tune and applies them in Step, which carries the signal's recent past from call to call;
 * Tune must come first, and each signal needs its own instance. The reverberator is separate and
 * keeps its delay lines local to one call.
 */
namespace Marrowfen.ContentBuild.Sounds;

/// <summary>Second-order filter after the usual audio cookbook formulas, retunable while it runs.</summary>
internal sealed class Biquad(Biquad.Kind kind)
{
    public enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    /// <summary>
    /// All zero until Tune runs, so Step would return silence before that.
    /// </summary>
    private double _b0,
        _b1,
        _b2,
        _a1,
        _a2;
    /// <summary>
    /// The last two inputs and outputs. Tune leaves them alone, so the cutoff can move mid-sound
    /// without restarting the filter.
    /// </summary>
    private double _x1,
        _x2,
        _y1,
        _y2;

    public void Tune(double frequency, double q)
    {
        // Staying below half the sample rate keeps the sine, and so alpha, positive; q must be
        // above zero as well.
        var f = Math.Clamp(frequency, 10, Wave.Rate * 0.45);
        var w = 2 * Math.PI * f / Wave.Rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        double b0,
            b1,
            b2;
        switch (kind)
        {
            case Kind.LowPass:
                // Passes a constant input at gain 1: at a quarter of the sample rate cos is 0, the
                // b values sum to 2 and so do the a values.
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                break;
            case Kind.HighPass:
                b0 = (1 + cos) / 2;
                // The three b values sum to zero, which blocks a constant input.
                b1 = -(1 + cos);
                b2 = b0;
                break;
            default:
                // Unity gain at the centre, whatever the width.
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }
        var a0 = 1 + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public double Step(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>
/// A small hall: parallel damped combs into series all-passes. The seed shifts the delay lengths a little,
/// so the two sides of a stereo sound decorrelate.
/// </summary>
internal static class Reverberator
{
    private static readonly int[] Combs = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPasses = [556, 441, 341];

    public static float[] Process(float[] input, double size, int seed)
    {
        // Holds only the reverberation, without the dry input, and ends with the input, so a tail
        // needs trailing silence to ring into.
        var output = new float[input.Length];
        // Size 0 gives 0.7, 0.5 gives 0.84 and 1 gives 0.98; staying below 1 makes the echoes die
        // away.
        var feedback = 0.7 + 0.28 * Math.Clamp(size, 0, 1);
        const double damp = 0.3;
        foreach (var length in Combs)
        {
            var line = new float[length + seed * 23];
            var filtered = 0.0;
            var at = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var delayed = line[at];
                // A one-pole low-pass inside the loop, so high frequencies fade faster with each
                // pass.
                filtered = delayed * (1 - damp) + filtered * damp;
                line[at] = (float)(input[i] * 0.015 + filtered * feedback);
                output[i] += delayed;
                at = at + 1 == line.Length ? 0 : at + 1;
            }
        }
        foreach (var length in AllPasses)
        {
            var line = new float[length + seed * 7];
            var at = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var delayed = line[at];
                var x = output[i];
                line[at] = (float)(x + delayed * 0.5);
                // Works in place, each stage feeding the next. In one stage a lone 1 comes out as
                // -0.5, then 1, 0.5, 0.25 at successive delays.
                output[i] = (float)(delayed - x * 0.5);
                at = at + 1 == line.Length ? 0 : at + 1;
            }
        }
        return output;
    }
}
