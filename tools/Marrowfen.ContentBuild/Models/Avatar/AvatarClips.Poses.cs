/*
 * Builds the avatar's pose animation clips and decides which clip each pose trigger plays. Poses
 * takes each name from AvatarPoses.Names, creates a Clip whose length and looping follow from
 * PoseLoops, and has KeyPose key only the bones and face shapes that pose moves. Poses then
 * completes the clip with rest keys, so KeyPose must run first: the completion looks at which
 * tracks already exist. KeyPose works through small helpers that write into the Clip they are
 * given, with left-side rotations as the source and Mirror supplying the right side.
 */
using System.Numerics;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>The poses of the meeting and result screens: one clip per pose, every one keying the same bones.</summary>
public static partial class AvatarClips
{
    /// <summary>Which pose clip each of the 44 pose triggers plays: several triggers share one clip.</summary>
    public static string PoseClipOf(string trigger)
    {
        // A trigger must have at least three parts split by underscores, with a whole number
        // third. The number is parsed for each trigger, even where the result ignores it, so a
        // malformed one throws here instead of falling through to a default clip.
        var parts = trigger.Split('_');
        var (name, role, index) = (parts[0], parts[1], int.Parse(parts[2]));
        // The order of the arms matters: the two role tests come before the index tests, so role 0
        // or 2 wins whatever the index. For other roles, index 1 gives DisplayCrew and the rest
        // wrap over four clips: 2 gives Display1, 5 gives Display4, 6 gives Display1 again.
        // Victory numbers do not wrap, so each needs its own case in KeyPose.
        return name switch
        {
            "Display" when role == "0" => "DisplayReady",
            "Display" when role == "2" => "DisplayImposter",
            "Display" when index == 1 => "DisplayCrew",
            "Display" => $"Display{(index - 2) % 4 + 1}",
            "Victory" => $"Victory{index}",
            "Idle" => "PoseIdle",
            _ => name,
        };
    }

    /// <summary>Pose clips that cycle rather than hold their last frame.</summary>
    public static bool PoseLoops(string clip) =>
        clip.StartsWith("Display", StringComparison.Ordinal)
        || clip is "Ejected" or "Dead" or "PoseIdle" or "Talk1" or "Talk2";

    // Every pose clip keys the same bones, so a figure that changes pose never keeps a limb of the last one.
    private static readonly string[] PoseBones =
    [
        AvatarRig.Root,
        "Spine",
        "Chest",
        AvatarRig.HeadBone,
        "UpperArm_L",
        "UpperArm_R",
        "Forearm_L",
        "Forearm_R",
        "Hand_L",
        "Hand_R",
        "Thigh_L",
        "Thigh_R",
        "Calf_L",
        "Calf_R",
        "Foot_L",
        "Foot_R",
    ];

    /// <summary>The same rotation on the other side of the body (x mirrored).</summary>
    private static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>A limb swung (x), then turned about the vertical (y): how a bent forearm is aimed.</summary>
    private static Quaternion Aim(float swing, float turn) => Y(turn) * X(swing);

    /// <summary>Keys both sides of a limb at once: the right side mirrors the left.</summary>
    private static void Both(Clip c, string limb, float t, Quaternion left)
    {
        // The limb is a bone name without its side, such as "Forearm"; the suffix is added here.
        c.Rotate(limb + "_L").Key(t, left);
        // Mirroring leaves a turn about x as it is and reverses turns about y and z, so Euler(-38,
        // 0, -16) on the left becomes Euler(-38, 0, 16) on the right. Both limbs therefore swing
        // forward together but open to opposite sides.
        c.Rotate(limb + "_R").Key(t, Mirror(left));
    }

    /// <summary>
    /// Sets several bones at one moment. The rotations are written as given, with no mirroring, so
    /// callers wrap right-side values in Mirror themselves.
    /// </summary>
    private static void Key(Clip c, float t, params (string Bone, Quaternion Q)[] bones)
    {
        foreach (var (bone, q) in bones)
            c.Rotate(bone).Key(t, q);
    }

    private static readonly Quaternion ArmRelaxedL = Euler(0, 0, -8);
    /// <summary>
    /// A pure x rotation is its own mirror image, which is why this one value serves both forearms
    /// and has no side in its name.
    /// </summary>
    private static readonly Quaternion ForearmRelaxed = X(-10);

    // Hands on hips: elbows out and a little back, forearms turned in to the waist.
    private static readonly Quaternion HipArmL = Euler(12, 0, 28);
    private static readonly Quaternion HipForearmL = Euler(-20, 0, -95);

    // Arms folded: elbows forward at the sides, forearms across the chest, the left over the right.
    private static readonly Quaternion FoldArmL = Euler(-38, 0, -16);
    /// <summary>
    /// The two forearms have different angles, 14 degrees apart in swing and 4 in turn, so that
    /// they lie one over the other instead of meeting in the same place. That is why ArmsFolded
    /// names each bone and does not use Both.
    /// </summary>
    private static readonly Quaternion FoldForearmL = Aim(-100, -78);
    private static readonly Quaternion FoldForearmR = Mirror(Aim(-86, -74));

    /// <summary>
    /// Writes a single moment. Most callers use it at time 0 as the starting stance and then key
    /// the arms again later in the clip.
    /// </summary>
    private static void Relaxed(Clip c, float t)
    {
        Both(c, "UpperArm", t, ArmRelaxedL);
        Both(c, "Forearm", t, ForearmRelaxed);
    }

    /// <summary>
    /// Switching a side off leaves that arm without keys, free for the caller to pose. Where the
    /// first call is at 0.3, an arm with no key at 0 gets a rest key there from Poses and rises to
    /// the hip from it.
    /// </summary>
    private static void HandsOnHips(Clip c, float t, bool left = true, bool right = true)
    {
        if (left)
            Key(c, t, ("UpperArm_L", HipArmL), ("Forearm_L", HipForearmL));
        if (right)
            Key(c, t, ("UpperArm_R", Mirror(HipArmL)), ("Forearm_R", Mirror(HipForearmL)));
    }

    private static void ArmsFolded(Clip c, float t) =>
        Key(
            c,
            t,
            ("UpperArm_L", FoldArmL),
            ("UpperArm_R", Mirror(FoldArmL)),
            ("Forearm_L", FoldForearmL),
            ("Forearm_R", FoldForearmR)
        );

    /// <summary>A slow breath through the spine and a drifting head: a held pose that still lives.</summary>
    private static void Breathe(Clip c, float length, Quaternion head, float sway = 1.5f)
    {
        // Both the spine and the head tracks are written here, so a pose that needs its own lean
        // in either, such as Display1 or Talk2, keys them directly and does not call this.
        Cycle(c.Rotate("Spine"), length, 8, ph => X(sway * Wave(ph)));
        // The drift is multiplied on the right of the base rotation, so it acts within the head's
        // own tilted frame and moves around that tilt without replacing it.
        Cycle(
            c.Rotate(AvatarRig.HeadBone),
            length,
            8,
            ph => head * Euler(1.5f * Wave(ph, 0.3f), 3 * Wave(ph), 0)
        );
    }

    /// <summary>
    /// Fades a face shape in from nothing and then keeps it. The time in from must lie between 0
    /// and the clip's length: Hold(c, "grin", 80, 0.8f) reaches 80 halfway through a clip of 1.6
    /// and stays there. The poses that use it do not loop, since a loop would drop the shape to
    /// zero at each restart.
    /// </summary>
    private static void Hold(Clip c, string shape, float weight, float from = 0.3f)
    {
        c.Morph(shape).Key(0, 0).Key(from, weight).Key(c.Length, weight);
    }

    /// <summary>
    /// Gives the shapes the same weight at the first and last moment, so a looping pose has no jump
    /// in the face where it wraps round.
    /// </summary>
    private static void Face(Clip c, float weight, params string[] shapes)
    {
        foreach (var shape in shapes)
            c.Morph(shape).Key(0, weight).Key(c.Length, weight);
    }

    /// <summary>
    /// This is an iterator: a clip is built only when the caller asks for the next one, and
    /// enumerating again builds new clips. The prefix p goes into the clip's name only; PoseLoops
    /// and KeyPose work on the bare pose name.
    /// </summary>
    private static IEnumerable<Clip> Poses(string p)
    {
        foreach (var pose in AvatarPoses.Names)
        {
            var loop = PoseLoops(pose);
            // KeyPose uses fixed times as well as the clip's end, the latest being 1.25 in Die.
            // The length of 1.6 has to stay above that, or those keys would fall after the closing
            // one.
            var length = loop ? (pose == "Ejected" ? 3f : 2.4f) : 1.6f;
            var c = new Clip($"{p}_{pose}", length, loop);
            // A pose name with no case in KeyPose raises no error: the clip stays empty here and
            // the steps below turn it into a plain rest pose. The start key added next is for
            // clips that do not loop, so a looping pose has to key time 0 itself on each bone it
            // touches.
            KeyPose(c, pose);
            // A move that does not loop starts from rest; bones the pose leaves alone stand at rest.
            if (!loop)
                foreach (var track in c.Rotations.Values)
                    if (!track.Keys.ContainsKey(0))
                        track.Key(0, Quaternion.Identity);
            // Only bones with no track at all are filled, at both ends so that the rest pose spans
            // the clip. Victory1, for instance, leaves the spine alone and gets it upright at 0
            // and 1.6. Face shapes are not filled in this way.
            foreach (var bone in PoseBones)
                if (!c.Rotations.ContainsKey(bone))
                    c.Rotate(bone).Key(0, Quaternion.Identity).Key(length, Quaternion.Identity);
            // Covers poses that move the root nowhere, so that a clip such as Die, which shifts
            // it, is followed by one that states the zero position outright.
            if (!c.Translations.ContainsKey(AvatarRig.Root))
                c.Move(AvatarRig.Root).Key(0, Vector3.Zero).Key(length, Vector3.Zero);
            yield return c;
        }
    }

    /// <summary>
    /// Each case keys what its pose needs and leaves the rest to Poses. In looping poses the first
    /// and last keys must agree, or the figure jumps at the wrap; the others may start in one
    /// stance and finish in another.
    /// </summary>
    private static void KeyPose(Clip c, string pose)
    {
        var length = c.Length;
        var end = length;
        switch (pose)
        {
            case "DisplayReady":
                // This is the forearms' only key in the pose. The upper arms are keyed again by
                // the cycles below, which sway around the same -8 degrees that Relaxed uses.
                Relaxed(c, 0);
                Cycle(
                    c.Rotate("UpperArm_L"),
                    length,
                    8,
                    ph => Euler(2 * Wave(ph), 0, -8 + Wave(ph))
                );
                // The same formula as the left arm inside Mirror: the x swing keeps its sign, so
                // both arms move forward and back together, while the z part opens them to
                // opposite sides.
                Cycle(
                    c.Rotate("UpperArm_R"),
                    length,
                    8,
                    ph => Mirror(Euler(2 * Wave(ph), 0, -8 + Wave(ph)))
                );
                Breathe(c, length, Y(0));
                Face(c, 30, "smile_l", "smile_r");
                break;
            case "DisplayCrew":
                // The same stance is keyed at both ends so that the arms stay still through the
                // loop.
                HandsOnHips(c, 0);
                HandsOnHips(c, end);
                Breathe(c, length, X(-6));
                Cycle(c.Rotate("Chest"), length, 8, ph => X(-4 + Wave(ph)));
                Face(c, 70, "smile_l", "smile_r");
                Face(c, 30, "brow_raise_outer_l", "brow_raise_outer_r");
                break;
            case "Display1":
                // One hand on the hip, the weight on one leg, the head tilted.
                HandsOnHips(c, 0, right: false);
                HandsOnHips(c, end, right: false);
                Key(c, 0, ("UpperArm_R", Mirror(ArmRelaxedL)), ("Forearm_R", X(-15)));
                Key(c, end, ("UpperArm_R", Mirror(ArmRelaxedL)), ("Forearm_R", X(-15)));
                // The root leans by about -3 degrees and the spine bends by about 5 the other way,
                // which gives the weight-on-one-leg curve. Changing one without the other tips the
                // whole figure.
                Cycle(c.Rotate(AvatarRig.Root), length, 8, ph => Z(-3 + 0.8f * Wave(ph)));
                Cycle(c.Rotate("Spine"), length, 8, ph => Z(5 + Wave(ph)));
                Cycle(c.Rotate(AvatarRig.HeadBone), length, 8, ph => Euler(0, 6 * Wave(ph), 10));
                // The function ignores its phase, so this is a steady sideways offset that goes
                // with the lean. Having this track also keeps Poses from adding a zero one.
                Cycle(c.Move(AvatarRig.Root), length, 8, ph => new Vector3(-0.03f, 0, 0));
                Face(c, 50, "smile_l", "smile_r");
                break;
            case "Display2":
                // A wave hello: the right hand up beside the head, swinging.
                Key(c, 0, ("UpperArm_L", ArmRelaxedL), ("Forearm_L", ForearmRelaxed));
                Key(c, end, ("UpperArm_L", ArmRelaxedL), ("Forearm_L", ForearmRelaxed));
                // The upper arm is held still at 120 degrees; only the forearm below does the
                // waving.
                Cycle(c.Rotate("UpperArm_R"), length, 8, ph => Mirror(Euler(-10, 0, 120)));
                // The factor of 3 gives three swings in a loop of 2.4, one every 0.8. It has to be
                // a whole number so that the last swing ends where the first begins.
                Cycle(c.Rotate("Forearm_R"), length, 12, ph => Mirror(Z(20 + 25 * Wave(ph * 3))));
                Breathe(c, length, Z(-6));
                Face(c, 80, "smile_l", "smile_r");
                break;
            case "Display3":
                // Hands clasped in front, a polite stance.
                Both(c, "UpperArm", 0, Euler(-22, 0, -14));
                Both(c, "UpperArm", end, Euler(-22, 0, -14));
                Both(c, "Forearm", 0, Aim(-55, -55));
                Both(c, "Forearm", end, Aim(-55, -55));
                Breathe(c, length, X(4));
                Face(c, 40, "smile_l", "smile_r");
                break;
            case "Display4":
                ArmsFolded(c, 0);
                ArmsFolded(c, end);
                Breathe(c, length, Euler(-4, 0, -6));
                // The two corners of the mouth get different weights on purpose of the pose: 45
                // against 20 makes a lopsided smile.
                Face(c, 45, "smile_l");
                Face(c, 20, "smile_r");
                break;
            case "DisplayImposter":
                // Arms folded, chin down, a knowing grin.
                ArmsFolded(c, 0);
                ArmsFolded(c, end);
                Breathe(c, length, Euler(10, 12, 0), 1f);
                Face(c, 70, "grin");
                Face(c, 80, "brow_lower_l", "brow_lower_r");
                Face(c, 35, "lid_squint_l", "lid_squint_r");
                break;
            case "Victory1":
                // Both arms up in a V after a hop.
                Relaxed(c, 0);
                Both(c, "UpperArm", 0.35f, Euler(0, 0, 150));
                Both(c, "UpperArm", end, Euler(0, 0, 145));
                Both(c, "Forearm", 0.35f, Z(10));
                Both(c, "Forearm", end, Z(10));
                // A small dip to -0.05 comes before the jump, the top is at 0.4 and the landing at
                // 0.7. The leg keys below share the times 0.4 and 0.7, so the knees are tucked at
                // the top and straight on landing; move them together.
                c.Move(AvatarRig.Root)
                    .Key(0, Vector3.Zero)
                    .Key(0.15f, new(0, -0.05f, 0))
                    .Key(0.4f, new(0, 0.22f, 0))
                    .Key(0.7f, Vector3.Zero)
                    .Key(end, Vector3.Zero);
                Both(c, "Thigh", 0.4f, X(-30));
                Both(c, "Calf", 0.4f, X(50));
                Both(c, "Thigh", 0.7f, Quaternion.Identity);
                Both(c, "Calf", 0.7f, Quaternion.Identity);
                Hold(c, "grin", 90);
                Hold(c, "jaw_open", 40);
                break;
            case "Victory2":
                // A fist pumped overhead, the other hand on the hip.
                HandsOnHips(c, 0.3f, right: false);
                HandsOnHips(c, end, right: false);
                c.Rotate("UpperArm_R")
                    .Key(0, Mirror(ArmRelaxedL))
                    .Key(0.3f, Mirror(Euler(0, 0, 160)))
                    .Key(0.55f, Mirror(Euler(0, 0, 150)))
                    .Key(end, Mirror(Euler(0, 0, 160)));
                c.Rotate("Forearm_R")
                    .Key(0, ForearmRelaxed)
                    .Key(0.3f, Mirror(Z(30)))
                    .Key(0.55f, Mirror(Z(5)))
                    .Key(end, Mirror(Z(25)));
                c.Rotate("Spine").Key(0, Quaternion.Identity).Key(0.4f, Z(-8)).Key(end, Z(-8));
                Hold(c, "smile_l", 90);
                Hold(c, "smile_r", 90);
                break;
            case "Victory3":
                // A spin that lands with the arms thrown wide.
                c.Rotate(AvatarRig.Root)
                    .Key(0, Quaternion.Identity)
                    .Key(0.4f, Y(180))
                    .Key(0.8f, Y(359))
                    .Key(end, Quaternion.Identity);
                Relaxed(c, 0);
                Both(c, "UpperArm", 0.5f, Euler(0, 0, 40));
                Both(c, "UpperArm", 0.9f, Euler(-20, 0, 110));
                Both(c, "UpperArm", end, Euler(-20, 0, 105));
                Both(c, "Forearm", 0.9f, Z(15));
                Both(c, "Forearm", end, Z(15));
                // The first key is at 0.9, just after the spin ends at 0.8. Poses adds a rest key
                // at 0, so the head tips back gradually over the spin.
                c.Rotate(AvatarRig.HeadBone).Key(0.9f, X(-10)).Key(end, X(-10));
                Hold(c, "grin", 80, 0.8f);
                break;
            case "Victory4":
                // Both fists pumped at the chest.
                Relaxed(c, 0);
                Both(c, "UpperArm", 0.35f, Euler(-40, 0, 18));
                Both(c, "UpperArm", end, Euler(-45, 0, 18));
                Both(c, "Forearm", 0.35f, Aim(-120, -25));
                Both(c, "Forearm", end, Aim(-125, -25));
                c.Rotate("Spine").Key(0, Quaternion.Identity).Key(0.35f, X(10)).Key(end, X(8));
                Both(c, "Thigh", 0.35f, Z(6));
                Both(c, "Thigh", end, Z(6));
                Hold(c, "grin", 90);
                Hold(c, "lid_squint_l", 50);
                Hold(c, "lid_squint_r", 50);
                break;
            case "Victory5":
                // A deep bow, one hand across the waist, the other out to the side.
                Relaxed(c, 0);
                // The bow goes a little too deep at 0.5, 38 degrees, and eases back to 35, so that
                // it settles and does not stop dead. The head follows the same pattern with 12 and
                // 10.
                c.Rotate("Spine").Key(0, Quaternion.Identity).Key(0.5f, X(38)).Key(end, X(35));
                c.Rotate(AvatarRig.HeadBone)
                    .Key(0, Quaternion.Identity)
                    .Key(0.5f, X(12))
                    .Key(end, X(10));
                Key(
                    c,
                    0.5f,
                    ("UpperArm_R", Mirror(Euler(-25, 0, -10))),
                    ("Forearm_R", Mirror(Aim(-90, -70)))
                );
                Key(
                    c,
                    end,
                    ("UpperArm_R", Mirror(Euler(-25, 0, -10))),
                    ("Forearm_R", Mirror(Aim(-90, -70)))
                );
                Key(c, 0.5f, ("UpperArm_L", Euler(10, 0, 55)), ("Forearm_L", Z(10)));
                Key(c, end, ("UpperArm_L", Euler(10, 0, 55)), ("Forearm_L", Z(10)));
                Hold(c, "smile_l", 70);
                Hold(c, "smile_r", 70);
                break;
            case "Victory6":
                // Pointing to the sky, the other hand on the hip.
                HandsOnHips(c, 0.3f);
                HandsOnHips(c, end);
                c.Rotate("UpperArm_R")
                    .Key(0, Mirror(ArmRelaxedL))
                    .Key(0.3f, Mirror(Euler(-150, 0, 20)))
                    .Key(end, Mirror(Euler(-155, 0, 20)));
                c.Rotate("Forearm_R")
                    .Key(0, ForearmRelaxed)
                    .Key(0.3f, Quaternion.Identity)
                    .Key(end, Quaternion.Identity);
                c.Rotate(AvatarRig.HeadBone)
                    .Key(0, Quaternion.Identity)
                    .Key(0.4f, Euler(-15, 0, -5))
                    .Key(end, Euler(-15, 0, -5));
                c.Rotate("Spine").Key(0, Quaternion.Identity).Key(0.4f, X(-6)).Key(end, X(-6));
                Hold(c, "smile_l", 80);
                Hold(c, "smile_r", 80);
                break;
            case "Victory7":
                // Clapping in front of the chest.
                Both(c, "UpperArm", 0, Euler(-45, 0, -5));
                Both(c, "UpperArm", end, Euler(-45, 0, -5));
                // Nine keys, 0.2 apart in a clip of 1.6, swap between a turn of -30 with the hands
                // apart and -62 with them together. Even steps are apart, so there are four claps
                // and the clip starts and ends open. The length is multiplied before the division,
                // which keeps the sum in floating point.
                for (var k = 0; k <= 8; k++)
                    Both(c, "Forearm", length * k / 8, Aim(-70, k % 2 == 0 ? -30 : -62));
                Hold(c, "grin", 80);
                Hold(c, "jaw_open", 30);
                break;
            case "Victory8":
                // Flexing both arms.
                Relaxed(c, 0);
                // As the upper arms sink from 72 to 70 degrees, the forearms close from 95 to 100,
                // so the flex keeps tightening until the end.
                Both(c, "UpperArm", 0.35f, Euler(0, 0, 72));
                Both(c, "UpperArm", end, Euler(0, 0, 70));
                Both(c, "Forearm", 0.35f, Z(95));
                Both(c, "Forearm", end, Z(100));
                c.Rotate("Chest").Key(0, Quaternion.Identity).Key(0.35f, X(-6)).Key(end, X(-6));
                Both(c, "Thigh", 0.35f, Z(8));
                Both(c, "Thigh", end, Z(8));
                Hold(c, "grin", 70);
                Hold(c, "brow_lower_l", 40);
                Hold(c, "brow_lower_r", 40);
                break;
            case "Victory9":
                // Hands on hips, head thrown back with a laugh.
                HandsOnHips(c, 0.3f);
                HandsOnHips(c, end);
                // The head rocks between -22 and -16 degrees after the first throw back, which
                // makes the laugh shake.
                c.Rotate(AvatarRig.HeadBone)
                    .Key(0, Quaternion.Identity)
                    .Key(0.4f, X(-22))
                    .Key(0.8f, X(-16))
                    .Key(1.2f, X(-22))
                    .Key(end, X(-18));
                c.Rotate("Spine").Key(0, Quaternion.Identity).Key(0.4f, X(-8)).Key(end, X(-8));
                Hold(c, "grin", 80);
                Hold(c, "jaw_open", 60);
                Hold(c, "lid_squint_l", 70);
                Hold(c, "lid_squint_r", 70);
                break;
            case "Victory10":
                // Both arms up and crossed at the wrists, swaying.
                Relaxed(c, 0);
                Both(c, "UpperArm", 0.35f, Euler(-20, 0, 135));
                Both(c, "UpperArm", end, Euler(-20, 0, 138));
                Both(c, "Forearm", 0.35f, Z(40));
                Both(c, "Forearm", end, Z(45));
                // The sway goes 8 degrees to one side, 8 to the other, and finishes part of the
                // way back at 4.
                c.Rotate("Spine")
                    .Key(0, Quaternion.Identity)
                    .Key(0.5f, Z(8))
                    .Key(1f, Z(-8))
                    .Key(end, Z(4));
                Hold(c, "smile_l", 90);
                Hold(c, "smile_r", 90);
                Hold(c, "jaw_open", 35);
                break;
            case "Ejected":
                // Tumbling away through the dark, limbs flailing.
                Cycle(c.Rotate(AvatarRig.Root), length, 12, ph => Z(360 * ph) * X(20 * Wave(ph)));
                Cycle(
                    c.Rotate("UpperArm_L"),
                    length,
                    12,
                    ph => Euler(-20 * Wave(ph * 3), 0, 95 + 25 * Wave(ph * 2))
                );
                // The swing has the opposite sign to the left arm's and the lift is shifted by
                // half a wave, so the arms flail against each other. The limbs use different wave
                // counts, from 2 to 4, all whole numbers so that the loop still closes.
                Cycle(
                    c.Rotate("UpperArm_R"),
                    length,
                    12,
                    ph => Mirror(Euler(20 * Wave(ph * 3), 0, 95 + 25 * Wave(ph * 2, 0.5f)))
                );
                Cycle(c.Rotate("Forearm_L"), length, 12, ph => X(-30 - 20 * Wave(ph * 4)));
                Cycle(c.Rotate("Forearm_R"), length, 12, ph => X(-30 + 20 * Wave(ph * 4)));
                Cycle(c.Rotate("Thigh_L"), length, 12, ph => Euler(-25 * Wave(ph * 2), 0, 12));
                // No Mirror is needed here: with no y part, reversing the sign of z by hand, 12 to
                // -12, gives the same result. The swing is reversed too, so the legs kick in turn.
                Cycle(c.Rotate("Thigh_R"), length, 12, ph => Euler(25 * Wave(ph * 2), 0, -12));
                Cycle(c.Rotate("Calf_L"), length, 12, ph => X(30 + 15 * Wave(ph * 3)));
                Cycle(c.Rotate("Calf_R"), length, 12, ph => X(30 - 15 * Wave(ph * 3)));
                Cycle(
                    c.Move(AvatarRig.Root),
                    length,
                    12,
                    ph => new Vector3(0, 0.05f * Wave(ph), 0)
                );
                Face(c, 100, "lid_wide_l", "lid_wide_r");
                Face(c, 90, "mouth_round");
                Face(c, 70, "brow_raise_inner");
                break;
            case "PressMeetingBtn":
                // The right hand slams the button in front; a shout.
                c.Rotate("UpperArm_R")
                    .Key(0, Mirror(ArmRelaxedL))
                    .Key(0.3f, Mirror(Euler(-160, 0, 5)))
                    .Key(0.5f, Mirror(Euler(-55, 0, -5)))
                    .Key(end, Mirror(Euler(-58, 0, -5)));
                c.Rotate("Forearm_R")
                    .Key(0, ForearmRelaxed)
                    .Key(0.3f, X(-40))
                    .Key(0.5f, X(-8))
                    .Key(end, X(-8));
                c.Rotate("UpperArm_L")
                    .Key(0, ArmRelaxedL)
                    .Key(0.5f, Euler(15, 0, 40))
                    .Key(end, Euler(15, 0, 38));
                c.Rotate("Forearm_L").Key(0, ForearmRelaxed).Key(0.5f, X(-30)).Key(end, X(-30));
                c.Rotate("Spine")
                    .Key(0, Quaternion.Identity)
                    .Key(0.3f, X(-8))
                    .Key(0.5f, X(18))
                    .Key(end, X(16));
                // The head tips back as the spine bends forward by 18, so the face stays up during
                // the shout.
                c.Rotate(AvatarRig.HeadBone)
                    .Key(0, Quaternion.Identity)
                    .Key(0.5f, X(-12))
                    .Key(end, X(-12));
                Hold(c, "lid_wide_l", 100);
                Hold(c, "lid_wide_r", 100);
                Hold(c, "jaw_open", 75);
                Hold(c, "brow_raise_inner", 60);
                break;
            case "Dead":
                // The same pose at both ends makes a loop with no movement in it. Bones that
                // LyingOnBack does not key, such as the spine and the left calf, get their rest
                // keys from Poses.
                LyingOnBack(c, 0);
                LyingOnBack(c, end);
                Face(c, 100, "lid_close_l", "lid_close_r");
                Face(c, 25, "jaw_open");
                break;
            case "Die":
                // Struck from behind: a jolt, the knees give, and a fall forward onto the face.
                c.Move(AvatarRig.Root)
                    .Key(0, new(0, 0, 0.25f))
                    .Key(0.15f, new(0, 0.02f, 0.32f))
                    .Key(0.6f, new(0, -0.16f, 0.36f))
                    .Key(1.1f, new(0, -0.57f, 0.6f))
                    .Key(1.25f, new(0, -0.53f, 0.62f))
                    .Key(end, new(0, -0.57f, 0.62f));
                c.Rotate(AvatarRig.Root)
                    .Key(0, Quaternion.Identity)
                    .Key(0.15f, X(-6))
                    .Key(0.6f, X(12))
                    .Key(1.1f, X(88))
                    .Key(1.25f, X(84))
                    .Key(end, X(90));
                c.Rotate("Spine")
                    .Key(0, Quaternion.Identity)
                    .Key(0.15f, X(-22))
                    .Key(0.6f, X(15))
                    .Key(1.1f, X(-5))
                    .Key(end, X(-5));
                c.Rotate(AvatarRig.HeadBone)
                    .Key(0, Quaternion.Identity)
                    .Key(0.15f, X(-25))
                    .Key(0.6f, X(10))
                    .Key(1.1f, Y(45))
                    .Key(end, Euler(-10, 55, 0));
                Both(c, "UpperArm", 0, ArmRelaxedL);
                Both(c, "UpperArm", 0.15f, Euler(-40, 0, 60));
                Both(c, "UpperArm", 0.6f, Euler(-20, 0, 20));
                Both(c, "UpperArm", 1.1f, Euler(-150, 0, 25));
                Both(c, "UpperArm", end, Euler(-155, 0, 30));
                Both(c, "Forearm", 0.15f, X(-40));
                Both(c, "Forearm", 1.1f, X(-20));
                Both(c, "Forearm", end, X(-25));
                // The knees buckle at 0.6 while the root has dropped only 0.16, and the legs
                // straighten by 1.1 as the body lands.
                Both(c, "Thigh", 0.6f, X(-40));
                Both(c, "Calf", 0.6f, X(70));
                Both(c, "Thigh", 1.1f, Quaternion.Identity);
                Both(c, "Calf", 1.1f, X(10));
                // Up to here the legs move as a pair. The last keys are set for each side on its
                // own, with the right knee bent, so that the body does not come to rest in a
                // symmetrical shape.
                c.Rotate("Thigh_R").Key(end, Euler(-20, 0, -8));
                c.Rotate("Calf_R").Key(end, X(45));
                c.Rotate("Thigh_L").Key(end, Z(6));
                c.Rotate("Calf_L").Key(end, X(8));
                c.Morph("lid_wide_l")
                    .Key(0, 0)
                    .Key(0.15f, 100)
                    .Key(0.7f, 60)
                    .Key(0.9f, 0)
                    .Key(end, 0);
                c.Morph("lid_wide_r")
                    .Key(0, 0)
                    .Key(0.15f, 100)
                    .Key(0.7f, 60)
                    .Key(0.9f, 0)
                    .Key(end, 0);
                // The jaw ends at 25 and the lids close to 100, the same weights that Dead holds,
                // so the face matches across the two clips.
                c.Morph("jaw_open").Key(0, 0).Key(0.15f, 80).Key(0.9f, 40).Key(end, 25);
                // The second zero at 0.7 keeps the lids from closing early; without it they would
                // drift shut from the start. From there they close as the widened eyes above fade
                // from 60 to nothing.
                c.Morph("lid_close_l").Key(0, 0).Key(0.7f, 0).Key(1f, 100).Key(end, 100);
                c.Morph("lid_close_r").Key(0, 0).Key(0.7f, 0).Key(1f, 100).Key(end, 100);
                break;
            case "Atk":
                // From behind the victim: the right arm raised high, then a slash down and forward with a lunge.
                c.Move(AvatarRig.Root)
                    .Key(0, new(0, 0, -0.3f))
                    .Key(0.35f, new(0, -0.03f, -0.36f))
                    .Key(0.5f, new(0, -0.08f, -0.12f))
                    .Key(end, new(0, -0.08f, -0.14f));
                c.Rotate("UpperArm_R")
                    .Key(0, Mirror(ArmRelaxedL))
                    .Key(0.35f, Mirror(Euler(-170, 25, 10)))
                    .Key(0.5f, Mirror(Euler(-70, 0, 0)))
                    .Key(0.7f, Mirror(Euler(-45, 0, 0)))
                    .Key(end, Mirror(Euler(-50, 0, 0)));
                c.Rotate("Forearm_R")
                    .Key(0, ForearmRelaxed)
                    .Key(0.35f, X(-70))
                    .Key(0.5f, X(-10))
                    .Key(end, X(-15));
                c.Rotate("UpperArm_L")
                    .Key(0, ArmRelaxedL)
                    .Key(0.35f, Euler(-30, 0, 30))
                    .Key(0.5f, Euler(35, 0, 35))
                    .Key(end, Euler(30, 0, 35));
                c.Rotate("Forearm_L").Key(0, ForearmRelaxed).Key(0.5f, X(-35)).Key(end, X(-35));
                // The y turn winds the trunk to -20 and then through to 15, so the body follows
                // the arm into the slash.
                c.Rotate("Spine")
                    .Key(0, Quaternion.Identity)
                    .Key(0.35f, Euler(-12, -20, 0))
                    .Key(0.5f, Euler(25, 15, 0))
                    .Key(end, Euler(22, 10, 0));
                c.Rotate(AvatarRig.HeadBone)
                    .Key(0, Quaternion.Identity)
                    .Key(0.5f, X(-15))
                    .Key(end, X(-15));
                c.Rotate("Thigh_R").Key(0, Quaternion.Identity).Key(0.5f, X(-40)).Key(end, X(-40));
                c.Rotate("Calf_R").Key(0, Quaternion.Identity).Key(0.5f, X(45)).Key(end, X(45));
                c.Rotate("Thigh_L").Key(0, Quaternion.Identity).Key(0.5f, X(20)).Key(end, X(20));
                // The brows are fully lowered by 0.3, before the arm reaches its top at 0.35,
                // while the grin and the squint arrive at 0.4 as the slash begins.
                Hold(c, "grin", 100, 0.4f);
                Hold(c, "brow_lower_l", 100, 0.3f);
                Hold(c, "brow_lower_r", 100, 0.3f);
                Hold(c, "lid_squint_l", 40, 0.4f);
                Hold(c, "lid_squint_r", 40, 0.4f);
                break;
            case "PoseIdle":
                // The lift is shifted by 0.2 of a wave from the swing, so the arm does not reach
                // both limits together and its sway looks less mechanical.
                Cycle(
                    c.Rotate("UpperArm_L"),
                    length,
                    8,
                    ph => Euler(2 * Wave(ph), 0, -8 + 1.5f * Wave(ph, 0.2f))
                );
                Cycle(
                    c.Rotate("UpperArm_R"),
                    length,
                    8,
                    ph => Mirror(Euler(2 * Wave(ph), 0, -8 + 1.5f * Wave(ph, 0.2f)))
                );
                Both(c, "Forearm", 0, ForearmRelaxed);
                Both(c, "Forearm", end, ForearmRelaxed);
                Breathe(c, length, Quaternion.Identity, 2);
                // A weight of zero still creates the track, so this clip states a shut mouth
                // outright and does not leave the jaw that Talk1 and Talk2 move unkeyed.
                Face(c, 0, "jaw_open");
                break;
            case "Talk1":
                // Explaining: the right hand opens and beats with the words.
                Key(c, 0, ("UpperArm_L", ArmRelaxedL), ("Forearm_L", ForearmRelaxed));
                Key(c, end, ("UpperArm_L", ArmRelaxedL), ("Forearm_L", ForearmRelaxed));
                Cycle(
                    c.Rotate("UpperArm_R"),
                    length,
                    8,
                    ph => Mirror(Euler(-35 + 8 * Wave(ph * 2), 0, 18))
                );
                Cycle(c.Rotate("Forearm_R"), length, 8, ph => Aim(-75 + 12 * Wave(ph * 4), 20));
                Breathe(c, length, Euler(0, -8, 0));
                // Taking the larger of zero and the wave cuts off its lower half, so the mouth
                // opens seven times per loop, up to 45, and stays shut in between. The faster wave
                // needs more steps than the limbs' 8 to keep its shape.
                Cycle(c.Morph("jaw_open"), length, 24, ph => 45 * MathF.Max(0, Wave(ph * 7)));
                Face(c, 30, "brow_raise_inner");
                break;
            case "Talk2":
                // Insisting: both hands out, palms up, the head nodding.
                Cycle(
                    c.Rotate("UpperArm_L"),
                    length,
                    8,
                    ph => Euler(-30 + 8 * Wave(ph * 2), 0, 25)
                );
                // The shift of 0.5 sets the right arm half a wave from the left, so the hands beat
                // in turn and not together.
                Cycle(
                    c.Rotate("UpperArm_R"),
                    length,
                    8,
                    ph => Mirror(Euler(-30 + 8 * Wave(ph * 2, 0.5f), 0, 25))
                );
                Cycle(c.Rotate("Forearm_L"), length, 8, ph => Aim(-70 + 10 * Wave(ph * 4), -25));
                Cycle(
                    c.Rotate("Forearm_R"),
                    length,
                    8,
                    ph => Mirror(Aim(-70 + 10 * Wave(ph * 4, 0.5f), -25))
                );
                Cycle(c.Rotate(AvatarRig.HeadBone), length, 8, ph => X(6 * Wave(ph * 4)));
                // The swing of 3 is smaller than the base of 4, so the trunk stays leaning forward
                // throughout the loop.
                Cycle(c.Rotate("Spine"), length, 8, ph => X(4 + 3 * Wave(ph * 2)));
                // Nine openings per loop against seven in Talk1, and wider at 60, make this speech
                // more forceful; the steps rise to 32 to follow the quicker wave.
                Cycle(c.Morph("jaw_open"), length, 32, ph => 60 * MathF.Max(0, Wave(ph * 9)));
                Face(c, 60, "brow_raise_inner");
                break;
        }
    }

    /// <summary>A body on its back: one arm across the waist, the other flung above the head, a knee raised.</summary>
    private static void LyingOnBack(Clip c, float t)
    {
        // The root is tipped by -90, the opposite way to the 90 on which Die ends, so this body
        // lies on its back. A single moment is written, and the caller repeats it at both ends to
        // hold the pose.
        Key(
            c,
            t,
            (AvatarRig.Root, X(-90)),
            (AvatarRig.HeadBone, Euler(-5, -35, 0)),
            ("UpperArm_L", Euler(0, 0, -4)),
            ("Forearm_L", Aim(-80, -70)),
            ("UpperArm_R", Mirror(Euler(0, 0, 115))),
            ("Forearm_R", Mirror(Z(25))),
            ("Thigh_R", Mirror(Euler(-35, 0, 10))),
            ("Calf_R", X(60)),
            ("Thigh_L", Z(6))
        );
        // Tipping the root does not change its own height, so it has to be lowered as well for the
        // body to lie down. This key also keeps Poses from adding a zero position.
        c.Move(AvatarRig.Root).Key(t, new(0, -0.55f, -0.05f));
    }
}
