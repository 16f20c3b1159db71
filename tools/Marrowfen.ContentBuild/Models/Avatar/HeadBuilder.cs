using System.Numerics;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The head: a rounded skull with a small chin, a nose, ears and eyelids, all one mesh so that the
/// face texture, the shaping bones and the 105 blend shapes act on it together. Angles are degrees:
/// theta around the vertical axis (0 is the front, positive towards the avatar's left), phi down from the top.
/// </summary>
public static class HeadBuilder
{
    private enum Kind
    {
        Skin,
        Ear,
        UpperLid,
        LowerLid,
        Nose,
    }

    /// <summary>The pieces of the nose, each carried by its own shaping bone so every nose slider shows.</summary>
    private static readonly (
        string Bone,
        Vector3 Offset,
        Vector3 Radii,
        int Segments,
        int Rings
    )[] NosePieces =
    [
        ("nose_01_p_N", new(0, -0.006f, -0.018f), new(0.017f, 0.036f, 0.024f), 6, 4),
        ("nose_02_p_N", new(0, -0.001f, -0.014f), new(0.027f, 0.023f, 0.025f), 8, 5),
        ("nose_wing_p_L", new(0.002f, -0.002f, -0.004f), new(0.019f, 0.013f, 0.012f), 5, 3),
        ("nose_wing_p_R", new(-0.002f, -0.002f, -0.004f), new(0.019f, 0.013f, 0.012f), 5, 3),
    ];

    /// <summary>Where the nose meets the face; the whole nose follows the face's blend shapes from here.</summary>
    private static readonly Vector3 NoseRoot = new(0, 1.31f, 0.265f);

    /// <summary>Per vertex: the side and place on a lid, or for the nose the piece (in <see cref="Side"/>).</summary>
    private readonly record struct LidVertex(int Side, float Theta, float Param);

    /// <summary>How far from its bone the skin follows a canthus (x, y) and a nostril wing.</summary>
    private static readonly Vector2 CanthusReach = new(0.1f, 0.07f);
    private const float WingReach = 0.045f;

    private const float UpperRest = 50;
    private const float LowerRest = 148;
    private const float Closed = 112;

    public static Vector3 Center => AvatarRig.HeadCenter;

    /// <summary>The head's texture coordinate of a direction; the face is magnified, the back of the head squeezed.</summary>
    public static Vector2 Uv(float theta, float phi)
    {
        var a = MathF.Abs(theta) / 180;
        var u = 0.5f + MathF.Sign(theta) * 0.5f * MathF.Pow(a, 0.65f);
        float v = phi switch
        {
            < 40 => phi / 40 * 0.08f,
            < 160 => 0.08f + (phi - 40) / 120 * 0.78f,
            _ => 0.86f + (phi - 160) / 20 * 0.04f,
        };
        return new Vector2(u, Math.Clamp(v, 0, 0.9f));
    }

    /// <summary>Texture coordinates of the strip that the upper eyelids use (lash line at its lower edge).</summary>
    public static Vector2 LidUv(int side, float across, float down) =>
        new((side > 0 ? 0.55f : 0.05f) + across * 0.4f, 0.91f + down * 0.085f);

    /// <summary>
    /// Texture coordinates of the nose's own patch, between the two lid strips: <paramref name="across"/> and
    /// <paramref name="down"/> run -1..1 over the front of a nose piece seen head-on.
    /// </summary>
    public static Vector2 NoseUv(float across, float down) =>
        new(0.5f + across * 0.04f, 0.952f + down * 0.038f);

    /// <summary>A point of the shaped skull in a direction.</summary>
    public static Vector3 Surface(float theta, float phi)
    {
        var t = theta * MathF.PI / 180;
        var p = phi * MathF.PI / 180;
        var dir = new Vector3(
            MathF.Sin(p) * MathF.Sin(t),
            MathF.Cos(p),
            MathF.Sin(p) * MathF.Cos(t)
        );
        return Shape(Center + dir * AvatarRig.HeadRadii);
    }

    /// <summary>Rounds the ellipsoid into a head: a tapering jaw, fuller cheeks, a flatter back.</summary>
    private static Vector3 Shape(Vector3 p)
    {
        var d = (p - Center) / AvatarRig.HeadRadii;
        var below = MathF.Max(0, -d.Y);
        var x = d.X * (1 - 0.22f * MathF.Pow(below, 1.6f));
        var z = d.Z;
        if (z > 0)
            z *= 1 + 0.06f * below - 0.1f * MathF.Pow(below, 3);
        else
            z *= 0.94f;
        var y = d.Y < 0 ? d.Y * (1 + 0.04f * MathF.Max(0, d.Z)) : d.Y * 1.02f;
        var shaped = Center + new Vector3(x, y, z) * AvatarRig.HeadRadii;
        // Soft sockets, so the eyes sit in the face rather than on it.
        var socket = 0f;
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
            socket += Skinning.Falloff(
                shaped,
                AvatarRig.EyeCenter(side) + new Vector3(0, 0, 0.05f),
                new(0.08f, 0.09f, 0.2f)
            );
        return shaped + new Vector3(0, 0, NoseBump(shaped) - 0.01f * MathF.Min(socket, 1));
    }

    private static float NoseBump(Vector3 p)
    {
        var tip = new Vector3(0, 1.297f, 0.262f);
        var bump = 0.013f * Skinning.Falloff(p, tip, new Vector3(0.028f, 0.032f, 0.2f));
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
            bump +=
                0.003f
                * Skinning.Falloff(
                    p,
                    tip + new Vector3(x * 0.024f, -0.006f, 0),
                    new(0.018f, 0.016f, 0.2f)
                );
        return p.Z > 0.15f ? bump : 0;
    }

    public static MeshData Build(Skeleton skeleton)
    {
        var mesh = new MeshData();
        var kinds = new List<Kind>();
        var lids = new List<LidVertex>();

        AddSkull(mesh, kinds, lids);
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
            AddEar(mesh, kinds, lids, side);
        AddNose(mesh, kinds, lids, skeleton);
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            AddLid(mesh, kinds, lids, side, upper: true);
            AddLid(mesh, kinds, lids, side, upper: false);
        }
        mesh.ComputeNormals();
        FaceLitLids(mesh, kinds, lids);
        AddMorphs(mesh, kinds, lids);
        Paint(mesh, skeleton, kinds, lids);
        return mesh;
    }

    private static void AddSkull(MeshData mesh, List<Kind> kinds, List<LidVertex> lids)
    {
        // Denser at the front and around the eyes and mouth, so the painted face deforms smoothly.
        var thetas = new List<float>();
        for (var i = -11; i <= 11; i++)
        {
            var t = i / 11f;
            thetas.Add(180 * MathF.Sign(t) * MathF.Pow(MathF.Abs(t), 1.8f));
        }
        var phis = new List<float> { 0, 15, 30, 44, 54 };
        for (var p = 60f; p <= 140.5f; p += 8)
            phis.Add(p);
        phis.AddRange([148, 160, 170, 180]);
        var start = mesh.VertexCount;
        foreach (var phi in phis)
        {
            foreach (var theta in thetas)
            {
                mesh.AddVertex(Surface(theta, phi), Uv(theta, phi));
                kinds.Add(Kind.Skin);
                lids.Add(default);
            }
        }
        Quads(mesh, start, thetas.Count, phis.Count, outward: true);
    }

    private static void AddEar(MeshData mesh, List<Kind> kinds, List<LidVertex> lids, int side)
    {
        var ear = Shapes.Ellipsoid(
            new Vector3(side * 0.285f, 1.385f, -0.015f),
            new Vector3(0.03f, 0.062f, 0.045f),
            8,
            6
        );
        var uv = Uv(side * 95, 100);
        var start = mesh.VertexCount;
        foreach (var p in ear.Positions)
        {
            mesh.AddVertex(p, uv);
            kinds.Add(Kind.Ear);
            lids.Add(new LidVertex(side, 0, 0));
        }
        foreach (var i in ear.Indices)
            mesh.Indices.Add(start + i);
    }

    /// <summary>
    /// A rounded bridge, tip and two wings standing out of the face, so the nose has a profile from the side
    /// and each nose bone's move, scale or lift changes what one sees.
    /// </summary>
    private static void AddNose(
        MeshData mesh,
        List<Kind> kinds,
        List<LidVertex> lids,
        Skeleton skeleton
    )
    {
        for (var piece = 0; piece < NosePieces.Length; piece++)
        {
            var (bone, offset, radii, segments, rings) = NosePieces[piece];
            var centre = skeleton[bone].WorldRest + offset;
            var shape = Shapes.Ellipsoid(centre, radii, segments, rings);
            var start = mesh.VertexCount;
            foreach (var p in shape.Positions)
            {
                var d = (p - centre) / radii;
                mesh.AddVertex(p, NoseUv(Math.Clamp(d.X, -1, 1), Math.Clamp(-d.Y, -1, 1)));
                kinds.Add(Kind.Nose);
                lids.Add(new LidVertex(piece, 0, 0));
            }
            foreach (var i in shape.Indices)
                mesh.Indices.Add(start + i);
        }
    }

    private static void AddLid(
        MeshData mesh,
        List<Kind> kinds,
        List<LidVertex> lids,
        int side,
        bool upper
    )
    {
        const int across = 10;
        const int down = 4;
        var start = mesh.VertexCount;
        for (var r = 0; r <= down; r++)
        {
            var param = (float)r / down;
            for (var c = 0; c <= across; c++)
            {
                var theta = -85 + 170f * c / across;
                var lid = new LidVertex(side, theta, param);
                mesh.AddVertex(
                    LidPosition(lid, upper, upper ? UpperRest : LowerRest),
                    upper ? LidUv(side, (float)c / across, param) : Uv(side * 20, 104)
                );
                kinds.Add(upper ? Kind.UpperLid : Kind.LowerLid);
                lids.Add(lid);
            }
        }
        Quads(mesh, start, across + 1, down + 1, outward: upper);
    }

    /// <summary>Degrees of the upper lid's last row, which carries the lash line, at any opening.</summary>
    private const float LashRow = 12;

    /// <summary>
    /// A lid vertex with its edge at <paramref name="edge"/> degrees down the eye. Lids sit just outside the
    /// eyeball and swell a little as they close, so that half-way they do not cut into the eye. The upper
    /// lid's last row keeps its width, so its lash line stays a line however far the lid comes down.
    /// </summary>
    private static Vector3 LidPosition(LidVertex lid, bool upper, float edge, float curve = 0)
    {
        // A closing lid meets its partner along a gentle downward arc, not a straight seam.
        edge += curve * MathF.Cos(lid.Theta * MathF.PI / 180);
        var phi = upper ? UpperPhi(lid.Param, edge) : 180 - (180 - edge) * lid.Param;
        var closing = upper
            ? (edge - UpperRest) / (Closed - UpperRest)
            : (LowerRest - edge) / (LowerRest - Closed);
        var scale = 1.06f + 0.06f * Math.Clamp(closing, 0, 1.3f);
        var t = lid.Theta * MathF.PI / 180;
        var p = phi * MathF.PI / 180;
        var dir = new Vector3(
            MathF.Sin(p) * MathF.Sin(t),
            MathF.Cos(p),
            MathF.Sin(p) * MathF.Cos(t)
        );
        return AvatarRig.EyeCenter(lid.Side) + dir * AvatarRig.EyeRadii * scale;
    }

    private static float UpperPhi(float param, float edge)
    {
        const float last = 0.75f;
        var fold = edge - LashRow;
        return param <= last ? param / last * fold : fold + (param - last) / (1 - last) * LashRow;
    }

    /// <summary>
    /// Lids are lit as the face around them, whatever way they face at rest: a blend shape moves positions
    /// only, so an upper lid lit as the top of the eye would show as a bright disc once it closes.
    /// </summary>
    private static void FaceLitLids(MeshData mesh, List<Kind> kinds, List<LidVertex> lids)
    {
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            if (kinds[i] is not (Kind.UpperLid or Kind.LowerLid))
                continue;
            var side = lids[i].Side;
            var across = (mesh.Positions[i].X - AvatarRig.EyeCenter(side).X) / AvatarRig.EyeRadii.X;
            mesh.Normals[i] = Vector3.Normalize(
                new Vector3(side * 0.35f + across * 0.25f, 0.05f, 1)
            );
        }
    }

    private static void Quads(MeshData mesh, int start, int width, int height, bool outward)
    {
        for (var r = 0; r < height - 1; r++)
        {
            for (var c = 0; c < width - 1; c++)
            {
                var a = start + r * width + c;
                var b = a + 1;
                var d = a + width;
                var e = d + 1;
                if (outward)
                {
                    mesh.AddTriangle(a, d, b);
                    mesh.AddTriangle(b, d, e);
                }
                else
                {
                    mesh.AddTriangle(a, b, d);
                    mesh.AddTriangle(b, e, d);
                }
            }
        }
    }

    // ---- blend shapes ----

    private static void AddMorphs(MeshData mesh, List<Kind> kinds, List<LidVertex> lids)
    {
        var rest = mesh.Positions.ToArray();
        foreach (var name in BlendShapeNames.All)
        {
            var deltas = new Vector3[rest.Length];
            for (var i = 0; i < rest.Length; i++)
            {
                deltas[i] = kinds[i] switch
                {
                    Kind.UpperLid or Kind.LowerLid => LidDelta(
                        name,
                        lids[i],
                        kinds[i] == Kind.UpperLid,
                        rest[i]
                    ),
                    Kind.Ear => EarDelta(name, rest[i]),
                    Kind.Nose => SkinDelta(name, NoseRoot),
                    _ => SkinDelta(name, rest[i]),
                };
            }
            mesh.Morphs.Add(new MorphTarget(name, deltas));
        }
    }

    /// <summary>Where the upper and lower lid edges go for an eye shape, or none when it is not one.</summary>
    private static (float Upper, float Lower, float Shift, float Lift, float Curve)? LidTarget(
        string name,
        int side
    )
    {
        var suffix = side > 0 ? "_l" : "_r";
        if (!name.EndsWith(suffix, StringComparison.Ordinal))
            return null;
        return name[..^2] switch
        {
            "lid_close" => (Closed, Closed, 0, 0, 8),
            "lid_squint" => (72, 128, 0, 0, 3),
            "lid_wide" => (32, 160, 0, 0, 0),
            "gaze_down" => (74, 152, 0, -0.004f, 0),
            "gaze_up" => (40, 156, 0, 0.006f, 0),
            "gaze_in" => (UpperRest, LowerRest, -side * 0.006f, 0, 0),
            "gaze_out" => (UpperRest, LowerRest, side * 0.006f, 0, 0),
            _ => null,
        };
    }

    private static Vector3 LidDelta(string name, LidVertex lid, bool upper, Vector3 rest)
    {
        if (LidTarget(name, lid.Side) is { } target)
        {
            var moved = LidPosition(lid, upper, upper ? target.Upper : target.Lower, target.Curve);
            return moved - rest + new Vector3(target.Shift, target.Lift, 0);
        }
        // Lids follow the brows a little and take part in the shaping of the whole face.
        return SkinDelta(name, rest) * (upper ? 0.5f : 0.3f);
    }

    private static Vector3 EarDelta(string name, Vector3 p)
    {
        var side = MathF.Sign(p.X);
        var root = new Vector3(side * 0.27f, 1.385f, -0.015f);
        return name switch
        {
            "ear_size_less" => (root - p) * 0.35f,
            "ear_size_more" => (p - root) * 0.45f,
            "head_size_less" or "head_size_more" => SkinDelta(name, p),
            _ => Vector3.Zero,
        };
    }

    private static readonly Vector3 Mouth = Surface(0, 128);
    private static readonly Vector3 Chin = Surface(0, 152);

    private static Vector3 Corner(int side) => Surface(side * 10, 125);

    private static Vector3 Brow(int side) => Surface(side * 18, 72);

    private static Vector3 Cheek(int side) => Surface(side * 28, 112);

    private static float F(Vector3 p, Vector3 c, float rx, float ry, float rz = 0.2f) =>
        p.Z < 0.05f ? 0 : Skinning.Falloff(p, c, new Vector3(rx, ry, rz));

    /// <summary>Weight of the part of the face below the mouth line (the jaw), fading towards the ears.</summary>
    private static float Jaw(Vector3 p)
    {
        var below = Math.Clamp((Mouth.Y + 0.004f - p.Y) / 0.012f, 0, 1);
        return below * F(p, Chin + new Vector3(0, 0.03f, 0), 0.2f, 0.16f, 0.35f);
    }

    private static Vector3 SkinDelta(string name, Vector3 p)
    {
        int side =
            name.EndsWith("_l", StringComparison.Ordinal) ? 1
            : name.EndsWith("_r", StringComparison.Ordinal) ? -1
            : 0;
        var mouth = F(p, Mouth, 0.075f, 0.045f);
        var upperLip =
            F(p, Mouth + new Vector3(0, 0.014f, 0), 0.05f, 0.02f) * (p.Y > Mouth.Y ? 1 : 0.3f);
        var lowerLip =
            F(p, Mouth - new Vector3(0, 0.014f, 0), 0.05f, 0.02f) * (p.Y < Mouth.Y ? 1 : 0.3f);
        var corner = side != 0 ? F(p, Corner(side), 0.035f, 0.035f) : 0;
        var bothCorners = F(p, Corner(1), 0.035f, 0.035f) + F(p, Corner(-1), 0.035f, 0.035f);
        var brow = side != 0 ? F(p, Brow(side), 0.09f, 0.05f) : 0;
        var bothBrows = F(p, Brow(1), 0.09f, 0.05f) + F(p, Brow(-1), 0.09f, 0.05f);
        var eye =
            side != 0 ? F(p, AvatarRig.EyeCenter(side) + new Vector3(0, 0, 0.05f), 0.1f, 0.11f) : 0;
        var cheek = side != 0 ? F(p, Cheek(side), 0.07f, 0.06f) : 0;
        var bothCheeks = F(p, Cheek(1), 0.08f, 0.07f) + F(p, Cheek(-1), 0.08f, 0.07f);
        var towardsMid = new Vector3(-MathF.Sign(p.X), 0, 0);
        var outward = new Vector3(MathF.Sign(p.X), 0, 0);
        var fromCenter = p - Center;
        var face = p.Z > 0 ? Math.Clamp(p.Z / 0.2f, 0, 1) : 0;

        switch (name)
        {
            // Eyes: the skin around the eye follows the lids a little.
            case "lid_close_r" or "lid_close_l":
                return new Vector3(0, 0.004f, 0)
                    * F(p, AvatarRig.EyeCenter(side) - new Vector3(0, 0.09f, -0.05f), 0.06f, 0.03f);
            case "lid_squint_r" or "lid_squint_l":
                return new Vector3(0, 0.008f, 0.003f)
                    * F(
                        p,
                        AvatarRig.EyeCenter(side) - new Vector3(0, 0.095f, -0.05f),
                        0.07f,
                        0.035f
                    );
            case "lid_wide_r" or "lid_wide_l":
                return new Vector3(0, 0.008f, 0)
                    * F(p, AvatarRig.EyeCenter(side) + new Vector3(0, 0.1f, 0.05f), 0.07f, 0.035f);
            case "gaze_down_r" or "gaze_down_l":
                return new Vector3(0, -0.004f, 0) * eye;
            case "gaze_up_r" or "gaze_up_l":
                return new Vector3(0, 0.005f, 0) * eye;
            case "gaze_in_r" or "gaze_in_l":
                return new Vector3(-side * 0.004f, 0, 0) * eye;
            case "gaze_out_r" or "gaze_out_l":
                return new Vector3(side * 0.004f, 0, 0) * eye;

            case "jaw_forward":
                return new Vector3(0, 0, 0.02f) * Jaw(p);
            case "jaw_left":
                return new Vector3(0.02f, 0, 0) * Jaw(p);
            case "jaw_right":
                return new Vector3(-0.02f, 0, 0) * Jaw(p);
            case "jaw_open":
                return new Vector3(0, -0.04f, -0.008f) * Jaw(p);

            // The mouth is painted on the skin, so each shape moves its lips far enough for the
            // painted mouth to change shape even on a small avatar.
            case "lips_close":
                return new Vector3(0, 0.016f, 0.004f) * lowerLip
                    + new Vector3(0, -0.008f, 0.002f) * upperLip;
            case "lips_funnel":
                return (towardsMid * 0.022f + new Vector3(0, 0, 0.014f)) * mouth
                    + new Vector3(0, -0.016f, 0.004f) * lowerLip
                    + new Vector3(0, 0.008f, 0.004f) * upperLip;
            case "lips_pucker":
                return (towardsMid * 0.034f + new Vector3(0, 0, 0.02f)) * mouth
                    + new Vector3(0, 0.006f, 0) * lowerLip
                    + new Vector3(0, -0.004f, 0) * upperLip;
            case "mouth_shift_l":
                return new Vector3(0.034f, 0.004f, 0) * mouth;
            case "mouth_shift_r":
                return new Vector3(-0.034f, 0.004f, 0) * mouth;
            case "smile_l" or "smile_r":
                return new Vector3(side * 0.014f, 0.026f, -0.004f) * corner;
            case "frown_l" or "frown_r":
                return new Vector3(side * 0.004f, -0.026f, 0) * corner;
            case "dimple_l" or "dimple_r":
                return new Vector3(side * 0.026f, 0.012f, -0.016f) * corner
                    + new Vector3(0, 0.006f, 0) * lowerLip * corner;
            case "stretch_l" or "stretch_r":
                return new Vector3(side * 0.028f, -0.012f, 0) * corner
                    + new Vector3(0, -0.008f, 0) * lowerLip * corner;
            case "roll_lower":
                return new Vector3(0, 0.014f, -0.012f) * lowerLip;
            case "roll_upper":
                return new Vector3(0, -0.014f, -0.012f) * upperLip;
            case "shrug_lower":
                return new Vector3(0, 0.02f, 0.01f) * lowerLip
                    + new Vector3(0, 0.008f, 0.006f) * F(p, Chin, 0.05f, 0.04f);
            case "shrug_upper":
                return new Vector3(0, 0.018f, 0.008f) * upperLip;
            case "press_l" or "press_r":
                return new Vector3(side * 0.008f, 0.004f, -0.01f) * corner
                    + new Vector3(0, 0.012f, 0) * lowerLip * corner
                    + new Vector3(0, -0.006f, 0) * upperLip * corner;
            case "lower_lip_down_l" or "lower_lip_down_r":
                return new Vector3(0, -0.028f, 0)
                    * lowerLip
                    * F(p, Corner(side) - new Vector3(side * 0.012f, 0.01f, 0), 0.045f, 0.045f);
            case "upper_lip_up_l" or "upper_lip_up_r":
                return new Vector3(0, 0.024f, 0)
                    * upperLip
                    * F(p, Corner(side) + new Vector3(-side * 0.012f, 0.01f, 0), 0.045f, 0.045f);
            case "mouth_round":
                return (towardsMid * 0.02f) * mouth
                    + new Vector3(0, -0.034f, 0) * lowerLip
                    + new Vector3(0, 0.012f, 0) * upperLip;
            case "grin":
                return new Vector3(0, 0.018f, 0) * bothCorners
                    + outward * 0.024f * bothCorners
                    + new Vector3(0, -0.022f, 0) * lowerLip
                    + new Vector3(0, 0.006f, 0) * upperLip;

            case "brow_lower_l"
            or "brow_lower_r":
                return new Vector3(0, -0.014f, 0.002f) * brow;
            case "brow_raise_inner":
                return new Vector3(0, 0.016f, 0)
                    * (
                        F(p, Brow(1) - new Vector3(0.05f, 0, 0), 0.06f, 0.05f)
                        + F(p, Brow(-1) + new Vector3(0.05f, 0, 0), 0.06f, 0.05f)
                    );
            case "brow_raise_outer_l" or "brow_raise_outer_r":
                return new Vector3(0, 0.016f, 0)
                    * F(p, Brow(side) + new Vector3(side * 0.05f, 0, 0), 0.06f, 0.05f);
            case "cheek_puff":
                return outward * 0.018f * bothCheeks + new Vector3(0, 0, 0.008f) * bothCheeks;
            case "cheek_lift_l" or "cheek_lift_r":
                return new Vector3(0, 0.012f, 0.004f) * cheek;
            case "nose_wrinkle":
                return new Vector3(0, 0.008f, 0)
                    * F(p, new Vector3(0, 1.32f, 0.26f), 0.05f, 0.035f);
        }
        return Shaping(
            name,
            p,
            fromCenter,
            face,
            mouth,
            upperLip,
            lowerLip,
            bothCorners,
            bothBrows,
            bothCheeks,
            outward
        );
    }

    private static Vector3 Shaping(
        string name,
        Vector3 p,
        Vector3 fromCenter,
        float face,
        float mouth,
        float upperLip,
        float lowerLip,
        float bothCorners,
        float bothBrows,
        float bothCheeks,
        Vector3 outward
    )
    {
        var sign = name.EndsWith("_more", StringComparison.Ordinal) ? 1f : -1f;
        var key =
            name.EndsWith("_more", StringComparison.Ordinal) ? name[..^5]
            : name.EndsWith("_less", StringComparison.Ordinal) ? name[..^5]
            : name;
        var low = Math.Clamp((Center.Y - p.Y) / 0.25f, 0, 1);
        var cheekbone =
            F(p, Surface(35, 98), 0.1f, 0.06f, 0.4f) + F(p, Surface(-35, 98), 0.1f, 0.06f, 0.4f);
        var temple =
            F(p, Surface(60, 70), 0.08f, 0.08f, 0.4f) + F(p, Surface(-60, 70), 0.08f, 0.08f, 0.4f);
        var delta = key switch
        {
            // The eyeballs hang on bones that no blend shape moves, so the skin around them stays put.
            "head_size" => fromCenter * 0.042f * sign * (1 - EyeHold(p)),
            "brow_UD" => new Vector3(0, 0.014f, 0) * bothBrows * sign,
            "brow_width" => outward * 0.012f * bothBrows * sign,
            "chin_head_width" => new Vector3(fromCenter.X * 0.14f, 0, 0) * low * sign,
            "chin_head_length" => new Vector3(0, -0.03f, 0.004f) * low * low * sign,
            "chin_length" => new Vector3(0, -0.025f, 0.006f)
                * F(p, Chin, 0.09f, 0.06f, 0.3f)
                * sign,
            "cheeks_size" => (outward * 0.014f + new Vector3(0, 0, 0.006f)) * bothCheeks * sign,
            "cheeks_UD" => new Vector3(0, 0.014f, 0) * bothCheeks * sign,
            "cheekbone_width" => outward * 0.016f * cheekbone * sign,
            "mouth_UD" => new Vector3(0, 0.014f, 0) * mouth * sign,
            "mouth_length" => new Vector3((p.X - Mouth.X) * 0.6f, 0, 0) * mouth * sign,
            "mouth_corner_UD" => new Vector3(0, 0.01f, 0) * bothCorners * sign,
            "lips_corner_wide" => outward * 0.01f * bothCorners * sign,
            "philtrum_UD" => new Vector3(0, 0.011f, 0) * upperLip * sign,
            "lips_up_land" => new Vector3(0, 0.011f, 0.006f) * upperLip * sign,
            "lips_down_land" => new Vector3(0, -0.011f, 0.006f) * lowerLip * sign,
            "labial_peak_down_side" => new Vector3(0, -0.011f, 0)
                * upperLip
                * F(p, Mouth + new Vector3(0, 0.012f, 0), 0.02f, 0.02f)
                * sign,
            "labial_ball_UD" => new Vector3(0, 0.007f, 0.014f)
                * (upperLip + lowerLip)
                * 0.6f
                * sign,
            "eyebrow_UD" => new Vector3(0, 0.015f, 0) * bothBrows * sign,
            "eyebrow_LR" => outward * 0.012f * bothBrows * sign,
            "eyebrow_tilt" => new Vector3(0, 0.024f * (MathF.Abs(p.X) - 0.06f) / 0.06f, 0)
                * bothBrows
                * sign,
            "forehead" => new Vector3(0, 0.02f, 0.006f)
                * Math.Clamp((p.Y - 1.5f) / 0.2f, 0, 1)
                * face
                * sign,
            "face_round" => new Vector3(fromCenter.X * 0.08f, 0, fromCenter.Z * 0.04f)
                * face
                * sign,
            "jaw_angle" => outward
                * 0.02f
                * (
                    F(p, Surface(55, 140), 0.09f, 0.08f, 0.4f)
                    + F(p, Surface(-55, 140), 0.09f, 0.08f, 0.4f)
                )
                * sign,
            "temple" => outward * 0.015f * temple * sign,
            "face_long" => new Vector3(0, -0.03f, 0) * low * face,
            "ear_size" => Vector3.Zero,
            _ => throw new InvalidOperationException($"no deformation for blend shape {name}"),
        };
        // A jaw drawn in from its rest shape uncovers what lies behind the head (the hair at the nape), so
        // those shapes pull in only half as far as they push out.
        if (sign < 0 && key is "chin_head_width" or "chin_head_length" or "chin_length")
            delta *= 0.5f;
        // The shaping shapes reach a little further than the expressions; the head size moves the whole head.
        return key == "head_size" ? delta : delta * 1.4f;
    }

    /// <summary>1 on and around the eye sockets, fading to 0 a little beyond them.</summary>
    private static float EyeHold(Vector3 p)
    {
        var hold = 0f;
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
            hold +=
                2
                * MathF.Sqrt(
                    F(p, AvatarRig.EyeCenter(side) + new Vector3(0, 0, 0.04f), 0.14f, 0.15f, 0.25f)
                );
        return MathF.Min(hold, 1);
    }

    // ---- skin weights ----

    private static void Paint(
        MeshData mesh,
        Skeleton skeleton,
        List<Kind> kinds,
        List<LidVertex> lids
    )
    {
        var index = 0;
        mesh.Paint(
            skeleton,
            p =>
            {
                var i = index++;
                return kinds[i] switch
                {
                    Kind.UpperLid => Lid(lids[i].Side, "01"),
                    Kind.LowerLid => Lid(lids[i].Side, "02"),
                    Kind.Ear => [(AvatarRig.HeadBone, 1f)],
                    Kind.Nose => [(NosePieces[lids[i].Side].Bone, 1f)],
                    _ => Face(skeleton, p),
                };
            }
        );
    }

    private static (string, float)[] Lid(int side, string lid) =>
        [
            ($"eyeball_p_{AvatarRig.Side(side)}", 0.6f),
            ($"eye_{lid}_p_{AvatarRig.Side(side)}", 0.4f),
        ];

    private static List<(string, float)> Face(Skeleton skeleton, Vector3 p)
    {
        var weights = new List<(string, float)>();
        var taken = 0f;
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            var s = AvatarRig.Side(side);
            var group = F(
                p,
                AvatarRig.EyeCenter(side) + new Vector3(0, 0, 0.05f),
                0.1f,
                0.12f,
                0.25f
            );
            if (group <= 0)
                continue;
            var subs = new List<(string, float)>();
            foreach (var sub in (ReadOnlySpan<string>)["01", "02", "03", "04"])
            {
                var bone = $"eye_{sub}_p_{s}";
                // The canthus bones stand off the corners of the eye, so they reach further to carry the
                // corner's skin with them.
                var canthus = sub is "03" or "04";
                subs.Add(
                    (
                        bone,
                        F(
                            p,
                            skeleton[bone].WorldRest,
                            canthus ? CanthusReach.X : 0.045f,
                            canthus ? CanthusReach.Y : 0.04f,
                            0.2f
                        )
                    )
                );
            }
            var subTotal = subs.Sum(w => w.Item2);
            var share = Math.Min(subTotal, 0.85f);
            foreach (var (bone, w) in subs)
                if (w > 0)
                    weights.Add((bone, group * share * w / subTotal));
            weights.Add(($"eye_{s}", group * (1 - share)));
            taken += group;
        }
        var nose = F(p, new Vector3(0, 1.3f, 0.26f), 0.06f, 0.06f, 0.2f) * (1 - taken);
        if (nose > 0)
        {
            var tip = F(p, skeleton["nose_02_p_N"].WorldRest, 0.028f, 0.028f, 0.2f);
            var bridge = F(p, skeleton["nose_01_p_N"].WorldRest, 0.025f, 0.035f, 0.2f);
            var wingL = F(p, skeleton["nose_wing_p_L"].WorldRest, WingReach, WingReach, 0.2f);
            var wingR = F(p, skeleton["nose_wing_p_R"].WorldRest, WingReach, WingReach, 0.2f);
            var sum = tip + bridge + wingL + wingR;
            var share = Math.Min(sum, 0.9f);
            if (sum > 0)
            {
                weights.Add(("nose_02_p_N", nose * share * tip / sum));
                weights.Add(("nose_01_p_N", nose * share * bridge / sum));
                weights.Add(("nose_wing_p_L", nose * share * wingL / sum));
                weights.Add(("nose_wing_p_R", nose * share * wingR / sum));
            }
            weights.Add(("nose_p_N", nose * (1 - share)));
            taken += nose;
        }
        weights.Add((AvatarRig.HeadBone, Math.Max(0.001f, 1 - taken)));
        return weights;
    }
}
