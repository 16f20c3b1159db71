using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Marrowfen.Engine.Data;

/// <summary>
/// Reads and writes plain records the way the game's data expects: public fields as well as properties
/// (inherited ones too), enums as integers, 64-bit integers exact, missing keys leaving the defaults,
/// unknown keys skipped, and a member that holds a JSON text inside a string read as the object it encodes.
/// Members are written in declaration order with no white space.
/// </summary>
public static class JsonRecords
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? Read(string json, Type type) =>
        JsonSerializer.Deserialize(json, type, Options);

    /// <summary>Like <see cref="Read{T}"/>, but gives null instead of throwing for malformed text.</summary>
    public static T? TryRead<T>(string json)
    {
        try
        {
            return Read<T>(json);
        }
        catch (JsonException)
        {
            return default;
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers = { info => AcceptNestedText(info, options) },
        };
        return options;
    }

    private static void AcceptNestedText(JsonTypeInfo info, JsonSerializerOptions options)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var property in info.Properties)
            if (IsStructured(property.PropertyType) && property.CustomConverter is null)
                property.CustomConverter = (JsonConverter)
                    Activator.CreateInstance(
                        typeof(NestedTextConverter<>).MakeGenericType(property.PropertyType),
                        options
                    )!;
    }

    // Records and collections of our own may arrive as JSON text; plain values (strings, numbers, byte
    // arrays, URIs, vectors, JSON nodes) keep their usual reading.
    private static bool IsStructured(Type type) =>
        !type.IsPrimitive
        && !type.IsEnum
        && Nullable.GetUnderlyingType(type) is null
        && type.Namespace is not ("System" or "System.Numerics" or "System.Text.Json.Nodes")
        && (type.IsClass || type.IsInterface || type.IsValueType);

    /// <summary>Reads a member either as JSON or as a string holding JSON.</summary>
    private sealed class NestedTextConverter<T>(JsonSerializerOptions options) : JsonConverter<T>
    {
        public override bool HandleNull => false;

        public override T? Read(
            ref Utf8JsonReader reader,
            Type typeToConvert,
            JsonSerializerOptions _
        )
        {
            if (reader.TokenType != JsonTokenType.String)
                return JsonSerializer.Deserialize<T>(ref reader, options);
            var text = reader.GetString();
            return string.IsNullOrWhiteSpace(text)
                ? default
                : JsonSerializer.Deserialize<T>(text, options);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions _) =>
            JsonSerializer.Serialize(writer, value, options);
    }
}
