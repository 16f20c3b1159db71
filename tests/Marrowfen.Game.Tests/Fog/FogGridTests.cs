/*
 * Checks which cells a viewer can see on small grids drawn as text, and what is derived from that:
 * the objects offered to the player, the baked visibility tables and the smoothed fog picture.
 * Deck turns the text into an FOWMap, ComputeFog fills colorBuffer and canSeeTileDic for a viewer
 * cell and range, and repeated Lerp calls bring the shown picture up to that result. The item
 * callbacks and the table source are static, so Dispose replaces them again after a test.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Fog;

/// <summary>Lighting cells: shadow casting, the baked lists, the table lookup and the hand-over of objects.</summary>
public sealed class FogGridTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose()
    {
        FogItems.Offer = _ => { };
        FogItems.Withdraw = _ => { };
        FogItems.KeepOnly = _ => { };
        // The cached index is dropped as the source is put back, so tables made up by a test
        // cannot answer a later lookup.
        FowManager.ForgetTables();
        FowTables.Source = FowTables.LoadAsset;
        _host.Dispose();
    }

    /// <summary>A grid drawn in text: '#' wall, 'o' usable object, '.' free; the first row is the lowest z.</summary>
    internal static FOWMap Deck(params string[] rows) => Deck(null, rows);

    /// <summary>
    /// The width comes from the first row, so there must be at least one row and the others must be
    /// as long. Characters are read as rows[j][i] but stored as [i, j], x first. An 'o' only marks
    /// the cell; the component behind it comes from items, which must have the same size.
    /// </summary>
    internal static FOWMap Deck(Component?[,]? items, params string[] rows)
    {
        int w = rows[0].Length,
            h = rows.Length;
        var types = new int[w, h];
        items ??= new Component?[w, h];
        for (var j = 0; j < h; j++)
        for (var i = 0; i < w; i++)
            types[i, j] = rows[j][i] switch
            {
                '#' => FOWTile.Wall,
                'o' => FOWTile.Item,
                _ => FOWTile.Free,
            };
        var map = new FOWMap(w, h);
        map.InitMap(types, items, new DoorInstance?[w, h]);
        return map;
    }

    /// <summary>
    /// Only the full value counts as lit, so a partly bright cell would read as dark.
    /// </summary>
    private static bool Lit(FOWMap map, int x, int y) => map.colorBuffer[map.Index(x, y)] == 255;

    [Fact]
    public void A_wall_beside_the_viewer_is_dark_and_hides_the_cells_behind_it_but_objects_cast_no_shadow()
    {
        var map = Deck(
            "...........",
            "...........",
            ".....#.....",
            "...........",
            "...........",
            ".....o.....",
            "..........."
        );
        // The viewer stands at (5, 3): the wall is right below it, the object right above.
        map.ComputeFog(5, 3, 14);

        // Wall and shadow are checked along column 5 from z = 2 down to 0. Upward, the object at
        // (5, 5) is lit and so is (5, 6) behind it. Range 14 exceeds any distance on this grid, so
        // only the wall can darken a cell.
        Assert.False(Lit(map, 5, 2));
        Assert.False(Lit(map, 5, 1));
        Assert.False(Lit(map, 5, 0));
        Assert.True(Lit(map, 0, 3));
        Assert.True(Lit(map, 5, 5));
        Assert.True(Lit(map, 5, 6));
        Assert.Contains(map.Index(5, 6), map.canSeeTileDic);
        Assert.DoesNotContain(map.Index(5, 0), map.canSeeTileDic);
    }

    [Fact]
    public void The_short_sight_lights_a_circle_of_five_and_walls_beyond_its_reach_cast_nothing()
    {
        // Range 2.4: cells with dx² + dy² ≤ 5 are in the circle, walls only up to 4.8.
        var map = Deck(".......", ".......", ".......", ".......", "....#..", ".......", ".......");
        map.ComputeFog(3, 2, 2.4f);

        // Offsets up to 2 each way make 25 cells; the four corners have 4 + 4 = 8 > 5 and drop
        // out, leaving 21. The wall at (1, 2) gives 1 + 4 = 5, inside the circle but above 4.8.
        // The cell at (0, 3) gives 9 and is out.
        Assert.Equal(21, map.rangeTiles.Count);
        Assert.True(Lit(map, 4, 4), "a wall at offset (1, 2) is out of shadow reach and stays lit");
        Assert.False(Lit(map, 3, 5));
    }

    /// <summary>
    /// Keys are bit sets of closed doors, and an entry fits only if all its bits are in the
    /// viewer's key. For key 5 (bits 0 and 2), entry 4 and entry 1 fit but 5 wins; entry 8 needs
    /// bit 3 and never fits. An expected −1 means no entry fits and the lookup returns null.
    /// </summary>
    [Theory]
    [InlineData(5, new short[] { 0, 1, 4, 5 }, 5)]
    [InlineData(5, new short[] { 0, 1, 8 }, 1)]
    [InlineData(5, new short[] { 8 }, -1)]
    [InlineData(0, new short[] { 0, 1, 4 }, 0)]
    [InlineData(4, new short[] { 1, 8 }, -1)]
    public void The_lookup_takes_the_largest_closed_set_the_viewer_can_see(
        short key,
        short[] keys,
        short expected
    )
    {
        // The index is built once a process: one an earlier test built from the ship's tables goes first.
        FowManager.ForgetTables();
        FowTables.Source = () =>
            new AllFOWTableData
            {
                tileDatas =
                [
                    new TileData
                    {
                        // The index has to match the cell (3, 0) asked for below. Each entry lists
                        // its own key as its single visible cell, so the returned array reveals
                        // which entry was chosen.
                        idx = 3,
                        visibleTileDatas =
                        [
                            .. keys.Select(k => new VisibleTileData
                            {
                                key = k,
                                visibleTileIdxs = [k],
                            }),
                        ],
                    },
                ],
            };
        // Must come after the old index is dropped and the source replaced, or the lookup would
        // run on other tables.
        FowManager.InitFowTblData();
        var fow = new Node("FowManager").Add<FowManager>();
        fow.FogSizeX = fow.FogSizeY = 4;
        fow.MapTileSize = 1;

        var found = fow.GetCanSeeTileArr(3, 0, key);

        if (expected < 0)
            Assert.Null(found);
        else
            Assert.Equal([expected], found!);
    }

    [Fact]
    public void A_baked_list_lights_only_listed_cells_inside_the_circle()
    {
        var map = Deck(".....", ".....", ".....", ".....", ".....");
        // (0, 0) is listed but outside a circle of 1.5 around (2, 2); (2, 3) is in the circle but not listed.
        short[] listed =
        [
            (short)map.Index(0, 0),
            (short)map.Index(2, 1),
            (short)map.Index(2, 2),
            (short)map.Index(3, 2),
        ];

        map.ComputeFog(2, 2, 1.5f, listed);

        // A cell needs both conditions. The three remaining ones are at squared distance 0 or 1,
        // under 1.5² = 2.25, while (0, 0) is at 8. Sorting keeps the order of the collection out
        // of the comparison.
        Assert.Equal(
            [map.Index(2, 1), map.Index(2, 2), map.Index(3, 2)],
            map.canSeeTileDic.Order()
        );
    }

    [Fact]
    public void An_object_over_several_cells_stays_offered_while_one_of_them_is_lit()
    {
        var item = new Node("console").Add<MarkerItem>();
        var items = new Component?[7, 6];
        // One component fills two cells, so it must be judged by all its cells together and not by
        // whichever was visited last.
        items[6, 2] = items[6, 5] = item;
        var map = Deck(items, ".......", ".......", "...#..o", ".......", ".......", "......o");
        var offered = new List<Component>();
        var withdrawn = new List<Component>();
        IReadOnlyList<int> kept = [];
        FogItems.Offer = offered.Add;
        FogItems.Withdraw = withdrawn.Add;
        // The ids are copied, so the assertion sees what was passed in that call.
        FogItems.KeepOnly = ids => kept = [.. ids];

        // From (0, 2) the wall at (3, 2) hides (6, 2); (6, 5) stays in sight.
        map.ComputeFog(0, 2, 14);

        Assert.False(Lit(map, 6, 2));
        Assert.Contains(item, offered);
        Assert.Equal([item.Node.InstanceId], kept);

        // Behind a whole wall, neither cell is lit: the object is withdrawn and dropped.
        offered.Clear();
        // Changes the live tiles to a full wall in column 2, so the same viewer loses both cells
        // in the next computation.
        for (var j = 0; j < 6; j++)
            map.GetTile(2, j)!.type = FOWTile.Wall;
        map.ComputeFog(0, 2, 14);
        Assert.Empty(offered);
        Assert.Contains(item, withdrawn);
        Assert.Empty(kept);
    }

    [Fact]
    public void The_fog_picture_is_clear_where_lit_dark_at_200_elsewhere_and_soft_between()
    {
        var map = Deck([.. Enumerable.Repeat(new string('.', 40), 40)]);
        map.ComputeFog(20, 20, 6);
        // Lerp moves the shown picture toward the computed one step by step; sixty steps are
        // enough for it to settle.
        for (var n = 0; n < 60; n++)
            map.Lerp();

        var (w, h) = map.TextureSize;
        // Forty cells become sixty texels, 1.5 per cell. The viewer's cell 20 is at texel 30, and
        // a range of 6 cells ends about 9 texels out, near 39, inside the span sampled below.
        Assert.Equal((60, 60), (w, h));
        // The picture's centre is the viewer; a corner is far from it.
        Assert.True(map.ShownAlpha(30, 30) < 1);
        Assert.InRange(map.ShownAlpha(1, 1), 199, 200.5f);
        // Across the circle's edge the alpha climbs through several texels rather than jumping.
        var between = Enumerable
            .Range(30, 15)
            .Select(x => map.ShownAlpha(x, 30))
            .Count(a => a is > 10 and < 190);
        Assert.InRange(between, 2, 8);
        // The colour stays black throughout; only the alpha carries the fog.
        Assert.All(map.blurBuffer, c => Assert.Equal((0, 0, 0), (c.R, c.G, c.B)));
    }

    [Fact]
    public void The_fog_picture_stays_while_the_viewer_stands_and_follows_once_it_moves()
    {
        var map = Deck([.. Enumerable.Repeat(new string('.', 40), 40)]);
        // Repeats a whole update: FreshFog first, then the computation, then enough steps to reach
        // a steady picture.
        void Settle(int x, int y)
        {
            map.FreshFog();
            map.ComputeFog(x, y, 6);
            for (var n = 0; n < 60; n++)
                map.Lerp();
        }

        Settle(10, 20);
        // Rounded to whole alpha steps, so a tiny remainder of the smoothing does not count as a
        // change.
        List<float> Row() =>
            [.. Enumerable.Range(0, 60).Select(x => MathF.Round(map.ShownAlpha(x, 30)))];
        var standing = Row();
        Settle(10, 20);
        Assert.Equal(standing, Row());
        // At 1.5 texels per cell, viewer cell 10 is at texel 15 and cell 30 at texel 45. After the
        // move the first must have gone dark and the second clear.
        Assert.True(map.ShownAlpha(15, 30) < 1);

        Settle(30, 20);
        Assert.InRange(map.ShownAlpha(15, 30), 199, 200.5f);
        Assert.True(map.ShownAlpha(45, 30) < 1);
    }

    /// <summary>
    /// Needs no behaviour: the tests use only its identity and its node's id.
    /// </summary>
    private sealed class MarkerItem : Component;
}
