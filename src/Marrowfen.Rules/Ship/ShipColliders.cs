using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marrowfen.Rules.Ship;

/// <summary>What a collider box of the deck is for; the world puts each kind on its layers.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ColliderKind>))]
public enum ColliderKind
{
    /// <summary>Blocks sight and movement.</summary>
    Wall,

    /// <summary>A door leaf, named after its door room: blocks while closed.</summary>
    Door,

    /// <summary>A usable object: offered when lit, does not block sight.</summary>
    Usable,

    /// <summary>A large prop: blocks movement only.</summary>
    Prop,
}

/// <summary>An axis-aligned collider box in game coordinates (y up).</summary>
public sealed record ColliderBox(ColliderKind Kind, string Name, Vector3 Center, Vector3 Size)
{
    [JsonIgnore]
    public Vector3 Min => Center - Size / 2;

    [JsonIgnore]
    public Vector3 Max => Center + Size / 2;

    /// <summary>The door room of a door leaf named "door_ROOM_LEAF", else −1.</summary>
    [JsonIgnore]
    public int DoorRoom =>
        Kind == ColliderKind.Door
        && Name.Split('_') is [_, var room, ..]
        && int.TryParse(room, out var id)
            ? id
            : -1;

    /// <summary>Distance on the floor from a point to this box, 0 inside it.</summary>
    public float FloorDistance(Vector2 p)
    {
        var dx = MathF.Max(MathF.Max(Min.X - p.X, p.X - Max.X), 0);
        var dz = MathF.Max(MathF.Max(Min.Z - p.Y, p.Y - Max.Z), 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>The deck's collider boxes as the content build writes them next to the deck model.</summary>
public sealed class ShipColliders
{
    public required List<ColliderBox> Colliders { get; init; }

    private static readonly JsonSerializerOptions Options = new(DataFiles.Camel)
    {
        WriteIndented = true,
        IncludeFields = true,
        Converters = { new Vector3Converter() },
    };

    public static ShipColliders Read(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Colliders from the text of a colliders file; <paramref name="source"/> names it in errors.</summary>
    public static ShipColliders Parse(string json, string source = "colliders") =>
        JsonSerializer.Deserialize<ShipColliders>(json, Options)
        ?? throw new InvalidDataException($"{source} is empty");

    public static string Write(IEnumerable<ColliderBox> colliders) =>
        JsonSerializer.Serialize(new ShipColliders { Colliders = [.. colliders] }, Options);

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(
            ref Utf8JsonReader reader,
            Type type,
            JsonSerializerOptions options
        )
        {
            var a = JsonSerializer.Deserialize<float[]>(ref reader) ?? [];
            return a.Length == 3
                ? new(a[0], a[1], a[2])
                : throw new JsonException("a vector needs three numbers");
        }

        public override void Write(
            Utf8JsonWriter writer,
            Vector3 value,
            JsonSerializerOptions options
        )
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }
}
