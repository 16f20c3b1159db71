namespace Marrowfen.Voice.Tests;

/// <summary>Reads recorded sound: how strong one frequency is, and the longest stretch of silence.</summary>
internal static class Tones
{
    /// <summary>The amplitude of <paramref name="frequency"/> in the left channel of interleaved stereo.</summary>
    public static double Strength(ReadOnlySpan<float> stereo, double frequency, int rate = 48000)
    {
        var frames = stereo.Length / 2;
        if (frames == 0)
            return 0;
        double re = 0,
            im = 0;
        for (var i = 0; i < frames; i++)
        {
            var angle = 2 * Math.PI * frequency * i / rate;
            re += stereo[i * 2] * Math.Cos(angle);
            im += stereo[i * 2] * Math.Sin(angle);
        }
        return 2 * Math.Sqrt(re * re + im * im) / frames;
    }

    /// <summary>The longest run, in milliseconds, of samples quieter than <paramref name="floor"/>.</summary>
    public static double LongestGapMs(
        ReadOnlySpan<float> stereo,
        float floor = 0.01f,
        int rate = 48000
    )
    {
        int longest = 0,
            run = 0;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            run = Math.Abs(stereo[i]) < floor ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest * 1000.0 / rate;
    }

    /// <summary>Waits, without sleeping a fixed time, until another thread has done its part.</summary>
    public static void Eventually(Func<bool> done, string what)
    {
        if (!SpinWait.SpinUntil(done, TimeSpan.FromSeconds(10)))
            throw new TimeoutException(what);
    }
}
