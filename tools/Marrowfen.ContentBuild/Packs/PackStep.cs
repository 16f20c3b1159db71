using System.Text.Json;
using Marrowfen.Engine.Assets;

namespace Marrowfen.ContentBuild.Packs;

/// <summary>
/// Publishes the built content for updatable starts: one pack per top-level folder, the version list of
/// the packs and the version file, under "unity/" where the content network serves them. The resource
/// version follows the packs' contents, so changed content gets a new folder.
/// </summary>
public sealed partial class PackStep : IContentStep
{
    public const string AppVersion = "1.6.12";
    private static readonly string[] NotPacked = ["unity", "previews"];

    public string Name => "packs";

    public static string PlatformFolder =>
        OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "IOS"
        : "Linux";

    public void Run(ContentContext context)
    {
        var folders = Directory
            .EnumerateDirectories(context.OutputRoot)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(name => !NotPacked.Contains(name))
            .Order(StringComparer.Ordinal)
            .ToList();
        var inputs = folders
            .SelectMany(f =>
                Directory.EnumerateFiles(
                    Path.Combine(context.OutputRoot, f),
                    "*",
                    SearchOption.AllDirectories
                )
            )
            .Order(StringComparer.Ordinal)
            .ToList();
        var versionFile = Path.Combine(context.OutputRoot, "unity", "version.json");
        if (!context.IsStale(versionFile, inputs))
            return;

        var packs = new List<(string Name, byte[] Pack, byte[] Zipped)>();
        foreach (var (name, files) in PackGroups(context.OutputRoot, folders))
        {
            var entries = files
                .Select(file => new KeyValuePair<string, byte[]>(
                    Path.GetRelativePath(context.OutputRoot, file).Replace('\\', '/'),
                    File.ReadAllBytes(file)
                ))
                .ToList();
            var pack = PackFile.Write(entries);
            packs.Add((name, pack, PackZip.Compress(pack)));
        }
        var listed = packs
            .Select(p =>
            {
                var check = PackCheck.Of(p.Pack);
                var zip = PackCheck.Of(p.Zipped);
                return new VersionListEntry(
                    p.Name,
                    check.Length,
                    check.HashCode,
                    zip.Length,
                    zip.HashCode
                );
            })
            .ToList();
        var revision = Math.Max(
            1,
            (int)((uint)PackHash.Compute(JsonSerializer.SerializeToUtf8Bytes(listed)) % 100_000_000)
        );
        var list = new VersionList(revision, listed).ToBytes();
        var listZip = PackZip.Compress(list);

        var folderName = $"{AppVersion.Replace('.', '_')}_{revision}";
        // Only the current revision is published; older ones would pile up with every content change.
        var published = Path.Combine(context.OutputRoot, "unity");
        if (Directory.Exists(published))
            foreach (var old in Directory.EnumerateDirectories(published))
                if (Path.GetFileName(old) != folderName)
                    Directory.Delete(old, recursive: true);
        var target = Path.Combine(context.OutputRoot, "unity", folderName, PlatformFolder);
        foreach (var (name, _, zipped) in packs)
            File.WriteAllBytes(context.Output(Path.Combine(target, name)), zipped);
        File.WriteAllBytes(
            context.Output(Path.Combine(target, "GameResourceVersion.dat")),
            listZip
        );
        var version = new Dictionary<string, object>
        {
            ["ForceGameUpdate"] = false,
            ["LatestGameVersion"] = AppVersion,
            ["InternalGameVersion"] = 1,
            ["InternalResourceVersion"] = revision,
            ["UpdatePrefixUri"] = "",
            ["VersionListLength"] = list.Length,
            ["VersionListHashCode"] = PackCheck.Of(list).HashCode,
            ["VersionListZipLength"] = listZip.Length,
            ["VersionListZipHashCode"] = PackCheck.Of(listZip).HashCode,
        };
        File.WriteAllText(context.Output(versionFile), JsonSerializer.Serialize(version));
    }

    /// <summary>
    /// The packs and their files, in a stable order: one pack per top-level folder, except that each avatar
    /// item gets a pack of its own (so the launch set holds only the looks the player wears) and the avatar
    /// icons and sounds get two packs that always load in the background.
    /// </summary>
    public static SortedDictionary<string, List<string>> PackGroups(
        string outputRoot,
        IEnumerable<string> folders
    )
    {
        var groups = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            var root = Path.Combine(outputRoot, folder);
            foreach (
                var file in Directory
                    .EnumerateFiles(root, "*", SearchOption.AllDirectories)
                    .Order(StringComparer.Ordinal)
            )
            {
                var name = PackOf(folder, Path.GetRelativePath(root, file).Replace('\\', '/'));
                if (!groups.TryGetValue(name, out var list))
                    groups[name] = list = [];
                list.Add(file);
            }
        }
        return groups;
    }

    /// <summary>The pack of a file, given its top-level folder and its path below that folder.</summary>
    public static string PackOf(string folder, string path)
    {
        if (folder != AvatarFolder)
            return $"LocalResources/{folder}.dat";
        var first = path.Split('/')[0];
        if (first is "Icon" or "Audio")
            return $"LocalResources/{AvatarFolder}/{first}.dat";
        if (first is "Model" or "FeatureTex" or "Config" && ItemId(path) is { } id)
            return $"UpdateResources/{AvatarFolder}_{id}.dat";
        return $"LocalResources/{AvatarFolder}.dat";
    }

    private const string AvatarFolder = "Avatar";

    /// <summary>An item's files carry its five-digit id between underscores or before the extension.</summary>
    private static string? ItemId(string path) =>
        ItemIdPattern().Match(path) is { Success: true } m ? m.Groups[1].Value : null;

    [System.Text.RegularExpressions.GeneratedRegex(@"(?:^|[/_])(\d{5})(?=[_./])")]
    private static partial System.Text.RegularExpressions.Regex ItemIdPattern();
}
