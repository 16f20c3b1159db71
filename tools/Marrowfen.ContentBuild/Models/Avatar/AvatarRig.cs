/*
 * Defines the rest skeleton that the avatar's meshes, clothes and clips share. The constructor
 * adds the bones by name, each parent before its children, with positions taken from the landmark
 * methods and constants here. Positions are absolute in rest space, not offsets from the parent,
 * so moving a parent does not move its children. The static bone lists repeat names used in the
 * constructor and must be changed along with it.
 */
using System.Numerics;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The member names become text in file paths, model names and clip names, so renaming one changes
/// the output.
/// </summary>
public enum AvatarSex
{
    Boy = 1,
    Girl = 2,
}

/// <summary>
/// The avatar's proportions and skeleton. About three heads tall: feet at y 0, a head of radius 0.3 centred
/// at 1.42, facing +z. The avatar's left is +x.
/// </summary>
public sealed class AvatarRig
{
    public const string Root = "Bip001";
    public const string Neck = "Circle002";
    public const string HeadBone = "Head";
    public const string ShapingRoot = "head_all_p_N";
    /// <summary>
    /// The constructor adds these four bones by literal name, so a change to the list needs the
    /// same change there.
    /// </summary>
    public static readonly string[] AttachPoints = ["G_Hair", "G_Hat", "G_Headwear", "G_Erhuan"];

    public static readonly Vector3 HeadCenter = new(0, 1.42f, 0);
    public static readonly Vector3 HeadRadii = new(0.3f, 0.29f, 0.28f);

    public AvatarSex Sex { get; }
    public Skeleton Skeleton { get; } = new();

    // Body landmarks, in world rest space. The girl is a little narrower at the shoulders and wider at the hips.
    public Vector3 Shoulder(int side) =>
        new(side * (Sex == AvatarSex.Girl ? 0.175f : 0.19f), 1.03f, 0);

    /// <summary>
    /// side is 1 for left and -1 for right and flips only x: Elbow(-1) is (-0.265, 0.85, 0.01).
    /// Unlike Shoulder and Hip, this point is the same for both sexes.
    /// </summary>
    public Vector3 Elbow(int side) => new(side * 0.265f, 0.85f, 0.01f);

    public Vector3 Wrist(int side) => new(side * 0.305f, 0.69f, 0.03f);

    public Vector3 Hip(int side) => new(side * (Sex == AvatarSex.Girl ? 0.09f : 0.085f), 0.66f, 0);

    public Vector3 Knee(int side) => new(side * 0.09f, 0.36f, 0.015f);

    public Vector3 Ankle(int side) => new(side * 0.09f, 0.085f, 0);

    /// <summary>Centre of an eyeball and its radii (taller than wide, as the style asks).</summary>
    public static Vector3 EyeCenter(int side) => new(side * 0.118f, 1.395f, 0.215f);

    public static readonly Vector3 EyeRadii = new(0.07f, 0.085f, 0.06f);

    public AvatarRig(AvatarSex sex)
    {
        // Must be set before the bones are added, since Shoulder and Hip read it; otherwise the
        // girl would get the boy's widths.
        Sex = sex;
        var s = Skeleton;
        s.Add(Root, null, new Vector3(0, 0.7f, 0));
        s.Add("Spine", Root, new Vector3(0, 0.78f, 0));
        s.Add("Chest", "Spine", new Vector3(0, 0.94f, 0));
        s.Add(Neck, "Chest", new Vector3(0, 1.11f, 0));
        s.Add(HeadBone, Neck, new Vector3(0, 1.19f, 0)).Tail = new Vector3(0, 1.6f, 0);
        s.Add(ShapingRoot, HeadBone, HeadCenter);
        foreach (var (side, x) in new[] { ("L", 1), ("R", -1) })
        {
            var eye = EyeCenter(x);
            s.Add($"eye_{side}", ShapingRoot, eye);
            s.Add($"eye_01_p_{side}", $"eye_{side}", eye + new Vector3(0, 0.07f, 0.05f));
            s.Add($"eye_02_p_{side}", $"eye_{side}", eye + new Vector3(0, -0.07f, 0.05f));
            // x turns these offsets outward and inward. The left eye is centred at 0.118, so its
            // outer point lies at 0.188 and its inner one at 0.053; the right eye mirrors them.
            s.Add($"eye_03_p_{side}", $"eye_{side}", eye + new Vector3(x * 0.07f, 0, 0.02f));
            s.Add($"eye_04_p_{side}", $"eye_{side}", eye + new Vector3(-x * 0.065f, 0, 0.045f));
            s.Add($"eyeball_p_{side}", $"eye_{side}", eye);
            // Sits at the same point as its parent, so the parent can shape the eyeball while this
            // bone turns it. The eye mesh is bound to this one and follows both.
            s.Add($"eyeball_{side}", $"eyeball_p_{side}", eye);
        }
        s.Add("nose_p_N", ShapingRoot, new Vector3(0, 1.31f, 0.262f));
        s.Add("nose_01_p_N", "nose_p_N", new Vector3(0, 1.335f, 0.272f));
        s.Add("nose_02_p_N", "nose_p_N", new Vector3(0, 1.305f, 0.285f));
        s.Add("nose_wing_p_L", "nose_p_N", new Vector3(0.028f, 1.3f, 0.268f));
        s.Add("nose_wing_p_R", "nose_p_N", new Vector3(-0.028f, 1.3f, 0.268f));
        // The attach points hang from the head bone and not from ShapingRoot, so reshaping the
        // face leaves hair and hats in place.
        s.Add("G_Hair", HeadBone, HeadCenter);
        s.Add("G_Hat", HeadBone, HeadCenter + new Vector3(0, 0.27f, 0));
        s.Add("G_Headwear", HeadBone, HeadCenter);
        s.Add("G_Erhuan", HeadBone, HeadCenter);
        // Skirt flaps at the waist: a skirt's hem follows them, so a clip can let it fall as the body falls.
        foreach (var (flap, at) in SkirtFlaps)
            s.Add(flap, Root, at);
        foreach (var (side, x) in new[] { ("L", 1), ("R", -1) })
        {
            s.Add($"Clavicle_{side}", "Chest", new Vector3(x * 0.07f, 1.05f, 0));
            s.Add($"UpperArm_{side}", $"Clavicle_{side}", Shoulder(x));
            s.Add($"Forearm_{side}", $"UpperArm_{side}", Elbow(x));
            s.Add($"Hand_{side}", $"Forearm_{side}", Wrist(x)).Tail =
                Wrist(x) + new Vector3(x * 0.01f, -0.09f, 0.01f);
            // The legs hang from the root, not the spine, so bending the spine leaves them still.
            s.Add($"Thigh_{side}", Root, Hip(x));
            s.Add($"Calf_{side}", $"Thigh_{side}", Knee(x));
            s.Add($"Foot_{side}", $"Calf_{side}", Ankle(x));
            s.Add($"Toe_{side}", $"Foot_{side}", new Vector3(x * 0.09f, 0.03f, 0.11f)).Tail =
                new Vector3(x * 0.09f, 0.03f, 0.16f);
        }
    }

    /// <summary>
    /// The flaps share the height of the Spine bone, 0.78, and hang from the root, so they too
    /// ignore a bend of the spine. Front is +z and left is +x.
    /// </summary>
    public static readonly (string Name, Vector3 At)[] SkirtFlaps =
    [
        ("Skirt_F", new(0, 0.78f, 0.12f)),
        ("Skirt_B", new(0, 0.78f, -0.12f)),
        ("Skirt_L", new(0.15f, 0.78f, 0)),
        ("Skirt_R", new(-0.15f, 0.78f, 0)),
    ];

    /// <summary>
    /// Expects 1 or -1; 0 would count as right.
    /// </summary>
    public static string Side(int x) => x > 0 ? "L" : "R";

    public static readonly string[] TorsoBones = [Root, "Spine", "Chest", Neck];

    /// <summary>
    /// Runs from the body outwards, as does LegBones: ArmBones(1) gives Clavicle_L, UpperArm_L,
    /// Forearm_L, Hand_L.
    /// </summary>
    public static string[] ArmBones(int x) =>
        [$"Clavicle_{Side(x)}", $"UpperArm_{Side(x)}", $"Forearm_{Side(x)}", $"Hand_{Side(x)}"];

    public static string[] LegBones(int x) =>
        [$"Thigh_{Side(x)}", $"Calf_{Side(x)}", $"Foot_{Side(x)}", $"Toe_{Side(x)}"];
}
