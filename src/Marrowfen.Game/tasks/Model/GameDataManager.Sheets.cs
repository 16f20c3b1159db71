namespace Marrowfen;

public static partial class GameDataManager
{
    /// <summary>Where the generated sheet set lives among the packaged resources.</summary>
    public static string configPath = "Marrowfen/Config/GenCode/SerializableSet";

    public static bool isInit { get; private set; }

    public static AllFOWTableData? allFOWTableData { get; private set; }

    /// <summary>Where the generated sheets come from: the packaged sheet set unless a test says otherwise.</summary>
    public static Func<SerializableSet?> SheetSource { get; set; } = LoadSheetSet;

    /// <summary>The sheet set packaged at <see cref="configPath"/>; none when it is missing or unreadable (logged).</summary>
    public static SerializableSet? LoadSheetSet() =>
        LoadRecord<SerializableSet>(configPath + ".asset", "generated sheets");

    /// <summary>Loads the tables, the fog table and the sheet set once per process (the match boot calls it).</summary>
    public static void Init()
    {
        if (isInit)
            return;
        s_gameData = DataSource();
        allFOWTableData = FowTables.Source();
        if (SheetSource() is { } sheets)
            Deserializer.Deserialize(sheets);
        isInit = true;
    }

    /// <summary>For tests that start a fresh process's worth of tables; the sheet maps stay as they are.</summary>
    internal static void ForgetInit() => isInit = false;

    /// <summary>A copy of the room settings' bounds; null when there are none.</summary>
    public static RoomPropConfig[]? GetAllRoomPropConfig() =>
        gameData?.roomPropConfigs is { Length: > 0 } rows ? [.. rows] : null;

    /// <summary>A copy of the tutorial guide rows; null when the table or its rows are missing.</summary>
    public static GuideConfig[]? GetAllGuideConfig() =>
        GuideTables.Loader()?.guideConfigs is { Length: > 0 } rows ? [.. rows] : null;

    /// <summary>A copy of the guide step rows; null when the table or its rows are missing.</summary>
    public static GuideStepConfig[]? GetAllGuideStepConfig() =>
        GuideTables.Loader()?.guideStepConfigs is { Length: > 0 } rows ? [.. rows] : null;

    /// <summary>The task rows themselves; null when there are none.</summary>
    public static TaskConfig[]? GetAllTaskConfig() => TaskRows.Length == 0 ? null : TaskRows;

    /// <summary>Every step row, whatever the task: the server's step list is index-aligned with it.</summary>
    public static SubTaskConfig[]? GetSubTaskConfigs(int taskId) =>
        StepRows.Length == 0 ? null : StepRows;

    /// <summary>The fog rows; null when the table or its rows are missing.</summary>
    public static TileData[]? GetAllFowTblData() =>
        (allFOWTableData ?? FowTables.Source()) is { tileDatas.Length: > 0 } data
            ? data.tileDatas
            : null;

    /// <summary>A fresh step record of a step of a task; null when the step has no row.</summary>
    public static SubTaskInfo? GetSubTaskConfig(int subTaskId, int taskId) =>
        NewStep(taskId, subTaskId);

    /// <summary>
    /// Tasks drawn without repeats: the table's order is shuffled in place and its first
    /// <paramref name="count"/> rows (all of them when there are fewer) become task records.
    /// </summary>
    public static List<TaskInfo> GetRandomTasks(int count)
    {
        var rows = TaskRows;
        CommonUtils.Shuffle(rows);
        return [.. rows.Take(Math.Max(0, count)).Select(FromConfig)];
    }
}

/// <summary>The eight generated sheet arrays; nothing in the game reads them, but they load with the tables.</summary>
public sealed class SerializableSet
{
    public AIConfigSheet[] AIConfigs = [];
    public AISpeakMessageConfigSheet[] AISpeakMessageConfigs = [];
    public LanguageStringConfigSheet[] LanguageStringConfigs = [];
    public MiniGameConfigSheet[] MiniGameConfigs = [];
    public RoomConfigSheet[] RoomConfigs = [];
    public RoomPropConfigSheet[] RoomPropConfigs = [];
    public SubTaskConfigSheet[] SubTaskConfigs = [];
    public TaskConfigSheet[] TaskConfigs = [];
}

/// <summary>Fills each sheet's map from a sheet set; maps are never cleared, so the first row of an id stays.</summary>
public static class Deserializer
{
    public static void Deserialize(SerializableSet set)
    {
        AIConfigSheet.Map.AddAll(set.AIConfigs, r => r.ConfigID);
        AISpeakMessageConfigSheet.Map.AddAll(set.AISpeakMessageConfigs, r => r.ConfigID);
        LanguageStringConfigSheet.Map.AddAll(set.LanguageStringConfigs, r => r.id);
        MiniGameConfigSheet.Map.AddAll(set.MiniGameConfigs, r => r.id);
        RoomConfigSheet.Map.AddAll(set.RoomConfigs, r => r.id);
        RoomPropConfigSheet.Map.AddAll(set.RoomPropConfigs, r => r.id);
        SubTaskConfigSheet.Map.AddAll(set.SubTaskConfigs, r => r.id);
        TaskConfigSheet.Map.AddAll(set.TaskConfigs, r => r.id);
    }
}

/// <summary>A sheet's process-wide rows by key.</summary>
public sealed class SheetMap<TKey, TRow>
    where TKey : notnull
{
    public Dictionary<TKey, TRow> Rows { get; } = [];

    public TRow? Get(TKey id) => Rows.GetValueOrDefault(id);

    internal void AddAll(IEnumerable<TRow> rows, Func<TRow, TKey> key)
    {
        foreach (var row in rows)
            if (!Rows.TryAdd(key(row), row))
                Engine.Log.Warning(
                    $"sheet {typeof(TRow).Name}: id {key(row)} given twice, the first kept"
                );
    }
}

public sealed class AIConfigSheet
{
    internal static readonly SheetMap<int, AIConfigSheet> Map = new();
    public int ConfigID;
    public string Desc = "";
    public int Role;
    public int AIType;
    public string BehaviorTree = "";
    public int[] VoteRole = [];
    public int[] VoteWeight = [];
    public int RandomWeight;
    public int[] TaskMessages = [];
    public int[] FollowMessages = [];
    public int[] StrollMessages = [];
    public int[] ReportMessages = [];
    public int[] EscapeMessages = [];
    public int[] WaitMessages = [];

    public static AIConfigSheet? Get(int id) => Map.Get(id);

    public static Dictionary<int, AIConfigSheet> GetDictionary() => Map.Rows;
}

public sealed class AISpeakMessageConfigSheet
{
    internal static readonly SheetMap<int, AISpeakMessageConfigSheet> Map = new();
    public int ConfigID;
    public string Desc = "";
    public string Content = "";
    public string[] Params = [];

    public static AISpeakMessageConfigSheet? Get(int id) => Map.Get(id);

    public static Dictionary<int, AISpeakMessageConfigSheet> GetDictionary() => Map.Rows;
}

/// <summary>A language row of the generated sheets; the game's texts come from the language table instead.</summary>
public sealed class LanguageStringConfigSheet
{
    internal static readonly SheetMap<int, LanguageStringConfigSheet> Map = new();
    public int id;
    public string chinese = "";
    public string tradeChinese = "";
    public string english = "";

    public static LanguageStringConfigSheet? Get(int id) => Map.Get(id);

    public static Dictionary<int, LanguageStringConfigSheet> GetDictionary() => Map.Rows;
}

/// <summary>The second generated language sheet; its map stays empty.</summary>
public sealed class LanguageConfigSheet
{
    private static readonly SheetMap<int, LanguageConfigSheet> Map = new();
    public int id;
    public string chinese = "";
    public string tradeChinese = "";
    public string english = "";

    public static LanguageConfigSheet? Get(int id) => Map.Get(id);

    public static Dictionary<int, LanguageConfigSheet> GetDictionary() => Map.Rows;
}

public sealed class MiniGameConfigSheet
{
    internal static readonly SheetMap<string, MiniGameConfigSheet> Map = new();
    public string id = "";
    public int miniGameType;
    public int tipTitleId;
    public int param_1;
    public int param_2;

    public static MiniGameConfigSheet? Get(string id) => Map.Get(id);

    public static Dictionary<string, MiniGameConfigSheet> GetDictionary() => Map.Rows;
}

public sealed class RoomConfigSheet
{
    internal static readonly SheetMap<int, RoomConfigSheet> Map = new();
    public int id;
    public string roomName = "";

    public static RoomConfigSheet? Get(int id) => Map.Get(id);

    public static Dictionary<int, RoomConfigSheet> GetDictionary() => Map.Rows;
}

public sealed class RoomPropConfigSheet
{
    internal static readonly SheetMap<int, RoomPropConfigSheet> Map = new();
    public int id;
    public string propName = "";
    public int roomPropType;
    public int nameId;
    public float defaultValue;
    public float minValue;
    public float maxValue;
    public float step;

    public static RoomPropConfigSheet? Get(int id) => Map.Get(id);

    public static Dictionary<int, RoomPropConfigSheet> GetDictionary() => Map.Rows;
}

public sealed class SubTaskConfigSheet
{
    internal static readonly SheetMap<int, SubTaskConfigSheet> Map = new();
    public int id;
    public int subTaskType;
    public string subTaskName = "";
    public int minigameId;
    public int param;

    public static SubTaskConfigSheet? Get(int id) => Map.Get(id);

    public static Dictionary<int, SubTaskConfigSheet> GetDictionary() => Map.Rows;
}

public sealed class TaskConfigSheet
{
    internal static readonly SheetMap<int, TaskConfigSheet> Map = new();
    public int id;
    public string taskName = "";
    public int taskType;
    public int[] subTasksId = [];
    public int needbroadcast;
    public int taskClassification;

    public static TaskConfigSheet? Get(int id) => Map.Get(id);

    public static Dictionary<int, TaskConfigSheet> GetDictionary() => Map.Rows;
}
