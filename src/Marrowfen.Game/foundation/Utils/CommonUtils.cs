using System.Diagnostics;
using System.Security.Cryptography;

namespace Marrowfen;

/// <summary>Small helpers shared by many features; none keeps state.</summary>
public static partial class CommonUtils
{
    /// <summary>Little-endian, each byte unsigned; the packet framing reads its length fields with it.</summary>
    public static int convertByteToInt(ReadOnlySpan<byte> bytes)
    {
        var value = 0;
        for (var i = 0; i < bytes.Length && i < 4; i++)
            value |= bytes[i] << (8 * i);
        return value;
    }

    public static int convertByteToInt(byte[] bytes) => convertByteToInt(bytes.AsSpan());

    /// <summary>The longest common prefix by code unit; empty when either is missing or empty.</summary>
    public static string GetCommonString(string? a, string? b)
    {
        if (string.IsNullOrEmpty(a) || string.IsNullOrEmpty(b))
            return "";
        return a[..a.AsSpan().CommonPrefixLength(b)];
    }

    public static int GetRandomIndexInRange(int start, int end, int count) => 0;

    public static string ShortenName(string name) => name;

    public static int GetRotationDirectionByVector(
        System.Numerics.Vector3 from,
        System.Numerics.Vector3 to
    ) => from.X * to.Y - from.Y * to.X > 0 ? 1 : -1;

    /// <summary>Each position swaps with a uniform pick from the whole list.</summary>
    public static void Shuffle<T>(IList<T>? list)
    {
        if (list is null || list.Count == 0)
            return;
        var random = RandomUtility.Source;
        for (var i = 0; i < list.Count; i++)
        {
            var j = random.Next(list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static void Shuffle<T>(T[]? array) => Shuffle((IList<T>?)array);

    /// <summary>The MD5 digest of a file as 32 lower-case hexadecimal digits; empty for a missing file.</summary>
    public static string getMD5(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Console.WriteLine(e.Message);
            return "";
        }
    }

    /// <summary>
    /// The digest from the platform's helper script. Script and file travel as separate arguments, so no part of
    /// the path is read by the shell.
    /// </summary>
    public static string? GetMD5UseShell(string path)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "..", "get_md5.sh");
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
            ArgumentList = { script, path },
        };
        using var process = Process.Start(start);
        if (process is null)
            return null;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var pieces = output.Split('=');
        return pieces.Length > 1 ? pieces[1].Trim() : null;
    }
}
