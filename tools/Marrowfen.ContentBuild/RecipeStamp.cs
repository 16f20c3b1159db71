/*
 * Gives the build recipes a date that moves only when the hashed sources change. Resolve hashes
 * them, compares the result with the stamp in the output folder, and either returns the stored
 * time or writes a new stamp. Program calls it under the build lock and hands the date to the
 * ContentContext.
 */
using System.Security.Cryptography;
using System.Text;

namespace Marrowfen.ContentBuild;

/// <summary>
/// Dates the build recipes by a hash of the sources they are compiled from, kept beside the outputs.
/// A rebuilt but unchanged tool then leaves fresh outputs alone, while any edit to a recipe rebuilds.
/// </summary>
public static class RecipeStamp
{
    /// <summary>
    /// Two lines: the hash in hex, then the UTC time in ticks.
    /// </summary>
    private const string FileName = ".recipes";

    // The tool's own code and what it compiles in from elsewhere.
    private static readonly string[] SourceFolders =
    [
        "tools/Marrowfen.ContentBuild",
        "src/Marrowfen.Rules",
    ];
    /// <summary>
    /// Files absent from the repository are left out of the hash without an error.
    /// </summary>
    private static readonly string[] SourceFiles =
    [
        "src/Marrowfen.Engine/Assets/Packs.cs",
        "Directory.Packages.props",
    ];

    /// <summary>
    /// A missing, unreadable as a stamp, or differing record gives the current time and replaces
    /// the file.
    /// </summary>
    public static DateTime Resolve(string repoRoot, string outputRoot)
    {
        var hash = Hash(repoRoot);
        var path = Path.Combine(outputRoot, FileName);
        if (TryRead(path, out var stored, out var time) && stored == hash)
            return time;
        var now = DateTime.UtcNow;
        Directory.CreateDirectory(outputRoot);
        File.WriteAllText(path, $"{hash}\n{now.Ticks}\n");
        return now;
    }

    private static bool TryRead(string path, out string hash, out DateTime time)
    {
        hash = "";
        time = default;
        if (!File.Exists(path))
            return false;
        var lines = File.ReadAllLines(path);
        if (lines.Length < 2 || !long.TryParse(lines[1], out var ticks))
            return false;
        hash = lines[0];
        // Ticks carry no time zone, so the UTC kind is put back here.
        time = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }

    private static string Hash(string repoRoot)
    {
        // Relative paths with forward slashes in ordinal order keep the hash independent of the
        // checkout folder and of enumeration order.
        var files = SourceFolders
            .Select(f => Path.Combine(repoRoot, f))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .Where(f => !IsBuildOutput(f))
            .Concat(SourceFiles.Select(f => Path.Combine(repoRoot, f)).Where(File.Exists))
            .Select(f => Path.GetRelativePath(repoRoot, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            // Hashing the path too makes a rename count as a change.
            sha.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            sha.AppendData(File.ReadAllBytes(Path.Combine(repoRoot, file)));
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    private static bool IsBuildOutput(string path) =>
        path.Contains("/bin/", StringComparison.Ordinal)
        || path.Contains("/obj/", StringComparison.Ordinal);
}
