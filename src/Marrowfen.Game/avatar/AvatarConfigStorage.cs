/*
 * Indexes the avatar catalogue in memory: records by item id, wearable item ids by sex and slot,
 * and colour lists by sex. LoadAvatarConfig drives the fill and its order matters, because colour
 * rows and suit marks attach to records that LoadItems must have created. The lookups then read
 * those dictionaries and answer null, 0 or an empty list for what is not there. The records are
 * shared objects, so later steps change them in place.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowfen;
using Marrowfen.Engine.Data;

namespace Avatar;

/// <summary>One row of the colour configuration file.</summary>
public sealed class AvatarColorEntity
{
    /// <summary>Marks the skin colour row.</summary>
    public const int SkinCloseId = 1;

    /// <summary>Marks the mouth colour row.</summary>
    public const int MouthCloseId = 2;

    public int id;

    /// <summary>An item id, or one of the two markers.</summary>
    public int closeId;

    /// <summary>None means both sexes.</summary>
    public Sex sex;
    public List<string> color = [];
    public ComposeType compose;
    public List<int> lock_color = [];
}

/// <summary>
/// The avatar catalogue: an item record per avatar item, the items each sex may wear per slot, the built-in
/// defaults and the colour choices. Filled once while preloading, then only read.
/// </summary>
public sealed partial class AvatarConfigStorage : Singleton<AvatarConfigStorage>
{
    private const string Tag = "AvatarConfigStorage";

    /// <summary>
    /// Holds the same ids as the Girl entries of mDefaultFeature, as s_boyClothes does for Boy.
    /// Change both together, or the default outfit and the per-slot defaults will disagree.
    /// </summary>
    private static readonly int[] s_girlClothes =
    [
        30016,
        30042,
        30053,
        30054,
        30055,
        30066,
        30083,
        30102,
    ];
    private static readonly int[] s_boyClothes = [30027, 30042, 30053, 30054, 30055, 30062, 30083];

    /// <summary>
    /// Slots may be left out: Boy has no Eyelid entry, so getDefaultOriFeature returns 0 for it and
    /// getDefaultFeature goes on to the catalogue.
    /// </summary>
    private static readonly Dictionary<Sex, Dictionary<ProductType, int>> mDefaultFeature = new()
    {
        [Sex.Boy] = new()
        {
            [ProductType.Hair] = 30062,
            [ProductType.Up] = 30053,
            [ProductType.Down] = 30054,
            [ProductType.Shoes] = 30055,
            [ProductType.EyeBrow] = 30027,
            [ProductType.Pupil] = 30042,
            [ProductType.Eyelash] = 30083,
        },
        [Sex.Girl] = new()
        {
            [ProductType.Hair] = 30066,
            [ProductType.Up] = 30053,
            [ProductType.Down] = 30054,
            [ProductType.Shoes] = 30055,
            [ProductType.EyeBrow] = 30016,
            [ProductType.Pupil] = 30042,
            [ProductType.Eyelash] = 30083,
            [ProductType.Eyelid] = 30102,
        },
    };

    private readonly Dictionary<int, AvatarCharacterModel> mCharacterModes = [];
    /// <summary>
    /// ClearSlots creates a list for each slot of both sexes up front, so LoadItems can add without
    /// checking. Sex.None is not a key here.
    /// </summary>
    private readonly Dictionary<Sex, Dictionary<ProductType, List<int>>> mFeatureSex = [];
    private readonly Dictionary<Sex, List<string>> mSkinColorConfig = [];
    private readonly Dictionary<Sex, List<string>> mMouthColorConfig = [];

    private AvatarConfigStorage() => ClearSlots();

    /// <summary>Loads the effect and animation configuration once the items are in.</summary>
    public static Action LoadEffectConfig { get; set; } =
        Seam.Unjoined<Action>(nameof(AvatarConfigStorage));

    /// <summary>
    /// One value for both sexes; the last mouth row read sets it.
    /// </summary>
    public ComposeType mMouthCompose { get; private set; }

    public IReadOnlyDictionary<int, AvatarCharacterModel> AvatarCharacterModels => mCharacterModes;

    /// <summary>Both sexes for None, else the one.</summary>
    internal static Sex[] SexesOf(Sex sex) => sex == Sex.None ? [Sex.Boy, Sex.Girl] : [sex];

    public void LoadAvatarConfig()
    {
        Logger.LogInfo(Tag, "Load Avatar Config Start");
        ClearSlots();
        mSkinColorConfig.Clear();
        mMouthColorConfig.Clear();
        LoadItems();
        LoadColors();
        MarkSuitParts();
        LoadEffectConfig();
        Logger.LogInfo(Tag, "Load Avatar Config End");
    }

    public AvatarCharacterModel? GetCharacterModel(int id) => mCharacterModes.GetValueOrDefault(id);

    /// <summary>The records of the known ids in order; none for no ids.</summary>
    public List<AvatarCharacterModel>? GetAvatarCharacterModels(IReadOnlyList<int>? ids)
    {
        // Unknown ids are skipped, so the result can be shorter than the input and positions need
        // not match. If no id is known the result is an empty list, not null.
        if (ids is null || ids.Count == 0)
            return null;
        var models = new List<AvatarCharacterModel>(ids.Count);
        foreach (var id in ids)
            if (mCharacterModes.TryGetValue(id, out var model))
                models.Add(model);
        return models;
    }

    /// <summary>The built-in default of the slot, else the first item the sex may wear there, else 0.</summary>
    public int getDefaultFeature(ProductType slot, Sex sex)
    {
        // For example, Girl and Eyelid give 30102 at once, while Boy and Eyelid give 0 here and
        // take the first catalogue item a boy may wear. Sex.None has no entry in either table and
        // ends at 0.
        var fixedId = getDefaultOriFeature(slot, sex);
        if (fixedId != 0)
            return fixedId;
        return
            mFeatureSex.TryGetValue(sex, out var slots)
            && slots.TryGetValue(slot, out var items)
            && items.Count > 0
            ? items[0]
            : 0;
    }

    public int getDefaultOriFeature(ProductType slot, Sex sex) =>
        mDefaultFeature.TryGetValue(sex, out var slots) ? slots.GetValueOrDefault(slot) : 0;

    /// <summary>The items the sex may wear in the slot, in catalogue order.</summary>
    public IReadOnlyList<int> GetFeatureItems(ProductType slot, Sex sex) =>
        mFeatureSex.TryGetValue(sex, out var slots) && slots.TryGetValue(slot, out var items)
            ? items
            : [];

    /// <summary>
    /// Returns a fresh array on each call so that callers cannot alter the shared defaults. Any sex
    /// other than Girl gets the boy's set.
    /// </summary>
    public static int[] GetDefaultClothes(Sex sex) =>
        sex == Sex.Girl ? [.. s_girlClothes] : [.. s_boyClothes];

    /// <summary>
    /// Hands out the stored list itself, so a caller's edit would change the configuration. It is
    /// null when no skin row covered the sex, and for Sex.None.
    /// </summary>
    public List<string>? getSkinColorConfig(Sex sex) => mSkinColorConfig.GetValueOrDefault(sex);

    public List<string>? getMouthColorConfig(Sex sex) => mMouthColorConfig.GetValueOrDefault(sex);

    private void ClearSlots()
    {
        // New lists replace the old ones, so a list obtained earlier from GetFeatureItems keeps
        // its former contents after a reload.
        mFeatureSex.Clear();
        foreach (var sex in (Sex[])[Sex.Boy, Sex.Girl])
        {
            var slots = new Dictionary<ProductType, List<int>>();
            for (var t = AvatarModelDef.FirstSlot; t <= AvatarModelDef.LastSlot; t++)
                slots[t] = [];
            mFeatureSex[sex] = slots;
        }
    }

    private void LoadItems()
    {
        if (AvatarCatalogue.Entries() is not { } entries)
            return;
        foreach (var entry in entries)
        {
            if (!entry.IsAvatarType)
                continue;
            var model = AvatarCharacterModel.FromCatalogue(entry);
            // An item whose kind is not a slot gets a record but joins no wear list. The check
            // also protects the indexer below, which throws on a missing key.
            if (AvatarModelDef.IsSlot(model.kind))
                foreach (var sex in WearersOf(entry.UseGender))
                    mFeatureSex[sex][model.kind].Add(entry.Id);
            // If an id occurs twice, the later record replaces the earlier one.
            mCharacterModes[entry.Id] = model;
        }
    }

    /// <summary>
    /// Any other value gives no wearers: the item can still be found by id but is not offered for
    /// either sex.
    /// </summary>
    private static Sex[] WearersOf(int useGender) =>
        useGender switch
        {
            0 => [Sex.Boy, Sex.Girl],
            1 => [Sex.Boy],
            2 => [Sex.Girl],
            _ => [],
        };

    private void LoadColors()
    {
        if (
            ReadColorRows(AvatarResUtil.LoadAvatarConfig(AvatarFileName.PitchColor)) is not { } rows
        )
            return;
        foreach (var row in rows)
        {
            // Must run before the lists are copied, because a colour id is a 1-based position in
            // the cleaned list. With "A", "", "B" the blank is dropped and "B" gets id 2, not 3.
            row.color.RemoveAll(string.IsNullOrEmpty);
            // Item ids are tried first, so the skin and mouth markers take effect only while no
            // item has id 1 or 2.
            if (mCharacterModes.TryGetValue(row.closeId, out var model))
                model.SetColorConfig(row);
            else if (row.closeId == AvatarColorEntity.SkinCloseId)
                SetForSexes(mSkinColorConfig, row);
            else if (row.closeId == AvatarColorEntity.MouthCloseId)
            {
                SetForSexes(mMouthColorConfig, row);
                mMouthCompose = row.compose;
            }
        }
    }

    private static void SetForSexes(Dictionary<Sex, List<string>> map, AvatarColorEntity row)
    {
        // Each sex gets its own copy, and a later row for the same sex replaces the earlier list.
        foreach (var sex in SexesOf(row.sex))
            map[sex] = [.. row.color];
    }

    /// <summary>The rows of the colour file; an unreadable row is skipped, an unreadable file gives none.</summary>
    internal static List<AvatarColorEntity>? ReadColorRows(string? text)
    {
        if (text is null || JsonDynamic.Parse(text) is not JsonArray array)
            return null;
        var rows = new List<AvatarColorEntity>(array.Count);
        foreach (var node in array)
        {
            if (node is not JsonObject)
                continue;
            try
            {
                if (node.Deserialize<AvatarColorEntity>(AvatarResUtil.Json) is { } row)
                {
                    // An explicit null in the JSON overrides the field initialisers, and
                    // LoadColors calls RemoveAll on the list without a check.
                    row.color ??= [];
                    row.lock_color ??= [];
                    rows.Add(row);
                }
            }
            catch (JsonException) { }
        }
        return rows;
    }

    /// <summary>
    /// Runs over the finished record table, so a part is marked whether it comes before or after
    /// its suit in the catalogue. Part ids without a record are ignored.
    /// </summary>
    private void MarkSuitParts()
    {
        foreach (var model in mCharacterModes.Values)
        {
            if (model.kind != ProductType.Suit)
                continue;
            foreach (var part in model.suit)
                if (mCharacterModes.TryGetValue(part, out var partModel))
                    partModel.isSuit = true;
        }
        // Records are shared between avatars, so each load puts their tint back to white.
        foreach (var model in mCharacterModes.Values)
            model.color = Marrowfen.Engine.Graphics.Color.White;
    }

    /// <summary>
    /// Both delegates are static and outlive a test, so they are set again here: the effect step
    /// becomes a no-op, and the download check goes back to the real one.
    /// </summary>
    public void ResetForTests()
    {
        mCharacterModes.Clear();
        ClearSlots();
        mSkinColorConfig.Clear();
        mMouthColorConfig.Clear();
        mMouthCompose = default;
        LoadEffectConfig = () => { };
        AllResourcesFetched = ResourcesFetched;
    }
}
