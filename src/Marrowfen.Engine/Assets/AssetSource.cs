namespace Marrowfen.Engine.Assets;

/// <summary>
/// Where file assets (pictures, sounds, models, data tables) come from. Paths use '/', are relative to the
/// game's resource root, and may carry the "Assets/LocalResources/" prefix the game writes. Implementations
/// must allow reads from worker threads.
/// </summary>
public interface IAssetSource
{
    bool Exists(string path);

    /// <summary>The asset's bytes, or null when it is missing.</summary>
    byte[]? ReadAllBytes(string path);

    /// <summary>A stream over the asset, or null when it is missing.</summary>
    Stream? Open(string path);
}

/// <summary>Assets as files under one folder. Paths that would leave the folder are refused.</summary>
public sealed class FolderAssetSource : IAssetSource
{
    public const string ResourcePrefix = "Assets/LocalResources/";

    private readonly string _root;

    public FolderAssetSource(string root)
    {
        _root =
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
    }

    public string Root => _root;

    /// <summary>The file behind <paramref name="path"/>, or null when the path is empty, absolute or escapes the root.</summary>
    public string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0'))
            return null;
        var relative = path.Replace('\\', '/');
        if (relative.StartsWith(ResourcePrefix, StringComparison.OrdinalIgnoreCase))
            relative = relative[ResourcePrefix.Length..];
        if (Path.IsPathRooted(relative) || relative.StartsWith('/'))
            return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        return full.StartsWith(_root, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string path) => Resolve(path) is { } file && File.Exists(file);

    public byte[]? ReadAllBytes(string path)
    {
        if (Resolve(path) is not { } file)
            return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public Stream? Open(string path)
    {
        if (Resolve(path) is not { } file)
            return null;
        try
        {
            return File.OpenRead(file);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }
}
