/*
 * Builds small 3D props out of coloured primitives, chosen by a string key. A caller takes a
 * delegate from Recipes and invokes it with a Kit; the recipe returns nothing and leaves its
 * result in that Kit, and the class itself keeps no other state. Coordinates are absolute, with
 * the floor at y = 0 and y upwards, so parts that rest on each other share numbers and must be
 * moved together. Tilted parts are modelled at the origin and then placed with a matrix product,
 * which System.Numerics applies from left to right: turn first, move second.
 */
using System.Numerics;
using Marrowfen.ContentBuild.Models;
using static Marrowfen.ContentBuild.Ship.Paint;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// The small device at each station, shown as what its task plays: the valve has a spoked wheel, the
/// keyboard has keys. Each stands in about one square unit, front towards +z.
/// </summary>
public static class Devices
{
    /// <summary>
    /// Holds delegates, so no geometry is made until one is invoked. Keys are case-sensitive. The
    /// index syntax lets a repeated key silently replace the earlier entry instead of throwing. The
    /// builders are private, so a new device can be reached from outside only once it is listed
    /// here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<Kit>> Recipes = new Dictionary<
        string,
        Action<Kit>
    >
    {
        ["till"] = Till,
        ["keypad"] = Keypad,
        ["safe"] = Safe,
        ["urn"] = Urn,
        ["valve"] = Valve,
        ["airCon"] = AirCon,
        ["cardReader"] = CardReader,
        ["vending"] = Vending,
        ["poolPump"] = PoolPump,
        ["keyboard"] = Keyboard,
        ["lever"] = Lever,
        ["radio"] = Radio,
        ["lampPost"] = LampPost,
        ["antenna"] = Antenna,
        ["extinguisher"] = Extinguisher,
        ["chartDesk"] = ChartDesk,
        ["arcade"] = Arcade,
        ["dials"] = Dials,
        ["telegraph"] = Telegraph,
        ["medCabinet"] = MedCabinet,
        ["oilCan"] = OilCan,
        ["oxygen"] = Oxygen,
        ["robot"] = Robot,
        ["bin"] = Bin,
        ["fuseBoard"] = FuseBoard,
        ["sextant"] = Sextant,
        ["soupPot"] = SoupPot,
        ["vent"] = Vent,
        ["monitoringConsole"] = MonitoringConsole,
        ["thermalConsole"] = ThermalConsole,
        ["meetingTable"] = MeetingTable,
        ["camera"] = Camera,
    };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // Most devices stand on a small plinth so they read as things to use.
    private static void Plinth(Kit k, float height = 0.9f) =>
        k.Box(DarkWood, V(0, height / 2, 0), V(0.4f, height / 2, 0.32f));

    private static void Till(Kit k)
    {
        Plinth(k);
        // The body spans y 0.9 to 1.3, so it sits on the default plinth height, and the keys are
        // centred on its top.
        k.Round(Brass, V(0, 1.1f, 0), V(0.3f, 0.2f, 0.22f), 0.2f);
        // Three columns and two rows. The integer division i / 3 must happen before the float
        // multiply to give whole rows: key 4 is column 1, row 1, so x = 0 and z = 0.
        for (var i = 0; i < 6; i++)
            k.Box(
                Ivory,
                V(-0.2f + i % 3 * 0.2f, 1.3f, 0.12f - i / 3 * 0.12f),
                V(0.06f, 0.03f, 0.04f)
            );
        k.Box(Paper, V(0, 1.45f, -0.15f), V(0.2f, 0.1f, 0.01f));
    }

    private static void Keypad(Kit k)
    {
        k.Cylinder(DarkSteel, V(0, 0, 0), 0.08f, 1.0f, 8);
        k.Box(Steel, V(0, 1.2f, 0), V(0.3f, 0.3f, 0.08f));
        // A three by three grid filled from the bottom row up. Key 4 is the middle one, at x = 0
        // and y = 1.18, and gets the red colour. The keys are centred just in front of the panel's
        // face at z = 0.08, so they stand out from it.
        for (var i = 0; i < 9; i++)
            k.Box(
                i == 4 ? Red : Ivory,
                V(-0.15f + i % 3 * 0.15f, 1.05f + i / 3 * 0.13f, 0.09f),
                V(0.05f, 0.05f, 0.02f)
            );
        k.Box(Screen, V(0, 1.43f, 0.09f), V(0.22f, 0.04f, 0.01f));
    }

    private static void Safe(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.5f, 0), V(0.45f, 0.5f, 0.4f));
        k.Cylinder(Brass, V(0, 0.55f, 0.38f), 0.15f, 0.05f, 14);
        // A cylinder is modelled upright from its base, so a quarter turn about x points it along
        // +z. This one then reaches from z = 0.42 to 0.47, just clear of the door face at 0.4.
        k.Add(
            Brass,
            Blocks
                .Cylinder(V(0, 0, 0), 0.15f, 0.05f, 14)
                .Transform(
                    Matrix4x4.CreateRotationX(MathF.PI / 2)
                        * Matrix4x4.CreateTranslation(0, 0.55f, 0.42f)
                )
        );
        k.Box(Brass, V(0.3f, 0.55f, 0.41f), V(0.03f, 0.15f, 0.02f));
    }

    private static void Urn(Kit k)
    {
        Plinth(k);
        // Each profile point is a radius and a height, spun about the y axis. Starting and ending
        // at radius 0 closes the top and bottom. The lowest height, 0.9, matches the default
        // plinth.
        k.Add(
            Copper,
            Shapes.Lathe(
                [
                    new(0, 1.7f),
                    new(0.1f, 1.7f),
                    new(0.25f, 1.5f),
                    new(0.3f, 1.1f),
                    new(0.22f, 0.9f),
                    new(0, 0.9f),
                ],
                14
            )
        );
        k.Box(Brass, V(0, 1.1f, 0.32f), V(0.04f, 0.04f, 0.08f));
        k.Cylinder(White, V(0.25f, 0.9f, 0.15f), 0.08f, 0.1f, 10);
    }

    private static void Valve(Kit k)
    {
        // The pipe follows these four points as an arch behind the wheel; the lambda ignores its
        // argument, so the thickness is the same all along.
        k.Add(
            Steel,
            Shapes.Sweep(
                [
                    V(-0.5f, 0.2f, -0.2f),
                    V(-0.5f, 0.9f, -0.2f),
                    V(0.5f, 0.9f, -0.2f),
                    V(0.5f, 0.2f, -0.2f),
                ],
                _ => new(0.1f),
                10
            )
        );
        k.Cylinder(DarkSteel, V(0, 0, -0.2f), 0.2f, 0.15f, 10);
        k.Ring(Red, V(0, 0.9f, 0.1f), 0.32f, 0.05f, 0);
        for (var i = 0; i < 4; i++)
        {
            // The bar is first lowered by half its 0.62 length so that it turns about its middle,
            // then rotated, then moved to the hub. Each bar crosses the whole wheel, so four bars
            // at 45 degree steps look like eight spokes. Their ends, 0.31 from the hub, stop
            // inside the ring of radius 0.32.
            var spoke = Blocks
                .Cylinder(V(0, 0, 0), 0.03f, 0.62f, 6)
                .Transform(
                    Matrix4x4.CreateTranslation(0, -0.31f, 0)
                        * Matrix4x4.CreateRotationZ(i * MathF.PI / 4)
                        * Matrix4x4.CreateTranslation(0, 0.9f, 0.1f)
                );
            k.Add(Red, spoke);
        }
        for (var i = 0; i < 6; i++)
        {
            // Bolts sit every 60 degrees on a circle of radius 0.2 round the flange's centre at z
            // = -0.2, with their bases on its top at y = 0.15. Bolt 0 has sine 0 and cosine 1, so
            // it lands at z = 0.
            var (s, c) = MathF.SinCos(i * MathF.PI / 3);
            k.Cylinder(Brass, V(s * 0.2f, 0.15f, c * 0.2f - 0.2f), 0.03f, 0.03f, 6);
        }
    }

    private static void AirCon(Kit k)
    {
        k.Box(White, V(0, 0.65f, 0), V(0.45f, 0.65f, 0.3f));
        // Five slats from y = 0.8 to 1.2. Like the two coloured plates below, they are centred
        // 0.01 in front of the case, whose face is at z = 0.3, so their backs touch it.
        for (var i = 0; i < 5; i++)
            k.Box(DarkSteel, V(0, 0.8f + i * 0.1f, 0.31f), V(0.35f, 0.015f, 0.01f));
        k.Box(Blue, V(-0.25f, 0.35f, 0.31f), V(0.1f, 0.06f, 0.01f));
        k.Box(Red, V(0.25f, 0.35f, 0.31f), V(0.1f, 0.06f, 0.01f));
    }

    private static void CardReader(Kit k)
    {
        k.Cylinder(Brass, V(0, 0, 0), 0.07f, 1.0f, 8);
        k.Round(DarkSteel, V(0, 1.2f, 0), V(0.22f, 0.25f, 0.1f), 0.2f);
        k.Box(Black, V(0, 1.3f, 0.11f), V(0.15f, 0.02f, 0.01f));
        k.Box(Screen, V(0, 1.1f, 0.11f), V(0.04f, 0.04f, 0.01f));
        // The card stands forward of the reader's face, which is at z = 0.1, and rises past the
        // slot at y = 1.3.
        k.Box(White, V(0.1f, 1.4f, 0.14f), V(0.09f, 0.06f, 0.005f));
    }

    private static void Vending(Kit k)
    {
        k.Box(Red, V(0, 0.8f, 0), V(0.45f, 0.8f, 0.35f));
        k.Box(Glass, V(-0.1f, 1.0f, 0.36f), V(0.28f, 0.5f, 0.01f));
        // With three columns, an odd number, switching colour on i also switches it between rows:
        // yellow, green, yellow below and green, yellow, green above.
        for (var i = 0; i < 6; i++)
            k.Box(
                i % 2 == 0 ? Yellow : Leaf,
                V(-0.25f + i % 3 * 0.15f, 0.75f + i / 3 * 0.4f, 0.3f),
                V(0.05f, 0.08f, 0.05f)
            );
        k.Box(Black, V(0, 0.25f, 0.36f), V(0.3f, 0.08f, 0.01f));
        k.Box(Brass, V(0.33f, 1.1f, 0.36f), V(0.06f, 0.1f, 0.01f));
    }

    private static void PoolPump(Kit k)
    {
        k.Cylinder(Blue, V(0, 0, 0), 0.3f, 0.6f, 14);
        // The pipe starts at y = 0.5, inside the tank that ends at 0.6, so no gap shows at the
        // joint. It runs up, across and down to x = 0.4, where the flat puddle is placed under its
        // open end.
        k.Add(
            Steel,
            Shapes.Sweep(
                [V(0, 0.5f, 0), V(0, 0.9f, 0), V(0.4f, 0.9f, 0), V(0.4f, 0.1f, 0)],
                _ => new(0.07f),
                8
            )
        );
        k.Ring(Red, V(0, 1.0f, 0.05f), 0.2f, 0.04f, 0);
        k.Ball(Water, V(0.4f, 0.05f, 0), V(0.15f, 0.03f, 0.15f));
    }

    private static void Keyboard(Kit k)
    {
        // An upright piano with white and black keys.
        k.Box(Black, V(0, 0.65f, -0.15f), V(0.5f, 0.65f, 0.18f));
        // One ivory slab stands for all the white keys. Its top is y = 0.81, which is where the
        // black keys begin: centre 0.83 less half height 0.02. Six of them at steps of 0.14 run
        // evenly from x = -0.35 to 0.35.
        k.Box(Ivory, V(0, 0.78f, 0.12f), V(0.46f, 0.03f, 0.12f));
        for (var i = 0; i < 6; i++)
            k.Box(Black, V(-0.35f + i * 0.14f, 0.83f, 0.08f), V(0.025f, 0.02f, 0.07f));
        k.Box(Paper, V(0, 1.15f, 0.04f), V(0.2f, 0.12f, 0.01f));
        k.Cylinder(Brass, V(0.35f, 1.3f, -0.1f), 0.06f, 0.15f, 8);
    }

    private static void Lever(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.3f, 0), V(0.35f, 0.3f, 0.3f));
        // The rod is 0.8 long and leans forward by 0.4 radians from y = 0.6, so its tip is at
        // about y = 0.6 + 0.8 cos 0.4 = 1.34 and z = 0.8 sin 0.4 = 0.31. The red knob below is
        // placed there by hand, so a new angle or length needs a new knob position.
        k.Add(
            Brass,
            Blocks
                .Cylinder(V(0, 0, 0), 0.04f, 0.8f, 6)
                .Transform(
                    Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(0, 0.6f, 0)
                )
        );
        k.Ball(Red, V(0, 1.35f, 0.32f), V(0.1f, 0.1f, 0.1f));
        k.Box(Brass, V(0, 0.61f, 0.15f), V(0.25f, 0.01f, 0.04f));
    }

    private static void Radio(Kit k)
    {
        // The lower plinth suits the case, whose bottom is 1.05 - 0.25 = 0.8.
        Plinth(k, 0.8f);
        k.Round(Copper, V(0, 1.05f, 0), V(0.35f, 0.25f, 0.25f), 0.25f);
        k.Box(Canvas, V(-0.12f, 1.05f, 0.24f), V(0.14f, 0.15f, 0.01f));
        k.Cylinder(Brass, V(0.2f, 1.05f, 0.22f), 0.06f, 0.05f, 10);
        k.Cylinder(Steel, V(0.25f, 1.3f, -0.1f), 0.015f, 0.5f, 4);
        k.Ball(Black, V(-0.3f, 0.9f, 0.2f), V(0.08f, 0.06f, 0.05f));
    }

    private static void LampPost(Kit k)
    {
        k.Cylinder(DarkSteel, V(0, 0, 0), 0.22f, 0.1f, 12);
        k.Cylinder(DarkSteel, V(0, 0.1f, 0), 0.05f, 1.1f, 8);
        // The lantern's floor at y = 1.2 meets the top of the post, which starts at 0.1 and is 1.1
        // tall. The yellow ball fits within the glass radius of 0.18.
        k.Add(
            Glass,
            Shapes.Lathe([new(0, 1.6f), new(0.18f, 1.5f), new(0.18f, 1.2f), new(0, 1.2f)], 10)
        );
        k.Ball(Yellow, V(0, 1.35f, 0), V(0.1f, 0.1f, 0.1f));
        k.Box(DarkSteel, V(0, 0.5f, 0.06f), V(0.1f, 0.12f, 0.02f));
    }

    private static void Antenna(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.15f, 0), V(0.35f, 0.15f, 0.35f));
        k.Cylinder(Steel, V(0, 0.3f, 0), 0.04f, 0.9f, 6);
        // The profile goes out along the underside to the rim and back along the inside, 0.07
        // higher at the axis, so the dish has thickness and is not a single sheet.
        k.Add(
            Steel,
            Shapes.Lathe([new(0, 1.05f), new(0.45f, 1.4f), new(0.4f, 1.42f), new(0, 1.12f)], 16)
        );
        k.Ball(Red, V(0, 1.25f, 0), V(0.05f, 0.05f, 0.05f));
    }

    private static void Extinguisher(Kit k)
    {
        k.Box(White, V(0, 0.75f, -0.2f), V(0.35f, 0.75f, 0.05f));
        // The bottle hangs clear of the floor at y = 0.1. Its radius of 0.14 leaves 0.01 to the
        // backboard, whose face is at z = -0.15, so a wider bottle would cut into the board.
        k.Add(
            Red,
            Shapes.Lathe(
                [
                    new(0, 1.05f),
                    new(0.08f, 1.05f),
                    new(0.14f, 0.95f),
                    new(0.14f, 0.1f),
                    new(0, 0.1f),
                ],
                12
            )
        );
        k.Box(Black, V(0.05f, 1.05f, 0), V(0.1f, 0.03f, 0.03f));
        // The hose begins beside the bottle's neck and bends outwards as it drops, so that it
        // stays outside the bottle's radius.
        k.Add(
            Black,
            Shapes.Sweep(
                [V(0.1f, 1.0f, 0.05f), V(0.2f, 0.7f, 0.1f), V(0.18f, 0.4f, 0.12f)],
                _ => new(0.025f),
                6
            )
        );
        k.Box(Red, V(0, 1.45f, -0.14f), V(0.2f, 0.06f, 0.01f));
    }

    private static void ChartDesk(Kit k)
    {
        Plinth(k, 0.85f);
        // Turning by a positive angle about x lowers the +z edge, so the sheet tips towards the
        // user. Its front edge comes to about 0.95 - 0.3 sin 0.35 = 0.85, the height of the
        // plinth, and its back edge to about 1.05.
        k.Add(
            Paper,
            Blocks
                .Box(V(0, 0, 0), V(0.38f, 0.02f, 0.3f))
                .Transform(
                    Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0, 0.95f, 0)
                )
        );
        k.Box(Brass, V(0.1f, 1.0f, 0.05f), V(0.25f, 0.01f, 0.02f));
        k.Cylinder(Red, V(-0.2f, 0.9f, 0.2f), 0.04f, 0.12f, 6);
    }

    private static void Arcade(Kit k)
    {
        k.Box(Navy, V(0, 0.8f, -0.05f), V(0.38f, 0.8f, 0.3f));
        k.Box(Screen, V(0, 1.15f, 0.26f), V(0.28f, 0.22f, 0.01f));
        // The control shelf's top is y = 0.86, the base height of the stick and both buttons;
        // raise the shelf and those must follow.
        k.Box(Navy, V(0, 0.82f, 0.3f), V(0.36f, 0.04f, 0.12f));
        k.Cylinder(Red, V(-0.15f, 0.86f, 0.32f), 0.05f, 0.08f, 8);
        k.Ball(Red, V(-0.15f, 0.97f, 0.32f), V(0.05f, 0.05f, 0.05f));
        k.Cylinder(Yellow, V(0.1f, 0.86f, 0.34f), 0.04f, 0.02f, 8);
        k.Cylinder(Leaf, V(0.22f, 0.86f, 0.3f), 0.04f, 0.02f, 8);
        k.Box(Orange, V(0, 1.5f, 0.26f), V(0.34f, 0.08f, 0.01f));
    }

    private static void Dials(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.7f, -0.1f), V(0.45f, 0.7f, 0.2f));
        for (var i = 0; i < 3; i++)
        {
            // The quarter turn faces each disc towards +z. Centres are 0.28 apart and the discs
            // are 0.22 across, which leaves 0.06 between neighbours.
            k.Add(
                White,
                Blocks
                    .Cylinder(V(0, 0, 0), 0.11f, 0.03f, 14)
                    .Transform(
                        Matrix4x4.CreateRotationX(MathF.PI / 2)
                            * Matrix4x4.CreateTranslation(-0.28f + i * 0.28f, 1.0f, 0.13f)
                    )
            );
            k.Box(Red, V(-0.28f + i * 0.28f, 1.04f, 0.14f), V(0.01f, 0.06f, 0.01f));
        }
        k.Box(Brass, V(0, 0.55f, 0.11f), V(0.3f, 0.1f, 0.01f));
    }

    private static void Telegraph(Kit k)
    {
        k.Add(
            Brass,
            Shapes.Lathe(
                [
                    new(0, 1.0f),
                    new(0.08f, 1.0f),
                    new(0.1f, 0.3f),
                    new(0.22f, 0.05f),
                    new(0.22f, 0),
                    new(0, 0),
                ],
                12
            )
        );
        k.Add(
            Brass,
            Blocks
                .Cylinder(V(0, 0, 0), 0.32f, 0.12f, 18)
                .Transform(
                    Matrix4x4.CreateRotationX(MathF.PI / 2)
                        * Matrix4x4.CreateTranslation(0, 1.25f, 0.06f)
                )
        );
        k.Add(
            White,
            Blocks
                .Cylinder(V(0, 0, 0), 0.26f, 0.02f, 18)
                .Transform(
                    Matrix4x4.CreateRotationX(MathF.PI / 2)
                        * Matrix4x4.CreateTranslation(0, 1.25f, 0.07f)
                )
        );
        // The handle is 0.45 long and a negative turn about z leans it towards +x. From y = 1.1
        // its tip reaches about x = 0.22, y = 1.49, where the black knob is set by hand.
        k.Add(
            Red,
            Blocks
                .Cylinder(V(0, 0, 0), 0.03f, 0.45f, 6)
                .Transform(
                    Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(0, 1.1f, 0.16f)
                )
        );
        k.Ball(Black, V(0.2f, 1.5f, 0.16f), V(0.05f, 0.05f, 0.05f));
    }

    private static void MedCabinet(Kit k)
    {
        k.Box(White, V(0, 0.75f, -0.1f), V(0.4f, 0.75f, 0.22f));
        // Two bars at the same centre with their x and y half sizes swapped make the cross. Both
        // start on the cabinet's face at z = 0.12.
        k.Box(Red, V(0, 1.1f, 0.13f), V(0.16f, 0.05f, 0.01f));
        k.Box(Red, V(0, 1.1f, 0.13f), V(0.05f, 0.16f, 0.01f));
        k.Round(Navy, V(0, 0.45f, 0.4f), V(0.25f, 0.05f, 0.2f), 0.4f);
    }

    private static void OilCan(Kit k)
    {
        k.Box(Teak, V(0, 0.1f, 0), V(0.45f, 0.1f, 0.35f));
        k.Round(Orange, V(-0.15f, 0.55f, 0), V(0.22f, 0.35f, 0.15f), 0.2f);
        k.Cylinder(Black, V(-0.05f, 0.9f, 0), 0.05f, 0.08f, 8);
        // A lathe shape is always centred on the y axis, so the can is spun there and then shifted
        // to its side of the tray. Its base at y = 0.2 matches the tray's top, as does the bottom
        // of the orange canister.
        k.Add(
            Brass,
            Shapes
                .Lathe(
                    [
                        new(0, 0.85f),
                        new(0.05f, 0.85f),
                        new(0.2f, 0.6f),
                        new(0.2f, 0.2f),
                        new(0, 0.2f),
                    ],
                    12
                )
                .Translate(V(0.25f, 0, 0.05f))
        );
    }

    private static void Oxygen(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.05f, 0), V(0.45f, 0.05f, 0.25f));
        // Bottles 0.22 wide at a spacing of 0.25 leave 0.03 between them. Each stands on the base
        // plate's top at y = 0.1, and its brass cap starts where the profile ends, at 1.3.
        foreach (var x in new[] { -0.25f, 0f, 0.25f })
        {
            k.Add(
                Green,
                Shapes
                    .Lathe(
                        [
                            new(0, 1.3f),
                            new(0.04f, 1.3f),
                            new(0.11f, 1.15f),
                            new(0.11f, 0.1f),
                            new(0, 0.1f),
                        ],
                        12
                    )
                    .Translate(V(x, 0, 0))
            );
            k.Cylinder(Brass, V(x, 1.3f, 0), 0.04f, 0.08f, 6);
        }
        k.Box(Steel, V(0, 0.8f, -0.15f), V(0.42f, 0.03f, 0.03f));
    }

    private static void Robot(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.45f, -0.25f), V(0.4f, 0.45f, 0.12f));
        // The disc's back edge, at z = 0.15 - 0.3 = -0.15, reaches 0.02 into the dock, whose face
        // is at -0.13, so the robot looks parked in it.
        k.Cylinder(Steel, V(0, 0, 0.15f), 0.3f, 0.18f, 16);
        k.Cylinder(Orange, V(0, 0.18f, 0.15f), 0.26f, 0.04f, 16);
        k.Ball(Screen, V(0, 0.25f, 0.15f), V(0.08f, 0.05f, 0.08f));
        k.Box(Leaf, V(0, 0.75f, -0.12f), V(0.12f, 0.06f, 0.01f));
    }

    private static void Bin(Kit k)
    {
        k.Add(Green, Shapes.Lathe([new(0, 0.9f), new(0.3f, 0.9f), new(0.25f, 0), new(0, 0)], 14));
        // The flattened lid has radius 0.32 against the bin's 0.3, so it overhangs the rim, and
        // its lower part is sunk into the closed top.
        k.Ball(DarkSteel, V(0, 0.93f, 0), V(0.32f, 0.08f, 0.32f));
        k.Box(Steel, V(0, 1.02f, 0), V(0.1f, 0.03f, 0.03f));
        k.Ball(Paper, V(0.35f, 0.1f, 0.2f), V(0.12f, 0.1f, 0.12f));
    }

    private static void FuseBoard(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.8f, -0.15f), V(0.45f, 0.8f, 0.15f));
        for (var i = 0; i < 8; i++)
        {
            // Four columns by two rows, with integer division picking the row: fuse 5 is at x =
            // -0.1 and y = 1.25. Switches 0, 3 and 6 are red. Each switch sits in front of its
            // plate and above the plate's middle.
            var x = -0.3f + i % 4 * 0.2f;
            var y = 0.95f + i / 4 * 0.3f;
            k.Box(Ivory, V(x, y, 0.01f), V(0.06f, 0.1f, 0.01f));
            k.Box(i % 3 == 0 ? Red : Leaf, V(x, y + 0.05f, 0.03f), V(0.03f, 0.03f, 0.01f));
        }
        k.Box(Yellow, V(0, 0.55f, 0.01f), V(0.2f, 0.06f, 0.01f));
    }

    private static void Sextant(Kit k)
    {
        k.Cylinder(Teak, V(0, 0, 0), 0.3f, 0.1f, 12);
        k.Cylinder(Teak, V(0, 0.1f, 0), 0.05f, 0.9f, 8);
        k.Add(
            Brass,
            Shapes
                .Torus(Vector3.Zero, 0.3f, 0.03f, 20, 6)
                .Transform(Matrix4x4.CreateTranslation(0, 1.25f, 0))
        );
        // The negative turn about x sends the tube backwards: from y = 1.2, z = -0.1 its far end
        // lies at about y = 1.38, z = -0.57.
        k.Add(
            Brass,
            Blocks
                .Cylinder(V(0, 0, 0), 0.05f, 0.5f, 8)
                .Transform(
                    Matrix4x4.CreateRotationX(-1.2f) * Matrix4x4.CreateTranslation(0, 1.2f, -0.1f)
                )
        );
        k.Box(Glass, V(0.15f, 1.1f, 0), V(0.05f, 0.05f, 0.02f));
    }

    private static void SoupPot(Kit k)
    {
        k.Box(Black, V(0, 0.35f, 0), V(0.45f, 0.35f, 0.4f));
        k.Ring(Orange, V(0, 0.71f, 0), 0.25f, 0.04f, 90);
        k.Cylinder(Copper, V(0, 0.72f, 0), 0.32f, 0.4f, 16);
        k.Cylinder(Orange, V(0, 1.05f, 0), 0.28f, 0.04f, 16);
        // The spoon starts inside the pot at y = 0.9 and leans towards -x. Its end, at about y =
        // 1.45, clears the pot's rim at 1.12.
        k.Add(
            Teak,
            Blocks
                .Cylinder(V(0, 0, 0), 0.03f, 0.6f, 6)
                .Transform(
                    Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(0.1f, 0.9f, 0)
                )
        );
    }

    private static void Vent(Kit k)
    {
        // This recipe and Camera clear Solid; the other recipes leave it as they find it. Nothing
        // here rises above y = 0.09.
        k.Solid = false;
        k.Box(DarkSteel, V(0, 0.03f, 0), V(0.5f, 0.03f, 0.4f));
        // The colour is written Paint.Vent because plain Vent means this method. Slats run from z
        // = -0.3 to 0.3.
        for (var i = 0; i < 5; i++)
            k.Box(Paint.Vent, V(0, 0.07f, -0.3f + i * 0.15f), V(0.44f, 0.02f, 0.04f));
    }

    private static void MonitoringConsole(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.45f, 0), V(0.9f, 0.45f, 0.35f));
        // Two columns and two rows: screen 3 is at x = 0.45 and y = 1.57. Their backs meet the
        // front of the black panel at z = -0.22. At 1.8 wide, the console takes more room than
        // most devices here.
        for (var i = 0; i < 4; i++)
            k.Box(
                Screen,
                V(-0.45f + i % 2 * 0.9f, 1.15f + i / 2 * 0.42f, -0.2f),
                V(0.4f, 0.18f, 0.02f)
            );
        k.Box(Black, V(0, 1.35f, -0.24f), V(0.9f, 0.45f, 0.02f));
        k.Box(Steel, V(0, 0.92f, 0.1f), V(0.7f, 0.02f, 0.2f));
    }

    private static void ThermalConsole(Kit k)
    {
        k.Box(DarkSteel, V(0, 0.45f, 0), V(0.6f, 0.45f, 0.35f));
        // The slab tips towards the user: its back edge rises to about y = 1.11 while its front
        // edge sinks into the desk, whose top is at 0.9. The coloured blobs are placed by hand to
        // lie on the slope.
        k.Add(
            Orange,
            Blocks
                .Box(V(0, 0, 0), V(0.5f, 0.02f, 0.28f))
                .Transform(
                    Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0, 0.98f, 0)
                )
        );
        k.Ball(Red, V(-0.2f, 1.03f, 0), V(0.12f, 0.03f, 0.1f));
        k.Ball(Yellow, V(0.15f, 1.03f, 0.05f), V(0.1f, 0.03f, 0.08f));
        k.Box(Steel, V(0, 1.35f, -0.3f), V(0.3f, 0.3f, 0.03f));
    }

    // The saloon's round table: a pedestal on four splayed feet, a thick teak top banded in brass, a navy
    // leather inlay with a brass compass rose, a few papers, and in the middle the bell that calls everyone.
    private static void MeetingTable(Kit k)
    {
        for (var i = 0; i < 4; i++)
        {
            // Yaw takes degrees and turns about the table's axis, so a foot built along +z, from
            // 0.15 to 0.95, swings out to a diagonal. The brass cap uses the same turn to stay on
            // the foot's end.
            var yaw = Blocks.Yaw(45 + i * 90);
            k.Add(DarkWood, Blocks.Box(V(0, 0.07f, 0.55f), V(0.09f, 0.07f, 0.4f)).Transform(yaw));
            k.Add(
                Brass,
                Shapes.Ellipsoid(V(0, 0.06f, 0.95f), V(0.08f, 0.06f, 0.08f), 10, 6).Transform(yaw)
            );
        }
        k.Cylinder(DarkWood, V(0, 0, 0), 0.34f, 0.18f, 20);
        k.Cylinder(Teak, V(0, 0.18f, 0), 0.2f, 0.44f, 16);
        k.Ring(Brass, V(0, 0.3f, 0), 0.2f, 0.03f, flat: true);
        k.Cylinder(DarkWood, V(0, 0.6f, 0), 1.42f, 0.08f, 40);
        // The layers stack upwards by absolute height: this top spans 0.66 to 0.78, overlapping
        // the dark base that ends at 0.68, and the inlay lies on it from 0.78 to 0.792. Changing
        // one height means shifting everything above it, including the compass rose and the
        // papers.
        k.Cylinder(Teak, V(0, 0.66f, 0), 1.55f, 0.12f, 48);
        k.Ring(Brass, V(0, 0.72f, 0), 1.56f, 0.035f, flat: true);
        k.Cylinder(Navy, V(0, 0.78f, 0), 1.18f, 0.012f, 48);
        k.Ring(Brass, V(0, 0.792f, 0), 1.18f, 0.022f, flat: true);
        CompassRose(k, 0.793f);
        // The yaw is applied after the sheet has been placed, so it swings the sheet round the
        // table's centre as well as turning it. Its distance from the centre stays about 0.88.
        k.Add(
            Paper,
            Blocks.Box(V(0.72f, 0.8f, 0.5f), V(0.2f, 0.006f, 0.14f)).Transform(Blocks.Yaw(24))
        );
        k.Add(
            Paper,
            Blocks.Box(V(-0.7f, 0.8f, -0.45f), V(0.16f, 0.006f, 0.22f)).Transform(Blocks.Yaw(-12))
        );
        k.Box(Cream, V(-0.78f, 0.808f, 0.42f), V(0.09f, 0.004f, 0.12f));
        k.Cylinder(DarkSteel, V(0, 0.79f, 0), 0.26f, 0.06f, 24);
        k.Cylinder(Brass, V(0, 0.85f, 0), 0.21f, 0.05f, 24);
        k.Ball(Red, V(0, 0.92f, 0), V(0.16f, 0.1f, 0.16f));
        k.Ball(White, V(-0.05f, 0.98f, 0.05f), V(0.04f, 0.015f, 0.03f));
    }

    // Eight brass points on the inlay: long ones to the four quarters, short ones between.
    private static void CompassRose(Kit k, float y)
    {
        for (var i = 0; i < 8; i++)
        {
            var length = i % 2 == 0 ? 0.95f : 0.6f;
            // Adding 0.25 puts the inner end of every point at radius 0.25, hidden under the
            // bell's base of radius 0.26. Long brass points end at 1.2, at the inlay's brass rim,
            // and short cream ones at 0.85. Even steps fall on the quarters.
            var point = Shapes
                .Ellipsoid(V(0, y, length / 2 + 0.25f), V(0.06f, 0.006f, length / 2), 8, 4)
                .Transform(Blocks.Yaw(i * 45));
            k.Add(i % 2 == 0 ? Brass : Cream, point);
        }
        k.Ring(Cream, V(0, y + 0.004f, 0), 0.5f, 0.012f, flat: true);
    }

    private static void Camera(Kit k)
    {
        // The recipe adds nothing below y = 1.4, where the bracket starts.
        k.Solid = false;
        k.Box(DarkSteel, V(0, 1.6f, -0.1f), V(0.05f, 0.2f, 0.05f));
        k.Round(White, V(0, 1.75f, 0.1f), V(0.12f, 0.1f, 0.22f), 0.3f);
        k.Cylinder(Black, V(0, 1.7f, 0.32f), 0.06f, 0.08f, 8);
        k.Ball(Red, V(0.08f, 1.85f, 0.2f), V(0.03f, 0.03f, 0.03f));
    }
}
