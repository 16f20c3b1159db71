/*
 * Holds the fixed facts the avatar code shares: slot tests, attach bones, asset paths and small
 * data holders for poses and feature offsets. The tests are pure functions of a ProductType and
 * overlap on purpose of use, so one slot can pass several: Glasses passes isJew, isModel,
 * isPitchStore and canCancel. isCloth and IsSlot compare ranges and therefore depend on the
 * numeric order of ProductType, while the others name their slots or combine other tests. Paths
 * are joined to file names by plain concatenation.
 */
namespace Avatar;

/// <summary>How a face layer blends onto the head.</summary>
public enum ComposeType
{
    Special = 0,
    SoftLight = 1,
    StrongLight = 2,
    Origin = 3,
}

/// <summary>What the avatar model is made of: slot groups, attach points and counts.</summary>
public static class AvatarModelDef
{
    /// <summary>
    /// Valid indices run from 0 to 104. With ExpressionNum at 52, indices 0 to 51 are expressions
    /// and 52 to 104, 53 shapes, form the face.
    /// </summary>
    public const int AvatarBlendShapeNum = 105;

    /// <summary>Blend shapes below this index are expressions; the rest shape the face.</summary>
    public const int ExpressionNum = 52;
    public const int FeatureNum = 6;

    /// <summary>The first and the last avatar slot.</summary>
    public const ProductType FirstSlot = ProductType.Suit;
    /// <summary>
    /// IsSlot uses FirstSlot and this as inclusive bounds, so a slot numbered outside them is not
    /// counted.
    /// </summary>
    public const ProductType LastSlot = ProductType.Headwear;

    /// <summary>
    /// Earrings and Glasses hang on the same bone. GuaPoint stops at the first match, so a second
    /// entry for a slot would have no effect there.
    /// </summary>
    public static readonly IReadOnlyList<KeyValuePair<ProductType, string>> GuaPointName =
    [
        new(ProductType.Hair, "G_Hair"),
        new(ProductType.Earrings, "G_Erhuan"),
        new(ProductType.Hat, "G_Hat"),
        new(ProductType.Headwear, "G_Headwear"),
        new(ProductType.Glasses, "G_Erhuan"),
    ];

    /// <summary>
    /// Scans the list in order. A slot without an entry, such as Shoes, gives null, so callers must
    /// cope with having no bone.
    /// </summary>
    public static string? GuaPoint(ProductType type)
    {
        foreach (var (slot, bone) in GuaPointName)
            if (slot == type)
                return bone;
        return null;
    }

    /// <summary>
    /// A numeric range with both ends included: a value inserted between Suit and Shoes becomes
    /// clothing here and in the tests built on this one.
    /// </summary>
    public static bool isCloth(ProductType t) => t is >= ProductType.Suit and <= ProductType.Shoes;

    public static bool isClothStore(ProductType t) => isCloth(t);

    public static bool isJew(ProductType t) =>
        t is ProductType.Glasses or ProductType.Earrings or ProductType.Hat or ProductType.Headwear;

    public static bool isFeature(ProductType t) =>
        t
            is ProductType.MakeUp
                or ProductType.EyeBrow
                or ProductType.Eyelid
                or ProductType.Eyelash
                or ProductType.Beard;

    public static bool isPitch(ProductType t) =>
        t is ProductType.Face or ProductType.Eye or ProductType.Nose or ProductType.Mouth;

    /// <summary>
    /// EyeBrow passes here and in isFeature too, so the two groups are not exclusive.
    /// </summary>
    public static bool IsCustomPitch(ProductType t) => isPitch(t) || t == ProductType.EyeBrow;

    /// <summary>
    /// Works by exclusion, so clothes and hair pass as well as jewellery. It is wider than
    /// GuaPointName: Shoes passes here but has no bone there.
    /// </summary>
    public static bool isGua(ProductType t) =>
        !isFeature(t) && !isPitch(t) && t != ProductType.Pupil;

    /// <summary>
    /// Hat and Headwear fail this test, although isJew groups them with Glasses and Earrings.
    /// </summary>
    public static bool isModel(ProductType t) =>
        isCloth(t) || t is ProductType.Glasses or ProductType.Earrings or ProductType.Hair;

    public static bool isPitchFace(ProductType t) =>
        !isCloth(t) && t is not (ProductType.Hat or ProductType.Headwear);

    public static bool isPitchStore(ProductType t) =>
        t is ProductType.Pupil or ProductType.MakeUp or ProductType.Glasses or ProductType.Earrings;

    /// <summary>
    /// UiAvatarController.HideAvatar relies on this: an item of these kinds is taken off after a
    /// preview, while for other kinds an item is put on again.
    /// </summary>
    public static bool canCancel(ProductType t) =>
        t
            is ProductType.MakeUp
                or ProductType.Glasses
                or ProductType.Earrings
                or ProductType.Eyelash
                or ProductType.Beard
                or ProductType.Hat
                or ProductType.Headwear;

    public static bool hasAni(ProductType t) => t == ProductType.Hair;

    public static bool IsSlot(ProductType t) => t is >= FirstSlot and <= LastSlot;
}

public static class CharacterDef
{
    public const string ConfigPath = "CharactorModel/Configs/";
}

/// <summary>The avatar asset folders below the resource root.</summary>
public static class AvatarPath
{
    /// <summary>
    /// These paths end in a slash because the file name is appended directly: "suit.json" under
    /// AvatarConfigPath becomes "Avatar/Config/suit.json".
    /// </summary>
    public const string FeatureTexPath = "Avatar/FeatureTex/";
    public const string AvatarModelPath = "Avatar/Model/";
    public const string AvatarConfigPath = "Avatar/Config/";
    public const string AvatarShaderPath = "Avatar/Shader/";
    public const string AvatarAnimatorPath = "Avatar/Animator/";
    public const string AvatarEffectShaderPath = "Avatar/Effect/Shader/";
    public const string AvatarEffectMaterialPath = "Avatar/Effect/Materials/";
    public const string AvatarStoreIconPath = "Avatar/Icon/";
    public const string AvatarStoreColorPath = "Avatar/Icon/Color/";
    public const string AvatarEffectPrefabPath = "Avatar/Effect/Prefab/";
    /// <summary>
    /// Ends in the start of a file name, not in a folder, so the rest of the name follows without a
    /// slash.
    /// </summary>
    public const string AvatarHomeEffectPrefabPath = "Avatar/Effect/Prefab/EF_HomeIdle_";
}

public static class AvatarFileName
{
    public const string AutoPinchConfigs = "auto_pinch_config.json";
    public const string PitchColor = "pitchcolor.json";
    public const string AvatarNeckMatrix = "AvatarNeckMatrix.json";
    public const string AvatarDriveConstants = "AvatarDriveConstants.json";
    public const string CustomConfig = "CustomConfig.xml";
    public const string AvatarAni = "avatarAni.json";
    public const string AvatarSuit = "suit.json";
    public const string AvatarEffectPF = "avatarEffectPF.json";
    public const string AvatarBoyController = "Controllers_Boy.xml";
    public const string AvatarGirlController = "Controllers_Girl.xml";
}

/// <summary>A bone pose as face capture records it: position, Euler angles in degrees and scale.</summary>
public sealed class STTransfrom
{
    public float[] position { get; set; } = [0, 0, 0];
    public float[] eulerAngle { get; set; } = [0, 0, 0];
    /// <summary>
    /// Starts at one because a zero scale would shrink the bone to nothing.
    /// </summary>
    public float[] scale { get; set; } = [1, 1, 1];
}

/// <summary>The offset file of a face-layer item; only <see cref="offset"/> is read.</summary>
public sealed class FeatureData
{
    public string texName { get; set; } = "";
    /// <summary>
    /// Starts as an object, so a file without this member reads as (0, 0) in
    /// AvatarResUtil.LoadFeatureOffset. Names are matched there with their case, so renaming a
    /// member breaks reading.
    /// </summary>
    public OffsetData offset { get; set; } = new();
    public ColorData color { get; set; } = new();
    public int bType { get; set; }

    public sealed class OffsetData
    {
        public int x { get; set; }
        public int y { get; set; }
    }

    public sealed class ColorData
    {
        public double r { get; set; }
        public double g { get; set; }
        public double b { get; set; }
        public double a { get; set; }
    }
}

/// <summary>A 2D integer vector (texture pixels).</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public static Vector2Int zero => default;
}
