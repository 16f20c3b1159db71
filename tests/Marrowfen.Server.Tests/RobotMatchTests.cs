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
                    if (
                        !before.Hidden
                        && !hidden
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
