using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Physics;

namespace Marrowfen;

/// <summary>
/// The off-stage sets of the meeting: four small stages with their cameras, the winners camera of the game-over
/// screen and the role-reveal scene. Each is lit and framed for its moment: the call under a red alarm glow,
/// the body in cold light, the kill in a blood-red wash, the ejection against the night sea.
/// </summary>
public static class MeetingStages
{
    private const string Folder = "Marrowfen/Prefabs/Projection/";
    public const string PressMeetingBtnProjection = Folder + "PressMeetingBtnProjection";
    public const string DeadBodyReportProjection = Folder + "DeadBodyReportProjection";
    public const string BeKilledProjection = Folder + "BeKilledProjection";
    public const string EjectedRoleProjection = Folder + "EjectedRoleProjection";
    public const string RoleDisplayCamera = "Marrowfen/Prefabs/ProjectionCamera/RoleDisplayCamera";

    /// <summary>Distance from a stage camera to its pose.</summary>
    private const float Frame = 4.3f;

    public static void Register(Templates templates)
    {
        templates.Register(PressMeetingBtnProjection, PressMeetingBtnStage);
        templates.Register(DeadBodyReportProjection, DeadBodyStage);
        templates.Register(BeKilledProjection, BeKilledStage);
        templates.Register(EjectedRoleProjection, EjectedStage);
        templates.Register(RoleDisplayCamera, WinnersCamera);
    }

    /// <summary>The role reveal's scene: the main camera over a floor the label slots are cast onto, and its light.</summary>
    public static void BuildRoleDisplayScene(Scene _)
    {
        // Well in front of the canvas plane, so only the floor and the players are ever in view.
        var camera = new Node("Main Camera") { Tag = "MainCamera" };
        camera.LocalPosition = RevealFloor + new Vector3(0, 2.1f, -9.5f);
        camera.LocalEulerAngles = new Vector3(6, 0, 0);
        var main = camera.Add<Camera>();
        main.FieldOfView = 35;
        main.BackgroundColor = new Color(0, 0, 0, 0);
        main.CullingMask = ~(1u << Layers.UI);
        var light = new Node("DirectionalLight");
        light.LocalEulerAngles = new Vector3(40, -30, 0);
        Floor("Wall", null, RevealFloor, new Vector3(40, 0.2f, 30));
    }

    private static readonly Vector3 RevealFloor = new(0, 0, 5000);

    private static Node PressMeetingBtnStage()
    {
        var stage = new Node("PressMeetingBtnProjection");
        // The pose stands 0.1 below the stage, its back to the table, facing the camera.
        var camera = StageCamera(
            stage,
            "PressMeetingBtnProjectionCamera",
            new Vector3(0, 0.95f, -Frame),
            0,
            new Color(0.22f, 0.03f, 0.05f, 1),
            "Projection"
        );
        _ = camera;
        // The button stands on a post at the caller's side, where its raised hand points, so it reads as the
        // ship's alarm rather than a box behind their back.
        var table = new Node("meetingBtnMod", stage) { LocalPosition = new Vector3(0.8f, 0, 0.3f) };
        Box(
            table,
            "Pedestal",
            new Vector3(0, 0.4f, 0),
            new Vector3(0.45f, 0.8f, 0.45f),
            new Color(0.45f, 0.28f, 0.16f, 1)
        );
        Box(
            table,
            "Collar",
            new Vector3(0, 0.83f, 0),
            new Vector3(0.58f, 0.06f, 0.58f),
            new Color(0.95f, 0.72f, 0.27f, 1)
        );
        Box(
            table,
            "Button",
            new Vector3(0, 0.94f, 0),
            new Vector3(0.38f, 0.16f, 0.38f),
            new Color(0.9f, 0.1f, 0.08f, 1)
        );
        Backdrop(stage, new Vector3(0, 1.2f, 2.6f), new Color(0.45f, 0.05f, 0.06f, 1));
        StageFloor(stage, new Color(0.26f, 0.04f, 0.05f, 1));
        return stage;
    }

    private static Node DeadBodyStage()
    {
        var stage = new Node("DeadBodyReportProjection");
        // The body lies facing up; the camera looks down on it from its feet.
        var camera = StageCamera(
            stage,
            "DeadBodyReportProjectionCamera",
            new Vector3(0, 2.6f, 2.4f),
            180,
            new Color(0.03f, 0.07f, 0.1f, 1),
            "Projection"
        );
        camera.Node.LocalEulerAngles = new Vector3(45, 180, 0);
        // The top of the view meets the deck 2.6 beyond the body: the deck reaches past that on every side, so
        // no strip of bare background shows along the picture's top edge.
        Box(
            stage,
            "Deck",
            new Vector3(0, -0.05f, 0),
            new Vector3(8, 0.1f, 8),
            new Color(0.2f, 0.26f, 0.3f, 1)
        );
        return stage;
    }

    private static Node BeKilledStage()
    {
        var stage = new Node("BeKilledProjection");
        // The kill is seen from the side: the killer lunges along the node's forward at the victim.
        var camera = StageCamera(
            stage,
            "BeKilledProjectionCamera",
            new Vector3(Frame + 1.7f, 1.0f, 0.25f),
            270,
            new Color(0.25f, 0.02f, 0.03f, 1),
            "Projection",
            "Player"
        );
        _ = camera;
        new Node("KillPlayerRoleNode", stage) { LocalPosition = Vector3.Zero };
        Backdrop(stage, new Vector3(-2.6f, 1.2f, 0), new Color(0.5f, 0.04f, 0.05f, 1), yaw: 90);
        StageFloor(stage, new Color(0.3f, 0.03f, 0.04f, 1));
        return stage;
    }

    private static Node EjectedStage()
    {
        var stage = new Node("EjectedRoleProjection");
        StageCamera(
            stage,
            "EjectedRoleProjectionCamera",
            new Vector3(0, 0.95f, -Frame),
            0,
            // Filmed over a clear background, so the page's night sea shows round the thrown player.
            new Color(0, 0, 0, 0),
            "Projection"
        );
        return stage;
    }

    private static Node WinnersCamera()
    {
        // Far below the canvas, so the winners' floor never meets the map.
        var root = new Node("RoleDisplayCamera") { LocalPosition = new Vector3(0, -5000, 500) };
        var camera = new Node("Camera", root)
        {
            LocalPosition = new Vector3(0, 2.1f, -9.5f),
            LocalEulerAngles = new Vector3(6, 0, 0),
        };
        var winners = camera.Add<Camera>();
        winners.FieldOfView = 35;
        winners.Clear = ClearFlags.All;
        winners.BackgroundColor = new Color(0, 0, 0, 0);
        winners.CullingMask = (uint)MeetingLayers.Mask("Projection", "Unlit");
        Floor("Wall", root, Vector3.Zero, new Vector3(40, 0.2f, 30));
        return root;
    }

    private static Camera StageCamera(
        Node stage,
        string name,
        Vector3 local,
        float yaw,
        Color background,
        params string[] layers
    )
    {
        var node = new Node(name, stage)
        {
            LocalPosition = local,
            LocalEulerAngles = new Vector3(0, yaw, 0),
        };
        var camera = node.Add<Camera>();
        camera.FieldOfView = 35;
        camera.BackgroundColor = background;
        camera.CullingMask = (uint)MeetingLayers.Mask(layers);
        return camera;
    }

    /// <summary>A solid slab on the layer "Wall" that the slot rays land on; it is never drawn.</summary>
    private static void Floor(string name, Node? parent, Vector3 local, Vector3 size)
    {
        var floor = new Node(name, parent)
        {
            LocalPosition = local,
            Layer = MeetingLayers.Of("Wall"),
        };
        var box = floor.Add<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, -size.Y / 2, 0);
    }

    // The wall fills the whole view, from below the floor to above the camera's top edge, so no strip of the
    // camera's background shows above or below it.
    private static void Backdrop(Node stage, Vector3 local, Color colour, float yaw = 0) =>
        Box(stage, "Backdrop", local, new Vector3(14, 9, 0.1f), colour).LocalEulerAngles =
            new Vector3(0, yaw, 0);

    // A darker floor under the poses, meeting the wall behind them, so they stand on a stage.
    private static void StageFloor(Node stage, Color colour) =>
        Box(stage, "StageFloor", new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 12), colour);

    private static Node Box(Node parent, string name, Vector3 local, Vector3 size, Color colour)
    {
        var node = new Node(name, parent)
        {
            LocalPosition = local,
            Layer = MeetingLayers.Of("Projection"),
        };
        var material = new Material(Shader.Find(Shader.Unlit)!);
        material.SetColor("_Color", colour);
        var renderer = node.Add<MeshRenderer>();
        renderer.Mesh = BoxMesh(size);
        renderer.SharedMaterial = material;
        return node;
    }

    private static Mesh BoxMesh(Vector3 size)
    {
        var h = size / 2;
        Span<Vector3> corners =
        [
            new(-h.X, -h.Y, -h.Z),
            new(h.X, -h.Y, -h.Z),
            new(h.X, h.Y, -h.Z),
            new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z),
            new(h.X, -h.Y, h.Z),
            new(h.X, h.Y, h.Z),
            new(-h.X, h.Y, h.Z),
        ];
        // Both windings, so every face shows whichever side the camera sees.
        uint[] faces = [0, 1, 2, 3, 5, 4, 7, 6, 4, 0, 3, 7, 1, 5, 6, 2, 3, 2, 6, 7, 4, 5, 1, 0];
        var indices = new List<uint>();
        for (var f = 0; f < faces.Length; f += 4)
        {
            uint a = faces[f],
                b = faces[f + 1],
                c = faces[f + 2],
                d = faces[f + 3];
            indices.AddRange([a, b, c, a, c, d, a, c, b, a, d, c]);
        }
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "box");
        mesh.SetGeometry(corners, indices.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }
}
