namespace Marrowfen.Server.Wire;

/// <summary>
/// Game ids double as room codes: up to eight ASCII characters, the first in the lowest byte, which is how
/// the client turns a typed code back into an id.
/// </summary>
public static class RoomCodes
{
    // No 0, O, 1 or I: codes are read aloud and typed by hand.
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int Length = 5;

    public static long Random(Random random)
    {
        Span<char> code = stackalloc char[Length];
        for (var i = 0; i < Length; i++)
            code[i] = Alphabet[random.Next(Alphabet.Length)];
        return ToId(code);
    }

    public static long ToId(ReadOnlySpan<char> code)
    {
        long id = 0;
        for (var i = 0; i < code.Length && i < 8; i++)
            id += (long)code[i] << (8 * i);
        return id;
    }

    public static string ToCode(long id)
    {
        var chars = new List<char>();
        for (var i = 0; i < 8 && (id >> (8 * i)) != 0; i++)
            chars.Add((char)((id >> (8 * i)) & 0xFF));
        return new string([.. chars]);
    }
}
