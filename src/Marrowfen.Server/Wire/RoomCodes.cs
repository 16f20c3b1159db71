namespace Marrowfen.Server.Wire;

/// <summary>
/// Game ids double as room codes: up to eight ASCII characters, the first in the lowest byte, which is how
/// the client turns a typed code back into an id.
/// </summary>
public static class RoomCodes
{
    // Letters only, without I and O: codes are read aloud and typed by hand. Four letters keep the id within
    // 32 bits, the width the avatar broadcast gives a room id.
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ";
    public const int Length = 4;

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
