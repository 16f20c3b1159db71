using System.Globalization;
using System.Text;

namespace Marrowfen;

/// <summary>
/// The stored form of a guide map: "|key,value" for every entry in map order; the empty map is the empty text.
/// </summary>
public static class GuideProgressText
{
    public static string Write(IReadOnlyDictionary<int, int> map)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in map)
            text.Append('|')
                .Append(key.ToString(CultureInfo.InvariantCulture))
                .Append(',')
                .Append(value.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>
    /// The readable entries of a stored text: a piece counts only with exactly two integer parts, and the first
    /// entry of a key wins, so a damaged text loses only what cannot be read.
    /// </summary>
    public static Dictionary<int, int> Read(string? text)
    {
        var map = new Dictionary<int, int>();
        if (string.IsNullOrEmpty(text))
            return map;
        foreach (var piece in text.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(',');
            if (
                parts.Length == 2
                && TryInt(parts[0], out var key)
                && TryInt(parts[1], out var value)
            )
                map.TryAdd(key, value);
        }
        return map;
    }

    private static bool TryInt(string part, out int value) =>
        int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
