namespace Marrowfen.Engine.Data;

/// <summary>
/// Where the program keeps its files: the user's standard data and cache folders, or both under the folder
/// given by <c>--data DIR</c> (tests and side-by-side clients use that).
/// </summary>
public sealed record EnginePaths(string DataDirectory, string CacheDirectory)
{
    /// <summary>Standard folders for <paramref name="appName"/>, unless <paramref name="args"/> carries <c>--data DIR</c>.</summary>
    public static EnginePaths Resolve(string appName, IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count - 1; i++)
            if (args[i] == "--data")
                return Under(args[i + 1]);
        return Standard(appName);
    }

    public static EnginePaths Under(string directory)
    {
        var root = Path.GetFullPath(directory);
        return new(Path.Combine(root, "data"), Path.Combine(root, "cache"));
    }

    public static EnginePaths Standard(string appName)
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new(Path.Combine(local, appName, "Data"), Path.Combine(local, appName, "Cache"));
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return new(
                Path.Combine(home, "Library", "Application Support", appName),
                Path.Combine(home, "Library", "Caches", appName)
            );
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d
            ? d
            : Path.Combine(home, ".local", "share");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } c
            ? c
            : Path.Combine(home, ".cache");
        return new(Path.Combine(data, appName), Path.Combine(cache, appName));
    }

    /// <summary>Makes sure both folders exist.</summary>
    public EnginePaths Create()
    {
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(CacheDirectory);
        return this;
    }
}
