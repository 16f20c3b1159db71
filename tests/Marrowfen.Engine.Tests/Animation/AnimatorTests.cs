/*
 * Checks how an Animator turns a JSON controller and a set of clips into poses, blend shape
 * weights, field values, hooks and events. The tests call Step by hand with chosen seconds, so the
 * state and the angle to expect follow from arithmetic on clip lengths and fades. Turn makes
 * one-bone rotation clips, Rig hangs them with the Character controller on a small skeleton, and
 * Angle reads the result back in degrees. Tests of faces build their own mesh, clips and
 * controller instead. Clips are added before the controller that names them, and parameters are
 * set before the Step meant to act on them.
 */
using System.Numerics;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Models;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host and its state are not
    /// carried from one test to the next.
    /// </summary>
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A clip that turns one bone about Z from rest at time 0 to the given degrees at its end. With
    /// linear keys the angle follows time: 90 degrees over 0.5 s gives 45 at 0.25 s. Rotations go
    /// in the Vector4 list; the float list and the count after it serve morph weights and stay
    /// empty and 0 here.
    /// </summary>
    private static AnimationClipData Turn(
        string name,
        float length,
        float degrees,
        string bone = "arm"
    ) =>
        new(
            name,
            length,
            [
                new AnimationChannel(
                    bone,
                    0,
                    ChannelTarget.Rotation,
                    KeyInterpolation.Linear,
                    [0, length],
                    [
                        new Vector4(0, 0, 0, 1),
                        ToV(
                            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180)
                        ),
                    ],
                    [],
                    0
                ),
            ]
        );

    private static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// W is the cosine of half the turn, so twice its arc cosine is the whole angle. The clamp
    /// matters because rounding can leave W a little above 1, where Acos gives NaN. The result has
    /// no sign, so it cannot tell a turn one way from a turn the other.
    /// </summary>
    private static float Angle(Node n) =>
        2 * MathF.Acos(Math.Clamp(n.LocalRotation.W, -1, 1)) * 180 / MathF.PI;

    /// <summary>
    /// The state names and clip names must match what Rig adds. Run takes its rate from a
    /// parameter, and Fall takes its position from one. The transitions from "*" can start in any
    /// state and stay open as long as their bool is true. VentOut has no condition on its way out,
    /// only exit 1, the end of its clip. A fade of 0 is a cut.
    /// </summary>
    private const string Character = """
        {
          "clips": [],
          "parameters": [
            { "name": "move", "type": "bool" }, { "name": "speed", "type": "float" },
            { "name": "vending", "type": "bool" }, { "name": "outVend", "type": "trigger" },
            { "name": "deadProgress", "type": "float" }, { "name": "dead", "type": "bool" }
          ],
          "default": "Idle",
          "states": [
            { "name": "Idle", "clip": "Idle", "loop": true },
            { "name": "Run", "clip": "Run", "loop": true, "speed": "speed" },
            { "name": "VentIn", "clip": "VentIn", "loop": false },
            { "name": "VentOut", "clip": "VentOut", "loop": false },
            { "name": "Fall", "clip": "Fall", "loop": false, "time": "deadProgress" }
          ],
          "transitions": [
            { "from": "Idle", "to": "Run", "fade": 0.2, "conditions": [{ "parameter": "move", "op": "true" }] },
            { "from": "Run", "to": "Idle", "fade": 0.2, "conditions": [{ "parameter": "move", "op": "false" }] },
            { "from": "*", "to": "VentIn", "fade": 0, "conditions": [{ "parameter": "vending", "op": "true" }] },
            { "from": "VentIn", "to": "VentOut", "fade": 0, "conditions": [{ "parameter": "outVend", "op": "trigger" }] },
            { "from": "VentOut", "to": "Idle", "fade": 0, "exit": 1, "conditions": [] },
            { "from": "*", "to": "Fall", "fade": 0, "conditions": [{ "parameter": "dead", "op": "true" }] }
          ]
        }
        """;

    /// <summary>
    /// The animator sits on the parent and the channels find the arm below it by name. Idle holds
    /// the arm at 0 degrees, so any angle a test reads there comes from another clip.
    /// </summary>
    private (Animator Animator, Node Arm) Rig()
    {
        var root = new Node("body");
        var arm = new Node("arm", root);
        var animator = root.Add<Animator>();
        animator.AddClips([
            Turn("Idle", 1, 0),
            Turn("Run", 0.5f, 90),
            Turn("VentIn", 0.64f, 30),
            Turn("VentOut", 0.64f, 60),
            Turn("Fall", 2, 90),
        ]);
        animator.Controller = AnimatorController.Parse(Character, "character");
        return (animator, arm);
    }

    [Fact]
    public void Moving_cross_fades_from_idle_into_the_run_and_back()
    {
        var (animator, arm) = Rig();
        animator.Step(0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetBool("move", true);
        animator.Step(0.01f);
        Assert.Equal("Run", animator.CurrentStateName);
        animator.Step(0.1f);
        // Half-way through the fade: the run's pose at 0.11 s (about 20 degrees) is weighed half against idle's 0.
        Assert.InRange(Angle(arm), 7, 14);
        // The run has now played 0.26 s and the fade of 0.2 s is over, so its pose counts in full:
        // 0.26 s at 180 degrees a second is 46.8. The speed parameter was not set in this test,
        // yet the run advances at its normal rate.
        animator.Step(0.15f);
        Assert.InRange(Angle(arm), 40, 50);
        animator.SetBool("move", false);
        animator.Step(0.01f);
        // Longer than the 0.2 s fade, so nothing of the run's pose is left in the arm.
        animator.Step(0.3f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.InRange(Angle(arm), 0, 0.5f);
    }

    [Fact]
    public void A_trigger_is_spent_by_the_transition_it_opens_and_an_exit_time_returns_to_idle()
    {
        var (animator, _) = Rig();
        animator.SetBool("vending", true);
        animator.Step(0.02f);
        // The way into VentIn is open from any state while vending is true. It is closed here so
        // that it cannot compete with the way on to VentOut.
        animator.SetBool("vending", false);
        Assert.Equal("VentIn", animator.CurrentStateName);
        animator.SetTrigger("outVend");
        animator.Step(0.02f);
        Assert.Equal("VentOut", animator.CurrentStateName);
        // A trigger reads as a bool that is true until a transition uses it up.
        Assert.False(animator.GetBool("outVend"));
        // VentOut lasts 0.64 s. After this step it has played a little over 0.5 s and must hold;
        // the next 0.2 s carries it past the end, where the exit time lets it go to Idle.
        animator.Step(0.5f);
        Assert.Equal("VentOut", animator.CurrentStateName);
        animator.Step(0.2f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_running_character_with_hooks_waiting_allocates_nothing_per_frame()
    {
        var (animator, _) = Rig();
        // The hook belongs to a state this test does not enter, so it stays pending through all
        // the measured steps and its upkeep is part of what is measured.
        animator.AddStateHook("VentIn", 0.4f, _ => { });
        animator.SetBool("move", true);
        animator.SetFloat("speed", 1);
        animator.Step(0.5f);
        Assert.Equal("Run", animator.CurrentStateName);
        // A round is 100 steps of 1/60 s, about 1.67 s, which is more than three loops of the 0.5
        // s run. The wrap at the clip's end is therefore measured too.
        Assert.Equal(0, Allocations.SteadyState(() => animator.Step(1f / 60)));
    }

    [Fact]
    public void Hooks_fire_once_at_their_normalised_time_even_past_the_end_of_a_clip()
    {
        var (animator, _) = Rig();
        var fired = new List<float>();
        animator.AddStateHook("VentIn", 0.4f, a => fired.Add(a.NormalizedTime));
        // Normalised time goes on counting after a clip that does not loop has ended: 1.2 of 0.64
        // s is reached at about 0.77 s.
        animator.AddStateHook("VentIn", 1.2f, a => fired.Add(a.NormalizedTime));
        // The bool stays true throughout, so this also shows that the transition from any state
        // does not restart the state it leads to. Restarted at each step, VentIn would not get as
        // far as 0.4.
        animator.SetBool("vending", true);
        // The 60 steps last 1.2 s, or about 1.9 clip lengths, so both hooks come due with time to
        // spare for a wrong second call. One step is 0.02 / 0.64, about 0.031 of the clip, which
        // is how late a hook may fire; the ranges below allow 0.05.
        for (var i = 0; i < 60; i++)
            animator.Step(0.02f);
        Assert.Equal(2, fired.Count);
        Assert.InRange(fired[0], 0.4f, 0.45f);
        Assert.InRange(fired[1], 1.2f, 1.25f);
    }

    [Fact]
    public void A_progress_parameter_scrubs_the_fall_instead_of_time()
    {
        var (animator, arm) = Rig();
        animator.SetBool("dead", true);
        animator.SetFloat("deadProgress", 0.5f);
        animator.Step(0.02f);
        // Five seconds would run the 2 s clip out and leave the arm at 90 degrees. It stays at 45,
        // because half the progress means half the clip however much time passes.
        animator.Step(5);
        Assert.Equal("Fall", animator.CurrentStateName);
        Assert.InRange(Angle(arm), 44, 46);
        animator.SetFloat("deadProgress", 1);
        animator.Step(0.02f);
        Assert.InRange(Angle(arm), 89, 91);
    }

    /// <summary>
    /// Notes the text of the events it hears. It has to sit on the animator's own node, as it does
    /// in the test below.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public List<string> Heard { get; } = [];

        public void OnAnimationEvent(Animator animator, ClipEvent clipEvent) =>
            Heard.Add(clipEvent.Text);
    }

    [Fact]
    public void An_event_added_to_a_clip_is_heard_by_every_animator_playing_that_clip()
    {
        // One set of clip data is given to both animators, and they end up with the same clip
        // object, as the last assertion shows. That is why an event added through the first is
        // heard on the second.
        var shared = Turn("Wave", 1, 40);
        var first = new Node("first").Add<Animator>();
        var second = new Node("second").Add<Animator>();
        const string json =
            """{ "parameters": [], "states": [{ "name": "Wave", "clip": "Wave", "loop": true }] }""";
        foreach (var a in new[] { first, second })
        {
            a.AddClips([shared]);
            a.Controller = AnimatorController.Parse(json, "wave");
        }
        // The event is added after both animators have their clip and controller, and stands at
        // the very end of the 1 s clip.
        first.FindClip("Wave")!.AddEvent(new ClipEvent(1, "AniEnd", "ZhayanFace"));
        var heard = second.Node.Add<Receiver>();
        second.Step(0.6f);
        Assert.Empty(heard.Heard);
        // Moves the time from 0.6 s to 1.1 s. The loop wraps within this step, and the event on
        // the seam must be neither skipped nor heard twice.
        second.Step(0.5f);
        Assert.Equal(["ZhayanFace"], heard.Heard);
        Assert.Same(first.FindClip("Wave"), second.FindClip("Wave"));
    }

    /// <summary>
    /// A component with one field a clip can drive. It answers false for other field names and
    /// leaves its value alone.
    /// </summary>
    private sealed class Glow : Component, IAnimatedFields
    {
        public float Alpha { get; private set; }

        public bool SetAnimatedField(string field, float value)
        {
            if (field != "alpha")
                return false;
            Alpha = value;
            return true;
        }
    }

    [Fact]
    public void Clips_drive_blend_shapes_and_component_fields_and_a_new_controller_keeps_shared_parameters()
    {
        var root = new Node("face");
        var head = new Node("head", root);
        var mesh = new Mesh(VertexStreams.Normals);
        mesh.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        mesh.BlendShapes.Add(
            new BlendShape("blink", [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], null)
        );
        mesh.BlendShapes.Add(
            new BlendShape("smile", [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], null)
        );
        var renderer = head.Add<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        var glow = head.Add<Glow>();
        // The weights lie key by key with two shapes to a key: 0 and 0 at the start, 1 and 0.5 at
        // 0.2 s. The field curve meanwhile takes alpha from 1 down to 0. Both name the node "head"
        // below the animator.
        var blink = new AnimationClip(
            "Blink",
            0.2f,
            [
                new AnimationChannel(
                    "head",
                    0,
                    ChannelTarget.MorphWeights,
                    KeyInterpolation.Linear,
                    [0, 0.2f],
                    [],
                    [0, 0, 1, 0.5f],
                    2
                ),
            ],
            [new FieldCurve("head", "alpha", [0, 0.2f], [1, 0])]
        );
        var animator = root.Add<Animator>();
        animator.AddClip(blink);
        animator.Controller = AnimatorController.Parse(
            """{ "parameters": [{ "name": "move", "type": "bool" }], "states": [{ "name": "Blink", "clip": "Blink", "loop": false }] }""",
            "face"
        );
        animator.SetBool("move", true);
        // Half of the 0.2 s clip. The clip's weights run from 0 to 1 and the renderer's from 0 to
        // 100, so 0.5 and 0.25 are read back as 50 and 25.
        animator.Step(0.1f);
        Assert.Equal(50, renderer.GetBlendShapeWeight(0), 2);
        Assert.Equal(25, renderer.GetBlendShapeWeight(1), 2);
        Assert.Equal(0.5f, glow.Alpha, 3);
        // Both controllers declare "move", so its value must survive the change; "jump" exists
        // only in the new one.
        animator.Controller = AnimatorController.Parse(
            """{ "parameters": [{ "name": "move", "type": "bool" }, { "name": "jump", "type": "trigger" }], "states": [{ "name": "Blink", "clip": "Blink", "loop": false }] }""",
            "other"
        );
        Assert.True(animator.GetBool("move"));
        Assert.Equal("Blink", animator.CurrentStateName);
    }

    [Fact]
    public void A_blink_moves_only_the_shapes_it_keys_and_leaves_a_shaped_face_alone()
    {
        using var host = new EngineHost(Devices.Headless);
        var root = new Node("root");
        var head = new Node("head", root);
        var mesh = new Mesh(VertexStreams.Normals);
        mesh.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        foreach (var name in (string[])["blink", "chin"])
            mesh.BlendShapes.Add(
                new BlendShape(name, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], null)
            );
        var renderer = head.Add<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        // Keyed like a model file: every shape has a weight at every key, the chin's always zero.
        var blink = new AnimationClip(
            "Blink",
            0.2f,
            [
                new AnimationChannel(
                    "head",
                    0,
                    ChannelTarget.MorphWeights,
                    KeyInterpolation.Linear,
                    [0, 0.2f],
                    [],
                    [0, 0, 1, 0],
                    2
                ),
            ]
        );
        var animator = root.Add<Animator>();
        animator.AddClip(blink);
        animator.Controller = AnimatorController.Parse(
            """{ "states": [{ "name": "Blink", "clip": "Blink", "loop": true }] }""",
            "face"
        );
        // Set from outside the animator, as the shape of a face would be. The clip's zeros for
        // this shape must not overwrite it.
        renderer.SetBlendShapeWeight(1, 40);

        animator.Step(0.1f);
        // Changed again while the clip plays, so an animator that only put back the value it first
        // found would fail.
        renderer.SetBlendShapeWeight(1, 70);
        animator.Step(0.05f);

        // The clip is at 0.15 of 0.2 s, so the blink stands at 75, while the chin keeps the last
        // value given to it.
        Assert.Equal(75, renderer.GetBlendShapeWeight(0), 2);
        Assert.Equal(70, renderer.GetBlendShapeWeight(1), 2);
    }

    [Fact]
    public void A_shape_only_the_state_left_behind_moved_is_back_at_rest_when_the_fade_ends()
    {
        using var host = new EngineHost(Devices.Headless);
        var root = new Node("root");
        var head = new Node("head", root);
        var mesh = new Mesh(VertexStreams.Normals);
        mesh.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        mesh.BlendShapes.Add(
            new BlendShape("sleepy", [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], null)
        );
        var renderer = head.Add<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        // Two equal keys hold the shape at one weight for the whole clip.
        AnimationClip Clip(string name, float weight) =>
            new(
                name,
                1,
                [
                    new AnimationChannel(
                        "head",
                        0,
                        ChannelTarget.MorphWeights,
                        KeyInterpolation.Linear,
                        [0, 1],
                        [],
                        [weight, weight],
                        1
                    ),
                ]
            );
        var animator = root.Add<Animator>();
        animator.AddClip(Clip("Sleepy", 0.8f));
        // Zero at all its keys, like the chin in the test above, so this clip does not itself move
        // the shape. The return to 0 has to come from the animator when Sleepy is left.
        animator.AddClip(Clip("Rest", 0));
        animator.Controller = AnimatorController.Parse(
            """{ "parameters": [{ "name": "wake", "type": "trigger" }], "default": "Sleepy", "states": [{ "name": "Sleepy", "clip": "Sleepy", "loop": true }, { "name": "Rest", "clip": "Rest", "loop": true }], "transitions": [{ "from": "Sleepy", "to": "Rest", "fade": 0.03, "conditions": [{ "parameter": "wake", "op": "trigger" }] }] }""",
            "face"
        );
        animator.Step(0.1f);
        Assert.Equal(80, renderer.GetBlendShapeWeight(0), 2);

        animator.SetTrigger("wake");
        // Four steps are about 0.067 s, more than twice the fade of 0.03 s.
        for (var i = 0; i < 4; i++)
            animator.Step(1 / 60f);

        Assert.Equal("Rest", animator.CurrentStateName);
        Assert.Equal(0, renderer.GetBlendShapeWeight(0), 2);
    }

    [Fact]
    public void A_new_controller_or_a_rebind_puts_the_bones_its_idle_does_not_key_back_at_rest()
    {
        var root = new Node("body");
        var arm = new Node("arm", root);
        var leg = new Node("leg", root);
        var animator = root.Add<Animator>();
        // Idle turns the arm and Run the leg, so nothing in Idle would bring a turned leg back.
        animator.AddClips([Turn("Idle", 1, 0), Turn("Run", 0.5f, 90, bone: "leg")]);
        var controller = AnimatorController.Parse(Character, "character");
        animator.Controller = controller;
        animator.SetBool("move", true);
        animator.SetFloat("speed", 1);
        // A third of a second of the run, past its 0.2 s fade, turns the leg by about 60 degrees.
        for (var i = 0; i < 20; i++)
            animator.Step(1 / 60f);
        Assert.InRange(Angle(leg), 20, 90);

        // Stopped mid-stride and handed the controller again, as a reused character is dressed anew.
        animator.SetBool("move", false);
        // The bool is cleared first because parameters shared with the new controller keep their
        // values; left true, it would start the run again.
        animator.Controller = controller;
        animator.Rebind();
        // A single step must be enough: the old run may not fade out over the new idle.
        animator.Step(1 / 60f);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.InRange(Angle(leg), 0, 0.5f);
        Assert.InRange(Angle(arm), 0, 0.5f);

        // The rest the bones return to is the model's, not the pose they had when bound again.
        animator.SetBool("move", true);
        for (var i = 0; i < 20; i++)
            animator.Step(1 / 60f);
        animator.SetBool("move", false);
        // The leg is still turned here, so taking the present pose as rest would keep it turned.
        // Rebind also comes before the controller this time, and the result must be the same in
        // either order.
        animator.Rebind();
        animator.Controller = controller;
        animator.Step(1 / 60f);
        Assert.InRange(Angle(leg), 0, 0.5f);
    }
}
