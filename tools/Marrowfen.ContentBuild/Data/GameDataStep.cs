using System.Text.Json.Nodes;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Data;

/// <summary>
/// The game's configuration tables as one data asset: tasks, steps and mini-games from the task table the
/// server deals from, the rooms of the map plan, the room settings' bounds and the tutorial guides. The
/// client reads only this; the sources stay the one home of each row.
/// </summary>
public sealed class GameDataStep : IContentStep
{
    public const string DataPath = "Marrowfen/GameData/Data.asset";
    private const string MapId = "M002";

    public string Name => "game data";

    public void Run(ContentContext context)
    {
        var data = context.Source("data");
        string[] inputs =
        [
            context.Source("data/tasks.json"),
            context.Source($"data/map_{MapId}.json"),
            context.Source("data/room_props.json"),
            context.Source("data/guides.json"),
        ];
        var output = context.Output(DataPath);
        if (!context.IsStale(output, inputs))
            return;
        var asset = Build(
            DataFiles.LoadTasks(data),
            DataFiles.LoadMap(data, MapId),
            ReadObject(inputs[2]),
            ReadObject(inputs[3])
        );
        var part = output + ".part";
        try
        {
            File.WriteAllText(part, asset.ToJsonString());
            File.Move(part, output, overwrite: true);
        }
        finally
        {
            File.Delete(part);
        }
    }

    /// <summary>The asset's record, its members named as the client reads them.</summary>
    public static JsonObject Build(
        TaskTable tasks,
        MapPlan map,
        JsonObject roomProps,
        JsonObject guides
    ) =>
        new()
        {
            ["roomPropConfigs"] = Rows(roomProps, "roomPropConfigs"),
            ["miniGameConfigs"] = Array(tasks.MiniGames.Select(MiniGame)),
            ["taskConfigs"] = Array(tasks.Tasks.Select(Task)),
            ["subTaskConfigs"] = Array(tasks.Steps.Select(Step)),
            ["roomConfigs"] = Array(map.Rooms.Select(a => a.Room).Distinct().Order().Select(Room)),
            ["guideConfigs"] = Rows(guides, "guideConfigs"),
            ["guideStepConfigs"] = Rows(guides, "guideStepConfigs"),
        };

    private static JsonObject MiniGame(MiniGameRow r) =>
        new()
        {
            ["id"] = r.Id,
            ["miniGameType"] = r.MiniGameType,
            ["tipTitleId"] = r.TipTitleId,
            ["param_1"] = r.Param1,
            ["param_2"] = r.Param2,
        };

    private static JsonObject Task(TaskRow r) =>
        new()
        {
            ["id"] = r.Id,
            ["taskType"] = (int)r.TaskType,
            ["taskName"] = r.TaskName,
            ["subTasksId"] = string.Join(",", r.SubTasksIds),
            ["needbroadcast"] = 0,
            ["taskClassification"] = (int)r.Classification,
            ["subTasksIds"] = Array(r.SubTasksIds.Select(id => (JsonNode)id)),
            ["facilityId"] = r.FacilityId,
            ["effect"] = (int)r.Effect,
            ["taskNameId"] = r.TaskNameId,
            ["bindFirstItem"] = r.BindFirstItem,
            ["isBindOnce"] = r.IsBindOnce,
        };

    private static JsonObject Step(StepRow r) =>
        new()
        {
            ["id"] = r.Id,
            ["subTaskType"] = r.SubTaskType,
            ["subTaskName"] = r.SubTaskName,
            ["minigameId"] = r.MinigameId,
            ["param"] = r.Param,
            ["subTaskNameId"] = r.SubTaskNameId,
        };

    private static JsonObject Room(int room) =>
        new() { ["id"] = room, ["roomNameId"] = MapPlan.RoomNameTextBase + room };

    private static JsonArray Array(IEnumerable<JsonNode> rows) => [.. rows];

    // Rows kept in the client's own field names are carried over as they stand.
    private static JsonArray Rows(JsonObject file, string name) =>
        file[name] is JsonArray rows
            ? (JsonArray)rows.DeepClone()
            : throw new InvalidDataException($"{name} is missing");

    private static JsonObject ReadObject(string path) =>
        JsonNode.Parse(File.ReadAllText(path)) as JsonObject
        ?? throw new InvalidDataException($"{path} is not an object");
}
