/*
 * Remembers how an avatar head stood before driving, puts sampled face frames on it and brings it
 * back. The constructor saves the eyeball and neck angles and the blend shape weights; the
 * eyelids' resting places live in endPos of their states. Apply overwrites the live head with a
 * frame. From there one way back is gradual, CalcInter once and then RestoreOneFrame per step; the
 * other is ResetOldState, which snaps to the saved state and returns a snapshot that
 * SetPreviousState can put back.
 */
using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.FaceCap;

/// <summary>The drivable parts of one avatar head, the state they had when driving began, and the ways back to it.</summary>
public sealed class DriveStateWrapper
{
    public readonly DriveEyeStates[] leftEyeStates;
    public readonly DriveEyeStates[] rightEyeStates;
    public readonly Node leftEyeBallTrans;
    public readonly Node rightEyeBallTrans;
    public readonly Vector3 leftEyeBallOldLocalEulerAngles;
    public readonly Vector3 rightEyeBallOldLocalEulerAngles;
    /// <summary>
    /// Filled by CalcInter. The restore turns from these fixed starts by the fraction it is given,
    /// so the rotations do not add up from step to step.
    /// </summary>
    public Quaternion startLeftEyeBallRotation,
        startRightEyeBallRotation,
        startNeckRootRotation;
    public readonly Node neckRootTrans;
    public readonly Vector3 neckRootOldLocalEulerAngles;
    /// <summary>
    /// Rest matrices in the row-vector form that DriveHelper.TransResultToBrief multiplies with to
    /// turn a head pose into the neck's local rotation.
    /// </summary>
    public readonly Matrix4x4 neckToRootRelativeMatrix;
    public readonly Matrix4x4 neckParentToRootRelativeMatrix;
    public readonly SkinnedMeshRenderer? headMesh;
    /// <summary>
    /// Weights on the mesh's own scale, where UpdateExpression writes 0..100. The length also
    /// bounds the loops that restore and snapshot the weights.
    /// </summary>
    public readonly float[] headMeshOldExpressions;
    /// <summary>
    /// The weight change per restore step, null until CalcInter has run.
    /// </summary>
    public float[]? interHeadMeshOldExpressions;

    /// <summary>
    /// Construct it before the first frame is applied: whatever the nodes and mesh show now becomes
    /// the state that the restores return to.
    /// </summary>
    public DriveStateWrapper(
        DriveEyeStates[] leftEyeStates,
        DriveEyeStates[] rightEyeStates,
        Node leftEyeBall,
        Node rightEyeBall,
        Node neckRoot,
        SkinnedMeshRenderer? headMesh,
        int expressionCount,
        bool isMale,
        (Matrix4x4 Neck, Matrix4x4 Parent) neckMatrices
    )
    {
        this.leftEyeStates = leftEyeStates;
        this.rightEyeStates = rightEyeStates;
        leftEyeBallTrans = leftEyeBall;
        rightEyeBallTrans = rightEyeBall;
        neckRootTrans = neckRoot;
        this.headMesh = headMesh;
        IsMale = isMale;
        leftEyeBallOldLocalEulerAngles = leftEyeBall.LocalEulerAngles;
        rightEyeBallOldLocalEulerAngles = rightEyeBall.LocalEulerAngles;
        neckRootOldLocalEulerAngles = neckRoot.LocalEulerAngles;
        (neckToRootRelativeMatrix, neckParentToRootRelativeMatrix) = neckMatrices;
        // The smaller count wins: 52 asked of a mesh with 40 shapes saves 40, and no mesh saves 0,
        // so the loop below never touches a null mesh.
        var saved = Math.Min(expressionCount, headMesh?.BlendShapeCount ?? 0);
        headMeshOldExpressions = new float[saved];
        for (var i = 0; i < saved; i++)
            headMeshOldExpressions[i] = headMesh!.GetBlendShapeWeight(i);
    }

    /// <summary>
    /// The wrapper of an avatar's head, or null when the avatar lacks a part of it or the neck matrices of its
    /// sex are unknown.
    /// </summary>
    public static DriveStateWrapper? For(AvatarCharacter avatar)
    {
        var bones = avatar.AllBones;
        if (
            !bones.TryGetValue("eyeball_L", out var left)
            || !bones.TryGetValue("eyeball_R", out var right)
            || !bones.TryGetValue(AvatarCharacter.NeckBoneName, out var neck)
        )
            return null;
        var isMale = DriveConstants.IsMale(avatar.GetSex());
        // Without both matrices a detected pose could not be turned into neck angles, so no
        // wrapper is made.
        if (DriveConstants.GetNeckMatrix(isMale) is not { } matrices)
            return null;
        var (l, r) = avatar.GetEyeStates();
        return new DriveStateWrapper(
            l,
            r,
            left,
            right,
            neck,
            avatar.GetHeadMesh(),
            DriveBriefResult.UsedExpressionCount,
            isMale,
            matrices
        );
    }

    public bool IsMale { get; }

    /// <summary>False once the head has gone (its avatar handed back or destroyed).</summary>
    public bool IsAlive => EngineObject.Exists(leftEyeBallTrans);

    /// <summary>
    /// Stricter than IsAlive, because driving needs a mesh and both eyeballs, while the restores
    /// also work without a mesh.
    /// </summary>
    public bool CanDrive =>
        IsAlive && headMesh is not null && EngineObject.Exists(rightEyeBallTrans);

    /// <summary>
    /// Set by CalcInter and not cleared afterwards, so each new restore needs its own CalcInter
    /// call to replace the old steps.
    /// </summary>
    private bool _interReady;

    /// <summary>Every eyelid bone's shaped place becomes where it is now.</summary>
    public void ResetEyeEndStates()
    {
        // endPos is the place at blink weight 0 and the target of both restores, so call this
        // while the eyelids are at rest; a half-closed lid would become the new rest.
        foreach (var s in leftEyeStates.Concat(rightEyeStates))
            if (EngineObject.Exists(s.transform))
                s.endPos = s.transform.LocalPosition;
    }

    /// <summary>Prepares a restore over <paramref name="frames"/> frames.</summary>
    public void CalcInter(int frames)
    {
        if (!IsAlive)
            return;
        // Zero or negative counts become 1, which avoids a division by zero and covers the whole
        // way in one step.
        frames = Math.Max(1, frames);
        foreach (var s in leftEyeStates.Concat(rightEyeStates))
            if (EngineObject.Exists(s.transform))
                s.interPos = (s.endPos - s.transform.LocalPosition) / frames;
        startLeftEyeBallRotation = leftEyeBallTrans.LocalRotation;
        startRightEyeBallRotation = rightEyeBallTrans.LocalRotation;
        startNeckRootRotation = neckRootTrans.LocalRotation;
        interHeadMeshOldExpressions = new float[headMeshOldExpressions.Length];
        // Saved weight 20, current 80 and 30 frames give (20 - 80) / 30 = -2 per step, which is
        // back at 20 after 30 steps.
        for (var i = 0; i < headMeshOldExpressions.Length; i++)
            interHeadMeshOldExpressions[i] =
                (headMeshOldExpressions[i] - (headMesh?.GetBlendShapeWeight(i) ?? 0)) / frames;
        _interReady = true;
    }

    /// <summary>One step of the restore; <paramref name="f"/> is how far the rotations have come, 0..1.</summary>
    public void RestoreOneFrame(float f)
    {
        if (!IsAlive || !_interReady)
            return;
        // Positions and weights move by fixed increments whatever f is. Call this exactly as many
        // times as the frames given to CalcInter; fewer calls stop short and more overshoot.
        foreach (var s in leftEyeStates.Concat(rightEyeStates))
            if (EngineObject.Exists(s.transform))
                s.transform.LocalPosition += s.interPos;
        // At f = 1 this lands on the saved angles, so the last step should pass 1.
        leftEyeBallTrans.LocalRotation = Quaternion.Lerp(
            startLeftEyeBallRotation,
            Rotations.FromEuler(leftEyeBallOldLocalEulerAngles),
            f
        );
        rightEyeBallTrans.LocalRotation = Quaternion.Lerp(
            startRightEyeBallRotation,
            Rotations.FromEuler(rightEyeBallOldLocalEulerAngles),
            f
        );
        if (EngineObject.Exists(neckRootTrans))
            neckRootTrans.LocalRotation = Quaternion.Lerp(
                startNeckRootRotation,
                Rotations.FromEuler(neckRootOldLocalEulerAngles),
                f
            );
        if (headMesh is null || interHeadMeshOldExpressions is null)
            return;
        // Adds to the weight the mesh has now, so a frame applied between two steps would shift
        // where the restore ends.
        for (var i = 0; i < interHeadMeshOldExpressions.Length; i++)
            headMesh.SetBlendShapeWeight(
                i,
                headMesh.GetBlendShapeWeight(i) + interHeadMeshOldExpressions[i]
            );
    }

    /// <summary>Snaps the head back to its saved state and returns the state it had.</summary>
    public DriveTempStatus ResetOldState()
    {
        if (!IsAlive)
            return new DriveTempStatus();
        // The snapshot of bones and angles must be complete before the writes below replace them.
        var status = new DriveTempStatus
        {
            leftEyePoses = Positions(leftEyeStates),
            rightEyePoses = Positions(rightEyeStates),
            leftEyeballEulerAngles = leftEyeBallTrans.LocalEulerAngles,
            rightEyeballEulerAngles = rightEyeBallTrans.LocalEulerAngles,
            neckEulerAngles = EngineObject.Exists(neckRootTrans)
                ? neckRootTrans.LocalEulerAngles
                : default,
            expressions = new float[headMeshOldExpressions.Length],
        };
        foreach (var s in leftEyeStates.Concat(rightEyeStates))
            if (EngineObject.Exists(s.transform))
                s.transform.LocalPosition = s.endPos;
        leftEyeBallTrans.LocalEulerAngles = leftEyeBallOldLocalEulerAngles;
        rightEyeBallTrans.LocalEulerAngles = rightEyeBallOldLocalEulerAngles;
        if (EngineObject.Exists(neckRootTrans))
            neckRootTrans.LocalEulerAngles = neckRootOldLocalEulerAngles;
        for (var i = 0; i < headMeshOldExpressions.Length; i++)
        {
            // Read before write within each pass, or the snapshot would hold the saved weight
            // instead of the driven one.
            status.expressions[i] = headMesh?.GetBlendShapeWeight(i) ?? 0;
            headMesh?.SetBlendShapeWeight(i, headMeshOldExpressions[i]);
        }
        return status;
    }

    /// <summary>Puts a snapshot back on the head.</summary>
    public void SetPreviousState(DriveTempStatus status)
    {
        if (!IsAlive)
            return;
        Apply(leftEyeStates, status.leftEyePoses);
        Apply(rightEyeStates, status.rightEyePoses);
        leftEyeBallTrans.LocalEulerAngles = status.leftEyeballEulerAngles;
        rightEyeBallTrans.LocalEulerAngles = status.rightEyeballEulerAngles;
        if (EngineObject.Exists(neckRootTrans))
            neckRootTrans.LocalEulerAngles = status.neckEulerAngles;
        // The shorter array bounds the loop, so a snapshot from a head with fewer shapes leaves
        // the remaining weights as they are.
        for (var i = 0; i < status.expressions.Length && i < headMeshOldExpressions.Length; i++)
            headMesh?.SetBlendShapeWeight(i, status.expressions[i]);
    }

    /// <summary>Puts a sampled frame on the head: neck, expressions, eyeballs and, when asked, the eyelid bones.</summary>
    public void Apply(DriveBriefResult frame, bool eyelidBones, DriveConfig config)
    {
        if (!CanDrive)
            return;
        if (EngineObject.Exists(neckRootTrans))
            neckRootTrans.LocalEulerAngles = frame.neckLocalEulerAngles;
        DriveHelper.UpdateExpression(headMesh, frame.expressions, config);
        DriveHelper.UpdateEyePoseWithExpression(
            leftEyeBallTrans,
            rightEyeBallTrans,
            frame.expressions,
            config
        );
        // Places each lid absolutely between endPos and startPos: a blink weight of 0.25 gives a
        // quarter of startPos plus three quarters of endPos. When skipped, the lid bones stay
        // where they are.
        if (eyelidBones)
            DriveHelper.InterpEyeExpressionBones(frame.expressions, leftEyeStates, rightEyeStates);
    }

    /// <summary>
    /// A bone that is gone still yields an entry, its endPos, so that index i keeps meaning the
    /// same bone when Apply writes the array back.
    /// </summary>
    private static Vector3[] Positions(DriveEyeStates[] states) =>
        [
            .. states.Select(s =>
                EngineObject.Exists(s.transform) ? s.transform.LocalPosition : s.endPos
            ),
        ];

    /// <summary>
    /// Pairs bones and positions by index; bones beyond the shorter array are left alone.
    /// </summary>
    private static void Apply(DriveEyeStates[] states, Vector3[] positions)
    {
        for (var i = 0; i < states.Length && i < positions.Length; i++)
            if (EngineObject.Exists(states[i].transform))
                states[i].transform.LocalPosition = positions[i];
    }
}
