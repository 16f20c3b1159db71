using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The world's layers as the fog, doors, maps and cameras name them.</summary>
public static class FogLayers
{
    public const string FogOfWarWall = WorldLayers.FogOfWarWallName;
    public const string OprationItem = WorldLayers.OprationItemName;
    public const string Door = WorldLayers.DoorName;
    public const string Room = WorldLayers.RoomName;
    public const string OtherPlayer = WorldLayers.OtherPlayerName;
    public const string Monitoring = WorldLayers.MonitoringName;
    public const string Ghost = WorldLayers.GhostName;

    /// <summary>The crew map picture and the markers the map cameras film.</summary>
    public const int CrewMap = WorldLayers.CrewMap;

    /// <summary>The imposter map picture.</summary>
    public const int ImposterMap = WorldLayers.ImposterMap;

    /// <summary>The layer of a name.</summary>
    public static int Of(string name) =>
        name switch
        {
            FogOfWarWall => WorldLayers.FogOfWarWall,
            OprationItem => WorldLayers.OprationItem,
            Door => WorldLayers.Door,
            Room => WorldLayers.Room,
            OtherPlayer => WorldLayers.OtherPlayer,
            Monitoring => WorldLayers.Monitoring,
            Ghost => WorldLayers.Ghost,
            _ => throw new ArgumentException($"no world layer \"{name}\"", nameof(name)),
        };

    /// <summary>The mask the grid is measured against.</summary>
    public static int MeasureMask =>
        Layers.MaskOf(WorldLayers.FogOfWarWall, WorldLayers.OprationItem, WorldLayers.Door);

    public static void SetLayerRecursively(Node node, int layer) =>
        WorldLayers.SetLayerRecursively(node, layer);
}
