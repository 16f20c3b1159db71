using System.Text;
using System.Text.RegularExpressions;

namespace Marrowfen.ContentBuild.Pictures;

/// <summary>
/// Fills {{name}} placeholders in an SVG. A name is looked up in the recipe's values first and then among the
/// theme's colours; a value that is itself a colour name becomes that colour. Unknown names fail the picture,
/// so that a typing slip shows at build time rather than as a black shape.
/// </summary>
public static partial class SvgTemplate
{
    [GeneratedRegex(@"\{\{\s*([A-Za-z0-9_]+)\s*\}\}")]
    private static partial Regex Placeholder();

    public static string Fill(
        string svg,
        IReadOnlyDictionary<string, string> values,
        IReadOnlyDictionary<string, string> colours
    )
    {
        var missing = new StringBuilder();
        var filled = Placeholder()
            .Replace(
                svg,
                m =>
                {
                    var key = m.Groups[1].Value;
                    if (values.TryGetValue(key, out var value))
                        return Colour(value, colours);
                    if (colours.TryGetValue(key, out var colour))
                        return SvgColour(colour);
                    missing.Append(missing.Length > 0 ? ", " : "").Append(key);
                    return m.Value;
                }
            );
        if (missing.Length > 0)
            throw new InvalidDataException($"no value for {missing}");
        return filled;
    }

    private static string Colour(string value, IReadOnlyDictionary<string, string> colours) =>
        colours.TryGetValue(value, out var colour) ? SvgColour(colour) : SvgColour(value);

    // The theme writes alpha as a fourth byte (#RRGGBBAA); SVG renderers differ on that form, so a
    // fully transparent colour becomes the keyword instead.
    private static string SvgColour(string value) =>
        value.Length == 9 && value[0] == '#'
            ? value.EndsWith("00", StringComparison.Ordinal)
                ? "transparent"
                : value[..7]
            : value;
}
