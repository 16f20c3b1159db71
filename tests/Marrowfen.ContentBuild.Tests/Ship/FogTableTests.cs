/*
 * Follows the fog tables from a single shadow test up to the stored file: whether one wall cell
 * hides another cell, which sets of door rooms are combined, what a viewer sees in a small baked
 * plan, and how a table survives writing and reading. A baked row belongs to one viewer cell and
 * holds an entry per key. The key has a bit set for each door room taken as closed, and the entry
 * lists the indices of the cells still visible.
 */
using System.Numerics;
using Marrowfen.ContentBuild.Ship;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;

namespace Marrowfen.ContentBuild.Tests.Ship;

public class FogTableTests
{
    /// <summary>
    /// Both cells are given relative to the viewer, first the wall and then the target. For the
    /// wall at (10, 0), the target (12, 1) has a tangent of 1 / 12, about 0.083, and is hidden,
    /// while (12, 2) has about 0.167 and stays visible.
    /// </summary>
    [Theory]
    // Adjacent wall straight ahead: the cell behind it is hidden, one off to the side at 45° is not.
    [InlineData(1, 0, 2, 0, true)]
    [InlineData(1, 0, 3, 1, true)]
    [InlineData(1, 0, 2, 2, false)]
    // A cell on the other side of the viewer is never in the wall's shadow.
    [InlineData(1, 0, -2, 0, false)]
    // Far walls cast narrow shadows: 10 cells away the tangent must stay below about 0.087.
    [InlineData(10, 0, 12, 1, true)]
    [InlineData(10, 0, 12, 2, false)]
    // Walls straight up the grid use the other slope.
    [InlineData(0, 3, 0, 6, true)]
    [InlineData(0, 3, 3, 6, false)]
    public void The_shadow_test_hides_cells_in_the_cone_behind_a_wall(
        int ox,
        int oy,
        int tx,
        int ty,
        bool hidden
    ) => Assert.Equal(hidden, FogShadow.Hidden(ox, oy, tx, ty));

    [Fact]
    public void Combinations_start_empty_and_double_per_room_in_order()
    {
        // Two rooms give 2 × 2 sets, in the order of binary counting with the last room as the
        // lowest digit: none, 5, 2, then both.
        var c = FogBake.Combinations([2, 5]);
        Assert.Equal(["", "5", "2", "2,5"], c.Select(s => string.Join(',', s)));
        Assert.Empty(c[0]);
    }

    [Fact]
    public void A_closed_door_hides_the_room_behind_it_and_its_key_is_baked()
    {
        // Two 6 × 6 rooms side by side, joined by a doorway two units wide with a door of door room 3.
        var plan = new MapPlan
        {
            Id = "T",
            Bounds = [0, 0, 12, 6],
            Areas =
            [
                new MapArea
                {
                    Key = "A",
                    Room = 1,
                    Box = [0, 0, 6, 6],
                },
                new MapArea
                {
                    Key = "B",
                    Room = 2,
                    Box = [6, 0, 12, 6],
                },
            ],
            Openings =
            [
                new MapOpening
                {
                    // The doorway lies on the edge the two boxes share, x = 6, from 2 to 4.
                    A = "A",
                    B = "B",
                    From = [6, 2],
                    To = [6, 4],
                    Door = 3,
                },
            ],
            Doors = [new MapDoor { Id = 3, Room = 2 }],
            Vents = [],
            Stations = [],
            Facilities = [],
            MeetingTable = [1, 1],
            Spawns = [],
        };
        var walls = DeckWallsFor(plan);
        // The door is added by hand to the wall colliders, centred on the doorway and as wide as
        // its two units, so that closing it leaves no gap to see through.
        walls.Add(new ColliderBox(ColliderKind.Door, "door_3_1", new(6, 1, 3), new(0.2f, 2.2f, 2)));
        var grid = FogGrid.Measure(plan, walls);
        var tables = FogBake.Bake(grid);
        // The viewer stands in the middle of room A, level with the doorway. CellOf returns a
        // nullable, and taking its value fails the test if the point has no cell.
        var viewer = grid.CellOf(new Vector2(3, 3))!.Value;
        var row = tables.Rows.Single(r => r.Cell == grid.Index(viewer.I, viewer.J));
        // Key 0 is the open state and comes first; door room 3 closed gives 1 << 3 = 8. The checks
        // below rely on this order when they pick entries 0 and 1.
        Assert.Equal([(short)0, (short)(1 << 3)], row.Entries.Select(e => e.Key));
        // This point is 1.25 units beyond the doorway and almost straight ahead, so only the door
        // can hide it.
        var far = grid.CellOf(new Vector2(7.25f, 3.25f))!.Value;
        var farIndex = (short)grid.Index(far.I, far.J);
        Assert.Contains(farIndex, row.Entries[0].Visible);
        Assert.DoesNotContain(farIndex, row.Entries[1].Visible);
    }

    [Fact]
    public void A_table_file_round_trips_and_a_cut_or_foreign_file_is_refused()
    {
        var file = new FogTableFile
        {
            Width = 4,
            Height = 2,
            Tile = 0.5f,
            OriginX = 1,
            OriginZ = -1,
            Rows = [new(5, [new(0, [1, 2, 5]), new(8, [5])])],
        };
        using var stream = new MemoryStream();
        file.Write(stream);
        var bytes = stream.ToArray();
        var back = FogTableFile.Read(new MemoryStream(bytes));
        Assert.Equal(
            (4, 2, 0.5f, 1f, -1f),
            (back.Width, back.Height, back.Tile, back.OriginX, back.OriginZ)
        );
        Assert.Equal([1, 2, 5], back.Rows[0].Entries[0].Visible);
        Assert.Equal(8, back.Rows[0].Entries[1].Key);

        using var cut = new MemoryStream();
        // The shortened data is compressed anew, so the gzip stream itself is whole and the reader
        // has to notice that the table ends too early. The block closes the zip before the bytes
        // are taken, since its last part is written only on closing.
        using (
            var zip = new System.IO.Compression.GZipStream(
                cut,
                System.IO.Compression.CompressionLevel.Fastest,
                true
            )
        )
            zip.Write(Decompress(bytes).AsSpan(0, 30));
        Assert.Throws<InvalidDataException>(() =>
            FogTableFile.Read(new MemoryStream(cut.ToArray()))
        );
        using var foreign = new MemoryStream();
        using (
            var zip = new System.IO.Compression.GZipStream(
                foreign,
                System.IO.Compression.CompressionLevel.Fastest,
                true
            )
        )
            zip.Write("PNG!whatever"u8);
        // This too is a valid gzip stream, so the refusal has to come from the unpacked content
        // and not from the unpacking.
        Assert.Throws<InvalidDataException>(() =>
            FogTableFile.Read(new MemoryStream(foreign.ToArray()))
        );
    }

    /// <summary>
    /// Returns the unpacked table bytes, so that the test can cut the content rather than the
    /// compressed stream.
    /// </summary>
    private static byte[] Decompress(byte[] bytes)
    {
        using var zip = new System.IO.Compression.GZipStream(
            new MemoryStream(bytes),
            System.IO.Compression.CompressionMode.Decompress
        );
        using var plain = new MemoryStream();
        zip.CopyTo(plain);
        return plain.ToArray();
    }

    private static List<ColliderBox> DeckWallsFor(MapPlan plan) =>
        DeckWalls.Colliders(plan, 1.1f, 0.3f);
}
