/*
 * Turns the task, map, room-setting and guide sources into two JSON assets. Run asks the context
 * whether either output is stale, loads the sources once and writes both through Write. Build
 * makes the client's record, which refers to names by text id, while BuildSheets makes the sheet
 * form, where room and setting names are looked up in the language table. Small row methods give
 * each record its fields, and the two forms differ in some types, so a new field has to be
 * considered in both.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Marrowfen.Rules;
using Marrowfen.Rules.Texts;

namespace Marrowfen.ContentBuild.Data;

/// <summary>
/// The game's configuration tables as one data asset: tasks, steps and mini-games from the task table the
/// server deals from, the rooms of the map plan, the room settings' bounds and the tutorial guides. The
/// client reads only this; the sources stay the one home of each row. Beside it goes the generated sheet
/// set, the same rows in the sheets' own shape, with names in the default language.
/// </summary>
public sealed class GameDataStep : IContentStep
{
    public const string DataPath = "Marrowfen/GameData/Data.asset";
    public const string SheetSetPath = "Marrowfen/Config/GenCode/SerializableSet.asset";
    private const string MapId = "M002";

    public string Name => "game data";

    public void Run(ContentContext context)
    {
        var data = context.Source("data");
        // The order matters: inputs[2] and inputs[3] are read by index further down as the room
        // settings and the guides.
        string[] inputs =
        [
            context.Source("data/tasks.json"),
            context.Source($"data/map_{MapId}.json"),
            context.Source("data/room_props.json"),
            context.Source("data/guides.json"),
        ];
        var texts = context.Source("texts");
        // Without a texts folder the sheets depend on the data files alone, and their looked-up
        // names come out empty.
        var textInputs = Directory.Exists(texts) ? Directory.EnumerateFiles(texts, "*.json") : [];
        var output = context.Output(DataPath);
        var sheetOutput = context.Output(SheetSetPath);
        // Both checks run before the test below because IsStale also counts each output as built
        // or skipped; joining them with a short-circuiting operator would lose a count.
        var dataStale = context.IsStale(output, inputs);
        // Only the sheets hold looked-up names, so a changed text file makes them stale but not
        // the data asset.
        var sheetsStale = context.IsStale(sheetOutput, [.. inputs, .. textInputs]);
        // If either output is stale both are written, so they come from the same reading of the
        // sources.
        if (!dataStale && !sheetsStale)
            return;
        var tasks = DataFiles.LoadTasks(data);
        var map = DataFiles.LoadMap(data, MapId);
        var roomProps = ReadObject(inputs[2]);
        Write(output, Build(tasks, map, roomProps, ReadObject(inputs[3])));
        var language = Directory.Exists(texts) ? TextTable.LoadFolder(texts) : TextTable.Empty;
        Write(sheetOutput, BuildSheets(tasks, map, roomProps, language));
    }

    private static void Write(string output, JsonObject asset)
    {
        // The text goes to a neighbouring file that is then moved over the output. A failure while
        // writing leaves the previous asset whole, not a cut-off one with a fresh time that would
        // pass as up to date.
        var part = output + ".part";
        try
        {
            File.WriteAllText(part, asset.ToJsonString());
            File.Move(part, output, overwrite: true);
        }
        finally
        {
            // After a successful move there is nothing left to delete, and File.Delete accepts a
            // missing file; after a failure this removes the partial one.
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

    /// <summary>
    /// The sheet set, its eight arrays in the sheets' order. The robot and language sheets stay empty: the
    /// game's texts come from the language table.
    /// </summary>
    public static JsonObject BuildSheets(
        TaskTable tasks,
        MapPlan map,
        JsonObject roomProps,
        TextTable language
    )
    {
        // An id with no entry in the table gives an empty name and does not stop the build.
        string Text(int id) => language.Find(Id(id))?.Chinese ?? "";
        // Rooms are reduced to distinct numbers in ascending order, so one that covers several
        // areas of the map gets one row. Setting rows that are not JSON objects are dropped here,
        // though Build carries them over.
        return new()
        {
            ["AIConfigs"] = new JsonArray(),
            ["AISpeakMessageConfigs"] = new JsonArray(),
            ["LanguageStringConfigs"] = new JsonArray(),
            ["MiniGameConfigs"] = Array(tasks.MiniGames.Select(MiniGameSheet)),
            ["RoomConfigs"] = Array(
                map.Rooms.Select(a => a.Room)
                    .Distinct()
                    .Order()
                    .Select(room => new JsonObject
                    {
                        ["id"] = room,
                        ["roomName"] = Text(MapPlan.RoomNameTextBase + room),
                    })
            ),
            ["RoomPropConfigs"] = Array(
                Rows(roomProps, "roomPropConfigs")
                    .OfType<JsonObject>()
                    .Select(r => RoomPropSheet(r, Text))
            ),
            ["SubTaskConfigs"] = Array(
                tasks.Steps.Select(r => new JsonObject
                {
                    ["id"] = r.Id,
                    ["subTaskType"] = r.SubTaskType,
                    ["subTaskName"] = r.SubTaskName,
                    ["minigameId"] = r.MinigameId,
                    ["param"] = r.Param,
                })
            ),
            ["TaskConfigs"] = Array(
                tasks.Tasks.Select(r => new JsonObject
                {
                    ["id"] = r.Id,
                    ["taskName"] = r.TaskName,
                    ["taskType"] = (int)r.TaskType,
                    ["subTasksId"] = Array(r.SubTasksIds.Select(id => (JsonNode)id)),
                    ["needbroadcast"] = 0,
                    ["taskClassification"] = (int)r.Classification,
                })
            ),
        };
    }

    /// <summary>
    /// This form holds whole numbers: a title id that does not parse becomes 0, and the casts drop
    /// any fraction from the parameters. MiniGame passes the same values on unconverted.
    /// </summary>
    private static JsonObject MiniGameSheet(MiniGameRow r) =>
        new()
        {
            ["id"] = r.Id,
            ["miniGameType"] = r.MiniGameType,
            ["tipTitleId"] = int.TryParse(r.TipTitleId, CultureInfo.InvariantCulture, out var t)
                ? t
                : 0,
            ["param_1"] = (int)r.Param1,
            ["param_2"] = (int)r.Param2,
        };

    /// <summary>
    /// The setting's type serves as both id and roomPropType, so a row without it throws. A missing
    /// or non-numeric nameId becomes 0, which is then looked up like any other id.
    /// </summary>
    private static JsonObject RoomPropSheet(JsonObject row, Func<int, string> text)
    {
        var type = row["roomPropType"]!.GetValue<int>();
        var nameId = int.TryParse(
            row["nameId"]?.GetValue<string>(),
            CultureInfo.InvariantCulture,
            out var n
        )
            ? n
            : 0;
        // The values are cloned because a JsonNode can have only one parent; adding the row's own
        // nodes to a second object would throw. A missing value stays null.
        return new()
        {
            ["id"] = type,
            ["propName"] = text(nameId),
            ["roomPropType"] = type,
            ["nameId"] = nameId,
            ["defaultValue"] = row["defaultValue"]?.DeepClone(),
            ["minValue"] = row["minValue"]?.DeepClone(),
            ["maxValue"] = row["maxValue"]?.DeepClone(),
            ["step"] = row["step"]?.DeepClone(),
        };
    }

    /// <summary>
    /// The invariant culture keeps the lookup key the same on every build machine.
    /// </summary>
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static JsonObject MiniGame(MiniGameRow r) =>
        new()
        {
            ["id"] = r.Id,
            ["miniGameType"] = r.MiniGameType,
            ["tipTitleId"] = r.TipTitleId,
            ["param_1"] = r.Param1,
            ["param_2"] = r.Param2,
        };

    /// <summary>
    /// The step ids are written twice: subTasksId as text such as "101,102", and subTasksIds as an
    /// array. In the sheets subTasksId is itself the array.
    /// </summary>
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

    /// <summary>
    /// The name is given as a text id, the base plus the room number, so room 5 gets the base plus
    /// 5; BuildSheets looks up the same id.
    /// </summary>
    private static JsonObject Room(int room) =>
        new() { ["id"] = room, ["roomNameId"] = MapPlan.RoomNameTextBase + room };

    private static JsonArray Array(IEnumerable<JsonNode> rows) => [.. rows];

    // Rows kept in the client's own field names are carried over as they stand.
    private static JsonArray Rows(JsonObject file, string name) =>
        file[name] is JsonArray rows
            ? (JsonArray)rows.DeepClone()
            : throw new InvalidDataException($"{name} is missing");

    /// <summary>
    /// A root that is an array, a plain value or null is refused with the path in the message; text
    /// that is not JSON fails earlier, in Parse.
    /// </summary>
    private static JsonObject ReadObject(string path) =>
        JsonNode.Parse(File.ReadAllText(path)) as JsonObject
        ?? throw new InvalidDataException($"{path} is not an object");
}
