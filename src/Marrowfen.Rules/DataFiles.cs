/*
 * Turns JSON files in a data folder into typed rules, maps, tasks and catalogue objects. The plain
 * loaders go through one generic reader, which pairs a file name with either the camel-case or the
 * snake-case options. Loading rules with an override takes another path: the two texts are merged
 * as JSON trees, then deserialised once and checked. Nothing is cached, so each load reads the
 * disk again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marrowfen.Rules;

/// <summary>Reads the shared data files. Each loader reads one file; a missing or broken file throws.</summary>
public static class DataFiles
{
    public static readonly JsonSerializerOptions Camel = new(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Maps ItemList to "item_list"; an explicit JsonPropertyName still wins, as with "get_type" on
    /// StoreItem.Source.
    /// </summary>
    public static readonly JsonSerializerOptions Snake = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The data folder beside the running program, where the build copies content/data.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data");

    public static RoomRules LoadRules(string folder) =>
        Read<RoomRules>(folder, "rules.json", Camel);

    /// <summary>The defaults, overridden field by field by a rules file when one is given.</summary>
    public static RoomRules LoadRules(string folder, string? overrideFile)
    {
        if (overrideFile is null)
            return LoadRules(folder);
        RoomRules? rules;
        try
        {
            // Merging happens before deserialising because a typed object could not tell a setting
            // left out from one set to its default.
            var merged = MergeJson(
                File.ReadAllText(Path.Combine(folder, "rules.json")),
                File.ReadAllText(overrideFile)
            );
            rules = JsonSerializer.Deserialize<RoomRules>(merged, Camel);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{overrideFile}: {e.Message}", e);
        }
        if (rules is null)
            throw new InvalidDataException($"{overrideFile} holds no rules");
        // Problems are gathered into one message, so a bad override shows them together.
        if (rules.Problems().ToList() is { Count: > 0 } problems)
            throw new InvalidDataException($"{overrideFile}: {string.Join("; ", problems)}");
        return rules;
    }

    public static MapPlan LoadMap(string folder, string id = "M002") =>
        Read<MapPlan>(folder, $"map_{id}.json", Camel);

    public static TaskTable LoadTasks(string folder) =>
        Read<TaskTable>(folder, "tasks.json", Camel);

    public static Catalogue LoadCatalogue(string folder) =>
        Read<Catalogue>(folder, "catalogue.json", Snake);

    private static T Read<T>(string folder, string name, JsonSerializerOptions options)
    {
        var path = Path.Combine(folder, name);
        using var stream = File.OpenRead(path);
        // Deserialize returns null when the file's whole content is the JSON literal null;
        // malformed JSON throws JsonException instead.
        return JsonSerializer.Deserialize<T>(stream, options)
            ?? throw new InvalidDataException($"{path} holds no {typeof(T).Name}");
    }

    private static string MergeJson(string baseJson, string overJson)
    {
        var target = System.Text.Json.Nodes.JsonNode.Parse(baseJson)!.AsObject();
        var source =
            System.Text.Json.Nodes.JsonNode.Parse(
                overJson,
                documentOptions: new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                }
            ) as System.Text.Json.Nodes.JsonObject
            ?? throw new JsonException("a rules file holds one object of settings");
        // Only top-level keys merge: {"a":1,"b":{"x":1,"y":2}} overlaid with {"b":{"x":5}} gives
        // {"a":1,"b":{"x":5}}, losing y. An explicit null replaces the default too. The clone is
        // needed because a JsonNode that already has a parent cannot be attached to another.
        foreach (var (key, value) in source)
            target[key] = value?.DeepClone();
        return target.ToJsonString();
    }
}
