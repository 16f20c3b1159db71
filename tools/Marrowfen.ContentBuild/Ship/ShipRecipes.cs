/*
 * Reads two JSON recipes into typed data for the ship build: one for the look of corridors and
 * rooms and the props in them, one matching mini-games to devices. Both root types start from a
 * static Load, and their lookups answer null where the recipe has no entry.
 */
using System.Text.Json;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>How the rooms are dressed: floor, light and the large props, as written in content/ship.</summary>
public sealed class ShipDressing
{
    public float WallHeight { get; init; } = 1.1f;
    public float WallThickness { get; init; } = 0.3f;
    public required CorridorLook Corridor { get; init; }
    public required List<RoomLook> Rooms { get; init; }

    /// <summary>
    /// The first match in list order wins if an id occurs twice; a room without an entry gives
    /// null.
    /// </summary>
    public RoomLook? Room(int id) => Rooms.FirstOrDefault(r => r.Room == id);

    /// <summary>
    /// Malformed JSON or a missing required property already throws inside Deserialize; the throw
    /// here covers the JSON literal null.
    /// </summary>
    public static ShipDressing Load(string path) =>
        JsonSerializer.Deserialize<ShipDressing>(File.ReadAllText(path), DataFiles.Camel)
        ?? throw new InvalidDataException($"{path} is empty");
}

public sealed class CorridorLook
{
    public string Floor { get; init; } = "#6b4a33";
    public string Trim { get; init; } = "#8a6647";
    public string Light { get; init; } = "#ffd9a0";
}

public sealed class RoomLook
{
    public int Room { get; init; }
    public string Floor { get; init; } = "#888888";
    public string Pattern { get; init; } = "planks";
    public string Light { get; init; } = "#ffffff";
    public List<PropPlacement> Props { get; init; } = [];
}

public sealed class PropPlacement
{
    public required string Kind { get; init; }
    public float X { get; init; }
    public float Z { get; init; }
    public float Yaw { get; init; }
}

/// <summary>Which device model stands at a station, by the mini-game its step plays.</summary>
public sealed class StationDevices
{
    public required Dictionary<string, string> Devices { get; init; }

    /// <summary>
    /// JSON keys are text, so mini-game 7 is looked up as "7".
    /// </summary>
    public string? DeviceFor(int miniGame) => Devices.GetValueOrDefault(miniGame.ToString());

    public static StationDevices Load(string path) =>
        JsonSerializer.Deserialize<StationDevices>(File.ReadAllText(path), DataFiles.Camel)
        ?? throw new InvalidDataException($"{path} is empty");
}
