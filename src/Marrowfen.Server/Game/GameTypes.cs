using System.Numerics;

namespace Marrowfen.Server.Game;

public enum GameStateId
{
    Waiting = 1,
    Countdown = 2,
    Running = 3,
    MeetingCalled = 4,
    BodyReported = 5,
    SpeakInTurn = 6,
    SpeakFree = 7,
    PrepareVote = 8,
    Vote = 9,
    VoteResult = 10,
    MeetingDone = 11,
    Over = 100,
}

public enum Role
{
    None = 0,
    Crew = 1,
    Imposter = 2,
}

public enum SeatState
{
    Init = 1,
    Alive = 2,
    Dead = 3,
    InVent = 4,
    AliveExit = 5,
    DeadExit = 6,
    Exit = 7,
}

public enum GameResult
{
    None = 0,
    CrewByTasks = 1,
    CrewByVote = 2,
    ImpostersByKills = 3,
    ImpostersBySabotage = 4,
    ImpostersByVote = 5,
}

/// <summary>One seat of a room and the player in it.</summary>
public sealed class Seat
{
    public required int Number { get; init; }
    public required long Uid { get; init; }
    public required string Name { get; set; }
    public int Gender { get; set; } = 1;
    public Role Role { get; set; }
    public SeatState State { get; set; } = SeatState.Init;
    public Vector2 Position { get; set; }
    public int Angle { get; set; }

    /// <summary>The last position upload taken from this player.</summary>
    public int Tick { get; set; }
    public List<DealtTask> Tasks { get; } = [];
    public long KillTimestamp { get; set; }
    public int MeetingsLeft { get; set; }

    /// <summary>-1 outside every vent.</summary>
    public int VentId { get; set; } = -1;

    /// <summary>The link is lost; the seat waits for a return until <see cref="AwayUntil"/>.</summary>
    public bool Away { get; set; }
    public long AwayUntil { get; set; }

    /// <summary>Left during a match; dropped when the room returns to the waiting room.</summary>
    public bool Left { get; set; }

    /// <summary>Asked to be an imposter in the next dealing.</summary>
    public bool WantsImposter { get; set; }

    /// <summary>
    /// Placed by the server (start or meeting): the next upload counts only near that place, since the
    /// client keeps sending where it stood in the scene it is leaving.
    /// </summary>
    public bool AwaitingPlacement { get; set; }

    /// <summary>A new scene is loading on this client; its first upload from there earns a full push.</summary>
    public bool AwaitingScene { get; set; }

    public bool IsRobot => Uid < 0;
    public bool IsAlive => State is SeatState.Alive or SeatState.InVent;
    public bool IsImposter => Role == Role.Imposter;
    public bool InVent => VentId >= 0;
}

/// <summary>A task dealt to a player, or a sabotage's repair task; steps follow the row's order.</summary>
public sealed class DealtTask(int id, IEnumerable<int> steps)
{
    public int Id { get; } = id;
    public List<DealtStep> Steps { get; } = steps.Select(s => new DealtStep(s)).ToList();

    public bool IsDone => Steps.All(s => s.Complete);

    public DealtStep? Step(int id) => Steps.FirstOrDefault(s => s.Id == id);

    public DealtStep? FirstUnfinished => Steps.FirstOrDefault(s => !s.Complete);
}

public sealed class DealtStep(int id)
{
    public int Id { get; } = id;
    public bool Complete { get; set; }

    /// <summary>Who finished it, for holds that end when that player can no longer hold.</summary>
    public int By { get; set; }
}

public sealed record Body(int Victim, int Killer, Vector2 Position);

public sealed class MeetingRecord
{
    public int HostPlayer { get; set; }
    public int SpeakingPlayer { get; set; }
    public long EndTimestamp { get; set; }
    public int[] Votes { get; set; } = [];
    public int VoteDeadPlayer { get; set; }
    public int ReportDeadId { get; set; }
    public int Round { get; set; }
}

public sealed class SabotageRecord
{
    public int FacilityId { get; set; }
    public DealtTask? Task { get; set; }
    public long SabotageTimestamp { get; set; }
    public long RepairTimestamp { get; set; }
    public bool Ongoing { get; set; }
}

public sealed class DoorRecord(int id)
{
    public int Id { get; } = id;
    public bool Open { get; set; } = true;
    public long LastCloseTimestamp { get; set; }
    public long NextCloseTimestamp { get; set; }
    public long ReopenAt { get; set; }
}
