using System.Text.Json;
using Avatar;

namespace Marrowfen.Game.Tests.Tasks;

/// <summary>The configuration tables as the match boot loads them, and the generated sheets beside them.</summary>
public class ConfigTableTests
{
    [Fact]
    public void The_boot_loads_tables_and_sheets_once_and_keeps_the_first_row_of_an_id()
    {
        var calls = 0;
        var before = GameDataManager.SheetSource;
        GameDataManager.SheetSource = () =>
        {
            calls++;
            return new SerializableSet
            {
                AISpeakMessageConfigs =
                [
                    new() { ConfigID = 90001, Content = "first" },
                    new() { ConfigID = 90001, Content = "second" },
                ],
            };
        };
        try
        {
            GameDataManager.ForgetInit();
            GameDataManager.Init();
            GameDataManager.Init();
        }
        finally
        {
            GameDataManager.SheetSource = before;
        }

        Assert.True(GameDataManager.isInit);
        Assert.Equal(1, calls);
        Assert.Equal("first", AISpeakMessageConfigSheet.Get(90001)?.Content);
    }

    [Fact]
    public void The_sheets_our_tables_give_carry_every_task_step_and_room_setting()
    {
        var set = SerializableSet.FromTables();

        Assert.Equal(GameDataManager.Tasks.Tasks.Count, set.TaskConfigs.Length);
        Assert.Equal(GameDataManager.Tasks.Steps.Count, set.SubTaskConfigs.Length);
        Assert.Equal(RoomPropTable.Rows.Count, set.RoomPropConfigs.Length);
        Assert.NotEmpty(set.RoomConfigs);
        Assert.Empty(set.AIConfigs);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(10_000, -1)]
    public void Random_tasks_are_distinct_and_never_more_than_the_table(int count, int expected)
    {
        var tasks = GameDataManager.GetRandomTasks(count);

        Assert.Equal(expected < 0 ? GameDataManager.Tasks.Tasks.Count : expected, tasks.Count);
        Assert.Equal(tasks.Count, tasks.Select(t => t.taskId).Distinct().Count());
        Assert.All(tasks, t => Assert.NotEmpty(t.subTasks));
    }

    [Fact]
    public void Lookups_of_missing_rows_give_nothing()
    {
        Assert.Null(GameDataManager.GetSubTaskConfig(-5, 1));
        Assert.Equal(0, GameDataManager.GetMiniGameByTaskId(-5));
        Assert.Equal("", GameDataManager.GetRoomName(0));
        Assert.Empty(GameDataManager.GetTaskById(-5));
        Assert.NotNull(GameDataManager.GetSubTaskConfigs(-5));
        Assert.Equal(RoomPropTable.Rows.Count, GameDataManager.GetAllRoomPropConfig()!.Length);
    }

    [Fact]
    public void A_map_written_with_more_keys_than_values_reads_the_pairs_it_has()
    {
        var wrapped = JsonSerializer.Deserialize<Serialization<string, int>>(
            """{"keys":["a","b","c"],"values":[1,2]}"""
        )!;

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, wrapped.ToDictionary());
    }

    [Fact]
    public void A_wrapped_list_round_trips_and_a_missing_one_reads_empty()
    {
        var json = JsonSerializer.Serialize(new Serialization<int>([3, 1, 2]));

        Assert.Equal([3, 1, 2], JsonSerializer.Deserialize<Serialization<int>>(json)!.ToList());
        Assert.Empty(
            JsonSerializer.Deserialize<Serialization<int>>("""{"target":null}""")!.ToList()
        );
    }
}
