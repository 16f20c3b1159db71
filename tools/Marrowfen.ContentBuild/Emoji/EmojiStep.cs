/*
 * Renders the system's colour emoji into one atlas picture and writes a text table that locates
 * each one by its code points. Run asks the font manager for an emoji typeface, looks for its file
 * on disk to judge staleness, and calls Draw only when the picture or the table is out of date.
 * Draw gathers the code points the font covers, lays them out row by row and builds both outputs
 * in one loop, so a cell and its table line agree. Without a usable font Run prints a message and
 * writes nothing.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Emoji;

/// <summary>
/// The emoji atlas and its table, drawn from the system's colour emoji font: every emoji of the common blocks
/// that the font has, a few skin tones, in 48-pixel cells of one 2048² picture. Each table line is
/// "key x y w h" with the key's code points in hexadecimal joined by "-" and the cell as UV fractions
/// (origin at the lower left).
/// </summary>
public sealed class EmojiStep : IContentStep
{
    public const string Folder = "Common/Textures/Emoji";
    private const int AtlasSize = 2048;
    private const int Cell = 48;

    /// <summary>
    /// The order here fixes the order of the cells, and the tail is what gets cut when the atlas is
    /// full. The blocks span 1824 code points against 1764 cells, so a font covering nearly all of
    /// them overflows.
    /// </summary>
    private static readonly (int First, int Last)[] Blocks =
    [
        (0x1F600, 0x1F64F),
        (0x1F300, 0x1F5FF),
        (0x1F680, 0x1F6FF),
        (0x1F900, 0x1F9FF),
        (0x1FA70, 0x1FAFF),
        (0x2600, 0x27BF),
    ];

    // Four-unit sequences the font draws without shaping: the thumb and the wave in skin tones. Flags and
    // joined sequences need shaping to become one picture, so they are left as text.
    private static readonly int[][] Sequences =
    [
        [0x1F44D, 0x1F3FB],
        [0x1F44D, 0x1F3FD],
        [0x1F44D, 0x1F3FF],
        [0x1F44B, 0x1F3FB],
        [0x1F44B, 0x1F3FD],
    ];

    public string Name => "emoji";

    public void Run(ContentContext context)
    {
        using var typeface = FindFont();
        if (typeface is null)
        {
            Console.WriteLine(
                "content: no colour emoji font on this system; names keep their emoji as text"
            );
            return;
        }
        var picture = context.Output(Path.Combine(Folder, "Emoji.png"));
        var table = context.Output(Path.Combine(Folder, "EmojiInfo.txt"));
        var fontFile = FontFile(typeface);
        // The table describes only the picture it was drawn with, so one stale output is enough to
        // redraw and rewrite both.
        if (!context.IsStale(picture, fontFile) && !context.IsStale(table, fontFile))
            return;
        var (png, lines) = Draw(typeface);
        File.WriteAllBytes(picture, png);
        File.WriteAllText(table, lines);
    }

    private static SKTypeface? FindFont()
    {
        // The language tag asks for emoji presentation. The match is confirmed below by looking
        // the same code point up again, so a face without that glyph counts as no font.
        var face = SKFontManager.Default.MatchCharacter(
            null,
            SKFontStyle.Normal,
            ["und-Zsye"],
            0x1F600
        );
        return face is not null && Has(face, 0x1F600) ? face : null;
    }

    /// <summary>
    /// Compares file names with the family name, spaces removed and case kept: a family "Some
    /// Emoji" matches SomeEmoji.ttf. The first match wins, and an empty string comes back when
    /// neither folder holds one.
    /// </summary>
    private static string FontFile(SKTypeface typeface)
    {
        foreach (var folder in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
            if (Directory.Exists(folder))
                foreach (
                    var file in Directory.EnumerateFiles(
                        folder,
                        "*.ttf",
                        SearchOption.AllDirectories
                    )
                )
                    if (
                        Path.GetFileNameWithoutExtension(file)
                            .Replace(" ", "", StringComparison.Ordinal)
                        == typeface.FamilyName.Replace(" ", "", StringComparison.Ordinal)
                    )
                        return file;
        return "";
    }

    private static bool Has(SKTypeface typeface, int codepoint)
    {
        using var font = new SKFont(typeface);
        return font.ContainsGlyph(codepoint);
    }

    public static (byte[] Png, string Table) Draw(SKTypeface typeface)
    {
        var entries = new List<int[]>();
        foreach (var (first, last) in Blocks)
            for (var cp = first; cp <= last; cp++)
                if (Has(typeface, cp))
                    entries.Add([cp]);
        // Sequences follow the single emoji, so they are the first to be dropped at the limit
        // below.
        foreach (var sequence in Sequences)
            if (sequence.All(cp => Has(typeface, cp)))
                entries.Add(sequence);
        // 2048 / 48 rounds down to 42, which leaves a 32-pixel strip unused at the right and at
        // the bottom.
        var columns = AtlasSize / Cell;
        var capacity = columns * columns;
        if (entries.Count > capacity)
            entries.RemoveRange(capacity, entries.Count - capacity);

        using var bitmap = new SKBitmap(
            AtlasSize,
            AtlasSize,
            SKColorType.Rgba8888,
            SKAlphaType.Premul
        );
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var font = new SKFont(typeface, Cell * 0.82f);
        using var paint = new SKPaint { IsAntialias = true };
        var lines = new StringBuilder();
        for (var i = 0; i < entries.Count; i++)
        {
            var (x, y) = (i % columns * Cell, i / columns * Cell);
            var text = string.Concat(entries[i].Select(char.ConvertFromUtf32));
            // DrawText places the baseline origin, not the corner of the picture. Subtracting Left
            // and Top of the measured bounds moves the visible glyph itself to the middle of the
            // cell.
            font.MeasureText(text, out var bounds);
            canvas.DrawText(
                text,
                x + (Cell - bounds.Width) / 2 - bounds.Left,
                y + (Cell - bounds.Height) / 2 - bounds.Top,
                SKTextAlign.Left,
                font,
                paint
            );
            var key = string.Join(
                "-",
                entries[i].Select(cp => cp.ToString("x", CultureInfo.InvariantCulture))
            );
            var u = (float)x / AtlasSize;
            // Pixel rows count down from the top while UV counts up from the bottom, so v is taken
            // from the cell's lower edge. Entry 43 sits in column 1, row 1, at pixel (48, 48), and
            // gets v = 1 - 96 / 2048 = 0.953125.
            var v = 1 - (float)(y + Cell) / AtlasSize;
            var w = (float)Cell / AtlasSize;
            lines.Append(
                CultureInfo.InvariantCulture,
                $"{key} {u:0.######} {v:0.######} {w:0.######} {w:0.######}\n"
            );
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return (data.ToArray(), lines.ToString());
    }
}
