/*
 * Shapes a face by moving bones and setting blend-shape weights on a shared PitchRig, and keeps a
 * history of the results. CharacterPitch takes sliders, where 0.5 is neutral, or saved bone
 * transforms and weights; both routes end in the rig's allBones and head. Slider offsets are
 * measured from the rest poses in originBonePos, which also lets GetPitchCurPercent turn the
 * current face back into a slider value. The InitPitch overloads record the eye bones before and
 * after shaping. CharacterPitchStep saves whole states of the rig and writes them back for undo,
 * redo and reset.
 */
using System.Numerics;
using System.Text.Json;
using Marrowfen;
using Marrowfen.Engine;

namespace Avatar;

/// <summary>Shapes an avatar's face from slider positions or from bone transforms and weights, and reads it back.</summary>
public sealed class CharacterPitch(PitchRig rig)
{
    /// <summary>The most shaping weights a face carries: blend shapes 52 to 104.</summary>
    public const int ShapingWeightNum =
        AvatarModelDef.AvatarBlendShapeNum - AvatarModelDef.ExpressionNum;

    /// <summary>
    /// Saved bone transforms are applied from this bone downwards; without it in allBones they are
    /// skipped.
    /// </summary>
    private const string HeadRoot = "head_all_p_N";
    /// <summary>
    /// Name prefixes completed with "L" or "R", as in "eyeball_p_L".
    /// </summary>
    private static readonly string[] s_eyeBones =
    [
        "eye_",
        "eye_01_p_",
        "eye_02_p_",
        "eye_03_p_",
        "eye_04_p_",
        "eyeball_p_",
    ];

    /// <summary>
    /// Local angles of the eyeballs once InitPitch has finished shaping. A side whose bone is
    /// missing keeps its previous value.
    /// </summary>
    private Vector3 _pinchEndEyeBallRotationLeft;
    private Vector3 _pinchEndEyeBallRotationRight;

    public PitchRig Character { get; } = rig;
    public DriveEyeStates[] leftEyeStates { get; private set; } = [];
    public DriveEyeStates[] rightEyeStates { get; private set; } = [];
    public Dictionary<ProductType, AvatarCharacterModel> nowPitch { get; } = [];

    public Vector3 PinchEndEyeLeft => _pinchEndEyeBallRotationLeft;
    public Vector3 PinchEndEyeRight => _pinchEndEyeBallRotationRight;

    public (DriveEyeStates[] Left, DriveEyeStates[] Right) GetEyeStates() =>
        (leftEyeStates, rightEyeStates);

    /// <summary>Shapes from a look: its sliders when it has any, else its bone transforms and weights.</summary>
    public void InitPitch(AvatarPitchData data)
    {
        if (data.pitchConfig is { Count: > 0 } sliders)
            InitPitch(sliders);
        else
            InitPitch(data.boneTransMap, data.p_blendshape_array);
    }

    public void InitPitch(IReadOnlyDictionary<ProductType, AvatarPitchConfigs> sliders)
    {
        // The eye states are built before any bone moves; their end positions are filled in after
        // the last slider.
        CaptureEyeStart();
        foreach (var (slot, configs) in sliders)
            ApplySlot(slot, configs);
        CaptureEyeEnd();
    }

    public void InitPitch(IReadOnlyDictionary<string, STTransfrom>? bones, float[]? weights)
    {
        CaptureEyeStart();
        ApplyTransforms(bones, weights);
        CaptureEyeEnd();
    }

    /// <summary>Puts on a face-shape item: its slot goes back to neutral, then takes the item's shape.</summary>
    public void UpdatePitch(AvatarCharacterModel item)
    {
        if (nowPitch.TryGetValue(item.kind, out var worn) && worn == item)
            return;
        // Neutral first, because an item's sliders may name only part of the slot, and ApplySlot
        // leaves the unnamed ones where the previous item put them.
        foreach (var slider in Sliders(item.kind))
            SetPitchPercent(slider, 0.5f);
        if (item.GetPitchConfig(Character.sex) is { } text)
            ApplyItemShape(item.kind, text);
        // Recorded even when the item has no shape for this sex, so choosing it again does
        // nothing.
        nowPitch[item.kind] = item;
    }

    /// <summary>
    /// The text may hold slider values or a whole face. Slider JSON is tried first; text that fails
    /// to parse, or parses without configs, goes to the second reader, and if that gives nothing
    /// the slot stays neutral.
    /// </summary>
    private void ApplyItemShape(ProductType slot, string text)
    {
        AvatarPitchConfigs? configs = null;
        try
        {
            configs = JsonSerializer.Deserialize<AvatarPitchConfigs>(text, AvatarResUtil.Json);
        }
        catch (JsonException) { }
        if (configs?.configs is not null)
            ApplySlot(slot, configs.Cleaned());
        else if (AvatarConfigStorage.TransStringToResult(text) is { } face)
            ApplyTransforms(face.boneTransMap, face.p_blendshape_array);
    }

    /// <summary>
    /// A slot unknown to uiInfo has no sliders, so resetting or applying it does nothing.
    /// </summary>
    private IEnumerable<CustomItem> Sliders(ProductType slot) =>
        Character.uiInfo.TryGetValue(slot, out var groups) ? groups.SelectMany(g => g.items) : [];

    private void ApplySlot(ProductType slot, AvatarPitchConfigs configs)
    {
        // Matched by name, and the first config of that name wins. Sliders without a config keep
        // their position.
        foreach (var slider in Sliders(slot))
            if (configs.configs.FirstOrDefault(c => c.name == slider.name) is { } config)
                SetPitchPercent(slider, config.value);
    }

    private void ApplyTransforms(IReadOnlyDictionary<string, STTransfrom>? bones, float[]? weights)
    {
        // Bones and weights are independent: a missing map or head root still lets the weights
        // through.
        if (bones is not null && Character.allBones.GetValueOrDefault(HeadRoot) is { } root)
            PlaceBones(root, bones);
        if (weights is null)
            return;
        // Only the shaping blend shapes take weights; anything past them is ignored.
        var count = Math.Min(weights.Length, ShapingWeightNum);
        // Weights run from 0 to 1 in the data and from 0 to 100 on the head, offset past the
        // expression shapes: entry 3 with 0.25 sets shape 55 to 25. A negative entry leaves its
        // shape untouched.
        for (var i = 0; i < count; i++)
            if (weights[i] >= 0)
                Character.head.Set(AvatarModelDef.ExpressionNum + i, weights[i] * 100);
    }

    private static void PlaceBones(Node root, IReadOnlyDictionary<string, STTransfrom> bones)
    {
        // Breadth-first, so a parent has its final pose before its children are placed. The scale
        // below depends on that, as it reads the parent's world scale.
        var queue = new Queue<Node>([root]);
        while (queue.TryDequeue(out var bone))
        {
            if (bones.TryGetValue(bone.Name, out var t))
            {
                bone.Position = Vec(t.position, Vector3.Zero);
                bone.Rotation = Rotations.FromEuler(Vec(t.eulerAngle, Vector3.Zero));
                var parentScale = bone.Parent?.WorldScale ?? Vector3.One;
                // The saved scale is a world scale, so the parent's is divided out: 1.2 under a
                // parent at 0.8 becomes a local 1.5.
                bone.LocalScale = Vec(t.scale, Vector3.One) / parentScale;
            }
            foreach (var child in bone.Children)
                queue.Enqueue(child);
        }
    }

    /// <summary>
    /// A missing array or one with fewer than three numbers gives the fallback; numbers past the
    /// third are ignored.
    /// </summary>
    private static Vector3 Vec(float[]? v, Vector3 fallback) =>
        v is { Length: >= 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;

    public void SetPitchPercent(CustomItem slider, float value)
    {
        if (slider.ctype == CustomItem.CustomType.BlendShapeType)
            SetBlendShapes(slider, value);
        else
            MoveBones(slider, value);
    }

    // The first entry with a positive share takes the slider; every entry after it is zeroed, so a slider
    // moved straight across the middle leaves no shape of the other side on.
    private void SetBlendShapes(CustomItem slider, float value)
    {
        var reached = false;
        foreach (var shape in slider.blendShapes)
        {
            var index = Character.head.IndexOf(shape.name);
            if (reached)
            {
                Character.head.Set(index, 0);
                continue;
            }
            // The share of the way from min to max, where max may lie below min. With one shape
            // from 0.5 to 1 and a second from 0.5 to 0, a value of 0.25 gives the first -0.5, so
            // it is zeroed, and the second 0.5, so it gets weight 50.
            var t = (value - shape.min) / (shape.max - shape.min);
            if (t <= 0)
                Character.head.Set(index, 0);
            else
            {
                Character.head.Set(index, t * 100);
                reached = true;
            }
        }
    }

    /// <summary>
    /// Bone controllers are kept by sex and then by slider name; null when either is absent, which
    /// callers treat as nothing to move or read.
    /// </summary>
    private BoneController? Controller(string name) =>
        Character.controllers.TryGetValue(Character.sex, out var byName)
            ? byName.GetValueOrDefault(name)
            : null;

    private void MoveBones(CustomItem slider, float value)
    {
        if (float.IsInfinity(value) || Controller(slider.name) is not { } controller)
            return;
        foreach (var item in controller.items)
        {
            // Each half of the slider has its own limit. With max 0.02 and min -0.01, a value of
            // 0.75 gives an offset of 0.01 and 0.25 gives -0.005.
            var offset =
                value == 0.5f ? 0
                : value > 0.5f ? (value - 0.5f) * 2 * item.max
                : (0.5f - value) * 2 * item.min;
            Offset(item.name, item.dim, offset, mirrored: false);
            // A controller item names one side only; the bone of the other side follows here.
            if (Mirror(item.name) is { } mirror)
                Offset(mirror, item.dim, offset, mirrored: true);
        }
    }

    /// <summary>
    /// Swaps a final capital L or R, so "eyeball_p_L" gives "eyeball_p_R". Other names have no
    /// mirror and give null.
    /// </summary>
    private static string? Mirror(string name) =>
        name.EndsWith('L') ? name[..^1] + "R"
        : name.EndsWith('R') ? name[..^1] + "L"
        : null;

    private enum Part
    {
        None,
        Position,
        Scale,
        Rotation,
    }

    /// <summary>
    /// Reads the part and axis from the letters in the text: "tx" is position along x, "rz" is
    /// rotation about z. The letters are tested in this order, and an axis that is neither x nor y
    /// counts as z.
    /// </summary>
    private static (Part Part, int Axis) Component(string dim) =>
        (
            dim.Contains('t') ? Part.Position
            : dim.Contains('s') ? Part.Scale
            : dim.Contains('r') ? Part.Rotation
            : Part.None,
            dim.Contains('x') ? 0
            : dim.Contains('y') ? 1
            : 2
        );

    /// <summary>
    /// Sets one component to its rest value plus the offset. Starting from the rest pose and not
    /// the current one keeps repeated slider moves from adding up. A bone without a recorded rest
    /// pose is left alone.
    /// </summary>
    private void Offset(string boneName, string dim, float offset, bool mirrored)
    {
        if (
            !Character.allBones.TryGetValue(boneName, out var bone)
            || !Character.originBonePos.TryGetValue(boneName, out var origin)
        )
            return;
        var (part, axis) = Component(dim);
        // A mirror moves the other way along x, and turns the other way about y and z.
        var flip =
            mirrored
            && ((part == Part.Position && axis == 0) || (part == Part.Rotation && axis is 1 or 2));
        var value = flip ? -offset : offset;
        // Scale is not flipped, so both sides grow or shrink alike.
        switch (part)
        {
            case Part.Position:
                bone.LocalPosition = With(bone.LocalPosition, axis, Get(origin.m_P, axis) + value);
                break;
            case Part.Scale:
                bone.LocalScale = With(bone.LocalScale, axis, Get(origin.m_S, axis) + value);
                break;
            case Part.Rotation:
                bone.LocalEulerAngles = With(
                    bone.LocalEulerAngles,
                    axis,
                    Get(origin.m_R, axis) + value
                );
                break;
        }
    }

    private static float Get(Vector3 v, int axis) =>
        axis switch
        {
            0 => v.X,
            1 => v.Y,
            _ => v.Z,
        };

    private static Vector3 With(Vector3 v, int axis, float value) =>
        axis switch
        {
            0 => v with { X = value },
            1 => v with { Y = value },
            _ => v with { Z = value },
        };

    public float GetPitchCurPercent(CustomItem slider) =>
        slider.ctype == CustomItem.CustomType.BlendShapeType
            ? ReadBlendShapes(slider)
            : ReadBones(slider);

    /// <summary>
    /// The inverse of SetBlendShapes: the first shape with a positive weight decides. Weight 50 on
    /// a shape from 0.5 to 0 reads as 0.25; no weight at all reads as neutral.
    /// </summary>
    private float ReadBlendShapes(CustomItem slider)
    {
        foreach (var shape in slider.blendShapes)
        {
            var w = Character.head.Get(Character.head.IndexOf(shape.name)) / 100;
            if (w > 0)
                return shape.min + w * (shape.max - shape.min);
        }
        return 0.5f;
    }

    /// <summary>
    /// The inverse of MoveBones. One slider drives all items of its controller, so the first item
    /// that is off its rest pose is enough to tell the position.
    /// </summary>
    private float ReadBones(CustomItem slider)
    {
        if (Controller(slider.name) is not { } controller)
            return 0.5f;
        foreach (var item in controller.items)
        {
            var d = Difference(item);
            // Brings a wrapped angle back below zero. With a rest angle of 0, max 10 and min -10,
            // an angle read as 355 becomes -5, and the line below turns that into 0.25.
            if (item.dim.Contains('r') && d > item.max)
                d -= 360;
            if (d == 0)
                continue;
            var value = d > 0 ? 0.5f + 0.5f * d / item.max : 0.5f - 0.5f * d / item.min;
            if (value != 0.5f)
                return value;
        }
        return 0.5f;
    }

    /// <summary>
    /// How far a bone is from its rest pose in the item's component. An unknown bone or part gives
    /// 0, which ReadBones passes over.
    /// </summary>
    private float Difference(BoneController.Item item)
    {
        if (
            !Character.allBones.TryGetValue(item.name, out var bone)
            || !Character.originBonePos.TryGetValue(item.name, out var origin)
        )
            return 0;
        var (part, axis) = Component(item.dim);
        return part switch
        {
            Part.Position => Get(bone.LocalPosition, axis) - Get(origin.m_P, axis),
            Part.Scale => Get(bone.LocalScale, axis) - Get(origin.m_S, axis),
            Part.Rotation => Get(bone.LocalEulerAngles, axis) - Get(origin.m_R, axis),
            _ => 0,
        };
    }

    private void CaptureEyeStart()
    {
        leftEyeStates = EyeStates("L");
        rightEyeStates = EyeStates("R");
    }

    /// <summary>
    /// Missing bones are dropped, so the array can be shorter than the prefix list and an index
    /// does not identify a particular bone.
    /// </summary>
    private DriveEyeStates[] EyeStates(string side) =>
        [
            .. s_eyeBones
                .Select(prefix => Character.allBones.GetValueOrDefault(prefix + side))
                .OfType<Node>()
                .Select(bone => new DriveEyeStates(bone)),
        ];

    private void CaptureEyeEnd()
    {
        // Must run after shaping: it reads the positions the bones have now into the states made
        // by CaptureEyeStart.
        foreach (var state in leftEyeStates.Concat(rightEyeStates))
            state.endPos = state.transform.LocalPosition;
        if (Character.allBones.GetValueOrDefault("eyeball_p_L") is { } left)
            _pinchEndEyeBallRotationLeft = left.LocalEulerAngles;
        if (Character.allBones.GetValueOrDefault("eyeball_p_R") is { } right)
            _pinchEndEyeBallRotationRight = right.LocalEulerAngles;
    }
}

/// <summary>An undo and redo history of whole face states.</summary>
public sealed class CharacterPitchStep(PitchRig character, int maxStep)
{
    /// <summary>One face state: every bone's pose and every head weight.</summary>
    public sealed record PitchStep(Dictionary<string, BonePos> bones, float[] blendShapes);

    private readonly List<PitchStep> m_Steps = [];

    public PitchRig Character { get; } = character;
    /// <summary>
    /// Must be at least 1: with 0, the first add would try to remove a step from an empty list and
    /// throw.
    /// </summary>
    public int m_MaxStep { get; } = maxStep;
    /// <summary>
    /// Index of the state now shown, or -1 while the history is empty.
    /// </summary>
    public int m_CurrentStep { get; private set; } = -1;
    public IReadOnlyList<PitchStep> Steps => m_Steps;

    /// <summary>
    /// Records the face as it is now. The starting face has to be added before the first change,
    /// since undo can only return to a recorded state.
    /// </summary>
    public void AddCurrentResult()
    {
        var bones = Character.allBones.ToDictionary(b => b.Key, b => new BonePos(b.Value));
        var weights = new float[Character.head.Count];
        for (var i = 0; i < weights.Length; i++)
            weights[i] = Character.head.Get(i);
        // A new state after an undo ends the old future: with five steps and the current index at
        // 2, steps 3 and 4 are dropped.
        if (m_CurrentStep + 1 < m_Steps.Count)
            m_Steps.RemoveRange(m_CurrentStep + 1, m_Steps.Count - m_CurrentStep - 1);
        // A full history loses its oldest step, so ResetStep then returns to the oldest one still
        // kept.
        if (m_Steps.Count >= m_MaxStep)
        {
            m_Steps.RemoveAt(0);
            m_CurrentStep = Math.Max(0, m_CurrentStep - 1);
        }
        m_Steps.Add(new PitchStep(bones, weights));
        m_CurrentStep = m_Steps.Count - 1;
    }

    public void UndoStep()
    {
        // Step 0 has nothing before it, so undo stops there.
        if (m_CurrentStep <= 0 || m_Steps.Count == 0)
            return;
        Apply(m_Steps[--m_CurrentStep]);
    }

    public void RedoStep()
    {
        if (m_Steps.Count == 0 || m_CurrentStep >= m_Steps.Count - 1)
            return;
        Apply(m_Steps[++m_CurrentStep]);
    }

    /// <summary>
    /// Goes back to the first kept step without deleting the later ones, so redo can walk forward
    /// again.
    /// </summary>
    public void ResetStep()
    {
        if (m_Steps.Count == 0)
            return;
        m_CurrentStep = 0;
        Apply(m_Steps[0]);
    }

    public void ClearSteps()
    {
        m_CurrentStep = -1;
        m_Steps.Clear();
    }

    /// <summary>
    /// Bones are matched by name, and those the rig no longer has are skipped. Weights are matched
    /// by index, so the head must keep the order of shapes it had when the step was recorded.
    /// </summary>
    private void Apply(PitchStep step)
    {
        foreach (var (name, pose) in step.bones)
        {
            if (!Character.allBones.TryGetValue(name, out var bone))
                continue;
            bone.LocalEulerAngles = pose.m_R;
            bone.LocalScale = pose.m_S;
            bone.LocalPosition = pose.m_P;
        }
        for (var i = 0; i < step.blendShapes.Length; i++)
            Character.head.Set(i, step.blendShapes[i]);
    }
}
