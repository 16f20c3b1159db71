using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Marrowfen.Engine.Assets;

/// <summary>The 32-bit check value of packs and version lists (the reflected 0xEDB88320 polynomial).</summary>
public static class PackHash
{
    private static readonly uint[] Table = BuildTable();

    public static int Compute(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return unchecked((int)~crc);
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

/// <summary>Length and check value of a file, as the version list records it.</summary>
public readonly record struct PackCheck(int Length, int HashCode)
{
    public static PackCheck Of(ReadOnlySpan<byte> bytes) =>
        new(bytes.Length, PackHash.Compute(bytes));

    public bool Matches(ReadOnlySpan<byte> bytes) =>
        bytes.Length == Length && PackHash.Compute(bytes) == HashCode;
}

/// <summary>Pack and version-list bytes travel compressed; this is the one compression both use.</summary>
public static class PackZip
{
    public static byte[] Compress(ReadOnlySpan<byte> bytes)
    {
        using var output = new MemoryStream();
        using (var zip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            zip.Write(bytes);
        return output.ToArray();
    }

    /// <summary>The unpacked bytes, or null when the data is not a whole stream or unpacks beyond the limit.</summary>
    public static byte[]? Decompress(ReadOnlySpan<byte> bytes, int maxLength)
    {
        try
        {
            using var input = new MemoryStream(bytes.ToArray());
            using var zip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = zip.Read(buffer)) > 0)
            {
                if (output.Length + read > maxLength)
                    return null;
                output.Write(buffer, 0, read);
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}

/// <summary>One resource of a version list: a pack, checked before and after it is unpacked.</summary>
public sealed record VersionListEntry(
    string Name,
    int Length,
    int HashCode,
    int ZipLength,
    int ZipHashCode
)
{
    public PackCheck Check => new(Length, HashCode);
    public PackCheck ZipCheck => new(ZipLength, ZipHashCode);
}

/// <summary>The resources of one resource version.</summary>
public sealed record VersionList(
    int InternalResourceVersion,
    IReadOnlyList<VersionListEntry> Resources
)
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, Options);

    public static VersionList? FromBytes(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var list = JsonSerializer.Deserialize<VersionList>(bytes, Options);
            return list?.Resources is null ? null : list;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// A pack: "MFPK", a little-endian entry count, then per entry a 16-bit name length, the UTF-8 name, a
/// 32-bit length and the bytes. Names are asset paths relative to the resource root.
/// </summary>
public static class PackFile
{
    private static ReadOnlySpan<byte> Magic => "MFPK"u8;

    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var output = new MemoryStream();
        var list = entries.ToList();
        output.Write(Magic);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(number, list.Count);
        output.Write(number);
        foreach (var (name, bytes) in list)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            BinaryPrimitives.WriteUInt16LittleEndian(number, checked((ushort)nameBytes.Length));
            output.Write(number[..2]);
            output.Write(nameBytes);
            BinaryPrimitives.WriteInt32LittleEndian(number, bytes.Length);
            output.Write(number);
            output.Write(bytes);
        }
        return output.ToArray();
    }

    /// <summary>Name, offset and length of every entry; null when the bytes are not a whole pack.</summary>
    public static List<(string Name, int Offset, int Length)>? Index(ReadOnlySpan<byte> pack)
    {
        if (pack.Length < 8 || !pack[..4].SequenceEqual(Magic))
            return null;
        var count = BinaryPrimitives.ReadInt32LittleEndian(pack[4..]);
        var at = 8;
        var entries = new List<(string, int, int)>();
        for (var i = 0; i < count; i++)
        {
            if (at + 2 > pack.Length)
                return null;
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(pack[at..]);
            at += 2;
            if (at + nameLength + 4 > pack.Length)
                return null;
            var name = Encoding.UTF8.GetString(pack.Slice(at, nameLength));
            at += nameLength;
            var length = BinaryPrimitives.ReadInt32LittleEndian(pack[at..]);
            at += 4;
            if (length < 0 || at + length > pack.Length)
                return null;
            entries.Add((name, at, length));
            at += length;
        }
        return entries;
    }
}
