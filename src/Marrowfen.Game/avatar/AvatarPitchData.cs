using System.Text.Json;
using Marrowfen;
using Marrowfen.Engine.Graphics;

namespace Avatar;

/// <summary>A map as two lists paired by position; reading pairs up to the shorter list.</summary>
public sealed class Serialization<TKey, TValue>
    where TKey : notnull
{
    public List<TKey> keys { get; set; } = [];
    public List<TValue> values { get; set; } = [];

    public Serialization() { }

    public Serialization(IReadOnlyDictionary<TKey, TValue> map)
    {
        keys = [.. map.Keys];
        values = [.. map.Values];
    }

    /// <summary>The pairs; a pair whose key or value is null is dropped, since saved looks come from other players.</summary>
    public Dictionary<TKey, TValue> ToDictionary()
    {
        var map = new Dictionary<TKey, TValue>();
        var count = Math.Min(keys?.Count ?? 0, values?.Count ?? 0);
        for (var i = 0; i < count; i++)
            if (keys![i] is { } key && values![i] is { } value)
                map[key] = value;
        return map;
    }
}

/// <summary>One face-shape slider position: 0.5 is neutral.</summary>
public sealed class AvatarPitchConfig
{
    /// <summary>A slider that moves bones.</summary>
    public const int BoneType = 0;

    /// <summary>A slider that sets a pair of blend shapes.</summary>
    public const int BlendShapeType = 1;

    public string name { get; set; } = "";
    public float value { get; set; } = 0.5f;
    public int ctype { get; set; }
}

public sealed class AvatarPitchConfigs
{
    public List<AvatarPitchConfig> configs { get; set; } = [];

    /// <summary>The same positions with null entries and a null list read as none.</summary>
    public AvatarPitchConfigs Cleaned()
    {
        configs = configs?.Where(c => c is not null).ToList() ?? [];
        foreach (var config in configs)
            config.name ??= "";
        return this;
    }
}

/// <summary>A colour as the face data writes it.</summary>
public sealed class ColorJson
{
    public float r { get; set; } = 1;
    public float g { get; set; } = 1;
    public float b { get; set; } = 1;
    public float a { get; set; } = 1;

    public static ColorJson From(Color c) =>
        new()
        {
            r = c.R,
            g = c.G,
            b = c.B,
            a = c.A,
        };

    public Color ToColor() => new(r, g, b, a);
}

/// <summary>The face data as it is stored, members in their stored order.</summary>
public sealed class AvatarPitchDataJSON
{
    public string bonesMap { get; set; } = "";
    public string colorMap { get; set; } = "";
    public string pitchConfig { get; set; } = "";
    public float[] p_blendshape_array { get; set; } = [];
    public ColorJson skinColor { get; set; } = new();
    public Sex sex { get; set; }
    public int captureIdx { get; set; }
}

/// <summary>A decoded look: the face and the worn items an avatar is built from.</summary>
public sealed class AvatarPitchData : IEquatable<AvatarPitchData>
{
    public Dictionary<string, STTransfrom>? boneTransMap;
    public float[] p_blendshape_array = [];
    public Dictionary<ProductType, string> colors = [];
    public Color skinColor = Color.White;
    public List<int>? ids;
    public Sex sex;
    public Dictionary<ProductType, AvatarPitchConfigs>? pitchConfig = [];
    public int captureIdx;

    public bool Equals(AvatarPitchData? other)
    {
        if (other is null)
            return false;
        var mine = AvatarConfigStorage.TransResultToString(this);
        if (mine.Length == 0 || mine != AvatarConfigStorage.TransResultToString(other))
            return false;
        return ids is null
            ? other.ids is null
            : other.ids is not null && ids.SequenceEqual(other.ids);
    }

    public override bool Equals(object? obj) => Equals(obj as AvatarPitchData);

    public override int GetHashCode() => HashCode.Combine(sex, ids?.Count ?? -1);
}

/// <summary>A saved look: worn item ids as a JSON array text, and the compressed face data.</summary>
public class AvatarSkin
{
    private const string Tag = "AvatarSkin";

    public string clothes { get; set; } = "";
    public string face { get; set; } = "";

    /// <summary>The worn ids, or none when the text is empty or not an array of integers.</summary>
    public List<int>? ClothIds
    {
        get
        {
            if (string.IsNullOrEmpty(clothes))
                return null;
            try
            {
                return JsonSerializer.Deserialize<List<int>>(clothes);
            }
            catch (JsonException e)
            {
                Logger.LogError(Tag, "clothes {0}", e.Message);
                return null;
            }
        }
    }

    /// <summary>
    /// The face JSON text; empty when there is no face or the text cannot be unpacked. Faces arrive from other
    /// players, so broken data falls back to the default face instead of failing the caller.
    /// </summary>
    public string FaceData
    {
        get
        {
            if (string.IsNullOrEmpty(face))
                return face ?? "";
            try
            {
                return GZipUtils.GetDatasetByString(face);
            }
            catch (Exception e) when (e is FormatException or InvalidDataException)
            {
                Logger.LogError(Tag, "face data unreadable: {0}", e.Message);
                return "";
            }
        }
    }

    /// <summary>The decoded face with the worn items, or none when there is no readable face.</summary>
    public AvatarPitchData? GetPitchFaceData(Sex sex)
    {
        var text = FaceData;
        if (text.Length == 0 || AvatarConfigStorage.TransStringToResult(text) is not { } data)
            return null;
        var worn = ClothIds;
        if (worn is not null)
        {
            data.ids = AvatarConfigStorage.AllResourcesFetched()
                ? worn
                : [.. AvatarConfigStorage.GetDefaultClothes(sex)];
            if (sex == Sex.Girl)
                data.ids.RemoveAll(id =>
                    AvatarConfigStorage.Instance.GetCharacterModel(id)?.kind == ProductType.Beard
                );
        }
        else
            data.ids = [.. AvatarConfigStorage.GetDefaultClothes(sex)];
        data.sex = sex;
        return data;
    }
}
