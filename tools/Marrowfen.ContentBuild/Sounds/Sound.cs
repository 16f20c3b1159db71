namespace Marrowfen.ContentBuild.Sounds;

/// <summary>A finished sound, ready to be written: mono, or stereo when <see cref="Right"/> is set.</summary>
public sealed record Sound(float[] Left, float[]? Right, bool IsLoop)
{
    public int Channels => Right is null ? 1 : 2;
    public double Seconds => (double)Left.Length / Wave.Rate;

    /// <summary>A one-shot: no offset, at rest at both ends, at the given peak.</summary>
    public static Sound Shot(Wave wave, double peak) =>
        new(wave.RemoveDc().Trim().Edges(0.002, 0.015).Normalize(peak).Data, null, false);

    /// <summary>A loop; its ends already meet, so they are not faded.</summary>
    public static Sound Loop(Wave wave, double peak) => new(wave.Normalize(peak).Data, null, true);

    public static Sound Loop(Stereo stereo, double peak)
    {
        Loops.Normalize(stereo, peak);
        return new(stereo.Left.Data, stereo.Right.Data, true);
    }
}
