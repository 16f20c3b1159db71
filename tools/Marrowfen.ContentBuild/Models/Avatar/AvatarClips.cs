/*
 * Builds the avatar's animation clips as keyframes in code: Body, Face and Hair each take a sex
 * and return a fresh list of clips named with that sex as prefix. Showroom drives both Body and
 * Hair, so a body move and its hair sway share name and length, while Emotions drives Face.
 * Private builders make one clip each, writing explicit key chains for one-off motions and using
 * Cycle with Wave for repeating ones. Angles are given in degrees and become quaternions through
 * X, Y, Z and Euler. The public methods can run in any order, but Lie depends on the last keys
 * that Fall writes.
 */
using System.Numerics;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The avatar's clips, keyed by hand: body motions, showroom moves, poses and face emotions. Names carry
/// the sex as a prefix ("Boy_Idle", "Girl_Face_Zhayan"); a controller's states are named like its clips.
/// </summary>
public static partial class AvatarClips
{
    /// <summary>The showroom moves of the animation choices: trigger name and length.</summary>
    public static readonly (string Name, float Length)[] Showroom =
    [
        ("Wave", 1.6f),
        ("Dance", 2.4f),
        ("Spin", 1.4f),
        ("Stretch", 2f),
        ("Bow", 1.6f),
        ("Jump", 1.2f),
        ("Yawn", 2.2f),
        ("LookAround", 2.4f),
        ("ShowTop", 1.6f),
        ("ShowShoes", 1.6f),
        ("ShowHair", 1.6f),
        ("ShowFace", 1.6f),
        ("SuitPose", 2f),
    ];

    /// <summary>Face emotions with the shapes they pull (weights 0..100) at their peak.</summary>
    public static readonly (
        string Name,
        float Length,
        bool Loop,
        (string Shape, float Weight)[] Shapes
    )[] Emotions =
    [
        (
            "Smile",
            1.6f,
            false,
            [
                ("smile_l", 80),
                ("smile_r", 80),
                ("cheek_lift_l", 40),
                ("cheek_lift_r", 40),
                ("lid_squint_l", 25),
                ("lid_squint_r", 25),
            ]
        ),
        (
            "Laugh",
            1.6f,
            false,
            [
                ("grin", 70),
                ("jaw_open", 55),
                ("lid_squint_l", 60),
                ("lid_squint_r", 60),
                ("brow_raise_inner", 30),
            ]
        ),
        (
            "Sad",
            2f,
            false,
            [
                ("frown_l", 70),
                ("frown_r", 70),
                ("brow_raise_inner", 80),
                ("gaze_down_l", 40),
                ("gaze_down_r", 40),
            ]
        ),
        (
            "Angry",
            1.6f,
            false,
            [
                ("brow_lower_l", 90),
                ("brow_lower_r", 90),
                ("press_l", 50),
                ("press_r", 50),
                ("nose_wrinkle", 50),
            ]
        ),
        (
            "Surprised",
            1.4f,
            false,
            [
                ("lid_wide_l", 90),
                ("lid_wide_r", 90),
                ("brow_raise_inner", 70),
                ("brow_raise_outer_l", 70),
                ("brow_raise_outer_r", 70),
                ("mouth_round", 80),
            ]
        ),
        (
            "Wink",
            1f,
            false,
            [("lid_close_l", 100), ("smile_l", 60), ("smile_r", 40), ("cheek_lift_l", 50)]
        ),
        (
            "Shy",
            2f,
            false,
            [
                ("smile_l", 40),
                ("smile_r", 40),
                ("gaze_down_l", 50),
                ("gaze_down_r", 50),
                ("lips_pucker", 30),
            ]
        ),
        (
            "Sleepy",
            2.4f,
            true,
            [("lid_squint_l", 80), ("lid_squint_r", 80), ("jaw_open", 25), ("brow_raise_inner", 20)]
        ),
    ];

    /// <summary>
    /// Collects the fixed motions first, then one clip per Showroom row, then the poses. Idle is
    /// built twice, so BirthIdle has the same motion under its own name and a change to Idle shows
    /// in both.
    /// </summary>
    public static List<Clip> Body(AvatarSex sex)
    {
        // The enum member's name becomes the prefix, giving names such as "Boy_Run"; renaming a
        // member would rename the clips and break the match with controller states.
        var p = sex.ToString();
        var clips = new List<Clip>
        {
            Idle($"{p}_Idle"),
            Run($"{p}_Run"),
            Vent($"{p}_VentIn", down: true),
            Vent($"{p}_VentOut", down: false),
            Strike($"{p}_Strike"),
            Kiss($"{p}_Kiss"),
            Fall($"{p}_Fall"),
            Lie($"{p}_Lying"),
            Ghost($"{p}_GhostIdle", moving: false),
            Ghost($"{p}_GhostMove", moving: true),
            Birth($"{p}_Birth"),
            Idle($"{p}_BirthIdle"),
        };
        // The name goes in twice: with the prefix as the clip name, and bare as the key ShowMove
        // switches on. The row ("Bow", 1.6f) becomes "Boy_Bow" with the move "Bow".
        foreach (var (name, length) in Showroom)
            clips.Add(ShowMove($"{p}_{name}", name, length));
        clips.AddRange(Poses(p));
        return clips;
    }

    /// <summary>
    /// Returns the blink, the resting face, the birth face, one clip per Emotions row and one held
    /// clip per expression shape. Shape names end in a lower-case _l or _r, while the eyeball bones
    /// end in an upper-case _L or _R, so the two kinds of suffix can't be swapped.
    /// </summary>
    public static List<Clip> Face(AvatarSex sex)
    {
        var p = sex.ToString();
        var blink = new Clip($"{p}_Face_Zhayan", 0.24f, false);
        // The lids shut in 0.08 s, stay shut for 0.04 s and open over the last 0.12 s, so closing
        // is quicker than opening.
        foreach (var shape in (ReadOnlySpan<string>)["lid_close_l", "lid_close_r"])
            blink.Morph(shape).Key(0, 0).Key(0.08f, 100).Key(0.12f, 100).Key(0.24f, 0);
        // Two equal keys per eye make a loop that holds the eyeballs straight, with real tracks
        // for the bones that some emotions turn.
        var rest = new Clip($"{p}_Face_Rest", 1, true);
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
            rest.Rotate($"eyeball_p_{side}")
                .Key(0, Quaternion.Identity)
                .Key(1, Quaternion.Identity);
        var clips = new List<Clip> { blink, rest };
        // Wide eyes and a smile rise by 0.4 s and hold until 1.2 s. The length equals that of the
        // body's Birth clip, so the two end together when started together; change both at once.
        var birth = new Clip($"{p}_Face_Birth", 1.6f, false);
        foreach (
            var (shape, w) in new[]
            {
                ("lid_wide_l", 80f),
                ("lid_wide_r", 80f),
                ("smile_l", 90f),
                ("smile_r", 90f),
                ("jaw_open", 30f),
            }
        )
            birth.Morph(shape).Key(0, 0).Key(0.4f, w).Key(1.2f, w).Key(1.6f, 0);
        clips.Add(birth);
        // The table's weights are peaks; the timing is worked out here from length and loop.
        foreach (var (name, length, loop, shapes) in Emotions)
        {
            var clip = new Clip($"{p}_Face_{name}", length, loop);
            foreach (var (shape, w) in shapes)
            {
                var track = clip.Morph(shape);
                // A looping emotion never drops to zero, and its ends match so the seam doesn't
                // show: Sleepy's lids at weight 80 go 56, 80, 56 at 0, 1.2 and 2.4 s. A one-shot
                // starts and ends at zero and holds its peak between: Wink, 1 s long, holds from
                // 0.25 to 0.65 s. One-shots must be longer than 0.6 s, or the hold's end would
                // come before its start.
                if (loop)
                    track.Key(0, w * 0.7f).Key(length / 2, w).Key(length, w * 0.7f);
                else
                    track.Key(0, 0).Key(0.25f, w).Key(length - 0.35f, w).Key(length, 0);
            }
            // Eyes follow the feeling: down when sad or shy, up when surprised.
            var look = name switch
            {
                "Sad" or "Shy" => 12f,
                "Surprised" => -8f,
                _ => 0f,
            };
            // Emotions without a gaze get no eyeball tracks at all. The others ease in and out
            // over 0.3 s, so Surprised, at 1.4 s, looks up from 0.3 to 1.1 s; this too needs a
            // length above 0.6 s.
            if (look != 0)
                foreach (var side in (ReadOnlySpan<string>)["L", "R"])
                    clip.Rotate($"eyeball_p_{side}")
                        .Key(0, Quaternion.Identity)
                        .Key(0.3f, X(look))
                        .Key(length - 0.3f, X(look))
                        .Key(length, Quaternion.Identity);
            clips.Add(clip);
        }
        // Each expression shape held alone, for the face-capture preview and the gallery.
        foreach (var shape in BlendShapeNames.Expressions)
            clips.Add(
                new Clip($"{p}_Expr_{shape}", 0.5f, false).Also(c =>
                    c.Morph(shape).Key(0, 100).Key(0.5f, 100)
                )
            );
        return clips;
    }

    /// <summary>
    /// Runs the fill at once and hands back the same clip, which lets a clip be created, keyed and
    /// added to a list in one expression.
    /// </summary>
    private static Clip Also(this Clip clip, Action<Clip> fill)
    {
        fill(clip);
        return clip;
    }

    /// <summary>Hair sways a little with every move; its own bones swing further.</summary>
    public static List<Clip> Hair(AvatarSex sex, string root, IReadOnlyList<string> ownBones)
    {
        var clips = new List<Clip>();
        // Idle isn't a showroom move, so it is put in front here. Its 3.2 s repeats the length set
        // in the body's Idle; if they differed, hair and body would drift apart as they loop.
        foreach (var (name, length) in Showroom.Prepend(("Idle", 3.2f)))
        {
            var c = new Clip($"{sex}_{name}", length, name == "Idle");
            // Idle sways gently and the moves more. For a move, the root tilts up to 1.6 degrees
            // about X and 1.2 about Z, while own bones reach 8 and 10; for Idle the figures are
            // 0.6 and 0.45 against 3 and 3.75.
            var swing = name == "Idle" ? 1.5f : 4f;
            Cycle(
                c.Rotate(root),
                length,
                8,
                ph => Euler(swing * 0.4f * Wave(ph), 0, swing * 0.3f * Wave(ph, 0.25f))
            );
            // The phase shifts differ from the root's, so these bones peak at other moments and
            // don't move as one rigid piece with it. An empty list leaves just the root track.
            foreach (var bone in ownBones)
                Cycle(
                    c.Rotate(bone),
                    length,
                    8,
                    ph => Euler(swing * 2 * Wave(ph, 0.2f), 0, swing * 2.5f * Wave(ph, 0.45f))
                );
            clips.Add(c);
        }
        return clips;
    }

    // ---- helpers ----

    private static Quaternion X(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180);

    private static Quaternion Y(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);

    private static Quaternion Z(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    /// <summary>
    /// In this product the rightmost factor acts first: the turn about Y, then X, then Z, all about
    /// the parent's axes. Reordering the factors would change each pose that mixes axes, such as
    /// Strike's Euler(-80, 30, -20).
    /// </summary>
    private static Quaternion Euler(float x, float y, float z) => Z(z) * X(x) * Y(y);

    /// <summary>Keys a cyclic track from a function of phase 0..1, with the last key equal to the first.</summary>
    private static void Cycle<T>(Track<T> track, float length, int keys, Func<float, T> at)
    {
        // Writes keys + 1 evenly spaced keys: length 3.2 with 8 keys gives one each 0.4 s, from 0
        // to 3.2. The last one asks for phase 0 instead of 1, so it equals the first exactly,
        // without the rounding error of a full sine turn. The function itself must still come back
        // to its start near phase 1, or the final step jumps. keys must be at least 1, since it is
        // a divisor.
        for (var i = 0; i <= keys; i++)
            track.Key(length * i / keys, at(i == keys ? 0 : (float)i / keys));
    }

    /// <summary>
    /// One full sine wave, from -1 to 1, as phase goes from 0 to 1. The shift is a fraction of a
    /// cycle: 0.25 starts at the peak, so Wave(0, 0.25) is 1. Multiplying the phase by a whole
    /// number gives that many waves per clip and still closes the loop.
    /// </summary>
    private static float Wave(float phase, float shift = 0) =>
        MathF.Sin((phase + shift) * MathF.PI * 2);

    /// <summary>Arms relaxed at the sides: the rest pose holds them out a little, so they come in.</summary>
    private static void ArmsDown(Clip c, float t, float extra = 0)
    {
        // The two sides mirror each other, so the signs are opposite. A positive extra lifts both
        // arms outward: 0 gives -8 and 8 degrees, 100 gives 92 and -92.
        c.Rotate("UpperArm_L").Key(t, Z(-8 + extra));
        c.Rotate("UpperArm_R").Key(t, Z(8 - extra));
    }

    // ---- body ----

    private static Clip Idle(string name)
    {
        const float length = 3.2f;
        var c = new Clip(name, length, true);
        // Breathing: the chest grows most in height, up to 1.025, and shrinks by the same amount
        // on the other half of the wave.
        Cycle(
            c.Scale("Chest"),
            length,
            8,
            ph => new Vector3(1 + 0.015f * Wave(ph), 1 + 0.025f * Wave(ph), 1 + 0.02f * Wave(ph))
        );
        Cycle(c.Rotate("Spine"), length, 8, ph => X(1.5f * Wave(ph)));
        // The last term runs at half speed, so the head leans to one side only: 0 at the start, 2
        // degrees at mid-loop, and back to 0 at the end, which still closes the loop.
        Cycle(
            c.Rotate("Head"),
            length,
            8,
            ph => Euler(2 * Wave(ph, 0.25f), 3 * Wave(ph, 0.1f), 2 * Wave(ph * 0.5f))
        );
        Cycle(c.Rotate("UpperArm_L"), length, 8, ph => Z(-8 + 2 * Wave(ph, 0.1f)));
        Cycle(c.Rotate("UpperArm_R"), length, 8, ph => Z(8 - 2 * Wave(ph, 0.1f)));
        Cycle(c.Rotate("Forearm_L"), length, 8, ph => X(-8 - 2 * Wave(ph)));
        Cycle(c.Rotate("Forearm_R"), length, 8, ph => X(-8 - 2 * Wave(ph)));
        // The body only sinks, from 0 to 0.008 below rest, and never rises above its standing
        // height.
        Cycle(c.Move(AvatarRig.Root), length, 8, ph => new Vector3(0, -0.004f * (1 - Wave(ph)), 0));
        // One blink per loop, between 2.2 and 2.44 s. These times are absolute, so a length
        // shortened below 2.44 s would put the closing key before them.
        foreach (var shape in (ReadOnlySpan<string>)["lid_close_l", "lid_close_r"])
            c.Morph(shape)
                .Key(0, 0)
                .Key(2.2f, 0)
                .Key(2.28f, 100)
                .Key(2.34f, 100)
                .Key(2.44f, 0)
                .Key(length, 0);
        return c;
    }

    /// <summary>
    /// One loop is a full stride: both legs swing forward and back once in 0.6 s.
    /// </summary>
    private static Clip Run(string name)
    {
        const float length = 0.6f;
        var c = new Clip(name, length, true);
        Cycle(c.Rotate("Thigh_L"), length, 8, ph => X(-35 * Wave(ph)));
        Cycle(c.Rotate("Thigh_R"), length, 8, ph => X(35 * Wave(ph)));
        // The knees stay bent between 5 and 65 degrees, so they don't fold the wrong way; the 0.2
        // shift sets the bend off from the thigh's swing.
        Cycle(c.Rotate("Calf_L"), length, 8, ph => X(35 + 30 * Wave(ph, 0.2f)));
        Cycle(c.Rotate("Calf_R"), length, 8, ph => X(35 - 30 * Wave(ph, 0.2f)));
        // Each arm's sign is opposite to that of the thigh on its side, so arms and legs swing
        // against each other.
        Cycle(c.Rotate("UpperArm_L"), length, 8, ph => Euler(40 * Wave(ph), 0, 4));
        Cycle(c.Rotate("UpperArm_R"), length, 8, ph => Euler(-40 * Wave(ph), 0, -4));
        Cycle(c.Rotate("Forearm_L"), length, 8, ph => X(-50));
        Cycle(c.Rotate("Forearm_R"), length, 8, ph => X(-50));
        // The absolute value makes two bounces per stride, one for each leg, with height going
        // from -0.02 to 0.01.
        Cycle(
            c.Move(AvatarRig.Root),
            length,
            8,
            ph => new Vector3(0, 0.03f * MathF.Abs(Wave(ph)) - 0.02f, 0)
        );
        Cycle(c.Rotate("Spine"), length, 8, ph => Euler(8, 6 * Wave(ph), 0));
        Cycle(c.Rotate("Head"), length, 8, ph => Euler(-5, -4 * Wave(ph), 0));
        return c;
    }

    /// <summary>
    /// Sinks the avatar 1.6 below the floor level or brings it up from there. Going down ends with
    /// the same height and scale that coming up starts with, so the two can follow each other
    /// without a jump.
    /// </summary>
    private static Clip Vent(string name, bool down)
    {
        const float length = 0.64f;
        var c = new Clip(name, length, false);
        var squash = new Vector3(1.12f, 0.82f, 1.12f);
        // Times, moves and scales are paired by index, so the three arrays must keep the same
        // number of entries.
        var times = new[] { 0f, 0.16f, 0.4f, 0.64f };
        Vector3[] moves = down
            ? [Vector3.Zero, new(0, -0.08f, 0), new(0, 0.25f, 0), new(0, -1.6f, 0)]
            : [new(0, -1.6f, 0), new(0, 0.3f, 0), new(0, -0.06f, 0), Vector3.Zero];
        Vector3[] scales = down
            ? [Vector3.One, squash, new(0.9f, 1.15f, 0.9f), new(0.8f, 1.2f, 0.8f)]
            : [new(0.8f, 1.2f, 0.8f), new(0.9f, 1.15f, 0.9f), squash, Vector3.One];
        for (var i = 0; i < times.Length; i++)
        {
            c.Move(AvatarRig.Root).Key(times[i], moves[i]);
            c.Scale(AvatarRig.Root).Key(times[i], scales[i]);
        }
        // Arms start and end at the sides and are thrown up at 0.4 s, in both directions.
        ArmsDown(c, 0);
        c.Rotate("UpperArm_L").Key(0.4f, Z(150));
        c.Rotate("UpperArm_R").Key(0.4f, Z(-150));
        ArmsDown(c, length);
        return c;
    }

    /// <summary>
    /// The right arm and the spine wind up until 0.25 s and then swing through. The spine finishes
    /// its turn at 0.4 s and the arm at 0.55 s, so the body leads the blow.
    /// </summary>
    private static Clip Strike(string name)
    {
        const float length = 0.8f;
        var c = new Clip(name, length, false);
        c.Rotate("UpperArm_R")
            .Key(0, Z(8))
            .Key(0.25f, Euler(-120, 0, -40))
            .Key(0.35f, Euler(-80, 30, -20))
            .Key(0.55f, Euler(30, 20, -20))
            .Key(length, Z(8));
        c.Rotate("Forearm_R")
            .Key(0, X(-8))
            .Key(0.25f, X(-90))
            .Key(0.35f, X(-20))
            .Key(length, X(-8));
        c.Rotate("Spine")
            .Key(0, Quaternion.Identity)
            .Key(0.25f, Y(25))
            .Key(0.4f, Euler(10, -25, 0))
            .Key(length, Quaternion.Identity);
        c.Morph("brow_lower_l").Key(0, 0).Key(0.2f, 90).Key(0.6f, 90).Key(length, 0);
        c.Morph("brow_lower_r").Key(0, 0).Key(0.2f, 90).Key(0.6f, 90).Key(length, 0);
        ArmsDown(c, 0);
        return c;
    }

    private static Clip Kiss(string name)
    {
        const float length = 1f;
        var c = new Clip(name, length, false);
        c.Rotate("Spine")
            .Key(0, Quaternion.Identity)
            .Key(0.4f, X(18))
            .Key(0.8f, X(18))
            .Key(length, Quaternion.Identity);
        c.Rotate("Head")
            .Key(0, Quaternion.Identity)
            .Key(0.4f, Euler(8, 0, 10))
            .Key(0.8f, Euler(8, 0, 10))
            .Key(length, Quaternion.Identity);
        c.Morph("lips_pucker").Key(0, 0).Key(0.3f, 100).Key(0.8f, 100).Key(length, 0);
        c.Morph("lid_close_l").Key(0, 0).Key(0.3f, 100).Key(0.8f, 100).Key(length, 0);
        c.Morph("lid_close_r").Key(0, 0).Key(0.3f, 100).Key(0.8f, 100).Key(length, 0);
        ArmsDown(c, 0);
        // The arms reach forward at 0.4 s and begin to lower at once, while spine, head and face
        // hold until 0.8 s.
        c.Rotate("UpperArm_L").Key(0.4f, Euler(-40, 0, 30));
        c.Rotate("UpperArm_R").Key(0.4f, Euler(-40, 0, -30));
        ArmsDown(c, length);
        return c;
    }

    /// <summary>Two seconds from standing to lying flat on the back; scrubbed by the fall progress.</summary>
    private static Clip Fall(string name)
    {
        const float length = 2f;
        var c = new Clip(name, length, false);
        // Tips slightly past flat, to -92 degrees at 1.7 s, then settles at -90.
        c.Rotate(AvatarRig.Root)
            .Key(0, Quaternion.Identity)
            .Key(0.6f, X(-20))
            .Key(1.4f, X(-85))
            .Key(1.7f, X(-92))
            .Key(length, X(-90));
        // The small rise from -0.54 to -0.5 and back to -0.55 is a bounce, timed with the
        // overshoot of the rotation. Lie takes over these end values, so a new end position
        // carries over to it.
        c.Move(AvatarRig.Root)
            .Key(0, Vector3.Zero)
            .Key(0.6f, new(0, -0.08f, 0))
            .Key(1.4f, new(0, -0.54f, -0.05f))
            .Key(1.7f, new(0, -0.5f, -0.05f))
            .Key(length, new(0, -0.55f, -0.05f));
        c.Rotate("UpperArm_L").Key(0, Z(-8)).Key(1.4f, Z(80)).Key(length, Z(70));
        c.Rotate("UpperArm_R").Key(0, Z(8)).Key(1.4f, Z(-80)).Key(length, Z(-70));
        c.Rotate("Thigh_L").Key(0, Quaternion.Identity).Key(1.4f, Z(12)).Key(length, Z(10));
        c.Rotate("Thigh_R").Key(0, Quaternion.Identity).Key(1.4f, Z(-12)).Key(length, Z(-10));
        // A skirt stops flaring once the body is down: its flaps settle in over the legs.
        foreach (var (flap, folded) in SkirtFolds)
            c.Rotate(flap)
                .Key(0, Quaternion.Identity)
                .Key(0.8f, Quaternion.Identity)
                .Key(1.5f, folded)
                .Key(length, folded);
        // The eyes close fully but the jaw opens just to 30, and both are kept to the end so that
        // Lie can hold them.
        foreach (var shape in (ReadOnlySpan<string>)["lid_close_l", "lid_close_r", "jaw_open"])
            c.Morph(shape)
                .Key(0, 0)
                .Key(1.4f, shape == "jaw_open" ? 30 : 100)
                .Key(length, shape == "jaw_open" ? 30 : 100);
        return c;
    }

    /// <summary>
    /// The angle each flap folds to once the body is down. Front and back turn about X, the sides
    /// about Z with mirrored signs.
    /// </summary>
    private static readonly (string Flap, Quaternion Folded)[] SkirtFolds =
    [
        ("Skirt_F", X(26)),
        ("Skirt_B", X(-50)),
        ("Skirt_L", Z(-30)),
        ("Skirt_R", Z(30)),
    ];

    /// <summary>
    /// Freezes the final pose of Fall into a one-second loop, so going from falling to lying shows
    /// no jump.
    /// </summary>
    private static Clip Lie(string name)
    {
        // This clip is just a source to read from and isn't returned. Taking the last key works
        // because Fall writes each track in rising time order up to its end.
        var fall = Fall(name + "_src");
        var c = new Clip(name, 1, true);
        // Rotations, moves and morphs are copied, each with equal keys at 0 and 1. Fall keys no
        // scale; if it ever did, a loop for scale would be needed here too.
        foreach (var (bone, track) in fall.Rotations)
            c.Rotate(bone).Key(0, track.Keys.Last().Value).Key(1, track.Keys.Last().Value);
        foreach (var (bone, track) in fall.Translations)
            c.Move(bone).Key(0, track.Keys.Last().Value).Key(1, track.Keys.Last().Value);
        foreach (var (shape, track) in fall.Morphs)
            c.Morph(shape).Key(0, track.Keys.Last().Value).Key(1, track.Keys.Last().Value);
        return c;
    }

    /// <summary>
    /// Both variants float the same way; moving leans the body further forward and changes the arms
    /// and thighs.
    /// </summary>
    private static Clip Ghost(string name, bool moving)
    {
        const float length = 2f;
        var c = new Clip(name, length, true);
        // Hovers between 0.13 and 0.23 above the ground.
        Cycle(c.Move(AvatarRig.Root), length, 8, ph => new Vector3(0, 0.18f + 0.05f * Wave(ph), 0));
        Cycle(
            c.Rotate(AvatarRig.Root),
            length,
            8,
            ph => Euler(moving ? 14 : 2, 0, 3 * Wave(ph, 0.25f))
        );
        Cycle(
            c.Rotate("UpperArm_L"),
            length,
            8,
            ph => Euler(moving ? 30 : -10, 0, 40 + 8 * Wave(ph, 0.1f))
        );
        Cycle(
            c.Rotate("UpperArm_R"),
            length,
            8,
            ph => Euler(moving ? 30 : -10, 0, -40 - 8 * Wave(ph, 0.1f))
        );
        // The choice covers the whole sum, so the sway belongs to the idle branch alone: thighs
        // are fixed at 25 and 30 degrees when moving, and sway over 5 to 15 and 9 to 19 when idle.
        Cycle(c.Rotate("Thigh_L"), length, 8, ph => X(moving ? 25 : 10 + 5 * Wave(ph)));
        Cycle(c.Rotate("Thigh_R"), length, 8, ph => X(moving ? 30 : 14 + 5 * Wave(ph, 0.5f)));
        Cycle(c.Rotate("Calf_L"), length, 8, ph => X(20));
        Cycle(c.Rotate("Calf_R"), length, 8, ph => X(25));
        return c;
    }

    private static Clip Birth(string name)
    {
        const float length = 1.6f;
        var c = new Clip(name, length, false);
        // Drops from 0.8, dips below the floor level on landing at 0.35 s, rebounds and stands by
        // 0.8 s. The scale below shares these times, flattest at the dip and tallest at the
        // rebound.
        c.Move(AvatarRig.Root)
            .Key(0, new(0, 0.8f, 0))
            .Key(0.35f, new(0, -0.1f, 0))
            .Key(0.55f, new(0, 0.05f, 0))
            .Key(0.8f, Vector3.Zero)
            .Key(length, Vector3.Zero);
        c.Scale(AvatarRig.Root)
            .Key(0, new(0.9f, 1.1f, 0.9f))
            .Key(0.35f, new(1.15f, 0.8f, 1.15f))
            .Key(0.55f, new(0.95f, 1.06f, 0.95f))
            .Key(0.8f, Vector3.One)
            .Key(length, Vector3.One);
        // The half turn finishes exactly at the landing, so the avatar faces front as it touches
        // down.
        c.Rotate(AvatarRig.Root).Key(0, Y(-180)).Key(0.35f, Y(0)).Key(length, Y(0));
        // The arms come down in steps, from 92 degrees out to 32 at the landing and then to the
        // sides.
        ArmsDown(c, 0, 100);
        ArmsDown(c, 0.35f, 40);
        ArmsDown(c, 0.8f);
        // These keys continue the right arm's track after its last key at 0.8 s: a short wave,
        // then back to the side. The left arm stays down.
        c.Rotate("UpperArm_R")
            .Key(1.0f, Euler(0, 0, -150))
            .Key(1.3f, Euler(0, 0, -140))
            .Key(length, Z(8));
        return c;
    }

    /// <summary>
    /// Keys one showroom move by its bare name. Some times count from the start and others back
    /// from length, so shortening a row in Showroom can put keys out of order: LookAround, for one,
    /// needs more than 2.1 s.
    /// </summary>
    private static Clip ShowMove(string name, string move, float length)
    {
        var c = new Clip(name, length, false);
        switch (move)
        {
            case "Wave":
                // Supplies the right arm's key at 0, which the chain below leaves out, and rests
                // the left arm for the whole clip.
                ArmsDown(c, 0);
                c.Rotate("UpperArm_R")
                    .Key(0.3f, Z(-150))
                    .Key(length - 0.3f, Z(-150))
                    .Key(length, Z(8));
                // Three waves of the hand, up to 25 degrees to each side, while the upper arm is
                // raised.
                Cycle(c.Rotate("Forearm_R"), length, 8, ph => Z(-25 * Wave(ph * 3)));
                c.Rotate("Head")
                    .Key(0, Quaternion.Identity)
                    .Key(0.3f, Z(-8))
                    .Key(length, Quaternion.Identity);
                break;
            case "Dance":
                // Two sways per clip. Twelve keys are used because the bounce below runs twice as
                // fast as the sway, and fewer samples would lose its shape.
                Cycle(c.Rotate("Spine"), length, 12, ph => Z(10 * Wave(ph * 2)));
                Cycle(
                    c.Move(AvatarRig.Root),
                    length,
                    12,
                    ph => new Vector3(0.05f * Wave(ph * 2), 0.03f * MathF.Abs(Wave(ph * 4)), 0)
                );
                // Both arms add the same swing to mirrored bases, so one lifts while the other
                // lowers, each between 10 and 110 degrees out.
                Cycle(c.Rotate("UpperArm_L"), length, 12, ph => Z(60 + 50 * Wave(ph * 2)));
                Cycle(c.Rotate("UpperArm_R"), length, 12, ph => Z(-60 + 50 * Wave(ph * 2)));
                // Each thigh uses one half of the wave, so the legs lift in turn and are never up
                // together.
                Cycle(c.Rotate("Thigh_L"), length, 12, ph => X(-15 * MathF.Max(0, Wave(ph * 2))));
                Cycle(c.Rotate("Thigh_R"), length, 12, ph => X(-15 * MathF.Max(0, -Wave(ph * 2))));
                break;
            case "Spin":
                // The turn is cut into steps of 45 degrees. Keys at 0 and 360 alone would describe
                // the same orientation, and the avatar would not turn.
                Cycle(c.Rotate(AvatarRig.Root), length, 8, ph => Y(360 * ph));
                c.Rotate(AvatarRig.Root).Key(length, Y(0));
                ArmsDown(c, 0, 50);
                ArmsDown(c, length, 50);
                break;
            case "Stretch":
            case "Yawn":
                // Stretch and Yawn share the raised arms and the spine's backward lean; the hold
                // lasts until half a second before the end, so it is longer for the longer Yawn.
                c.Rotate("UpperArm_L")
                    .Key(0, Z(-8))
                    .Key(0.6f, Z(165))
                    .Key(length - 0.5f, Z(165))
                    .Key(length, Z(-8));
                c.Rotate("UpperArm_R")
                    .Key(0, Z(8))
                    .Key(0.6f, Z(-165))
                    .Key(length - 0.5f, Z(-165))
                    .Key(length, Z(8));
                c.Rotate("Spine")
                    .Key(0, Quaternion.Identity)
                    .Key(0.6f, X(-8))
                    .Key(length, Quaternion.Identity);
                // Yawn adds the open jaw and narrowed eyes, on the same times as the arms.
                if (move == "Yawn")
                {
                    c.Morph("jaw_open")
                        .Key(0, 0)
                        .Key(0.6f, 90)
                        .Key(length - 0.5f, 90)
                        .Key(length, 0);
                    c.Morph("lid_squint_l")
                        .Key(0, 0)
                        .Key(0.6f, 80)
                        .Key(length - 0.5f, 80)
                        .Key(length, 0);
                    c.Morph("lid_squint_r")
                        .Key(0, 0)
                        .Key(0.6f, 80)
                        .Key(length - 0.5f, 80)
                        .Key(length, 0);
                }
                break;
            case "Bow":
                ArmsDown(c, 0);
                c.Rotate("Spine")
                    .Key(0, Quaternion.Identity)
                    .Key(0.5f, X(35))
                    .Key(1.0f, X(35))
                    .Key(length, Quaternion.Identity);
                c.Rotate("Head")
                    .Key(0, Quaternion.Identity)
                    .Key(0.5f, X(15))
                    .Key(length, Quaternion.Identity);
                // The key at 0 comes from ArmsDown above; the arm then swings in front of the body
                // as the bow reaches its depth at 0.5 s.
                c.Rotate("UpperArm_R").Key(0.5f, Euler(-50, 0, -10)).Key(length, Z(8));
                break;
            case "Jump":
                // Crouch, peak, landing, rest. The scale uses the same five times, squashed at the
                // two low points and stretched at the peak, so the two lists must be changed
                // together.
                c.Move(AvatarRig.Root)
                    .Key(0, Vector3.Zero)
                    .Key(0.2f, new(0, -0.06f, 0))
                    .Key(0.5f, new(0, 0.35f, 0))
                    .Key(0.8f, new(0, -0.05f, 0))
                    .Key(length, Vector3.Zero);
                c.Scale(AvatarRig.Root)
                    .Key(0, Vector3.One)
                    .Key(0.2f, new(1.1f, 0.88f, 1.1f))
                    .Key(0.5f, new(0.94f, 1.08f, 0.94f))
                    .Key(0.8f, new(1.12f, 0.86f, 1.12f))
                    .Key(length, Vector3.One);
                c.Rotate("UpperArm_L")
                    .Key(0, Z(-8))
                    .Key(0.5f, Z(150))
                    .Key(0.9f, Z(30))
                    .Key(length, Z(-8));
                c.Rotate("UpperArm_R")
                    .Key(0, Z(8))
                    .Key(0.5f, Z(-150))
                    .Key(0.9f, Z(-30))
                    .Key(length, Z(8));
                break;
            case "LookAround":
                c.Rotate("Head")
                    .Key(0, Quaternion.Identity)
                    .Key(0.6f, Y(35))
                    .Key(1.2f, Y(35))
                    .Key(1.8f, Y(-35))
                    .Key(2.1f, Y(-35))
                    .Key(length, Quaternion.Identity);
                ArmsDown(c, 0);
                break;
            case "ShowTop":
                c.Rotate("UpperArm_L")
                    .Key(0, Z(-8))
                    .Key(0.4f, Euler(-30, 0, 30))
                    .Key(length - 0.4f, Euler(-30, 0, 30))
                    .Key(length, Z(-8));
                c.Rotate("UpperArm_R")
                    .Key(0, Z(8))
                    .Key(0.4f, Euler(-30, 0, -30))
                    .Key(length - 0.4f, Euler(-30, 0, -30))
                    .Key(length, Z(8));
                // The torso turns to one side and then the other while the arms stay held out,
                // showing the top from both.
                c.Rotate("Spine")
                    .Key(0, Quaternion.Identity)
                    .Key(0.4f, Y(20))
                    .Key(1.0f, Y(-20))
                    .Key(length, Quaternion.Identity);
                break;
            case "ShowShoes":
                // Lifts the right leg forward and holds it, with the head tipped down towards the
                // foot.
                c.Rotate("Thigh_R")
                    .Key(0, Quaternion.Identity)
                    .Key(0.4f, X(-40))
                    .Key(length - 0.4f, X(-40))
                    .Key(length, Quaternion.Identity);
                c.Rotate("Calf_R")
                    .Key(0, Quaternion.Identity)
                    .Key(0.4f, X(10))
                    .Key(length, Quaternion.Identity);
                c.Rotate("Head")
                    .Key(0, Quaternion.Identity)
                    .Key(0.4f, X(20))
                    .Key(length, Quaternion.Identity);
                // An extra of 10 moves the arms from 8 degrees inward to 2 degrees outward, held
                // for the whole clip.
                ArmsDown(c, 0, 10);
                break;
            case "ShowHair":
            case "ShowFace":
                // The two moves differ only in the head's tilt at 0.4 s, 12 degrees for hair and
                // -6 for face; the raised hand and the smile are common to both.
                c.Rotate("Head")
                    .Key(0, Quaternion.Identity)
                    .Key(0.4f, Euler(0, 25, move == "ShowHair" ? 12 : -6))
                    .Key(1.0f, Euler(0, -25, 0))
                    .Key(length, Quaternion.Identity);
                c.Rotate("UpperArm_R")
                    .Key(0, Z(8))
                    .Key(0.4f, Euler(-60, 0, -120))
                    .Key(length - 0.3f, Euler(-60, 0, -120))
                    .Key(length, Z(8));
                c.Rotate("Forearm_R")
                    .Key(0, Quaternion.Identity)
                    .Key(0.4f, X(-100))
                    .Key(length, Quaternion.Identity);
                c.Morph("smile_l").Key(0, 0).Key(0.4f, 80).Key(length, 0);
                c.Morph("smile_r").Key(0, 0).Key(0.4f, 80).Key(length, 0);
                break;
            // SuitPose is the one Showroom name without a case of its own, so this is its pose. A
            // new row added there without a case would get this pose too.
            default:
                c.Rotate("UpperArm_L")
                    .Key(0, Z(-8))
                    .Key(0.5f, Euler(0, 0, 100))
                    .Key(length - 0.4f, Euler(0, 0, 100))
                    .Key(length, Z(-8));
                c.Rotate("UpperArm_R")
                    .Key(0, Z(8))
                    .Key(0.5f, Euler(-30, 0, -60))
                    .Key(length - 0.4f, Euler(-30, 0, -60))
                    .Key(length, Z(8));
                c.Rotate(AvatarRig.Root)
                    .Key(0, Quaternion.Identity)
                    .Key(0.5f, Y(-20))
                    .Key(length, Quaternion.Identity);
                break;
        }
        return c;
    }
}
