using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.FaceCap;

/// <summary>Interpolating drive frames and putting one on a head.</summary>
public static class DriveHelper
{
    /// <summary>
    /// <paramref name="current"/> = <paramref name="from"/> moved towards <paramref name="to"/> by
    /// <paramref name="g"/>: the rotation through quaternions, the first 52 weights linearly.
    /// </summary>
    public static void InterpResult(
        DriveBriefResult from,
        DriveBriefResult to,
        DriveBriefResult current,
        float g
    )
    {
        current.neckLocalEulerAngles =
            from.neckLocalEulerAngles == Vector3.Zero && to.neckLocalEulerAngles == Vector3.Zero
                ? Vector3.Zero
                : Rotations.ToEuler(
                    Quaternion.Lerp(
                        Rotations.FromEuler(from.neckLocalEulerAngles),
                        Rotations.FromEuler(to.neckLocalEulerAngles),
                        g
                    )
                );
        // Frames from outside may be short; the shortest of the three bounds the loop.
        var n = Math.Min(
            DriveBriefResult.UsedExpressionCount,
            Math.Min(
                from.expressions.Length,
                Math.Min(to.expressions.Length, current.expressions.Length)
            )
        );
        for (var i = 0; i < n; i++)
        {
            float a = from.expressions[i],
                b = to.expressions[i];
            current.expressions[i] = a == 0 && b == 0 ? 0 : a + (b - a) * g;
        }
    }

    /// <summary><paramref name="current"/> = <paramref name="to"/> scaled by <paramref name="g"/> from rest.</summary>
    public static void InterpResultFromZero(DriveBriefResult to, DriveBriefResult current, float g)
    {
        current.neckLocalEulerAngles = Rotations.ToEuler(
            Quaternion.Lerp(Quaternion.Identity, Rotations.FromEuler(to.neckLocalEulerAngles), g)
        );
        var n = Math.Min(to.expressions.Length, current.expressions.Length);
        for (var i = 0; i < n; i++)
            current.expressions[i] = to.expressions[i] * g;
    }

    /// <summary>
    /// A detection as a drive frame: the head pose becomes the neck bone's local rotation through the neck's
    /// and its parent's rest matrices (and the scene camera's turn, when given). Only Success carries a pose.
    /// </summary>
    public static DriveBriefResult TransResultToBrief(
        Matrix4x4 neckToRoot,
        Matrix4x4 neckParentToRoot,
        DriveDetectResult result,
        Node? camera
    )
    {
        var frame = new DriveBriefResult
        {
            code = result.code,
            timestamp = 0,
            Seq = 0,
        };
        if (result.code != DriveDetectCode.Success)
            return frame;
        var p = result.transfrom.position;
        var e = result.transfrom.eulerAngle;
        // Row vectors: a product reads from the right to the left of the column-vector form.
        var head =
            Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(e[0], e[1], e[2]))
            * Matrix4x4.CreateTranslation(p[0], -p[1], p[2]);
        var offset =
            Matrix4x4.CreateScale(0.55f) * Matrix4x4.CreateTranslation(0, -0.844f, -0.027f);
        var m = offset * head;
        if (camera is not null)
            m *= camera.WorldMatrix;
        Matrix4x4.Invert(neckParentToRoot, out var parentInverse);
        var local = neckToRoot * m * parentInverse;
        frame.neckLocalEulerAngles = Rotations.ToEuler(RotationOf(local));
        frame.expressions = result.expressions;
        return frame;
    }

    private static Quaternion RotationOf(Matrix4x4 m)
    {
        if (Matrix4x4.Decompose(m, out _, out var rotation, out _))
            return rotation;
        var x = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
        var y = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        var z = Vector3.Cross(x, y);
        return Quaternion.CreateFromRotationMatrix(
            new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1)
        );
    }

    /// <summary>Expression i sets blend shape i (0..51); the mouth's get a contrast curve.</summary>
    public static void UpdateExpression(SkinnedMeshRenderer? headMesh, float[] expressions) =>
        UpdateExpression(headMesh, expressions, DriveConstants.Current);

    public static void UpdateExpression(
        SkinnedMeshRenderer? headMesh,
        float[] expressions,
        DriveConfig config
    )
    {
        if (headMesh is null || headMesh.BlendShapeCount == 0)
            return;
        for (
            var i = 0;
            i < expressions.Length
                && i < DriveBriefResult.UsedExpressionCount
                && i < headMesh.BlendShapeCount;
            i++
        )
            headMesh.SetBlendShapeWeight(i, Shaped(i, expressions[i], config) * 100);
    }

    /// <summary>A weight as it reaches the mesh: mouth shapes 18..42 are pushed away from the pivot.</summary>
    public static float Shaped(int index, float v, DriveConfig config)
    {
        if (index is < 18 or > 42)
            return v;
        return v < config.MouseExpressionGap
            ? v * config.MouseExpressionAddition
            : 1 - (1 - v) * config.MouseExpressionAddition;
    }

    public static void UpdateEyePoseWithExpression(
        Node? leftEyeball,
        Node? rightEyeball,
        float[] e
    ) => UpdateEyePoseWithExpression(leftEyeball, rightEyeball, e, DriveConstants.Current);

    public static void UpdateEyePoseWithExpression(
        Node? leftEyeball,
        Node? rightEyeball,
        float[] e,
        DriveConfig config
    )
    {
        if (e.Length <= 11)
            return;
        var (left, right, pitch) = EyeAngles(e, config);
        if (leftEyeball is not null)
            leftEyeball.LocalEulerAngles = new Vector3(pitch, left, 0);
        if (rightEyeball is not null)
            rightEyeball.LocalEulerAngles = new Vector3(pitch, right, 0);
    }

    /// <summary>Left yaw, right yaw and the shared pitch of both eyeballs, degrees.</summary>
    public static (float Left, float Right, float Pitch) EyeAngles(float[] e, DriveConfig config)
    {
        float left,
            right;
        if (e[10] > e[9])
        {
            left = e[10] * config.eye_max_outer;
            right = e[2] * config.eye_max_inner;
        }
        else
        {
            left = -(e[9] * config.eye_max_inner);
            right = -(e[3] * config.eye_max_outer);
        }
        var pitch = e[11] > 0 ? e[11] * config.eye_max_up : 0;
        return (left, right, pitch);
    }

    /// <summary>Each eyelid bone sits between its open and its shaped place by its side's blink weight.</summary>
    public static void InterpEyeExpressionBones(
        float[] e,
        DriveEyeStates[] left,
        DriveEyeStates[] right
    )
    {
        if (e.Length <= 7)
            return;
        Place(left, e[7]);
        Place(right, e[0]);
    }

    private static void Place(DriveEyeStates[] bones, float w)
    {
        foreach (var bone in bones)
            if (EngineObject.Exists(bone.transform))
                bone.transform.LocalPosition = w * bone.startPos + (1 - w) * bone.endPos;
    }
}
