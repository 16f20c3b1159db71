namespace Marrowfen.Rules.Seats;

/// <summary>
/// One colour per player number, the same on the head tags, the number pictures, the map markers and the
/// default portraits; and which of a dark or a light ink reads best on each.
/// </summary>
public static class SeatColours
{
    /// <summary>Seat n's colour as red, green and blue, 0 to 255, at index n − 1.</summary>
    public static readonly IReadOnlyList<(byte R, byte G, byte B)> Rgb =
    [
        (172, 172, 172),
        (255, 164, 6),
        (71, 189, 12),
        (28, 225, 255),
        (82, 46, 255),
        (147, 33, 243),
        (255, 140, 199),
        (126, 86, 53),
        (39, 39, 39),
        (255, 43, 43),
    ];

    /// <summary>The dark ink of numbers on bright seats (the theme's TextOnBright).</summary>
    public static readonly (byte R, byte G, byte B) DarkInk = (0x0B, 0x1B, 0x33);

    /// <summary>The light ink of numbers on dark seats (the theme's TextOnDark).</summary>
    public static readonly (byte R, byte G, byte B) LightInk = (0xFF, 0xF6, 0xE5);

    /// <summary>Whether the dark ink stands out more on the colour than the light one.</summary>
    public static bool DarkInkOn((byte R, byte G, byte B) fill) =>
        Contrast(fill, DarkInk) >= Contrast(fill, LightInk);

    /// <summary>The contrast ratio of two colours by their relative luminance, 1 to 21.</summary>
    public static double Contrast((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance((byte R, byte G, byte B) c) =>
        0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(byte channel)
    {
        var v = channel / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
