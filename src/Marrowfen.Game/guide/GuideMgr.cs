namespace Marrowfen;

/// <summary>
/// The tutorial guide's model: the guide and step rows, which guides are complete and how often a repeatable one
/// has been done (kept in the preference store), the queues of each match, the guides that game events have
/// triggered, and the display state of the step on screen.
/// </summary>
public sealed class GuideMgr : Singleton<GuideMgr>
{
    public const string GuideCompleteMapKey = "GUIDE_COMPLETE_MAP_KEY";
    public const string GuideCompleteCountMapKey = "GUIDE_COMPLETE_COUNT_MAP_KEY";
    private const string Tag = nameof(GuideMgr);

    private Dictionary<int, int>? _completeMap;
    private Dictionary<int, int>? _redoCountMap;
    private List<int>? _triggeredIds;
    private Dictionary<int, List<int>>? _sortMap;
    private List<List<int>>? _queues;
    private Dictionary<int, GuideConfig>? _guides;
    private Dictionary<int, GuideStepConfig>? _steps;

    public GuideData guideData { get; } = new();

    /// <summary>The running guide; -1 while none runs.</summary>
    public int curGuideId { get; set; } = -1;

    /// <summary>A guide is on screen; the game raises no guide triggers meanwhile.</summary>
    public bool isGuiding { get; set; }

    private GuideMgr() { }

    protected override void InitSingleton() => InitGuideConfig();

    /// <summary>Reads the rows; of rows repeating an id the first is kept.</summary>
    public void InitGuideConfig()
    {
        _guides = null;
        _steps = null;
        if (GameDataManager.GetAllGuideConfig() is not { } guides)
            return;
        _guides = [];
        foreach (var row in guides)
            if (row is not null)
                _guides.TryAdd(row.id, row);
        _steps = [];
        foreach (var row in GameDataManager.GetAllGuideStepConfig() ?? [])
            if (row is not null)
                _steps.TryAdd(row.id, row);
    }

    /// <summary>Forgets everything held in memory and reads rows and stored progress afresh, as at a new start.</summary>
    public void Reload()
    {
        _completeMap = null;
        _redoCountMap = null;
        _triggeredIds = null;
        _sortMap = null;
        _queues = null;
        curGuideId = -1;
        isGuiding = false;
        InitGuideConfig();
    }

    public IReadOnlyDictionary<int, GuideConfig>? Guides => _guides;

    public void InitGuideSaveData()
    {
        var store = PlayerPrefs.Store;
        if (_redoCountMap is not { Count: > 0 })
            _redoCountMap = store.HasKey(GuideCompleteCountMapKey)
                ? GuideProgressText.Read(store.GetString(GuideCompleteCountMapKey, ""))
                : [];
        if (_completeMap is { Count: > 0 })
            return;
        if (store.HasKey(GuideCompleteMapKey))
        {
            _completeMap = GuideProgressText.Read(store.GetString(GuideCompleteMapKey, ""));
            return;
        }
        _completeMap = [];
        if (_guides is not null)
            foreach (var id in _guides.Keys)
                _completeMap[id] = 0;
        Store(GuideCompleteMapKey, _completeMap);
    }

    public bool GetGuideIsCompleteByGuideId(int guideId)
    {
        if (_completeMap is not { Count: > 0 })
            InitGuideSaveData();
        var map = _completeMap!;
        if (map.TryGetValue(guideId, out var value))
            return value == 1;
        map[guideId] = 0;
        return false;
    }

    public void AddTriggerGuideId(int guideId)
    {
        _triggeredIds ??= [];
        if (!_triggeredIds.Contains(guideId))
            _triggeredIds.Add(guideId);
    }

    public void RemoveTriggerGuideId(int guideId) => _triggeredIds?.Remove(guideId);

    public void ClearAllTriggerGuideId() => _triggeredIds?.Clear();

    public bool CheckGuideIsTrigger(int guideId) => _triggeredIds?.Contains(guideId) ?? false;

    /// <summary>Rebuilds the queues from the rows and the completion map; run once at each match start.</summary>
    public void InitGuideSortQueues()
    {
        Logger.LogInfo(Tag, "====================================InitGuideSortQueues()");
        if (_guides is null)
        {
            Logger.LogError(Tag, "新手引导配置为空！");
            return;
        }
        _sortMap = [];
        var sortNums = new List<int>();
        foreach (var (id, row) in _guides)
        {
            if (row is null)
            {
                Logger.LogError(Tag, "该引导数据为空！guideId为：{0}", id);
                continue;
            }
            if (!sortNums.Contains(row.sortNum))
                sortNums.Add(row.sortNum);
            if (!_sortMap.TryGetValue(row.sortNum, out var group))
            {
                if (!GetGuideIsCompleteByGuideId(row.id))
                    _sortMap[row.sortNum] = [row.id];
            }
            else if (group.Contains(row.id))
                Logger.LogError(
                    Tag,
                    "该排序集合中已存在该引导Id，sortNum和guideId分别为：{0}  {1}",
                    row.sortNum,
                    row.id
                );
            else if (!GetGuideIsCompleteByGuideId(row.id))
                group.Add(row.id);
        }
        if (sortNums.Count == 0)
        {
            Logger.LogError(Tag, "排序数字集合为空！");
            return;
        }
        _queues = [];
        sortNums.Sort();
        foreach (var sortNum in sortNums)
        {
            if (!_sortMap.TryGetValue(sortNum, out var group))
                continue;
            if (group.Count == 0 || _queues.Contains(group))
                Logger.LogError(Tag, "有引导Id集合为空 或 被重复添加！请检查逻辑！");
            else
                _queues.Add(group);
        }
    }

    /// <summary>The front group of the queues, or none.</summary>
    public IReadOnlyList<int>? GetFirstGuideLst() => _queues is [var first, ..] ? first : null;

    public GuideConfig? GetGuideConfigByGuideId(int guideId) => _guides?.GetValueOrDefault(guideId);

    public GuideStepConfig? GetGuideStepConfigByIdAndStep(int guideId, int step) =>
        _steps?.GetValueOrDefault(guideId * 100 + step);

    /// <summary>Fills the display state from a step row; false when the row is missing.</summary>
    public bool SetGuideUIData(int guideId, int step)
    {
        if (GetGuideStepConfigByIdAndStep(guideId, step) is not { } row)
            return false;
        guideData.Fill(row, step);
        return true;
    }

    /// <summary>Records that a guide ended (or showed its waiting step): complete, or one more repeat.</summary>
    public void RemoveGuideByGuideId(int guideId)
    {
        if (_queues is not { Count: > 0 })
        {
            Logger.LogError(Tag, "引导排序队列集合为空！");
            return;
        }
        var front = _queues[0];
        if (front.Remove(guideId) && front.Count == 0)
            _queues.RemoveAt(0);
        var row = GetGuideConfigByGuideId(guideId);
        if (row is null)
            Logger.LogError(
                Tag,
                _guides is null
                    ? "新手引导配置为空！"
                    : "没有找到对应的新手引导配置，guideId为：{0}",
                guideId
            );
        if (_completeMap is null)
            InitGuideSaveData();
        var map = _completeMap!;
        if (row is { isRedo: true })
        {
            AddRedoneCountByGuideId(guideId);
            var complete =
                GetGuideRedoneCount(guideId) >= row.redoCount
                || GameStateManager.Instance.playCount > 9;
            if (complete && map.ContainsKey(guideId))
                map[guideId] = 1;
        }
        else if (map.ContainsKey(guideId))
            map[guideId] = 1;
        Store(GuideCompleteMapKey, map);
        curGuideId = -1;
    }

    public int GetGuideRedoneCount(int guideId) => _redoCountMap?.GetValueOrDefault(guideId) ?? 0;

    public void AddRedoneCountByGuideId(int guideId)
    {
        _redoCountMap ??= [];
        _redoCountMap[guideId] = _redoCountMap.GetValueOrDefault(guideId) + 1;
        Store(GuideCompleteCountMapKey, _redoCountMap);
    }

    private static void Store(string key, Dictionary<int, int> map)
    {
        var store = PlayerPrefs.Store;
        store.SetString(key, GuideProgressText.Write(map));
        store.Save();
    }
}
