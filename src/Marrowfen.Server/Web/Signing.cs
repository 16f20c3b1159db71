using System.Security.Cryptography;
using System.Text;
using Marrowfen.Protocol;

namespace Marrowfen.Server.Web;

/// <summary>
/// Checks web calls against the signature the module computes (one implementation for both sides), and
/// keeps the service's signing key in a file readable by its owner alone.
/// </summary>
public static class Signing
{
    public const int KeyLength = WebSigning.KeyLength;

    public static string Sign(
        string key,
        string path,
        IEnumerable<KeyValuePair<string, string>> fields
    ) => WebSigning.Sign(key, WebSigning.StringToSign(path, fields));

    public static bool Verify(
        string key,
        string path,
        IEnumerable<KeyValuePair<string, string>> fields,
        string sign
    )
    {
        var expected = Encoding.ASCII.GetBytes(Sign(key, path, fields));
        var given = Encoding.ASCII.GetBytes(sign);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>A fresh key of letters and digits.</summary>
    public static string NewKey()
    {
        const string chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return RandomNumberGenerator.GetString(chars, KeyLength);
    }

    /// <summary>Reads the key kept in <paramref name="path"/>, making one readable by the owner alone at first start.</summary>
    public static string LoadOrCreateKey(string path)
    {
        if (File.Exists(path))
        {
            var existing = File.ReadAllText(path).Trim();
            if (existing.Length == KeyLength)
                return existing;
        }
        var key = NewKey();
        OwnerOnly.WriteAllText(path, key);
        return key;
    }
}

/// <summary>Files that hold secrets: created readable and writable by their owner alone.</summary>
public static class OwnerOnly
{
    /// <summary>
    /// Writes the whole text beside the file and then moves it in, so that a process killed part-way
    /// leaves the old file or the new one, never a cut one.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        var temp = $"{path}.{Path.GetRandomFileName()}.tmp";
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(text);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    public static void CreateDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(
                path,
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            );
    }
}
