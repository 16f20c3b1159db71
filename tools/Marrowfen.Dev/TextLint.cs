using System.Text.RegularExpressions;
using Marrowfen.Rules.Texts;

namespace Marrowfen.Dev;

/// <summary>The language table is whole, and every text id that the module names is in it.</summary>
public static partial class TextLint
{
    public static int Run(string root)
    {
        var folder = Path.Combine(root, "content", "texts");
        if (!Directory.Exists(folder))
            return 0;
        var table = TextTable.LoadFolder(folder);
        var problems = TextTableCheck.Problems(table).ToList();
        problems.AddRange(MissingIds(root, table));
        foreach (var problem in problems)
            Console.WriteLine($"lint: {problem}");
        return problems.Count;
    }

    private static IEnumerable<string> MissingIds(string root, TextTable table)
    {
        var code = Path.Combine(root, "src");
        foreach (var file in Directory.EnumerateFiles(code, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                continue;
            foreach (Match use in TextIdUse().Matches(File.ReadAllText(file)))
                if (table.Find(use.Groups["id"].Value) is null)
                    yield return $"{Path.GetRelativePath(root, file)}: text {use.Groups["id"].Value} is not in content/texts";
        }
    }

    // The ways the module names a text: labels, look-ups and toasts by id, and constants named for texts.
    [GeneratedRegex(
        @"\b(?:(?:SetText|GetCurrentLanguageText|GetCurrentText|GetText|GetTextConfigure|ShowToast|TextId)\(\s*|\w*(?:TextId|Caption)\s*=\s*)""(?<id>\d+)"""
    )]
    private static partial Regex TextIdUse();
}
