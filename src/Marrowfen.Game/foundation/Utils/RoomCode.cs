namespace Marrowfen;

public static partial class CommonUtils
{
    /// <summary>Longest room code that fits one game id: one character a byte.</summary>
    public const int MaxRoomCodeLength = 8;

    /// <summary>
    /// Packs a typed room code into its game id, first character in the lowest byte. A code longer than eight
    /// characters cannot be a game id and gives 0, which names no room.
    /// </summary>
    public static long convertStringToInt64(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > MaxRoomCodeLength)
            return 0;
        ulong sum = 0;
        for (var i = 0; i < code.Length; i++)
            sum = unchecked(sum + ((ulong)code[i] << (8 * i)));
        return unchecked((long)sum);
    }

    /// <summary>Always eight characters: unused bytes stay NUL and bytes above 0x7F read as "?".</summary>
    public static string convertInt64ToString(long value) =>
        string.Create(
            MaxRoomCodeLength,
            unchecked((ulong)value),
            static (chars, bits) =>
            {
                for (var i = 0; i < chars.Length; i++)
                {
                    var b = (byte)(bits >> (8 * i));
                    chars[i] = b > 0x7F ? '?' : (char)b;
                }
            }
        );
}
