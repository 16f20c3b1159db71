using System.Numerics;

namespace STAvatar;

/// <summary>
/// What the fitted mesh tells: the head's pose, the expression weights and, for a photo, the face's
/// proportions. Distances are measured in a face frame: level eyes, one unit between the outer eye corners.
/// </summary>
public static class FaceMeasures
{
    // Mesh point numbers. "Right" is the person's own right, which a camera shows on the left.
    private const int RightEyeOuter = 33,
        RightEyeInner = 133,
        RightLidUpper = 159,
        RightLidLower = 145,
        LeftEyeOuter = 263,
        LeftEyeInner = 362,
        LeftLidUpper = 386,
        LeftLidLower = 374,
        RightBrowInner = 107,
        RightBrowMiddle = 105,
        RightBrowOuter = 70,
        LeftBrowInner = 336,
        LeftBrowMiddle = 334,
        LeftBrowOuter = 300,
        MouthRight = 61,
        MouthLeft = 291,
        LipUpperInner = 13,
        LipLowerInner = 14,
        LipUpperOuter = 0,
        LipLowerOuter = 17,
        NoseTip = 1,
        NoseBottom = 2,
        Forehead = 10,
        Chin = 152,
        CheekRight = 234,
        CheekLeft = 454,
        JawRight = 172,
        JawLeft = 397;

    // Expression slots; the head's blend shapes follow the same order.
    public const int LidCloseRight = 0,
        GazeInRight = 2,
        GazeOutRight = 3,
        LidSquintRight = 5,
        LidWideRight = 6,
        LidCloseLeft = 7,
        GazeInLeft = 9,
        GazeOutLeft = 10,
        GazeUp = 11,
        LidSquintLeft = 12,
        LidWideLeft = 13,
        JawLeftSlot = 15,
        JawRightSlot = 16,
        JawOpen = 17,
        LipsFunnel = 19,
        LipsPucker = 20,
        SmileLeft = 23,
        SmileRight = 24,
        FrownLeft = 25,
        FrownRight = 26,
        StretchLeft = 29,
        StretchRight = 30,
        MouthRound = 41,
        Grin = 42,
        BrowLowerLeft = 43,
        BrowLowerRight = 44,
        BrowRaiseInner = 45,
        BrowRaiseOuterLeft = 46,
        BrowRaiseOuterRight = 47,
        CheekLiftLeft = 49,
        CheekLiftRight = 50;

    // A relaxed face, in face-frame units.
    internal const float OpenLid = 0.30f,
        ClosedLid = 0.10f,
        WideLid = 0.42f,
        RestMouthWidth = 0.60f,
        RestCornerLift = -0.02f,
        RestBrowHeight = 0.24f;

    /// <summary>A point in the face frame: origin between the eyes, x towards the person's left, y up.</summary>
    private readonly struct Frame
    {
        private readonly Vector2 _origin,
            _axis;
        private readonly float _unit;

        public Frame(Vector3[] p)
        {
            var right = Flat(p[RightEyeOuter]);
            var left = Flat(p[LeftEyeOuter]);
            _origin = (right + left) / 2;
            var span = left - right;
            _unit = Math.Max(span.Length(), 1e-3f);
            _axis = span / _unit;
        }

        public Vector2 this[Vector3 point]
        {
            get
            {
                var d = Flat(point) - _origin;
                // Picture y runs down; the frame's runs up.
                return new Vector2(Vector2.Dot(d, _axis), -(d.X * -_axis.Y + d.Y * _axis.X))
                    / _unit;
            }
        }

        public float Unit => _unit;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 0;

    /// <summary>The 54 weights 0..1 of a fitted face; slots the mesh cannot tell stay 0.</summary>
    public static float[] Expressions(Vector3[] p)
    {
        var w = new float[STConst.ST_AVATAR_EXPRESSION_NUM];
        if (p.Length < FaceTracker.MeshPoints)
            return w;
        var f = new Frame(p);

        float Lid(int upper, int lower, int outer, int inner) =>
            Vector2.Distance(f[p[upper]], f[p[lower]])
            / Math.Max(Vector2.Distance(f[p[outer]], f[p[inner]]), 1e-3f);
        var lidRight = Lid(RightLidUpper, RightLidLower, RightEyeOuter, RightEyeInner);
        var lidLeft = Lid(LeftLidUpper, LeftLidLower, LeftEyeOuter, LeftEyeInner);
        w[LidCloseRight] = Clamp01((OpenLid - lidRight) / (OpenLid - ClosedLid));
        w[LidCloseLeft] = Clamp01((OpenLid - lidLeft) / (OpenLid - ClosedLid));
        w[LidWideRight] = Clamp01((lidRight - OpenLid) / (WideLid - OpenLid));
        w[LidWideLeft] = Clamp01((lidLeft - OpenLid) / (WideLid - OpenLid));

        var upperInner = f[p[LipUpperInner]];
        var lowerInner = f[p[LipLowerInner]];
        var gap = upperInner.Y - lowerInner.Y;
        w[JawOpen] = Clamp01((gap - 0.03f) / 0.45f);

        var cornerRight = f[p[MouthRight]];
        var cornerLeft = f[p[MouthLeft]];
        var width = cornerLeft.X - cornerRight.X;
        var middle = (upperInner + lowerInner) / 2;
        float liftRight = cornerRight.Y - middle.Y,
            liftLeft = cornerLeft.Y - middle.Y;
        var widen = (width - RestMouthWidth) / 0.25f;
        w[SmileRight] = Clamp01((liftRight - RestCornerLift) / 0.10f + widen * 0.5f);
        w[SmileLeft] = Clamp01((liftLeft - RestCornerLift) / 0.10f + widen * 0.5f);
        w[FrownRight] = Clamp01((RestCornerLift - liftRight) / 0.08f);
        w[FrownLeft] = Clamp01((RestCornerLift - liftLeft) / 0.08f);
        w[Grin] = Math.Min(w[SmileLeft], w[SmileRight]) * 0.5f;
        w[CheekLiftRight] = w[SmileRight] * 0.6f;
        w[CheekLiftLeft] = w[SmileLeft] * 0.6f;
        var narrow = Clamp01((RestMouthWidth - width) / 0.18f);
        w[LipsPucker] = narrow;
        w[LipsFunnel] = narrow * w[JawOpen];
        w[MouthRound] = narrow * 0.5f;

        float Brow(int middleIndex, int upper, int lower) =>
            f[p[middleIndex]].Y - (f[p[upper]].Y + f[p[lower]].Y) / 2;
        var browRight = Brow(RightBrowMiddle, RightLidUpper, RightLidLower);
        var browLeft = Brow(LeftBrowMiddle, LeftLidUpper, LeftLidLower);
        w[BrowRaiseOuterRight] = Clamp01((browRight - RestBrowHeight) / 0.10f);
        w[BrowRaiseOuterLeft] = Clamp01((browLeft - RestBrowHeight) / 0.10f);
        w[BrowRaiseInner] = (w[BrowRaiseOuterLeft] + w[BrowRaiseOuterRight]) / 2;
        w[BrowLowerRight] = Clamp01((RestBrowHeight - browRight) / 0.08f);
        w[BrowLowerLeft] = Clamp01((RestBrowHeight - browLeft) / 0.08f);

        // The jaw's sideways shift: the chin against the nose tip.
        var shift = f[p[Chin]].X - f[p[NoseTip]].X;
        w[JawLeftSlot] = Clamp01((shift - 0.05f) / 0.2f);
        w[JawRightSlot] = Clamp01((-shift - 0.05f) / 0.2f);
        return w;
    }

    /// <summary>
    /// The mesh's forehead-to-chin line leans back a little on a face held level; this much pitch is the rest.
    /// </summary>
    internal const float RestPitch = 8;

    /// <summary>
    /// The head's pose for a model that faces the viewer, as Euler angles in degrees: x nods it down, y
    /// turns it to the picture's left, z rolls it clockwise as the picture shows it. The position is the
    /// face's centre against the picture's, in picture widths.
    /// </summary>
    public static STTransfrom Pose(Vector3[] p, int width, int height)
    {
        var pose = new STTransfrom();
        if (p.Length < FaceTracker.MeshPoints)
            return pose;
        // Axes in a right-handed camera frame: x to the picture's right, y up, z towards the viewer.
        static Vector3 Cam(Vector3 v) => new(v.X, -v.Y, -v.Z);
        var across = Vector3.Normalize(Cam(p[LeftEyeOuter]) - Cam(p[RightEyeOuter]));
        var upward = Cam(p[Forehead]) - Cam(p[Chin]);
        upward = Vector3.Normalize(upward - Vector3.Dot(upward, across) * across);
        var facing = Vector3.Cross(across, upward);
        var roll = MathF.Atan2(-across.Y, across.X);
        var turn = MathF.Atan2(facing.X, facing.Z);
        var pitch = MathF.Atan2(-facing.Y, MathF.Sqrt(facing.X * facing.X + facing.Z * facing.Z));
        const float deg = 180 / MathF.PI;
        pose.eulerAngle = [pitch * deg - RestPitch, -turn * deg, roll * deg];
        var centre = (Flat(p[RightEyeOuter]) + Flat(p[LeftEyeOuter]) + Flat(p[Chin])) / 3;
        var size = Math.Max(1, Math.Max(width, height));
        pose.position = [(centre.X - width / 2f) / size, (centre.Y - height / 2f) / size, 0];
        pose.scale = [1, 1, 1];
        return pose;
    }

    /// <summary>Names of the face-shaping weights in order; each slider has a "less" and a "more" shape.</summary>
    public static readonly string[] ShapingSliders =
    [
        "head_size",
        "brow_UD",
        "brow_width",
        "chin_head_width",
        "chin_head_length",
        "chin_length",
        "cheeks_size",
        "cheeks_UD",
        "cheekbone_width",
        "mouth_UD",
        "mouth_length",
        "mouth_corner_UD",
        "lips_corner_wide",
        "philtrum_UD",
        "lips_up_land",
        "lips_down_land",
        "labial_peak_down_side",
        "labial_ball_UD",
        "eyebrow_UD",
        "eyebrow_LR",
        "eyebrow_tilt",
    ];

    /// <summary>Shapes after the sliders' pairs: ear, forehead, roundness, jaw angle, temples, length.</summary>
    public const int FreeShapes = 11;
    public static int ShapingWeightCount => ShapingSliders.Length * 2 + FreeShapes;

    // An average face, in face-frame units.
    internal const float AverageFaceWidth = 1.50f,
        AverageFaceLength = 1.70f,
        AverageChinLength = 0.30f,
        AverageMouthDrop = 0.13f,
        AverageJawWidth = 1.22f;

    /// <summary>
    /// Slider positions 0..1 (0.5 for an average face) of what the points show; sliders the points cannot
    /// tell stay at 0.5.
    /// </summary>
    public static Dictionary<string, float> Proportions(Vector3[] p)
    {
        var sliders = ShapingSliders.ToDictionary(s => s, _ => 0.5f);
        if (p.Length < FaceTracker.MeshPoints)
            return sliders;
        var f = new Frame(p);
        static float Slider(float measured, float average, float spread) =>
            float.IsFinite(measured)
                ? Math.Clamp(0.5f + (measured - average) / spread, 0, 1)
                : 0.5f;
        var faceWidth = f[p[CheekLeft]].X - f[p[CheekRight]].X;
        var faceLength = f[p[Forehead]].Y - f[p[Chin]].Y;
        var jawWidth = f[p[JawLeft]].X - f[p[JawRight]].X;
        sliders["chin_head_width"] = Slider(faceWidth, AverageFaceWidth, 0.5f);
        sliders["chin_head_length"] = Slider(faceLength, AverageFaceLength, 0.6f);
        sliders["cheekbone_width"] = Slider(jawWidth, AverageJawWidth, 0.5f);
        sliders["chin_length"] = Slider(
            f[p[LipLowerOuter]].Y - f[p[Chin]].Y,
            AverageChinLength,
            0.25f
        );
        sliders["mouth_length"] = Slider(
            f[p[MouthLeft]].X - f[p[MouthRight]].X,
            RestMouthWidth,
            0.3f
        );
        sliders["mouth_UD"] = Slider(
            f[p[NoseBottom]].Y - f[p[LipUpperOuter]].Y,
            AverageMouthDrop,
            0.2f
        );
        var brow = (f[p[RightBrowMiddle]].Y + f[p[LeftBrowMiddle]].Y) / 2;
        sliders["eyebrow_UD"] = Slider(brow, RestBrowHeight, 0.2f);
        var tilt =
            (
                f[p[RightBrowOuter]].Y
                + f[p[LeftBrowOuter]].Y
                - f[p[RightBrowInner]].Y
                - f[p[LeftBrowInner]].Y
            ) / 2;
        sliders["eyebrow_tilt"] = Slider(tilt, -0.04f, 0.2f);
        return sliders;
    }

    /// <summary>The shaping weights 0..1 of slider positions: "less" below the middle, "more" above.</summary>
    public static float[] ShapingWeights(IReadOnlyDictionary<string, float> sliders)
    {
        var weights = new float[ShapingWeightCount];
        for (var i = 0; i < ShapingSliders.Length; i++)
        {
            var v = sliders.GetValueOrDefault(ShapingSliders[i], 0.5f);
            weights[i * 2] = Math.Clamp((0.5f - v) * 2, 0, 1);
            weights[i * 2 + 1] = Math.Clamp((v - 0.5f) * 2, 0, 1);
        }
        return weights;
    }

    /// <summary>Skin tone 1 (lightest) to 6 (darkest) from a mean cheek colour; 0 when nothing was seen.</summary>
    public static int SkinType(Vector3 rgb)
    {
        if (rgb == Vector3.Zero)
            return 0;
        var luma = 0.299f * rgb.X + 0.587f * rgb.Y + 0.114f * rgb.Z;
        return luma switch
        {
            >= 200 => 1,
            >= 170 => 2,
            >= 140 => 3,
            >= 110 => 4,
            >= 80 => 5,
            _ => 6,
        };
    }

    /// <summary>Eyebrow shape from the brow's arch; the male or female family by the analysed sex.</summary>
    public static STAvatarEyebrowType Eyebrow(Vector3[] p, bool isMale)
    {
        if (p.Length < FaceTracker.MeshPoints)
            return STAvatarEyebrowType.AVATAR_UNKNOWN_EYEBROW;
        var f = new Frame(p);
        var arch =
            (
                f[p[RightBrowMiddle]].Y
                - (f[p[RightBrowInner]].Y + f[p[RightBrowOuter]].Y) / 2
                + f[p[LeftBrowMiddle]].Y
                - (f[p[LeftBrowInner]].Y + f[p[LeftBrowOuter]].Y) / 2
            ) / 2;
        var arched = arch > 0.03f;
        return (isMale, arched) switch
        {
            (true, false) => STAvatarEyebrowType.AVATAR_MALE_EYEBROW_STRAIGHT,
            (true, true) => STAvatarEyebrowType.AVATAR_MALE_EYEBROW_ARCHED,
            (false, false) => STAvatarEyebrowType.AVATAR_FEMALE_EYEBROW_STRAIGHT,
            (false, true) => STAvatarEyebrowType.AVATAR_FEMALE_EYEBROW_ARCHED,
        };
    }

    /// <summary>The eyelid fold cannot be seen in the mesh: a single lid, the neutral value.</summary>
    public static STEyelidType Eyelid() => STEyelidType.EYELID_TYPE_SINGLE;
}
