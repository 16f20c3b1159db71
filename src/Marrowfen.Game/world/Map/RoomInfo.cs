using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Physics;

namespace Marrowfen;

/// <summary>A room's trigger box: announces the local player walking in and out, and serves as the room's area.</summary>
public sealed class RoomInfo : Component, ITriggerReceiver
{
    public int roomId;

    private BoxCollider? _box;

    private BoxCollider? Box => _box ??= Node.Get<BoxCollider>();

    /// <summary>Whether a world point lies in the room's box (the height is ignored: rooms stand on the floor).</summary>
    public bool Contains(Vector3 p)
    {
        if (Box is not { } box)
            return false;
        var (min, max) = box.Bounds;
        return p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z;
    }

    public (Vector3 Min, Vector3 Max) Bounds => Box?.Bounds ?? (Node.Position, Node.Position);

    // Only the local player's walking names rooms on the HUD; others crossing a room say nothing.
    public void OnTriggerEntered(Collider other)
    {
        if (IsLocal(other))
            EventManager.Invoke(GameEvent.EnterRoom, roomId);
    }

    public void OnTriggerExited(Collider other)
    {
        if (IsLocal(other))
            EventManager.Invoke(GameEvent.ExitRoom, roomId);
    }

    private static bool IsLocal(Collider other) =>
        MapHooks.LocalCharacterAny() is { } me && IsBelow(other.Node, me);

    private static bool IsBelow(Node node, Node root)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == root)
                return true;
        return false;
    }

    /// <summary>The room of the scene holding a point, 0 when none does.</summary>
    public static int RoomAt(Vector3 p)
    {
        foreach (var room in EngineHost.Current.Scenes.FindComponents<RoomInfo>())
            if (room.Contains(p))
                return room.roomId;
        return 0;
    }
}
