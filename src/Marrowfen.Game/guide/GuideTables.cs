using Marrowfen.Engine;
using Marrowfen.Engine.Data;

namespace Marrowfen;

/// <summary>How a guide step ends.</summary>
public enum StepActionType
{
    ClickAnyway = 1,
    ClickTarget = 2,
    WaitFarNextGuide = 3,
    AutoToNext = 4,
    CanOperateAuto = 5,
}

/// <summary>The side of the tip box that carries its small arrow.</summary>
public enum TipArrowPosType
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Left = 3,
    Right = 4,
}

/// <summary>One guide: its condition, its queue rank and how often it is shown.</summary>
public sealed class GuideConfig
{
    public int id;
    public string guideName = "";
    public int conditionId = -1;
    public int conditionValue_1 = -1;
    public int conditionValue_2 = -1;
    public int sortNum;
    public bool isRedo;
    public int redoCount = 1;
}

/// <summary>One step of a guide; its <see cref="id"/> is the guide id × 100 + the step number.</summary>
public sealed class GuideStepConfig
{
    public int id;
    public int stepId;
    public string stepName = "";
    public int totalStepId;
    public float delay;
    public StepActionType actionType = StepActionType.ClickAnyway;
    public bool isUI;
    public string parentTransName = "";
    public string targetTransName = "";
    public string followEffect = "";
    public string tipId = "";
    public bool showTipAnim;
    public string tipPos = "";
    public float tipWidth;
    public TipArrowPosType tipArrowPosType;
    public float holeWidth;
    public float holeHeight;
    public string stepStartEvent = "";
    public bool hasArrow;
    public string chPos = "";
    public string enPos = "";
    public string jaPos = "";
}

/// <summary>The guide and step rows as the data file holds them.</summary>
public sealed class GuideTableFile
{
    public GuideConfig[] guideConfigs = [];
    public GuideStepConfig[] guideStepConfigs = [];
}

/// <summary>Reads the guide tables from the data folder beside the program.</summary>
public static class GuideTables
{
    public const string FileName = "guides.json";

    /// <summary>Where the rows come from: the configuration tables, unless a test hands in its own.</summary>
    public static Func<GuideTableFile?> Loader { get; set; } = FromConfiguration;

    /// <summary>The guide rows of the configuration tables; none when the tables are missing.</summary>
    public static GuideTableFile? FromConfiguration() =>
        GameDataManager.gameData is { } data
            ? new GuideTableFile
            {
                guideConfigs = data.guideConfigs,
                guideStepConfigs = data.guideStepConfigs,
            }
            : null;

    /// <summary>The file's rows, or none when the file is missing or unreadable (which is logged).</summary>
    public static GuideTableFile? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            Log.Error($"guide table {path} is missing");
            return null;
        }
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            Log.Error($"guide table {path} is unreadable: {e.Message}");
            return null;
        }
    }

    public static GuideTableFile? Parse(string json) => JsonRecords.Read<GuideTableFile>(json);
}
