/*
 * Builds the meshes of wearable items from body-part shapes and simple solids, with sizes and
 * colours set in code. A caller picks a recipe by name and runs it on an ItemBuild, which collects
 * cloth parts, skin parts and, for suits, named marks. Recipes add skin only for the body areas
 * their cloth leaves open, usually starting a little inside the cloth edge so no gap shows.
 * TuckUnderTops is a separate pass for bottoms and must run after the recipe, because it reshapes
 * the parts already collected. Positive Z is the front of the body.
 */
using System.Numerics;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>Model recipes of the wearable items, by recipe name.</summary>
public static class Garments
{
    /// <summary>
    /// The shared builders Top, Bottom and Shoes are wrapped in lambdas that fix their colours and
    /// sizes; the other entries point straight at a method. The keys are matched exactly.
    /// </summary>
    public static readonly Dictionary<string, Action<ItemBuild>> Recipes = new()
    {
        ["tee"] = b => Top(b, "#F3E6CC", sleeve: 0.26f, loose: 1.06f, trim: "#3FA7A0"),
        ["hoodie"] = Hoodie,
        ["sailor"] = Sailor,
        ["tank"] = b => Top(b, "#3FA7A0", sleeve: 0, loose: 1.04f, trim: "#F7F4EE"),
        ["sweater"] = Sweater,
        ["shorts"] = b => Bottom(b, "#2E3A5C", leg: 0.4f),
        ["trousers"] = b => Bottom(b, "#4A6FA5", leg: 0.97f),
        ["skirt"] = Skirt,
        ["bloomers"] = Bloomers,
        ["sneakers"] = b => Shoes(b, "#F7F4EE", "#E8735A"),
        ["boots"] = Boots,
        ["sandals"] = Sandals,
        ["slippers"] = Slippers,
        ["captain"] = Captain,
        ["pyjamas"] = Pyjamas,
        ["diver"] = Diver,
        ["chef"] = Chef,
        ["magician"] = Magician,
        ["sailor_suit"] = SailorSuit,
    };

    // ---- tops ----

    private static void Top(ItemBuild b, string colour, float sleeve, float loose, string trim)
    {
        var body = b.Body;
        // Loose widens the torso; 0.66 is also the value TuckUnderTops uses, so the tank's torso
        // and the tuck are computed from the same profile.
        b.Cloth("cloth_top", body.Torso(body.TorsoProfile(loose, 0.66f)), colour);
        if (sleeve > 0)
            b.Cloth(
                "cloth_top",
                BodyParts.Pair(x => body.Arm(x, 0, sleeve, t => 0.064f - 0.004f * t, caps: false)),
                colour
            );
        // The hem radius grows with loose so that the band stays on the cloth: 0.157 * 1.06 is
        // about 0.166 for the tee. Hem lets its middle ring stand out by 0.6 of the thickness to
        // give a rounded edge.
        b.Cloth("cloth_trim", Hem(b, 0.665f, 0.157f * loose, 0.012f), trim);
        // Skin starts 0.05 inside the sleeve, so the tee's sleeve ends at 0.26 and its arm at
        // 0.21. Without the overlap a gap could open at the cuff. A sleeveless top shows the arm
        // from 0.
        var armStart = sleeve > 0 ? sleeve - 0.05f : 0;
        b.Skin(body.Neck());
        b.Skin(BodyParts.Pair(x => body.Arm(x, armStart, 1, t => 0.047f - 0.011f * t)));
        // Without a sleeve nothing covers the joint between arm and torso, so a skin ellipsoid
        // fills the shoulder. It blends between Chest and the upper arm so that it follows a
        // raised arm.
        if (sleeve <= 0)
            b.Skin(
                BodyParts.Pair(x =>
                    Shapes
                        .Ellipsoid(
                            b.Rig.Shoulder(x) - new Vector3(x * 0.01f, 0, 0),
                            new Vector3(0.05f, 0.045f, 0.045f),
                            8,
                            6
                        )
                        .ByProximity(b.S, ["Chest", $"UpperArm_{AvatarRig.Side(x)}"], 0.04f)
                )
            );
        b.Skin(BodyParts.Pair(body.Hand));
    }

    /// <summary>A band around the body at a height, as a hem or a belt.</summary>
    private static MeshData Hem(ItemBuild b, float y, float radius, float thick) =>
        Shapes
            .Lathe(
                [new(radius, y + thick), new(radius + thick * 0.6f, y), new(radius, y - thick)],
                20,
                new Vector2(1, 0.76f)
            )
            .ByProximity(b.S, [.. AvatarRig.TorsoBones], 0.06f);

    /// <summary>
    /// Builds a loose top with a hood, a belly pocket and two cords. The sleeves end at 0.93 and
    /// the cuffs run from 0.88 to 0.96, covering the open sleeve ends, so the only skin needed is
    /// the neck and the hands.
    /// </summary>
    private static void Hoodie(ItemBuild b)
    {
        var body = b.Body;
        const string coral = "#E8735A";
        b.Cloth("cloth_top", body.Torso(body.TorsoProfile(1.13f, 0.63f)), coral);
        b.Cloth(
            "cloth_top",
            BodyParts.Pair(x => body.Arm(x, 0, 0.93f, t => 0.067f - 0.01f * t, caps: false)),
            coral
        );
        b.Cloth(
            "cloth_trim",
            BodyParts.Pair(x => body.Arm(x, 0.88f, 0.96f, _ => 0.06f)),
            "#F3E6CC"
        );
        // The hood lies folded at the back of the neck; the pocket sits on the belly.
        var hood = Shapes
            .Ellipsoid(new Vector3(0, 1.1f, -0.12f), new Vector3(0.15f, 0.07f, 0.08f), 12, 8)
            .ByProximity(b.S, ["Chest", AvatarRig.Neck], 0.05f);
        // The hood is weighted to both Chest and the neck bone, so it gives a little when the head
        // turns instead of staying stiff on the back.
        b.Cloth("cloth_top", hood, coral);
        var pocket = Shapes
            .RoundedBox(new Vector3(0, 0.79f, 0.112f), new Vector3(0.09f, 0.05f, 0.018f), 0.4f, 8)
            .ByProximity(b.S, ["Spine", "Chest"], 0.06f);
        b.Cloth("cloth_trim", pocket, "#D45F48");
        // The two passes mirror the cord by multiplying its X positions by 1 and -1. Both cords
        // are fixed to Chest alone, so they do not bend with the spine.
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
            b.Cloth(
                "cloth_trim",
                Shapes
                    .Sweep(
                        [new(x * 0.03f, 1.1f, 0.1f), new(x * 0.035f, 0.98f, 0.125f)],
                        _ => new Vector2(0.006f),
                        6
                    )
                    .Rigid(b.S, "Chest"),
                "#F3E6CC"
            );
        b.Skin(body.Neck());
        b.Skin(BodyParts.Pair(body.Hand));
    }

    /// <summary>
    /// Builds the sailor top. SailorSuit calls this method too, so a change here alters both items.
    /// </summary>
    private static void Sailor(ItemBuild b)
    {
        var body = b.Body;
        b.Cloth("cloth_top", body.Torso(body.TorsoProfile(1.07f, 0.65f)), "#F7F4EE");
        b.Cloth(
            "cloth_top",
            BodyParts.Pair(x => body.Arm(x, 0, 0.48f, t => 0.065f - 0.004f * t, caps: false)),
            "#F7F4EE"
        );
        // The band runs just past the sleeve end, 0.49 against 0.48, and its radius of 0.066 is
        // larger than the sleeve's 0.065 at most, so it lies on the outside.
        b.Cloth(
            "cloth_trim",
            BodyParts.Pair(x => body.Arm(x, 0.43f, 0.49f, _ => 0.066f)),
            "#2E3A5C"
        );
        // The collar leans backwards as it goes down, in proportion to the distance below 1.09. A
        // point at height 0.99 moves back by 0.005, and points at or above 1.09 stay put.
        var collar = Shapes
            .RoundedBox(new Vector3(0, 1.05f, -0.11f), new Vector3(0.15f, 0.08f, 0.012f), 0.3f, 8)
            .Deform(p => p + new Vector3(0, 0, -0.05f * MathF.Max(0, 1.09f - p.Y)))
            .ByProximity(b.S, ["Chest", AvatarRig.Neck], 0.05f);
        b.Cloth("cloth_trim", collar, "#2E3A5C");
        // The two strips start beside the neck and end at the same point, (0, 0.95, 0.125). The
        // bow below is centred there, slightly further forward, and hides the join, so move them
        // together.
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
            b.Cloth(
                "cloth_trim",
                Shapes
                    .Sweep(
                        [
                            new(x * 0.07f, 1.1f, 0.03f),
                            new(x * 0.06f, 1.04f, 0.1f),
                            new(0, 0.95f, 0.125f),
                        ],
                        t => new Vector2(0.022f, 0.006f),
                        6
                    )
                    .Rigid(b.S, "Chest"),
                "#2E3A5C"
            );
        b.Cloth(
            "cloth_bow",
            Shapes
                .Ellipsoid(new Vector3(0, 0.95f, 0.13f), new Vector3(0.035f, 0.025f, 0.015f), 8, 6)
                .Rigid(b.S, "Chest"),
            "#C8463D"
        );
        b.Skin(body.Neck());
        // Bare arms begin at 0.42, inside the sleeve that ends at 0.48, and are thinner than it,
        // so they do not poke through.
        b.Skin(BodyParts.Pair(x => body.Arm(x, 0.42f, 1, t => 0.042f - 0.008f * t)));
        b.Skin(BodyParts.Pair(body.Hand));
    }

    private static void Sweater(ItemBuild b)
    {
        var body = b.Body;
        const string mustard = "#D9A441";
        b.Cloth("cloth_top", body.Torso(body.TorsoProfile(1.1f, 0.64f, top: 1.1f)), mustard);
        b.Cloth(
            "cloth_top",
            BodyParts.Pair(x => body.Arm(x, 0, 0.95f, t => 0.066f - 0.008f * t, caps: false)),
            mustard
        );
        // The collar reaches from 1.19 down to 1.07, below the 1.1 passed as the torso's top, so
        // the two overlap. This recipe adds no neck skin; the collar stands in that place.
        var collar = Shapes
            .Lathe(
                [new(0.07f, 1.19f), new(0.082f, 1.17f), new(0.085f, 1.1f), new(0.07f, 1.07f)],
                14
            )
            .ByProximity(b.S, ["Chest", AvatarRig.Neck], 0.04f);
        b.Cloth("cloth_trim", collar, "#C48F33");
        // Cable ribs down the front.
        foreach (var x in (ReadOnlySpan<float>)[-0.05f, 0, 0.05f])
            b.Cloth(
                "cloth_trim",
                Shapes
                    .Sweep(
                        [new(x, 1.0f, 0.126f), new(x, 0.72f, 0.12f)],
                        _ => new Vector2(0.009f, 0.006f),
                        6
                    )
                    .ByProximity(b.S, ["Spine", "Chest"], 0.06f),
                "#C48F33"
            );
        b.Skin(BodyParts.Pair(body.Hand));
    }

    // ---- bottoms ----

    /// <summary>How deep a torso is front to back, as a share of its width.</summary>
    public const float TorsoDepth = 0.74f;

    /// <summary>The loosest fit of the tightest top (the vest): every top's body lies outside it.</summary>
    private const float TightestTop = 1.04f;

    /// <summary>Heights between which a bottom's waist is drawn in, from none to full: the tops' hems.</summary>
    private const float HemFrom = 0.615f;
    /// <summary>
    /// Must stay above HemFrom, because TuckWaist divides by the difference between them.
    /// </summary>
    private const float HemFull = 0.67f;

    /// <summary>
    /// Draws a bottom's waist and upper legs in under the tightest top. A bottom is always worn under some top,
    /// and whatever a wide waist, puffed leg or flared skirt put outside it would show through that top's hem.
    /// </summary>
    public static void TuckUnderTops(ItemBuild b)
    {
        // Computed once for the whole pass, from the loosened profile of the tightest top. If a
        // narrower top is added, TightestTop has to come down with it or bottoms may show through
        // that top.
        var profile = b.Body.TorsoProfile(TightestTop, 0.66f);
        // Covers the parts present at this moment, skin as well as cloth; parts added afterwards
        // keep their shape. The result of Deform is not used, so the pass depends on it changing
        // the mesh in place.
        foreach (var part in b.Parts)
            part.Mesh.Deform(p => TuckWaist(p, profile));
    }

    private static Vector3 TuckWaist(Vector3 p, List<Vector2> profile)
    {
        // Strength of the tuck by height: 0 at 0.615 and below, 0.5 at 0.6425, and 1 from 0.67
        // upwards.
        var t = Math.Clamp((p.Y - HemFrom) / (HemFull - HemFrom), 0, 1);
        // The limit is 95 percent of the top's radius, which leaves a thin gap between the two
        // cloths.
        var radius = 0.95f * RadiusAt(profile, p.Y);
        if (t <= 0 || radius <= 0)
            return p;
        // Distance from the body axis measured against an ellipse that is flatter front to back: 1
        // is on its edge and more is outside. Points inside are returned unchanged, which also
        // keeps a point on the axis away from the division below.
        var reach = MathF.Sqrt(
            p.X * p.X / (radius * radius) + p.Z * p.Z / (radius * radius * TorsoDepth * TorsoDepth)
        );
        if (reach <= 1)
            return p;
        // The smooth step fades the pull in without a crease. With reach 1.25, full strength gives
        // scale 0.8, exactly on the ellipse, and t = 0.5 gives 0.9, halfway there. Height is never
        // changed.
        var scale = 1 + (1 / reach - 1) * t * t * (3 - 2 * t);
        return new Vector3(p.X * scale, p.Y, p.Z * scale);
    }

    /// <summary>The radius of a top-down torso profile at a height, between its first and last rings.</summary>
    private static float RadiusAt(List<Vector2> profile, float y)
    {
        // Rings of radius 0 only close the ends of the torso. Left in, they would pull the
        // interpolated radius towards 0 near the caps. At least one other ring must remain, as the
        // next line reads the first.
        var rings = profile.Where(v => v.X > 0).ToList();
        if (y >= rings[0].Y)
            return rings[0].X;
        // Rings run from high to low, so the first one at or below y is the lower end of the span.
        // With radius 0.15 at 0.8 and 0.17 at 0.7, y = 0.725 gives 0.165. Two rings of equal
        // height cannot cause a division by zero, since the earlier one would already have
        // matched.
        for (var i = 1; i < rings.Count; i++)
            if (y >= rings[i].Y)
                return float.Lerp(
                    rings[i].X,
                    rings[i - 1].X,
                    (y - rings[i].Y) / (rings[i - 1].Y - rings[i].Y)
                );
        // Below the last ring the radius stays constant, so a long leg is measured against the
        // top's lowest ring.
        return rings[^1].X;
    }

    /// <summary>
    /// Adds the closed piece that joins two trouser legs or fills the space under a skirt. Both
    /// ends of its outline have radius 0, so it has no opening. Keep top above 0.72, the height of
    /// the next ring, or the outline folds back on itself. Loose scales the width but not the
    /// heights.
    /// </summary>
    private static void Hips(ItemBuild b, string colour, float top = 0.79f, float loose = 1)
    {
        var girl = b.Rig.Sex == AvatarSex.Girl;
        var r = (girl ? 0.158f : 0.154f) * loose;
        var hips = Shapes
            .Lathe(
                [
                    new(0, top + 0.005f),
                    new(r * 0.9f, top),
                    new(r * 0.94f, 0.72f),
                    new(r * 0.98f, 0.64f),
                    new(r * 0.6f, 0.58f),
                    new(0, 0.575f),
                ],
                20,
                new Vector2(1, 0.78f)
            )
            .ByProximity(b.S, [AvatarRig.Root, "Spine", "Thigh_L", "Thigh_R"], 0.06f);
        b.Cloth("cloth_down", hips, colour);
    }

    private static void Bottom(ItemBuild b, string colour, float leg)
    {
        var body = b.Body;
        Hips(b, colour);
        // The taper is multiplied by leg so that short and long legs narrow at a similar rate: at
        // t = 1 shorts reach about 0.076 and trousers about 0.066.
        b.Cloth(
            "cloth_down",
            BodyParts.Pair(x => body.Leg(x, 0, leg, t => 0.082f - 0.016f * t * leg, caps: false)),
            colour
        );
        // Shorts end at 0.4 and get skin from 0.3, hidden under the cloth at first. Trousers at
        // 0.97 cover the leg, so no skin is added for them.
        if (leg < 0.9f)
            b.Skin(BodyParts.Pair(x => body.Leg(x, leg - 0.1f, 1, t => 0.062f - 0.016f * t)));
    }

    private static void Skirt(ItemBuild b)
    {
        var body = b.Body;
        const string pink = "#F2A2B6";
        var skirt = Shapes
            .Lathe(
                [
                    new(0.152f, 0.8f),
                    new(0.165f, 0.72f),
                    new(0.23f, 0.56f),
                    new(0.25f, 0.53f),
                    new(0.2f, 0.525f),
                ],
                28,
                new Vector2(1, 0.85f)
            )
            .Deform(p =>
            {
                // Pleats: the hem ripples, the waist stays smooth.
                var a = MathF.Atan2(p.X, p.Z);
                // Pleat depth grows from 0 at height 0.78 to 1 at 0.53, so the waistband stays
                // round.
                var depth = Math.Clamp((0.78f - p.Y) / 0.25f, 0, 1);
                var r = new Vector2(p.X, p.Z);
                // The absolute sine of seven times the angle gives 14 outward folds round the
                // skirt. They push out by up to 6 percent of the radius at full depth, or 3
                // percent at height 0.655.
                return p + new Vector3(r.X, 0, r.Y) * (0.06f * depth * MathF.Abs(MathF.Sin(a * 7)));
            })
            .Paint(b.S, SkirtWeights);
        b.Cloth("cloth_down", skirt, pink);
        b.Cloth("cloth_belt", Hem(b, 0.79f, 0.154f, 0.012f), "#F7F4EE");
        // Short white hips close the view up under the open skirt. They are narrower and start
        // lower, at 0.74, so they stay inside the pink cloth.
        Hips(b, "#F7F4EE", top: 0.74f, loose: 0.95f);
        b.Skin(BodyParts.Pair(x => body.Leg(x, 0.15f, 1, t => 0.058f - 0.016f * t)));
    }

    /// <summary>
    /// The waist follows the hips; lower down the skirt hangs from the flap bones round it, with a share of
    /// the nearer thigh so that a stride still pushes the hem.
    /// </summary>
    private static IEnumerable<(string, float)> SkirtWeights(Vector3 p)
    {
        // How freely the cloth hangs: 0 at height 0.77 and above, 1 at 0.57 and below.
        var hang = Math.Clamp((0.77f - p.Y) / 0.2f, 0, 1);
        var a = MathF.Atan2(p.X, p.Z);
        var (front, side) = (MathF.Cos(a), MathF.Sin(a));
        // The four weights add up to 1, because 0.3 and 0.7 share the hang and the squared cosine
        // and sine add up to 1. A point straight in front at height 0.67 gets 0.5 from the root,
        // 0.15 from Thigh_L, 0.35 from Skirt_F and 0 from Skirt_L. Keep that sum if a share
        // changes.
        yield return (AvatarRig.Root, 1 - hang);
        yield return (p.X >= 0 ? "Thigh_L" : "Thigh_R", hang * 0.3f);
        yield return (front >= 0 ? "Skirt_F" : "Skirt_B", hang * 0.7f * front * front);
        yield return (side >= 0 ? "Skirt_L" : "Skirt_R", hang * 0.7f * side * side);
    }

    private static void Bloomers(ItemBuild b)
    {
        var body = b.Body;
        const string mint = "#9ED9C0";
        Hips(b, mint, loose: 1.08f);
        // The sine makes the puff: the radius is 0.085 at both ends and 0.115 in the middle.
        b.Cloth(
            "cloth_down",
            BodyParts.Pair(x =>
                body.Leg(x, 0, 0.34f, t => 0.085f + 0.03f * MathF.Sin(t * MathF.PI), caps: false)
            ),
            mint
        );
        // The cuff runs from 0.3 to 0.36 across the cloth's end at 0.34, and the skin starts at
        // 0.28, so the pieces overlap in turn.
        b.Cloth(
            "cloth_belt",
            BodyParts.Pair(x => body.Leg(x, 0.3f, 0.36f, _ => 0.072f)),
            "#F7F4EE"
        );
        b.Skin(BodyParts.Pair(x => body.Leg(x, 0.28f, 1, t => 0.056f - 0.014f * t)));
    }

    // ---- shoes ----

    private static void Shoes(ItemBuild b, string upper, string sole)
    {
        var body = b.Body;
        b.Cloth("cloth_shoes", BodyParts.Pair(x => body.Shoe(x)), upper);
        b.Cloth("cloth_sole", BodyParts.Pair(x => body.Sole(x)), sole);
        // A thin bar across each foot, 0.03 to either side of the foot's centre at 0.09. It uses
        // the sole's material name and colour and is fixed to the foot bone.
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
            b.Cloth(
                "cloth_sole",
                Shapes
                    .Sweep(
                        [
                            new(x * 0.09f - 0.03f, 0.085f, 0.07f),
                            new(x * 0.09f + 0.03f, 0.085f, 0.07f),
                        ],
                        _ => new Vector2(0.008f),
                        6
                    )
                    .Rigid(b.S, $"Foot_{AvatarRig.Side(x)}"),
                sole
            );
    }

    private static void Boots(ItemBuild b)
    {
        var body = b.Body;
        const string teak = "#8A5A3B";
        b.Cloth("cloth_shoes", BodyParts.Pair(x => body.Shoe(x, 0.095f, 0.105f, 0.06f)), teak);
        // The shaft stops at 0.98 of the leg, and the trim band from 0.68 to 0.73 wraps its open
        // upper edge at 0.7. Its radius of 0.068 keeps it outside the shaft, which is 0.062 there.
        b.Cloth(
            "cloth_shoes",
            BodyParts.Pair(x => body.Leg(x, 0.7f, 0.98f, t => 0.062f + 0.004f * t, caps: false)),
            teak
        );
        b.Cloth(
            "cloth_trim",
            BodyParts.Pair(x => body.Leg(x, 0.68f, 0.73f, _ => 0.068f)),
            "#5E3B26"
        );
        b.Cloth("cloth_sole", BodyParts.Pair(x => body.Sole(x, 0.112f, 0.064f, 0.022f)), "#3B2A22");
    }

    private static void Sandals(ItemBuild b)
    {
        var body = b.Body;
        b.Cloth("cloth_sole", BodyParts.Pair(x => body.Sole(x, 0.11f, 0.062f, 0.02f)), "#D9A441");
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
        {
            var ankle = b.Rig.Ankle(x);
            // The strap is made round the origin and then moved, so it follows the rig's ankle
            // sideways, while its height and its forward offset of 0.06 are fixed numbers.
            var strap = Shapes
                .Lathe(
                    [new(0.06f, 0.05f), new(0.062f, 0.04f), new(0.06f, 0.03f)],
                    12,
                    new Vector2(1, 1.3f)
                )
                .Translate(new Vector3(ankle.X, 0, 0.06f));
            b.Cloth(
                "cloth_shoes",
                strap.ByProximity(
                    b.S,
                    [$"Foot_{AvatarRig.Side(x)}", $"Toe_{AvatarRig.Side(x)}"],
                    0.04f
                ),
                "#8A5A3B"
            );
        }
        // The bare foot is the shoe shape added as skin, with smaller sizes than the default
        // shoe's callers need to give. It is required here because the strap and sole leave the
        // foot open.
        b.Skin(BodyParts.Pair(x => body.Shoe(x, 0.07f, 0.095f, 0.05f, 0.6f)));
    }

    private static void Slippers(ItemBuild b)
    {
        var body = b.Body;
        b.Cloth(
            "cloth_shoes",
            BodyParts.Pair(x => body.Shoe(x, 0.1f, 0.11f, 0.068f, 0.8f)),
            "#F2A2B6"
        );
        // The pompon is fixed to the toe bone, so it lifts with the front of the slipper when the
        // foot bends.
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
            b.Cloth(
                "cloth_trim",
                Shapes
                    .Ellipsoid(new Vector3(x * 0.09f, 0.1f, 0.1f), new Vector3(0.03f), 8, 6)
                    .Rigid(b.S, $"Toe_{AvatarRig.Side(x)}"),
                "#F7F4EE"
            );
    }

    // ---- suits ----

    private static void Captain(ItemBuild b)
    {
        var body = b.Body;
        const string navy = "#2E3A5C";
        // A long coat that flares below the waist.
        var coat = body.TorsoProfile(1.1f, 0.5f);
        // Replaces two rings counted from the end of the profile, leaving the last one alone. This
        // relies on the number and top-down order of the lowest rings in TorsoProfile; if they
        // change, the flare lands on other rings. The height 0.5 repeats the value passed above.
        coat[^2] = new Vector2(0.2f, 0.5f);
        coat[^3] = new Vector2(0.175f, 0.64f);
        b.Cloth("cloth_suit", body.Torso(coat), navy);
        b.Cloth(
            "cloth_suit",
            BodyParts.Pair(x => body.Arm(x, 0, 0.94f, t => 0.066f - 0.008f * t, caps: false)),
            navy
        );
        b.Cloth(
            "cloth_gold",
            BodyParts.Pair(x => body.Arm(x, 0.86f, 0.92f, _ => 0.06f)),
            "#D9A441"
        );
        // Each pass adds one shoulder piece and one column of three buttons. The buttons sit at
        // heights 0.98, 0.89 and 0.80 and step back by 0.004 each time to follow the chest.
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
        {
            b.Cloth(
                "cloth_gold",
                Shapes
                    .RoundedBox(
                        b.Rig.Shoulder(x) + new Vector3(-x * 0.02f, 0.025f, 0),
                        new Vector3(0.045f, 0.01f, 0.04f),
                        0.4f,
                        6
                    )
                    .ByProximity(b.S, ["Chest", $"UpperArm_{AvatarRig.Side(x)}"], 0.04f),
                "#D9A441"
            );
            for (var i = 0; i < 3; i++)
                b.Cloth(
                    "cloth_gold",
                    Shapes
                        .Ellipsoid(
                            new Vector3(x * 0.05f, 0.98f - i * 0.09f, 0.125f - i * 0.004f),
                            new Vector3(0.014f),
                            6,
                            4
                        )
                        .ByProximity(b.S, ["Spine", "Chest"], 0.06f),
                    "#D9A441"
                );
        }
        // The legs start at 0.2 and no hips are added, because the coat hangs down to 0.5 and
        // covers the top of the legs.
        b.Cloth(
            "cloth_down",
            BodyParts.Pair(x => body.Leg(x, 0.2f, 0.96f, t => 0.076f - 0.012f * t, caps: false)),
            "#F7F4EE"
        );
        b.Cloth("cloth_shoes", BodyParts.Pair(x => body.Shoe(x)), "#2B2730");
        b.Cloth("cloth_sole", BodyParts.Pair(x => body.Sole(x)), "#1B1820");
        b.Skin(body.Neck());
        b.Skin(BodyParts.Pair(body.Hand));
        // The six suits each add this mark with the same bone and position, so a change of place
        // has to be made in all of them.
        b.Mark("Come", "Chest", new Vector3(0, 1.0f, 0.2f));
        b.Mark("captain_glow", "Bip001", new Vector3(0, 0.05f, 0), "bgEffect");
    }

    private static void Pyjamas(ItemBuild b)
    {
        var body = b.Body;
        const string blue = "#9DB8E8";
        b.Cloth("cloth_suit", body.Torso(body.TorsoProfile(1.12f, 0.6f)), blue);
        b.Cloth(
            "cloth_suit",
            BodyParts.Pair(x => body.Arm(x, 0, 0.92f, t => 0.066f, caps: false)),
            blue
        );
        // The legs start at 0 and run up inside the torso, so no separate hips are added. The band
        // at height 0.61 further down covers the line where the torso's lower edge, at 0.6, meets
        // them.
        b.Cloth(
            "cloth_suit",
            BodyParts.Pair(x => body.Leg(x, 0, 0.9f, t => 0.085f - 0.01f * t, caps: false)),
            blue
        );
        // Moon buttons and footed slippers.
        for (var i = 0; i < 3; i++)
            b.Cloth(
                "cloth_trim",
                Shapes
                    .Ellipsoid(
                        new Vector3(0, 1.0f - i * 0.1f, 0.124f),
                        new Vector3(0.016f, 0.016f, 0.008f),
                        6,
                        4
                    )
                    .ByProximity(b.S, ["Spine", "Chest"], 0.06f),
                "#F4CF5A"
            );
        b.Cloth(
            "cloth_shoes",
            BodyParts.Pair(x => body.Shoe(x, 0.095f, 0.105f, 0.064f, 0.75f)),
            "#7F9ED6"
        );
        b.Cloth("cloth_trim", Hem(b, 0.61f, 0.17f, 0.01f), "#F7F4EE");
        b.Skin(body.Neck());
        b.Skin(BodyParts.Pair(body.Hand));
        b.Mark("Come", "Chest", new Vector3(0, 1.0f, 0.2f));
    }

    private static void Diver(ItemBuild b)
    {
        var body = b.Body;
        const string yellow = "#F4CF5A";
        // The suit is carried up to 1.16 at the neck, and only the hands are added as skin.
        b.Cloth("cloth_suit", body.Torso(body.TorsoProfile(1.06f, 0.6f, top: 1.16f)), yellow);
        b.Cloth(
            "cloth_suit",
            BodyParts.Pair(x => body.Arm(x, 0, 0.96f, t => 0.063f - 0.01f * t, caps: false)),
            yellow
        );
        b.Cloth(
            "cloth_suit",
            BodyParts.Pair(x => body.Leg(x, 0, 0.95f, t => 0.08f - 0.016f * t, caps: false)),
            yellow
        );
        b.Cloth("cloth_trim", Hem(b, 0.8f, 0.15f, 0.02f), "#2E3A5C");
        // An air tank on the back and flippers on the feet.
        var tank = Shapes
            .Lathe(
                [
                    new(0, 1.1f),
                    new(0.05f, 1.08f),
                    new(0.055f, 1.0f),
                    new(0.055f, 0.8f),
                    new(0.05f, 0.77f),
                    new(0, 0.76f),
                ],
                12
            )
            .Translate(new Vector3(0, 0, -0.17f))
            .ByProximity(b.S, ["Spine", "Chest"], 0.08f);
        b.Cloth("cloth_tank", tank, "#E8735A");
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
        {
            // The flipper widens towards its tip: the sideways push is the distance from the
            // foot's centre, times the distance ahead of Z = 0.05, times 2.5. A point 0.05 off
            // centre at Z = 0.25 moves out by 0.025, and points behind 0.05 stay put.
            var fin = Shapes
                .RoundedBox(
                    new Vector3(x * 0.09f, 0.02f, 0.13f),
                    new Vector3(0.07f, 0.012f, 0.16f),
                    0.5f,
                    8
                )
                .Deform(p =>
                    p + new Vector3((p.X - x * 0.09f) * MathF.Max(0, p.Z - 0.05f) * 2.5f, 0, 0)
                );
            // Weighted to both foot and toe, so the blade bends with the step; the smaller shoe
            // added below fills the space round the foot.
            b.Cloth(
                "cloth_shoes",
                fin.ByProximity(
                    b.S,
                    [$"Foot_{AvatarRig.Side(x)}", $"Toe_{AvatarRig.Side(x)}"],
                    0.05f
                ),
                "#3FA7A0"
            );
        }
        b.Cloth(
            "cloth_shoes",
            BodyParts.Pair(x => body.Shoe(x, 0.08f, 0.1f, 0.058f, 0.6f)),
            "#3FA7A0"
        );
        b.Skin(BodyParts.Pair(body.Hand));
        b.Mark("Come", "Chest", new Vector3(0, 1.0f, 0.2f));
        b.Mark("diver_bubbles", "Bip001", new Vector3(0, 0.05f, 0), "bgEffect");
        b.Mark("diver_trail", "Chest", new Vector3(0, 1.0f, -0.25f), "tailEffect");
    }

    private static void Chef(ItemBuild b)
    {
        var body = b.Body;
        const string white = "#F7F4EE";
        b.Cloth("cloth_suit", body.Torso(body.TorsoProfile(1.12f, 0.6f)), white);
        b.Cloth(
            "cloth_suit",
            BodyParts.Pair(x => body.Arm(x, 0, 0.75f, t => 0.068f - 0.004f * t, caps: false)),
            white
        );
        // Two rows of two buttons, at heights 1.0 and 0.9, mirrored across the middle.
        for (var i = 0; i < 2; i++)
            foreach (var x in (ReadOnlySpan<int>)[1, -1])
                b.Cloth(
                    "cloth_trim",
                    Shapes
                        .Ellipsoid(
                            new Vector3(x * 0.045f, 1.0f - i * 0.1f, 0.127f),
                            new Vector3(0.012f),
                            6,
                            4
                        )
                        .ByProximity(b.S, ["Spine", "Chest"], 0.06f),
                    "#2B2730"
                );
        // Below height 0.7 the apron swings forward to clear the legs, by 0.008 at height 0.5.
        // Sharing its weight between the root, the spine and both thighs lets it move with a
        // stride.
        var apron = Shapes
            .RoundedBox(new Vector3(0, 0.62f, 0.115f), new Vector3(0.13f, 0.17f, 0.012f), 0.2f, 8)
            .Deform(p => p + new Vector3(0, 0, 0.04f * MathF.Max(0, 0.7f - p.Y)))
            .ByProximity(b.S, [AvatarRig.Root, "Spine", "Thigh_L", "Thigh_R"], 0.08f);
        b.Cloth("cloth_apron", apron, "#E8735A");
        b.Cloth(
            "cloth_down",
            BodyParts.Pair(x => body.Leg(x, 0.1f, 0.96f, t => 0.08f - 0.012f * t, caps: false)),
            "#5B5F6B"
        );
        // The trouser legs above begin at 0.1 and are open at the top, so the hips in the same
        // colour close them.
        Hips(b, "#5B5F6B");
        b.Cloth(
            "cloth_shoes",
            BodyParts.Pair(x => body.Shoe(x, 0.09f, 0.105f, 0.062f, 0.7f)),
            "#2B2730"
        );
        b.Skin(body.Neck());
        // The sleeves end at 0.75, so the lower arm is added as skin from 0.7, thin enough to stay
        // inside them.
        b.Skin(BodyParts.Pair(x => body.Arm(x, 0.7f, 1, t => 0.04f - 0.006f * t)));
        b.Skin(BodyParts.Pair(body.Hand));
        b.Mark("Come", "Chest", new Vector3(0, 1.0f, 0.2f));
    }

    private static void Magician(ItemBuild b)
    {
        var body = b.Body;
        const string black = "#2B2730";
        b.Cloth("cloth_suit", body.Torso(body.TorsoProfile(1.08f, 0.66f)), black);
        b.Cloth(
            "cloth_suit",
            BodyParts.Pair(x => body.Arm(x, 0, 0.93f, t => 0.064f - 0.008f * t, caps: false)),
            black
        );
        // Tails hang behind the knees.
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
        {
            // Each tail leans back below 0.65, by 0.01 at height 0.45, and is weighted to the root
            // and the thigh of its own side, so the two part when walking.
            var tail = Shapes
                .RoundedBox(
                    new Vector3(x * 0.07f, 0.55f, -0.1f),
                    new Vector3(0.065f, 0.16f, 0.012f),
                    0.3f,
                    8
                )
                .Deform(p => p + new Vector3(0, 0, -0.05f * MathF.Max(0, 0.65f - p.Y)))
                .ByProximity(b.S, [AvatarRig.Root, $"Thigh_{AvatarRig.Side(x)}"], 0.1f);
            b.Cloth("cloth_suit", tail, black);
        }
        b.Cloth(
            "cloth_shirt",
            Shapes
                .RoundedBox(
                    new Vector3(0, 0.96f, 0.106f),
                    new Vector3(0.05f, 0.1f, 0.012f),
                    0.4f,
                    8
                )
                .Rigid(b.S, "Chest"),
            "#F7F4EE"
        );
        // The bow is two ellipsoids set 0.03 to either side with a width of 0.03, so they meet at
        // the centre line.
        foreach (var x in (ReadOnlySpan<int>)[1, -1])
            b.Cloth(
                "cloth_bow",
                Shapes
                    .Ellipsoid(
                        new Vector3(x * 0.03f, 1.08f, 0.1f),
                        new Vector3(0.03f, 0.02f, 0.012f),
                        8,
                        6
                    )
                    .Rigid(b.S, "Chest"),
                "#C8463D"
            );
        b.Cloth(
            "cloth_down",
            BodyParts.Pair(x => body.Leg(x, 0.1f, 0.96f, t => 0.075f - 0.012f * t, caps: false)),
            black
        );
        Hips(b, black);
        b.Cloth(
            "cloth_shoes",
            BodyParts.Pair(x => body.Shoe(x, 0.08f, 0.108f, 0.058f, 0.5f)),
            "#1B1820"
        );
        // The white cuff runs to 0.95, a little past the black sleeve's end at 0.93, which is why
        // a rim shows beyond the sleeve.
        b.Cloth(
            "cloth_trim",
            BodyParts.Pair(x => body.Arm(x, 0.9f, 0.95f, _ => 0.055f)),
            "#F7F4EE"
        );
        b.Skin(body.Neck());
        b.Skin(BodyParts.Pair(body.Hand));
        b.Mark("Come", "Chest", new Vector3(0, 1.0f, 0.2f));
        // The last argument picks the kind of effect and is passed on as plain text, so its
        // spelling and case count: SuitEffect starts with a capital, unlike the other two.
        b.Mark("magic_stars", "Bip001", new Vector3(0, 0.05f, 0), "bgEffect");
        b.Mark("magic_trail", "Chest", new Vector3(0, 0.9f, -0.2f), "tailEffect");
        b.Mark("magic_aura", "Chest", new Vector3(0, 0.95f, 0), "SuitEffect");
    }

    private static void SailorSuit(ItemBuild b)
    {
        // Supplies the whole upper half, including the skin of the neck, lower arms and hands.
        // Only the lower half and the mark are added below, so none of that skin should be added
        // again.
        Sailor(b);
        var body = b.Body;
        // The radius grows from 0.08 to 0.1 down the leg, unlike the other long trousers here,
        // which narrow. The cloth reaches 0.96, so no leg skin is added.
        b.Cloth(
            "cloth_down",
            BodyParts.Pair(x => body.Leg(x, 0, 0.96f, t => 0.08f + 0.02f * t, caps: false)),
            "#2E3A5C"
        );
        Hips(b, "#2E3A5C");
        b.Cloth("cloth_shoes", BodyParts.Pair(x => body.Shoe(x)), "#F7F4EE");
        b.Cloth("cloth_sole", BodyParts.Pair(x => body.Sole(x)), "#2E3A5C");
        b.Mark("Come", "Chest", new Vector3(0, 1.0f, 0.2f));
    }
}
