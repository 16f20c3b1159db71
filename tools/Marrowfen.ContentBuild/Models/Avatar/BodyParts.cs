using System.Numerics;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// Skinned pieces of body and cloth that the garments are made of. Limb pieces are given as a stretch of
/// the limb (0 at the shoulder or hip, 0.5 at the elbow or knee, 1 at the wrist or ankle).
/// </summary>
public sealed class BodyParts(AvatarRig rig)
{
    public AvatarRig Rig { get; } = rig;
    private Skeleton S => Rig.Skeleton;

    public List<Vector3> ArmPath(int x) =>
        Shapes.Curve(
            [Rig.Shoulder(x) - new Vector3(x * 0.02f, -0.005f, 0), Rig.Elbow(x), Rig.Wrist(x)],
            8
        );

    public List<Vector3> LegPath(int x) =>
        Shapes.Curve([Rig.Hip(x) + new Vector3(0, 0.04f, 0), Rig.Knee(x), Rig.Ankle(x)], 8);

    /// <summary>A stretch of a limb path from t0 to t1 as a tube with a radius profile over the stretch.</summary>
    public static MeshData Tube(
        List<Vector3> path,
        float t0,
        float t1,
        Func<float, float> radius,
        int segments = 8,
        bool caps = true,
        float flatten = 1
    )
    {
        var points = new List<Vector3>();
        var n = 6;
        for (var i = 0; i <= n; i++)
            points.Add(At(path, t0 + (t1 - t0) * i / n));
        return Shapes.Sweep(
            points,
            t => new Vector2(radius(t), radius(t) * flatten),
            segments,
            caps
        );
    }

    public static Vector3 At(List<Vector3> path, float t)
    {
        var f = Math.Clamp(t, 0, 1) * (path.Count - 1);
        var i = Math.Min((int)f, path.Count - 2);
        return Vector3.Lerp(path[i], path[i + 1], f - i);
    }

    /// <summary>
    /// A stretch of an arm. An open sleeve that starts at the shoulder gets a rounded shoulder over its top
    /// end, which would otherwise stand up above the torso as a cut edge.
    /// </summary>
    public MeshData Arm(int x, float t0, float t1, Func<float, float> radius, bool caps = true)
    {
        var path = ArmPath(x);
        var arm = Tube(path, t0, t1, radius, 8, caps);
        if (!caps && t0 <= 0)
        {
            var r = radius(0);
            arm.Append(Shapes.Ellipsoid(At(path, 0), new Vector3(r, r * 0.92f, r * 0.96f), 6, 4));
        }
        return arm.ByProximity(S, [.. AvatarRig.ArmBones(x), "Chest"], 0.05f);
    }

    public MeshData Leg(int x, float t0, float t1, Func<float, float> radius, bool caps = true) =>
        Tube(LegPath(x), t0, t1, radius, 8, caps)
            .ByProximity(S, [.. AvatarRig.LegBones(x), AvatarRig.Root], 0.06f);

    /// <summary>A mitten hand with a thumb, relaxed and turned slightly in.</summary>
    public MeshData Hand(int x)
    {
        var wrist = Rig.Wrist(x);
        var palm = Shapes.Ellipsoid(
            wrist + new Vector3(x * 0.008f, -0.052f, 0.004f),
            new Vector3(0.034f, 0.05f, 0.042f),
            8,
            7
        );
        var thumb = Shapes
            .Ellipsoid(
                wrist + new Vector3(x * -0.006f, -0.035f, 0.036f),
                new Vector3(0.014f, 0.026f, 0.014f),
                6,
                4
            )
            .Transform(
                Matrix4x4.CreateTranslation(-(wrist + new Vector3(x * -0.006f, -0.035f, 0.036f)))
                    * Matrix4x4.CreateRotationX(0.5f)
                    * Matrix4x4.CreateTranslation(wrist + new Vector3(x * -0.006f, -0.035f, 0.036f))
            );
        return palm.Append(thumb).Rigid(S, $"Hand_{AvatarRig.Side(x)}");
    }

    public MeshData Neck(float radius = 0.058f) =>
        Shapes
            .Lathe(
                [
                    new(0, 1.2f),
                    new(radius, 1.19f),
                    new(radius, 1.1f),
                    new(radius * 1.3f, 1.04f),
                    new(0, 1.03f),
                ],
                10
            )
            .ByProximity(S, ["Chest", AvatarRig.Neck, AvatarRig.HeadBone], 0.05f);

    /// <summary>A torso-shaped shell by a profile of (radius, height), a little flatter front to back.</summary>
    public MeshData Torso(
        IReadOnlyList<Vector2> profile,
        float depth = Garments.TorsoDepth,
        int segments = 16
    ) =>
        Shapes
            .Lathe(profile, segments, new Vector2(1, depth))
            .ByProximity(
                S,
                [.. AvatarRig.TorsoBones, "Clavicle_L", "Clavicle_R", "Thigh_L", "Thigh_R"],
                0.07f
            );

    /// <summary>The standard torso outline for clothes that follow the body, scaled out by <paramref name="loose"/>.</summary>
    public List<Vector2> TorsoProfile(float loose = 1, float bottom = 0.64f, float top = 1.13f)
    {
        var girl = Rig.Sex == AvatarSex.Girl;
        var shoulder = (girl ? 0.155f : 0.17f) * loose;
        var points = new List<Vector2>
        {
            new(0, top + 0.005f),
            new(0.062f * loose, top),
            new(shoulder * 0.86f, 1.085f),
            new(shoulder, 1.04f),
            new(shoulder * 0.98f, 0.96f),
            new((girl ? 0.135f : 0.15f) * loose, 0.85f),
            new((girl ? 0.15f : 0.152f) * loose, 0.74f),
        };
        if (bottom < 0.74f)
            points.Add(new((girl ? 0.158f : 0.155f) * loose, bottom + 0.02f));
        points.Add(new(0.15f * loose, bottom));
        points.Add(new(0, bottom - 0.005f));
        return points;
    }

    /// <summary>A shoe: a rounded toe box on a sole, the toe a little turned up.</summary>
    public MeshData Shoe(
        int x,
        float height = 0.085f,
        float length = 0.1f,
        float width = 0.058f,
        float roundness = 0.45f
    )
    {
        var ankle = Rig.Ankle(x);
        var upper = Shapes
            .RoundedBox(
                new Vector3(ankle.X, height * 0.55f, 0.03f),
                new Vector3(width, height * 0.55f, length),
                roundness,
                6
            )
            .Deform(p => p + new Vector3(0, MathF.Max(0, p.Z - 0.06f) * 0.25f, 0));
        return upper.ByProximity(
            S,
            [$"Foot_{AvatarRig.Side(x)}", $"Toe_{AvatarRig.Side(x)}", $"Calf_{AvatarRig.Side(x)}"],
            0.04f
        );
    }

    public MeshData Sole(int x, float length = 0.108f, float width = 0.062f, float thick = 0.018f)
    {
        var ankle = Rig.Ankle(x);
        return Shapes
            .RoundedBox(
                new Vector3(ankle.X, thick * 0.5f, 0.03f),
                new Vector3(width, thick * 0.5f, length),
                0.3f,
                6
            )
            .ByProximity(S, [$"Foot_{AvatarRig.Side(x)}", $"Toe_{AvatarRig.Side(x)}"], 0.04f);
    }

    /// <summary>Both sides of a limb piece, joined.</summary>
    public static MeshData Pair(Func<int, MeshData> side) => side(1).Append(side(-1));
}
