using System.Globalization;
using System.Numerics;

namespace STAvatar;

/// <summary>Position, Euler angles (degrees) and scale, three floats each.</summary>
public sealed class STTransfrom
{
    public float[] position = new float[3];
    public float[] eulerAngle = new float[3];
    public float[] scale = [1, 1, 1];

    public STTransfrom Clone() =>
        new()
        {
            position = (float[])position.Clone(),
            eulerAngle = (float[])eulerAngle.Clone(),
            scale = (float[])scale.Clone(),
        };

    /// <summary>Each of the nine components interpolated linearly into new arrays.</summary>
    public static STTransfrom Lerp(STTransfrom a, STTransfrom b, float t)
    {
        static float[] Mix(float[] x, float[] y, float t) =>
            [x[0] + (y[0] - x[0]) * t, x[1] + (y[1] - x[1]) * t, x[2] + (y[2] - x[2]) * t];
        return new()
        {
            position = Mix(a.position, b.position, t),
            eulerAngle = Mix(a.eulerAngle, b.eulerAngle, t),
            scale = Mix(a.scale, b.scale, t),
        };
    }

    public string DebugDesc() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "pos: {0}, {1}, {2}\neuler: {3}, {4}, {5}\nscale: {6}, {7}, {8}\n",
            position[0],
            position[1],
            position[2],
            eulerAngle[0],
            eulerAngle[1],
            eulerAngle[2],
            scale[0],
            scale[1],
            scale[2]
        );
}

/// <summary>A named bone's transform; the name is NUL-terminated.</summary>
public sealed class STBoneTransfrom
{
    public char[] bone_name = new char[STConst.ST_MOBILE_MAX_BONE_NAME_LEN];
    public STTransfrom transform = new();
}

/// <summary>One detected face.</summary>
public sealed class STFaceInfo
{
    public int skin_type;

    /// <summary>Detection confidence 0..1.</summary>
    public float score;

    /// <summary>The face box in upright picture pixels: left, top, width, height.</summary>
    public float left,
        top,
        boxWidth,
        boxHeight;

    /// <summary>The 468 mesh points in upright picture pixels (z on the same scale, towards the viewer negative).</summary>
    public Vector3[] points = [];

    /// <summary>Width and height of the upright picture the points are measured in.</summary>
    public int uprightWidth,
        uprightHeight;

    /// <summary>Mean skin colour of both cheeks, 0..255 each.</summary>
    public Vector3 skinRgb;
}

/// <summary>The human-action result: the faces of one detection.</summary>
public sealed class STHumanAction
{
    public STFaceInfo[] p_faces = [];
    public int face_count;

    /// <summary>A zero-filled block for the face layer to fill.</summary>
    public static STHumanAction NewHumanActionPointer()
    {
        var block = new STHumanAction();
        STStructUtil.ZeroStructPointer(block);
        return block;
    }

    public static void DeleteHumanActionPointer(ref STHumanAction? block) => block = null;

    /// <summary>A copy of the block's record.</summary>
    public static STHumanAction ParseIntptrToStruct(STHumanAction block) =>
        new() { p_faces = [.. block.p_faces], face_count = block.face_count };

    /// <summary>0 without a face, else the first face's skin type.</summary>
    public int GetSkinType() => face_count <= 0 || p_faces.Length == 0 ? 0 : p_faces[0].skin_type;
}

public static class STStructUtil
{
    public static void ZeroStructPointer(STHumanAction block)
    {
        block.p_faces = [];
        block.face_count = 0;
    }
}

/// <summary>The girl's hair or, through its first field, the boy's hair type.</summary>
public struct STHair
{
    public int fringe;
    public int buckle;
    public int length;

    public readonly STHairFringe Fringe => (STHairFringe)fringe;
    public readonly STHairBuckle Buckle => (STHairBuckle)buckle;
    public readonly STHairLength Length => (STHairLength)length;

    /// <summary>The boy's type shares the first field.</summary>
    public int type
    {
        readonly get => fringe;
        set => fringe = value;
    }
}

public struct STGlass
{
    public int type;
    public int frame;
    public int shape;
    public int thickness;
}

public struct STEyelid
{
    public int type;
}

public struct STMustache
{
    public int position_middle;
    public int position_bottom;
    public int position_bottom_side;
}

/// <summary>Hair, glasses, eyelid and beard of a face, stored as their numbers.</summary>
public struct STFaceFeatures
{
    public STHair hair;
    public STGlass glass;
    public STEyelid eyelid;
    public STMustache mustache;
}

public sealed class STAttribute
{
    public char[] category = new char[STConst.ST_MOBILE_MAX_ATTR_STRING_LEN];
    public char[] label = new char[STConst.ST_MOBILE_MAX_ATTR_STRING_LEN];
    public float score;

    public static STAttribute Of(string category, string label, float score)
    {
        var a = new STAttribute { score = score };
        category.AsSpan(0, Math.Min(category.Length, a.category.Length - 1)).CopyTo(a.category);
        label.AsSpan(0, Math.Min(label.Length, a.label.Length - 1)).CopyTo(a.label);
        return a;
    }
}

public sealed class STFaceAttributes
{
    public STAttribute[] p_Attrs = [];
    public int attr_count;

    /// <summary>The <see cref="attr_count"/> attribute records; none when the count is 0 or less.</summary>
    public STAttribute[] GetAttrInfos() =>
        attr_count <= 0 ? [] : p_Attrs[..Math.Min(attr_count, p_Attrs.Length)];
}

public static class STUtils
{
    /// <summary>The characters before the first NUL; a leading NUL or no NUL at all gives the empty text.</summary>
    public static string cstr2string(char[]? chars)
    {
        if (chars is null)
            return "";
        var end = Array.IndexOf(chars, '\0');
        return end <= 0 ? "" : new string(chars, 0, end);
    }

    /// <summary>Writes <paramref name="text"/> with a terminating NUL, cut to fit.</summary>
    public static void string2cstr(string text, char[] into)
    {
        Array.Clear(into);
        text.AsSpan(0, Math.Min(text.Length, into.Length - 1)).CopyTo(into);
    }
}
