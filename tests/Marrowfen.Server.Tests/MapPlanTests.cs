using System.Numerics;
using Marrowfen.Rules;

namespace Marrowfen.Server.Tests;

public class MapPlanTests
{
    private static readonly MapPlan Map = Data.Map;
    private static readonly MapNavigator Nav = new(Map);

    [Fact]
    public void The_deck_has_fourteen_separate_rooms_doors_and_three_vent_networks()
    {
        var rooms = Map.Rooms.ToList();
        Assert.Equal(Enumerable.Range(1, 14), rooms.Select(r => r.Room).Order());
        foreach (var a in Map.Areas)
        foreach (var b in Map.Areas.Where(b => b != a))
            Assert.False(a.Bounds.Overlaps(b.Bounds), $"{a.Key} overlaps {b.Key}");
        Assert.True(Map.Doors.Count >= 6);
        Assert.All(Map.Doors, d => Assert.Contains(Map.Openings, o => o.Door == d.Id));
        Assert.Equal(9, Map.Vents.Count);
        Assert.All(
            Map.Vents,
            v =>
            {
                Assert.All(v.Links, l => Assert.NotNull(Map.Vent(l)));
                Assert.True(Map.RoomAt(v.Position) > 0);
            }
        );
        var networks = Map
            .Vents.Select(v => string.Join(",", v.Links.Append(v.Id).Order()))
            .Distinct();
        Assert.Equal(3, networks.Count());
    }

    [Fact]
    public void Every_doorway_lies_on_the_edge_both_of_its_areas_share()
    {
        foreach (var o in Map.Openings)
        {
            var s = o.Segment;
            foreach (var key in new[] { o.A, o.B })
            {
                var box = Map.Area(key).Bounds;
                var onEdge = o.IsUpDown
                    ? s.A.Y == box.MinZ || s.A.Y == box.MaxZ
                    : s.A.X == box.MinX || s.A.X == box.MaxX;
                Assert.True(onEdge, $"doorway {o.A}-{o.B} is not on an edge of {key}");
                Assert.True(box.Contains(s.A) && box.Contains(s.B));
            }
        }
    }

    [Fact]
    public void Every_step_has_a_station_in_its_room_and_the_shared_ones_have_one()
    {
        foreach (var task in Data.Tasks.Tasks)
        foreach (var (step, i) in task.SubTasksIds.Select((s, i) => (s, i)))
        {
            var stations = Map.Stations.Where(s => s.Step == step).ToList();
            if (task.BindFirstItem == 1 && i > 0)
                continue;
            Assert.NotEmpty(stations);
            if (task.Classification == TaskClass.Urgent)
                Assert.Single(stations);
            Assert.All(stations, s => Assert.Equal(s.Room, Map.RoomAt(s.Position)));
        }
    }

    [Fact]
    public void Walks_from_the_table_reach_every_station_vent_and_spawn_without_crossing_a_wall()
    {
        var targets = Map
            .Stations.Select(s => s.Position)
            .Concat(Map.Vents.Select(v => v.Position))
            .Concat(Enumerable.Range(1, 10).Select(Map.Spawn));
        foreach (var target in targets)
        {
            var path = Nav.FindPath(Map.MeetingTablePosition + new Vector2(0.5f, 0.5f), target);
            Assert.NotNull(path);
            var from = Map.MeetingTablePosition + new Vector2(0.5f, 0.5f);
            foreach (var point in path!)
            {
                Assert.True(Map.IsClearPath(from, point), $"{from} to {point} crosses a wall");
                from = point;
            }
        }
    }

    [Fact]
    public void A_closed_door_blocks_the_walk_into_its_room()
    {
        var engine = Map.Stations.First(s => s.Room == 11).Position;
        var door = Map.Doors.Single(d => d.Room == 11).Id;
        Assert.NotNull(Nav.FindPath(Map.MeetingTablePosition, engine));
        Assert.Null(Nav.FindPath(Map.MeetingTablePosition, engine, id => id == door));
    }

    [Fact]
    public void Tasks_cover_every_mini_game_with_ids_the_client_can_read()
    {
        var tasks = Data.Tasks;
        Assert.Equal(
            Enumerable.Range(0, 32),
            tasks.Steps.Select(s => s.MinigameId).Distinct().Order()
        );
        Assert.Equal(Enumerable.Range(0, 32), tasks.MiniGames.Select(m => m.MiniGameType).Order());
        foreach (var t in tasks.Tasks)
        {
            Assert.InRange(t.Id, 1, 99);
            Assert.InRange(t.SubTasksIds.Count, 1, 9);
            Assert.Equal(t.SubTasksIds.Select((_, i) => t.Id * 100 + i + 1), t.SubTasksIds);
            Assert.All(t.SubTasksIds, s => Assert.NotNull(tasks.Step(s)));
        }
        foreach (var facility in Map.Facilities)
            Assert.Equal(facility.Task, tasks.RepairFor(facility.Id)?.Id);
        Assert.Equal([19, 20, 21, 22], tasks.OfClass(TaskClass.Urgent).Select(t => t.Id));
    }
}

public class RulesFileTests
{
    [Theory]
    [InlineData("""{ "imposterCount": 0 }""", "imposterCount must be 1 to 3")]
    [InlineData("""{ "forcedCrewSeats": [11] }""", "forced seats must be 1 to 10")]
    [InlineData("""{ "doorCloseCdMs": -1 }""", "times cannot be negative")]
    [InlineData("""{ "imposterCount": "two" }""", "$.imposterCount")]
    [InlineData("""[1, 2]""", "one object")]
    public void A_rules_file_a_room_cannot_play_by_is_refused_with_the_reason(
        string json,
        string reason
    )
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, json);
        try
        {
            var refused = Assert.Throws<InvalidDataException>(() =>
                DataFiles.LoadRules(DataFiles.DefaultFolder, file)
            );
            Assert.Contains(reason, refused.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_rules_file_overrides_only_what_it_names()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(
            file,
            """{ "forcedImposterSeats": [1], "chosenTasks": [10], "imposterKillCdMs": 5000, }"""
        );
        var rules = DataFiles.LoadRules(DataFiles.DefaultFolder, file);
        File.Delete(file);
        Assert.Equal([1], rules.ForcedImposterSeats);
        Assert.Equal([10], rules.ChosenTasks);
        Assert.Empty(rules.ForcedCrewSeats);
        Assert.Equal(
            Data.Rules with
            {
                ForcedImposterSeats = rules.ForcedImposterSeats,
                ForcedCrewSeats = rules.ForcedCrewSeats,
                ChosenTasks = rules.ChosenTasks,
                ImposterKillCdMs = 5000,
            },
            rules
        );
    }
}
