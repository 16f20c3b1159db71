using System.Security.Cryptography;
using System.Text;
using Marrowfen.Engine.Data;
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

    /// <summary>
    /// Reads the key kept in <paramref name="path"/>, making one readable by the owner alone at first start.
    /// A damaged key file is replaced by its last good copy; with none a new key is made and the change said,
    /// since clients learn the key afresh from the connection file written at every start.
    /// </summary>
    public static string LoadOrCreateKey(string path)
    {
        string? existing;
        try
        {
            existing = WholeFile.Read(
                path,
                text => text.Trim() is { Length: KeyLength } key ? key : null,
                ServerLog.Say
            );
        }
        catch (DamagedFileException e)
        {
            ServerLog.Say(
                $"{e.Message}; a new key is made, and clients must take the new connection file"
            );
            WholeFile.SetAside(path);
            existing = null;
        }
        if (existing is not null)
            return existing;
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
        WholeFile.Write(path, text, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (!OperatingSystem.IsWindows())
            foreach (var copy in new[] { path, WholeFile.BackupOf(path) })
                if (File.Exists(copy))
                    File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.UserWrite);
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
