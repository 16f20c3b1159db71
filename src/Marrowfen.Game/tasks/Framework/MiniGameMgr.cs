/*
 * Turns a mini-game type and a task step into the data record its page is opened with. A caller
 * runs UpdateMiniGameData, which looks up the type's row, fills the matching record and makes it
 * current, and then passes the result of GetMiniGameData to the page. The rows come from
 * ReadConfigs, which has to run first, as a type without a row is only logged. The records are
 * shared, mutable objects, so preparing a type again overwrites what an earlier caller still
 * holds.
 */
using System.Globalization;
using System.Text;

namespace Marrowfen;

/// <summary>
/// Owns one data record per game, the configuration rows by type, and the task and game being played. Every
/// opening prepares its record afresh from the row, so nothing of a previous opening survives.
/// </summary>
public sealed class MiniGameMgr : Singleton<MiniGameMgr>
{
    private const string Tag = "MiniGame";

    public readonly InputNumData inputNumData = new();
    public readonly WaitingTimeData waitingTimeData = new();
    public readonly RotateSteamData rotateSteamData = new();
    public readonly OpenAirConData openAirConData = new();
    public readonly AdjustTemperatureData adjustTemperatureData = new();
    public readonly IDAuthenticateData idAuthenticateData = new();
    public readonly VendingMachineData vendingMachineData = new();
    public readonly InjectWaterData injectWaterData = new();
    public readonly PlayPianoData playPianoData = new();
    public readonly PullRudderData pullRudderData = new();
    public readonly UploadDownloadData uploadDownloadData = new();
    public readonly LinkWireData linkWireData = new();
    public readonly FixAntennaData fixAntennaData = new();
    public readonly OutFireData outFireData = new();
    public readonly AdjustDirectionData adjustDirectionData = new();
    public readonly ShootingData shootingData = new();
    public readonly O2FillData o2FillData = new();
    public readonly CalibrateDistributorData calibrateDistributorData = new();
    public readonly EngineTelegraphData engineTelegraphData = new();
    public readonly BodyCheckData bodyCheckData = new();
    public readonly FillOilData fillOilData = new();
    public readonly CleanRubbishData cleanRubbishData = new();
    public readonly CookingData cookingData = new();
    public readonly EmptyTrashData emptyTrashData = new();
    public readonly ElecSwitchData elecSwitchData = new();
    public readonly FindStarData findStarData = new();

    /// <summary>
    /// Points at one of the records above, not at a copy. Null until the first successful
    /// preparation; closing a game does not reset it.
    /// </summary>
    private MiniGameDataBase? _miniGameData;
    /// <summary>
    /// Starts at 0 but becomes -1 when a game closes, so both values can occur while no task is
    /// set.
    /// </summary>
    private int _curTaskId;
    private int _curMiniGameId = -1;
    public Dictionary<TaskMiniGameType, MiniGameConfig>? miniGameConfigDic;

    private MiniGameMgr() { }

    protected override void InitSingleton() => ReadConfigs();

    /// <summary>Reads the rows again; the first row of a type wins.</summary>
    public void ReadConfigs()
    {
        miniGameConfigDic ??= [];
        // Clearing first is what lets changed rows in: TryAdd keeps an existing key, so old rows
        // would otherwise win over new ones.
        miniGameConfigDic.Clear();
        // A null table counts as empty and null rows are skipped, leaving those types without
        // configuration.
        foreach (var row in GameDataManager.GetAllMiniGameConfig() ?? [])
            if (row is not null)
                miniGameConfigDic.TryAdd(row.miniGameType, row);
    }

    public MiniGameDataBase? GetMiniGameData() => _miniGameData;

    public int GetCurTaskId() => _curTaskId;

    public void SetTaskId(int taskId) => _curTaskId = taskId;

    public int GetCurMiniGameId() => _curMiniGameId;

    public void SetCurMiniGameId(int id) => _curMiniGameId = id;

    /// <summary>
    /// Gives null both when the rows were not read or are empty and when the type has no row, so
    /// callers need one check only.
    /// </summary>
    public MiniGameConfig? GetMiniGameConfigByType(TaskMiniGameType type) =>
        miniGameConfigDic is { Count: > 0 } map ? map.GetValueOrDefault(type) : null;

    /// <summary>
    /// Sets both ids to -1 and clears the input, waiting and steam records. The current record
    /// reference stays, so GetMiniGameData still returns the last prepared record.
    /// </summary>
    public void OnCloseGame()
    {
        _curTaskId = -1;
        _curMiniGameId = -1;
        inputNumData.Clear();
        waitingTimeData.Clear();
        rotateSteamData.Clear();
    }

    /// <summary>Prepares the type's record from its row; without a row nothing is prepared.</summary>
    public void UpdateMiniGameData(TaskMiniGameType type, SubTaskInfo? step)
    {
        // Leaving here keeps the previously current record in place, so GetMiniGameData does not
        // turn null after a failed preparation.
        if (GetMiniGameConfigByType(type) is not { } row)
        {
            Logger.LogError(Tag, "没有获取到小游戏配置，gameType为： " + type);
            return;
        }
        // The casts cut toward zero, so 2.9 becomes 2. Cases that need fractions, such as times
        // and angles, read the row's parameters directly instead.
        var p1 = (int)row.param_1;
        var p2 = (int)row.param_2;
        MiniGameDataBase record;
        switch (type)
        {
            case TaskMiniGameType.Addition
            or TaskMiniGameType.SequenceInput
            or TaskMiniGameType.RandomInput:
                UpdateInputNumData(type, row);
                record = inputNumData;
                break;
            case TaskMiniGameType.Waiting:
                waitingTimeData.tipTitleId = row.tipTitleId;
                waitingTimeData.waitingTime = row.param_1;
                record = waitingTimeData;
                break;
            case TaskMiniGameType.RotateSteam:
                rotateSteamData.rotateTurns = p1;
                record = rotateSteamData;
                break;
            case TaskMiniGameType.OpenAirCon:
                // May fail and log, yet the record still becomes current, then with target room
                // -1.
                PrepareAirCon(step);
                record = openAirConData;
                break;
            case TaskMiniGameType.AdjustTemperature:
                var start = TaskRandom.Range(p1, p2);
                // The game must not start already solved, so a draw equal to the target is
                // replaced by the lower bound. With bounds 16 and 30 and a target of 24, a draw of
                // 24 starts at 16 while a draw of 20 stays. This relies on the first parameter
                // itself differing from the target.
                adjustTemperatureData.curTempNum =
                    start == GameConst.targetTemperatureNum ? p1 : start;
                adjustTemperatureData.targetTempNum = GameConst.targetTemperatureNum;
                record = adjustTemperatureData;
                break;
            case TaskMiniGameType.IDAuthenticate:
                idAuthenticateData.idleTime = row.param_1;
                record = idAuthenticateData;
                break;
            case TaskMiniGameType.VendingMachine:
                vendingMachineData.goodsIds ??= [];
                vendingMachineData.goodsIds.AddRange([0, 1, 2, 3]);
                vendingMachineData.targetGoodsId = TaskRandom.Range(0, 3);
                vendingMachineData.payTime = row.param_1;
                record = vendingMachineData;
                break;
            case TaskMiniGameType.PoolTurnOnValve or TaskMiniGameType.PoolTurnOffValve:
                injectWaterData.rotateTurns = p1;
                injectWaterData.isOpen = type == TaskMiniGameType.PoolTurnOnValve;
                record = injectWaterData;
                break;
            case TaskMiniGameType.PlayPiano:
                playPianoData.keyCount = p1;
                record = playPianoData;
                break;
            case TaskMiniGameType.PullRudder:
                pullRudderData.holdTime = row.param_1;
                record = pullRudderData;
                break;
            case TaskMiniGameType.Upload or TaskMiniGameType.Download:
                uploadDownloadData.downloadTime = row.param_1;
                uploadDownloadData.isDownload = type == TaskMiniGameType.Download;
                record = uploadDownloadData;
                break;
            case TaskMiniGameType.LinkWire:
                record = linkWireData;
                break;
            case TaskMiniGameType.FixAntenna:
                fixAntennaData.SetMinTargetAngle(row.param_1);
                fixAntennaData.SetMaxTargetAngle(row.param_2);
                record = fixAntennaData;
                break;
            case TaskMiniGameType.BookrackOutFire or TaskMiniGameType.TrashBoxOutFire:
                outFireData.placeType =
                    type == TaskMiniGameType.BookrackOutFire
                        ? OutFirePlaceType.Bookrack
                        : OutFirePlaceType.TrashBox;
                outFireData.minOutFirePoint = p1;
                outFireData.maxOutFirePoint = p2;
                record = outFireData;
                break;
            case TaskMiniGameType.AdjustDirection:
                record = adjustDirectionData;
                break;
            case TaskMiniGameType.Shooting:
                record = shootingData;
                break;
            case TaskMiniGameType.CalibrateDistributor:
                record = calibrateDistributorData;
                break;
            case TaskMiniGameType.EngineTelegraph:
                engineTelegraphData.SetHoldTime(row.param_1);
                record = engineTelegraphData;
                break;
            case TaskMiniGameType.BodyCheck:
                bodyCheckData.bodyCheckTime = row.param_1;
                record = bodyCheckData;
                break;
            case TaskMiniGameType.FillOilLoading or TaskMiniGameType.FillOilUnloading:
                fillOilData.SetPressTime(row.param_1);
                fillOilData.SetFillOilType(
                    type == TaskMiniGameType.FillOilLoading
                        ? FillOilType.loading
                        : FillOilType.unloading
                );
                record = fillOilData;
                break;
            case TaskMiniGameType.O2Filler:
                o2FillData.fillTime = p1;
                record = o2FillData;
                break;
            case TaskMiniGameType.CleanRubbish:
                record = cleanRubbishData;
                break;
            case TaskMiniGameType.EmptyTrash:
                record = emptyTrashData;
                break;
            case TaskMiniGameType.ElecSwitch:
                record = elecSwitchData;
                break;
            case TaskMiniGameType.FindStar:
                record = findStarData;
                break;
            case TaskMiniGameType.Cooking:
                cookingData.targetFoodCount = p1;
                cookingData.cookingTime = row.param_2;
                record = cookingData;
                break;
            // A type that has a row but no case here changes nothing: the earlier record stays
            // current and gets neither the step nor the type.
            default:
                return;
        }
        // Done last for all cases. The step has to be stored after the switch, because
        // PrepareAirCon clears its record and would wipe a step set earlier.
        _miniGameData = record;
        record.SetSubTaskInfo(step);
        record.SetGameType(type);
    }

    /// <summary>
    /// Finds the target room through the task the step belongs to. Clearing first resets the target
    /// to -1, so a failure below cannot leave the room of an earlier opening.
    /// </summary>
    private void PrepareAirCon(SubTaskInfo? step)
    {
        openAirConData.Clear();
        openAirConData.roomIds ??= [1, 2, 3, 7, 9, 10];
        // The pattern also fails for an unknown task and for a null step list; two steps are
        // required because index 1 is read below.
        if (
            step is null
            || TasksMgr.Instance.GetTaskInfoById(step.taskId) is not { subTasks.Count: >= 2 } task
        )
        {
            Logger.LogError(Tag, "开空调小游戏数据设置失败！");
            return;
        }
        // The room is taken from the task's second step, whichever step was passed in.
        openAirConData.targetRoomId = task.subTasks[1].roomId;
    }

    /// <summary>Draws the sum or the digits of the number-input games from the row's range.</summary>
    public void UpdateInputNumData(TaskMiniGameType type, MiniGameConfig row)
    {
        // For an addition the range bounds the operands; for the digit games it bounds the number
        // of digits.
        var min = (int)row.param_1;
        var max = (int)row.param_2;
        inputNumData.tipTitleId = row.tipTitleId;
        switch (type)
        {
            case TaskMiniGameType.Addition:
                var a = TaskRandom.Range(min, max);
                var b = TaskRandom.Range(min, max);
                inputNumData.tipNumStr_1 = N(a);
                inputNumData.tipNumStr_2 = N(b);
                // Draws of 12 and 30 give the hints "12" and "30" and the result "42". The return
                // skips the shared ending, which would overwrite both hints.
                inputNumData.resultStr = N(a + b);
                return;
            case TaskMiniGameType.SequenceInput:
                var first = TaskRandom.Range(0, 9);
                var length = TaskRandom.Range(min, max);
                // Counts upward from the first digit and wraps after 9: a first digit of 8 with
                // length 4 gives "8901".
                inputNumData.resultStr = Digits(length, i => (first + i) % 10);
                break;
            // Reached by RandomInput, and by any other type passed in directly; each digit is
            // drawn on its own, so repeats can occur.
            default:
                inputNumData.resultStr = Digits(
                    TaskRandom.Range(min, max),
                    _ => TaskRandom.Range(0, 9)
                );
                break;
        }
        // In the digit games the player is shown the answer itself, so the hint equals the result
        // and there is no second one.
        inputNumData.tipNumStr_1 = inputNumData.resultStr;
        inputNumData.tipNumStr_2 = null;
    }

    /// <summary>
    /// Calls the function once per position, from left to right, starting at 0. It must return 0 to
    /// 9, since the value is added to the character '0' and a larger one would yield a character
    /// that is no digit.
    /// </summary>
    private static string Digits(int length, Func<int, int> digit)
    {
        var sb = new StringBuilder();
        // At least one digit is produced, so a length of zero or below still gives an answer that
        // can be typed.
        for (var i = 0; i < Math.Max(1, length); i++)
            sb.Append((char)('0' + digit(i)));
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the text the same under any system language, including the sign
    /// of a negative number.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Kept for the pages that name it; it carries nothing of its own.</summary>
public sealed class MiniGameManager : Singleton<MiniGameManager>
{
    private MiniGameManager() { }
}
