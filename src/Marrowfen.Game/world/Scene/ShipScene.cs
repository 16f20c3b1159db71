using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Models;
using Marrowfen.Engine.Physics;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;

namespace Marrowfen;

/// <summary>
/// The map scene "M002" built from the ship's content: the deck model, its collider boxes on the world's
/// layers, the room volumes, the usable objects, the match camera and the scene manager. Other areas add
/// their own pieces (doors, vents, stations, consoles) through <see cref="Parts"/>.
/// </summary>
public sealed class ShipScene
{
    public const string MapId = "M002";
    public const string ModelPath = "Ship/" + MapId + ".glb";
    public const string CollidersPath = "Ship/" + MapId + "_colliders.json";

    private static MapPlan? s_plan;
    private static ModelAsset? s_model;
    private static ShipColliders? s_colliders;

    /// <summary>Builders of other areas run on every new ship scene, in the order they were added.</summary>
    public static List<Action<ShipScene>> Parts { get; } = [];

    /// <summary>The ship's map plan; a test may stand in a small one.</summary>
    public static MapPlan Plan
    {
        get => s_plan ??= DataFiles.LoadMap(DataFiles.DefaultFolder, MapId);
        set => s_plan = value;
    }

    public Node Root { get; }

    /// <summary>The deck model's root, or an empty node when the model is missing.</summary>
    public Node Deck { get; }

    public Node TaskItemRoot { get; }
    public Node ColliderRoot { get; }
    public Node RoomRoot { get; }
    public Node CameraNode { get; }
    public GamingManager Manager { get; }
    public IReadOnlyList<ColliderBox> Boxes { get; }

    private readonly Dictionary<string, Node> _named = [];

    private ShipScene(Node root)
    {
        Root = root;
        Deck = Model()?.Instantiate(root) ?? new Node("deck", root);
        Index(Deck);
        ColliderRoot = new Node("colliders", root);
        RoomRoot = new Node("rooms", root);
        TaskItemRoot = new Node("taskItemRoot", root);
        Boxes = Colliders()?.Colliders ?? [];
        foreach (var box in Boxes)
            AddCollider(box);
        foreach (var area in Plan.Rooms)
            AddRoom(area);
        AddMeetingTable();
        CameraNode = AddCamera(root);
        var managerNode = new Node(nameof(GamingManager), root);
        Manager = managerNode.Add<GamingManager>();
        Manager.taskItemRoot = TaskItemRoot;
        Manager.ship = this;
        Manager.points = SpawnPoints(managerNode);
        foreach (var part in Parts.ToList())
            part(this);
    }

    private static Points SpawnPoints(Node owner)
    {
        var points = owner.Add<Points>();
        foreach (var spawn in Plan.Spawns)
            points.Add(new Vector3(spawn[0], 0, spawn[1]), Vector3.Zero);
        return points;
    }

    /// <summary>Builds the scene under a new root; the scene loader calls it for "M002".</summary>
    public static ShipScene Build() => new(new Node(MapId));

    /// <summary>A node of the deck model by its name, or none.</summary>
    public Node? Find(string name) => _named.GetValueOrDefault(name);

    /// <summary>The collider box of a named object of the deck, or none.</summary>
    public ColliderBox? BoxOf(string name) => Boxes.FirstOrDefault(b => b.Name == name);

    private void Index(Node node)
    {
        _named.TryAdd(node.Name, node);
        foreach (var child in node.Children)
            Index(child);
    }

    private static ModelAsset? Model()
    {
        if (s_model is not null)
            return s_model;
        if (ResourceManager.LoadBytes(ModelPath) is not { } bytes)
        {
            Logger.LogError("ShipScene", "the deck model {0} is missing", ModelPath);
            return null;
        }
        return s_model = GltfLoader.LoadGlb(bytes, MapId);
    }

    private static ShipColliders? Colliders()
    {
        if (s_colliders is not null)
            return s_colliders;
        if (ResourceManager.LoadText(CollidersPath) is not { } text)
        {
            Logger.LogError("ShipScene", "the deck colliders {0} are missing", CollidersPath);
            return null;
        }
        return s_colliders = ShipColliders.Parse(text, CollidersPath);
    }

    private void AddCollider(ColliderBox box)
    {
        switch (box.Kind)
        {
            case ColliderKind.Wall:
                // Sight stops at one copy, kills and bodies' rays at the other.
                Solid(ColliderRoot, box, WorldLayers.FogOfWarWall);
                Solid(ColliderRoot, box, WorldLayers.Room);
                break;
            case ColliderKind.Prop:
                Solid(ColliderRoot, box, WorldLayers.Prop);
                break;
            case ColliderKind.Door:
                // A door leaf carries its own box, authored closed; the doors open and close it.
                if (Find(box.Name) is { } door)
                    AttachBox(door, box, WorldLayers.Door, trigger: false);
                break;
            case ColliderKind.Usable:
                if (Find(box.Name) is { } usable)
                    AttachBox(usable, box, WorldLayers.OprationItem, trigger: true);
                break;
        }
    }

    private static void Solid(Node parent, ColliderBox box, int layer)
    {
        var node = new Node(box.Name, parent) { Layer = layer, Position = box.Center };
        var collider = node.Add<BoxCollider>();
        collider.Size = box.Size;
    }

    private static void AttachBox(Node node, ColliderBox box, int layer, bool trigger)
    {
        node.Layer = layer;
        var collider = node.Get<BoxCollider>() ?? node.Add<BoxCollider>();
        collider.Center = box.Center - node.Position;
        collider.Size = box.Size;
        collider.IsTrigger = trigger;
    }

    private void AddRoom(MapArea area)
    {
        var b = area.Bounds;
        var node = new Node(ShipNames.Room(area.Room) + "_volume", RoomRoot)
        {
            Position = new Vector3((b.MinX + b.MaxX) / 2, 0, (b.MinZ + b.MaxZ) / 2),
        };
        var box = node.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(b.MaxX - b.MinX, 3f, b.MaxZ - b.MinZ);
        box.Center = new Vector3(0, 1f, 0);
        _named.TryAdd(node.Name, node);
    }

    private void AddMeetingTable()
    {
        if (Find(ShipNames.MeetingTable) is not { } table)
            return;
        table.Layer = WorldLayers.OprationItem;
        table.Add<ReportBtnItem>();
    }

    private static Node AddCamera(Node root)
    {
        var node = new Node("Main Camera", root);
        var camera = node.Add<Camera>();
        camera.CullingMask = WorldLayers.MainCameraMask;
        camera.FieldOfView = 55;
        camera.Depth = -1;
        camera.BackgroundColor = new Color(0.03f, 0.05f, 0.1f, 1);
        var h = MatchSettings.cameraHeight;
        node.LocalEulerAngles = new Vector3(CameraFollow.Pitch(h), 180, 0);
        node.Position = new Vector3(0, h, 5);
        node.Add<CameraFollow>();
        return node;
    }

    /// <summary>The room id of a floor point by the plan, 0 in corridors.</summary>
    public static int RoomAt(Vector3 p) => Plan.RoomAt(new Vector2(p.X, p.Z));
}
