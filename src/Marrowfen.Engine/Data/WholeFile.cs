using System.Text;

namespace Marrowfen.Engine.Data;

/// <summary>A kept file that cannot be read, and no good copy of it either: the program stops and says so.</summary>
public sealed class DamagedFileException(string file, string reason)
    : IOException($"{file} is damaged ({reason}) and has no good copy to restore")
{
    public string File { get; } = file;
}

/// <summary>
/// Files the program keeps between runs, written whole: the text goes to a temporary file beside the target,
/// reaches the disk, and is renamed over it, while the copy it replaces stays as "NAME.bak". Reading checks
/// the file; a damaged one is set aside and the last good copy put back in its place.
/// </summary>
public static class WholeFile
{
    public static string BackupOf(string file) => file + ".bak";

    /// <summary>Writes <paramref name="text"/> whole; with a mode, both copies are created with it.</summary>
    public static void Write(string file, string text, UnixFileMode? mode = null) =>
        Write(file, Encoding.UTF8.GetBytes(text), mode);

    /// <param name="keepCopy">False for files made once and never read back as state (pictures, reports).</param>
    public static void Write(
        string file,
        byte[] bytes,
        UnixFileMode? mode = null,
        bool keepCopy = true
    )
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var temp = $"{file}.{Path.GetRandomFileName()}.tmp";
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (mode is { } m && !OperatingSystem.IsWindows())
            options.UnixCreateMode = m;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!keepCopy)
                File.Move(temp, file, overwrite: true);
            else if (File.Exists(file))
                File.Replace(temp, file, BackupOf(file), ignoreMetadataErrors: true);
            else
            {
                // A first write is its own good copy, so even a file written once can be restored.
                File.Copy(temp, BackupOf(file), overwrite: true);
                File.Move(temp, file);
            }
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>
    /// Reads and checks a kept file. <paramref name="parse"/> answers null (or throws a format error) for
    /// text it cannot use. A damaged file, or one lost between the two renames of a write, is replaced by
    /// its good copy, and <paramref name="restored"/> says why; with no file at all the answer is null.
    /// </summary>
    /// <exception cref="DamagedFileException">Neither the file nor its copy can be used.</exception>
    public static T? Read<T>(string file, Func<string, T?> parse, Action<string>? restored = null)
        where T : class
    {
        var backup = BackupOf(file);
        if (!File.Exists(file))
        {
            if (!File.Exists(backup) || TryParse(backup, parse, out _) is not { } lost)
                return null;
            File.Copy(backup, file);
            restored?.Invoke($"{file} was missing; the last good copy is back in its place");
            return lost;
        }
        if (TryParse(file, parse, out var reason) is { } value)
            return value;
        if (!File.Exists(backup) || TryParse(backup, parse, out _) is not { } good)
            throw new DamagedFileException(file, reason);
        var aside = SetAside(file);
        File.Copy(backup, file);
        restored?.Invoke(
            $"{file} was damaged ({reason}); kept as {Path.GetFileName(aside)}, and the last good copy is back in its place"
        );
        return good;
    }

    /// <summary>Moves a damaged file out of the way under a name that no earlier one has.</summary>
    public static string SetAside(string file)
    {
        var wanted = $"{file}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var name = wanted;
        for (var n = 2; File.Exists(name); n++)
            name = $"{wanted}-{n}";
        File.Move(file, name);
        return name;
    }

    private static T? TryParse<T>(string file, Func<string, T?> parse, out string reason)
        where T : class
    {
        reason = "";
        try
        {
            var text = File.ReadAllText(file);
            var value = text.Trim().Length == 0 ? null : parse(text);
            if (value is null)
                reason = text.Length == 0 ? "empty" : "unreadable";
            return value;
        }
        catch (Exception e)
            when (e
                    is System.Text.Json.JsonException
                        or FormatException
                        or InvalidOperationException
                        or DecoderFallbackException
            )
        {
            reason = e.Message.Split('\n')[0].Trim();
            return null;
        }
    }
}
