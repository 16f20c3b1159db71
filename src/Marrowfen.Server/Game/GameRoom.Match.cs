/*
 * Runs a room's match from countdown to result and back to the waiting room. StartMatch or
 * StartByHost sets the countdown, BeginMatch deals roles and tasks, and the players' operations
 * then check the state and the seat, change the room and broadcast. Deaths and finished tasks lead
 * through CheckWin and Decide to FinishMatch, and ReturnToWaiting clears up for the next round.
 * Operations answer with an Outcome, where a Refusal leaves the room as it was. Phases end by the
 * deadline in _phaseEnd, and cool-downs are timestamps compared with Now.
 */
using System.Numerics;
using System.Text.Json;
using Marrowfen.Rules;
using Marrowfen.Rules.Lounge;

namespace Marrowfen.Server.Game;

public sealed partial class GameRoom
{
    /// <summary>
    /// What prompted a win check. Decide tells only Vote apart, to name the imposters' win; the
    /// other values lead to the same results.
    /// </summary>
    private enum WinContext
    {
        Any,
        Kill,
        Leave,
        Vote,
    }

    /// <summary>
    /// Only sets the countdown and its deadline; roles and tasks are dealt later, in BeginMatch.
    /// Robots count towards the two seats needed.
    /// </summary>
    private Outcome StartMatch(Seat seat)
    {
        if (seat.Uid != OwnerUid)
            return Refusal.NotOwner;
        if (State != GameStateId.Waiting)
            return Refusal.WrongState;
        if (_seats.Count < 2)
            return Refusal.TooFewPlayers;
        State = GameStateId.Countdown;
        _phaseEnd = Now + CountdownMs;
        Broadcast(new FullStatePush());
        return Outcome.Ok;
    }

    /// <summary>Starts the countdown without an owner, for rooms of robots alone.</summary>
    internal void StartByHost()
    {
        // Does nothing if the room is not waiting or has fewer than two seats, and sends no push.
        if (State == GameStateId.Waiting && _seats.Count >= 2)
        {
            State = GameStateId.Countdown;
            _phaseEnd = Now + CountdownMs;
        }
    }

    private void BeginMatch()
    {
        var now = Now;
        MatchCount++;
        // The same seed and match number give the same random sequence: seed 2 in the second match
        // gives 2 × 7919 + 2 = 15840. A large seed may wrap around, which does no harm here.
        _deal = new Random(unchecked(_seed * 7919 + MatchCount));
        State = GameStateId.Running;
        StartTimestamp = now;
        Result = GameResult.None;
        Meeting = new MeetingRecord { Votes = new int[MaxSeats] };
        // Counts as a repair made now, so the first sabotage has to wait out the full cool-down as
        // well.
        Sabotage = new SabotageRecord { RepairTimestamp = now };
        SabotagesUsed = 0;
        _bodies.Clear();
        _lastMeetingEnd = now;
        foreach (var door in _doors)
        {
            door.Open = true;
            // CloseDoor does not ask whether the reveal is over; this timestamp is what keeps
            // doors open until then.
            door.NextCloseTimestamp = now + RevealMs;
        }
        // Roles come before the loop below, which clears the wishes that DealRoles reads, and
        // before DealTasks, which treats crew differently.
        DealRoles();
        foreach (var seat in _seats)
        {
            seat.State = SeatState.Alive;
            seat.VentId = -1;
            seat.Position = Map.Spawn(seat.Number);
            // The first cool-down runs from when play starts on the deck, not through the role reveal.
            seat.KillTimestamp = now + RevealMs;
            seat.MeetingsLeft = Rules.EmergencyMeetingCount;
            // Until the client uploads a place close to this spawn, UpdatePosition ignores what it
            // sends while the match runs.
            seat.AwaitingPlacement = true;
            seat.AwaitingScene = true;
            seat.WantsImposter = false;
        }
        DealTasks();
        Broadcast(new FullStatePush());
    }

    private void DealRoles()
    {
        // At least one imposter, and at most half of the other seats, rounded down. With a rule of
        // 3, five seats give (5 − 1) / 2 = 2 and four give 1; two seats would give 0 and are
        // raised to 1.
        var count = Math.Max(1, Math.Min(Rules.ImposterCount, (_seats.Count - 1) / 2));
        foreach (var seat in _seats)
            seat.Role = Role.Crew;
        // Seats the rules force come first; a player's own wish yields to them and to a seat forced to the crew.
        var chosen = _seats
            .Where(s => Rules.ForcedImposterSeats.Contains(s.Number))
            .Concat(_seats.Where(s => s.WantsImposter && !Rules.ForcedCrewSeats.Contains(s.Number)))
            .Distinct()
            .Take(count)
            .ToList();
        // Fills the places still open at random from the seats not forced to the crew. If too few
        // of those remain, fewer than count are chosen.
        var rest = _seats
            .Except(chosen)
            .Where(s => !Rules.ForcedCrewSeats.Contains(s.Number))
            .OrderBy(_ => _deal.Next())
            .ToList();
        chosen.AddRange(rest.Take(count - chosen.Count));
        foreach (var seat in chosen)
            seat.Role = Role.Imposter;
    }

    private void DealTasks()
    {
        // Drawn once, outside the loop, so that the seats share the same common tasks; long and
        // short ones are drawn anew for each seat.
        var commons = Draw(TaskClass.Common, Rules.TaskCommonCount);
        foreach (var seat in _seats)
        {
            seat.Tasks.Clear();
            // Tasks chosen in the rules replace the whole draw, but for crew only. Imposters still
            // get drawn tasks.
            var ids =
                Rules.ChosenTasks.Count > 0 && seat.Role == Role.Crew
                    ? Rules.ChosenTasks
                    : commons
                        .Concat(Draw(TaskClass.Long, Rules.TaskLongCount))
                        .Concat(Draw(TaskClass.Short, Rules.TaskShortCount))
                        .ToList();
            // An id without a row in the task table is skipped.
            foreach (var id in ids)
                if (Tasks.Task(id) is { } row)
                    seat.Tasks.Add(new DealtTask(row.Id, row.SubTasksIds));
            // An empty list makes the client forget its stations, repairs included.
            if (seat.Tasks.Count == 0 && Tasks.OfClass(TaskClass.Short).FirstOrDefault() is { } any)
                seat.Tasks.Add(new DealtTask(any.Id, any.SubTasksIds));
        }
    }

    /// <summary>
    /// Shuffles by random keys and takes the first ones: fewer rows than count gives them all, and
    /// a negative count none. The list must be built here, because a lazy query would draw
    /// different common tasks each time a seat reads it.
    /// </summary>
    private List<int> Draw(TaskClass c, int count) =>
        Tasks
            .OfClass(c)
            .OrderBy(_ => _deal.Next())
            .Take(Math.Max(0, count))
            .Select(t => t.Id)
            .ToList();

    private Outcome UpdatePosition(Seat seat, PositionOp p)
    {
        // Ignored rather than refused: a seat in a vent stays at the vent's position, whatever its
        // client uploads.
        if (State == GameStateId.Over || seat.InVent)
            return Outcome.Ok;
        var at = new Vector2(WireUnits.FromWire(p.X), WireUnits.FromWire(p.Z));
        // Comparisons with NaN are false, so a NaN position would pass the reach tests in Kill and
        // UseVent, which refuse only when the distance is greater than the reach.
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
            return Refusal.BadRequest;
        // An upload from where the seat was put shows the client has placed it. Heard during the meeting too:
        // the client lets its player walk once the result closes, while the room still shows it, and a
        // placement first looked for after that would never be found again. A ghost is not seated at the
        // table, so it has no placement to show.
        var placed = !seat.IsAlive || Vector2.Distance(at, seat.Position) <= PlacementSlack;
        if (seat.AwaitingPlacement && placed && (InMeeting || State == GameStateId.Running))
            seat.AwaitingPlacement = false;
        // Uploads in meetings carry the old place; the server's seats at the table rule then.
        if (InMeeting)
            return Outcome.Ok;
        // The waiting room's own scene places people where it likes; on the deck the server's places rule.
        if (seat.AwaitingPlacement && State == GameStateId.Running)
            return Outcome.Ok;
        // Reached while waiting, or on the deck once the placement has been confirmed.
        seat.Position = at;
        seat.Angle = p.Angle;
        seat.Tick = p.Tick;
        if (seat.AwaitingScene)
        {
            // Pushes sent while the scene loaded were dropped by the client; catch it up once.
            seat.AwaitingScene = false;
            Send(new FullStatePush(), Audience.To(seat.Number));
        }
        return Outcome.Ok;
    }

    /// <summary>
    /// The order of the tests matters: a running repair first, then a late step of a finished one,
    /// and only then the seat's own tasks. Ordinary steps do not require the seat to be alive;
    /// repair steps do.
    /// </summary>
    private Outcome CompleteTask(Seat seat, CompleteTaskOp op)
    {
        if (State != GameStateId.Running)
            return Refusal.WrongState;
        if (Sabotage.Ongoing && Sabotage.Task?.Id == op.TaskId)
            return RepairStep(seat, op);
        // A late step of a repair someone else has just finished: nothing is left to do.
        if (Sabotage.Task?.Id == op.TaskId && seat.Tasks.All(t => t.Id != op.TaskId))
            return Outcome.Ok;
        var task = seat.Tasks.FirstOrDefault(t => t.Id == op.TaskId);
        var step = task?.Step(op.StepId);
        if (task is null || step is null)
            return Refusal.NoSuchTask;
        // Repairs have already returned above, so a sabotage that blocks tasks can still be
        // repaired.
        if (TasksBlocked)
            return Refusal.TasksBlocked;
        // A repeated message succeeds without a second broadcast and leaves the step's By as it
        // was.
        if (step.Complete == op.Complete)
            return Outcome.Ok;
        // Only completing is bound to the order; taking a step back is not. With 301 still open,
        // completing 302 is refused.
        if (
            op.Complete
            && Tasks.Task(task.Id)?.TaskType == TaskOrder.InOrder
            && task.FirstUnfinished != step
        )
            return Refusal.OutOfOrder;
        step.Complete = op.Complete;
        step.By = seat.Number;
        // Taking a step back sends no completion push, only the full state.
        if (op.Complete)
            Broadcast(new TaskCompletedPush(seat.Number, task.Id, step.Id));
        Broadcast(new FullStatePush());
        if (RevealOver)
            CheckWin(WinContext.Any);
        return Outcome.Ok;
    }

    /// <summary>
    /// Called only when the running sabotage's task has the id asked for, so Task is not null.
    /// Complete may also be false, which lets a switch be turned off or a held step be let go.
    /// </summary>
    private Outcome RepairStep(Seat seat, CompleteTaskOp op)
    {
        if (!seat.IsAlive)
            return Refusal.NotAlive;
        var step = Sabotage.Task!.Step(op.StepId);
        if (step is null)
            return Refusal.NoSuchTask;
        step.Complete = op.Complete;
        step.By = seat.Number;
        if (Sabotage.Task.IsDone)
            EndSabotage();
        Broadcast(new FullStatePush());
        return Outcome.Ok;
    }

    /// <summary>
    /// Marks the steps complete even if nobody finished them, as when the match ends first.
    /// RepairTimestamp starts the next cool-down, and Task stays in the record so that CompleteTask
    /// can recognise a late step. Sending the new state is left to the caller.
    /// </summary>
    private void EndSabotage()
    {
        Sabotage.Ongoing = false;
        Sabotage.RepairTimestamp = Now;
        if (Sabotage.Task is { } task)
            foreach (var step in task.Steps)
                step.Complete = true;
    }

    // A held step (the rudder) lets go when its holder dies or leaves; the page sends nothing then.
    private void DropHolds(int seatNumber)
    {
        if (!Sabotage.Ongoing || Sabotage.Task is null)
            return;
        // Steps that others completed, or that are not of the held kind, stay done.
        foreach (var step in Sabotage.Task.Steps)
            if (
                step.Complete
                && step.By == seatNumber
                && Tasks.Step(step.Id)?.MinigameId == HoldMiniGame
            )
                step.Complete = false;
    }

    private const int HoldMiniGame = 12;

    private Outcome Kill(Seat killer, int victimNumber)
    {
        if (State != GameStateId.Running)
            return Refusal.WrongState;
        if (!killer.IsImposter)
            return Refusal.NotImposter;
        // A killer inside a vent gets the same answer as a dead one.
        if (!killer.IsAlive || killer.InVent)
            return Refusal.NotAlive;
        var victim = SeatAt(victimNumber);
        if (victim is null || !victim.IsAlive || victim.Left)
            return Refusal.NoSuchPlayer;
        if (victim.Role != Role.Crew)
            return Refusal.NotCrewmate;
        // BeginMatch sets the timestamp to the end of the reveal, so the difference is negative
        // until then and even a cool-down of 0 refuses. With a reveal of 5,000 ms and a cool-down
        // of 30,000 ms, the first kill is possible 35,000 ms after the start.
        if (Now - killer.KillTimestamp < Rules.ImposterKillCdMs)
            return Refusal.CoolingDown;
        if (Vector2.Distance(killer.Position, victim.Position) > Rules.KillReach)
            return Refusal.OutOfReach;
        victim.State = SeatState.Dead;
        killer.KillTimestamp = Now;
        var body = new Body(victim.Number, killer.Number, victim.Position);
        _bodies.Add(body);
        // Must come before the full state goes out, so that it already shows the steps the victim
        // was holding as open.
        DropHolds(victim.Number);
        Broadcast(new KilledPush(body.Victim, body.Killer, body.Position));
        Broadcast(new FullStatePush());
        if (RevealOver)
            CheckWin(WinContext.Kill);
        return Outcome.Ok;
    }

    /// <summary>
    /// Sabotages and closed doors exclude each other: this refuses while a door is closed, and
    /// CloseDoor refuses while a sabotage runs.
    /// </summary>
    private Outcome StartSabotage(Seat seat, int facilityId)
    {
        if (State != GameStateId.Running || !RevealOver)
            return Refusal.WrongState;
        if (!seat.IsImposter)
            return Refusal.NotImposter;
        if (Sabotage.Ongoing)
            return Refusal.SabotageRunning;
        if (_doors.Any(d => !d.Open))
            return Refusal.DoorClosed;
        // Measured from the end of the last sabotage, not from its start.
        if (Now - Sabotage.RepairTimestamp < Rules.SabotageCdMs)
            return Refusal.CoolingDown;
        if (SabotagesUsed >= Rules.SabotageCount)
            return Refusal.NoSabotagesLeft;
        // The facility needs both an urgent task in the table and a place on this map.
        var row = Tasks.RepairFor(facilityId);
        if (row is null || Map.Facilities.All(f => f.Id != facilityId))
            return Refusal.NoSuchFacility;
        var task = new DealtTask(row.Id, row.SubTasksIds);
        if (row.Effect == FacilityEffect.FACILITY_VISION_SMALL)
        {
            // The switches start scattered, at least one of them off.
            foreach (var step in task.Steps)
                step.Complete = Random.Next(2) == 0;
            // By chance all switches could come up on, one time in 32 with five of them, which
            // would leave nothing to repair. Turning one off rules that out.
            task.Steps[Random.Next(task.Steps.Count)].Complete = false;
        }
        // The new record carries over the old repair time and takes this moment as the start of
        // the sabotage.
        Sabotage = new SabotageRecord
        {
            FacilityId = facilityId,
            Task = task,
            SabotageTimestamp = Now,
            RepairTimestamp = Sabotage.RepairTimestamp,
            Ongoing = true,
        };
        SabotagesUsed++;
        Broadcast(new FullStatePush());
        return Outcome.Ok;
    }

    private Outcome CloseDoor(Seat seat, int doorId)
    {
        if (State != GameStateId.Running)
            return Refusal.WrongState;
        if (!seat.IsImposter)
            return Refusal.NotImposter;
        if (Sabotage.Ongoing)
            return Refusal.SabotageRunning;
        var door = _doors.FirstOrDefault(d => d.Id == doorId);
        if (door is null)
            return Refusal.NoSuchDoor;
        // A door that is already closed gets the same answer as one still cooling down.
        if (!door.Open || Now < door.NextCloseTimestamp)
            return Refusal.CoolingDown;
        door.Open = false;
        door.LastCloseTimestamp = Now;
        // The longer of the two counts, so a door never becomes ready to close before it is due to
        // reopen: a cool-down of 10,000 ms and a duration of 15,000 ms give 15,000.
        door.NextCloseTimestamp = Now + Math.Max(Rules.DoorCloseCdMs, Rules.DoorCloseDurationMs);
        door.ReopenAt = Now + Rules.DoorCloseDurationMs;
        Broadcast(new DoorPush(door.Id, true));
        Broadcast(new FullStatePush());
        return Outcome.Ok;
    }

    /// <summary>
    /// Covers three moves: leaving the vent the seat is in, crawling on to a linked vent, and
    /// entering one from the floor. Each ends with the seat at the position of the vent named.
    /// </summary>
    private Outcome UseVent(Seat seat, int ventId, bool enter)
    {
        if (State != GameStateId.Running)
            return Refusal.WrongState;
        if (!seat.IsImposter)
            return Refusal.NotImposter;
        if (!seat.IsAlive)
            return Refusal.NotAlive;
        var vent = Map.Vent(ventId);
        if (vent is null)
            return Refusal.NoSuchVent;
        if (!enter)
        {
            if (seat.VentId != ventId)
                return Refusal.NoSuchVent;
            seat.VentId = -1;
            seat.State = SeatState.Alive;
            // Uploads sent from before the exit are ignored until the client reports a place near
            // this vent.
            seat.AwaitingPlacement = true;
        }
        else if (seat.InVent)
        {
            // Links are read from the vent the seat is in now, and distance plays no part. If that
            // vent is not on the map, nothing is linked.
            if (!(Map.Vent(seat.VentId)?.Links.Contains(ventId) ?? false))
                return Refusal.OutOfReach;
            seat.VentId = ventId;
        }
        else
        {
            // Measured from the last position the server accepted for the seat, not from anything
            // in this request.
            if (Vector2.Distance(seat.Position, vent.Position) > VentReach)
                return Refusal.OutOfReach;
            seat.VentId = ventId;
            seat.State = SeatState.InVent;
        }
        seat.Position = vent.Position;
        // The vent push must come first: a client ignores it once full information has moved the player.
        Broadcast(new VentPush(seat.Number, ventId, enter, Now));
        Broadcast(new FullStatePush());
        return Outcome.Ok;
    }

    private Outcome KickPlayer(Seat seat, int target)
    {
        if (seat.Uid != OwnerUid)
            return Refusal.NotOwner;
        if (State != GameStateId.Waiting)
            return Refusal.WrongState;
        var victim = SeatAt(target);
        if (victim is null || victim == seat)
            return Refusal.NoSuchPlayer;
        // Sent before the seat is removed, because the push is addressed by seat number.
        Send(new KickedPush(victim.Number), Audience.To(victim.Number));
        // Only people are remembered by uid.
        if (!victim.IsRobot)
            _kicked.Add(victim.Uid);
        RemoveSeat(victim);
        return Outcome.Ok;
    }

    /// <summary>A private room is found only by its code.</summary>
    public void MakePrivate() => Private = true;

    private Outcome SetPrivacy(Seat seat, bool isPrivate)
    {
        if (seat.Uid != OwnerUid)
            return Refusal.NotOwner;
        Private = isPrivate;
        Broadcast(new PrivacyPush(isPrivate));
        BroadcastChange();
        return Outcome.Ok;
    }

    /// <summary>
    /// The only task and step whose status RelayTaskStatus passes on; 401 is the first step of task
    /// 4, as step ids are task id × 100 + n.
    /// </summary>
    private const int ScanTask = 4;
    private const int ScanStep = 401;

    /// <summary>
    /// A pure relay: the status is broadcast under the sender's seat number and nothing is stored
    /// in the room.
    /// </summary>
    private Outcome RelayTaskStatus(Seat seat, TaskStatusOp op)
    {
        if (op.TaskId != ScanTask || op.StepId != ScanStep || op.TaskState is not (1 or 2))
            return Refusal.BadRequest;
        Broadcast(new TaskStatusPush(seat.Number, op.TaskId, op.StepId, op.TaskState));
        return Outcome.Ok;
    }

    /// <summary>
    /// The length is tested first, so a string of more than 256 characters is refused without being
    /// parsed.
    /// </summary>
    private Outcome RelayOpaque(Seat seat, string action)
    {
        // Passed on unchanged, but only when it speaks for its sender.
        if (action.Length > 256 || ActingPlayer(action) != seat.Number)
            return Refusal.BadRequest;
        Broadcast(new OpaquePush(action));
        return Outcome.Ok;
    }

    /// <summary>
    /// Reads the seat number the action claims to act for. Text that is not JSON, not an object or
    /// without playerNum gives −1, as does a number that does not fit an int.
    /// </summary>
    private static int ActingPlayer(string action)
    {
        try
        {
            using var doc = JsonDocument.Parse(action);
            return
                doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("playerNum", out var n)
                && n.TryGetInt32(out var number)
                ? number
                : -1;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    private Outcome ChangeConfig(Seat seat, ConfigOp op)
    {
        if (State != GameStateId.Waiting)
            return Refusal.WrongState;
        // From anyone but the owner only the wish to be imposter is taken; the other settings are
        // ignored without a refusal.
        if (seat.Uid != OwnerUid)
        {
            seat.WantsImposter = op.BeImposter;
            return Outcome.Ok;
        }
        // All limits are tested before anything is changed, so a refused request leaves both the
        // rules and the owner's wish as they were.
        if (
            op.PlayerCount is < 2 or > MaxSeats
            || op.ImposterCount is < 1 or > 3
            || op.KillCdMs is < 0 or > 600_000
            || op.SpeakTimeMs is <= 0 or > 600_000
            || op.FreeSpeakTimeMs is <= 0 or > 600_000
        )
            return Refusal.BadRequest;
        seat.WantsImposter = op.BeImposter;
        // Replaces the record with a changed copy; rules not named here keep their values.
        Rules = Rules with
        {
            ImposterKillCdMs = op.KillCdMs,
            ImposterCount = op.ImposterCount,
            PlayerCount = op.PlayerCount,
            MeetingSpeakTimeMs = op.SpeakTimeMs,
            MeetingFreeSpeakTimeMs = op.FreeSpeakTimeMs,
        };
        // A smaller room: robots beyond its seats leave, the last first.
        while (_seats.Count > Capacity && _seats.LastOrDefault(s => s.IsRobot) is { } robot)
            RemoveSeat(robot);
        // Sent after the surplus robots have left. People are not removed, so the room can still
        // hold more than its capacity.
        Broadcast(new FullStatePush());
        return Outcome.Ok;
    }

    /// <summary>
    /// During the reveal nothing is decided, so a caller need not test for it first.
    /// </summary>
    private void CheckWin(WinContext context)
    {
        if (State != GameStateId.Running || !RevealOver)
            return;
        var result = Decide(context);
        if (result != GameResult.None)
            FinishMatch(result);
    }

    /// <summary>
    /// The order settles ties. Without living imposters the crew wins, whatever removed them.
    /// Imposters level with the crew, such as 2 against 2, win even if all tasks are done, because
    /// tasks are looked at last.
    /// </summary>
    private GameResult Decide(WinContext context)
    {
        var imposters = Living.Count(s => s.IsImposter);
        var crew = Living.Count(s => s.Role == Role.Crew);
        if (imposters == 0)
            return GameResult.CrewByVote;
        if (imposters >= crew)
            return context == WinContext.Vote
                ? GameResult.ImpostersByVote
                : GameResult.ImpostersByKills;
        var (total, done) = TaskProgress();
        // Without the test for total, a match with no tasks to count would be won at once, as 0 >=
        // 0.
        if (total > 0 && done >= total)
            return GameResult.CrewByTasks;
        return GameResult.None;
    }

    private void FinishMatch(GameResult result)
    {
        Result = result;
        State = GameStateId.Over;
        _phaseEnd = Now + OverMs;
        // Before the broadcast, so that the final state shows no running sabotage.
        if (Sabotage.Ongoing)
            EndSabotage();
        Broadcast(new FullStatePush());
        var crewWon = result is GameResult.CrewByTasks or GameResult.CrewByVote;
        // Reports each person still in the room with whether they won. The two comparisons agree
        // for crew when the crew won and for imposters when it did not.
        _sink.MatchFinished(
            this,
            result,
            _seats
                .Where(s => !s.IsRobot && !s.Left)
                .Select(s => (s.Uid, (s.Role == Role.Crew) == crewWon))
                .ToList()
        );
    }

    private void ReturnToWaiting()
    {
        // Seats of players who left are dropped only here. The list is copied first because it is
        // changed in the loop.
        foreach (var gone in _seats.Where(s => s.Left).ToList())
            _seats.Remove(gone);
        State = GameStateId.Waiting;
        Result = GameResult.None;
        Meeting = new MeetingRecord();
        Sabotage = new SabotageRecord { RepairTimestamp = Now };
        _bodies.Clear();
        foreach (var door in _doors)
        {
            door.Open = true;
            // Zero lifts the cool-down; BeginMatch sets a new one.
            door.NextCloseTimestamp = 0;
        }
        foreach (var seat in _seats)
        {
            seat.State = SeatState.Init;
            seat.Role = Role.None;
            seat.Tasks.Clear();
            seat.VentId = -1;
            seat.Position = LoungePlan.Seat(seat.Number).Position;
            seat.AwaitingPlacement = true;
            seat.AwaitingScene = true;
        }
        // If the owner has gone, the person with the lowest seat number takes over; with only
        // robots left the owner becomes 0.
        if (SeatOf(OwnerUid) is null)
            OwnerUid =
                _seats.Where(s => !s.IsRobot).OrderBy(s => s.Number).FirstOrDefault()?.Uid ?? 0;
        Broadcast(new FullStatePush());
        CloseIfEmpty();
    }
}
