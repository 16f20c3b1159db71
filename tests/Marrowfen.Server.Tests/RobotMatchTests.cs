using System.Numerics;
using Marrowfen.Server.Game;
using Marrowfen.Server.Robots;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Server.Tests;

public class RobotMatchTests
{
    private sealed record Outcome(
        GameResult Result,
        int Crossings,
        int Stuck,
        double Minutes,
        int Meetings,
        int Kills,
        int Done,
        int Total
    );

    private static Outcome PlayRobotMatch(int seed)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero));
        var sink = new RecordingSink();
        var room = new GameRoom(seed, Data.Rules, Data.Map, Data.Tasks, clock, seed, sink);
        RobotDirector.Attach(room);
        for (var i = 0; i < 10; i++)
        {
            var robot = RobotRoster.Next();
            room.Enter(robot.Uid, robot.Name, robot.Gender);
        }
        room.StartByHost();
        var last = new Dictionary<int, (Vector2 At, bool Hidden, long Moved)>();
        var anchors = new Dictionary<int, (Vector2, long)>();
        var crossings = 0;
        var stuck = 0;
        var start = room.Now;
        while (room.State != GameStateId.Over && room.Now - start < 30 * 60_000)
        {
            // A door shut for the whole step is a wall; one that shuts or opens within it is not yet or no longer.
            var shut = room.Doors.Where(d => !d.Open).Select(d => d.Id).ToHashSet();
            clock.Advance(TimeSpan.FromMilliseconds(100));
            room.Update();
            foreach (var seat in room.Seats)
            {
                var hidden = room.State != GameStateId.Running || seat.InVent;
                if (last.TryGetValue(seat.Number, out var before))
                {
                    // Standing still in a doorway while its door is shut crosses nothing.
                    if (
                        !before.Hidden
                        && !hidden
                        && before.At != seat.Position
                        && !Data.Map.IsClearPath(
                            before.At,
                            seat.Position,
                            door => shut.Contains(door) && room.DoorIsClosed(door)
                        )
                    )
                        crossings++;
                    // Standing within two units of one place for 45 s of play is being stuck.
                    var (anchor, since) = anchors.GetValueOrDefault(
                        seat.Number,
                        (seat.Position, room.Now)
                    );
                    if (hidden || Vector2.Distance(anchor, seat.Position) > 2)
                        (anchor, since) = (seat.Position, room.Now);
                    else if (room.Now - since > 45_000 && seat.IsAlive)
                    {
                        stuck++;
                        since = room.Now;
                    }
                    anchors[seat.Number] = (anchor, since);
                    last[seat.Number] = (seat.Position, hidden, 0);
                }
                else
                    last[seat.Number] = (seat.Position, hidden, room.Now);
            }
        }
        var (total, done) = room.TaskProgress();
        return new Outcome(
            room.Result,
            crossings,
            stuck,
            (room.Now - start) / 60_000.0,
            room.Meeting.Round,
            sink.Pushes.Count(p => p.Push is KilledPush),
            done,
            total
        );
    }

    [Fact]
    public void Two_hundred_robot_matches_all_end_without_crossing_walls_and_both_sides_win()
    {
        var outcomes = Enumerable.Range(1, 200).AsParallel().Select(PlayRobotMatch).ToList();
        var summary =
            $"kills {outcomes.Average(o => o.Kills):F1}, meetings {outcomes.Average(o => o.Meetings):F1}, "
            + $"{outcomes.Average(o => o.Minutes):F1} minutes, "
            + string.Join(
                ", ",
                outcomes
                    .GroupBy(o => o.Result)
                    .OrderBy(g => g.Key)
                    .Select(g => $"{g.Key} {g.Count()}")
            );
        Assert.All(outcomes, o => Assert.NotEqual(GameResult.None, o.Result));
        Assert.Equal(0, outcomes.Sum(o => o.Crossings));
        Assert.Equal(0, outcomes.Sum(o => o.Stuck));
        var crew = outcomes.Count(o => o.Result is GameResult.CrewByTasks or GameResult.CrewByVote);
        Assert.True(crew >= 50 && crew <= 150, $"crew won {crew} of 200: {summary}");
    }
}

public class RobotSightTests
{
    [Fact]
    public void In_a_lights_sabotage_a_robot_crewmate_sees_no_further_than_a_player_would()
    {
        var r = Room.Running(4, [4]);
        r.Run(Data.Rules.SabotageCdMs / 1000.0);
        var lights = Data.Map.Facilities.First(f =>
            Data.Tasks.RepairFor(f.Id)?.Effect == Rules.FacilityEffect.FACILITY_VISION_SMALL
        );
        r.Place(2, r[1].Position + new Vector2(0.5f, 0));
        r.Place(3, r[1].Position + new Vector2(0, 3));
        Assert.True(Data.Map.IsClearPath(r[1].Position, r[3].Position));
        Assert.True(new Sight(r.Game).Sees(r[1], r[3]));

        Assert.True(r.Do(4, new SabotageOp(lights.Id)).IsOk);
        var dimmed = new Sight(r.Game);
        Assert.False(dimmed.Sees(r[1], r[3]));
        Assert.True(dimmed.Sees(r[1], r[2]));
        Assert.Equal(Data.Rules.PlayerImposterVision, dimmed.RangeOf(r[4]));
    }
}

/// <summary>
/// A room whose seats are robots or people as <paramref name="seats"/> spells them ('r' or 'p'), on a
/// stepped clock, with the robots thinking; people stand where the test puts them.
/// </summary>
internal sealed class RobotRoom
{
    public FakeTimeProvider Clock { get; } =
        new(new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.Zero));
    public GameRoom Game { get; }
    public RecordingSink Sink { get; } = new();
    private readonly Dictionary<int, long> _uids = [];

    /// <param name="newcomers">The people's seats that are in their first match.</param>
    public RobotRoom(
        string seats,
        int imposter,
        int sabotages = 0,
        int? partner = null,
        int[]? newcomers = null
    )
    {
        List<int> imposters = partner is { } second ? [imposter, second] : [imposter];
        var rules = Data.Rules with
        {
            PlayerCount = seats.Length,
            ImposterCount = imposters.Count,
            ForcedImposterSeats = imposters,
            // A timed sabotage that nobody here repairs would end the match.
            SabotageCount = sabotages,
        };
        Game = new GameRoom(7, rules, Data.Map, Data.Tasks, Clock, 7, Sink);
        var director = new RobotDirector(
            Game,
            uid => newcomers?.Any(seat => _uids.GetValueOrDefault(seat) == uid) == true
        );
        Game.OnUpdate = director.Update;
        for (var i = 0; i < seats.Length; i++)
        {
            var (uid, name, gender) =
                seats[i] == 'r' ? RobotRoster.Next() : (Room.Uid(i + 1), $"P{i + 1}", 1);
            Assert.True(Game.Enter(uid, name, gender).IsOk);
            _uids[i + 1] = uid;
        }
        Game.StartByHost();
        Run(GameRoom.CountdownMs / 1000.0 + 0.1);
    }

    public Seat this[int seat] => Game.SeatAt(seat)!;

    public bool Do(int seat, Op op) => Game.Apply(_uids[seat], op).IsOk;

    /// <summary>Runs the clock until the kill cool-down that started with play has run out.</summary>
    public void RunPastFirstCoolDown(Action? each = null) =>
        Run(
            (Game.StartTimestamp + GameRoom.RevealMs + Game.Rules.ImposterKillCdMs - Game.Now)
                / 1000.0
                + 0.5,
            each
        );

    /// <summary>Lets time pass as the server loop would; <paramref name="each"/> runs after every step.</summary>
    public void Run(double seconds, Action? each = null, Func<bool>? until = null)
    {
        var end = Clock.GetUtcNow().AddSeconds(seconds);
        while (Clock.GetUtcNow() < end && until?.Invoke() != true)
        {
            Clock.Advance(TimeSpan.FromMilliseconds(50));
            Game.Update();
            each?.Invoke();
        }
    }

    /// <summary>A spot beside <paramref name="at"/> with nothing between, <paramref name="distance"/> away.</summary>
    public Vector2 Beside(Vector2 at, float distance)
    {
        for (var turn = 0; turn < 16; turn++)
        {
            var angle = turn * MathF.PI / 8;
            var spot = at + distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (Data.Map.IsClearPath(at, spot, Game.DoorIsClosed))
                return spot;
        }
        throw new InvalidOperationException($"no clear spot beside {at}");
    }
}

public class RobotPlayTests
{
    [Fact]
    public void Robots_stand_where_they_were_dealt_until_the_reveal_is_over_and_then_set_to_work()
    {
        var r = new RobotRoom("rrrrrr", imposter: 1);
        var dealt = r.Game.Seats.Select(s => s.Position).ToList();
        r.Run((r.Game.StartTimestamp + GameRoom.RevealMs - r.Game.Now) / 1000.0 - 0.2);
        Assert.Equal(dealt, r.Game.Seats.Select(s => s.Position));
        Assert.Equal(0, r.Game.TaskProgress().Completed);

        r.Run(15);
        Assert.Contains(r.Game.Seats, s => Vector2.Distance(s.Position, dealt[s.Number - 1]) > 2);
        Assert.True(r.Game.TaskProgress().Completed > 0);
    }

    [Fact]
    public void Robot_crewmates_take_a_persons_time_at_each_station_and_manage_a_handful_in_two_minutes()
    {
        var r = new RobotRoom("rrrrrrr", imposter: 1);
        var crew = r.Game.Seats.Where(s => !s.IsImposter).Select(s => s.Number).ToList();
        var still = r.Game.Seats.ToDictionary(s => s.Number, _ => (At: Vector2.Zero, Since: 0L));
        var seen = 0;
        var stood = new List<(int Step, double Seconds)>();
        r.Run(
            (r.Game.StartTimestamp + GameRoom.RevealMs - r.Game.Now) / 1000.0 + 120,
            () =>
            {
                // How long the robot had stood where it was before this update, in which it finished.
                foreach (var (push, _) in r.Sink.Pushes.Skip(seen))
                    if (push is TaskCompletedPush done)
                        stood.Add((done.StepId, (r.Game.Now - still[done.Seat].Since) / 1000.0));
                seen = r.Sink.Pushes.Count;
                foreach (var seat in r.Game.Seats)
                    if (Vector2.Distance(still[seat.Number].At, seat.Position) > 0.01f)
                        still[seat.Number] = (seat.Position, r.Game.Now);
            }
        );

        // Waiting, scanning and the data transfers count down their own seconds, which nobody can skip.
        int[] countDowns = [3, 13, 14, 23];
        Assert.NotEmpty(stood);
        Assert.All(
            stood,
            s =>
            {
                var game = Data.Tasks.Step(s.Step)!.MinigameId;
                var clock = countDowns.Contains(game)
                    ? Data.Tasks.MiniGames.First(m => m.MiniGameType == game).Param1
                    : 0;
                Assert.True(
                    s.Seconds >= Math.Max(2, clock),
                    $"step {s.Step} took {s.Seconds:F1} s"
                );
            }
        );
        Assert.True(
            stood.Average(s => s.Seconds) >= 5,
            $"{stood.Average(s => s.Seconds):F1} s a station"
        );
        // With the walk and a look at the list between stations, two minutes hold four or five steps each;
        // robots that stood a few seconds and went straight on managed six or seven.
        var perCrewmate = stood.Count / (double)crew.Count;
        Assert.InRange(perCrewmate, 2, 6);
    }

    [Fact]
    public void A_robot_imposter_waits_while_a_living_player_could_see_and_strikes_once_alone()
    {
        // Seat 1 is the robot imposter; seat 2 the crewmate it may catch, seat 3 a witness.
        var r = new RobotRoom("rpp", imposter: 1);
        var witness = true;
        void Follow()
        {
            if (!r[2].IsAlive || r[1].InVent)
                return;
            r[2].Position = r.Beside(r[1].Position, 1f);
            r[3].Position = witness
                ? r.Beside(r[1].Position, -2.5f)
                : r[1].Position + new Vector2(60, 60);
        }
        r.RunPastFirstCoolDown();
        r.Run(40, Follow);
        Assert.True(r[2].IsAlive);

        witness = false;
        r.Run(40, Follow, until: () => !r[2].IsAlive);
        Assert.False(r[2].IsAlive);
        Assert.Equal(1, r.Game.Bodies.Single().Killer);
        // Off at once, never lingering by the body.
        var body = r.Game.Bodies.Single().Position;
        r.Run(6);
        Assert.True(
            r[1].InVent || Vector2.Distance(r[1].Position, body) > 4,
            $"the imposter stays {Vector2.Distance(r[1].Position, body):F1} from the body"
        );
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_newcomers_first_match_the_robots_keep_the_first_minute_quiet(bool newcomer)
    {
        // Seat 3, an old hand, keeps beside robot imposter 1 with nobody else in sight; seat 2 is in its
        // first match or not, far away.
        var r = new RobotRoom("rpp", imposter: 1, sabotages: 1, newcomers: newcomer ? [2] : null);
        var quietEnd = r.Game.StartTimestamp + GameRoom.RevealMs + NewcomerGrace.QuietMs;
        var trouble = false;
        r.Run(
            (quietEnd - r.Game.Now) / 1000.0 - 1,
            () =>
            {
                r[2].Position = r[1].Position + new Vector2(60, 60);
                if (r[3].IsAlive && !r[1].InVent)
                    r[3].Position = r.Beside(r[1].Position, 1f);
                trouble |= r.Game.Sabotage.Ongoing || r.Game.Doors.Any(d => !d.Open);
            },
            until: () => !r[3].IsAlive
        );
        Assert.Equal(newcomer, r[3].IsAlive);
        if (newcomer)
            Assert.False(trouble, "a sabotage or a shut door in the quiet minute");
    }

    [Fact]
    public void A_newcomer_is_nobodys_target_until_they_have_finished_a_step()
    {
        var r = new RobotRoom("rpp", imposter: 1, newcomers: [2]);
        void Follow()
        {
            r[3].Position = r[1].Position + new Vector2(60, 60);
            if (r[2].IsAlive && !r[1].InVent)
                r[2].Position = r.Beside(r[1].Position, 1f);
        }
        r.Run(
            (r.Game.StartTimestamp + GameRoom.RevealMs + NewcomerGrace.QuietMs - r.Game.Now)
                / 1000.0
                + 60,
            Follow
        );
        Assert.True(r[2].IsAlive);

        r[2].Tasks[0].Steps[0].Complete = true;
        r.Run(40, Follow, until: () => !r[2].IsAlive);
        Assert.False(r[2].IsAlive);
    }

    // What robot 2 saw, and so how robot 5, who saw nothing, votes once it heard robot 2 speak: an
    // eyewitness convinces, a hunch does not.
    public static TheoryData<string, bool, int> Sightings =>
        new()
        {
            { "saw the kill itself", true, 1 },
            { "last saw the victim alone with the killer", false, -1 },
        };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void A_robot_crewmate_votes_on_what_it_saw_and_one_who_saw_nothing_on_what_it_heard(
        string what,
        bool killSeen,
        int heardVote
    )
    {
        // Seat 1 kills seat 3; robot 2 sees it happen or sees them together just before; robot 5 sees
        // nothing, not even the people standing together at the table while the cool-down runs; seat 4
        // reports when robot 2 does not.
        var r = new RobotRoom("prppr", imposter: 1);
        var far = r[2].Position + new Vector2(60, 60);
        void Apart()
        {
            r[5].Position = far + new Vector2(30, 0);
            r[4].Position = far + new Vector2(0, 30);
        }
        r.RunPastFirstCoolDown(Apart);
        r.Run(
            0.3,
            () =>
            {
                Apart();
                r[3].Position = r.Beside(r[2].Position, 2f);
                r[1].Position = r.Beside(r[3].Position, 1f);
            }
        );
        if (!killSeen)
        {
            r[1].Position = r[3].Position = far;
            r.Run(3, Apart);
        }
        Assert.True(r.Do(1, new KillOp(3)), what);
        r.Run(1, Apart);
        if (!killSeen)
        {
            r[4].Position = far;
            Assert.True(r.Do(4, new ReportOp(3)));
        }
        r.Run(400, until: () => r.Game.State == GameStateId.VoteResult);

        Assert.Equal(GameStateId.VoteResult, r.Game.State);
        Assert.Equal(1, r.Game.Meeting.Votes[2 - 1]);
        Assert.Equal(heardVote, r.Game.Meeting.Votes[5 - 1]);
    }

    // The antenna's sabotage blocks the tasks without ending the match, so nobody has to hurry to it here.
    private static (int Facility, int Task, int Step, Vector2 Station) Antenna()
    {
        var facility = Data.Map.Facilities.First(f =>
            Data.Tasks.RepairFor(f.Id)?.Effect == Rules.FacilityEffect.FACILITY_CANNOT_DO_TASK
        );
        var repair = Data.Tasks.RepairFor(facility.Id)!;
        var step = repair.SubTasksIds[0];
        return (
            facility.Id,
            repair.Id,
            step,
            Data.Map.Stations.First(s => s.Step == step).Position
        );
    }

    public static TheoryData<string, bool> MendedMeanwhile =>
        new() { { "on its way there", false }, { "at work on it", true } };

    [Theory]
    [MemberData(nameof(MendedMeanwhile))]
    public void A_robot_crewmate_leaves_a_repair_that_someone_else_has_finished(
        string when,
        bool atWork
    )
    {
        // Seat 1, a person, sabotages the antenna; seat 3, a person, mends it while robot 2 is on its way
        // there or at work on it. A person's page closes then; the robot turns back to its own list.
        var r = new RobotRoom("prp", imposter: 1, sabotages: 1);
        r.Run(Data.Rules.SabotageCdMs / 1000.0);
        var (facility, task, step, station) = Antenna();
        var from = r[2].Position;
        Assert.True(Vector2.Distance(from, station) > 5, when);
        Assert.True(r.Do(1, new SabotageOp(facility)));
        r.Run(
            60,
            until: () =>
                atWork
                    ? Vector2.Distance(r[2].Position, station) < 0.1f
                    : Vector2.Distance(r[2].Position, from) > 2
        );
        r.Run(atWork ? 0.5 : 0);
        Assert.True(r.Game.Sabotage.Ongoing);
        Assert.Equal(atWork, Vector2.Distance(r[2].Position, station) < 0.1f);

        Assert.True(r.Do(3, new CompleteTaskOp(task, step, true)));
        Assert.False(r.Game.Sabotage.Ongoing);
        var stood = 0.0;
        r.Run(
            20,
            () =>
            {
                if (Vector2.Distance(r[2].Position, station) < 0.5f)
                    stood += 0.05;
            }
        );
        Assert.True(stood <= 1, $"{when}: robot 2 stood {stood:F1} s at the mended antenna");
    }

    [Theory]
    [InlineData("a crewmate", "prr", null)]
    [InlineData("an imposter faking its list", "prrrr", 2)]
    public void A_robot_at_work_when_the_tasks_are_blocked_leaves_its_station_at_once(
        string who,
        string seats,
        int? partner
    )
    {
        // Seat 1, a person, blocks the tasks while robot 2 stands at one of its own stations: that step
        // cannot be finished now, and every person's page has closed, so the robot no longer stands there
        // playing it out. An imposter staying on would stand out.
        var r = new RobotRoom(seats, imposter: 1, sabotages: 1, partner: partner);
        r.Run(Data.Rules.SabotageCdMs / 1000.0);
        var (facility, _, _, _) = Antenna();
        Vector2? OwnStation() =>
            r[2]
                .Tasks.SelectMany(t => t.Steps)
                .Where(s => !s.Complete)
                .SelectMany(s => Data.Map.Stations.Where(m => m.Step == s.Id))
                .Select(m => (Vector2?)m.Position)
                .FirstOrDefault(p => Vector2.Distance(p!.Value, r[2].Position) < 0.1f);
        var since = 0L;
        r.Run(
            120,
            until: () =>
            {
                if (OwnStation() is null)
                    since = r.Game.Now;
                // A door shut by the robot imposter holds back every sabotage for a while.
                return r.Game.Now - since >= 300
                    && r.Game.Map.Doors.All(d => !r.Game.DoorIsClosed(d.Id));
            }
        );
        var at = OwnStation();
        Assert.NotNull(at);

        Assert.True(r.Do(1, new SabotageOp(facility)));
        r.Run(1);
        Assert.True(r.Game.Sabotage.Ongoing);
        Assert.True(
            Vector2.Distance(r[2].Position, at.Value) > 0.5f,
            $"{who} still stands at a station whose step cannot be finished"
        );
    }
}
