using System.Text.Json;
using Marrowfen.Engine.Assets;

namespace Marrowfen.ContentBuild.Packs;

/// <summary>
/// Publishes the built content for updatable starts: one pack per top-level folder, the version list of
/// the packs and the version file, under "unity/" where the content network serves them. The resource
/// version follows the packs' contents, so changed content gets a new folder.
/// </summary>
public sealed class PackStep : IContentStep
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
        foreach (var folder in folders)
        {
            var root = Path.Combine(context.OutputRoot, folder);
            var entries = Directory
                .EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
                .Select(file => new KeyValuePair<string, byte[]>(
                    Path.GetRelativePath(context.OutputRoot, file).Replace('\\', '/'),
                    File.ReadAllBytes(file)
                ))
                .ToList();
            var pack = PackFile.Write(entries);
            packs.Add(($"LocalResources/{folder}.dat", pack, PackZip.Compress(pack)));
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
}
