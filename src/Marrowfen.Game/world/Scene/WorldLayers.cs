using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// The physics and drawing layers of the play world, named once at start-up; the slots agree with those the
/// fog takes for the names it shares.
/// </summary>
public static class WorldLayers
{
    public const int Player = 20;
    public const int Room = 13;
    public const int CrewMap = 10;
    public const int FogOfWarWall = 8;
    public const int MyPlayer = 12;
    public const int OprationItem = 9;
    public const int Door = 11;
    public const int Ghost = 23;
    public const int ImposterMap = 16;
    public const int Monitoring = 14;
    public const int Prop = 18;
    public const int OtherPlayer = 22;

    /// <summary>The fog quad: the match camera draws it, the security cameras see past it.</summary>
    public const int Fog = 15;

    public const string PlayerName = "Player";
    public const string RoomName = "Room";
    public const string FogOfWarWallName = "FogOfWarWall";
    public const string OprationItemName = "OprationItem";
    public const string DoorName = "Door";
    public const string GhostName = "Ghost";
    public const string MonitoringName = "Monitoring";
    public const string OtherPlayerName = "OtherPlayer";
    public const string FogName = "FogOfWar";

    /// <summary>Walls and doors: what blocks a kill, a body's fall and a striker's step.</summary>
    public static int KillCollisionMask => Layers.MaskOf(Room, Door);

    /// <summary>What the match camera draws: the scene, the players and ghosts, but no map or camera layers.</summary>
    public static uint MainCameraMask =>
        ~(1u << CrewMap | 1u << ImposterMap | 1u << Monitoring | 1u << UIRoot.UILayer);

    public static void Register()
    {
        Layers.Name(Player, PlayerName);
        Layers.Name(Room, RoomName);
        Layers.Name(CrewMap, "MiniMap");
        Layers.Name(FogOfWarWall, FogOfWarWallName);
        Layers.Name(MyPlayer, "MyPlayer");
        Layers.Name(OprationItem, OprationItemName);
        Layers.Name(Door, DoorName);
        Layers.Name(Ghost, GhostName);
        Layers.Name(ImposterMap, "MiniMapImposter");
        Layers.Name(Monitoring, MonitoringName);
        Layers.Name(Prop, "Prop");
        Layers.Name(OtherPlayer, OtherPlayerName);
        Layers.Name(Fog, FogName);
    }

    /// <summary>Puts a node and everything under it on one layer.</summary>
    public static void SetLayerRecursively(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children)
            SetLayerRecursively(child, layer);
    }
}
