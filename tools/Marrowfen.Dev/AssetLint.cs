using System.Text.RegularExpressions;

namespace Marrowfen.Dev;

/// <summary>Every packaged file that the module names by a whole literal path exists in the built content.</summary>
public static partial class AssetLint
{
    public static int Run(string root)
    {
        var content = Path.Combine(root, "artifacts", "content");
        var code = Path.Combine(root, "src", "Marrowfen.Game");
        if (!Directory.Exists(content) || !Directory.Exists(code))
            return 0;
        var problems = 0;
        foreach (var file in Directory.EnumerateFiles(code, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                continue;
            foreach (Match use in AssetPath().Matches(File.ReadAllText(file)))
            {
                var path = use.Groups["path"].Value;
                if (Exists(content, path))
                    continue;
                Console.WriteLine(
                    $"lint: {Path.GetRelativePath(root, file)}: asset {path} is not built"
                );
                problems++;
            }
        }
        return problems;
    }

    // Sounds are named as the original recordings were, and are built as WAV beside that name.
    private static bool Exists(string content, string path) =>
        File.Exists(Path.Combine(content, path))
        || (
            Path.GetExtension(path) is ".mp3" or ".ogg"
            && File.Exists(Path.Combine(content, Path.ChangeExtension(path, ".wav")))
        );

    [GeneratedRegex(
        @"""(?:Assets/LocalResources/)?(?<path>[A-Za-z][A-Za-z0-9_]*(?:/[A-Za-z0-9_.-]+)+\.(?:png|jpg|json|glb|wav|mp3|ogg|bytes))"""
    )]
    private static partial Regex AssetPath();
}
