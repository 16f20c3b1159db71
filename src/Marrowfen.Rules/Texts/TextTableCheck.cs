/*
 * Checks a loaded text table and yields one readable line per problem, stopping at none of them.
 * Problems walks the files in table order, tests each caption range, passes each row to
 * RowProblems and prefixes what comes back with area and id. Both are iterators, so the work
 * happens only as the caller enumerates the result.
 */
using System.Text.RegularExpressions;

namespace Marrowfen.Rules.Texts;

/// <summary>What a translator can get wrong: a missing language, a placeholder lost, an id in the wrong range.</summary>
public static partial class TextTableCheck
{
    public static IEnumerable<string> Problems(TextTable table)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in table.Files)
        {
            // The pattern takes exactly two numbers, and equal ones are allowed: 10000 to 10000 is
            // a range of one id.
            if (
                file.Captions is not [var first, var last]
                || first < TextTable.OwnCaptionsStart
                || last < first
            )
                yield return $"texts {file.Area}: captions must be a range at or above {TextTable.OwnCaptionsStart}";
            foreach (var row in file.Texts)
            {
                foreach (var problem in RowProblems(file, row))
                    yield return $"texts {file.Area} {row.Id}: {problem}";
                // The first area keeps the id, as in the table's own lookup, so the message names
                // the row that Find returns.
                if (!seen.TryAdd(row.Id, file.Area))
                    yield return $"texts {file.Area} {row.Id}: already in {seen[row.Id]}";
            }
        }
    }

    private static IEnumerable<string> RowProblems(TextFile file, TextRow row)
    {
        // Ids below OwnCaptionsStart skip the range test, and so do all ids when the captions are
        // not a pair, which Problems has already reported.
        if (!int.TryParse(row.Id, out var id) || id < 0)
            yield return "id is not a number";
        else if (
            id >= TextTable.OwnCaptionsStart
            && file.Captions is [var first, var last]
            && (id < first || id > last)
        )
            yield return $"caption outside the area's range {first}-{last}";
        // The order must match TextRow.Texts, since both arrays are read with the same index.
        string[] names = ["zh", "zht", "en", "ja"];
        var texts = row.Texts.ToArray();
        for (var i = 0; i < texts.Length; i++)
            if (string.IsNullOrWhiteSpace(texts[i]))
                yield return $"no {names[i]} text";
        var expected = Placeholders(texts[0]);
        for (var i = 1; i < texts.Length; i++)
            if (Placeholders(texts[i]) != expected)
                yield return $"{names[i]} placeholders differ from zh ({expected})";
    }

    /// <summary>
    /// Order and repeats do not count but the format does: "{1} {0} {1}" gives "{0},{1}", while
    /// "{0:N1}" differs from "{0}".
    /// </summary>
    public static string Placeholders(string text) =>
        string.Join(
            ",",
            Placeholder()
                .Matches(text)
                .Select(m => m.Value)
                .Distinct()
                .Order(StringComparer.Ordinal)
        );

    /// <summary>The highest placeholder number plus one: how many arguments the text needs.</summary>
    public static int ArgumentCount(string text) =>
        Placeholder()
            .Matches(text)
            .Select(m => m.Groups[1].Value[0] - '0' + 1)
            .DefaultIfEmpty(0)
            .Max();

    /// <summary>
    /// Takes one digit and an optional format. The look-behind leaves out escaped braces such as
    /// "{{0}}", and "{10}" does not match.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d)(?::[^}]*)?\}")]
    private static partial Regex Placeholder();
}
