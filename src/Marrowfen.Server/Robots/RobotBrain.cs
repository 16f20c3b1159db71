using System.Numerics;
using Marrowfen.Rules;
using Marrowfen.Server.Game;

namespace Marrowfen.Server.Robots;

/// <summary>
/// One robot: walks real paths, works at stations, repairs, reports what it saw and votes on it; as an
/// imposter it fakes tasks, kills when unseen, vents, shuts doors and sabotages. Simple on purpose.
/// </summary>
internal sealed class RobotBrain(long uid, MapNavigator navigator, Random random)
{
    private const float Speed = 4f;
    private const long UploadEveryMs = 80;
    private const float TableReach = 1.5f;

    private readonly Dictionary<int, int> _suspicion = [];
    private readonly HashSet<int> _seenBodies = [];
    private readonly HashSet<int> _visibleLastTick = [];
    private List<Vector2>? _path;
    private Goal _goal = Goal.None;
    private int _goalTask;
    private int _goalStep;
    private int _goalSeat;
    private long _workUntil;
    private long _lastMove;
    private long _retryAt;
    private int _match = -1;
    private int _bodiesKnown;
    private GameStateId _lastState;
    private long _phaseSeenAt;
    private long _voteAt;
    private long _ventStepAt;
    private int _ventHops;
    private readonly Dictionary<int, long> _stepDoneAt = [];

    private enum Goal
    {
        None,
        Station,
        Body,
        Table,
        Hunt,
        Vent,
        Wander,
    }

    public void Step(GameRoom room, long now, Sight? sight)
    {
        if (room.SeatOf(uid) is not { Left: false } me)
            return;
        if (room.MatchCount != _match)
            Forget(room);
        if (room.State != _lastState)
        {
            _lastState = room.State;
            _phaseSeenAt = now;
            OnPhase(room, me, now);
        }
        switch (room.State)
        {
            case GameStateId.SpeakInTurn
                when room.Meeting.SpeakingPlayer == me.Number && now >= _phaseSeenAt + 1500:
                room.Apply(uid, new SpeakOverOp());
                break;
            case GameStateId.Vote
                when me.IsAlive && room.Meeting.Votes[me.Number - 1] == 0 && now >= _voteAt:
                room.Apply(uid, new VoteOp(ChooseVote(room, me)));
                break;
            case GameStateId.Running:
                if (sight is not null)
                    Think(room, me, now, sight);
                Move(room, me, now);
                break;
        }
    }

    private void Forget(GameRoom room)
    {
        _match = room.MatchCount;
        _suspicion.Clear();
        _seenBodies.Clear();
        _visibleLastTick.Clear();
        _stepDoneAt.Clear();
        _bodiesKnown = 0;
        Stop();
    }

    private void OnPhase(GameRoom room, Seat me, long now)
    {
        if (room.InMeeting)
            Stop();
        if (room.State == GameStateId.Vote)
            _voteAt = now + 1500 + random.Next(6000);
        if (room.State == GameStateId.Running)
        {
            _bodiesKnown = room.Bodies.Count;
            _lastMove = now;
            // A fresh round: the dead can no longer be voted for.
            foreach (var seat in room.Seats.Where(s => !s.IsAlive))
                _suspicion.Remove(seat.Number);
        }
    }

    private void Stop()
    {
        _path = null;
        _goal = Goal.None;
        _workUntil = 0;
    }

    private void Think(GameRoom room, Seat me, long now, Sight sight)
    {
        Perceive(room, me, sight);
        if (_workUntil > 0)
        {
            if (now >= _workUntil)
                FinishWork(room, me, now);
            return;
        }
        if (me.IsImposter)
            ThinkImposter(room, me, now, sight);
        else
            ThinkCrew(room, me, now, sight);
    }

    // Remembers what a player here could have noticed: a kill in view, someone vanishing into a vent.
    private void Perceive(GameRoom room, Seat me, Sight sight)
    {
        if (me.IsImposter || !me.IsAlive)
            return;
        for (var i = _bodiesKnown; i < room.Bodies.Count; i++)
        {
            var body = room.Bodies[i];
            if (
                room.SeatAt(body.Killer) is { } killer
                && sight.Sees(me, killer)
                && sight.SeesPoint(me, body.Position)
            )
                Suspect(killer.Number, 10);
        }
        _bodiesKnown = room.Bodies.Count;
        foreach (var seat in room.Seats)
        {
            if (seat == me)
                continue;
            if (seat.InVent && _visibleLastTick.Contains(seat.Number))
                Suspect(seat.Number, 10);
        }
        _visibleLastTick.Clear();
        foreach (var seat in room.Living.Where(s => s != me && sight.Sees(me, s)))
            _visibleLastTick.Add(seat.Number);
    }

    private void Suspect(int seat, int weight) =>
        _suspicion[seat] = _suspicion.GetValueOrDefault(seat) + weight;

    private void ThinkCrew(GameRoom room, Seat me, long now, Sight sight)
    {
        if (me.IsAlive)
        {
            var body = room.Bodies.FirstOrDefault(b =>
                _seenBodies.Contains(b.Victim) || sight.SeesPoint(me, b.Position)
            );
            if (body is not null)
            {
                _seenBodies.Add(body.Victim);
                foreach (var near in room.Living.Where(s => s != me && sight.Sees(me, s)))
                    if (Vector2.Distance(near.Position, body.Position) < 3)
                        Suspect(near.Number, 3);
                if (Vector2.Distance(me.Position, body.Position) <= 3.5f)
                {
                    room.Apply(uid, new ReportOp(body.Victim));
                    return;
                }
                GoTo(room, me, body.Position, Goal.Body);
                return;
            }
            if (StrongSuspect(room) > 0 && me.MeetingsLeft > 0 && !room.Sabotage.Ongoing)
            {
                if (Vector2.Distance(me.Position, room.Map.MeetingTablePosition) <= TableReach + 1)
                {
                    if (!room.Apply(uid, new HostMeetingOp()).IsOk)
                        GoTo(room, me, RandomStation(room), Goal.Wander);
                    return;
                }
                if (_goal != Goal.Table)
                    GoTo(
                        room,
                        me,
                        room.Map.MeetingTablePosition + new Vector2(0, 1.2f),
                        Goal.Table
                    );
                return;
            }
            if (room.Sabotage.Ongoing && RepairTarget(room, me) is { } repair)
            {
                // Steps that share a station share a walk; only a new place needs a new path.
                var heading =
                    _goal == Goal.Station && _path?.Count > 0 ? _path[^1] : (Vector2?)null;
                if (heading != repair.Position)
                    GoToStation(room, me, room.Sabotage.Task!.Id, repair.Step, repair.Position);
                else
                    _goalStep = repair.Step;
                return;
            }
        }
        if (_goal is Goal.Station or Goal.Wander && _path is { Count: > 0 })
            return;
        if (NextTaskStep(room, me, now) is { } next)
        {
            GoToStation(room, me, next.Task, next.Step, next.Position);
            return;
        }
        if (_path is not { Count: > 0 })
            GoTo(room, me, RandomStation(room), Goal.Wander);
    }

    private void ThinkImposter(GameRoom room, Seat me, long now, Sight sight)
    {
        if (!me.IsAlive)
        {
            if (_path is not { Count: > 0 })
                GoTo(room, me, RandomStation(room), Goal.Wander);
            return;
        }
        if (me.InVent)
        {
            VentOnwards(room, me, now);
            return;
        }
        var ready = now - me.KillTimestamp >= room.Rules.ImposterKillCdMs;
        if (ready)
        {
            var target = room
                .Living.Where(s => s.Role == Role.Crew && sight.Sees(me, s))
                .OrderBy(s => Vector2.Distance(s.Position, me.Position))
                .FirstOrDefault();
            if (target is not null && !sight.WatchedByCrew(me, target) && random.Next(5) == 0)
            {
                if (Vector2.Distance(me.Position, target.Position) <= room.Rules.KillReach * 0.9f)
                {
                    if (room.Apply(uid, new KillOp(target.Number)).IsOk)
                        Flee(room, me);
                    return;
                }
                if (_goal != Goal.Hunt || _goalSeat != target.Number || random.Next(4) == 0)
                {
                    _goalSeat = target.Number;
                    GoTo(room, me, target.Position, Goal.Hunt);
                }
                return;
            }
        }
        if (_goal == Goal.Vent && _path is not { Count: > 0 })
        {
            var vent = room.Map.Vents.MinBy(v => Vector2.Distance(v.Position, me.Position))!;
            if (room.Apply(uid, new VentOp(vent.Id, true)).IsOk)
            {
                _ventHops = 1 + random.Next(2);
                _ventStepAt = now + 1200;
            }
            _goal = Goal.None;
            return;
        }
        if (random.Next(40) == 0 && !room.Sabotage.Ongoing)
        {
            var facility = room.Map.Facilities[random.Next(room.Map.Facilities.Count)];
            room.Apply(uid, new SabotageOp(facility.Id));
        }
        else if (random.Next(60) == 0 && !room.Sabotage.Ongoing)
        {
            var door = room.Map.Doors[random.Next(room.Map.Doors.Count)];
            room.Apply(uid, new DoorOp(door.Id));
        }
        if (_path is { Count: > 0 })
            return;
        // Look busy: stand at stations of the fake list, then roam where the crew is.
        if (random.Next(2) == 0 && NextTaskStep(room, me, now) is { } next)
            GoToStation(room, me, next.Task, next.Step, next.Position);
        else
            GoTo(room, me, RandomStation(room), Goal.Wander);
    }

    private void Flee(GameRoom room, Seat me)
    {
        var vent = room.Map.Vents.MinBy(v => Vector2.Distance(v.Position, me.Position))!;
        if (Vector2.Distance(vent.Position, me.Position) < 6 && random.Next(3) > 0)
            GoTo(room, me, vent.Position, Goal.Vent);
        else
            GoTo(room, me, RandomStation(room), Goal.Wander);
    }

    private void VentOnwards(GameRoom room, Seat me, long now)
    {
        if (now < _ventStepAt)
            return;
        var vent = room.Map.Vent(me.VentId)!;
        if (_ventHops > 0 && vent.Links.Count > 0)
        {
            _ventHops--;
            room.Apply(uid, new VentOp(vent.Links[random.Next(vent.Links.Count)], true));
            _ventStepAt = now + 1200;
            return;
        }
        room.Apply(uid, new VentOp(me.VentId, false));
        Stop();
    }

    private int StrongSuspect(GameRoom room) =>
        _suspicion
            .Where(p => p.Value >= 10 && room.SeatAt(p.Key) is { IsAlive: true })
            .Select(p => p.Key)
            .FirstOrDefault();

    private int ChooseVote(GameRoom room, Seat me)
    {
        var living = room.Living.Where(s => s != me).ToList();
        var cast = room
            .Meeting.Votes.Where(v => v > 0 && room.SeatAt(v) is { IsAlive: true })
            .GroupBy(v => v)
            .OrderByDescending(g => g.Count())
            .FirstOrDefault();
        if (me.IsImposter)
        {
            if (cast is not null && room.SeatAt(cast.Key) is { Role: Role.Crew })
                return cast.Key;
            var crew = living.Where(s => s.Role == Role.Crew).ToList();
            return crew.Count > 0 && random.Next(3) == 0
                ? crew[random.Next(crew.Count)].Number
                : -1;
        }
        var best = _suspicion
            .Where(p => room.SeatAt(p.Key) is { IsAlive: true } && p.Key != me.Number)
            .OrderByDescending(p => p.Value)
            .FirstOrDefault();
        if (best.Value >= 10)
            return best.Key;
        if (best.Value >= 3 && random.Next(5) < 3)
            return best.Key;
        if (cast is not null && cast.Count() >= 2 && random.Next(2) == 0)
            return cast.Key;
        return -1;
    }

    private (int Step, Vector2 Position)? RepairTarget(GameRoom room, Seat me)
    {
        var task = room.Sabotage.Task!;
        var row = room.Tasks.Task(task.Id);
        return task
            .Steps.Where(s => !s.Complete)
            .Select(s => (s.Id, Station: StationFor(room, row, s.Id)))
            .Where(x => x.Station is not null)
            .Select(x => (x.Id, x.Station!.Position))
            .OrderBy(x => Vector2.Distance(x.Position, me.Position) + Preference(x.Id))
            .Cast<(int, Vector2)?>()
            .FirstOrDefault();
    }

    // Spreads robots over a repair's stations without changing anyone's mind from tick to tick.
    private float Preference(int step) => (int)((uid * 7919 + step * 104729) & 0x7fffffff) % 8;

    private (int Task, int Step, Vector2 Position)? NextTaskStep(GameRoom room, Seat me, long now)
    {
        foreach (var task in me.Tasks.OrderBy(_ => random.Next()))
        {
            var row = room.Tasks.Task(task.Id);
            var steps =
                row?.TaskType == TaskOrder.InOrder
                    ? task.FirstUnfinished is { } f
                        ? [f]
                        : []
                    : task.Steps.Where(s => !s.Complete).ToList();
            foreach (var step in steps)
            {
                if (CountdownPending(room, task, step, now))
                    continue;
                if (StationFor(room, row, step.Id) is { } station)
                    return (task.Id, step.Id, station.Position);
            }
        }
        return null;
    }

    // A countdown step opens only some seconds after the step before it.
    private bool CountdownPending(GameRoom room, DealtTask task, DealtStep step, long now)
    {
        var row = room.Tasks.Step(step.Id);
        if (row is not { SubTaskType: 2 })
            return false;
        var index = task.Steps.IndexOf(step);
        if (index == 0)
            return false;
        var before = task.Steps[index - 1].Id;
        return !_stepDoneAt.TryGetValue(before, out var at) || now < at + row.Param * 1000L;
    }

    private static MapStation? StationFor(GameRoom room, TaskRow? row, int step) =>
        room.Map.Stations.FirstOrDefault(s => s.Step == step)
        ?? (
            row?.BindFirstItem == 1
                ? room.Map.Stations.FirstOrDefault(s => s.Step == row.SubTasksIds[0])
                : null
        );

    private Vector2 RandomStation(GameRoom room) =>
        room.Map.Stations[random.Next(room.Map.Stations.Count)].Position;

    private void GoToStation(GameRoom room, Seat me, int task, int step, Vector2 at)
    {
        _goalTask = task;
        _goalStep = step;
        GoTo(room, me, at, Goal.Station);
        if (_path?.Count == 1 && Vector2.Distance(me.Position, at) < 0.01f)
            _path.Clear();
    }

    private void GoTo(GameRoom room, Seat me, Vector2 target, Goal goal)
    {
        if (_goal == goal && _path is { Count: > 0 } && Vector2.Distance(_path[^1], target) < 0.5f)
            return;
        _goal = goal;
        _path = navigator.FindPath(me.Position, target, room.DoorIsClosed);
        if (_path is null)
            _retryAt = room.Now + 2000;
    }

    // The body check shows on the player to everyone around, so a robot shows it too.
    private const int ScanTask = 4;
    private const int ScanStep = 401;

    private void FinishWork(GameRoom room, Seat me, long now)
    {
        _workUntil = 0;
        _goal = Goal.None;
        if (_goalStep == ScanStep)
            room.Apply(uid, new TaskStatusOp(ScanTask, ScanStep, 2));
        if (room.Apply(uid, new CompleteTaskOp(_goalTask, _goalStep, true)).IsOk)
            _stepDoneAt[_goalStep] = now;
    }

    private void Arrived(GameRoom room, long now)
    {
        if (_goal == Goal.Station)
        {
            var repair = room.Sabotage.Ongoing && room.Sabotage.Task?.Id == _goalTask;
            _workUntil = now + (repair ? 1500 : 1000 + random.Next(1500));
            if (_goalStep == ScanStep)
                room.Apply(uid, new TaskStatusOp(ScanTask, ScanStep, 1));
        }
        else if (_goal is Goal.Wander or Goal.Hunt or Goal.Body)
            _goal = Goal.None;
    }

    private void Move(GameRoom room, Seat me, long now)
    {
        if (now - _lastMove < UploadEveryMs)
            return;
        var dt = Math.Clamp((now - _lastMove) / 1000f, 0, 0.25f);
        _lastMove = now;
        if (me.InVent || _workUntil > 0)
            return;
        if (_path is null)
        {
            if (_goal != Goal.None && now >= _retryAt)
                _goal = Goal.None;
            return;
        }
        if (_path.Count == 0)
        {
            _path = null;
            Arrived(room, now);
            return;
        }
        var position = me.Position;
        var next = _path[0];
        if (!room.Map.IsClearPath(position, next, room.DoorIsClosed))
        {
            // A door shut across the way: find another or wait it out.
            if (now >= _retryAt)
            {
                _retryAt = now + 1000;
                var goal = _goal;
                GoTo(room, me, _path[^1], goal);
            }
            return;
        }
        var step = Speed * dt;
        var left = Vector2.Distance(position, next);
        var moved = left <= step ? next : position + (next - position) / left * step;
        if (left <= step)
            _path.RemoveAt(0);
        room.Apply(
            uid,
            new PositionOp(WireUnits.ToWire(moved.X), WireUnits.ToWire(moved.Y), 0, me.Tick + 1)
        );
    }
}
