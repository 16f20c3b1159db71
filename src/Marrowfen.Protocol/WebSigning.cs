using System.Security.Cryptography;
using System.Text;

namespace Marrowfen.Protocol;

/// <summary>
/// The web API's request signature, shared by the module and the web service so that both compute it
/// the same way: HMAC-SHA1 over "POST&amp;" + path + "&amp;" + the sorted "key=value" pairs.
/// </summary>
public static class WebSigning
{
    public const int KeyLength = 36;
    public const string KeyVariable = "MARROWFEN_WEB_SIGN_KEY";

    /// <summary>
    /// The signing key: the environment variable when set, else the machine's local key file, which is
    /// made with a fresh random key the first time either side asks. The key is never part of the sources.
    /// </summary>
    public static string LoadKey(string? keyFile = null)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(KeyVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;
        keyFile ??= DefaultKeyFile;
        if (File.Exists(keyFile))
        {
            var stored = File.ReadAllText(keyFile).Trim();
            if (stored.Length > 0)
                return stored;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(keyFile)!);
        var key = RandomNumberGenerator.GetString(
            "abcdefghijklmnopqrstuvwxyz0123456789",
            KeyLength
        );
        // Written whole beside the target, then moved in: a process killed part-way leaves no empty key
        // file behind. The move does not overwrite, so when the client and the service race one key wins
        // and both read it; an empty file left by an older start is replaced.
        var temp = $"{keyFile}.{Path.GetRandomFileName()}.tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
                file.Write(Encoding.ASCII.GetBytes(key));
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, keyFile, overwrite: File.Exists(keyFile) && IsBlank(keyFile));
            return key;
        }
        catch (IOException)
        {
            return File.ReadAllText(keyFile).Trim();
        }
        finally
        {
            File.Delete(temp);
        }
    }

    private static bool IsBlank(string file) => File.ReadAllText(file).Trim().Length == 0;

    public static string DefaultKeyFile =>
        Path.Combine(
            Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create
            ),
            "Marrowfen",
            "web-sign-key"
        );

    /// <summary>Pairs sort as whole "key=value" texts by ordinal order, so "a1=…" comes before "a=…".</summary>
    public static string StringToSign(string path, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var pairs = fields.Where(f => f.Key != "sign").Select(f => f.Key + "=" + f.Value).ToList();
        pairs.Sort(StringComparer.Ordinal);
        return "POST&" + path + "&" + string.Join("&", pairs);
    }

    public static string Sign(string key, string text) =>
        Convert.ToBase64String(
            HMACSHA1.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(text))
        );
}
