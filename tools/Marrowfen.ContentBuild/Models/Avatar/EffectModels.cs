using System.Numerics;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The showroom and home effects and the match templates that wrap an avatar. Effects are rings of stars
/// and sparkles that turn and pulse; a full effect's root carries the tag "Effect".
/// </summary>
public static class EffectModels
{
    /// <summary>Full effects by move: colour and ring radius.</summary>
    public static readonly Dictionary<string, (string Colour, float Radius, float Height)> Full =
        new()
        {
            ["Birth"] = ("#F4CF5A", 0.75f, 0.1f),
            ["Spin"] = ("#3FA7A0", 0.6f, 0.5f),
            ["Dance"] = ("#F2A2B6", 0.7f, 0.3f),
            ["Bow"] = ("#D9A441", 0.6f, 0.2f),
            // Lies round the feet: a ring at the waist is seen edge-on, a flat bar across the body.
            ["SuitPose"] = ("#A99BD6", 0.6f, FloorHeight),
            ["ShowTop"] = ("#E8735A", 0.55f, 0.9f),
            ["ShowShoes"] = ("#9ED9C0", 0.5f, 0.05f),
            ["ShowHair"] = ("#F4CF5A", 0.45f, 1.7f),
            ["ShowFace"] = ("#F2A2B6", 0.45f, 1.45f),
            ["Wave"] = ("#9DB8E8", 0.6f, 1.2f),
            ["Jump"] = ("#F7F4EE", 0.6f, 0.02f),
        };

    /// <summary>Bone effects named by the per-bone effect file: colour and size.</summary>
    public static readonly Dictionary<string, (string Colour, float Radius)> Bone = new()
    {
        ["BirthRing"] = ("#F4CF5A", 0.5f),
        ["HandSpark"] = ("#F7F4EE", 0.08f),
        ["SpinSwirl"] = ("#3FA7A0", 0.45f),
        ["MagicSparkle"] = ("#A99BD6", 0.1f),
        ["MagicStars"] = ("#F4CF5A", 0.25f),
        ["ShowGlow"] = ("#F2A2B6", 0.3f),
        ["HairSpark"] = ("#F7F4EE", 0.2f),
    };

    /// <summary>Just above the floor, so that the ring's stars clear it as they bob.</summary>
    public const float FloorHeight = 0.1f;

    /// <summary>A bought suit's idle ring at home, lying round the feet like the suit pose's.</summary>
    public static readonly Dictionary<int, (string Colour, float Radius)> HomeIdle = new()
    {
        [20005] = ("#D9A441", 0.5f),
        [20007] = ("#9DB8E8", 0.48f),
        [20009] = ("#A99BD6", 0.52f),
    };

    /// <summary>A ring of stars around the origin at a height; it turns once per length and its stars pulse.</summary>
    public static ModelAsset Ring(
        string name,
        string colour,
        float radius,
        float height,
        string? tag,
        float length = 1.6f,
        int stars = 8,
        bool band = true
    )
    {
        var skeleton = new Skeleton();
        skeleton.Add("fx_root", null, new Vector3(0, height, 0));
        var asset = new ModelAsset(name, skeleton);
        asset.Wrappers.Add(name);
        var mesh = new MeshData();
        for (var i = 0; i < stars; i++)
        {
            var a = i * MathF.PI * 2 / stars;
            var at = new Vector3(
                MathF.Cos(a) * radius,
                height + 0.05f * MathF.Sin(a * 3),
                MathF.Sin(a) * radius
            );
            var size = radius * (i % 2 == 0 ? 0.12f : 0.08f) + 0.01f;
            mesh.Append(
                Accessories.StarShape(
                    at,
                    size,
                    size * 0.45f,
                    Vector3.Normalize(at with { Y = 0 } + new Vector3(0, 0.001f, 0)),
                    size * 0.2f
                )
            );
        }
        if (band && radius > 0.2f)
            mesh.Append(
                Shapes
                    .Torus(new Vector3(0, height, 0), radius, radius * 0.015f, 32, 5)
                    .Transform(
                        Matrix4x4.CreateTranslation(0, -height, 0)
                            * Matrix4x4.CreateRotationX(MathF.PI / 2)
                            * Matrix4x4.CreateTranslation(0, height, 0)
                    )
            );
        mesh.Rigid(skeleton, "fx_root");
        asset.Parts.Add(
            new MeshPart(
                "fx",
                mesh,
                new Surface("fx", Surface.Hex(colour) with { W = 0.85f }, Blend: true)
            )
        );
        asset.RootTag = tag;
        var clip = new Clip(name, length, true);
        for (var k = 0; k <= 8; k++)
        {
            var t = length * k / 8;
            clip.Rotate("fx_root")
                .Key(
                    t,
                    Quaternion.CreateFromAxisAngle(
                        Vector3.UnitY,
                        MathF.PI * 2 * k / 8 % (MathF.PI * 2)
                    )
                );
            var pulse = 1 + 0.12f * MathF.Sin(k * MathF.PI / 2);
            clip.Scale("fx_root").Key(t, new Vector3(pulse));
        }
        asset.Clips.Add(clip);
        return asset;
    }

    public const string KillEffect = "CharactorModel/Prefabs/Effect/Effect_Kill.glb";

    private static Vector3 HandR(AvatarSex sex) =>
        new AvatarRig(sex).Wrist(-1) + new Vector3(0, -0.06f, 0);

    /// <summary>The kill flash: a red star burst with a white core, round the killer's hand.</summary>
    public static ModelAsset Kill()
    {
        var asset = Ring("Effect_Kill", "#FF3B30", 0.17f, 0, null, 0.8f, 10);
        var core = Accessories.StarShape(Vector3.Zero, 0.09f, 0.035f, Vector3.UnitZ, 0.02f);
        core.Rigid(asset.Skeleton, "fx_root");
        asset.Parts.Add(
            new MeshPart(
                "fx_core",
                core,
                new Surface("fx_core", Surface.Hex("#FFF4E0") with { W = 0.95f }, Blend: true)
            )
        );
        return asset;
    }

    /// <summary>
    /// A template holding one avatar: the pose figure (with its effect node), the walking character (with
    /// the role shadow and the kill target under its first child) and the corpse.
    /// </summary>
    public static ModelAsset Template(ModelAsset avatar, AvatarSex sex, string kind)
    {
        var name = $"{kind}{sex}";
        var asset = new ModelAsset(name, avatar.Skeleton);
        asset.Wrappers.Add(name);
        asset.Wrappers.AddRange(avatar.Wrappers);
        asset.Parts.AddRange(avatar.Parts);
        asset.Markers.AddRange(avatar.Markers);
        asset.Clips.AddRange(avatar.Clips);
        var root = avatar.Wrappers[0];
        switch (kind)
        {
            case "Pose":
                // The kill effect rides on the striking hand; the figure keeps it off until a kill is shown.
                asset.Markers.Add(new Marker("EffectNode", "Hand_R", HandR(sex), "EffectNode"));
                asset.Markers.Add(new Marker("effect_1", "Hand_R", HandR(sex)));
                break;
            case "Character":
                var shadow = Shapes
                    .Ellipsoid(new Vector3(0, 0.005f, 0), new Vector3(0.36f, 0.004f, 0.36f), 20, 4)
                    .Rigid(avatar.Skeleton, AvatarRig.Root);
                asset.Parts.Add(
                    new MeshPart(
                        "roleShadowQuad",
                        shadow,
                        new Surface(
                            "roleShadow",
                            new Vector4(0.05f, 0.05f, 0.1f, 0.35f),
                            Blend: true
                        ),
                        root
                    )
                );
                var ring = Shapes
                    .Torus(Vector3.Zero, 0.48f, 0.03f, 32, 6)
                    .Transform(
                        Matrix4x4.CreateRotationX(MathF.PI / 2)
                            * Matrix4x4.CreateTranslation(0, 0.01f, 0)
                    )
                    .Rigid(avatar.Skeleton, AvatarRig.Root);
                asset.Parts.Add(
                    new MeshPart(
                        "killTargetQuad",
                        ring,
                        new Surface(
                            "killTarget",
                            Surface.Hex("#E8735A") with
                            {
                                W = 0.8f,
                            },
                            Blend: true
                        ),
                        root
                    )
                );
                break;
        }
        return asset;
    }
}
