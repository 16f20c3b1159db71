namespace Marrowfen;

/// <summary>The room's 25 settings; the unit of each is that of its server field, times in ms unless noted.</summary>
public enum RoomPropType
{
    TotalPlayerCount = 0,
    TotalWolfCount = 1,
    DiscussCount = 2,
    DiscussCoolDown = 3,

    /// <summary>Seconds.</summary>
    PlayerSpeakTime = 4,

    /// <summary>Seconds.</summary>
    FreeSpeakTime = 5,

    /// <summary>Seconds.</summary>
    VotingTime = 6,
    ShowVoteResultTime = 7,
    MoveSpeed = 8,
    CivilianViewRange = 9,
    WolfViewRange = 10,
    KillingCoolDown = 11,
    KillingRange = 12,
    TaskInteractionVisible = 13,
    LongTaskCount = 14,
    ShortTaskCount = 15,
    CommonTaskCount = 16,
    CloseDoorTime = 17,
    CloseDoorCoolDown = 18,
    FixMachineLimitTime = 19,
    DestructCoolDown = 20,
    RemoveNotFoundDeadBody = 21,
    DestructTotalTimes = 22,
    CameraHeight = 23,
    HangUpTimeMs = 24,
}

/// <summary>The current value of one room setting.</summary>
public sealed class RoomPropData
{
    public RoomPropType propType;
    public float propValue;
    public string nameId = "";
    public bool isMinValue;
    public bool isMaxValue;

    public void SetPropType(RoomPropType value) => propType = value;

    public void SetPropValue(float value) => propValue = value;

    public void SetNameId(string value) => nameId = value;

    public void SetIsMinValue(bool value) => isMinValue = value;

    public void SetIsMaxValue(bool value) => isMaxValue = value;
}

/// <summary>The configured bounds of one room setting.</summary>
public sealed record RoomPropConfig(
    string id,
    RoomPropType roomPropType,
    string nameId,
    float defaultValue,
    float minValue,
    float maxValue,
    float step
);
