using System.Globalization;

namespace Marrowfen;

/// <summary>
/// Whole seconds as text for countdowns that redraw every frame: the common values are made once, so a
/// running countdown allocates nothing.
/// </summary>
public static class SecondsText
{
    private const int Cached = 1000;
    private static readonly string?[] s_texts = new string?[Cached];

    public static string Of(long seconds)
    {
        if (seconds < 0 || seconds >= Cached)
            return seconds.ToString(CultureInfo.InvariantCulture);
        return s_texts[seconds] ??= seconds.ToString(CultureInfo.InvariantCulture);
    }
}
