/*
 * Translates the numeric features of an analysed face into catalogue ids and colours, using tables
 * read from a JSON file. ReadConfigs or Use sets the static Config, which the lookups then read;
 * while it is null they find nothing and GetPinchIDs returns an empty array. GetPinchIDs joins the
 * eyebrow, hair and glasses lookups with the eyelid rule and the configured defaults. Beard and
 * skin colour are not among its ids and are asked for through GetBeardConfig and GetSkinColor. The
 * Check methods on the entry types tell when two entries would answer to the same features, and
 * ReadConfigs uses them to log clashes.
 */
using System.Text.Json;
using Avatar;
using Marrowfen.Engine.Graphics;
using STAvatar;

namespace Marrowfen.FaceCap;

public sealed class STBeardConfig
{
    public string name { get; set; } = "";
    public int position_middle { get; set; }
    public int position_bottom { get; set; }
    public int position_bottom_side { get; set; }
    public int configID { get; set; }

    /// <summary>
    /// Compares the same three positions GetBeardConfig searches by, leaving out name and configID.
    /// Two entries that are equal here compete for one detected beard, and the lookup returns the
    /// earlier.
    /// </summary>
    public static bool CheckBeardConfigSame(STBeardConfig a, STBeardConfig b) =>
        a.position_middle == b.position_middle
        && a.position_bottom == b.position_bottom
        && a.position_bottom_side == b.position_bottom_side;

    public static bool TestBeardConfigs(List<STBeardConfig> list) =>
        AutoPinchConfig.AllDistinct(list, CheckBeardConfigSame, c => c.name);
}

public sealed class STHairConfig
{
    public string name { get; set; } = "";
    public bool isMale { get; set; }
    public int maleType { get; set; }
    public int fringe { get; set; }
    public int buckle { get; set; }
    public int length { get; set; }
    public int configID { get; set; }

    /// <summary>
    /// Covers the search fields of boys and girls together. GetHairConfig finds a boy's entry by
    /// maleType alone, so boys' entries that differ just in fringe, buckle or length pass this
    /// check, and the first in the list is used.
    /// </summary>
    public static bool CheckHairConfigSame(STHairConfig a, STHairConfig b) =>
        a.isMale == b.isMale
        && a.maleType == b.maleType
        && a.fringe == b.fringe
        && a.buckle == b.buckle
        && a.length == b.length;

    public static bool TestHairConfigs(List<STHairConfig> list) =>
        AutoPinchConfig.AllDistinct(list, CheckHairConfigSame, c => c.name);
}

public sealed class STIntColorConfig
{
    /// <summary>
    /// The highest skin type this colour serves, inclusive. With entries at 3 and 6, type 3 takes
    /// the first, type 4 the second, and type 7 gets no colour.
    /// </summary>
    public int max_index { get; set; }
    public int r { get; set; }
    public int g { get; set; }
    public int b { get; set; }
    public int a { get; set; }

    /// <summary>
    /// Scales channels from 0 to 255 down to 0 to 1, so 51 becomes 0.2.
    /// </summary>
    public Color Color => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

public sealed class STGlassesConfig
{
    public string name { get; set; } = "";
    public int type { get; set; }
    public int frame { get; set; }
    public int shape { get; set; }
    public int thickness { get; set; }
    public int configID { get; set; }

    /// <summary>
    /// Equal entries differ at most in name and configID; GetGlassesConfig then returns the later
    /// of them.
    /// </summary>
    public static bool CheckGlassesConfigSame(STGlassesConfig a, STGlassesConfig b) =>
        a.type == b.type && a.frame == b.frame && a.shape == b.shape && a.thickness == b.thickness;

    public static bool TestGlassesConfigs(List<STGlassesConfig> list) =>
        AutoPinchConfig.AllDistinct(list, CheckGlassesConfigSame, c => c.name);
}

public sealed class STEyebrowConfig
{
    public string name { get; set; } = "";
    public int type { get; set; }
    public int configID { get; set; }
}

/// <summary>The file "auto_pinch_config.json": which catalogue items stand for each detected feature.</summary>
public sealed class STAutoPinchConfigJSON
{
    /// <summary>
    /// Property names here and in the entry types are the JSON keys, matched with case, so renaming
    /// one silently leaves it at its initial value.
    /// </summary>
    public List<STBeardConfig> beard_configs { get; set; } = [];
    public List<STHairConfig> hair_configs { get; set; } = [];
    public List<STIntColorConfig> skin_color_configs { get; set; } = [];
    public List<STGlassesConfig> glasses_configs { get; set; } = [];
    public List<STEyebrowConfig> eyebrow_configs { get; set; } = [];
    /// <summary>
    /// Id of eyelid type 1; the following types use the ids directly after it, so the catalogue
    /// must keep them consecutive.
    /// </summary>
    public int eyelidConfigIDStart { get; set; }
    public int defaultEyelashConfigID { get; set; }
    public int defaultBoyHairConfigID { get; set; }
    /// <summary>
    /// Used when the detected glasses are of the transparent type but match no entry.
    /// </summary>
    public int defaultGlassConfigID { get; set; }
    public int defaultSunGlassConfigID { get; set; }
}

/// <summary>Maps what a photo analysis found onto catalogue items.</summary>
public static class AutoPinchConfig
{
    private const string Tag = nameof(AutoPinchConfig);
    public const string File = "auto_pinch_config.json";

    public static STAutoPinchConfigJSON? Config { get; private set; }

    /// <summary>Loads the file; without it no configuration is held and no item is chosen.</summary>
    public static void ReadConfigs()
    {
        // Cleared first, so a failed reload leaves no configuration rather than the previous one.
        Config = null;
        if (AvatarResUtil.LoadAvatarConfig(File) is not { } text)
        {
            Logger.LogError(Tag, "{0} is missing", File);
            return;
        }
        try
        {
            Config = JsonSerializer.Deserialize<STAutoPinchConfigJSON>(text);
        }
        catch (JsonException e)
        {
            Logger.LogError(Tag, "{0} is not readable: {1}", File, e.Message);
            return;
        }
        // A file holding just the JSON literal null parses without an exception but yields no
        // object.
        if (Config is null)
            return;
        // The results are ignored on purpose of loading: a clash is logged, yet the configuration
        // stays in use.
        STGlassesConfig.TestGlassesConfigs(Config.glasses_configs);
        STBeardConfig.TestBeardConfigs(Config.beard_configs);
        STHairConfig.TestHairConfigs(Config.hair_configs);
    }

    /// <summary>Use a configuration directly (tests, tools).</summary>
    public static void Use(STAutoPinchConfigJSON? config) => Config = config;

    /// <summary>
    /// Compares every entry with every other and stops at the first clash, so one call logs at most
    /// one pair. An empty or single-entry list counts as distinct.
    /// </summary>
    internal static bool AllDistinct<T>(List<T> list, Func<T, T, bool> same, Func<T, string> name)
    {
        for (var i = 0; i < list.Count; i++)
        for (var j = 0; j < list.Count; j++)
        {
            if (i == j || !same(list[i], list[j]))
                continue;
            Logger.LogError(Tag, "{0} same with {1}", name(list[i]), name(list[j]));
            return false;
        }
        return true;
    }

    public static STEyebrowConfig? GetEyebrowConfig(STAvatarEyebrowType type) =>
        Config?.eyebrow_configs.FirstOrDefault(c => c.type == (int)type);

    /// <summary>
    /// Boys have no looser match: an unknown type gives null and GetPinchIDs falls back to the
    /// default hair. Girls go through the stepwise search below.
    /// </summary>
    public static STHairConfig? GetHairConfig(STHair hair, bool isMale) =>
        isMale
            ? Config?.hair_configs.FirstOrDefault(c => c.isMale && c.maleType == hair.type)
            : GetGirlHairConfig(hair);

    /// <summary>
    /// Drops one criterion at a time until something fits. For length 2, buckle 1, fringe 3 it
    /// tries all three, then length and buckle, then length alone, then takes the first girls'
    /// entry. Null therefore means length 0, or no girls' entries at all.
    /// </summary>
    public static STHairConfig? GetGirlHairConfig(STHair hair) =>
        hair.length == 0
            ? null
            : GetGirlHairConfig(hair.length, hair.buckle, hair.fringe)
                ?? GetGirlHairConfig(hair.length, hair.buckle)
                ?? GetGirlHairConfig(hair.length)
                ?? GirlHairs().FirstOrDefault();

    public static STHairConfig? GetGirlHairConfig(int length, int buckle, int fringe) =>
        GirlHairs()
            .FirstOrDefault(c => c.length == length && c.buckle == buckle && c.fringe == fringe);

    public static STHairConfig? GetGirlHairConfig(int length, int buckle) =>
        GirlHairs().FirstOrDefault(c => c.length == length && c.buckle == buckle);

    public static STHairConfig? GetGirlHairConfig(int length) =>
        GirlHairs().FirstOrDefault(c => c.length == length);

    /// <summary>
    /// Yields an empty sequence without a configuration, which lets the girls' lookups run
    /// unguarded and return null.
    /// </summary>
    private static IEnumerable<STHairConfig> GirlHairs() =>
        Config?.hair_configs.Where(c => !c.isMale) ?? [];

    /// <summary>
    /// All four fields must match. The last match wins here, while the hair, beard and eyebrow
    /// lookups take the first, so list order matters in the opposite way.
    /// </summary>
    public static STGlassesConfig? GetGlassesConfig(STGlass glass) =>
        Config?.glasses_configs.LastOrDefault(c =>
            c.type == glass.type
            && c.frame == glass.frame
            && c.shape == glass.shape
            && c.thickness == glass.thickness
        );

    public static STBeardConfig? GetBeardConfig(STMustache beard) =>
        Config?.beard_configs.FirstOrDefault(c =>
            c.position_middle == beard.position_middle
            && c.position_bottom == beard.position_bottom
            && c.position_bottom_side == beard.position_bottom_side
        );

    /// <summary>
    /// The same fixed colour for both sexes; neither the argument nor Config affects it.
    /// </summary>
    public static Color GetColor(bool isMale) => new(0.7764706f, 0.75686276f, 0.75686276f, 1);

    /// <summary>The skin colour for a detected skin type: the first entry that reaches it, or none.</summary>
    public static Color? GetSkinColor(int skinType) =>
        skinType <= 0
            ? null
            : Config
                ?.skin_color_configs.Where(c => c.max_index >= skinType)
                .OrderBy(c => c.max_index)
                .FirstOrDefault()
                ?.Color;

    /// <summary>The catalogue items a result asks for: eyelash, eyebrow, eyelid, hair and glasses.</summary>
    public static int[] GetPinchIDs(AutoPinchDetectResult result)
    {
        if (Config is not { } config)
            return [];
        // The eyelash is added without looking at the result, so with a configuration the array
        // has at least this id, and it comes first.
        var ids = new List<int> { config.defaultEyelashConfigID };
        if (GetEyebrowConfig(result.eyebrowType) is { } brow)
            ids.Add(brow.configID);
        // Type 0 adds no id, and a type outside 0 to 3 is logged and skipped while the rest goes
        // on. Types 1 to 3 count up from the start id: with a start of 500, type 3 gives 502.
        var lid = result.faceFeatures.eyelid.type;
        if (lid is < 0 or > 3)
            Logger.LogError(
                Tag,
                "eye brow style must betweem {0} to {1}",
                STEyelidType.EYELID_TYPE_SINGLE,
                STEyelidType.EYELID_TYPE_EURO_DOUBLE
            );
        else if (lid > 0)
            ids.Add(config.eyelidConfigIDStart + lid - 1);
        // A hair id is added in either case. The fallback for boys comes from this configuration,
        // the one for girls from the catalogue's default feature.
        if (GetHairConfig(result.faceFeatures.hair, result.isMale) is { } hair)
            ids.Add(hair.configID);
        else
            ids.Add(
                result.isMale
                    ? config.defaultBoyHairConfigID
                    : AvatarConfigStorage.Instance.getDefaultFeature(ProductType.Hair, Sex.Girl)
            );
        // Without a matching entry, just the transparent type gets a default; for other types no
        // glasses id is added, so callers cannot count on a fixed array length.
        if (GetGlassesConfig(result.faceFeatures.glass) is { } glasses)
            ids.Add(glasses.configID);
        else if (result.faceFeatures.glass.type == (int)STGlassType.TRANSPARENT)
            ids.Add(config.defaultGlassConfigID);
        return [.. ids];
    }
}
