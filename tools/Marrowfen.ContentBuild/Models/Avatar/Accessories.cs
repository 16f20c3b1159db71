/*
 * Builds the avatar's wearable head items as meshes, looked up by item id in Recipes. A recipe
 * receives an ItemBuild and adds its named parts, and sometimes bones, to it; nothing else is
 * changed, so recipes can run in any order. Hair styles share the shell made by Cap from a
 * hairline function, then add locks, buns or spikes placed with HeadBuilder.Surface. Hats are
 * built around AvatarRig.HeadCenter, while glasses and earrings use fixed coordinates. HatCrown
 * stands apart: it gives the shift that brings a point of hair inside the space under the hats.
 */
using System.Numerics;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>Recipes of hair, hats, headwear, glasses and earrings. Hair meshes are named "hair" so they take the hair colour.</summary>
public static class Accessories
{
    private const string HairBase = "#FFFFFF";

    /// <summary>
    /// The keys are the item ids. Entries with parameters are lambdas, the others name a method
    /// directly. The earring lambdas are given the point of the ear and the side, and use only the
    /// point; pieces hang by subtracting from its height, as the hoop does with its own radius so
    /// that its top meets the ear.
    /// </summary>
    public static readonly Dictionary<string, Action<ItemBuild>> Recipes = new()
    {
        ["hair_short"] = b =>
        {
            Hair(b, ShortLine, 0.042f, tufts: 5);
            Fringe(b, 6, 34, 30, 63, 0.05f, sweep: 8);
        },
        ["hair_bob"] = b =>
        {
            Hair(b, BobLine, 0.036f, flare: 0.05f);
            Fringe(b, 7, 38, 32, 66, 0.05f, sweep: 3);
        },
        ["hair_ponytail"] = Ponytail,
        ["hair_buns"] = Buns,
        ["hair_long"] = LongHair,
        ["hair_spiky"] = Spiky,
        ["hair_curly"] = Curly,
        ["hair_quiff"] = Quiff,
        ["hat_cap"] = Cap,
        ["hat_beanie"] = Beanie,
        ["hat_captain"] = CaptainHat,
        ["hat_straw"] = StrawHat,
        ["head_bow"] = BowBand,
        ["head_ears"] = CatEars,
        ["head_flower"] = Flower,
        ["head_phones"] = Headphones,
        ["glasses_round"] = b => Glasses(b, "#8A5A3B", round: true, lens: null),
        ["glasses_square"] = b => Glasses(b, "#2B2730", round: false, lens: null),
        ["glasses_sun"] = b => Glasses(b, "#2B2730", round: false, lens: "#2B2730"),
        ["glasses_star"] = StarGlasses,
        ["ear_studs"] = b =>
            Earrings(b, (ear, x) => Shapes.Ellipsoid(ear, new Vector3(0.012f), 6, 4), "#D9A441"),
        ["ear_hoops"] = b =>
            Earrings(
                b,
                (ear, x) =>
                    Shapes
                        .Torus(ear - new Vector3(0, 0.022f, 0), 0.022f, 0.004f, 14, 5)
                        .Transform(RotateAbout(ear, Matrix4x4.CreateRotationY(MathF.PI / 2))),
                "#D9A441"
            ),
        ["ear_drops"] = b =>
            Earrings(
                b,
                (ear, x) =>
                    Shapes
                        .Ellipsoid(
                            ear - new Vector3(0, 0.035f, 0),
                            new Vector3(0.011f, 0.016f, 0.011f),
                            6,
                            5
                        )
                        .Append(
                            Shapes.Sweep(
                                [ear, ear - new Vector3(0, 0.022f, 0)],
                                _ => new Vector2(0.0025f),
                                4
                            )
                        ),
                "#3FA7A0"
            ),
        ["ear_stars"] = b =>
            Earrings(
                b,
                (ear, x) => StarShape(ear - new Vector3(0, 0.02f, 0), 0.02f, 0.006f, Vector3.UnitX),
                "#F4CF5A"
            ),
    };

    // ---- hair ----

    /// <summary>How far (degrees) a direction lies inside the hair, by the angle from the hairline.</summary>
    private delegate float Hairline(float theta, float phi);

    /// <summary>
    /// Zigzag edge from 0 to depth, repeating every 180 / count degrees: with count 8 a lock is
    /// 22.5 degrees wide. The absolute value makes both sides of the face alike.
    /// </summary>
    private static float Zig(float theta, float count, float depth) =>
        depth * MathF.Abs(MathF.Sin(theta * count * MathF.PI / 180));

    /// <summary>
    /// The clamp holds the end values outside 0 to 1, and the hairlines rely on it for their level
    /// stretches.
    /// </summary>
    private static float Blend(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    /// <summary>
    /// Angles are in degrees: theta is 0 at the front and positive towards +x, phi is 0 at the
    /// crown and grows downwards. A positive result means inside the hair. The line climbs down
    /// from 60 to 88 between 45 and 75 degrees, stays level to 110, then drops to 126 at the nape
    /// by 150. At theta 60 the line is 74, so phi 70 gives 4.
    /// </summary>
    private static float ShortLine(float theta, float phi)
    {
        var t = MathF.Abs(theta);
        var line =
            t < 45 ? 57 + Zig(theta, 8, 6)
            : t < 110 ? Blend(60, 88, (t - 45) / 30)
            : Blend(88, 126, (t - 110) / 40);
        return line - phi;
    }

    /// <summary>
    /// Falls steeply beside the face, from 64 to 138 between 42 and 54 degrees, which frames the
    /// cheeks, and is nearly level from there round the back.
    /// </summary>
    private static float BobLine(float theta, float phi)
    {
        var t = MathF.Abs(theta);
        var line =
            t < 42 ? 62 + Zig(theta, 6, 4)
            : t < 60 ? Blend(64, 138, (t - 42) / 12)
            : 142;
        return line - phi;
    }

    /// <summary>
    /// Has the form of ShortLine with a higher edge, 118 at the nape instead of 126, for styles
    /// whose hair is gathered up.
    /// </summary>
    private static float HighLine(float theta, float phi)
    {
        var t = MathF.Abs(theta);
        var line =
            t < 45 ? 54 + Zig(theta, 5, 3)
            : t < 110 ? Blend(56, 86, (t - 45) / 30)
            : Blend(86, 118, (t - 110) / 40);
        return line - phi;
    }

    /// <summary>
    /// A hair shell over the skull: outside the hairline it dives under the skin, so its visible edge is the
    /// hairline. <paramref name="flare"/> swells the lower hair outward.
    /// </summary>
    /// <summary>Degrees past the hairline that a hair shell still reaches under the skin.</summary>
    private const float HairlineTuck = 12;

    /// <summary>
    /// Shares its name with the hat recipe further down; the parameters tell them apart. The shell
    /// is a grid of directions around the head, each vertex pushed out from the skull or slightly
    /// into it according to the hairline, and triangles well past the line are left out.
    /// </summary>
    private static MeshData Cap(Hairline inside, float thickness, float flare = 0, float lift = 0)
    {
        var mesh = new MeshData();
        var thetas = new List<float>();
        for (var i = -9; i <= 9; i++)
        {
            var t = i / 9f;
            // The power packs the columns towards the face, where the hairline needs detail: the
            // first step from the middle is about 10 degrees, the last at the back about 26. Both
            // ends, -180 and 180, name the same seam.
            thetas.Add(180 * MathF.Sign(t) * MathF.Pow(MathF.Abs(t), 1.3f));
        }
        var phis = new List<float>
        {
            0,
            14,
            28,
            40,
            50,
            57,
            64,
            72,
            82,
            92,
            104,
            116,
            126,
            134,
            142,
            150,
            158,
        };
        var depth = new List<float>();
        foreach (var phi in phis)
        {
            foreach (var theta in thetas)
            {
                var skull = HeadBuilder.Surface(theta, phi);
                var dir = Vector3.Normalize(skull - AvatarRig.HeadCenter);
                var d = inside(theta, phi);
                // Filled once per vertex in the same order, so a vertex index also finds its depth
                // in Covers.
                depth.Add(d);
                // Over the first 5 degrees inside the line the thickness eases in: at 2.5 degrees
                // k is 0.5 and the hair has half its swell. This rounds the edge instead of
                // leaving a step.
                var k = Math.Clamp(d / 5f, 0, 1);
                // The flare grows from nothing at phi 95 to its full value at 140, and the lift
                // from nothing at 60 to its full value at the crown, so neither disturbs the hair
                // around the ears.
                var swell =
                    thickness
                    + flare * Math.Clamp((phi - 95) / 45, 0, 1)
                    + lift * Math.Clamp((60 - phi) / 60, 0, 1);
                var offset = d > 0 ? swell * (k * k * (3 - 2 * k)) : -0.015f;
                mesh.AddVertex(skull + dir * offset, new Vector2((theta + 180) / 360, phi / 180));
            }
        }
        // The shell ends a little past the hairline. Left under the whole face it would stay put while the
        // face's shapes move the skin, and show through wherever a chin or cheek is drawn in.
        bool Covers(params int[] corners) => corners.Any(i => depth[i] > -HairlineTuck);
        var w = thetas.Count;
        for (var r = 0; r < phis.Count - 1; r++)
        {
            for (var c = 0; c < w - 1; c++)
            {
                var a = r * w + c;
                // One corner less than 12 degrees outside the line keeps the triangle. Depths of
                // -5, -20 and -30 are kept, while a triangle with all corners at -12 or beyond is
                // dropped.
                if (Covers(a, a + w, a + 1))
                    mesh.AddTriangle(a, a + w, a + 1);
                if (Covers(a + 1, a + w, a + w + 1))
                    mesh.AddTriangle(a + 1, a + w, a + w + 1);
            }
        }
        // Welding comes before smoothing because the crown row and the back seam hold several
        // vertices at one place, which would otherwise be smoothed separately and could part.
        return mesh.Weld().Smooth(1, 0.3f);
    }

    /// <summary>
    /// Adds the shell and, on request, short tufts that stand up at the top of the forehead. All
    /// parts carry the name "hair", so they are coloured together.
    /// </summary>
    private static void Hair(
        ItemBuild b,
        Hairline line,
        float thickness,
        float flare = 0,
        int tufts = 0
    )
    {
        b.Add("hair", Cap(line, thickness, flare), Surface.Of("hair", HairBase));
        for (var i = 0; i < tufts; i++)
        {
            // Spreads the tufts evenly from -40 to 40 degrees: five give -40, -20, 0, 20 and 40.
            // The maximum avoids a division by zero for a single tuft, which then stands at -40.
            var theta = -40 + 80f * i / Math.Max(1, tufts - 1);
            var root =
                HeadBuilder.Surface(theta, 20 + 8 * MathF.Abs(theta) / 40)
                + new Vector3(0, 0.02f, 0);
            var tip = root + new Vector3(theta / 40 * 0.03f, 0.035f, 0.06f - 0.01f * i % 2);
            b.Add(
                "hair",
                Shapes.Sweep(
                    Shapes.Curve([root - new Vector3(0, 0.03f, 0.02f), root, tip], 3),
                    t => new Vector2(0.035f * (1 - t) + 0.004f),
                    6
                ),
                Surface.Of("hair", HairBase)
            );
        }
    }

    /// <summary>Locks falling over the forehead from the crown, each tapering to a point and swept sideways.</summary>
    private static void Fringe(
        ItemBuild b,
        int count,
        float span,
        float fromPhi,
        float toPhi,
        float width,
        float sweep
    )
    {
        for (var i = 0; i < count; i++)
        {
            // Evenly spaced from -span to span, so count must be at least 2. With 7 locks over 38
            // degrees they stand about 12.7 degrees apart.
            var theta = -span + 2 * span * i / (count - 1);
            // Neighbouring locks overlap, so every second one lies 0.004 higher, which keeps their
            // surfaces from cutting into each other in one plane.
            var lift = 0.03f + 0.004f * (i % 2);
            // A point on the skin moved outward along the ray from the head's centre, so the lock
            // follows the forehead's curve at a constant distance.
            Vector3 At(float t, float phi) =>
                HeadBuilder.Surface(t, phi)
                + Vector3.Normalize(HeadBuilder.Surface(t, phi) - AvatarRig.HeadCenter) * lift;
            // The roots are drawn together to 0.6 of the angle and the tips reach the full angle
            // plus the sweep, so the locks fan out downwards. A positive sweep leans them towards
            // +x. Every second tip hangs 2 degrees lower for an uneven edge.
            var path = Shapes.Curve(
                [
                    At(theta * 0.6f, fromPhi),
                    At(theta * 0.9f + sweep * 0.5f, (fromPhi + toPhi) / 2),
                    At(theta + sweep, toPhi + 2 * (i % 2)),
                ],
                3
            );
            // Over its length a lock narrows to 15% of its width but keeps 40% of its thickness,
            // so the point stays solid.
            b.Add(
                "hair",
                Shapes.Sweep(
                    path,
                    t => new Vector2(width * (1 - t * 0.85f), 0.018f * (1 - t * 0.6f)),
                    6
                ),
                Surface.Of("hair", HairBase)
            );
        }
    }

    private static void Ponytail(ItemBuild b)
    {
        Hair(b, HighLine, 0.034f);
        Fringe(b, 5, 30, 30, 60, 0.05f, sweep: -6);
        var c = AvatarRig.HeadCenter;
        var tail = Shapes.Curve(
            [
                c + new Vector3(0, 0.14f, -0.27f),
                c + new Vector3(0, 0.1f, -0.36f),
                c + new Vector3(0, -0.08f, -0.38f),
                c + new Vector3(0, -0.26f, -0.3f),
            ],
            6
        );
        // The second bone names the first as its parent, so it is added after it. Both sit close
        // to the curve above, near its first and third points; when the tail is reshaped they must
        // move along or it will bend in the wrong places.
        b.OwnBones.Add(("tail_01", "", c + new Vector3(0, 0.12f, -0.3f)));
        b.OwnBones.Add(("tail_02", "tail_01", c + new Vector3(0, -0.06f, -0.37f)));
        // The sine gives a radius of about 0.042 at the root, where the scrunchie's ring has the
        // same radius, swells to 0.083 at roughly two fifths of the length and ends at 0.008.
        b.Add(
            "hair",
            Shapes.Sweep(
                tail,
                t => new Vector2(0.075f * MathF.Sin(MathF.PI * (0.15f + 0.85f * t)) + 0.008f),
                10
            ),
            Surface.Of("hair", HairBase)
        );
        // The ring is turned about its own centre, so only its tilt changes and it stays around
        // the root of the tail.
        b.Cloth(
            "scrunchie",
            Shapes
                .Torus(c + new Vector3(0, 0.13f, -0.29f), 0.042f, 0.014f, 14, 6)
                .Transform(
                    RotateAbout(c + new Vector3(0, 0.13f, -0.29f), Matrix4x4.CreateRotationX(1.1f))
                ),
            "#E8735A"
        );
    }

    private static void Buns(ItemBuild b)
    {
        Hair(b, HighLine, 0.028f);
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
        {
            // Placing by x * 55 degrees and shifting by x mirrors the second bun from the first.
            var at = HeadBuilder.Surface(x * 55, 30) + new Vector3(x * 0.03f, 0.04f, 0);
            b.Add(
                "hair",
                Shapes.Ellipsoid(at, new Vector3(0.085f, 0.08f, 0.085f), 12, 9),
                Surface.Of("hair", HairBase)
            );
            b.Cloth(
                "ribbon",
                Shapes
                    .Torus(at - new Vector3(x * 0.03f, 0.045f, 0), 0.06f, 0.012f, 14, 5)
                    .Transform(
                        RotateAbout(
                            at,
                            Matrix4x4.CreateRotationX(MathF.PI / 2)
                                * Matrix4x4.CreateRotationZ(x * 0.5f)
                        )
                    ),
                "#F2A2B6"
            );
        }
    }

    private static void LongHair(ItemBuild b)
    {
        Hair(b, BobLine, 0.03f, flare: 0.02f);
        var c = AvatarRig.HeadCenter;
        // A curtain of hair down the back to below the shoulder blades.
        var curtain = Shapes
            .Lathe(
                [
                    new(0.26f, 1.5f),
                    new(0.29f, 1.32f),
                    new(0.25f, 1.15f),
                    new(0.23f, 0.98f),
                    new(0.17f, 0.93f),
                ],
                14,
                new Vector2(1, 0.6f),
                MathF.PI / 2 + 0.35f,
                MathF.PI - 0.7f
            )
            .Translate(new Vector3(0, 0, -0.06f));
        // The chain runs down the curtain, child after parent, so the long hair can bend behind
        // the head and shoulders.
        b.OwnBones.Add(("back_01", "", c + new Vector3(0, -0.1f, -0.2f)));
        b.OwnBones.Add(("back_02", "back_01", c + new Vector3(0, -0.35f, -0.2f)));
        // The curtain is an open sheet, so it needs an inside as well. A clone with its winding
        // turned is drawn in by 4% in x and 8% in z, while the factor 1 keeps its height. Cloning
        // leaves the outer sheet's winding as it was.
        b.Add(
            "hair",
            curtain.Append(
                curtain.Clone().FlipWinding().Transform(Matrix4x4.CreateScale(0.96f, 1, 0.92f))
            ),
            Surface.Of("hair", HairBase)
        );
    }

    private static void Spiky(ItemBuild b)
    {
        Hair(b, ShortLine, 0.026f);
        for (var i = 0; i < 9; i++)
        {
            // Nine spikes from -150 to 150 degrees, 37.5 apart. The sine of the index scatters
            // their height between phi 25 and 55 without a random source, so each build gives the
            // same mesh.
            var theta = -150 + 300f * i / 8;
            var phi = 25 + 30 * MathF.Abs(MathF.Sin(i * 1.3f));
            var root = HeadBuilder.Surface(theta, phi);
            // The added height is applied before normalising, which tilts the spikes upwards from
            // the direction straight out of the skull. Their roots start 0.02 inside so that no
            // gap opens at the skin.
            var dir = Vector3.Normalize(root - AvatarRig.HeadCenter + new Vector3(0, 0.15f, 0));
            b.Add(
                "hair",
                Shapes.Sweep(
                    [root - dir * 0.02f, root + dir * 0.09f],
                    t => new Vector2(0.05f * (1 - t) + 0.003f),
                    7
                ),
                Surface.Of("hair", HairBase)
            );
        }
    }

    private static void Curly(ItemBuild b)
    {
        var c = AvatarRig.HeadCenter;
        var puff = Shapes
            .Ellipsoid(c + new Vector3(0, 0.07f, -0.03f), new Vector3(0.36f, 0.33f, 0.34f), 26, 18)
            .Deform(p =>
            {
                var d = p - c;
                // The product of three sines makes lumps of at most 0.02 in and out, repeating
                // about every 0.16 units.
                var bumps = 0.02f * MathF.Sin(d.X * 40) * MathF.Sin(d.Y * 40) * MathF.Sin(d.Z * 40);
                // Keep the face clear: below the brows at the front the puff tucks in behind the hairline.
                var face = d.Z > 0.1f && d.Y < 0.11f ? (0.11f - d.Y) * 2.2f : 0;
                var n = Vector3.Normalize(d);
                return p + n * (bumps - face) - new Vector3(0, 0, face * 0.5f);
            });
        b.Add("hair", puff, Surface.Of("hair", HairBase));
        // The thin shell supplies the hairline around the face, where the puff has been pulled
        // inside the head.
        b.Add("hair", Cap(ShortLine, 0.02f), Surface.Of("hair", HairBase));
    }

    private static void Quiff(ItemBuild b)
    {
        Hair(b, ShortLine, 0.026f);
        // The path leaves the skin at the crown end and rises further off it towards the forehead,
        // forward and up, which forms the wave.
        var front = Shapes.Curve(
            [
                HeadBuilder.Surface(0, 20),
                HeadBuilder.Surface(0, 40) + new Vector3(0, 0.06f, 0.02f),
                HeadBuilder.Surface(0, 55) + new Vector3(0, 0.08f, 0.07f),
            ],
            5
        );
        b.Add(
            "hair",
            Shapes.Sweep(front, t => new Vector2(0.12f - 0.05f * t, 0.05f), 10),
            Surface.Of("hair", HairBase)
        );
    }

    // ---- hats and headwear ----

    private static Vector3 Crown => AvatarRig.HeadCenter + new Vector3(0, 0.22f, 0);

    private static void Cap(ItemBuild b)
    {
        // Points lower than 0.1 above the head's centre are raised to that height, so the lower
        // part of the ellipsoid collapses into a flat underside and the hat keeps clear of the
        // brow.
        var dome = Shapes
            .Ellipsoid(
                AvatarRig.HeadCenter + new Vector3(0, 0.06f, -0.01f),
                new Vector3(0.33f, 0.28f, 0.32f),
                20,
                12
            )
            .Deform(p =>
                p.Y < AvatarRig.HeadCenter.Y + 0.1f
                    ? p with
                    {
                        Y = AvatarRig.HeadCenter.Y + 0.1f,
                    }
                    : p
            );
        b.Cloth("hat", dome, "#E8735A");
        var brim = Shapes.RoundedBox(
            AvatarRig.HeadCenter + new Vector3(0, 0.11f, 0.32f),
            new Vector3(0.2f, 0.012f, 0.13f),
            0.5f,
            10
        );
        b.Cloth("hat_brim", brim, "#2E3A5C");
        // The button sits at 0.34, the very top of the dome (0.06 + 0.28), and must move with it.
        b.Cloth(
            "hat_brim",
            Shapes.Ellipsoid(
                AvatarRig.HeadCenter + new Vector3(0, 0.34f, 0),
                new Vector3(0.025f),
                6,
                4
            ),
            "#2E3A5C"
        );
    }

    private static void Beanie(ItemBuild b)
    {
        var c = AvatarRig.HeadCenter;
        var dome = Shapes
            .Ellipsoid(c + new Vector3(0, 0.08f, -0.01f), new Vector3(0.33f, 0.3f, 0.32f), 20, 12)
            .Deform(p => p.Y < c.Y + 0.12f ? p with { Y = c.Y + 0.12f } : p);
        b.Cloth("hat", dome, "#3FA7A0");
        // The band reaches from 0.09 to 0.2 and is wider than the dome, so it covers the flattened
        // edge at 0.12.
        b.Cloth(
            "hat_band",
            Shapes
                .Lathe(
                    [
                        new(0.335f, c.Y + 0.2f),
                        new(0.345f, c.Y + 0.16f),
                        new(0.34f, c.Y + 0.1f),
                        new(0.32f, c.Y + 0.09f),
                    ],
                    20,
                    new Vector2(1, 0.97f)
                )
                .Translate(new Vector3(0, 0, -0.01f)),
            "#2E8C86"
        );
        // The bobble's centre is 0.42 with a radius of 0.07, so it sinks 0.03 into the dome's top
        // at 0.38. The sines roughen it by up to 0.008 for a woollen look.
        b.Cloth(
            "hat_band",
            Shapes
                .Ellipsoid(c + new Vector3(0, 0.42f, -0.02f), new Vector3(0.07f), 10, 7)
                .Deform(p =>
                    p
                    + Vector3.Normalize(p - (c + new Vector3(0, 0.42f, -0.02f)))
                        * 0.008f
                        * MathF.Sin(p.X * 200)
                        * MathF.Sin(p.Y * 200)
                ),
            "#F7F4EE"
        );
    }

    private static void CaptainHat(ItemBuild b)
    {
        var c = AvatarRig.HeadCenter;
        // The profile starts and ends at radius 0, which closes the body above and below. The
        // scale makes it 5% deeper than wide, and the band uses the same scale to stay around it.
        var body = Shapes.Lathe(
            [
                new(0, c.Y + 0.36f),
                new(0.3f, c.Y + 0.35f),
                new(0.36f, c.Y + 0.31f),
                new(0.3f, c.Y + 0.2f),
                new(0.3f, c.Y + 0.12f),
                new(0, c.Y + 0.12f),
            ],
            22,
            new Vector2(1, 1.05f)
        );
        b.Cloth("hat", body, "#F7F4EE");
        b.Cloth(
            "hat_band",
            Shapes.Lathe(
                [new(0.305f, c.Y + 0.2f), new(0.31f, c.Y + 0.16f), new(0.305f, c.Y + 0.12f)],
                22,
                new Vector2(1, 1.05f)
            ),
            "#2B2730"
        );
        b.Cloth(
            "hat_brim",
            Shapes.RoundedBox(
                c + new Vector3(0, 0.13f, 0.3f),
                new Vector3(0.17f, 0.01f, 0.09f),
                0.5f,
                10
            ),
            "#2B2730"
        );
        // The badge's z of 0.33 lies just ahead of the band's widest front, 0.31 * 1.05 = 0.3255,
        // so its middle line stays visible.
        b.Cloth(
            "hat_gold",
            StarShape(c + new Vector3(0, 0.2f, 0.33f), 0.045f, 0.018f, Vector3.UnitZ),
            "#D9A441"
        );
    }

    private static void StrawHat(ItemBuild b)
    {
        var c = AvatarRig.HeadCenter;
        // One profile runs down the outside, out to the brim's edge at 0.58, and back along the
        // underside to the axis, so crown and brim are one closed body.
        var hat = Shapes.Lathe(
            [
                new(0, c.Y + 0.34f),
                new(0.24f, c.Y + 0.32f),
                new(0.3f, c.Y + 0.2f),
                new(0.32f, c.Y + 0.14f),
                new(0.55f, c.Y + 0.1f),
                new(0.58f, c.Y + 0.08f),
                new(0.3f, c.Y + 0.12f),
                new(0, c.Y + 0.13f),
            ],
            28
        );
        b.Cloth("hat", hat, "#E9C97A");
        b.Cloth(
            "hat_band",
            Shapes.Lathe(
                [new(0.305f, c.Y + 0.22f), new(0.325f, c.Y + 0.18f), new(0.33f, c.Y + 0.15f)],
                24
            ),
            "#C8463D"
        );
    }

    private static void BowBand(ItemBuild b)
    {
        var band = Band(0.012f);
        b.Cloth("headwear", band, "#C8463D");
        // The bow's knot, on the +x side of the head. The two loops are offset from it in x and
        // then turned about it by the same rotation, so they stay in line with each other.
        var at = HeadBuilder.Surface(40, 28) + new Vector3(0.02f, 0.03f, 0);
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
            b.Cloth(
                "headwear",
                Shapes
                    .Ellipsoid(
                        at + new Vector3(x * 0.05f, 0, 0),
                        new Vector3(0.055f, 0.04f, 0.02f),
                        10,
                        7
                    )
                    .Transform(
                        RotateAbout(
                            at,
                            Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateRotationY(0.6f)
                        )
                    ),
                "#C8463D"
            );
        b.Cloth("headwear", Shapes.Ellipsoid(at, new Vector3(0.022f), 6, 5), "#A83A33");
    }

    /// <summary>
    /// A strip from side to side over the front of the head, 0.035 off the skin. The square lets it
    /// lie at phi 40 in the middle and bend down to 85 at the ends, behind the ears.
    /// </summary>
    private static MeshData Band(float thick)
    {
        var path = new List<Vector3>();
        for (var i = 0; i <= 16; i++)
        {
            var theta = -95 + 190f * i / 16;
            var p = HeadBuilder.Surface(theta, 40 + 45 * MathF.Pow(MathF.Abs(theta) / 95, 2));
            path.Add(p + Vector3.Normalize(p - AvatarRig.HeadCenter) * 0.035f);
        }
        return Shapes.Sweep(path, _ => new Vector2(thick, thick * 1.6f), 6);
    }

    private static void CatEars(ItemBuild b)
    {
        b.Cloth("headwear", Band(0.01f), "#2B2730");
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
        {
            var root = HeadBuilder.Surface(x * 40, 26);
            var up = Vector3.Normalize(root - AvatarRig.HeadCenter);
            var ear = Shapes.Lathe(
                [new(0, 0.12f), new(0.015f, 0.1f), new(0.06f, 0), new(0, -0.01f)],
                10,
                new Vector2(1, 0.35f)
            );
            // CreateWorld keeps the z axis fixed and straightens the up vector against it. The
            // ears therefore lean sideways with the skull but never forwards or back.
            var frame = Matrix4x4.CreateWorld(Vector3.Zero, Vector3.UnitZ, up);
            b.Cloth(
                "headwear",
                ear.Transform(frame * Matrix4x4.CreateTranslation(root)),
                "#2B2730"
            );
            // The inner ear is smaller and set 0.012 forward to show in front. At a height of 0.05
            // the outer ear's surface is 0.013 deep and the inner one's front lies at 0.015.
            var inner = Shapes.Lathe(
                [new(0, 0.09f), new(0.03f, 0.01f), new(0, 0)],
                8,
                new Vector2(1, 0.2f)
            );
            b.Cloth(
                "headwear_inner",
                inner.Transform(
                    frame * Matrix4x4.CreateTranslation(root + new Vector3(0, 0, 0.012f))
                ),
                "#F2A2B6"
            );
        }
    }

    private static void Flower(ItemBuild b)
    {
        var at = HeadBuilder.Surface(-50, 45) + new Vector3(-0.02f, 0, 0.01f);
        var n = Vector3.Normalize(at - AvatarRig.HeadCenter);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2 / 5;
            // Two directions lying flat on the skin, so the petals circle around n. The cross
            // product needs n to differ from straight up, which holds for this place at the side
            // of the head.
            var tangent = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
            var bitangent = Vector3.Cross(n, tangent);
            var dir = tangent * MathF.Cos(a) + bitangent * MathF.Sin(a);
            b.Cloth(
                "headwear",
                Shapes
                    .Ellipsoid(
                        at + dir * 0.035f + n * 0.01f,
                        new Vector3(0.028f, 0.028f, 0.028f),
                        8,
                        6
                    )
                    .Deform(p => p - n * Vector3.Dot(p - at, n) * 0.6f),
                "#F2A2B6"
            );
        }
        b.Cloth(
            "headwear_inner",
            Shapes.Ellipsoid(at + n * 0.022f, new Vector3(0.02f), 6, 5),
            "#F4CF5A"
        );
    }

    private static void Headphones(ItemBuild b)
    {
        var path = new List<Vector3>();
        for (var i = 0; i <= 14; i++)
        {
            var theta = -90 + 180f * i / 14;
            // The third power keeps the band near the crown for long and then lets it drop
            // quickly: phi is 10 in the middle, 20 at 45 degrees and 90 at the ears.
            var p = HeadBuilder.Surface(theta, 10 + 80 * MathF.Pow(MathF.Abs(theta) / 90, 3));
            // Depth is cut to a fifth, so the arc runs almost straight from ear to ear over the
            // top. The push outward still uses the direction of the unflattened point.
            path.Add(
                p with
                {
                    Z = p.Z * 0.2f - 0.02f,
                }
                    + Vector3.Normalize(p - AvatarRig.HeadCenter) * 0.05f
            );
        }
        b.Cloth("headwear", Shapes.Sweep(path, _ => new Vector2(0.016f, 0.03f), 6), "#2B2730");
        // The cups have fixed coordinates and do not follow HeadBuilder.Surface, so a change to
        // the head's width needs a change here too.
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
            b.Cloth(
                "headwear_inner",
                Shapes.Ellipsoid(
                    new Vector3(x * 0.32f, 1.39f, -0.02f),
                    new Vector3(0.04f, 0.08f, 0.075f),
                    12,
                    8
                ),
                "#E8735A"
            );
    }

    // ---- glasses and earrings ----

    private static void Glasses(ItemBuild b, string frame, bool round, string? lens)
    {
        var z = 0.292f;
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
        {
            var centre = new Vector3(x * 0.118f, 1.4f, z);
            // The square rim is a path that returns to its start, so end caps would only add faces
            // inside the tube. The fixed up vector keeps the cross-section from twisting around
            // the corners.
            var ring = round
                ? Shapes.Torus(centre, 0.078f, 0.009f, 20, 6)
                : Shapes.Sweep(
                    RoundedRect(centre, 0.088f, 0.068f),
                    _ => new Vector2(0.009f),
                    6,
                    caps: false,
                    up: Vector3.UnitZ
                );
            b.Cloth("glasses", ring, frame);
            // The arm runs from the rim out to 0.29 at the temple, then back past the ear to z =
            // -0.08.
            b.Cloth(
                "glasses",
                Shapes.Sweep(
                    [
                        centre + new Vector3(x * 0.085f, 0.01f, -0.01f),
                        new Vector3(x * 0.29f, 1.42f, 0.05f),
                        new Vector3(x * 0.29f, 1.41f, -0.08f),
                    ],
                    _ => new Vector2(0.006f),
                    5
                ),
                frame
            );
            if (lens is not null)
                b.Add(
                    "glasses_lens",
                    Shapes.Ellipsoid(centre, new Vector3(0.085f, 0.065f, 0.006f), 14, 8),
                    new Surface("glasses_lens", Surface.Hex(lens) with { W = 0.85f }, Blend: true)
                );
        }
        // The bridge ends at 0.04 from the middle, where a round rim has its inner edge (0.118 -
        // 0.078), and rises by 0.015 in between.
        b.Cloth(
            "glasses",
            Shapes.Sweep(
                Shapes.Curve(
                    [
                        new Vector3(0.04f, 1.41f, z + 0.002f),
                        new Vector3(0, 1.425f, z + 0.01f),
                        new Vector3(-0.04f, 1.41f, z + 0.002f),
                    ],
                    4
                ),
                _ => new Vector2(0.007f),
                5
            ),
            frame
        );
    }

    private static void StarGlasses(ItemBuild b)
    {
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
        {
            var centre = new Vector3(x * 0.118f, 1.4f, 0.294f);
            b.Cloth(
                "glasses",
                StarShape(centre, 0.1f, 0.05f, Vector3.UnitZ, thick: 0.012f),
                "#F2A2B6"
            );
            // The lens is moved slightly forward because the star is thickest in the middle and
            // falls away to its edge, so the tinted disc shows on its slopes.
            b.Add(
                "glasses_lens",
                Shapes.Ellipsoid(
                    centre + new Vector3(0, 0, 0.004f),
                    new Vector3(0.06f, 0.06f, 0.006f),
                    12,
                    6
                ),
                new Surface("glasses_lens", new Vector4(0.4f, 0.8f, 0.9f, 0.7f), Blend: true)
            );
            b.Cloth(
                "glasses",
                Shapes.Sweep(
                    [
                        centre + new Vector3(x * 0.09f, 0.01f, -0.01f),
                        new Vector3(x * 0.29f, 1.42f, 0.05f),
                        new Vector3(x * 0.29f, 1.41f, -0.08f),
                    ],
                    _ => new Vector2(0.006f),
                    5
                ),
                "#F2A2B6"
            );
        }
        b.Cloth(
            "glasses",
            Shapes.Sweep(
                [new Vector3(0.03f, 1.41f, 0.3f), new Vector3(-0.03f, 1.41f, 0.3f)],
                _ => new Vector2(0.007f),
                5
            ),
            "#F2A2B6"
        );
    }

    /// <summary>
    /// Calls the given piece once per side with a fixed point at the ear, and adds both under one
    /// name and colour.
    /// </summary>
    private static void Earrings(ItemBuild b, Func<Vector3, int, MeshData> piece, string colour)
    {
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
            b.Cloth("earring", piece(new Vector3(x * 0.305f, 1.335f, -0.01f), x), colour);
    }

    private static List<Vector3> RoundedRect(Vector3 c, float hw, float hh)
    {
        var pts = new List<Vector3>();
        for (var i = 0; i <= 28; i++)
        {
            var a = i * MathF.PI * 2 / 28;
            // Raising to 0.4 with the sign kept pushes a circle's points towards the corners. At
            // 45 degrees both axes reach 0.87 of their half size, against 0.71 on an ellipse. A
            // larger exponent makes the frame rounder.
            var x = MathF.Sign(MathF.Cos(a)) * MathF.Pow(MathF.Abs(MathF.Cos(a)), 0.4f);
            var y = MathF.Sign(MathF.Sin(a)) * MathF.Pow(MathF.Abs(MathF.Sin(a)), 0.4f);
            pts.Add(c + new Vector3(x * hw, y * hh, 0));
        }
        // Index 28 is a full turn, so the list ends where it began and the sweep closes.
        return pts;
    }

    /// <summary>A five-pointed star slab facing <paramref name="normal"/>.</summary>
    public static MeshData StarShape(
        Vector3 c,
        float outer,
        float inner,
        Vector3 normal,
        float thick = 0.008f
    )
    {
        var profile = new List<Vector2>();
        var mesh = new MeshData();
        // A second axis is needed that is not parallel to the normal. For a nearly vertical normal
        // UnitY would give a cross product close to zero, so UnitX takes its place.
        var tangent = Vector3.Normalize(
            Vector3.Cross(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY)
        );
        var bitangent = Vector3.Cross(normal, tangent);
        // Only these two middle vertices stand off the plane, by thick each way. The ring lies in
        // the plane itself, so the star is two shallow pyramids joined at a sharp edge.
        var front = mesh.AddVertex(c + normal * thick, new Vector2(0.5f));
        var back = mesh.AddVertex(c - normal * thick, new Vector2(0.5f));
        var ring = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            // Even indices are the five points and odd ones the notches, 36 degrees apart. An
            // inner radius close to the outer one gives a near decagon.
            var r = i % 2 == 0 ? outer : inner;
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            ring.Add(
                mesh.AddVertex(
                    c + (bitangent * MathF.Sin(a) + tangent * MathF.Cos(a)) * r,
                    new Vector2(0.5f)
                )
            );
        }
        for (var i = 0; i < 10; i++)
        {
            var a = ring[i];
            var n = ring[(i + 1) % 10];
            // Front and back list the ring's edge in opposite order, so they face away from each
            // other and one test of a front triangle below settles the winding of both.
            mesh.AddTriangle(front, n, a);
            mesh.AddTriangle(back, a, n);
        }
        var result = mesh.ComputeNormals();
        // Keep the winding outward whichever way the frame turned.
        var centroidFront = mesh.Positions[front] - c;
        // The same corner order as the first front triangle. If its normal points against the
        // front vertex, all triangles are turned, and the normals are computed again because they
        // followed the old winding.
        var n0 = Vector3.Cross(
            mesh.Positions[ring[1]] - mesh.Positions[front],
            mesh.Positions[ring[0]] - mesh.Positions[front]
        );
        return Vector3.Dot(n0, centroidFront) < 0 ? result.FlipWinding().ComputeNormals() : result;
    }

    /// <summary>
    /// Row vectors are used here, so the product reads left to right: move the pivot to the origin,
    /// turn, move back. The pivot itself stays in place.
    /// </summary>
    private static Matrix4x4 RotateAbout(Vector3 pivot, Matrix4x4 rotation) =>
        Matrix4x4.CreateTranslation(-pivot) * rotation * Matrix4x4.CreateTranslation(pivot);
}

/// <summary>
/// The space every hat leaves above the hat line: an egg a little inside the tightest crown of the hats.
/// Hair tucked into it is hidden under any hat, whatever its style.
/// </summary>
public static class HatCrown
{
    public static readonly Vector3 Centre = AvatarRig.HeadCenter + new Vector3(0, 0.05f, -0.01f);
    /// <summary>
    /// With the centre 0.05 above the head's, the egg ends at 0.325, below the lowest hat tops at
    /// 0.34, and its 0.29 at the sides stays within the captain's hat at 0.3. A new, tighter hat
    /// needs smaller radii.
    /// </summary>
    public static readonly Vector3 Radii = new(0.29f, 0.275f, 0.29f);

    /// <summary>Height above the head's centre where hair starts to be tucked, and where it is tucked fully.</summary>
    public const float TuckFrom = 0.06f;
    /// <summary>
    /// Must stay above TuckFrom, since Tuck divides by the difference. The band between them blends
    /// loose hair into tucked hair.
    /// </summary>
    public const float TuckFull = 0.11f;

    /// <summary>How far a point of hair moves to lie inside the crown; nothing below the hat line moves.</summary>
    public static Vector3 Tuck(Vector3 p)
    {
        // Distance in units of the egg's radii: 1 is its surface. Points up to there are hidden
        // already and do not move, which also keeps the division by reach below away from zero.
        var reach = ((p - Centre) / Radii).Length();
        if (reach <= 1)
            return Vector3.Zero;
        // At 0.085 above the head's centre t is 0.5 and the point makes half the move; from 0.11
        // up it makes all of it.
        var t = Math.Clamp((p.Y - AvatarRig.HeadCenter.Y - TuckFrom) / (TuckFull - TuckFrom), 0, 1);
        // Dividing by reach draws the point along its ray onto the egg's surface. A point 0.55
        // straight above Centre has a reach of 2 and ends at 0.275.
        var inside = Centre + (p - Centre) / reach;
        // The result is a shift to add to the point, not the new position. The smooth step starts
        // and ends gently, so no crease forms at the hat line.
        return (inside - p) * (t * t * (3 - 2 * t));
    }
}
