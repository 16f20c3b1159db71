/*
 * Computes text digests for the web layer, as lowercase hex for MD5 and as Base64 for keyed
 * SHA-256, taking strings as their UTF-8 bytes.
 */
using System.Security.Cryptography;
using System.Text;

namespace Network.Http.Base;

public static class SecurityUtil
{
    public static string MD5Encode(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string HMACSHA1(string key, string text) =>
        Marrowfen.Protocol.WebSigning.Sign(key, text);

    public static string HMACSHA256(string key, string text) =>
        Convert.ToBase64String(
            System.Security.Cryptography.HMACSHA256.HashData(
                Encoding.UTF8.GetBytes(key),
                Encoding.UTF8.GetBytes(text)
            )
        );

    public static string MD5File(string path)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            // A missing or unreadable file gives an empty string, which can't be mistaken for a
            // digest of 32 hex characters; other exceptions reach the caller.
            return "";
        }
    }
}
