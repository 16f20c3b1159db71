using System.Numerics;
using Marrowfen.Rules;
using Marrowfen.Rules.Lounge;

namespace Marrowfen.Server.Game;

/// <summary>
/// One room of the game server: the waiting room, the match and its meetings, as a plain state machine.
/// Time comes from a <see cref="TimeProvider"/> and chance from a seed; <see cref="Update"/> moves the
/// clocks on. Every call must hold <see cref="Gate"/>, which the sockets and the robots share.
/// </summary>
public sealed partial class GameRoom
{
    public const int MaxSeats = 10;

    // The role reveal takes 8.3 s plus scene loads; nothing may interrupt it.
    internal const long RevealMs = 10_000;
    internal const long CountdownMs = 5_000;
    internal const long MeetingGatherMs = 4_000;
    internal const long PrepareVoteMs = 1_000;
    internal const long DoneMs = 5_000;
    internal const long DoneWithEjectionMs = 9_000;
    internal const long OverMs = 5_000;
    internal const long PositionsEveryMs = 100;
    internal const long RobotJoinMs = 1_000;
    internal const long RobotReplaceMs = 3_000;
    internal const float ReportReach = 4f;
    internal const float VentReach = 1.5f;
    internal const float PlacementSlack = 3f;

    private readonly TimeProvider _time;
    private readonly IRoomSink _sink;
    private readonly List<Seat> _seats = [];
    private readonly List<Body> _bodies = [];
    private readonly List<DoorRecord> _doors;
    private readonly HashSet<long> _kicked = [];
    private long _phaseEnd;
    private long _nextPositions;
    private long _nextRobotJoin;
    private long _lastMeetingEnd;
    private List<int> _speakers = [];
    private bool _closed;
    private long _emptySince;

    public GameRoom(
        long id,
        RoomRules rules,
        MapPlan map,
        TaskTable tasks,
        TimeProvider time,
        int seed,
        IRoomSink sink
    )
    {
        Id = id;
        Rules = rules;
        Map = map;
        Tasks = tasks;
        _time = time;
        _sink = sink;
        Random = new Random(seed);
        _seed = seed;
        _doors = map.Doors.Select(d => new DoorRecord(d.Id)).ToList();
        Sabotage.RepairTimestamp = Now;
    }

    public object Gate { get; } = new();
    public long Id { get; }
    public RoomRules Rules { get; private set; }

    /// <summary>
    /// Keeps seats to roles from the next deal on, as a rules file does at start-up; tools that play several
    /// matches in one room use it to change sides between them. Call it holding <see cref="Gate"/>.
    /// </summary>
    public void ForceRoles(IReadOnlyList<int> imposterSeats, IReadOnlyList<int> crewSeats) =>
        Rules = Rules with
        {
            ForcedImposterSeats = [.. imposterSeats],
            ForcedCrewSeats = [.. crewSeats],
        };

    public MapPlan Map { get; }
    public TaskTable Tasks { get; }
    public Random Random { get; }

    // Each match deals from its own source, made from the room's seed and the match's number: the shared
    // source above is also drawn by robots and sabotages at moments that depend on timing, which would
    // otherwise make the deals after the first one differ between runs of one seed.
    private readonly int _seed;
    private Random _deal = Random.Shared;
    public GameStateId State { get; private set; } = GameStateId.Waiting;
    public bool Private { get; private set; }
    public long OwnerUid { get; private set; }
    public long StartTimestamp { get; private set; }
    public GameResult Result { get; private set; }
    public MeetingRecord Meeting { get; private set; } = new();
    public SabotageRecord Sabotage { get; private set; } = new();
    public int SabotagesUsed { get; private set; }
    public IReadOnlyList<Seat> Seats => _seats;
    public IReadOnlyList<Body> Bodies => _bodies;
    public IReadOnlyList<DoorRecord> Doors => _doors;
    public bool IsClosed => _closed;

    /// <summary>Number of matches started in this room, counting the running one.</summary>
    public int MatchCount { get; private set; }

    /// <summary>Called once per <see cref="Update"/> with the room locked; robots act from here.</summary>
    public Action<GameRoom>? OnUpdate { get; set; }

    /// <summary>Supplies a robot to take an empty seat, or null when none should.</summary>
    public Func<GameRoom, (long Uid, string Name, int Gender)?>? RobotSupplier { get; set; }

    public long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    public bool InMatch =>
        State is not (GameStateId.Waiting or GameStateId.Countdown or GameStateId.Over);

    public bool InMeeting => State is >= GameStateId.MeetingCalled and <= GameStateId.MeetingDone;

    /// <summary>Past the role reveal, so meetings, sabotage and the end of the match may come.</summary>
    public bool RevealOver => State != GameStateId.Running || Now >= StartTimestamp + RevealMs;

    public long PhaseEnd => _phaseEnd;

    public Seat? SeatOf(long uid) => _seats.FirstOrDefault(s => s.Uid == uid);

    public Seat? SeatAt(int number) => _seats.FirstOrDefault(s => s.Number == number);

    public int OwnerSeat => SeatOf(OwnerUid)?.Number ?? 0;

    public int PeopleCount => _seats.Count(s => !s.IsRobot && !s.Left);

    /// <summary>Seats the room offers: the rules' player count, never more than the ten a room has.</summary>
    public int Capacity => Math.Min(Rules.PlayerCount, MaxSeats);

    public (int Total, int Completed) TaskProgress()
    {
        var total = 0;
        var done = 0;
        foreach (var seat in _seats)
        {
            if (seat.Role != Role.Crew || seat.Left)
                continue;
            foreach (var task in seat.Tasks)
            {
                total += task.Steps.Count;
                done += task.Steps.Count(s => s.Complete);
            }
        }
        return (total, done);
    }

    /// <summary>Seats a person or a robot; a returning user keeps the seat they had.</summary>
    public Outcome Enter(long uid, string name, int gender)
    {
        var seat = SeatOf(uid);
        // Who left during a match has no seat to come back to until the room waits again.
        if (seat is { Left: true })
            return Refusal.MatchRunning;
        if (seat is not null)
        {
            seat.Away = false;
            seat.AwaitingScene = true;
            if (!string.IsNullOrEmpty(name))
                seat.Name = name;
            // A room whose owner is gone or away takes the first person back as its owner.
            if (seat.Uid > 0 && !HasPresentOwner())
                OwnerUid = seat.Uid;
            BroadcastChange();
            return Outcome.Ok;
        }
        if (_kicked.Contains(uid))
            return Refusal.Kicked;
        if (State != GameStateId.Waiting)
            return Refusal.MatchRunning;
        if (_seats.Count >= Capacity && uid > 0)
            MakeRoomForPerson();
        if (_seats.Count >= Capacity)
            return Refusal.RoomFull;

        var number = Enumerable.Range(1, MaxSeats).First(n => SeatAt(n) is null);
        seat = new Seat
        {
            Number = number,
            Uid = uid,
            Name = string.IsNullOrWhiteSpace(name) ? $"Player {number}" : name,
            Gender = gender is 1 or 2 ? gender : 1,
            Position = LoungePlan.Seat(number).Position,
            AwaitingScene = uid > 0,
        };
        _seats.Add(seat);
        if (uid > 0 && !HasPresentOwner())
            OwnerUid = uid;
        Broadcast(new EnteredPush(number, uid, seat.Name));
        Broadcast(new FullStatePush());
        return Outcome.Ok;
    }

    // Robots hold seats only until people want them.
    private void MakeRoomForPerson()
    {
        var robot = _seats.LastOrDefault(s => s.IsRobot);
        if (robot is not null)
            RemoveSeat(robot);
    }

    /// <summary>The player leaves on purpose (operation 102).</summary>
    public Outcome Exit(long uid)
    {
        var seat = SeatOf(uid);
        if (seat is null)
            return Outcome.Ok;
        Leave(seat);
        return Outcome.Ok;
    }

    /// <summary>The player's link broke: the seat waits a while for them.</summary>
    public void Disconnect(long uid)
    {
        var seat = SeatOf(uid);
        if (seat is null || seat.Left || seat.IsRobot)
            return;
        seat.Away = true;
        seat.AwayUntil = Now + Rules.SeatKeepMs;
        // An owner alone in the room keeps the crown while the seat waits, so the room can still sail.
        PassOwnership(seat, keepWhenAlone: true);
        BroadcastChange();
    }

    private void Leave(Seat seat)
    {
        if (!InMatch)
        {
            RemoveSeat(seat);
            CloseIfEmpty();
            return;
        }
        seat.Left = true;
        seat.Away = false;
        seat.State = seat.IsAlive ? SeatState.AliveExit : SeatState.DeadExit;
        seat.VentId = -1;
        DropHolds(seat.Number);
        PassOwnership(seat);
        Broadcast(new ExitedPush(seat.Number, OwnerSeat));
        if (!CarryMeetingOn(seat))
            BroadcastChange();
        if (!CloseIfEmpty())
            CheckWin(WinContext.Leave);
    }

    private void RemoveSeat(Seat seat)
    {
        _seats.Remove(seat);
        PassOwnership(seat);
        if (seat.IsRobot)
            _nextRobotJoin = Math.Max(_nextRobotJoin, Now + RobotReplaceMs);
        Broadcast(new ExitedPush(seat.Number, OwnerSeat));
        Broadcast(new FullStatePush());
    }

    private void PassOwnership(Seat leaving, bool keepWhenAlone = false)
    {
        if (OwnerUid != leaving.Uid)
            return;
        var next = _seats
            .Where(s => s != leaving && !s.IsRobot && !s.Left && !s.Away)
            .OrderBy(s => s.Number)
            .FirstOrDefault();
        if (next is null && keepWhenAlone)
            return;
        OwnerUid = next?.Uid ?? 0;
    }

    private bool HasPresentOwner() => SeatOf(OwnerUid) is { Left: false, Away: false };

    /// <summary>Closes the room at once, whoever sits in it, when its state can no longer be trusted.</summary>
    public void Abandon()
    {
        if (_closed)
            return;
        _closed = true;
        _sink.Closed(this);
    }

    private bool CloseIfEmpty()
    {
        if (_closed || PeopleCount > 0)
            return _closed;
        _closed = true;
        _sink.Closed(this);
        return true;
    }

    /// <summary>Applies one operation in the name of <paramref name="uid"/>, or refuses it unchanged.</summary>
    public Outcome Apply(long uid, Op op)
    {
        if (_closed)
            return Refusal.NoSuchGame;
        var seat = SeatOf(uid);
        if (seat is null || seat.Left)
            return Refusal.NotInRoom;
        return op switch
        {
            PositionOp p => UpdatePosition(seat, p),
            CompleteTaskOp t => CompleteTask(seat, t),
            KillOp k => Kill(seat, k.Victim),
            SabotageOp s => StartSabotage(seat, s.FacilityId),
            HostMeetingOp => CallMeeting(seat),
            ReportOp r => ReportBody(seat, r.DeadPlayer),
            DoorOp d => CloseDoor(seat, d.DoorId),
            SpeakOverOp => EndTurn(seat),
            VoteOp v => CastVote(seat, v.Target),
            VentOp v => UseVent(seat, v.VentId, v.In),
            StartOp => StartMatch(seat),
            KickOp k => KickPlayer(seat, k.Target),
            PrivacyOp p => SetPrivacy(seat, p.Private),
            TaskStatusOp t => RelayTaskStatus(seat, t),
            OpaqueOp o => RelayOpaque(seat, o.Action),
            ConfigOp c => ChangeConfig(seat, c),
            _ => Refusal.BadRequest,
        };
    }

    /// <summary>Moves the clocks on: phase ends, door and sabotage timers, robots, position pushes.</summary>
    public void Update()
    {
        if (_closed)
            return;
        var now = Now;
        ExpireAwaySeats(now);
        if (_closed)
            return;
        switch (State)
        {
            case GameStateId.Waiting:
                if (CloseWhenLongEmpty(now))
                    return;
                FillWithRobots(now);
                break;
            case GameStateId.Countdown when now >= _phaseEnd:
                BeginMatch();
                break;
            case GameStateId.Running:
                UpdateRunning(now);
                break;
            case GameStateId.Over when now >= _phaseEnd:
                ReturnToWaiting();
                break;
            default:
                if (InMeeting && now >= _phaseEnd)
                    AdvanceMeeting();
                break;
        }
        OnUpdate?.Invoke(this);
        if (!_closed && Now >= _nextPositions)
        {
            _nextPositions = Now + PositionsEveryMs;
            Broadcast(new PositionsPush());
        }
    }

    private void ExpireAwaySeats(long now)
    {
        foreach (var seat in _seats.Where(s => s.Away && now >= s.AwayUntil).ToList())
        {
            seat.Away = false;
            Leave(seat);
            if (_closed)
                return;
        }
    }

    // A room that was made but that nobody entered, or that everyone left, does not linger.
    private bool CloseWhenLongEmpty(long now)
    {
        if (PeopleCount > 0 || _seats.Any(s => s.Away))
        {
            _emptySince = 0;
            return false;
        }
        if (_seats.Count > 0)
            return false;
        if (_emptySince == 0)
            _emptySince = now;
        if (now - _emptySince < EmptyRoomMs)
            return false;
        _closed = true;
        _sink.Closed(this);
        return true;
    }

    internal const long EmptyRoomMs = 60_000;

    private void FillWithRobots(long now)
    {
        if (RobotSupplier is null || PeopleCount == 0 || now < _nextRobotJoin)
            return;
        if (_seats.Count >= Capacity)
            return;
        if (RobotSupplier(this) is not { } robot)
            return;
        _nextRobotJoin = now + RobotJoinMs;
        Enter(robot.Uid, robot.Name, robot.Gender);
    }

    private void UpdateRunning(long now)
    {
        foreach (var door in _doors.Where(d => !d.Open && now >= d.ReopenAt))
        {
            door.Open = true;
            Broadcast(new DoorPush(door.Id, false));
            Broadcast(new FullStatePush());
        }
        if (
            Sabotage.Ongoing
            && RepairRow()?.Effect == FacilityEffect.FACILITY_LIMIT_TIME
            && now >= Sabotage.SabotageTimestamp + Rules.SabotageRepairLimitMs
            && RevealOver
        )
        {
            FinishMatch(GameResult.ImpostersBySabotage);
            return;
        }
        if (RevealOver)
            CheckWin(WinContext.Any);
    }

    internal void Broadcast(RoomPush push) => _sink.Push(this, push, Audience.All);

    /// <summary>
    /// Pushes the full state after a change that starts no phase. In a speaking turn or the vote result a
    /// repeat would restart the client's countdown, chime or animation, so the change waits for the next
    /// phase's push there.
    /// </summary>
    private void BroadcastChange()
    {
        if (State is not (GameStateId.SpeakInTurn or GameStateId.VoteResult))
            Broadcast(new FullStatePush());
    }

    internal void Send(RoomPush push, Audience audience) => _sink.Push(this, push, audience);

    private TaskRow? RepairRow() => Sabotage.Task is null ? null : Tasks.Task(Sabotage.Task.Id);

    /// <summary>Whether a sabotage under way blocks every task but its own repair.</summary>
    public bool TasksBlocked =>
        Sabotage.Ongoing && RepairRow()?.Effect == FacilityEffect.FACILITY_CANNOT_DO_TASK;

    public bool DoorIsClosed(int doorId) => _doors.Any(d => d.Id == doorId && !d.Open);

    public IEnumerable<Seat> Living => _seats.Where(s => s.IsAlive && !s.Left);
}
