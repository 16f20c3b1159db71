using System.Globalization;
using System.Numerics;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Engine.Text;

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum HorizontalOverflow
{
    Wrap = 0,
    Overflow = 1,
}

public enum VerticalOverflow
{
    Truncate = 0,
    Overflow = 1,
}

/// <summary>How a text is set. Sizes are in canvas units.</summary>
public readonly record struct TextSettings(
    float FontSize = 14,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    float LineSpacing = 1,
    HorizontalOverflow HorizontalOverflow = HorizontalOverflow.Wrap,
    VerticalOverflow VerticalOverflow = VerticalOverflow.Truncate,
    bool RichText = true,
    string? Language = null,
    bool Bold = false
)
{
    public TextSettings()
        : this(14) { }
}

/// <summary>Where one UTF-16 unit of the shown text ended up: pen position, advance and line.</summary>
public readonly record struct CharacterInfo(float X, float Advance, int Line);

/// <summary>
/// A laid-out text: six vertices (two triangles) per UTF-16 unit of the text as shown, colour tags removed,
/// in the order top-left, top-right, bottom-left, top-right, bottom-right, bottom-left. A unit that draws
/// nothing (NUL, a line break, a space) still gets its six, collapsed at its pen position, so vertex 6k + 2
/// is always the lower-left corner of character k. Buffers are kept and reused on the next layout.
/// </summary>
public sealed class TextMesh
{
    private UiVertex[] _vertices = [];
    private CharacterInfo[] _chars = [];
    private Cell[] _cells = [];
    private readonly List<Line> _lines = [];

    public int CharacterCount { get; private set; }
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, CharacterCount * 6);
    public ReadOnlySpan<CharacterInfo> Characters => _chars.AsSpan(0, CharacterCount);

    /// <summary>The text as shown: colour tags removed.</summary>
    public string ShownText { get; private set; } = "";

    public int LineCount => _lines.Count;

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>Height of all lines as wrapped in the layout's width.</summary>
    public float PreferredHeight { get; private set; }

    public int AtlasGeneration { get; private set; } = -1;
    public Texture2D? Texture { get; private set; }

    /// <summary>True when the glyph atlas was rebuilt since this layout, so it must be laid out again.</summary>
    public bool IsStale(GlyphAtlas atlas) => AtlasGeneration != atlas.Generation;

    /// <summary>
    /// Lays <paramref name="text"/> out in <paramref name="rect"/> (canvas units, y up). Glyphs are
    /// rasterised at <paramref name="pixelsPerUnit"/> pixels per canvas unit so they stay crisp on screen.
    /// </summary>
    public void Layout(
        string text,
        in TextSettings settings,
        RectF rect,
        Color color,
        float pixelsPerUnit = 1,
        GlyphAtlas? atlas = null
    )
    {
        atlas ??= GlyphAtlas.Shared;
        var generation = atlas.Generation;
        Fill(text, settings, rect, color, pixelsPerUnit, atlas);
        // A full atlas starts over mid-layout; glyphs placed before that are gone, so lay out once more.
        if (atlas.Generation != generation)
            Fill(text, settings, rect, color, pixelsPerUnit, atlas);
        AtlasGeneration = atlas.Generation;
        Texture = atlas.Texture;
    }

    private void Fill(
        string text,
        in TextSettings settings,
        RectF rect,
        Color color,
        float pixelsPerUnit,
        GlyphAtlas atlas
    )
    {
        var pixels = Math.Max(1, (int)MathF.Round(settings.FontSize * pixelsPerUnit));
        var scale = settings.FontSize / pixels;
        var metrics = atlas.GetMetrics(pixels);
        ParseCells(text, settings, color, pixels, scale, atlas);
        var lineHeight = metrics.LineHeight * scale * settings.LineSpacing;
        var wrap =
            settings.HorizontalOverflow == HorizontalOverflow.Wrap
                ? rect.Width
                : float.PositiveInfinity;

        PreferredWidth = BreakLines(float.PositiveInfinity);
        BreakLines(wrap);
        PreferredHeight = _lines.Count * lineHeight;

        var visibleLines = _lines.Count;
        if (settings.VerticalOverflow == VerticalOverflow.Truncate && lineHeight > 0)
            visibleLines = Math.Min(
                visibleLines,
                (int)MathF.Floor(rect.Height / lineHeight + 0.001f)
            );
        var blockHeight = visibleLines * lineHeight;
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) / 2,
            _ => rect.Y + blockHeight,
        };
        Emit(settings, rect, top, lineHeight, metrics.Ascent * scale, visibleLines, column, scale);
    }

    private void ParseCells(
        string text,
        in TextSettings settings,
        Color color,
        int pixels,
        float scale,
        GlyphAtlas atlas
    )
    {
        var shown = new System.Text.StringBuilder(text.Length);
        var count = 0;
        Span<Color> stack = stackalloc Color[8];
        var depth = 0;
        var current = color;
        var bold = settings.Bold ? 1 : 0;
        for (var i = 0; i < text.Length; )
        {
            if (
                settings.RichText
                && text[i] == '<'
                && TryTag(text, i, ref current, stack, ref depth, ref bold, color, out var length)
            )
            {
                i += length;
                continue;
            }
            EnsureCells(count + 2);
            var unit = text[i];
            var units =
                char.IsHighSurrogate(unit)
                && i + 1 < text.Length
                && char.IsLowSurrogate(text[i + 1])
                    ? 2
                    : 1;
            var cp = units == 2 ? char.ConvertToUtf32(unit, text[i + 1]) : unit;
            _cells[count++] = MakeCell(
                cp,
                current,
                bold > 0,
                pixels,
                scale,
                settings.Language,
                atlas
            );
            shown.Append(unit);
            if (units == 2)
            {
                _cells[count++] = new Cell { Codepoint = -1, Color = current };
                shown.Append(text[i + 1]);
            }
            i += units;
        }
        CharacterCount = count;
        ShownText = shown.ToString();
    }

    private static Cell MakeCell(
        int cp,
        Color color,
        bool bold,
        int pixels,
        float scale,
        string? language,
        GlyphAtlas atlas
    )
    {
        var cell = new Cell { Codepoint = cp, Color = color };
        switch (cp)
        {
            case 0 or '\n' or '\r' or 0x200B or 0xFE0F or 0x200D:
                return cell;
            // The picture placeholder is exactly one font size wide, whatever the font says.
            case 0x2001:
                cell.Advance = pixels * scale;
                return cell;
        }
        if (atlas.TryGetGlyph(cp, pixels, language, out var glyph, bold))
        {
            cell.Glyph = glyph;
            cell.HasGlyph = glyph.Width > 0;
            cell.Advance = glyph.Advance * scale;
        }
        return cell;
    }

    // <color=#RRGGBB> or <color=#RRGGBBAA> … </color>, and <b> … </b>; anything else is literal text.
    private static bool TryTag(
        string text,
        int start,
        ref Color current,
        Span<Color> stack,
        ref int depth,
        ref int bold,
        Color baseColor,
        out int length
    )
    {
        length = 0;
        var end = text.IndexOf('>', start);
        if (end < 0)
            return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        if (tag.SequenceEqual("b") || tag.SequenceEqual("/b"))
        {
            bold = Math.Max(0, bold + (tag[0] == 'b' ? 1 : -1));
            length = end - start + 1;
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            current = depth > 0 ? stack[--depth] : baseColor;
            length = end - start + 1;
            return true;
        }
        if (!tag.StartsWith("color=") || !Color.TryParseHex(tag[6..].Trim('"'), out var c))
            return false;
        if (depth < stack.Length)
            stack[depth++] = current;
        current = c with { A = c.A * baseColor.A };
        length = end - start + 1;
        return true;
    }

    private float BreakLines(float width)
    {
        _lines.Clear();
        var longest = 0f;
        int lineStart = 0,
            lastBreak = -1;
        float x = 0,
            widthAtBreak = 0;
        for (var i = 0; i < CharacterCount; i++)
        {
            ref var cell = ref _cells[i];
            if (cell.Codepoint == '\n')
            {
                longest = Math.Max(longest, AddLine(lineStart, i + 1, x));
                (lineStart, lastBreak, x) = (i + 1, -1, 0);
                continue;
            }
            if (IsSpace(cell.Codepoint))
            {
                x += cell.Advance;
                (lastBreak, widthAtBreak) = (i + 1, x - cell.Advance);
                continue;
            }
            if (i > lineStart && CanBreakBefore(i))
                (lastBreak, widthAtBreak) = (i, x);
            if (x + cell.Advance > width + 0.01f && i > lineStart)
            {
                var cut = lastBreak > lineStart ? lastBreak : i;
                var used = lastBreak > lineStart ? widthAtBreak : x;
                longest = Math.Max(longest, AddLine(lineStart, cut, used));
                lineStart = cut;
                lastBreak = -1;
                x = Advance(lineStart, i);
            }
            x += cell.Advance;
        }
        longest = Math.Max(longest, AddLine(lineStart, CharacterCount, x));
        return longest;
    }

    private float Advance(int from, int to)
    {
        var x = 0f;
        for (var i = from; i < to; i++)
            x += _cells[i].Advance;
        return x;
    }

    private float AddLine(int start, int end, float width)
    {
        _lines.Add(new Line(start, end, width));
        return width;
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    // Ideographs, kana and pictures may break before them without a space, and so may an opening mark after
    // one of them; but a closing mark, a small kana or a length mark never begins a line and an opening mark
    // never ends one. A line with no such place at all is still cut where it is full.
    private bool CanBreakBefore(int i)
    {
        var cp = _cells[i].Codepoint;
        var before = _cells[i - 1].Codepoint;
        var opens = IsBreakableAnywhere(cp) || Is(NeverEndsLine, cp) && IsBreakableAnywhere(before);
        return opens && !Is(NeverStartsLine, cp) && !Is(NeverEndsLine, before);
    }

    private const string NeverStartsLine =
        "、。，．・：；？！）］｝〉》」』】〕〗〙〛〞〜ー゛゜ゝゞヽヾ々〻"
        + "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ"
        + "｠｡｣､･ｰﾞﾟ";

    private const string NeverEndsLine = "([{‘“（［｛〈《「『【〔〖〘〚〝｟｢";

    private static bool Is(string marks, int cp) => cp <= char.MaxValue && marks.Contains((char)cp);

    private static bool IsBreakableAnywhere(int cp) =>
        cp
            is >= 0x2E80
                and <= 0x9FFF
                or >= 0xAC00
                and <= 0xD7AF
                or >= 0xF900
                and <= 0xFAFF
                or >= 0xFF00
                and <= 0xFFEF
                or >= 0x1F000
                or 0x2001;

    private void Emit(
        in TextSettings settings,
        RectF rect,
        float top,
        float lineHeight,
        float ascent,
        int visibleLines,
        int column,
        float scale
    )
    {
        if (_vertices.Length < CharacterCount * 6)
            _vertices = new UiVertex[Math.Max(CharacterCount * 6, _vertices.Length * 2)];
        if (_chars.Length < CharacterCount)
            _chars = new CharacterInfo[Math.Max(CharacterCount, _chars.Length * 2)];
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var trimmed = TrimmedWidth(line);
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - trimmed) / 2,
                _ => rect.XMax - trimmed,
            };
            var baseline = top - l * lineHeight - ascent;
            var visible = l < visibleLines;
            for (var i = line.Start; i < line.End; i++)
            {
                ref var cell = ref _cells[i];
                _chars[i] = new CharacterInfo(x, cell.Advance, l);
                WriteQuad(i, cell, x, baseline, scale, visible && cell.HasGlyph);
                x += cell.Advance;
            }
        }
    }

    private float TrimmedWidth(Line line)
    {
        var width = line.Width;
        for (var i = line.End - 1; i >= line.Start && IsTrailing(_cells[i].Codepoint); i--)
            width -= IsSpace(_cells[i].Codepoint) ? _cells[i].Advance : 0;
        return width;
    }

    private static bool IsTrailing(int cp) => IsSpace(cp) || cp is '\n' or '\r' or 0;

    private void WriteQuad(
        int index,
        in Cell cell,
        float x,
        float baseline,
        float scale,
        bool draws
    )
    {
        var v = _vertices.AsSpan(index * 6, 6);
        var tint = (
            cell.HasGlyph && cell.Glyph.IsColor ? Color.White.WithAlpha(cell.Color.A) : cell.Color
        ).ToRgba32();
        if (!draws)
        {
            // Nothing to draw: a zero-height quad on the baseline that still spans the advance.
            var left = new Vector3(x, baseline, 0);
            var right = new Vector3(x + cell.Advance, baseline, 0);
            v[0] = v[2] = v[5] = new UiVertex(left, default, tint with { A = 0 });
            v[1] = v[3] = v[4] = new UiVertex(right, default, tint with { A = 0 });
            return;
        }
        var g = cell.Glyph;
        float x0 = x + g.Left * scale,
            x1 = x0 + g.Width * scale;
        float y0 = baseline + g.Bottom * scale,
            y1 = y0 + g.Height * scale;
        var uv = g.Uv;
        var topLeft = new UiVertex(new(x0, y1, 0), new(uv.X, uv.YMax), tint);
        var topRight = new UiVertex(new(x1, y1, 0), new(uv.XMax, uv.YMax), tint);
        var bottomLeft = new UiVertex(new(x0, y0, 0), new(uv.X, uv.Y), tint);
        var bottomRight = new UiVertex(new(x1, y0, 0), new(uv.XMax, uv.Y), tint);
        (v[0], v[1], v[2], v[3], v[4], v[5]) = (
            topLeft,
            topRight,
            bottomLeft,
            topRight,
            bottomRight,
            bottomLeft
        );
    }

    private void EnsureCells(int count)
    {
        if (_cells.Length < count)
            Array.Resize(ref _cells, Math.Max(count, Math.Max(16, _cells.Length * 2)));
    }

    private struct Cell
    {
        public int Codepoint;
        public Color Color;
        public float Advance;
        public Glyph Glyph;
        public bool HasGlyph;
    }

    private readonly record struct Line(int Start, int End, float Width);
}
