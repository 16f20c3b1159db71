namespace Marrowfen.Engine.Assets;

/// <summary>
/// Assets from unpacked packs over a base source. Packs are looked up first; a name a pack does not hold,
/// and every path the filter keeps for the base (scripts shipped with the build), comes from the base.
/// </summary>
public sealed class PackAssetSource(IAssetSource baseSource, Func<string, bool>? baseOnly = null)
    : IAssetSource
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, (byte[] Pack, int Offset, int Length)> _entries = new(
        StringComparer.Ordinal
    );

    public IAssetSource Base => baseSource;

    /// <summary>Adds the entries of one unpacked pack; false when the bytes are not a pack.</summary>
    public bool Mount(byte[] pack)
    {
        if (PackFile.Index(pack) is not { } index)
            return false;
        lock (_gate)
        {
            foreach (var (name, offset, length) in index)
                if (Normalise(name) is { } key)
                    _entries[key] = (pack, offset, length);
        }
        return true;
    }

    public bool Exists(string path) => Find(path) is not null || baseSource.Exists(path);

    public byte[]? ReadAllBytes(string path) =>
        Find(path) is var (pack, offset, length)
            ? pack.AsSpan(offset, length).ToArray()
            : baseSource.ReadAllBytes(path);

    public Stream? Open(string path) =>
        Find(path) is var (pack, offset, length)
            ? new MemoryStream(pack, offset, length, writable: false)
            : baseSource.Open(path);

    private (byte[], int, int)? Find(string path)
    {
        if (Normalise(path) is not { } key || (baseOnly?.Invoke(key) ?? false))
            return null;
        lock (_gate)
            return _entries.TryGetValue(key, out var entry) ? entry : null;
    }

    /// <summary>The key of a resource path, or null for one that leaves the root.</summary>
    private static string? Normalise(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0'))
            return null;
        var relative = path.Replace('\\', '/');
        if (
            relative.StartsWith(
                FolderAssetSource.ResourcePrefix,
                StringComparison.OrdinalIgnoreCase
            )
        )
            relative = relative[FolderAssetSource.ResourcePrefix.Length..];
        if (relative.StartsWith('/') || relative.Split('/').Any(part => part is ".." or "."))
            return null;
        return relative;
    }
}
