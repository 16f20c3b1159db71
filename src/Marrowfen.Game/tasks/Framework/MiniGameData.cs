/*
 * Carries the values a mini-game page needs to run one step. MiniGameMgr keeps one instance of
 * each record, fills it from the configuration row of the type, then stores the step and the type
 * through the base class. The Clear overrides reset values of their own and then call the base,
 * which drops the step; a record without an override loses only the step. The objects are reused
 * between openings, so whoever keeps a reference sees the values of the latest preparation.
 */
namespace Marrowfen;

/// <summary>
/// The page data of a mini-game: the step being played and the type it was prepared for. One record per game
/// lives in <see cref="MiniGameMgr"/> and is prepared afresh before every opening.
/// </summary>
public class MiniGameDataBase
{
    public SubTaskInfo? subTaskInfo;
    public TaskMiniGameType gameType;

    public void SetSubTaskInfo(SubTaskInfo? step) => subTaskInfo = step;

    public void SetGameType(TaskMiniGameType type) => gameType = type;

    /// <summary>Forgets the step; the type stays.</summary>
    public virtual void Clear() => subTaskInfo = null;
}

public sealed class InputNumData : MiniGameDataBase
{
    /// <summary>
    /// For an addition these two hold the operands; for the digit games the first equals resultStr
    /// and the second is null.
    /// </summary>
    public string? tipNumStr_1;
    public string? tipNumStr_2;
    public string? resultStr;
    public string? tipTitleId;

    public override void Clear()
    {
        tipNumStr_1 = tipNumStr_2 = resultStr = tipTitleId = null;
        base.Clear();
    }
}

public sealed class WaitingTimeData : MiniGameDataBase
{
    /// <summary>
    /// Copied from the row unrounded, so fractions of the unit survive.
    /// </summary>
    public float waitingTime;
    public string? tipTitleId;

    public override void Clear()
    {
        waitingTime = 0;
        tipTitleId = null;
        base.Clear();
    }
}

public sealed class RotateSteamData : MiniGameDataBase
{
    public int rotateTurns;

    public override void Clear()
    {
        rotateTurns = 0;
        base.Clear();
    }
}

public sealed class OpenAirConData : MiniGameDataBase
{
    /// <summary>
    /// Filled once by the manager and left alone by Clear, since the list is the same for every
    /// opening.
    /// </summary>
    public List<int>? roomIds;
    /// <summary>
    /// -1 means no target room: the state after Clear, and what remains when the manager cannot
    /// find the room.
    /// </summary>
    public int targetRoomId = -1;

    public override void Clear()
    {
        targetRoomId = -1;
        base.Clear();
    }
}

public sealed class AdjustTemperatureData : MiniGameDataBase
{
    public int targetTempNum = GameConst.targetTemperatureNum;
    public int curTempNum;
}

public sealed class IDAuthenticateData : MiniGameDataBase
{
    public float idleTime;

    public override void Clear()
    {
        idleTime = 0;
        base.Clear();
    }
}

public sealed class VendingMachineData : MiniGameDataBase
{
    public List<int>? goodsIds;
    public int targetGoodsId;
    public float payTime;

    public override void Clear()
    {
        // Empties the list in place, so the same list object is filled again by the next
        // preparation.
        goodsIds?.Clear();
        targetGoodsId = 0;
        base.Clear();
    }
}

public sealed class InjectWaterData : MiniGameDataBase
{
    public int rotateTurns;
    /// <summary>
    /// True when prepared for PoolTurnOnValve, false for PoolTurnOffValve; both types share this
    /// record.
    /// </summary>
    public bool isOpen;
}

public sealed class PlayPianoData : MiniGameDataBase
{
    public int keyCount;
}

public sealed class PullRudderData : MiniGameDataBase
{
    public float holdTime;

    public override void Clear()
    {
        holdTime = 0;
        base.Clear();
    }
}

public sealed class UploadDownloadData : MiniGameDataBase
{
    public bool isDownload;
    public float downloadTime;
}

public sealed class LinkWireData : MiniGameDataBase;

public sealed class FixAntennaData : MiniGameDataBase
{
    public float minTargetAngle;
    public float maxTargetAngle;

    public void SetMinTargetAngle(float value) => minTargetAngle = value;

    public void SetMaxTargetAngle(float value) => maxTargetAngle = value;
}

public enum OutFirePlaceType
{
    /// <summary>
    /// The state after Clear; a prepared record holds one of the other two.
    /// </summary>
    None = 0,
    Bookrack = 1,
    TrashBox = 2,
}

public sealed class OutFireData : MiniGameDataBase
{
    public OutFirePlaceType placeType;
    public int minOutFirePoint;
    public int maxOutFirePoint;

    public override void Clear()
    {
        placeType = OutFirePlaceType.None;
        base.Clear();
    }
}

public sealed class AdjustDirectionData : MiniGameDataBase;

public sealed class ShootingData : MiniGameDataBase;

public sealed class O2FillData : MiniGameDataBase
{
    /// <summary>
    /// Whole number cut from the row's value, so a configured 7.9 arrives as 7.
    /// </summary>
    public int fillTime;

    public override void Clear()
    {
        fillTime = 0;
        base.Clear();
    }
}

public sealed class CalibrateDistributorData : MiniGameDataBase;

public sealed class EngineTelegraphData : MiniGameDataBase
{
    public float holdTime;

    public void SetHoldTime(float value) => holdTime = value;

    public override void Clear()
    {
        holdTime = 0;
        base.Clear();
    }
}

public sealed class BodyCheckData : MiniGameDataBase
{
    public float bodyCheckTime;

    public override void Clear()
    {
        bodyCheckTime = 0;
        base.Clear();
    }
}

public enum FillOilType
{
    /// <summary>
    /// Being zero, this is also what a new FillOilData holds before its type is set.
    /// </summary>
    loading = 0,
    unloading = 1,
}

public sealed class FillOilData : MiniGameDataBase
{
    public float pressTime;
    public FillOilType fillOilType;

    public void SetPressTime(float value) => pressTime = value;

    public void SetFillOilType(FillOilType value) => fillOilType = value;
}

public sealed class CleanRubbishData : MiniGameDataBase;

public sealed class CookingData : MiniGameDataBase
{
    public int targetFoodCount;
    /// <summary>
    /// Comes from the row's second parameter, because the first one holds the food count.
    /// </summary>
    public float cookingTime;
}

public sealed class EmptyTrashData : MiniGameDataBase;

public sealed class ElecSwitchData : MiniGameDataBase;

public sealed class FindStarData : MiniGameDataBase;
