/*
 * Fetches the store catalogue, keeps it in memory and on disk, and answers queries for items by
 * id, kind and sex. InitSingleton restores the cached document without indexing it, so lookups
 * find nothing until Process has run, which LoadStoreConfig sees to. That method picks an address,
 * then reuses the held document if its address matches or downloads a new one. Process rebuilds
 * both indexes and hands the chests to ChestStorage. The filtered queries ask each StoreModel
 * whether it is held and open at that moment.
 */
using System.Text.Json.Nodes;
using Avatar;
using Marrowfen.Engine.Data;

namespace Marrowfen;

/// <summary>
/// The store catalogue from the content network, indexed by id and by kind. The content at one address never
/// changes, so a document is kept, with its address, in a cache file and reused while the address holds.
/// </summary>
public sealed class StoreStorage : Singleton<StoreStorage>
{
    private const string Tag = "StoreStorage";
    public const string CacheFileName = "StoreConfigs.a";

    /// <summary>The prefix rotation: the last prefix used, and whether the preferred one is still to try.</summary>
    public static int tryIndex = -1;
    public static bool first = true;

    public StoreConfig? mStoreConfig { get; private set; }
    public Dictionary<int, StoreModel> mStoreModel { get; } = [];
    public Dictionary<ProductType, List<StoreModel>> mStoreModelTypeData { get; } = [];

    private StoreStorage() { }

    /// <summary>Where the cache file lies; none keeps the catalogue in memory only.</summary>
    public static string? CacheFolder { get; set; }

    public static string? DataSavePath =>
        CacheFolder is null ? null : Path.Combine(CacheFolder, CacheFileName);

    /// <summary>The held document as JSON, for readers that take the catalogue's own fields.</summary>
    public static JsonNode? Catalogue { get; private set; }

    public IReadOnlyDictionary<int, StoreModel> StoreModelData => mStoreModel;

    protected override void InitSingleton()
    {
        Logger.LogInfo(Tag, "加载本地配置……");
        if (DataSavePath is not { } file || !File.Exists(file))
        {
            Logger.LogWarning(Tag, "no exist");
            return;
        }
        try
        {
            var text = File.ReadAllText(file);
            if (JsonRecords.TryRead<StoreConfig>(text) is { } held)
            {
                mStoreConfig = held;
                Catalogue = JsonDynamic.Parse(text);
            }
        }
        catch (IOException e)
        {
            Logger.LogWarning(Tag, "catalogue cache unreadable: {0}", e.Message);
        }
    }

    public void LoadStoreConfig(Action<StoreConfig>? success, Action<int, string>? failure)
    {
        var url = NextUrl();
        if (string.IsNullOrEmpty(url))
        {
            failure?.Invoke(-1001, "url error");
            return;
        }
        // The whole address is compared, prefix included, so the same content under another prefix
        // is downloaded again. Process runs here because a document restored at start has no
        // indexes yet.
        if (mStoreConfig is { } held && held.url == url)
        {
            Process(held, Catalogue);
            success?.Invoke(held);
            return;
        }
        Network.Http.Base.HttpClient.Get(
            url,
            15,
            null,
            result =>
            {
                if (!result.IsSuccess)
                {
                    failure?.Invoke(result.Code, result.Msg);
                    return;
                }
                if (Parse(result.Result) is not { } downloaded)
                {
                    failure?.Invoke(500, "not a catalogue");
                    return;
                }
                var (config, node) = downloaded;
                // The address goes into both copies: config serves the comparison in this run, and
                // node is what the cache file is written from, so the next start knows it too.
                config.url = url;
                node["url"] = url;
                Process(config, node);
                // The new catalogue is already in use here, so a failure from this step concerns
                // the file alone.
                if (WriteCache(node) is { } error)
                {
                    failure?.Invoke(500, error);
                    return;
                }
                success?.Invoke(config);
            }
        );
    }

    /// <summary>
    /// Reads the text twice: the typed config for the indexes, and the JSON tree for Catalogue and
    /// the cache, so fields StoreConfig lacks are kept. Malformed JSON or a root that is not an
    /// object gives null, which the caller reports as 500.
    /// </summary>
    private static (StoreConfig, JsonObject)? Parse(string text)
    {
        try
        {
            return
                JsonDynamic.Parse(text) is JsonObject node
                && JsonRecords.Read<StoreConfig>(text) is { } config
                ? (config, node)
                : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Tries the saved best prefix once, then steps through the list. With prefixes a, b, c and b
    /// saved, successive calls use b, c, a. If the saved one is not listed, first stays true and
    /// rotation begins at index 0. An empty prefix list or store_src gives an empty address, which
    /// LoadStoreConfig reports as -1001.
    /// </summary>
    private static string NextUrl()
    {
        var config = DataNodes.UrlConfig;
        var list = config.prefix_list;
        if (list.Count == 0)
            return "";
        var best = GameEntry.Setting.GetString(ProcedurePreload.BestUrlSetting);
        var preferred = first && best.Length > 0 ? list.IndexOf(best) : -1;
        if (preferred >= 0)
        {
            first = false;
            tryIndex = preferred;
        }
        else
            tryIndex = (tryIndex + 1) % list.Count;
        return string.IsNullOrEmpty(config.store_src) ? "" : list[tryIndex] + config.store_src;
    }

    /// <summary>
    /// Both indexes are emptied first so nothing from the former catalogue lingers. If an id occurs
    /// twice, mStoreModel keeps the last item while the kind lists keep both.
    /// </summary>
    internal void Process(StoreConfig config, JsonNode? node)
    {
        mStoreModel.Clear();
        mStoreModelTypeData.Clear();
        mStoreConfig = config;
        Catalogue = node;
        foreach (var entity in config.item_list)
        {
            var model = new StoreModel(entity);
            mStoreModel[entity.id] = model;
            var kind = (ProductType)entity.type;
            if (!mStoreModelTypeData.TryGetValue(kind, out var list))
                mStoreModelTypeData[kind] = list = [];
            list.Add(model);
        }
        ChestStorage.Instance.SetChestData(config.chest);
    }

    /// <summary>
    /// Returns null on success, and also when no cache folder is set; otherwise the error message.
    /// </summary>
    private static string? WriteCache(JsonNode node)
    {
        if (DataSavePath is not { } file)
            return null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Whole beside the cache, then moved in: a start killed mid-write keeps the last catalogue.
            var temp = file + ".tmp";
            File.WriteAllText(temp, node.ToJsonString());
            File.Move(temp, file, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError(Tag, "catalogue cache: {0}", e.Message);
            return e.Message;
        }
    }

    public StoreModel? GetStoreModel(int id) => mStoreModel.GetValueOrDefault(id);

    public bool HasStoreModel(int id) => mStoreModel.ContainsKey(id);

    public ProductType GetProductTypeById(int id) =>
        GetStoreModel(id) is { } model ? model.ProductType : ProductType.Empty;

    /// <summary>
    /// Hands out the indexed list itself, so callers must not change it; null means no item of that
    /// kind.
    /// </summary>
    public List<StoreModel>? GetStoreModelByType(ProductType kind) =>
        mStoreModelTypeData.GetValueOrDefault(kind);

    /// <summary>
    /// The items of one kind that suit a sex, the sex's own default left out; owned avatar items come after
    /// the rest, and an owned-only list is newest purchase first.
    /// </summary>
    public List<StoreModel> GetAvatarStoreModel(
        Sex sex,
        ProductType type,
        bool onlyHas,
        bool isFilterNoOpen
    )
    {
        var others = new List<StoreModel>();
        var owned = new List<StoreModel>();
        if (GetStoreModelByType(type) is not { } list)
            return others;
        var defaultId = type is > ProductType.Empty and < ProductType.End
            ? AvatarConfigStorage.Instance.getDefaultOriFeature(type, sex)
            : 0;
        foreach (var model in list)
        {
            if (!model.IsFitSex(sex) || (defaultId != 0 && model.ID == defaultId))
                continue;
            if (isFilterNoOpen && !model.IsOpen)
                continue;
            var has = model.Has;
            if (onlyHas && !has)
                continue;
            (has && model.IsAvatarType ? owned : others).Add(model);
        }
        // Held avatar items A and C around an unheld B come out as B, A, C; held items of other
        // kinds keep their catalogue place.
        others.AddRange(owned);
        // Purchase time replaces that order. A free item without a pack entry has BuyTime 0 and so
        // sinks below dated ones.
        if (onlyHas)
            others.Sort((a, b) => b.BuyTime.CompareTo(a.BuyTime));
        return others;
    }

    private static readonly ProductType[] PropKinds =
    [
        ProductType.Chest,
        ProductType.PorpStart,
        ProductType.Colouring,
        ProductType.MarkerPen,
        ProductType.FaceLift,
    ];

    /// <summary>
    /// Sorting happens within each kind, so in an owned-only list a newer marker pen still follows
    /// an older chest.
    /// </summary>
    public List<StoreModel> GetPropStoreModel(Sex sex, bool needHas, bool isFilterNoOpen) =>
        PropKinds.SelectMany(k => GetAvatarStoreModel(sex, k, needHas, isFilterNoOpen)).ToList();

    public List<StoreModel> GetRecommendCloth() =>
        Recommend(ConfigStorage.Instance.ProductConfig?.recommend_list?.clothes);

    public List<StoreModel> GetRecommendOther() =>
        Recommend(ConfigStorage.Instance.ProductConfig?.recommend_list?.items);

    /// <summary>
    /// Unknown ids drop out at OfType, closed items right after. Ids 1 to 4 with 1 and 3 held come
    /// out as 2, 4, 1, 3, so items not yet held lead.
    /// </summary>
    private List<StoreModel> Recommend(List<int>? ids)
    {
        if (ids is null)
            return [];
        var models = ids.Select(GetStoreModel).OfType<StoreModel>().Where(m => m.IsOpen).ToList();
        return [.. models.Where(m => !m.Has), .. models.Where(m => m.Has)];
    }

    public List<LoadStrategyEntity> GetLoadStrategyEntitys() => mStoreConfig?.load_strategy ?? [];

    public static void ResetForTests()
    {
        tryIndex = -1;
        first = true;
        Catalogue = null;
        var store = Instance;
        store.mStoreConfig = null;
        store.mStoreModel.Clear();
        store.mStoreModelTypeData.Clear();
    }
}
