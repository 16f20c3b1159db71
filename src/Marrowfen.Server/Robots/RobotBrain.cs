using System.Numerics;
using Marrowfen.Rules;
using Marrowfen.Server.Game;

namespace Marrowfen.Server.Robots;

/// <summary>
/// One robot: walks real paths, works at stations as long as a person would (<see cref="RobotPace"/>),
/// repairs, reports the bodies it finds and votes on what it saw: a kill, a vent, who stood by the body,
/// who was last with the victim; unsure, it skips. As an imposter it fakes tasks at the same pace, kills
/// (not the moment it may) and vents only when no living player could see, then keeps away from the body;
/// it shuts doors and sabotages. Simple on purpose.
/// </summary>
internal sealed class RobotBrain(
    long uid,
    MapNavigator navigator,
    Random random,
    Testimony testimony,
    NewcomerGrace grace
)
{
    private const float Speed = 4f;
    private const long UploadEveryMs = 80;
    private const float TableReach = 1.5f;

    private readonly Dictionary<int, int> _suspicion = [];
    private readonly HashSet<int> _seenBodies = [];

    // Who this crewmate saw kill or vent itself: what it is sure of, whatever the hunches say.
    private readonly HashSet<int> _witnessed = [];
    private readonly HashSet<int> _visibleLastTick = [];
    private List<Vector2>? _path;
    private Goal _goal = Goal.None;
    private int _goalTask;

    // Whether the station's step belongs to the repair of the sabotage under way when the robot set off.
    private bool _goalIsRepair;
    private int _goalStep;
    private int _goalSeat;
    private long _workUntil;
    private long _restUntil;
    private long _lastMove;
    private long _retryAt;
    private int _match = -1;
    private int _bodiesKnown;
    private GameStateId _lastState;
    private long _phaseSeenAt;
    private long _voteAt;
    private long _ventStepAt;
    private int _ventHops;
    private int _spokeIn;
    private readonly Dictionary<int, long> _stepDoneAt = [];

    // A crewmate's memory of the others: when each was last seen alive, and who stood by them then.
    private readonly Dictionary<int, Sighting> _lastSeen = [];
    private readonly HashSet<int> _weighed = [];

    // An imposter keeps away from its last body for a while.
    private Vector2 _shunned;
    private long _shunUntil;
    private long _cooledFrom;
    private long _hesitation;
    private const int HesitateMs = 15_000;

    private readonly record struct Sighting(long At, Vector2 Position, int With);

    // Standing this close counts as being together.
    private const float TogetherReach = 4f;

    // Who was by the body's spot, or with the victim, this long before it turned up is worth a thought.
    private const long NearBodyMs = 10_000;
    private const float NearBodyReach = 5f;
    private const long WithVictimMs = 15_000;
    private const int NearBodySuspicion = 3;
    private const int WithVictimSuspicion = 6;

    private const long ShunMs = 20_000;
    private const float ShunReach = 12f;

    // Suspicion at which a crewmate votes, and what seeing a kill or a vent itself adds.
    private const int SureSuspicion = 5;
    private const int WitnessSuspicion = 10;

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
            case GameStateId.SpeakInTurn when room.Meeting.SpeakingPlayer == me.Number:
                if (_spokeIn != room.Meeting.Round)
                    Speak(room, me);
                if (now >= _phaseSeenAt + 1500)
                    room.Apply(uid, new SpeakOverOp());
                break;
            case GameStateId.Vote
                when me.IsAlive && room.Meeting.Votes[me.Number - 1] == 0 && now >= _voteAt:
                room.Apply(uid, new VoteOp(ChooseVote(room, me)));
                break;
            // The people watch their role revealed before they can move: the robots wait out the reveal too.
            case GameStateId.Running when room.RevealOver:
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
        _witnessed.Clear();
        _seenBodies.Clear();
        _visibleLastTick.Clear();
        _stepDoneAt.Clear();
        _lastSeen.Clear();
        _weighed.Clear();
        _shunUntil = 0;
        _spokeIn = 0;
        _bodiesKnown = 0;
        Stop();
    }

    private void OnPhase(GameRoom room, Seat me, long now)
    {
        if (room.InMeeting)
            Stop();
        // Everyone sees every body at the table: each crewmate weighs what it remembers of the victims.
        if (room.State is GameStateId.BodyReported or GameStateId.MeetingCalled)
            foreach (var body in room.Bodies)
                Weigh(room, me, body.Victim, now);
        if (room.State == GameStateId.Vote)
            Listen(room, me);
        // Who is sure votes early; who is not takes a while to make up their mind.
        if (room.State == GameStateId.Vote)
            _voteAt =
                now + (IsSure(room, me) ? 1500 + random.Next(2500) : 5000 + random.Next(6000));
        if (room.State == GameStateId.Running)
        {
            _bodiesKnown = room.Bodies.Count;
            _lastMove = now;
            // A fresh round: the dead can no longer be voted for, and old hunches fade.
            foreach (var seat in room.Seats.Where(s => !s.IsAlive))
                _suspicion.Remove(seat.Number);
            foreach (var seat in _suspicion.Keys.Where(n => !_witnessed.Contains(n)).ToList())
                _suspicion[seat] /= 2;
        }
    }

    private static bool Repairing(GameRoom room, int task) =>
        room.Sabotage.Ongoing && room.Sabotage.Task?.Id == task;

    private bool IsSure(GameRoom room, Seat me) =>
        !me.IsImposter && BestSuspect(room, me) is { Value: >= SureSuspicion };

    private void Stop()
    {
        _path = null;
        _goal = Goal.None;
        _workUntil = 0;
        _restUntil = 0;
    }

    private void Think(GameRoom room, Seat me, long now, Sight sight)
    {
        Perceive(room, me, now, sight);
        // A repair finished by someone else closes its page: the robot goes back to its own list at once,
        // not on to a station that has nothing left to mend.
        if (_goal == Goal.Station && _goalIsRepair && !Repairing(room, _goalTask))
            Stop();
        // A sabotage that blocks the tasks closes every page but its repair's: the step cannot be finished,
        // and an imposter who stayed on at a fake one would be the only one still at work.
        if (_workUntil > 0 && !_goalIsRepair && room.TasksBlocked)
            Stop();
        // Done with a station, the robot decides on its next move in the same update: however seldom the
        // room is updated, no update is lost to it.
        if (_workUntil > 0)
        {
            if (now < _workUntil)
                return;
            FinishWork(room, me, now);
        }
        if (me.IsImposter)
            ThinkImposter(room, me, now, sight);
        else
            ThinkCrew(room, me, now, sight);
    }

    // Remembers what a player here could have noticed: a kill in view, someone vanishing into a vent, and
    // who was seen with whom.
    private void Perceive(GameRoom room, Seat me, long now, Sight sight)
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
                Witness(killer.Number);
        }
        _bodiesKnown = room.Bodies.Count;
        foreach (var seat in room.Seats)
        {
            if (seat == me)
                continue;
            if (seat.InVent && _visibleLastTick.Contains(seat.Number))
                Witness(seat.Number);
        }
        _visibleLastTick.Clear();
        foreach (var seat in room.Living.Where(s => s != me && sight.Sees(me, s)))
            _visibleLastTick.Add(seat.Number);
        RememberCompany(room, now);
    }

    private void RememberCompany(GameRoom room, long now)
    {
        foreach (var number in _visibleLastTick)
        {
            var seat = room.SeatAt(number)!;
            var with = 0;
            foreach (var other in _visibleLastTick)
                if (
                    other != number
                    && Vector2.Distance(room.SeatAt(other)!.Position, seat.Position)
                        <= TogetherReach
                )
                    with |= 1 << other;
            _lastSeen[number] = new Sighting(now, seat.Position, with);
        }
    }

    /// <summary>
    /// A body comes to light: who this crewmate saw by that spot just before falls under some suspicion, and
    /// who it last saw with the victim, not long before, under more, the more so the fewer they were.
    /// </summary>
    private void Weigh(GameRoom room, Seat me, int victim, long now)
    {
        if (me.IsImposter || !me.IsAlive || !_weighed.Add(victim))
            return;
        var others = room.Living.Where(s => s != me).ToList();
        if (room.Bodies.FirstOrDefault(b => b.Victim == victim) is { } body)
            foreach (var seat in others)
                if (
                    _lastSeen.TryGetValue(seat.Number, out var there)
                    && now - there.At < NearBodyMs
                    && Vector2.Distance(there.Position, body.Position) < NearBodyReach
                )
                    Suspect(seat.Number, NearBodySuspicion);
        if (!_lastSeen.TryGetValue(victim, out var seen) || now - seen.At > WithVictimMs)
            return;
        var company = others.Where(s => (seen.With & (1 << s.Number)) != 0).ToList();
        foreach (var seat in company)
            Suspect(seat.Number, Math.Max(NearBodySuspicion, WithVictimSuspicion / company.Count));
    }

    private void Witness(int seat)
    {
        if (_witnessed.Add(seat))
            Suspect(seat, WitnessSuspicion);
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
                if (_seenBodies.Add(body.Victim))
                    Weigh(room, me, body.Victim, now);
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
        if (now < _restUntil)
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
        var holding = grace.HoldsFire(room, now);
        var ready =
            !holding && now - me.KillTimestamp >= room.Rules.ImposterKillCdMs + Hesitation(me);
        if (ready)
        {
            var target = room
                .Living.Where(s =>
                    s.Role == Role.Crew && sight.Sees(me, s) && !grace.Spares(room, s, now)
                )
                .OrderBy(s => Vector2.Distance(s.Position, me.Position))
                .FirstOrDefault();
            if (target is not null && !sight.WatchedByCrew(me, target) && random.Next(5) == 0)
            {
                if (Vector2.Distance(me.Position, target.Position) <= room.Rules.KillReach * 0.9f)
                {
                    if (room.Apply(uid, new KillOp(target.Number)).IsOk)
                        Flee(room, me, now);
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
            // Nobody may see the vent taken: with someone in view, walk on as if passing by.
            if (sight.WatchedByCrew(me, null))
                GoTo(room, me, StationAwayFromBody(room), Goal.Wander);
            else if (room.Apply(uid, new VentOp(vent.Id, true)).IsOk)
            {
                _ventHops = 1 + random.Next(2);
                _ventStepAt = now + 1200;
            }
            _goal = Goal.None;
            return;
        }
        if (random.Next(40) == 0 && !room.Sabotage.Ongoing && !holding)
        {
            var facility = room.Map.Facilities[random.Next(room.Map.Facilities.Count)];
            room.Apply(uid, new SabotageOp(facility.Id));
        }
        else if (random.Next(60) == 0 && !room.Sabotage.Ongoing && !holding)
        {
            var door = room.Map.Doors[random.Next(room.Map.Doors.Count)];
            room.Apply(uid, new DoorOp(door.Id));
        }
        if (_path is { Count: > 0 })
            return;
        // Look busy: stand at stations of the fake list, then roam where the crew is.
        if (
            random.Next(2) == 0
            && NextTaskStep(room, me, now) is { } next
            && !NearShunned(next.Position, now)
        )
            GoToStation(room, me, next.Task, next.Step, next.Position);
        else
            GoTo(room, me, StationAwayFromBody(room), Goal.Wander);
    }

    // After a kill: into a vent close by, or off to a station well away from the body, and not back soon.
    private void Flee(GameRoom room, Seat me, long now)
    {
        (_shunned, _shunUntil) = (me.Position, now + ShunMs);
        var vent = room.Map.Vents.MinBy(v => Vector2.Distance(v.Position, me.Position))!;
        if (Vector2.Distance(vent.Position, me.Position) < 6 && random.Next(3) > 0)
            GoTo(room, me, vent.Position, Goal.Vent);
        else
            GoTo(room, me, StationAwayFromBody(room), Goal.Wander);
    }

    // A person does not strike the moment the button lights: each cool-down, a while longer of looking busy.
    private long Hesitation(Seat me)
    {
        if (me.KillTimestamp != _cooledFrom)
            (_cooledFrom, _hesitation) = (me.KillTimestamp, random.Next(HesitateMs));
        return _hesitation;
    }

    private bool NearShunned(Vector2 at, long now) =>
        now < _shunUntil && Vector2.Distance(at, _shunned) < ShunReach;

    private Vector2 StationAwayFromBody(GameRoom room)
    {
        var far = room
            .Map.Stations.Where(s => !NearShunned(s.Position, room.Now))
            .Select(s => s.Position)
            .ToList();
        return far.Count > 0 ? far[random.Next(far.Count)] : RandomStation(room);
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
        _witnessed.FirstOrDefault(n => room.SeatAt(n) is { IsAlive: true, Left: false });

    private KeyValuePair<int, int> BestSuspect(GameRoom room, Seat me) =>
        _suspicion
            .Where(p => p.Key != me.Number && room.SeatAt(p.Key) is { IsAlive: true, Left: false })
            .OrderByDescending(p => p.Value)
            .FirstOrDefault();

    // In its turn a crewmate names whom it suspects, if anyone, as surely as it is; an imposter now and
    // then names the crewmate the imposters agreed on, sounding fairly sure.
    private void Speak(GameRoom room, Seat me)
    {
        _spokeIn = room.Meeting.Round;
        if (me.IsImposter)
        {
            // One voice is enough: the first imposter speaks the lie, the other backs it with its vote.
            var first = room.Living.First(s => s.IsImposter);
            if (first == me && ImposterPlan(room) is { } framed)
                testimony.Say(room.MatchCount, room.Meeting.Round, me.Number, framed, Claimed);
            return;
        }
        var best = BestSuspect(room, me);
        if (best.Value >= HalfSure)
            testimony.Say(
                room.MatchCount,
                room.Meeting.Round,
                me.Number,
                best.Key,
                _witnessed.Contains(best.Key)
                    ? WitnessSuspicion
                    : Math.Min(best.Value, WitnessSuspicion - 1)
            );
    }

    // A crewmate is convinced by an eyewitness and only nudged by a hunch; an accusation of itself, which
    // it knows to be false, turns it against the accuser.
    private void Listen(GameRoom room, Seat me)
    {
        if (me.IsImposter)
            return;
        foreach (
            var (speaker, accused, strength) in testimony.Heard(room.MatchCount, room.Meeting.Round)
        )
        {
            if (speaker == me.Number || room.SeatAt(speaker) is not { IsAlive: true })
                continue;
            if (accused == me.Number)
                Suspect(speaker, SureSuspicion);
            else
                Suspect(accused, strength >= WitnessSuspicion ? SureSuspicion : 1);
        }
    }

    private const int HalfSure = 3;
    private const int Claimed = 6;

    // The imposters, who know each other, agree on one crewmate to blame in some meetings, the same for
    // both since they plan it together; in the others they keep quiet and skip.
    private static int? ImposterPlan(GameRoom room)
    {
        var plan = new Random(unchecked(room.MatchCount * 7919 + room.Meeting.Round));
        var crew = room.Living.Where(s => s.Role == Role.Crew).OrderBy(s => s.Number).ToList();
        if (crew.Count == 0)
            return null;
        var target = crew[plan.Next(crew.Count)].Number;
        return plan.Next(3) == 0 ? target : null;
    }

    // Votes are secret until the result, so each robot goes by what it saw and heard.
    private int ChooseVote(GameRoom room, Seat me)
    {
        if (me.IsImposter)
            return ImposterPlan(room) ?? -1;
        var best = BestSuspect(room, me);
        return best.Value >= SureSuspicion ? best.Key : -1;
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
        _goalIsRepair = Repairing(room, task);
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
        // A person looks at the list before walking on, and now and then round the room first.
        _restUntil = now + RobotPace.PauseMs(random);
        if (RobotPace.LooksRound(random) && SpotNearby(room, me) is { } spot)
            GoTo(room, me, spot, Goal.Wander);
    }

    private Vector2? SpotNearby(GameRoom room, Seat me)
    {
        var near = room
            .Map.Stations.Select(s => s.Position)
            .Where(p => Vector2.Distance(p, me.Position) is > 2 and < RobotPace.LookRoundReach)
            .ToList();
        return near.Count > 0 ? near[random.Next(near.Count)] : null;
    }

    private void Arrived(GameRoom room, long now)
    {
        if (_goal == Goal.Station)
        {
            _workUntil =
                now + RobotPace.WorkMs(room.Tasks, _goalStep, Repairing(room, _goalTask), random);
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
        // A busy server updates the room less often; the robot still walks at a person's pace.
        var dt = Math.Clamp((now - _lastMove) / 1000f, 0, MaxStepSeconds);
        _lastMove = now;
        if (me.InVent || _workUntil > 0 || now < _restUntil)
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
        Walk(room, me, now, Speed * dt);
    }

    private const float MaxStepSeconds = 1f;
    private const float ArriveSlack = 0.75f;

    // Along the path by the given distance, one upload per corner passed, so no step cuts through a wall.
    private void Walk(GameRoom room, Seat me, long now, float distance)
    {
        while (distance > 0 && _path is { Count: > 0 })
        {
            var position = me.Position;
            var next = _path[0];
            if (!room.Map.IsClearPath(position, next, room.DoorIsClosed))
            {
                // Within reach of the end already, with a corner in the way: that is arriving.
                if (Vector2.Distance(position, _path[^1]) < ArriveSlack)
                {
                    _path.Clear();
                    break;
                }
                // A door shut across the way: find another or wait it out.
                if (now >= _retryAt)
                {
                    _retryAt = now + 1000;
                    GoTo(room, me, _path[^1], _goal);
                }
                return;
            }
            var left = Vector2.Distance(position, next);
            var moved = left <= distance ? next : position + (next - position) / left * distance;
            if (left <= distance)
                _path.RemoveAt(0);
            distance -= Math.Min(left, distance);
            room.Apply(
                uid,
                new PositionOp(WireUnits.ToWire(moved.X), WireUnits.ToWire(moved.Y), 0, me.Tick + 1)
            );
        }
        if (_path is { Count: 0 })
        {
            _path = null;
            Arrived(room, now);
        }
    }
}
