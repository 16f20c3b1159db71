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
    public static void WriteAllText(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(text);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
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
