/*
 * Supplies the look of a player without a saved face, once for girls and once for boys. The
 * colours are fixed JSON constants, while the face texts are built when the class is initialised:
 * DefaultFace walks the one slider table, takes the column of the requested sex and serialises the
 * result. Both sexes therefore share slots, slider names and order, and differ only in numbers.
 * After initialisation nothing here changes, so the strings can be read from anywhere without a
 * prior call.
 */
using System.Text.Json;
using Marrowfen;
using Marrowfen.Engine.Graphics;

namespace Avatar;

/// <summary>The built-in looks worn by players who never saved a face.</summary>
public static class AvatarConst
{
    /// <summary>
    /// Two parallel lists: the colour at an index belongs to the key at that index, so 14 goes with
    /// #898482 and 16 with #C1414F. Inserting or removing a key without its colour shifts each
    /// later pair.
    /// </summary>
    public const string DefaultGirlSkinOpaque =
        "{\"keys\":[14,13,11,9,5,4,3,2,16,10],\"values\":[\"#898482\",\"#FFFFFF\",\"#898482\",\"#82513B\",\"#FFFFFF\",\"#FFFFFF\",\"#FFFFFF\",\"#FFFFFF\",\"#C1414F\",\"#C6C1C1\"]}";

    /// <summary>
    /// Paired by position like the girl's, but with nine entries: key 13 is absent, and key 16 has
    /// a colour of its own.
    /// </summary>
    public const string DefaultBoySkinOpaque =
        "{\"keys\":[14,11,9,5,4,3,2,16,10],\"values\":[\"#898482\",\"#898482\",\"#82513B\",\"#FFFFFF\",\"#FFFFFF\",\"#FFFFFF\",\"#FFFFFF\",\"#C0746E\",\"#C6C1C1\"]}";

    // Slider name, girl value, boy value, per slot in the order the face data lists them.
    private static readonly (
        ProductType Slot,
        int CType,
        (string Name, float Girl, float Boy)[] Sliders
    )[] s_sliders =
    [
        (
            ProductType.Face,
            AvatarPitchConfig.BlendShapeType,
            [
                ("head_size", 0.5193f, 0.5674f),
                ("brow_UD", 0.3146f, 0.5711f),
                ("brow_width", 0.2430f, 0.6331f),
                ("chin_head_width", 0.2465f, 0.5429f),
                ("chin_head_length", 0.6437f, 0.6089f),
                ("chin_length", 0.4235f, 0.6415f),
                ("cheeks_size", 0.4214f, 0.5000f),
                ("cheeks_UD", 0.5548f, 0.5265f),
                ("cheekbone_width", 0.5072f, 0.5006f),
            ]
        ),
        (
            ProductType.Eye,
            AvatarPitchConfig.BoneType,
            [
                ("eye_UD", 0.5f, 0.5f),
                ("eye_LR", 0.5f, 0.5f),
                ("eye_open", 0.5f, 0.5f),
                ("eye_size", 0.5f, 0.5f),
                ("eye_put_canthus_UD", 0.5628f, 0.3414f),
                ("eye_put_canthus_LR", 0.5329f, 0.4709f),
                ("eyelid_down_LR", 0.5000f, 0.5005f),
                ("eyelid_down_UD", 0.5067f, 0.4421f),
                ("eyelid_up_LR", 0.5003f, 0.5004f),
                ("eyelid_up_UD", 0.3911f, 0.3096f),
                ("eye_in_canthus_UD", 0.4327f, 0.3257f),
                ("eye_in_canthus_LR", 0.8048f, 0.5531f),
            ]
        ),
        (
            ProductType.Mouth,
            AvatarPitchConfig.BlendShapeType,
            [
                ("mouth_UD", 0.5416f, 0.5221f),
                ("mouth_length", 0.5342f, 0.5160f),
                ("mouth_corner_UD", 0.5758f, 0.5583f),
                ("lips_corner_wide", 0.5f, 0.5013f),
                ("philtrum_UD", 0.8487f, 0.5004f),
                ("lips_up_land", 0.5539f, 0.6037f),
                ("lips_down_land", 0.6215f, 0.5680f),
                ("labial_peak_down_side", 0.5f, 0.4471f),
                ("labial_ball_UD", 0.2983f, 0.4836f),
                ("labial_ball_UD", 0.4124f, 0.4762f),
            ]
        ),
        (
            ProductType.Nose,
            AvatarPitchConfig.BoneType,
            [
                ("nose_size", 0.5f, 0.5f),
                ("nose_length", 0.5f, 0.5f),
                ("nose_wing_size", 0.4204f, 0.0107f),
                ("nose_wing_UD", 0.4699f, 0.4121f),
                ("nose_head_size", 0.5f, 0.5f),
                ("nose_head_direction", 0.5f, 0.5f),
                ("nose_height", 0.5f, 0.5f),
                ("nose_wing_height", 0.5041f, 0.5028f),
            ]
        ),
    ];

    // Declared after the slider table, which static initialisation must fill first.
    public static readonly string DefaultGirlSkinFaceData = DefaultFace(Sex.Girl);
    public static readonly string DefaultBoySkinFaceData = DefaultFace(Sex.Boy);

    /// <summary>
    /// Turns the slider table into saved-face text for one sex. For the Face slot, head_size comes
    /// out as 0.5193 for a girl and 0.5674 for a boy.
    /// </summary>
    private static string DefaultFace(Sex sex)
    {
        // Any value other than Girl takes the boy's column and is also written out as Boy.
        var girl = sex == Sex.Girl;
        var shaping = new Serialization<ProductType, AvatarPitchConfigs>();
        foreach (var (slot, ctype, sliders) in s_sliders)
        {
            // Key and value are added in the same pass, because the two lists are matched by index
            // alone.
            shaping.keys.Add(slot);
            shaping.values.Add(
                new AvatarPitchConfigs
                {
                    configs =
                    [
                        .. sliders.Select(s => new AvatarPitchConfig
                        {
                            name = s.Name,
                            value = girl ? s.Girl : s.Boy,
                            ctype = ctype,
                        }),
                    ],
                }
            );
        }
        // The shaping is serialised first and stored as a string inside the outer JSON, so a
        // reader has to parse twice. The skin colour is the one written for key 10 above: 198/255
        // is 0.7764706 and 193/255 is 0.7568628, which gives #C6C1C1.
        return JsonSerializer.Serialize(
            new AvatarPitchDataJSON
            {
                pitchConfig = JsonSerializer.Serialize(shaping, AvatarResUtil.Json),
                skinColor = ColorJson.From(new Color(0.7764706f, 0.7568628f, 0.7568628f, 1f)),
                sex = girl ? Sex.Girl : Sex.Boy,
                captureIdx = 1,
            },
            AvatarResUtil.Json
        );
    }
}
