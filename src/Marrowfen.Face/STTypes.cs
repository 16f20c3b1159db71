/*
 * Defines the numbers that the face layer and its callers exchange: result codes, picture format
 * and rotation, feature categories, array sizes and flag bits. The wrapper methods return the
 * result codes cast to int, and the log turns a defined code back into its member name. Feature
 * records keep plain ints, which are cast to and from these enums, so changing a member's number
 * changes the meaning of values already stored. The sizes serve both to allocate NUL-terminated
 * text fields and to reject arrays that are too short.
 */
namespace STAvatar;

/// <summary>Clockwise rotation of a picture's content.</summary>
public enum STRotateType
{
    /// <summary>
    /// Members must stay 0 to 3, because a camera frame's rotation is cast straight from its angle
    /// divided by 90: 270 gives 3, and -90 wraps to 3 as well.
    /// </summary>
    ST_CLOCKWISE_ROTATE_0 = 0,
    ST_CLOCKWISE_ROTATE_90 = 1,
    ST_CLOCKWISE_ROTATE_180 = 2,
    ST_CLOCKWISE_ROTATE_270 = 3,
}

public enum STPixelFormat
{
    /// <summary>
    /// Image validation accepts this format alone, and the buffer length check relies on its four
    /// bytes per pixel.
    /// </summary>
    ST_PIX_FMT_RGBA8888 = 6,
}

/// <summary>Outcome of a face-layer call: 0 is success, negative values are errors.</summary>
public enum STResultCode
{
    ST_OK = 0,
    ST_E_INVALIDARG = -1,
    ST_E_HANDLE = -2,
    ST_E_OUTOFMEMORY = -3,
    ST_E_FAIL = -4,
    ST_E_DELNOTFOUND = -5,
    ST_E_INVALID_PIXEL_FORMAT = -6,
    ST_E_FILE_NOT_FOUND = -7,
    ST_E_INVALID_FILE_FORMAT = -8,
    ST_E_NO_CAPABILITY = -13,
    ST_E_NOT_SUPPORTED = -14,
    /// <summary>
    /// Returned when a step needs a face and the block holds none; detection itself reports an
    /// empty picture as ST_OK with a count of 0.
    /// </summary>
    ST_E_NO_FACE = -21,
}

public enum STGenAvatarType
{
    ST_MOBILE_GENAVATAR_NONE = 0,
}

public enum STGenavatarCoord
{
    RightHand = 1,
    LeftHand = 2,
}

public enum STGender
{
    GENDER_MALE = 1,
    GENDER_FEMALE = 2,
}

public enum STAvatarEyebrowType
{
    AVATAR_UNKNOWN_EYEBROW = 0,
    AVATAR_MALE_EYEBROW_STRAIGHT = 1,
    AVATAR_MALE_EYEBROW_ARCHED = 2,
    AVATAR_MALE_EYEBROW_THICK = 3,
    AVATAR_MALE_EYEBROW_THIN = 4,
    AVATAR_FEMALE_EYEBROW_STRAIGHT = 5,
    AVATAR_FEMALE_EYEBROW_ARCHED = 6,
    AVATAR_FEMALE_EYEBROW_WILLOW = 7,
    AVATAR_FEMALE_EYEBROW_THICK = 8,
    AVATAR_FEMALE_EYEBROW_THIN = 9,
}

public enum STEyelidType
{
    EYELID_TYPE_SINGLE = 0,
    EYELID_TYPE_FAN_DOUBLE = 1,
    EYELID_TYPE_PARALLEL_DOUBLE = 2,
    EYELID_TYPE_EURO_DOUBLE = 3,
}

public enum STHairFringe
{
    NONE = 0,
    FULL = 1,
    MIDDLE = 2,
    LEFT = 3,
    RIGHT = 4,
}

public enum STHairBuckle
{
    STRAIGHT = 0,
    CURLY = 1,
    BRAID = 2,
}

public enum STHairLength
{
    NONE = 0,
    SHORT = 1,
    LONG = 2,
    SINGLE_TAIL = 3,
    TWIN_TAIL = 4,
    SINGLE_BALL = 5,
    DOUBLE_BALL = 6,
}

/// <summary>
/// Shares its storage with STHairFringe: the hair record's type property reads and writes the
/// fringe field.
/// </summary>
public enum STManHairType
{
    NONE = 0,
}

public enum STGlassType
{
    NONE = 0,
    TRANSPARENT = 1,
    SUNGLASSES = 2,
}

public enum STGlassFrame
{
    NONE = 0,
    FULL = 1,
    HALF = 2,
}

public enum STGlassShape
{
    NONE = 0,
    RECTANGLE = 1,
    CIRCULAR = 2,
    SQUARE = 3,
}

public enum STGlassThickness
{
    NONE = 0,
    THIN = 1,
    THICK = 2,
}

public enum STMustachePosMid
{
    NONE = 0,
    DISCONTINUOUS = 1,
    THIN = 2,
    THICK = 3,
}

public enum STMustachePosBot
{
    NONE = 0,
    MOUTH = 1,
    BOTTOM = 2,
    MOUNTAIN = 3,
}

public enum STMustachePosBotSide
{
    NONE = 0,
    THIN = 1,
    THICK = 2,
}

/// <summary>Sizes and flags shared by the face layer and its callers.</summary>
public static class STConst
{
    public const int ST_AVATAR_EXPRESSION_NUM = 54;
    public const int ST_AVATAR_EXPRESSION_USE_NUM = 52;
    public const int ST_ATTR_LENGTH = 32;
    public const int AVATAR_FEATURE_IDX_COUNT = 6;
    /// <summary>
    /// Counts the terminating NUL, so a category or label keeps at most 31 characters.
    /// </summary>
    public const int ST_MOBILE_MAX_ATTR_STRING_LEN = 32;
    public const int ST_MOBILE_MAX_BONE_NAME_LEN = 64;

    public const ulong ST_MOBILE_ENABLE_FACE_DETECT = 0x40;
    public const ulong ST_MOBILE_DETECT_MODE_IMAGE = 0x40000;
    public const ulong ST_MOBILE_TRACKING_SINGLE_THREAD = 0x10000;
    public const ulong ST_MOBILE_FACE_DETECT = 0x1;
    public const ulong ST_MOBILE_DETECT_AVATAR_HELPINFO = 0x800000000000;
    /// <summary>
    /// This is bit 48, beyond the range of a 32-bit integer, so flag variables have to stay ulong.
    /// </summary>
    public const ulong ST_MOBILE_DETECT_FACE_SKIN_COLOR = 0x1000000000000;

    /// <summary>Human-action creation for driving: face detection in image mode.</summary>
    public const ulong DriveCreateFlags = 0x40040;

    /// <summary>Human-action creation for a photo: the above on a single thread.</summary>
    public const ulong PhotoCreateFlags = 0x50040;

    public const ulong ST_ATTR_FF_DETECT_HAIRSTYLE = 0x20000000;
    public const ulong ST_ATTR_FF_DETECT_GLASS = 0x1;
    public const ulong ST_ATTR_FF_DETECT_EYELID = 0x2;
    public const ulong ST_ATTR_FF_DETECT_MUSTACHE = 0x8;
    /// <summary>
    /// Differs from the female mask by the 0x8 mustache bit alone: 0x2000000f against 0x20000007.
    /// </summary>
    public const ulong MaleFeatureFlags = 0x2000000f;
    public const ulong FemaleFeatureFlags = 0x20000007;
}
