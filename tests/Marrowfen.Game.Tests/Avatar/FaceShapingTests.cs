/*
 * Checks the slider arithmetic of CharacterPitch on a small hand-built skeleton and an array that
 * stands for the head's blend shapes. The constructor creates two mirrored eyes, collects their
 * rest poses and passes them to the rig together with the slider and controller dictionaries.
 * Tests add their sliders to those shared dictionaries afterwards, move them by a percentage from
 * 0 to 1, and read bones and weights back. The last test records whole faces in CharacterPitchStep
 * and walks through them.
 */
using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Avatar;

public sealed class FaceShapingTests : IDisposable
{
    /// <summary>
    /// Keeps weights in a plain array so tests can preset and inspect them. A name such as bs60
    /// stands for index 60, and other names give -1.
    /// </summary>
    private sealed class Head(int count) : IBlendShapes
    {
        public readonly float[] Weights = new float[count];
        public int Count => Weights.Length;

        /// <summary>
        /// The cast turns a negative index into a huge number, so one comparison rejects both ends.
        /// An unknown shape's -1 therefore reads as 0, and Set ignores it.
        /// </summary>
        public float Get(int index) => (uint)index < (uint)Weights.Length ? Weights[index] : 0;

        public void Set(int index, float weight)
        {
            if ((uint)index < (uint)Weights.Length)
                Weights[index] = weight;
        }

        public int IndexOf(string name) =>
            name.StartsWith("bs", StringComparison.Ordinal) ? int.Parse(name[2..]) : -1;
    }

    private readonly EngineHost _engine = new(Devices.Headless);
    /// <summary>
    /// Five shapes more than the model defines, so writes past the end of the shaping range would
    /// show up.
    /// </summary>
    private readonly Head _head = new(AvatarModelDef.AvatarBlendShapeNum + 5);
    private readonly Dictionary<string, BoneController> _controllers = [];
    private readonly Dictionary<ProductType, List<AvatarUIInfo>> _sliders = [];
    private readonly Node _root = new("head_all_p_N");
    private readonly CharacterPitch _pitch;

    public FaceShapingTests()
    {
        // The eyes sit at opposite X positions, while their children have the same local position
        // on both sides.
        foreach (var side in new[] { "L", "R" })
        {
            var eye = new Node("eye_" + side, _root)
            {
                LocalPosition = new(side == "L" ? 0.03f : -0.03f, 0.1f, 0.05f),
            };
            foreach (
                var name in new[]
                {
                    "eye_01_p_",
                    "eye_02_p_",
                    "eye_03_p_",
                    "eye_04_p_",
                    "eyeball_p_",
                }
            )
                _ = new Node(name + side, eye) { LocalPosition = new(0.01f, 0.02f, 0) };
        }
        // The poses collected here are the loaded state that sliders work from, so the skeleton
        // has to be complete by now.
        var (bones, poses) = PitchRig.CollectBones(_root);
        _pitch = new CharacterPitch(
            new PitchRig
            {
                sex = Sex.Girl,
                allBones = bones,
                originBonePos = poses,
                head = _head,
                uiInfo = _sliders,
                controllers = new() { [Sex.Girl] = _controllers },
            }
        );
    }

    public void Dispose() => _engine.Dispose();

    private Node Bone(string name) => _pitch.Character.allBones[name];

    /// <summary>
    /// The slider itself holds no bone data; it finds its controller by the shared name eye_size.
    /// Calling this again replaces the earlier controller. Only a left bone is named, and the
    /// mirrored one has to follow by itself.
    /// </summary>
    private CustomItem BoneSlider(string dim, float min, float max, string bone = "eye_01_p_L")
    {
        var controller = new BoneController("eye_size");
        controller.addItem(new(dim, bone, min, max));
        _controllers[controller.name] = controller;
        return new CustomItem { name = "eye_size", ctype = CustomItem.CustomType.BoneType };
    }

    /// <summary>
    /// Two shapes share one slider, each growing from nothing at the middle to full at its own end.
    /// At 0.8 shape 61 gets (0.8 - 0.5) / 0.5 = 60 percent, and at 0.2 shape 60 gets the same.
    /// </summary>
    private static CustomItem ShapeSlider(string name) =>
        new()
        {
            name = name,
            ctype = CustomItem.CustomType.BlendShapeType,
            blendShapes = [new("bs60", 0.5f, 0), new("bs61", 0.5f, 1)],
        };

    private static float Component(Node bone, char part, int axis)
    {
        var v = part switch
        {
            't' => bone.LocalPosition,
            's' => bone.LocalScale,
            _ => bone.LocalEulerAngles,
        };
        return axis switch
        {
            0 => v.X,
            1 => v.Y,
            _ => v.Z,
        };
    }

    /// <summary>
    /// The last column is 1 where the mirrored bone moves the opposite way and -1 where both move
    /// alike. A mirror across X reverses the shift along X and the turns about Y and Z.
    /// </summary>
    [Theory]
    [InlineData("tx", 't', 0, 1)]
    [InlineData("ty", 't', 1, -1)]
    [InlineData("sz", 's', 2, -1)]
    [InlineData("rx", 'r', 0, -1)]
    [InlineData("ry", 'r', 1, 1)]
    [InlineData("rz", 'r', 2, 1)]
    public void A_bone_slider_moves_the_bone_and_its_mirror(
        string dim,
        char part,
        int axis,
        int flipped
    )
    {
        // Ten degrees for rotations, a hundredth of a unit for positions and scales.
        var offset = part == 'r' ? 10f : 0.01f;
        var slider = BoneSlider(dim, -offset, offset);
        var left = Bone("eye_01_p_L");
        var right = Bone("eye_01_p_R");
        var loadedLeft = Component(left, part, axis);
        var loadedRight = Component(right, part, axis);

        _pitch.SetPitchPercent(slider, 1);

        Assert.Equal(loadedLeft + offset, Component(left, part, axis), 3);
        var expectedRight = loadedRight + (flipped == 1 ? -offset : offset);
        // Angles read back from 0 up to 360, so a mirrored turn of -10 is expected as 350, while
        // +10 stays 10.
        if (part == 'r')
            expectedRight = (expectedRight + 360) % 360;
        Assert.Equal(expectedRight, Component(right, part, axis), 3);
        Assert.Equal(1, _pitch.GetPitchCurPercent(slider), 3);

        // The range is symmetric, so the middle means no offset and both bones must return to
        // their loaded pose.
        _pitch.SetPitchPercent(slider, 0.5f);
        Assert.Equal(loadedLeft, Component(left, part, axis), 4);
        Assert.Equal(loadedRight, Component(right, part, axis), 4);
        Assert.Equal(0.5f, _pitch.GetPitchCurPercent(slider));
    }

    [Fact]
    public void A_rotation_turned_back_past_zero_reads_back_as_its_slider_position()
    {
        var slider = BoneSlider("rz", -10, 10);
        // Position 0 of the range -10 to 10 is a turn of -10 degrees, which the bone reports as
        // 350. Reading back has to undo that wrap, or the slider would seem far beyond its end.
        _pitch.SetPitchPercent(slider, 0);
        Assert.Equal(350, Bone("eye_01_p_L").LocalEulerAngles.Z, 2);
        Assert.Equal(0, _pitch.GetPitchCurPercent(slider), 3);
        // A quarter of the range is -5 degrees, still on the wrapped side of zero.
        _pitch.SetPitchPercent(slider, 0.25f);
        Assert.Equal(0.25f, _pitch.GetPitchCurPercent(slider), 3);
    }

    [Fact]
    public void A_shape_slider_moved_across_the_middle_leaves_no_shape_of_the_other_side()
    {
        var slider = ShapeSlider("cheeks_size");
        _pitch.SetPitchPercent(slider, 0.8f);
        Assert.Equal([0f, 60f], _head.Weights[60..62], new ToleranceComparer());

        // Crossing the middle has to clear shape 61 as well as raise shape 60; otherwise both
        // would deform the head at once.
        _pitch.SetPitchPercent(slider, 0.2f);
        Assert.Equal([60f, 0f], _head.Weights[60..62], new ToleranceComparer());
        Assert.Equal(0.2f, _pitch.GetPitchCurPercent(slider), 3);

        _pitch.SetPitchPercent(slider, 0.5f);
        Assert.Equal([0f, 0f], _head.Weights[60..62]);
        Assert.Equal(0.5f, _pitch.GetPitchCurPercent(slider));
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-3;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void Received_weights_shape_only_the_shaping_blend_shapes()
    {
        // A marker value: it shows whether the negative entry for this shape is skipped or
        // written.
        _head.Weights[52] = 7;
        // Entry i goes to shape 52 + i, scaled by 100, so 0.5 becomes 50. Entry 52 reaches shape
        // 104, and entries 53 to 59 have to be dropped.
        var weights = new float[60];
        Array.Fill(weights, 0.5f);
        weights[0] = -1;

        _pitch.InitPitch(null, weights);

        Assert.Equal(7, _head.Weights[52]);
        Assert.Equal(50, _head.Weights[53]);
        Assert.Equal(50, _head.Weights[104]);
        Assert.All(_head.Weights[105..], w => Assert.Equal(0, w));
        Assert.All(_head.Weights[..52], w => Assert.Equal(0, w));
    }

    [Fact]
    public void A_look_applies_the_first_setting_of_each_slider_and_records_the_eyes()
    {
        var mouth = ShapeSlider("labial_ball_UD");
        var eye = BoneSlider("ty", -0.02f, 0.02f, "eye_L");
        // Settings in a look carry only a name and a value, so the sliders have to be listed here
        // for them to be matched.
        _sliders[ProductType.Mouth] = [new AvatarUIInfo { items = [mouth] }];
        _sliders[ProductType.Eye] = [new AvatarUIInfo { items = [eye] }];
        var look = new AvatarPitchData
        {
            pitchConfig = new()
            {
                [ProductType.Mouth] = new()
                {
                    configs =
                    [
                        new() { name = "labial_ball_UD", value = 1 },
                        new() { name = "labial_ball_UD", value = 0 },
                    ],
                },
                [ProductType.Eye] = new() { configs = [new() { name = "eye_size", value = 1 }] },
            },
        };

        _pitch.InitPitch(look);

        // The first value, 1, puts shape 61 at full weight. Had the later 0 won, shape 60 would be
        // at 100 instead.
        Assert.Equal(100, _head.Weights[61]);
        Assert.Equal(0, _head.Weights[60]);
        var (left, right) = _pitch.GetEyeStates();
        // The eye bone itself and its five children.
        Assert.Equal(6, left.Length);
        Assert.Equal(
            ["eye_R", "eye_01_p_R", "eye_02_p_R", "eye_03_p_R", "eye_04_p_R", "eyeball_p_R"],
            right.Select(s => s.transform.Name)
        );
        // The start is the loaded height of 0.1, and the end adds the slider's maximum of 0.02.
        // Vertical movement is not reversed by the mirror, so the right eye ends at the same
        // height.
        Assert.Equal(0.1f, left[0].startPos.Y, 4);
        Assert.Equal(0.12f, left[0].endPos.Y, 4);
        Assert.Equal(0.12f, right[0].endPos.Y, 4);
    }

    [Fact]
    public void The_history_undoes_and_redoes_whole_faces_and_forgets_the_oldest()
    {
        var history = new CharacterPitchStep(_pitch.Character, 30);
        var slider = ShapeSlider("cheeks_size");
        // With nothing recorded, both calls do nothing and the index stays at -1.
        history.UndoStep();
        history.RedoStep();
        Assert.Equal(-1, history.m_CurrentStep);

        _pitch.SetPitchPercent(slider, 0.8f);
        history.AddCurrentResult();
        // The first recorded face is the lower limit, so undo stays at step 0.
        history.UndoStep();
        Assert.Equal(0, history.m_CurrentStep);

        // Moves the bone directly, without a slider, so undo restores it only if a step records
        // the bones as well as the weights.
        Bone("eye_L").LocalPosition = Vector3.One;
        _pitch.SetPitchPercent(slider, 0.1f);
        history.AddCurrentResult();
        history.UndoStep();
        Assert.Equal(60, _head.Weights[61], 3);
        Assert.Equal(0, _head.Weights[60], 3);
        Assert.Equal(0.03f, Bone("eye_L").LocalPosition.X, 4);
        history.RedoStep();
        Assert.Equal(Vector3.One, Bone("eye_L").LocalPosition);
        // Already at the newest step, so another redo leaves the index at 1.
        history.RedoStep();
        Assert.Equal(1, history.m_CurrentStep);

        // Two recorded faces and 29 more make 31, one over the limit of 30, so the first is
        // dropped and the newest has index 29.
        for (var i = 0; i < 29; i++)
            history.AddCurrentResult();
        Assert.Equal(30, history.Steps.Count);
        Assert.Equal(29, history.m_CurrentStep);
        history.ResetStep();
        // The face with the eye at its loaded place was the one dropped, so the reset lands on a
        // face with the moved eye.
        Assert.Equal(Vector3.One, Bone("eye_L").LocalPosition);
        Assert.Equal(0, history.m_CurrentStep);
    }
}
