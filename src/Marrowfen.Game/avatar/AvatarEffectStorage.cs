/*
 * Loads the showroom and face-shaping configuration and answers lookups on it. AvatarEffectStorage
 * reads JSON files, sorts animation choices by use, and indexes suits by id and bone effects by
 * sex and name; it stays empty until LoadConfig is called, and each further call rebuilds it.
 * FindAnimation then narrows a list of choices to the names that fit an item, sex and view.
 * CharacterStorage instead loads in its constructor, using CharacterResUtil to turn XML into bone
 * controllers and slider groups. Missing or unreadable files leave the matching data absent or
 * empty and throw nothing from the parsers.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using Marrowfen;

namespace Avatar;

/// <summary>
/// FindAnimation compares these numbers directly with those of Sex, so renumbering a member changes
/// which avatars a choice fits.
/// </summary>
public enum AvatarSexType
{
    Male = 1,
    Female = 2,
    NoSex = 3,
    SexSpecial = 4,
}

/// <summary>One showroom animation choice.</summary>
public sealed class AvatarAnimationInfo
{
    public int id { get; set; }
    public string name { get; set; } = "";
    public bool driver { get; set; }

    /// <summary>-1 idle, 0 rest, a slot number: an item-change animation of that slot.</summary>
    public int[] type { get; set; } = [];
    public AvatarSexType sex { get; set; }
    /// <summary>
    /// Holds either an item id or a slot number, matched against both; 0 marks a generic choice.
    /// </summary>
    public int ClothID { get; set; }

    /// <summary>1 only in the head close-up, 2 only outside it, anything else in any view.</summary>
    public int pos { get; set; }
}

/// <summary>How a suit behaves in the showroom.</summary>
public sealed class AvatarSuitInfo
{
    public int id { get; set; }
    public bool showSound { get; set; }
    public bool bgm { get; set; }
    public string rest { get; set; } = "";
    public string camera { get; set; } = "";
    public string bg { get; set; } = "";
}

/// <summary>
/// The bone must equal a key of the avatar's bone dictionary. The pf is a bare prefab name, to
/// which the controller adds folder, optional sex prefix and extension.
/// </summary>
public sealed class AvatarPFMap
{
    public string bone { get; set; } = "";
    public string pf { get; set; } = "";
}

/// <summary>An effect made of objects placed on bones.</summary>
public sealed class AvatarEffectPFInfo
{
    public int id { get; set; }
    public string name { get; set; } = "";
    public Sex sex { get; set; }
    public List<AvatarPFMap> prefabs { get; set; } = [];
}

/// <summary>
/// The member name configs here and in the two records below must match the key that Read wraps
/// around the file text.
/// </summary>
public sealed class AvatarAnimationConfig
{
    public List<AvatarAnimationInfo> configs { get; set; } = [];
}

public sealed class AvatarSuitConfig
{
    public List<AvatarSuitInfo> configs { get; set; } = [];
}

public sealed class AvatarEffectPFConfig
{
    public List<AvatarEffectPFInfo> configs { get; set; } = [];
}

/// <summary>The showroom's animation choices, suit behaviours and bone effects.</summary>
public sealed class AvatarEffectStorage : Singleton<AvatarEffectStorage>
{
    private readonly List<AvatarAnimationInfo> restConfigs = [];
    private readonly List<AvatarAnimationInfo> idleConfigs = [];
    /// <summary>
    /// A slot has an entry only once a choice was filed under it, so a present key means a list
    /// that is not empty.
    /// </summary>
    private readonly Dictionary<ProductType, List<AvatarAnimationInfo>> changeConfigs = [];
    private readonly Dictionary<int, AvatarSuitInfo> suitConfigs = [];
    /// <summary>
    /// The same effect object can sit under both sexes, so it should be treated as shared.
    /// </summary>
    private readonly Dictionary<Sex, Dictionary<string, AvatarEffectPFInfo>> effectConfig = [];

    private AvatarEffectStorage() { }

    /// <summary>
    /// These properties expose the live collections. LoadConfig clears and refills them in place,
    /// so a reference kept from before shows the new contents.
    /// </summary>
    public static IReadOnlyList<AvatarAnimationInfo> RestConfigs => Instance.restConfigs;
    public static IReadOnlyList<AvatarAnimationInfo> IdleConfigs => Instance.idleConfigs;
    public static IReadOnlyDictionary<ProductType, List<AvatarAnimationInfo>> ChangeConfigs =>
        Instance.changeConfigs;
    public static IReadOnlyDictionary<int, AvatarSuitInfo> SuitConfigs => Instance.suitConfigs;
    public static IReadOnlyDictionary<Sex, Dictionary<string, AvatarEffectPFInfo>> EffectConfig =>
        Instance.effectConfig;

    /// <summary>
    /// Empties everything first, so a repeated load does not double the lists. A file that fails
    /// leaves its own part empty and the rest still loads.
    /// </summary>
    public void LoadConfig()
    {
        restConfigs.Clear();
        idleConfigs.Clear();
        changeConfigs.Clear();
        suitConfigs.Clear();
        effectConfig.Clear();
        foreach (var info in Read<AvatarAnimationConfig>(AvatarFileName.AvatarAni)?.configs ?? [])
        foreach (var t in info.type)
        {
            // One choice can be filed several times: a type of [-1, 0] puts it in both the idle
            // and the rest list. Numbers below -1, or from End upwards, are ignored.
            if (t == -1)
                idleConfigs.Add(info);
            else if (t == 0)
                restConfigs.Add(info);
            else if (t is > 0 and < (int)ProductType.End)
            {
                if (!changeConfigs.TryGetValue((ProductType)t, out var list))
                    changeConfigs[(ProductType)t] = list = [];
                list.Add(info);
            }
        }
        // When an id occurs twice, the later suit replaces the earlier one.
        foreach (var suit in Read<AvatarSuitConfig>(AvatarFileName.AvatarSuit)?.configs ?? [])
            suitConfigs[suit.id] = suit;
        // Both inner dictionaries must exist before the loop below, which indexes by sex and would
        // throw on a missing key. Names are matched with case.
        effectConfig[Sex.Boy] = new(StringComparer.Ordinal);
        effectConfig[Sex.Girl] = new(StringComparer.Ordinal);
        foreach (
            var effect in Read<AvatarEffectPFConfig>(AvatarFileName.AvatarEffectPF)?.configs ?? []
        )
        foreach (var sex in AvatarConfigStorage.SexesOf(effect.sex))
            effectConfig[sex][effect.name] = effect;
    }

    // The files are bare arrays; each is read as the one member of its file record.
    private static T? Read<T>(string file)
        where T : class
    {
        // A missing file gives null without a log entry, unlike text that cannot be parsed.
        if (AvatarResUtil.LoadAvatarConfig(file) is not { } text)
            return null;
        try
        {
            // The text [{"id":1}] becomes {"configs":[{"id":1}]}, which fits a record with a
            // configs member.
            return JsonSerializer.Deserialize<T>("{\"configs\":" + text + "}", AvatarResUtil.Json);
        }
        catch (JsonException e)
        {
            Logger.LogError("AvatarEffectStorage", "{0}: {1}", file, e.Message);
            return null;
        }
    }

    public static bool ContainsSuit(int id) => Instance.suitConfigs.ContainsKey(id);

    public static bool IsSpecialSuit(int id) => ContainsSuit(id);

    /// <summary>
    /// Throws for an id that is not listed, so ask ContainsSuit first.
    /// </summary>
    public static AvatarSuitInfo GetSuitInfo(int id) => Instance.suitConfigs[id];

    public static bool ContainsChange(ProductType slot) => Instance.changeConfigs.ContainsKey(slot);

    /// <summary>
    /// Throws when the slot has no choices, so ask ContainsChange first. The list returned is the
    /// stored one, and changing it changes later lookups.
    /// </summary>
    public static List<AvatarAnimationInfo> GetChangeData(ProductType slot) =>
        Instance.changeConfigs[slot];

    /// <summary>
    /// Reads the file again on each call and so does not depend on LoadConfig. File order and
    /// repeated names are kept.
    /// </summary>
    public static List<string> GetAnimationNames() =>
        [
            .. (Read<AvatarAnimationConfig>(AvatarFileName.AvatarAni)?.configs ?? []).Select(c =>
                c.name
            ),
        ];

    /// <summary>The last choice made for this very item or slot, else every generic choice, that fits.</summary>
    public static List<string> FindAnimation(
        IEnumerable<AvatarAnimationInfo> choices,
        Sex sex,
        int itemId,
        bool isHead,
        bool driver
    )
    {
        // An item without a model falls back to End, a number that LoadConfig files no choices
        // under.
        var slot = AvatarConfigStorage.Instance.GetCharacterModel(itemId)?.kind ?? ProductType.End;
        var result = new List<string>();
        var specific = false;
        foreach (var choice in choices)
        {
            if (driver && !choice.driver)
                continue;
            // The two reserved views exclude each other: 2 is dropped in the close-up and 1
            // outside it, while other values pass.
            if ((isHead && choice.pos == 2) || (!isHead && choice.pos == 1))
                continue;
            if (choice.sex != AvatarSexType.NoSex && (int)choice.sex != (int)sex)
                continue;
            // A generic choice (0) is never specific, also not to "no item" (id 0), which the home idle asks for.
            if (choice.ClothID != 0 && (choice.ClothID == itemId || choice.ClothID == (int)slot))
            {
                // A specific match discards all names so far and shuts out later generic ones.
                // Generic A, specific B, generic C, specific D leaves only D. If nothing fits, the
                // list is returned empty.
                result.Clear();
                result.Add(choice.name);
                specific = true;
            }
            else if (!specific && choice.ClothID == 0)
                result.Add(choice.name);
        }
        return result;
    }
}

/// <summary>The bone controllers of each sex and the slider groups of the shaping screen.</summary>
public sealed class CharacterStorage : Singleton<CharacterStorage>
{
    private readonly Dictionary<Sex, Dictionary<string, BoneController>?> mControllers = [];
    private readonly Dictionary<ProductType, List<AvatarUIInfo>> mUiInfo = [];

    /// <summary>
    /// A missing controller file stores null for its sex, whereas a file with unreadable XML stores
    /// an empty dictionary. Controllers() filters out only the null.
    /// </summary>
    private CharacterStorage()
    {
        mControllers[Sex.Boy] = CharacterResUtil.LoadControllerConfig(
            AvatarFileName.AvatarBoyController
        );
        mControllers[Sex.Girl] = CharacterResUtil.LoadControllerConfig(
            AvatarFileName.AvatarGirlController
        );
        CharacterResUtil.LoadCustomConfig(AvatarFileName.CustomConfig, mUiInfo);
    }

    public Dictionary<Sex, Dictionary<string, BoneController>?> GetControllers() => mControllers;

    public Dictionary<ProductType, List<AvatarUIInfo>> GetUIInfo() => mUiInfo;

    /// <summary>The controllers without the sexes whose file is missing.</summary>
    internal Dictionary<Sex, Dictionary<string, BoneController>> Controllers() =>
        mControllers.Where(c => c.Value is not null).ToDictionary(c => c.Key, c => c.Value!);
}

public static class CharacterResUtil
{
    public static string? LoadCharacterConfig(string name) =>
        ResourceManager.LoadText(CharacterDef.ConfigPath + name);

    /// <summary>
    /// For Girl this gives CharactorModel/BaseModel/Head/Girl/base_Girl_head, without an extension.
    /// The spelling of the folder is part of the path.
    /// </summary>
    public static string GetBaseHeadResPathBySex(Sex sex) =>
        "CharactorModel/BaseModel/Head/"
        + (sex == Sex.Girl ? "Girl/" : "Boy/")
        + "base_"
        + sex
        + "_head";

    public static Dictionary<string, BoneController>? LoadControllerConfig(string name) =>
        LoadCharacterConfig(name) is { } text ? ParseControllers(text) : null;

    /// <summary>
    /// Adds to the caller's map, and leaves it as it was when the file is missing.
    /// </summary>
    public static void LoadCustomConfig(
        string name,
        Dictionary<ProductType, List<AvatarUIInfo>> map
    )
    {
        if (LoadCharacterConfig(name) is { } text)
            ParseCustoms(text, map);
    }

    internal static Dictionary<string, BoneController> ParseControllers(string text)
    {
        var result = new Dictionary<string, BoneController>(StringComparer.Ordinal);
        // Unreadable XML and a wrong root element end the same way, with an empty result and not
        // null.
        if (Parse(text)?.Root is not { Name.LocalName: "Controllers" } root)
            return result;
        foreach (var element in root.Elements())
        {
            var controller = new BoneController((string?)element.Attribute("name") ?? "");
            foreach (var item in element.Elements())
            {
                // Declared inside the loop so that a field missing from one item cannot be filled
                // by the item before it.
                string? bone = null,
                    dim = null;
                (float Min, float Max)? range = null;
                foreach (var field in item.Elements())
                    switch (field.Name.LocalName)
                    {
                        case "BoneName":
                            bone = field.Value.Trim();
                            break;
                        case "Dim":
                            dim = field.Value.Trim();
                            break;
                        case "Range":
                            range = (Number(field, "min"), Number(field, "max"));
                            break;
                        default:
                            Logger.LogDebug(
                                "CharacterResUtil",
                                "Unknown attrib {0}",
                                item.Name.LocalName
                            );
                            break;
                    }
                // An item needs bone, dimension and range; one lacking any of them is skipped and
                // its controller is kept.
                if (bone is not null && dim is not null && range is { } r)
                    controller.addItem(new BoneController.Item(dim, bone, r.Min, r.Max));
            }
            // A later controller of the same name replaces the earlier one whole; their items are
            // not merged.
            result[controller.name] = controller;
        }
        return result;
    }

    internal static void ParseCustoms(string text, Dictionary<ProductType, List<AvatarUIInfo>> map)
    {
        if (Parse(text)?.Root is not { Name.LocalName: "Customs" } root)
            return;
        foreach (var group in root.Elements())
        {
            // The text must match the enum name with its case. A group with an unknown or missing
            // pitchType is left out with all its sliders.
            if (!Enum.TryParse<ProductType>((string?)group.Attribute("pitchType"), out var slot))
                continue;
            // Positions are read as floats and cut towards zero, so 12.9 becomes 12.
            var info = new AvatarUIInfo
            {
                title = (string?)group.Attribute("title") ?? "",
                pos = new Vector2Int((int)Number(group, "x"), (int)Number(group, "y")),
                items =
                [
                    .. group
                        .Elements()
                        .Select(slider =>
                        {
                            // Only the exact text bone makes a bone slider, and its child elements
                            // are then not read. Other or missing text makes a blend shape slider,
                            // whose children give names and ranges.
                            var bone = (string?)slider.Attribute("customType") == "bone";
                            return new CustomItem
                            {
                                name = (string?)slider.Attribute("name") ?? "",
                                direction = Enum.TryParse<CustomItem.CustomDirection>(
                                    (string?)slider.Attribute("dir"),
                                    out var d
                                )
                                    ? d
                                    : CustomItem.CustomDirection.horizontal,
                                ctype = bone
                                    ? CustomItem.CustomType.BoneType
                                    : CustomItem.CustomType.BlendShapeType,
                                blendShapes = bone
                                    ? []
                                    :
                                    [
                                        .. slider
                                            .Elements()
                                            .Select(s => new BlendShapInfo(
                                                (string?)s.Attribute("name") ?? "",
                                                Number(s, "min"),
                                                Number(s, "max")
                                            )),
                                    ],
                            };
                        }),
                ],
            };
            // Several groups may name the same slot; they collect in one list in file order.
            if (!map.TryGetValue(slot, out var list))
                map[slot] = list = [];
            list.Add(info);
        }
    }

    /// <summary>
    /// Turns a syntax error into a log entry and null, which both parsers treat like a wrong root.
    /// </summary>
    private static XDocument? Parse(string text)
    {
        try
        {
            return XDocument.Parse(text);
        }
        catch (XmlException e)
        {
            Logger.LogError("CharacterResUtil", "unreadable configuration: {0}", e.Message);
            return null;
        }
    }

    /// <summary>
    /// Uses the invariant culture, so 0.5 reads the same on a system that writes decimal commas. A
    /// missing or unreadable attribute counts as 0.
    /// </summary>
    private static float Number(XElement element, string attribute) =>
        float.TryParse(
            (string?)element.Attribute(attribute),
            NumberStyles.Float,
            CultureInfo.InvariantCulture,
            out var value
        )
            ? value
            : 0;
}
