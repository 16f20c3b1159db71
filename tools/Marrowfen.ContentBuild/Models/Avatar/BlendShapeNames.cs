namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The head's 105 blend shapes, in index order. 0..51 are expression weights (face capture and the emotion
/// clips), 52..104 shape the face (the sliders and a face analysis).
/// </summary>
public static class BlendShapeNames
{
    public const int Count = 105;
    public const int ExpressionCount = 52;

    /// <summary>Expression shapes; the right eye's come first (0 closes the right lid, 7 the left).</summary>
    public static readonly string[] Expressions =
    [
        "lid_close_r", // 0
        "gaze_down_r",
        "gaze_in_r",
        "gaze_out_r",
        "gaze_up_r",
        "lid_squint_r",
        "lid_wide_r",
        "lid_close_l", // 7
        "gaze_down_l",
        "gaze_in_l",
        "gaze_out_l",
        "gaze_up_l", // 11
        "lid_squint_l",
        "lid_wide_l",
        "jaw_forward", // 14
        "jaw_left",
        "jaw_right",
        "jaw_open",
        "lips_close", // 18: mouth shapes run to 42
        "lips_funnel",
        "lips_pucker",
        "mouth_shift_l",
        "mouth_shift_r",
        "smile_l",
        "smile_r",
        "frown_l",
        "frown_r",
        "dimple_l",
        "dimple_r",
        "stretch_l",
        "stretch_r",
        "roll_lower",
        "roll_upper",
        "shrug_lower",
        "shrug_upper",
        "press_l",
        "press_r",
        "lower_lip_down_l",
        "lower_lip_down_r",
        "upper_lip_up_l",
        "upper_lip_up_r",
        "mouth_round",
        "grin", // 42
        "brow_lower_l", // 43
        "brow_lower_r",
        "brow_raise_inner",
        "brow_raise_outer_l",
        "brow_raise_outer_r",
        "cheek_puff",
        "cheek_lift_l",
        "cheek_lift_r",
        "nose_wrinkle", // 51
    ];

    /// <summary>Sliders driven by two shapes each: "_less" from 0.5 down to 0, "_more" from 0.5 up to 1.</summary>
    public static readonly string[] FaceSliders =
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
    ];

    public static readonly string[] MouthSliders =
    [
        "mouth_UD",
        "mouth_length",
        "mouth_corner_UD",
        "lips_corner_wide",
        "philtrum_UD",
        "lips_up_land",
        "lips_down_land",
        "labial_peak_down_side",
        "labial_ball_UD",
    ];

    public static readonly string[] BrowSliders = ["eyebrow_UD", "eyebrow_LR", "eyebrow_tilt"];

    /// <summary>Further shaping shapes a face analysis may set; no slider uses them.</summary>
    public static readonly string[] FreeShaping =
    [
        "ear_size_less",
        "ear_size_more",
        "forehead_less",
        "forehead_more",
        "face_round_less",
        "face_round_more",
        "jaw_angle_less",
        "jaw_angle_more",
        "temple_less",
        "temple_more",
        "face_long",
    ];

    public static string Less(string slider) => slider + "_less";

    public static string More(string slider) => slider + "_more";

    public static IReadOnlyList<string> All { get; } = Build();

    private static List<string> Build()
    {
        var all = new List<string>(Expressions);
        foreach (var s in FaceSliders.Concat(MouthSliders).Concat(BrowSliders))
        {
            all.Add(Less(s));
            all.Add(More(s));
        }
        all.AddRange(FreeShaping);
        if (all.Count != Count || all.Distinct().Count() != Count)
            throw new InvalidOperationException(
                $"the head needs {Count} distinct shapes, has {all.Count}"
            );
        return all;
    }
}
