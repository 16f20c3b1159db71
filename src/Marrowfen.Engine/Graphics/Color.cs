/*
 * Holds colours in two forms: Color with float components for arithmetic, and Rgba32 with one byte
 * per component for storage. Conversions scale by 255 each way, and hex text passes through the
 * byte form. Color's arithmetic does not clamp, so components may leave 0..1 until ToRgba32 brings
 * them back into range.
 */
using System.Globalization;
using System.Numerics;

namespace Marrowfen.Engine.Graphics;

/// <summary>A linear RGBA colour with components in 0..1 (a value given as 255 is 1).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);

    /// <summary>
    /// Dividing by 255 makes the byte 255 exactly 1.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color operator *(Color a, Color b) =>
        new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// t is not limited to 0..1, so values beyond it extrapolate: from 0.2 to 0.6 with t = 2 gives
    /// 1.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(
            a.R + (b.R - a.R) * t,
            a.G + (b.G - a.G) * t,
            a.B + (b.B - a.B) * t,
            a.A + (b.A - a.A) * t
        );

    public Rgba32 ToRgba32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounding, not truncating, lets a byte survive the trip through Color unchanged. Clamping
    /// before the cast keeps out-of-range values from wrapping: 0.5 gives 128, 1.5 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the hash is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.StartsWith("#"))
            text = text[1..];
        if (text.Length is not (6 or 8))
            return false;
        // This style admits hex digits only, without signs or spaces, and eight digits just fill a
        // uint.
        if (
            !uint.TryParse(
                text,
                NumberStyles.AllowHexSpecifier,
                CultureInfo.InvariantCulture,
                out var v
            )
        )
            return false;
        // Six digits carry no alpha, so they move up a byte and get a full one: FF8000 becomes
        // FF8000FF. Both lengths then unpack alike, red from the top byte and alpha from the
        // lowest.
        if (text.Length == 6)
            v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>"RRGGBB" in upper case, the exact inverse of <see cref="TryParseHex"/> for opaque byte colours.</summary>
    public string ToHexRgb()
    {
        // Going through bytes clamps and rounds first; alpha is left out of the text.
        var c = ToRgba32();
        return $"{c.R:X2}{c.G:X2}{c.B:X2}";
    }
}

/// <summary>A colour packed as four bytes, the layout vertices and pixels use.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba32 White => new(255, 255, 255, 255);

    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
