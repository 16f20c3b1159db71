namespace Marrowfen;

/// <summary>
/// The configured bounds of the 25 room settings: default, minimum, maximum and step in each setting's unit
/// (speaking, free-speech and voting times in seconds, other times in ms), with the text id of its label.
/// The defaults are the local server's room rules.
/// </summary>
public static class RoomPropTable
{
    public static readonly IReadOnlyList<RoomPropConfig> Rows =
    [
        Row(RoomPropType.TotalPlayerCount, 10, 4, 10, 1),
        Row(RoomPropType.TotalWolfCount, 2, 1, 3, 1),
        Row(RoomPropType.DiscussCount, 1, 0, 9, 1),
        Row(RoomPropType.DiscussCoolDown, 15000, 0, 60000, 5000),
        Row(RoomPropType.PlayerSpeakTime, 30, 15, 120, 15),
        Row(RoomPropType.FreeSpeakTime, 30, 0, 120, 15),
        Row(RoomPropType.VotingTime, 30, 15, 300, 15),
        Row(RoomPropType.ShowVoteResultTime, 6000, 3000, 10000, 1000),
        Row(RoomPropType.MoveSpeed, 4, 2, 6, 0.5f),
        Row(RoomPropType.CivilianViewRange, 5, 2, 10, 0.5f),
        Row(RoomPropType.WolfViewRange, 7, 2, 10, 0.5f),
        Row(RoomPropType.KillingCoolDown, 25000, 10000, 60000, 2500),
        Row(RoomPropType.KillingRange, 2, 1, 3, 1),
        Row(RoomPropType.TaskInteractionVisible, 1, 0, 1, 1),
        Row(RoomPropType.LongTaskCount, 1, 0, 3, 1),
        Row(RoomPropType.ShortTaskCount, 3, 0, 5, 1),
        Row(RoomPropType.CommonTaskCount, 1, 0, 2, 1),
        Row(RoomPropType.CloseDoorTime, 10000, 5000, 20000, 1000),
        Row(RoomPropType.CloseDoorCoolDown, 30000, 10000, 60000, 5000),
        Row(RoomPropType.FixMachineLimitTime, 45000, 30000, 90000, 5000),
        Row(RoomPropType.DestructCoolDown, 30000, 10000, 60000, 5000),
        Row(RoomPropType.RemoveNotFoundDeadBody, 0, 0, 1, 1),
        Row(RoomPropType.DestructTotalTimes, 20, 1, 30, 1),
        Row(RoomPropType.CameraHeight, 12, 8, 20, 1),
        Row(RoomPropType.HangUpTimeMs, 120000, 30000, 300000, 30000),
    ];

    /// <summary>The label of setting n is text 11100 + n.</summary>
    public static string LabelId(RoomPropType type) =>
        (11100 + (int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static RoomPropConfig Row(
        RoomPropType type,
        float value,
        float min,
        float max,
        float step
    ) =>
        new(
            ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture),
            type,
            LabelId(type),
            value,
            min,
            max,
            step
        );
}
