using System.Numerics;
using STAvatar;

namespace Marrowfen.FaceCap;

public enum DriveDetectCode
{
    Failed = 0,
    NoFace = 1,
    Success = 2,
}

public enum DetectStatus
{
    Stopped = 0,
    Started = 1,
    Restoring = 2,
}

/// <summary>One drive frame: the neck bone's local rotation and the 54 expression weights.</summary>
public sealed class DriveBriefResult
{
    public const int ExpressionCount = STConst.ST_AVATAR_EXPRESSION_NUM;

    /// <summary>Blend shapes 0..51 take expressions; the rest of the head is face shaping.</summary>
    public const int UsedExpressionCount = STConst.ST_AVATAR_EXPRESSION_USE_NUM;

    public Vector3 neckLocalEulerAngles;
    public float[] expressions = new float[ExpressionCount];

    /// <summary>Seconds of the frame clock.</summary>
    public float timestamp;
    public DriveDetectCode code;

    /// <summary>0 for local detections, the frame number for received frames.</summary>
    public int Seq;

    public DriveBriefResult Copy() =>
        new()
        {
            neckLocalEulerAngles = neckLocalEulerAngles,
            expressions = (float[])expressions.Clone(),
            timestamp = timestamp,
            code = code,
            Seq = Seq,
        };

    /// <summary>
    /// A frame from outside (another player's stream): its weights padded or cut to 54, or null when an
    /// angle is not a finite number.
    /// </summary>
    public static DriveBriefResult? FromReceived(
        Vector3 neck,
        ReadOnlySpan<float> weights,
        DriveDetectCode code,
        int seq
    )
    {
        if (!float.IsFinite(neck.X) || !float.IsFinite(neck.Y) || !float.IsFinite(neck.Z))
            return null;
        var frame = new DriveBriefResult
        {
            neckLocalEulerAngles = neck,
            code = code,
            Seq = seq,
        };
        var n = Math.Min(weights.Length, ExpressionCount);
        for (var i = 0; i < n; i++)
            frame.expressions[i] = float.IsFinite(weights[i]) ? weights[i] : 0;
        return frame;
    }
}

/// <summary>What the detector worker hands back: the code, the head pose and 54 weights.</summary>
public sealed class DriveDetectResult
{
    public DriveDetectCode code;
    public STTransfrom transfrom = new();
    public float[] expressions = new float[STConst.ST_AVATAR_EXPRESSION_NUM];
}

/// <summary>A snapshot of a driven head.</summary>
public sealed class DriveTempStatus
{
    public Vector3[] leftEyePoses = [];
    public Vector3[] rightEyePoses = [];
    public Vector3 leftEyeballEulerAngles;
    public Vector3 rightEyeballEulerAngles;
    public Vector3 neckEulerAngles;
    public float[] expressions = [];
}
