using Marrowfen.Engine.Graphics;
using SkiaSharp;

namespace Marrowfen.Engine.Text;

/// <summary>One rasterised glyph: where it sits in the atlas and how it stands on the baseline, in pixels.</summary>
public readonly record struct Glyph(
    RectF Uv,
    float Left,
    float Bottom,
    float Width,
    float Height,
    float Advance,
    bool IsColor
);

/// <summary>Line metrics at one pixel size: ascent above and descent below the baseline, and line height.</summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineHeight);

/// <summary>
/// Glyphs rasterised by Skia from the system's fonts into one RGBA texture. Monochrome glyphs are white
/// with coverage in alpha, so vertex colour tints them; colour emoji keep their colours. A character the
/// main face lacks is looked up by language tag, so Chinese and Japanese forms and colour emoji come from
/// the right fonts. When the texture is full it starts over and <see cref="Generation"/> moves on, telling
/// laid-out text to lay itself out again.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int Size = 2048;
    private const int Padding = 1;

    private static readonly string[] s_primaryFamilies =
    [
        "Noto Sans",
        "DejaVu Sans",
        "Nimbus Sans",
    ];

    // Text may first be laid out on any thread; only one shared atlas may ever be made.
    private static readonly Lazy<GlyphAtlas> s_shared = new(() => new GlyphAtlas());

    private readonly SKFontManager _fonts = SKFontManager.Default;
    private readonly SKTypeface _primary;
    private readonly List<SKTypeface> _faces = [];
    private readonly Dictionary<(int Codepoint, string? Language), int> _faceFor = [];
    private readonly Dictionary<(int Face, int Codepoint, int Pixels, bool Bold), Glyph> _glyphs =
    [];
    private readonly Dictionary<int, FontMetrics> _metrics = [];
    private readonly Dictionary<int, SKFont> _fontCache = [];

    // Text is laid out on the main thread, but loaders and tests may touch the shared atlas from others.
    private readonly Lock _sync = new();
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    private int _shelfX,
        _shelfY,
        _shelfHeight;

    public GlyphAtlas()
    {
        _primary =
            s_primaryFamilies.Select(f => _fonts.MatchFamily(f)).FirstOrDefault(t => t is not null)
            ?? SKTypeface.Default;
        _faces.Add(_primary);
        Texture = new Texture2D(Size, Size) { Name = "glyphs" };
    }

    /// <summary>The atlas every text in the process shares.</summary>
    public static GlyphAtlas Shared => s_shared.Value;

    public Texture2D Texture { get; }

    /// <summary>Moves on each time the atlas is cleared; glyph rectangles from before are void.</summary>
    public int Generation { get; private set; }

    /// <summary>The language whose glyph forms win when a text names none ("zh-CN", "ja" or "en").</summary>
    public string DefaultLanguage { get; set; } = "zh-CN";

    public FontMetrics GetMetrics(int pixels)
    {
        lock (_sync)
            return Metrics(pixels);
    }

    private FontMetrics Metrics(int pixels)
    {
        if (_metrics.TryGetValue(pixels, out var m))
            return m;
        var font = FontFor(0, pixels, bold: false);
        font.GetFontMetrics(out var fm);
        m = new FontMetrics(-fm.Ascent, fm.Descent, fm.Descent - fm.Ascent + fm.Leading);
        _metrics[pixels] = m;
        return m;
    }

    /// <summary>
    /// The glyph for <paramref name="codepoint"/> at a pixel size, thickened when <paramref name="bold"/>;
    /// false when no font has it.
    /// </summary>
    public bool TryGetGlyph(
        int codepoint,
        int pixels,
        string? language,
        out Glyph glyph,
        bool bold = false
    )
    {
        lock (_sync)
            return Find(codepoint, pixels, language, bold, out glyph);
    }

    /// <summary>True when one of the fonts can draw <paramref name="codepoint"/>.</summary>
    public bool HasFace(int codepoint, string? language)
    {
        lock (_sync)
            return FaceFor(codepoint, language ?? DefaultLanguage) >= 0;
    }

    private bool Find(int codepoint, int pixels, string? language, bool bold, out Glyph glyph)
    {
        var face = FaceFor(codepoint, language ?? DefaultLanguage);
        if (face < 0)
        {
            glyph = default;
            return false;
        }
        if (_glyphs.TryGetValue((face, codepoint, pixels, bold), out glyph))
            return true;
        glyph = Rasterise(face, codepoint, pixels, bold);
        _glyphs[(face, codepoint, pixels, bold)] = glyph;
        return true;
    }

    private int FaceFor(int codepoint, string language)
    {
        if (_faceFor.TryGetValue((codepoint, language), out var index))
            return index;
        var typeface = IsEmoji(codepoint) ? Fallback(codepoint, language, emojiFirst: true) : null;
        if (typeface is null && Has(_primary, codepoint))
            typeface = _primary;
        typeface ??= Fallback(codepoint, language, emojiFirst: false);
        index = typeface is null ? -1 : IndexOf(typeface);
        _faceFor[(codepoint, language)] = index;
        return index;
    }

    private SKTypeface? Fallback(int codepoint, string language, bool emojiFirst)
    {
        string[] tags =
            emojiFirst ? ["und-Zsye"]
            : language == "ja" ? ["ja", "zh-CN", "und-Zsye"]
            : ["zh-CN", "ja", "und-Zsye"];
        var typeface = _fonts.MatchCharacter(null, SKFontStyle.Normal, tags, codepoint);
        return typeface is not null && Has(typeface, codepoint) ? typeface : null;
    }

    private static bool Has(SKTypeface typeface, int codepoint)
    {
        using var font = new SKFont(typeface);
        return font.ContainsGlyph(codepoint);
    }

    private int IndexOf(SKTypeface typeface)
    {
        for (var i = 0; i < _faces.Count; i++)
            if (_faces[i].FamilyName == typeface.FamilyName)
                return i;
        _faces.Add(typeface);
        return _faces.Count - 1;
    }

    // Pictographs and the dingbat and symbol blocks that have colour forms.
    private static bool IsEmoji(int cp) =>
        cp is >= 0x1F000 and <= 0x1FAFF or >= 0x2600 and <= 0x27BF or >= 0x2B00 and <= 0x2BFF;

    private SKFont FontFor(int face, int pixels, bool bold)
    {
        var key = (face * 4096 + pixels) * 2 + (bold ? 1 : 0);
        if (_fontCache.TryGetValue(key, out var font))
            return font;
        font = new SKFont(_faces[face], pixels)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Hinting = SKFontHinting.Slight,
            // Thickened outlines work for every face, CJK and symbol fonts included, which few ship in bold.
            Embolden = bold,
        };
        _fontCache[key] = font;
        return font;
    }

    private Glyph Rasterise(int face, int codepoint, int pixels, bool bold)
    {
        var font = FontFor(face, pixels, bold);
        var id = font.GetGlyph(codepoint);
        Span<ushort> ids = [id];
        Span<float> widths = [0f];
        Span<SKRect> bounds = [default];
        font.GetGlyphWidths(ids, widths, bounds, _paint);
        var advance = widths[0];
        var box = bounds[0];
        var isColor =
            face > 0 && _faces[face].FamilyName.Contains("Emoji", StringComparison.Ordinal);
        int w = (int)MathF.Ceiling(box.Width) + 2,
            h = (int)MathF.Ceiling(box.Height) + 2;
        if (box.IsEmpty || w <= 2 || h <= 2)
            return new Glyph(default, 0, 0, 0, 0, advance, isColor);
        if (!TryPlace(w, h, out var x, out var y))
        {
            Reset();
            TryPlace(w, h, out x, out y);
        }
        var left = MathF.Floor(box.Left) - 1;
        var top = MathF.Floor(box.Top) - 1;
        Draw(font, codepoint, x, y, w, h, -left, -top);
        var uv = new RectF(
            x / (float)Size,
            1 - (y + h) / (float)Size,
            w / (float)Size,
            h / (float)Size
        );
        return new Glyph(uv, left, -(top + h), w, h, advance, isColor);
    }

    private void Draw(
        SKFont font,
        int codepoint,
        int x,
        int y,
        int w,
        int h,
        float originX,
        float originY
    )
    {
        using var bitmap = new SKBitmap(
            new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul)
        );
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(
                char.ConvertFromUtf32(codepoint),
                originX,
                originY,
                SKTextAlign.Left,
                font,
                _paint
            );
        }
        var source = bitmap.GetPixelSpan();
        var pixels = Texture.Pixels;
        for (var row = 0; row < h; row++)
        {
            var src = source.Slice(row * bitmap.RowBytes, w * 4);
            var dst = pixels.Slice(((y + row) * Size + x) * 4, w * 4);
            for (var i = 0; i < dst.Length; i += 4)
                Unpremultiply(src.Slice(i, 4), dst.Slice(i, 4));
        }
        Texture.MarkChanged();
    }

    private static void Unpremultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        var a = src[3];
        dst[3] = a;
        if (a == 0)
        {
            dst[0] = dst[1] = dst[2] = 0;
            return;
        }
        for (var c = 0; c < 3; c++)
            dst[c] = (byte)Math.Min(255, src[c] * 255 / a);
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        if (_shelfX + w + Padding > Size)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Size || w > Size)
        {
            x = y = 0;
            return false;
        }
        (x, y) = (_shelfX, _shelfY);
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private void Reset()
    {
        _glyphs.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        Texture.Pixels.Clear();
        Generation++;
    }

    public void Dispose()
    {
        foreach (var font in _fontCache.Values)
            font.Dispose();
        _paint.Dispose();
        Texture.Dispose();
    }
}
