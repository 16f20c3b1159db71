using System.Numerics;

namespace Marrowfen.Server.Game;

/// <summary>What a player asks of a room. Robots build the same records as the wire does.</summary>
public abstract record Op;

public sealed record CompleteTaskOp(int TaskId, int StepId, bool Complete) : Op;

public sealed record KillOp(int Victim) : Op;

public sealed record SabotageOp(int FacilityId) : Op;

public sealed record HostMeetingOp : Op;

public sealed record ReportOp(int DeadPlayer) : Op;

public sealed record DoorOp(int DoorId) : Op;

public sealed record SpeakOverOp : Op;

public sealed record VoteOp(int Target) : Op;

public sealed record VentOp(int VentId, bool In) : Op;

public sealed record PositionOp(int X, int Z, int Angle, int Tick) : Op;

public sealed record StartOp : Op;

public sealed record KickOp(int Target) : Op;

public sealed record PrivacyOp(bool Private) : Op;

public sealed record TaskStatusOp(int TaskId, int StepId, int TaskState) : Op;

public sealed record OpaqueOp(string Action) : Op;

public sealed record ConfigOp(
    long KillCdMs,
    int ImposterCount,
    int PlayerCount,
    bool BeImposter,
    long SpeakTimeMs,
    long FreeSpeakTimeMs
) : Op;

/// <summary>What a room tells its players.</summary>
public abstract record RoomPush;

public sealed record FullStatePush : RoomPush;

public sealed record PositionsPush : RoomPush;

public sealed record EnteredPush(int Seat, long Uid, string Name) : RoomPush;

public sealed record ExitedPush(int Seat, int OwnerSeat) : RoomPush;

public sealed record TaskCompletedPush(int Seat, int TaskId, int StepId) : RoomPush;

public sealed record KickedPush(int Seat) : RoomPush;

public sealed record KilledPush(int Victim, int Killer, Vector2 Position) : RoomPush;

public sealed record VentPush(int Seat, int VentId, bool In, long Timestamp) : RoomPush;

public sealed record DoorPush(int DoorId, bool Close) : RoomPush;

public sealed record PrivacyPush(bool Private) : RoomPush;

public sealed record TaskStatusPush(int Seat, int TaskId, int StepId, int TaskState) : RoomPush;

public sealed record OpaquePush(string Action) : RoomPush;

/// <summary>Who receives a push: everyone, one seat, or everyone but one seat.</summary>
public readonly record struct Audience(int Only, int Except)
{
    public static readonly Audience All = new(0, 0);

    public static Audience To(int seat) => new(seat, 0);

    public static Audience AllBut(int seat) => new(0, seat);

    public bool Includes(int seat) => (Only == 0 || Only == seat) && seat != Except;
}

/// <summary>Receives a room's pushes, in order, while the room is locked, so state read now is current.</summary>
public interface IRoomSink
{
    void Push(GameRoom room, RoomPush push, Audience audience);

    /// <summary>A match ended; <paramref name="winners"/> holds the user ids on the winning side.</summary>
    void MatchFinished(
        GameRoom room,
        GameResult result,
        IReadOnlyList<(long Uid, bool Won)> players
    );

    /// <summary>The last person left; the room is gone.</summary>
    void Closed(GameRoom room);
}

/// <summary>Why an operation was refused; the text goes back in the sender's language.</summary>
public enum Refusal
{
    NotInRoom,
    WrongState,
    NotOwner,
    NotAlive,
    NotImposter,
    NotCrewmate,
    CoolingDown,
    OutOfReach,
    NoSuchPlayer,
    NoSuchTask,
    NoSuchBody,
    NoSuchDoor,
    NoSuchVent,
    NoSuchFacility,
    SabotageRunning,
    DoorClosed,
    NoMeetingsLeft,
    NoSabotagesLeft,
    AlreadyVoted,
    TooFewPlayers,
    RoomFull,
    MatchRunning,
    Kicked,
    TasksBlocked,
    OutOfOrder,
    BadRequest,
    NoSuchGame,
    NotSignedIn,
}

public readonly record struct Outcome(Refusal? Refused)
{
    public static readonly Outcome Ok = new(null);

    public bool IsOk => Refused is null;

    public static implicit operator Outcome(Refusal r) => new(r);
}
