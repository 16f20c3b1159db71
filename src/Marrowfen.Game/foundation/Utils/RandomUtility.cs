using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Random signs, offsets and weighted picks, all drawn from one shared source.</summary>
public static class RandomUtility
{
    private static Random? _source;

    /// <summary>The engine's seeded source, unless a caller pins another.</summary>
    public static Random Source
    {
        get => _source ?? EngineHost.CurrentOrNull?.Random ?? Random.Shared;
        set => _source = value;
    }

    /// <summary>Drops a pinned source, so draws come from the engine's again.</summary>
    public static void UseEngineSource() => _source = null;

    public static float sign() => Source.NextSingle() >= 0.5f ? 1 : -1;

    public static float Extents(float e) => (Source.NextSingle() * 2 - 1) * e;

    /// <summary>A weighted pick. The weights are made absolute in place, as callers expect.</summary>
    public static int Index(float[] weights)
    {
        var sum = 0f;
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = Math.Abs(weights[i]);
            sum += weights[i];
        }
        var r = Source.NextSingle() * sum;
        for (var i = 0; i < weights.Length; i++)
        {
            r -= weights[i];
            if (r <= 0)
                return i;
        }
        return -1;
    }
}
