using System.Buffers.Binary;
using System.IO.Compression;

namespace Marrowfen.Rules.Ship;

/// <summary>The cells visible from one viewer cell while the door rooms of <see cref="Key"/> are closed.</summary>
public sealed record FogTableEntry(short Key, short[] Visible);

/// <summary>One viewer cell's table: key 0 first, then one entry per combination of door rooms in sight.</summary>
public sealed record FogTableRow(short Cell, FogTableEntry[] Entries);

/// <summary>
/// The baked fog tables. Stored compressed: "FOWT", version, grid width and height, tile size, grid
/// origin x and z, then rows (cell, entry count, and per entry key, cell count, ascending cells).
/// </summary>
public sealed class FogTableFile
{
    private const int Version = 1;
    private static ReadOnlySpan<byte> Magic => "FOWT"u8;

    public required int Width { get; init; }
    public required int Height { get; init; }
    public required float Tile { get; init; }
    public required float OriginX { get; init; }
    public required float OriginZ { get; init; }
    public required FogTableRow[] Rows { get; init; }

    public void Write(Stream output)
    {
        using var zip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true);
        using var w = new BinaryWriter(zip);
        w.Write(Magic);
        w.Write(Version);
        w.Write(Width);
        w.Write(Height);
        w.Write(Tile);
        w.Write(OriginX);
        w.Write(OriginZ);
        w.Write(Rows.Length);
        foreach (var row in Rows)
        {
            w.Write(row.Cell);
            w.Write((short)row.Entries.Length);
            foreach (var entry in row.Entries)
            {
                w.Write(entry.Key);
                w.Write(entry.Visible.Length);
                foreach (var cell in entry.Visible)
                    w.Write(cell);
            }
        }
    }

    /// <summary>Reads a table file; a file that is not one, or is cut short, throws <see cref="InvalidDataException"/>.</summary>
    public static FogTableFile Read(Stream input)
    {
        using var zip = new GZipStream(input, CompressionMode.Decompress, leaveOpen: true);
        using var r = new BinaryReader(zip);
        try
        {
            if (!r.ReadBytes(4).AsSpan().SequenceEqual(Magic) || r.ReadInt32() != Version)
                throw new InvalidDataException("not a fog table file of this version");
            int width = r.ReadInt32(),
                height = r.ReadInt32();
            float tile = r.ReadSingle(),
                ox = r.ReadSingle(),
                oz = r.ReadSingle();
            var cells = width * height;
            var rows = new FogTableRow[Count(r.ReadInt32(), cells)];
            for (var i = 0; i < rows.Length; i++)
            {
                var cell = r.ReadInt16();
                var entries = new FogTableEntry[Count(r.ReadInt16(), 1 << 15)];
                for (var e = 0; e < entries.Length; e++)
                {
                    var key = r.ReadInt16();
                    var visible = new short[Count(r.ReadInt32(), cells)];
                    var bytes = r.ReadBytes(visible.Length * 2);
                    if (bytes.Length != visible.Length * 2)
                        throw new EndOfStreamException();
                    for (var v = 0; v < visible.Length; v++)
                        visible[v] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(v * 2));
                    entries[e] = new(key, visible);
                }
                rows[i] = new(cell, entries);
            }
            return new FogTableFile
            {
                Width = width,
                Height = height,
                Tile = tile,
                OriginX = ox,
                OriginZ = oz,
                Rows = rows,
            };
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("the fog table file is cut short", e);
        }
    }

    // Counts come from the file; one beyond what the grid allows means a damaged file, not a huge allocation.
    private static int Count(int n, int max) =>
        n >= 0 && n <= max ? n : throw new InvalidDataException($"a count of {n} is out of range");
}
