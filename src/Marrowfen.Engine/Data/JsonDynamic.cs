using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowfen.Engine.Data;

/// <summary>
/// JSON without a record type: a tree of <see cref="JsonNode"/>s to read by key and index, and to build and
/// write. Objects keep their members in insertion order and are written with no white space.
/// </summary>
public static class JsonDynamic
{
    private static readonly JsonSerializerOptions s_compact = new() { WriteIndented = false };

    /// <summary>The tree, or null when the text is not JSON.</summary>
    public static JsonNode? Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Write(JsonNode? node) => node?.ToJsonString(s_compact) ?? "null";

    /// <summary>A member read as text, whether it holds a string or any other value.</summary>
    public static string? Text(this JsonNode? node, string key) =>
        node?[key] switch
        {
            null => null,
            JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
            var other => other.ToJsonString(s_compact),
        };

    public static long Int64(this JsonNode? node, string key, long fallback = 0) =>
        node?[key] is JsonValue v && v.TryGetValue(out long n) ? n : fallback;

    public static double Number(this JsonNode? node, string key, double fallback = 0) =>
        node?[key] is JsonValue v && v.TryGetValue(out double n) ? n : fallback;

    public static bool Bool(this JsonNode? node, string key, bool fallback = false) =>
        node?[key] is JsonValue v && v.TryGetValue(out bool b) ? b : fallback;
}
