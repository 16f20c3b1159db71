using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Marrowfen.Voice;

/// <summary>
/// The admission ticket: a keyed hash over application id, room and member id. The client makes one for each
/// entry with the key it was configured with; the relay, holding the same key, recomputes and compares it.
/// </summary>
public static class VoiceTicket
{
    public const int Length = 32;

    public static byte[] Create(int appId, string room, long member, string key)
    {
        if (string.IsNullOrEmpty(key))
            throw new ArgumentException("the voice key is not configured", nameof(key));
        return HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Subject(appId, room, member));
    }

    public static bool Verify(
        int appId,
        string room,
        long member,
        string key,
        ReadOnlySpan<byte> ticket
    ) =>
        ticket.Length == Length
        && CryptographicOperations.FixedTimeEquals(Create(appId, room, member, key), ticket);

    private static byte[] Subject(int appId, string room, long member) =>
        Encoding.UTF8.GetBytes(
            string.Create(CultureInfo.InvariantCulture, $"{appId}\n{room}\n{member}")
        );
}
