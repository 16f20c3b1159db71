/*
 * Checks the game's configuration from three sides: the boot that loads it, the packaged sheets
 * and data asset against the tables they mirror, and the lookups the game makes. GameDataManager
 * holds everything in static state, so a test that swaps a source or path remembers the old one
 * and restores it in a finally block. Tests that only read use the packaged tables. OwnTableTests
 * replaces the tables themselves, and therefore runs in a collection that is not parallel with
 * others.
 */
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
        // The source counts its calls and returns two rows with the same ConfigID, so one run
        // covers both loading once and resolving duplicates.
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
            // Forgetting the earlier boot makes the first Init load again, whatever ran before.
            // The second Init must then find the work done and leave the count at 1.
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
        // The source is already restored, but the sheet keeps the rows it was loaded with. Of the
        // two rows for 90001 the first one wins.
        Assert.Equal("first", AISpeakMessageConfigSheet.Get(90001)?.Content);
    }

    [Fact]
    public void The_packaged_sheet_set_carries_every_task_step_room_and_setting_of_the_tables()
    {
        var set = GameDataManager.LoadSheetSet()!;
        var data = GameDataManager.gameData!;

        // Ids are compared as sequences, so the sheets must hold the same rows in the same order
        // as the tables, here and in the checks below.
        Assert.Equal(data.taskConfigs.Select(t => t.id), set.TaskConfigs.Select(t => t.id));
        Assert.Equal(
            data.taskConfigs.Single(t => t.id == 8).subTasksIds,
            set.TaskConfigs.Single(t => t.id == 8).subTasksId
        );
        Assert.Equal(data.subTaskConfigs.Select(s => s.id), set.SubTaskConfigs.Select(s => s.id));
        Assert.Equal(data.miniGameConfigs.Select(m => m.id), set.MiniGameConfigs.Select(m => m.id));
        Assert.Equal(data.roomConfigs.Select(r => r.id), set.RoomConfigs.Select(r => r.id));
        Assert.All(set.RoomConfigs, r => Assert.NotEqual("", r.roomName));
        // One setting is compared in full to show that the columns land in the right fields:
        // default 4, range 2 to 6, step 0.5.
        var speed = set.RoomPropConfigs.Single(r => r.id == (int)RoomPropType.MoveSpeed);
        Assert.Equal(
            ("移动速度", 11108, 4f, 2f, 6f, 0.5f),
            (
                speed.propName,
                speed.nameId,
                speed.defaultValue,
                speed.minValue,
                speed.maxValue,
                speed.step
            )
        );
        Assert.Empty(set.AIConfigs);
        Assert.Empty(set.LanguageStringConfigs);
    }

    [Fact]
    public void A_missing_sheet_set_is_logged_and_gives_none()
    {
        var before = GameDataManager.configPath;
        using var log = new Foundation.LogCapture();
        // Points the loader at a folder with no sheet set. The load must return null rather than
        // throw, and log the missing asset exactly once.
        GameDataManager.configPath = "Marrowfen/Config/GenCode/Nowhere";
        try
        {
            Assert.Null(GameDataManager.LoadSheetSet());
        }
        finally
        {
            GameDataManager.configPath = before;
        }
        Assert.Single(log.Containing("Nowhere.asset"));
    }

    /// <summary>
    /// An expected value of -1 stands for the length of the whole table, since 10,000 asks for more
    /// tasks than there are rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(10_000, -1)]
    public void Random_tasks_are_distinct_and_never_more_than_the_table(int count, int expected)
    {
        var tasks = GameDataManager.GetRandomTasks(count);

        Assert.Equal(
            expected < 0 ? GameDataManager.GetAllTaskConfig()!.Length : expected,
            tasks.Count
        );
        // If a task had been drawn twice, the distinct count would be lower than the total.
        Assert.Equal(tasks.Count, tasks.Select(t => t.taskId).Distinct().Count());
        Assert.All(tasks, t => Assert.NotEmpty(t.subTasks));
    }

    /// <summary>
    /// What a missing row gives depends on the lookup: null for a single step, 0 for a mini-game,
    /// an empty string for a room name and an empty collection for a task's steps. Callers have to
    /// test for the form they get.
    /// </summary>
    [Fact]
    public void Lookups_of_missing_rows_give_nothing()
    {
        Assert.Null(GameDataManager.GetSubTaskConfig(-5, 1));
        Assert.Equal(0, GameDataManager.GetMiniGameByTaskId(-5));
        Assert.Equal("", GameDataManager.GetRoomName(0));
        Assert.Empty(GameDataManager.GetTaskById(-5));
        // Only a non-null result is required here, so callers may enumerate it without a null
        // check.
        Assert.NotNull(GameDataManager.GetSubTaskConfigs(-5));
        Assert.Equal(RoomPropTable.Rows.Count, GameDataManager.GetAllRoomPropConfig()!.Length);
    }

    [Fact]
    public void The_packaged_data_asset_holds_every_row_of_the_tables_it_is_built_from()
    {
        var data = GameDataManager.LoadDataAsset()!;
        var folder = Rules.DataFiles.DefaultFolder;
        var tasks = Rules.DataFiles.LoadTasks(folder);
        var guides = GuideTables.Load(folder)!;
        // Several areas of the map can belong to one room, so the rooms are made distinct here and
        // sorted before they are compared with the asset's rows.
        var rooms = Rules.DataFiles.LoadMap(folder).Rooms.Select(a => a.Room).Distinct();

        Assert.Equal(tasks.Tasks.Select(t => t.Id), data.taskConfigs.Select(t => t.id));
        Assert.Equal(tasks.Steps.Select(s => s.Id), data.subTaskConfigs.Select(s => s.id));
        Assert.Equal(tasks.MiniGames.Select(m => m.Id), data.miniGameConfigs.Select(m => m.id));
        Assert.Equal(
            tasks.Task(8)!.SubTasksIds,
            data.taskConfigs.Single(t => t.id == 8).subTasksIds
        );
        Assert.Equal(rooms.Order(), data.roomConfigs.Select(r => r.id));
        // The name's text id follows from the room id: room 4, for example, has 13904.
        Assert.All(data.roomConfigs, r => Assert.Equal(13900 + r.id, r.roomNameId));
        Assert.Equal(guides.guideConfigs.Length, data.guideConfigs.Length);
        Assert.Equal(guides.guideStepConfigs.Length, data.guideStepConfigs.Length);
        Assert.Equal(25, data.roomPropConfigs.Length);
        var speed = data.roomPropConfigs.Single(r => r.roomPropType == RoomPropType.MoveSpeed);
        Assert.Equal(
            (4f, 2f, 6f, 0.5f),
            (speed.defaultValue, speed.minValue, speed.maxValue, speed.step)
        );
        // The data asset keeps the name id as a string, while the sheet set holds the same id as a
        // number.
        Assert.Equal("11108", speed.nameId);
    }

    [Fact]
    public void A_map_written_with_more_keys_than_values_reads_the_pairs_it_has()
    {
        // Three keys meet two values, so a gives 1, b gives 2 and c is dropped. Reading stops at
        // the shorter list instead of throwing.
        var wrapped = JsonSerializer.Deserialize<Serialization<string, int>>(
            """{"keys":["a","b","c"],"values":[1,2]}"""
        )!;

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, wrapped.ToDictionary());
    }

    [Fact]
    public void A_wrapped_list_round_trips_and_a_missing_one_reads_empty()
    {
        var json = JsonSerializer.Serialize(new Serialization<int>([3, 1, 2]));

        // The order 3, 1, 2 must survive, so the list is neither sorted nor treated as a set.
        Assert.Equal([3, 1, 2], JsonSerializer.Deserialize<Serialization<int>>(json)!.ToList());
        // A null target must read as an empty list, so that callers need no null check.
        Assert.Empty(
            JsonSerializer.Deserialize<Serialization<int>>("""{"target":null}""")!.ToList()
        );
    }
}

/// <summary>Tables of its own in place of the packaged ones: nothing else may read the tables meanwhile.</summary>
[CollectionDefinition(nameof(OwnTablesCollection), DisableParallelization = true)]
public sealed class OwnTablesCollection;

[Collection(nameof(OwnTablesCollection))]
public class OwnTableTests
{
    [Fact]
    public void A_server_task_whose_step_has_no_row_is_logged_by_its_task_id()
    {
        var before = GameDataManager.DataSource;
        using var log = new Foundation.LogCapture();
        // Task 77 names two steps, but only 7702 has a row, so 7701 is the gap that has to be
        // logged.
        GameDataManager.DataSource = () =>
            new AllConfigInfo
            {
                taskConfigs = [new TaskConfig { id = 77, subTasksIds = [7701, 7702] }],
                subTaskConfigs = [new SubTaskConfig { id = 7702, minigameId = 3 }],
                roomConfigs = [new RoomConfig { id = 4, roomNameId = 13904 }],
            };
        // A new source takes effect only when the tables are reloaded. The finally block therefore
        // restores the source first and reloads after it.
        GameDataManager.ReloadTasks();
        try
        {
            var sent = new Gameserver.PlayerTask { Id = 77 };
            // One entry is sent for each of the task's two steps, so the missing row is the only
            // thing wrong with the message.
            sent.Tasks.Add(new Gameserver.MetaTask { Complete = true });
            sent.Tasks.Add(new Gameserver.MetaTask { Complete = false });
            var task = GameDataManager.GenTask(sent)!;

            Assert.Single(log.Containing("任务id:77"));
            // The step without a row is left out and the other one is kept, rather than the whole
            // task being refused.
            Assert.Equal([7702], task.subTasks.Select(s => s.subTaskId));
            Assert.Equal(3, GameDataManager.GetMiniGameByTaskId(7702));
            // Room 5 has no row in these tables and gives an empty name, while room 4 finds its
            // text through 13904.
            Assert.Equal("", GameDataManager.GetRoomName(5));
            Assert.NotEqual("", GameDataManager.GetRoomName(4));
        }
        finally
        {
            GameDataManager.DataSource = before;
            GameDataManager.ReloadTasks();
        }
    }
}
