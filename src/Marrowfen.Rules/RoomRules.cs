namespace Marrowfen.Rules;

/// <summary>
/// The settings a room plays by. The defaults live in the data file "rules.json"; a rules file given at
/// start overrides any of them, and may also fix the dealing for tests.
/// </summary>
public sealed record RoomRules
{
    public int PlayerCount { get; init; } = 10;
    public int ImposterCount { get; init; } = 2;
    public int EmergencyMeetingCount { get; init; } = 1;
    public long EmergencyMeetingCdMs { get; init; } = 15_000;
    public long MeetingSpeakTimeMs { get; init; } = 30_000;
    public long MeetingFreeSpeakTimeMs { get; init; } = 30_000;

    /// <summary>Free discussion when only one person sits among robots.</summary>
    public long MeetingFreeSpeakAloneMs { get; init; } = 8_000;
    public long MeetingVoteTimeMs { get; init; } = 30_000;
    public long MeetingVoteShowTimeMs { get; init; } = 6_000;
    public int PlayerMoveSpeed { get; init; } = 4;
    public int PlayerGoodVision { get; init; } = 5;
    public int PlayerImposterVision { get; init; } = 7;
    public int ImposterKillRange { get; init; } = 2;
    public long ImposterKillCdMs { get; init; } = 25_000;
    public int TaskCommonCount { get; init; } = 1;
    public int TaskLongCount { get; init; } = 1;
    public int TaskShortCount { get; init; } = 3;
    public long DoorCloseDurationMs { get; init; } = 10_000;
    public long DoorCloseCdMs { get; init; } = 30_000;
    public long SabotageRepairLimitMs { get; init; } = 45_000;
    public long SabotageCdMs { get; init; } = 30_000;
    public int SabotageCount { get; init; } = 20;
    public long HangUpTimeMs { get; init; } = 120_000;

    /// <summary>How long a lost link keeps its seat.</summary>
    public long SeatKeepMs { get; init; } = 60_000;

    /// <summary>Seats that are always dealt the imposter role, for tests and rehearsals.</summary>
    public List<int> ForcedImposterSeats { get; init; } = [];

    /// <summary>Seats that are never dealt the imposter role, for tests and rehearsals.</summary>
    public List<int> ForcedCrewSeats { get; init; } = [];

    /// <summary>Task ids dealt to every crewmate instead of a random draw, for tests.</summary>
    public List<int> ChosenTasks { get; init; } = [];

    /// <summary>Fixes the dealing and the robots' choices when set.</summary>
    public int? Seed { get; init; }

    /// <summary>Kill reach in world units: the client offers a kill within 1.5 times the range setting.</summary>
    public float KillReach => 1.5f * ImposterKillRange;

    /// <summary>What is wrong with these settings, one line per setting; empty when a room can play by them.</summary>
    public IEnumerable<string> Problems()
    {
        (bool Ok, string Problem)[] checks =
        [
            (PlayerCount is >= 2 and <= 10, "playerCount must be 2 to 10"),
            (ImposterCount is >= 1 and <= 3, "imposterCount must be 1 to 3"),
            (EmergencyMeetingCount >= 0, "emergencyMeetingCount cannot be negative"),
            (ImposterKillRange is >= 1 and <= 3, "imposterKillRange must be 1 to 3"),
            (PlayerMoveSpeed > 0, "playerMoveSpeed must be above 0"),
            (PlayerGoodVision > 0 && PlayerImposterVision > 0, "vision ranges must be above 0"),
            (
                TaskCommonCount >= 0 && TaskLongCount >= 0 && TaskShortCount >= 0,
                "task counts cannot be negative"
            ),
            (SabotageCount >= 0, "sabotageCount cannot be negative"),
            (
                MeetingSpeakTimeMs > 0
                    && MeetingFreeSpeakTimeMs > 0
                    && MeetingFreeSpeakAloneMs > 0
                    && MeetingVoteTimeMs > 0
                    && HangUpTimeMs > 0,
                "meeting phases and hangUpTimeMs must be above 0"
            ),
            (
                new[]
                {
                    EmergencyMeetingCdMs,
                    MeetingVoteShowTimeMs,
                    ImposterKillCdMs,
                    DoorCloseDurationMs,
                    DoorCloseCdMs,
                    SabotageRepairLimitMs,
                    SabotageCdMs,
                    SeatKeepMs,
                }.All(ms => ms >= 0),
                "times cannot be negative"
            ),
            (
                ForcedImposterSeats.Concat(ForcedCrewSeats).All(n => n is >= 1 and <= 10),
                "forced seats must be 1 to 10"
            ),
        ];
        return checks.Where(c => !c.Ok).Select(c => c.Problem);
    }
}
