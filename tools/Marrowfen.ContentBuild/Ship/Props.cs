/*
 * Builds room furnishings out of coloured primitive solids. A caller picks a delegate from the
 * Recipes table by name and runs it on a Kit, which receives the pieces and is the only state the
 * recipes change. Plain parts go in through the Kit's own shape calls, while tilted, turned,
 * lathed or swept parts are built as a mesh first and handed to Add. As the numbers are used here,
 * Box, Round and Ball take a centre and half sizes, whereas Cylinder takes the middle of its base,
 * a radius and a full height.
 */
using System.Numerics;
using Marrowfen.ContentBuild.Models;
using static Marrowfen.ContentBuild.Ship.Paint;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>The large room props, each in its own frame: front towards +z, standing on y = 0.</summary>
public static class Props
{
    /// <summary>
    /// Entries are set through the indexer, so a repeated key would silently replace the earlier
    /// recipe instead of throwing. Lambdas fill in surface and size where one method serves two
    /// entries: Sofa makes both the sofa and the armchair, Rug both rugs.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<Kit>> Recipes = new Dictionary<
        string,
        Action<Kit>
    >
    {
        ["grandPiano"] = GrandPiano,
        ["sofa"] = k => Sofa(k, Velvet, 1.3f),
        ["armchair"] = k => Sofa(k, Green, 0.6f),
        ["cocktailTable"] = CocktailTable,
        ["palm"] = Palm,
        ["bookshelf"] = Bookshelf,
        ["readingTable"] = ReadingTable,
        ["pool"] = Pool,
        ["lounger"] = Lounger,
        ["parasol"] = Parasol,
        ["stove"] = Stove,
        ["prepCounter"] = PrepCounter,
        ["fridge"] = Fridge,
        ["potRack"] = PotRack,
        ["washer"] = Washer,
        ["ironingBoard"] = IroningBoard,
        ["laundryBasket"] = LaundryBasket,
        ["receptionDesk"] = ReceptionDesk,
        ["luggage"] = Luggage,
        ["bench"] = Bench,
        ["chartTable"] = ChartTable,
        ["globe"] = Globe,
        ["mapChest"] = MapChest,
        ["roundRug"] = k => Rug(k, Red, 3.4f, 3.4f, true),
        ["rug"] = k => Rug(k, Navy, 3f, 2f, false),
        ["shipsWheel"] = ShipsWheel,
        ["binnacle"] = Binnacle,
        ["helmConsole"] = HelmConsole,
        ["radioRack"] = RadioRack,
        ["radioDesk"] = RadioDesk,
        ["filingCabinet"] = FilingCabinet,
        ["engineBlock"] = EngineBlock,
        ["boiler"] = Boiler,
        ["pipes"] = Pipes,
        ["bed"] = Bed,
        ["captainDesk"] = CaptainDesk,
        ["wardrobe"] = Wardrobe,
        ["crates"] = Crates,
        ["barrels"] = Barrels,
        ["suitcase"] = Suitcase,
    };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static void GrandPiano(Kit k)
    {
        // A curved body on three legs, the lid propped open and a row of keys at the front.
        k.Round(Black, V(0, 0.75f, -0.2f), V(0.85f, 0.16f, 1.1f), 0.45f);
        // The lid is a flat ellipsoid, 0.04 in half height, centred at 0.92 so that its underside
        // at 0.88 meets the body, whose top is 0.75 + 0.16 = 0.91.
        k.Add(Black, Shapes.Ellipsoid(V(0.25f, 0.92f, -0.6f), V(0.75f, 0.04f, 0.9f), 16, 6));
        k.Box(Ivory, V(0, 0.86f, 0.95f), V(0.8f, 0.04f, 0.12f));
        // Nine black keys at a pitch of 0.18 run from x = -0.7 to 0.74, inside the ivory strip's
        // half width of 0.8. Their undersides at 0.89 just enter its top at 0.88 + 0.01, so they
        // stand on it.
        for (var i = 0; i < 9; i++)
            k.Box(Black, V(-0.7f + i * 0.18f, 0.91f, 0.92f), V(0.03f, 0.02f, 0.07f));
        // Two legs at the front and one at the tail. They end at 0.62, slightly inside the body,
        // whose underside is at 0.59, so no gap shows.
        foreach (var (x, z) in new[] { (-0.6f, 0.7f), (0.6f, 0.7f), (0.1f, -1.1f) })
            k.Cylinder(Black, V(x, 0, z), 0.07f, 0.62f, 8);
        k.Box(Velvet, V(0, 0.45f, 1.55f), V(0.5f, 0.08f, 0.2f));
        k.Cylinder(DarkWood, V(0, 0, 1.55f), 0.08f, 0.4f, 8);
    }

    /// <summary>
    /// The parameter half is half the width between the arm centres; the arms add another 0.14 on
    /// each side. It must stay above 0.1, or the seat cushions lose their width.
    /// </summary>
    private static void Sofa(Kit k, Models.Surface seat, float half)
    {
        k.Round(seat, V(0, 0.3f, 0), V(half, 0.2f, 0.45f), 0.3f);
        k.Round(seat, V(0, 0.7f, -0.35f), V(half, 0.35f, 0.14f), 0.3f);
        k.Round(seat, V(-half, 0.5f, 0), V(0.14f, 0.3f, 0.45f), 0.3f);
        k.Round(seat, V(half, 0.5f, 0), V(0.14f, 0.3f, 0.45f), 0.3f);
        // Each cushion fills one half of the seat less 0.05 at both ends, leaving a 0.1 gap in the
        // middle. With half = 1.3 the right one is centred at 0.65 and spans 0.05 to 1.25; with
        // half = 0.6 it spans 0.05 to 0.55.
        k.Round(Cream, V(-half / 2, 0.55f, 0.05f), V(half / 2 - 0.05f, 0.07f, 0.35f), 0.4f);
        k.Round(Cream, V(half / 2, 0.55f, 0.05f), V(half / 2 - 0.05f, 0.07f, 0.35f), 0.4f);
    }

    private static void CocktailTable(Kit k)
    {
        // The parts stack by height: the column ends at 0.7, where the top begins, and the glass
        // stands at 0.76, the upper face of that top.
        k.Cylinder(Brass, V(0, 0, 0), 0.12f, 0.7f, 10);
        k.Cylinder(DarkWood, V(0, 0.7f, 0), 0.6f, 0.06f, 18);
        k.Cylinder(Glass, V(0.2f, 0.76f, 0.1f), 0.07f, 0.2f, 8);
        foreach (var a in new[] { 0f, 120f, 240f })
        {
            // One stool position 0.95 from the column, turned by a third of a circle each time.
            // Its y stays 0, so d serves directly as the foot of the stool's leg and the seat is
            // lifted from it.
            var d = Vector3.Transform(V(0, 0, 0.95f), Blocks.Yaw(a));
            k.Round(Velvet, d + V(0, 0.35f, 0), V(0.28f, 0.1f, 0.28f), 0.5f);
            k.Cylinder(Brass, d, 0.05f, 0.3f, 6);
        }
    }

    private static void Palm(Kit k)
    {
        k.Cylinder(Terracotta, V(0, 0, 0), 0.4f, 0.55f, 14);
        k.Cylinder(DarkWood, V(0, 0.5f, 0), 0.09f, 1.2f, 8);
        for (var i = 0; i < 6; i++)
        {
            // Six leaf directions, 60 degrees apart, each reaching 0.55 out from the trunk.
            var d = Vector3.Transform(V(0, 0, 0.55f), Blocks.Yaw(i * 60));
            // The leaves are not rotated; they are stretched along the axes in proportion to their
            // direction. Leaf 0 has d = (0, 0, 0.55), giving radii of 0.25 across and 0.25 + 0.33
            // = 0.58 outward. The absolute values keep the radii positive for leaves that point
            // towards -x or -z.
            k.Ball(
                Leaf,
                V(0, 1.65f, 0) + d,
                V(0.25f, 0.08f, 0.25f) + new Vector3(MathF.Abs(d.X), 0, MathF.Abs(d.Z)) * 0.6f
            );
        }
    }

    private static void Bookshelf(Kit k)
    {
        k.Box(DarkWood, V(0, 0.95f, 0), V(1.6f, 0.95f, 0.28f));
        var colours = new[] { Red, Blue, Green, Cream, Navy, Orange, Velvet };
        for (var shelf = 0; shelf < 3; shelf++)
        {
            // y is the upper face of the board: 0.2, 0.8 and 1.4. The board is centred 0.03 below
            // it and the books are measured up from it.
            var y = 0.2f + shelf * 0.6f;
            k.Box(Teak, V(0, y - 0.03f, 0.06f), V(1.5f, 0.03f, 0.24f));
            for (var b = 0; b < 14; b++)
            {
                // A fixed pattern varies the book heights without random numbers, so each run
                // gives the same shelf. The remainder is taken before the multiplication by 0.03:
                // for b = 1 on shelf 0, 7 % 5 = 2 and h = 0.24. h is a half height, which is why
                // the book is centred at y + h to stand on the board.
                var h = 0.18f + (b * 7 + shelf * 3) % 5 * 0.03f;
                // The colour sequence starts two places further on with each shelf, so the same
                // colour does not line up in a column.
                k.Box(
                    colours[(b + shelf * 2) % colours.Length],
                    V(-1.4f + b * 0.2f, y + h, 0.12f),
                    V(0.08f, h, 0.16f)
                );
            }
        }
    }

    private static void ReadingTable(Kit k)
    {
        // The top spans 0.67 to 0.77 in height. The legs reach 0.7 and so end inside it, and the
        // lamp stands on 0.77.
        k.Box(Teak, V(0, 0.72f, 0), V(1.3f, 0.05f, 0.7f));
        foreach (
            var (x, z) in new[]
            {
                (-1.15f, -0.55f),
                (1.15f, -0.55f),
                (-1.15f, 0.55f),
                (1.15f, 0.55f),
            }
        )
            k.Box(DarkWood, V(x, 0.35f, z), V(0.06f, 0.35f, 0.06f));
        k.Box(Paper, V(-0.4f, 0.8f, 0.1f), V(0.3f, 0.03f, 0.22f));
        k.Box(Red, V(0.3f, 0.82f, -0.1f), V(0.2f, 0.05f, 0.15f));
        k.Cylinder(Brass, V(0.9f, 0.77f, -0.3f), 0.05f, 0.4f, 8);
        k.Ball(Yellow, V(0.9f, 1.25f, -0.3f), V(0.2f, 0.14f, 0.2f));
    }

    private static void Pool(Kit k)
    {
        // Sunk in the deck: a tiled rim, the water just below it and a ladder.
        k.Solid = true;
        // The two long rims cover the corners with their half width of 3.3. The short ones stop at
        // z = 1.9, exactly where the long ones begin, so the four meet without overlapping.
        k.Box(White, V(0, 0.1f, -2.1f), V(3.3f, 0.1f, 0.2f));
        k.Box(White, V(0, 0.1f, 2.1f), V(3.3f, 0.1f, 0.2f));
        k.Box(White, V(-3.1f, 0.1f, 0), V(0.2f, 0.1f, 1.9f));
        k.Box(White, V(3.1f, 0.1f, 0), V(0.2f, 0.1f, 1.9f));
        // The water's surface is at 0.1, half the height of the rim at 0.2, and its half sizes of
        // 2.9 and 1.9 match the rim's inner edges.
        k.Box(Water, V(0, 0.06f, 0), V(2.9f, 0.04f, 1.9f));
        // The lane line lies between 0.075 and 0.085, below the water's surface rather than on it.
        k.Box(Blue, V(0, 0.08f, 0), V(2.9f, 0.005f, 0.04f));
        k.Cylinder(Steel, V(2.5f, 0.1f, -1.85f), 0.04f, 0.8f, 6);
        k.Cylinder(Steel, V(2.1f, 0.1f, -1.85f), 0.04f, 0.8f, 6);
        k.Ring(Red, V(-1.5f, 0.15f, 0.6f), 0.35f, 0.1f);
    }

    private static void Lounger(Kit k)
    {
        k.Box(White, V(0, 0.3f, 0.2f), V(0.35f, 0.06f, 0.75f));
        // The backrest is built around the origin because the rotation turns about the origin;
        // moving it first would swing it away from the lounger. With these matrices the left
        // factor is applied first, so the order of the product matters.
        k.Add(
            Blue,
            Blocks
                .Box(V(0, 0, 0), V(0.33f, 0.05f, 0.4f))
                .Transform(
                    Matrix4x4.CreateRotationX(-0.7f) * Matrix4x4.CreateTranslation(0, 0.55f, -0.75f)
                )
        );
        k.Box(Blue, V(0, 0.38f, 0.25f), V(0.33f, 0.03f, 0.7f));
        foreach (
            var (x, z) in new[] { (-0.3f, 0.85f), (0.3f, 0.85f), (-0.3f, -0.6f), (0.3f, -0.6f) }
        )
            k.Box(Steel, V(x, 0.15f, z), V(0.03f, 0.15f, 0.03f));
        k.Ball(Yellow, V(0, 0.5f, 0.7f), V(0.18f, 0.06f, 0.14f));
    }

    private static void Parasol(Kit k)
    {
        k.Cylinder(Steel, V(0, 0, 0), 0.05f, 1.9f, 6);
        k.Cylinder(DarkSteel, V(0, 0, 0), 0.3f, 0.08f, 12);
        // The profile gives radius and height pairs, from the tip at 2.25 out to the edge at
        // radius 1.3 and back to the axis at 1.85. That last point closes the underside, and the
        // pole, 1.9 high, ends hidden inside.
        k.Add(
            Red,
            Shapes.Lathe([new(0, 2.25f), new(0.6f, 2.1f), new(1.3f, 1.85f), new(0, 1.85f)], 16)
        );
        k.Cylinder(White, V(0, 0, 0), 0.55f, 0.7f, 14);
    }

    private static void Stove(Kit k)
    {
        k.Box(Steel, V(0, 0.45f, 0), V(1.1f, 0.45f, 0.5f));
        k.Box(Black, V(0, 0.91f, 0), V(1.05f, 0.02f, 0.45f));
        for (var i = 0; i < 4; i++)
            k.Ring(DarkSteel, V(-0.7f + i * 0.47f, 0.95f, 0), 0.15f, 0.03f, 0);
        // The pans stand over the first and third hob positions, which the loop puts at x = -0.7
        // and -0.7 + 2 * 0.47 = 0.24.
        k.Cylinder(Copper, V(-0.7f, 0.95f, 0), 0.2f, 0.3f, 12);
        k.Cylinder(Steel, V(0.25f, 0.95f, 0), 0.22f, 0.12f, 12);
        // The door and its glowing window are thin plates, each reaching a little further forward
        // than the one behind: the body ends at 0.5, the door at 0.52 and the window at 0.525.
        // Equal depths would make the faces flicker.
        k.Box(Black, V(0, 0.45f, 0.51f), V(0.8f, 0.25f, 0.01f));
        k.Box(Orange, V(0, 0.45f, 0.52f), V(0.5f, 0.1f, 0.005f));
        k.Box(Steel, V(0, 1.6f, -0.3f), V(1.0f, 0.35f, 0.2f));
    }

    private static void PrepCounter(Kit k)
    {
        k.Box(White, V(0, 0.45f, 0), V(1.6f, 0.45f, 0.6f));
        // The worktop's upper face is at 0.97. The items below either stand there or sink in
        // slightly, such as the red ball, whose lowest point is 0.95.
        k.Box(Teak, V(0, 0.93f, 0), V(1.7f, 0.04f, 0.7f));
        k.Cylinder(Orange, V(-0.9f, 0.97f, 0.1f), 0.12f, 0.2f, 10);
        k.Ball(Red, V(-0.5f, 1.05f, -0.2f), V(0.12f, 0.1f, 0.12f));
        k.Ball(Leaf, V(-0.25f, 1.05f, 0.1f), V(0.15f, 0.1f, 0.15f));
        k.Box(Cream, V(0.6f, 0.99f, 0), V(0.45f, 0.03f, 0.3f));
        k.Box(Yellow, V(0.6f, 1.05f, 0.05f), V(0.25f, 0.04f, 0.1f));
    }

    private static void Fridge(Kit k)
    {
        k.Round(White, V(0, 1, 0), V(0.6f, 1, 0.45f), 0.15f);
        k.Box(Steel, V(0.45f, 1.3f, 0.47f), V(0.03f, 0.3f, 0.03f));
        k.Box(Steel, V(-0.6f, 1.45f, 0.46f), V(0.6f, 0.01f, 0.01f));
    }

    private static void PotRack(Kit k)
    {
        k.Box(DarkWood, V(0, 0.5f, 0), V(1.1f, 0.5f, 0.35f));
        k.Box(Teak, V(0, 1.02f, 0), V(1.15f, 0.03f, 0.4f));
        // Three pots shrink from left to right, with radii 0.22, 0.19 and 0.16, and stand on the
        // upper face of the top at 1.02 + 0.03 = 1.05.
        for (var i = 0; i < 3; i++)
            k.Cylinder(Copper, V(-0.7f + i * 0.7f, 1.05f, 0), 0.22f - i * 0.03f, 0.3f, 12);
    }

    private static void Washer(Kit k)
    {
        k.Round(White, V(0, 0.5f, 0), V(0.45f, 0.5f, 0.45f), 0.15f);
        k.Ring(Steel, V(0, 0.45f, 0.45f), 0.26f, 0.05f, 0);
        k.Cylinder(Glass, V(0, 0.45f, 0.43f), 0.22f, 0.03f, 14);
        k.Box(Blue, V(0, 0.88f, 0.44f), V(0.35f, 0.06f, 0.02f));
    }

    private static void IroningBoard(Kit k)
    {
        // A flattened ellipsoid gives the board its tapered ends. The legs reach 0.84, inside its
        // thickness of 0.82 to 0.88.
        k.Ball(Blue, V(0, 0.85f, 0), V(0.35f, 0.03f, 0.9f));
        k.Box(Steel, V(0, 0.42f, 0.3f), V(0.03f, 0.42f, 0.03f));
        k.Box(Steel, V(0, 0.42f, -0.3f), V(0.03f, 0.42f, 0.03f));
        k.Round(Red, V(0.05f, 0.95f, 0.4f), V(0.12f, 0.08f, 0.2f), 0.5f);
        k.Box(White, V(0, 0.9f, -0.3f), V(0.3f, 0.02f, 0.35f));
    }

    private static void LaundryBasket(Kit k)
    {
        k.Cylinder(Canvas, V(0, 0, 0), 0.45f, 0.6f, 14);
        // The laundry is a ball centred on the basket's rim, so the lower half is buried and only
        // the upper half shows as a heap. The second basket repeats this with its rim at 0.5.
        k.Ball(White, V(0, 0.6f, 0), V(0.38f, 0.15f, 0.38f));
        k.Ball(Blue, V(0.15f, 0.7f, 0.1f), V(0.2f, 0.1f, 0.2f));
        k.Cylinder(Canvas, V(0.9f, 0, 0.3f), 0.35f, 0.5f, 12);
        k.Ball(Red, V(0.9f, 0.5f, 0.3f), V(0.3f, 0.12f, 0.3f));
    }

    private static void ReceptionDesk(Kit k)
    {
        k.Box(Teak, V(0, 0.5f, 0), V(1.6f, 0.5f, 0.4f));
        // The counter top ends at 1.07, which is the base height of the bell below.
        k.Box(DarkWood, V(0, 1.03f, 0), V(1.7f, 0.04f, 0.5f));
        k.Box(Brass, V(0, 0.5f, 0.41f), V(1.5f, 0.04f, 0.01f));
        k.Cylinder(Brass, V(0.9f, 1.07f, 0), 0.12f, 0.1f, 10);
        k.Ball(Brass, V(0.9f, 1.2f, 0), V(0.1f, 0.08f, 0.1f));
        k.Box(Paper, V(-0.5f, 1.08f, 0.05f), V(0.3f, 0.02f, 0.2f));
    }

    private static void Luggage(Kit k)
    {
        k.Box(Brass, V(0, 0.1f, 0), V(0.9f, 0.05f, 0.5f));
        k.Cylinder(Brass, V(-0.8f, 0.1f, 0), 0.04f, 1.4f, 6);
        // The red and the brown case both have their underside at 0.15, the upper face of the
        // trolley's platform. Changing a half height means moving the centre with it.
        k.Round(Red, V(-0.3f, 0.45f, 0), V(0.4f, 0.3f, 0.3f), 0.2f);
        k.Round(Teak, V(0.45f, 0.35f, 0.05f), V(0.35f, 0.2f, 0.35f), 0.2f);
        k.Round(Blue, V(0.3f, 0.8f, 0), V(0.3f, 0.15f, 0.25f), 0.2f);
    }

    private static void Bench(Kit k)
    {
        k.Box(Teak, V(0, 0.42f, 0), V(1.3f, 0.05f, 0.3f));
        k.Box(Teak, V(0, 0.8f, -0.28f), V(1.3f, 0.2f, 0.04f));
        k.Box(DarkSteel, V(-1.1f, 0.2f, 0), V(0.05f, 0.2f, 0.28f));
        k.Box(DarkSteel, V(1.1f, 0.2f, 0), V(0.05f, 0.2f, 0.28f));
    }

    private static void ChartTable(Kit k)
    {
        k.Box(DarkWood, V(0, 0.42f, 0), V(1.3f, 0.42f, 0.7f));
        // Chart, sea, land and ruler are stacked in slivers whose upper faces are at 0.88, 0.89,
        // 0.895 and 0.91. The order keeps each one visible over the last.
        k.Box(Paper, V(0, 0.86f, 0), V(1.15f, 0.02f, 0.6f));
        k.Box(Blue, V(-0.3f, 0.885f, 0.1f), V(0.55f, 0.005f, 0.35f));
        k.Box(Leaf, V(-0.5f, 0.89f, 0.15f), V(0.2f, 0.005f, 0.12f));
        k.Box(Brass, V(0.6f, 0.9f, -0.1f), V(0.35f, 0.01f, 0.03f));
        k.Cylinder(Brass, V(0.3f, 0.88f, 0.3f), 0.1f, 0.04f, 10);
    }

    private static void Globe(Kit k)
    {
        k.Cylinder(DarkWood, V(0, 0, 0), 0.3f, 0.1f, 12);
        k.Cylinder(DarkWood, V(0, 0.1f, 0), 0.06f, 0.6f, 8);
        k.Ball(Blue, V(0, 1.05f, 0), V(0.42f, 0.42f, 0.42f));
        // The land is a smaller ball sunk into the globe. Its centre is about 0.28 from the
        // globe's, so with its radius of 0.2 it reaches 0.48 and only a cap rises above the 0.42
        // sphere.
        k.Ball(Leaf, V(0.15f, 1.15f, 0.22f), V(0.2f, 0.2f, 0.2f));
        k.Ring(Brass, V(0, 1.05f, 0), 0.47f, 0.03f, 90);
    }

    private static void MapChest(Kit k)
    {
        k.Box(Teak, V(0, 0.4f, 0), V(1f, 0.4f, 0.5f));
        for (var i = 0; i < 3; i++)
            k.Box(Brass, V(0, 0.2f + i * 0.25f, 0.51f), V(0.2f, 0.03f, 0.01f));
        k.Cylinder(Paper, V(-0.5f, 0.8f, 0), 0.08f, 0.1f, 8);
        // A rolled chart lying across the chest. The cylinder grows up from the origin, the
        // quarter turn lays it along -x, and the shift of 0.6 centres its length of 1.2. At y =
        // 0.9 with radius 0.08 it clears the chest top at 0.8.
        k.Add(
            Paper,
            Blocks
                .Cylinder(V(0, 0, 0), 0.08f, 1.2f, 8)
                .Transform(
                    Matrix4x4.CreateRotationZ(MathF.PI / 2)
                        * Matrix4x4.CreateTranslation(0.6f, 0.9f, 0)
                )
        );
    }

    /// <summary>
    /// hx and hz are half sizes; a round rug uses hx as its radius and ignores hz. Both must exceed
    /// the 0.2 border where they are used.
    /// </summary>
    private static void Rug(Kit k, Models.Surface s, float hx, float hz, bool round)
    {
        // Set before the branch, because the round case returns early and needs it too.
        k.Solid = false;
        if (round)
        {
            k.Cylinder(Brass, V(0, 0, 0), hx, 0.02f, 32);
            // The coloured part is 0.2 smaller and 0.01 higher than the brass one, which leaves
            // the brass visible as a border. The rectangular rug below reaches the same heights.
            k.Cylinder(s, V(0, 0, 0), hx - 0.2f, 0.03f, 32);
            return;
        }
        k.Box(Brass, V(0, 0.01f, 0), V(hx, 0.01f, hz));
        k.Box(s, V(0, 0.02f, 0), V(hx - 0.2f, 0.01f, hz - 0.2f));
    }

    private static void ShipsWheel(Kit k)
    {
        k.Box(DarkWood, V(0, 0.55f, -0.2f), V(0.2f, 0.55f, 0.2f));
        k.Ring(Teak, V(0, 1.2f, 0.1f), 0.62f, 0.06f, 0);
        k.Ring(Brass, V(0, 1.2f, 0.1f), 0.18f, 0.05f, 0);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            // A new mesh for each spoke, since Transform changes the mesh in place: its result is
            // not used here, yet the turned spoke is what gets added. Reusing one mesh would pile
            // up the rotations.
            var spoke = Blocks.Cylinder(V(0, 0, 0), 0.03f, 0.85f, 6);
            // The spoke is turned around the origin by a multiple of 45 degrees, then moved to the
            // hub. Its length of 0.85 carries it past the rim at 0.62, which forms the handles.
            spoke.Transform(
                Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(0, 1.2f, 0.1f)
            );
            k.Add(Teak, spoke);
        }
    }

    private static void Binnacle(Kit k)
    {
        // The profile runs from the top centre down to the bottom centre. Starting and ending at
        // radius 0 closes both ends, and the 0.2 radius at half height makes the waist.
        k.Add(
            Teak,
            Shapes.Lathe(
                [
                    new(0, 1.0f),
                    new(0.25f, 1.0f),
                    new(0.2f, 0.5f),
                    new(0.3f, 0.05f),
                    new(0.3f, 0),
                    new(0, 0),
                ],
                14
            )
        );
        k.Ball(Brass, V(0, 1.05f, 0), V(0.3f, 0.22f, 0.3f));
        k.Cylinder(Glass, V(0, 1.2f, 0), 0.18f, 0.05f, 12);
        k.Ball(Red, V(-0.4f, 1.0f, 0), V(0.1f, 0.1f, 0.1f));
        k.Ball(Green, V(0.4f, 1.0f, 0), V(0.1f, 0.1f, 0.1f));
    }

    private static void HelmConsole(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.5f, 0), V(1.4f, 0.5f, 0.4f));
        // The panel is tilted about the origin before it is lifted onto the console. The positive
        // angle lowers its front edge by about 0.3 * sin(0.5) = 0.14, so it slopes towards +z.
        k.Add(
            Steel,
            Blocks
                .Box(V(0, 0, 0), V(1.4f, 0.04f, 0.3f))
                .Transform(
                    Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0, 1.08f, 0.05f)
                )
        );
        for (var i = 0; i < 5; i++)
            k.Cylinder(i % 2 == 0 ? Red : Screen, V(-1f + i * 0.5f, 1.1f, 0.12f), 0.09f, 0.06f, 10);
        k.Box(Screen, V(0, 1.35f, -0.3f), V(0.6f, 0.25f, 0.04f));
    }

    private static void RadioRack(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.9f, 0), V(1.0f, 0.9f, 0.35f));
        for (var row = 0; row < 4; row++)
        {
            k.Box(Black, V(0, 0.35f + row * 0.4f, 0.36f), V(0.9f, 0.15f, 0.01f));
            // The lamp whose index equals the row is orange, so the lit ones form a diagonal from
            // the bottom left to the top right.
            for (var i = 0; i < 4; i++)
                k.Cylinder(
                    i == row ? Orange : Screen,
                    V(-0.6f + i * 0.4f, 0.35f + row * 0.4f, 0.37f),
                    0.06f,
                    0.02f,
                    8
                );
        }
        k.Cylinder(Steel, V(0.6f, 1.8f, 0), 0.03f, 0.8f, 6);
    }

    private static void RadioDesk(Kit k)
    {
        k.Box(Teak, V(0, 0.72f, 0), V(1.2f, 0.04f, 0.45f));
        k.Box(DarkWood, V(-1f, 0.35f, 0), V(0.2f, 0.35f, 0.4f));
        k.Box(DarkWood, V(1f, 0.35f, 0), V(0.2f, 0.35f, 0.4f));
        k.Round(Copper, V(0, 0.95f, -0.1f), V(0.5f, 0.2f, 0.25f), 0.2f);
        // The screen starts at z = 0.15, exactly where the front of the radio's case ends.
        k.Box(Screen, V(0, 0.98f, 0.16f), V(0.3f, 0.08f, 0.01f));
        k.Ball(Black, V(0.6f, 0.85f, 0.15f), V(0.12f, 0.08f, 0.1f));
        k.Round(Navy, V(0, 0.4f, 0.85f), V(0.3f, 0.08f, 0.3f), 0.4f);
    }

    private static void FilingCabinet(Kit k)
    {
        k.Box(Steel, V(0, 0.7f, 0), V(0.4f, 0.7f, 0.35f));
        for (var i = 0; i < 4; i++)
            k.Box(DarkSteel, V(0, 0.25f + i * 0.33f, 0.36f), V(0.15f, 0.03f, 0.01f));
    }

    private static void EngineBlock(Kit k)
    {
        // A long block with a row of cylinders on top, a flywheel and a brass gauge.
        k.Round(DarkSteel, V(0, 0.6f, 0), V(2.2f, 0.6f, 0.8f), 0.15f);
        for (var i = 0; i < 6; i++)
        {
            // Six cylinders, centred as a group: -1.75 + 5 * 0.7 = 1.75. They start at 1.15, just
            // inside the block's top at 1.2, and each red cap starts at 1.7, where its cylinder
            // ends.
            k.Cylinder(Steel, V(-1.75f + i * 0.7f, 1.15f, 0), 0.26f, 0.55f, 12);
            k.Cylinder(Red, V(-1.75f + i * 0.7f, 1.7f, 0), 0.2f, 0.08f, 12);
        }
        k.Ring(Black, V(2.35f, 0.8f, 0), 0.65f, 0.12f, 90);
        k.Cylinder(Brass, V(0, 0.6f, 0.8f), 0.15f, 0.05f, 12);
        // One pipe of constant thickness follows the four points up, along the engine and down
        // again. Its run at 2.2 clears the caps, which end at 1.78.
        k.Add(
            Copper,
            Shapes.Sweep(
                [V(-2, 1.6f, -0.5f), V(-2, 2.2f, -0.5f), V(2, 2.2f, -0.5f), V(2, 1.6f, -0.5f)],
                _ => new(0.1f),
                8
            )
        );
    }

    private static void Boiler(Kit k)
    {
        k.Cylinder(Copper, V(0, 0, 0), 0.9f, 1.8f, 20);
        // The dome shares the drum's radius and is centred on its top edge, so the upper half
        // closes the drum. The chimney starts at 2.1, below the dome's peak of 2.2, to avoid a
        // gap.
        k.Ball(Copper, V(0, 1.8f, 0), V(0.9f, 0.4f, 0.9f));
        k.Cylinder(DarkSteel, V(0, 2.1f, 0), 0.2f, 0.6f, 10);
        k.Ring(Brass, V(0, 1.0f, 0), 0.92f, 0.05f, 90);
        k.Cylinder(White, V(0, 1.3f, 0.9f), 0.2f, 0.04f, 12);
    }

    private static void Pipes(Kit k)
    {
        // Pipes at heights 0.3, 0.75 and 1.2, the middle one copper. The red valve wheel uses the
        // same 0.75 and sits in front of that pipe.
        for (var i = 0; i < 3; i++)
            k.Add(
                i == 1 ? Copper : Steel,
                Shapes.Sweep(
                    [V(-2.5f, 0.3f + i * 0.45f, 0), V(2.5f, 0.3f + i * 0.45f, 0)],
                    _ => new(0.15f),
                    10
                )
            );
        foreach (var x in new[] { -2f, 0f, 2f })
            k.Box(DarkSteel, V(x, 0.7f, -0.05f), V(0.08f, 0.7f, 0.2f));
        k.Ring(Red, V(1, 0.75f, 0.2f), 0.2f, 0.04f, 0);
    }

    private static void Bed(Kit k)
    {
        k.Box(DarkWood, V(0, 0.25f, 0), V(0.95f, 0.25f, 1.1f));
        k.Round(White, V(0, 0.58f, 0.05f), V(0.9f, 0.12f, 1.05f), 0.2f);
        // The blanket is 0.02 wider on each side than the mattress and 0.03 higher, so it wraps
        // over it. It ends at z = -0.3, leaving the pillow at the -z end uncovered.
        k.Round(Velvet, V(0, 0.66f, 0.4f), V(0.92f, 0.07f, 0.7f), 0.2f);
        k.Round(White, V(0, 0.78f, -0.75f), V(0.6f, 0.1f, 0.22f), 0.6f);
        k.Box(DarkWood, V(0, 0.75f, -1.15f), V(1f, 0.75f, 0.07f));
    }

    private static void CaptainDesk(Kit k)
    {
        k.Box(DarkWood, V(0, 0.4f, 0), V(1.3f, 0.4f, 0.6f));
        k.Box(Green, V(0, 0.82f, 0), V(1.2f, 0.02f, 0.5f));
        k.Cylinder(Brass, V(-0.8f, 0.84f, 0), 0.08f, 0.35f, 8);
        k.Ball(Green, V(-0.8f, 1.25f, 0), V(0.25f, 0.1f, 0.15f));
        k.Box(Paper, V(0.3f, 0.86f, 0.05f), V(0.35f, 0.02f, 0.25f));
        // The chair stands behind the desk on the -z side, since the front of a prop is +z.
        k.Round(Velvet, V(0, 0.5f, -0.95f), V(0.38f, 0.5f, 0.3f), 0.3f);
    }

    private static void Wardrobe(Kit k)
    {
        k.Box(DarkWood, V(0, 1, 0), V(0.9f, 1, 0.35f));
        // Each door spans 0.03 to 0.87 from the middle, leaving a 0.06 gap between the two, with
        // the knobs on either side of it.
        k.Box(Teak, V(-0.45f, 1, 0.36f), V(0.42f, 0.9f, 0.01f));
        k.Box(Teak, V(0.45f, 1, 0.36f), V(0.42f, 0.9f, 0.01f));
        k.Ball(Brass, V(-0.08f, 1, 0.38f), V(0.04f, 0.04f, 0.03f));
        k.Ball(Brass, V(0.08f, 1, 0.38f), V(0.04f, 0.04f, 0.03f));
        k.Box(Navy, V(0, 2.05f, 0.2f), V(0.3f, 0.06f, 0.12f));
    }

    private static void Crates(Kit k)
    {
        // y is the height of a crate's underside and s is half its edge, so the centre is y + s.
        // The third crate has y = 1.2 because it rests on the first, which is 2 * 0.6 high.
        foreach (
            var (x, y, z, s) in new[]
            {
                (0f, 0f, 0f, 0.6f),
                (1.25f, 0f, 0.1f, 0.55f),
                (0.6f, 1.2f, 0f, 0.5f),
                (-0.2f, 0f, 1.25f, 0.5f),
            }
        )
        {
            k.Box(Teak, V(x, y + s, z), V(s, s, s));
            // The two battens form a cross on the front face at z + s. Half of their thickness
            // lies outside the crate, which keeps them visible.
            k.Box(DarkWood, V(x, y + s, z + s), V(s * 0.9f, 0.06f, 0.01f));
            k.Box(DarkWood, V(x, y + s, z + s), V(0.06f, s * 0.9f, 0.01f));
        }
    }

    private static void Barrels(Kit k)
    {
        foreach (var (x, z) in new[] { (0f, 0f), (0.8f, 0.1f), (0.4f, 0.75f) })
        {
            // The barrel is lathed around the origin and only then moved to its place, because the
            // profile is measured from the axis.
            k.Add(
                Copper,
                Shapes
                    .Lathe(
                        [
                            new(0, 1.1f),
                            new(0.33f, 1.1f),
                            new(0.4f, 0.55f),
                            new(0.33f, 0),
                            new(0, 0),
                        ],
                        14
                    )
                    .Translate(V(x, 0, z))
            );
            // Both hoops lie 0.25 from the bulge at 0.55, where the wall's radius is about 0.37,
            // so one radius of 0.38 fits them both.
            k.Ring(DarkSteel, V(x, 0.3f, z), 0.38f, 0.03f, 90);
            k.Ring(DarkSteel, V(x, 0.8f, z), 0.38f, 0.03f, 90);
        }
    }

    private static void Suitcase(Kit k)
    {
        k.Round(Orange, V(0, 0.4f, 0), V(0.45f, 0.4f, 0.2f), 0.2f);
        k.Box(Brass, V(0, 0.85f, 0), V(0.15f, 0.04f, 0.03f));
        k.Round(Blue, V(0.9f, 0.2f, 0.1f), V(0.5f, 0.2f, 0.35f), 0.2f);
        // The cream case lies on the blue one, whose top is at 0.4: 0.5 - 0.1 = 0.4.
        k.Round(Cream, V(0.9f, 0.5f, 0.1f), V(0.35f, 0.1f, 0.25f), 0.3f);
    }
}
