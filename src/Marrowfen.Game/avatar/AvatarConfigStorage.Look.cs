/*
 * Converts a look to and from face JSON, and supplies a full look when a player has no saved one.
 * The maps inside a face are themselves JSON texts held in string fields, so parsing takes two
 * passes: the outer record first, then ReadMap for each map, with WriteMap as its counterpart.
 * Neither direction carries item ids, so GetAvatarDataByPlayerSkinData adds default clothes to a
 * look that has none.
 */
using System.Text.Json;
using Marrowfen;

namespace Avatar;

public sealed partial class AvatarConfigStorage
{
    /// <summary>Whether the resource update fetched everything; a look wears only defaults until then.</summary>
    public static Func<bool> AllResourcesFetched { get; set; } = ResourcesFetched;

    private static bool ResourcesFetched() => GameEntry.UpdateResources.ResAllDownload;

    /// <summary>The look a face JSON text describes, or none when the text is not a face.</summary>
    public static AvatarPitchData? TransStringToResult(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            var json = JsonSerializer.Deserialize<AvatarPitchDataJSON>(text, AvatarResUtil.Json);
            if (json is null)
                return null;
            // The nested maps are parsed inside this try as well, so one malformed map rejects the
            // whole face instead of giving a half-filled look.
            var data = new AvatarPitchData
            {
                boneTransMap = ReadMap<string, STTransfrom>(json.bonesMap),
                pitchConfig = ReadMap<ProductType, AvatarPitchConfigs>(json.pitchConfig)
                    ?.ToDictionary(pair => pair.Key, pair => pair.Value.Cleaned()),
                p_blendshape_array = json.p_blendshape_array ?? [],
                skinColor = (json.skinColor ?? new ColorJson()).ToColor(),
                sex = json.sex,
            };
            // Assigned only when the text holds a colour map; otherwise the look keeps the colors
            // value it was constructed with.
            if (ReadMap<ProductType, string>(json.colorMap) is { } colors)
                data.colors = colors;
            return data;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Logger.LogError(Tag, "face data is not a face: {0}", e.Message);
            return null;
        }
    }

    /// <summary>The face JSON text of a look; a written face never carries a bone map.</summary>
    public static string TransResultToString(AvatarPitchData data) =>
        JsonSerializer.Serialize(
            new AvatarPitchDataJSON
            {
                bonesMap = "",
                colorMap = WriteMap(data.colors),
                pitchConfig = WriteMap(data.pitchConfig),
                p_blendshape_array = data.p_blendshape_array ?? [],
                skinColor = ColorJson.From(data.skinColor),
                sex = data.sex,
                captureIdx = 0,
            },
            AvatarResUtil.Json
        );

    /// <summary>The look any player's saved look gives, with the built-in defaults where it is missing.</summary>
    public static AvatarPitchData GetAvatarDataByPlayerSkinData(AvatarSkin? skin, Sex sex)
    {
        var data = skin?.GetPitchFaceData(sex) ?? DefaultLook(skin, sex);
        // A look parsed from text alone has no ids set, so it would wear nothing without this
        // step. The ids go into a new list, which callers may edit without touching the built-in
        // defaults.
        if (data.ids is null || data.ids.Count == 0)
            data.ids = [.. GetDefaultClothes(sex)];
        return data;
    }

    /// <summary>
    /// Reached when there is no skin or the skin yields no face for the sex. Clothes the player
    /// wears are still kept, so only the face falls back.
    /// </summary>
    private static AvatarPitchData DefaultLook(AvatarSkin? skin, Sex sex)
    {
        var girl = sex == Sex.Girl;
        // The null-forgiving mark relies on the built-in face texts being parseable; an edit that
        // breaks one shows up as a null reference on the next assignment.
        var data = TransStringToResult(
            girl ? AvatarConst.DefaultGirlSkinFaceData : AvatarConst.DefaultBoySkinFaceData
        )!;
        data.colors =
            ReadMap<ProductType, string>(
                girl ? AvatarConst.DefaultGirlSkinOpaque : AvatarConst.DefaultBoySkinOpaque
            ) ?? [];
        // Sex.None ends up as Boy, matching the texts chosen above.
        data.sex = girl ? Sex.Girl : Sex.Boy;
        if (skin?.ClothIds is { Count: > 0 } worn)
            data.ids = worn;
        return data;
    }

    /// <summary>
    /// Null or empty text gives null, which is how WriteMap stores a null map, so null survives a
    /// round trip. Malformed text throws, and the caller has to catch it.
    /// </summary>
    private static Dictionary<TKey, TValue>? ReadMap<TKey, TValue>(string? text)
        where TKey : notnull =>
        string.IsNullOrEmpty(text)
            ? null
            : JsonSerializer
                .Deserialize<Serialization<TKey, TValue>>(text, AvatarResUtil.Json)
                ?.ToDictionary();

    private static string WriteMap<TKey, TValue>(Dictionary<TKey, TValue>? map)
        where TKey : notnull =>
        map is null
            ? ""
            : JsonSerializer.Serialize(new Serialization<TKey, TValue>(map), AvatarResUtil.Json);
}
