using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The render and collision layers the fog, doors, maps and cameras work with. A name another part has
/// already given a layer keeps that layer; the rest take the slots below.
/// </summary>
public static class FogLayers
{
    public const string FogOfWarWall = "FogOfWarWall";
    public const string OprationItem = "OprationItem";
    public const string Door = "Door";
    public const string Room = "Room";
    public const string OtherPlayer = "OtherPlayer";
    public const string Monitoring = "Monitoring";
    public const string Ghost = "Ghost";

    /// <summary>The crew map picture and the markers the map cameras film.</summary>
    public const int CrewMap = 10;

    /// <summary>The imposter map picture.</summary>
    public const int ImposterMap = 16;

    private static readonly (string Name, int Slot)[] Defaults =
    [
        (FogOfWarWall, 8),
        (OprationItem, 9),
        (Door, 11),
        (Room, 13),
        (Monitoring, 14),
        (OtherPlayer, 22),
        (Ghost, 23),
    ];

    /// <summary>The layer of a name, naming it first when nobody has.</summary>
    public static int Of(string name)
    {
        var index = Layers.IndexOf(name);
        if (index >= 0)
            return index;
        foreach (var (n, slot) in Defaults)
        {
            if (n != name)
                continue;
            if (Layers.NameOf(slot) is null)
            {
                Layers.Name(slot, name);
                return slot;
            }
        }
        throw new InvalidOperationException($"no free layer for \"{name}\"");
    }

    /// <summary>The mask the grid is measured against.</summary>
    public static int MeasureMask => Layers.MaskOf(Of(FogOfWarWall), Of(OprationItem), Of(Door));

    /// <summary>Sets the layer of a node and every node below it.</summary>
    public static void SetLayerRecursively(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children)
            SetLayerRecursively(child, layer);
    }
}
