using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Models;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.UI;
using Marrowfen.Rules.Lounge;

namespace Marrowfen;

/// <summary>
/// Builds the boarding lounge scene: the room model, colliders from its plan so walkers stay inside and go
/// round the furniture, warm light, and a camera over the gangway looking into the room.
/// </summary>
public static class LoungeScene
{
    public const string ModelAsset = "Lounge/waiting_room.glb";
    public const int WallLayer = 8;

    private static ModelAsset? _model;

    public static void Build(Scene scene)
    {
        var root = new Node("waiting_room");
        AddModel(root);
        AddColliders(root);
        AddCamera(root);
        root.Add<RoomLight>();
        _ = GamePrepareManager.Instance;
    }

    public static void AddModel(Node root)
    {
        if (LoadModel() is { } model)
            model.Instantiate(root);
        else
            Logger.LogError(nameof(LoungeScene), "the lounge model {0} is missing", ModelAsset);
    }

    private static ModelAsset? LoadModel()
    {
        if (_model != null)
            return _model;
        var bytes = EngineHost.Current.Assets?.ReadAllBytes(ModelAsset);
        return _model = bytes == null ? null : GltfLoader.LoadGlb(bytes, "waiting_room");
    }

    private static void AddColliders(Node root)
    {
        var colliders = new Node("colliders", root) { Layer = WallLayer };
        var f = LoungePlan.Floor;
        var h = LoungePlan.WallHeight;
        var t = LoungePlan.WallThickness;
        var width = f.MaxX - f.MinX + 2 * t;
        var depth = f.MaxZ - f.MinZ + 2 * t;
        Box(colliders, "wall_back", new(0, h / 2, f.MaxZ + t / 2), new(width, h, t));
        Box(colliders, "wall_front", new(0, h / 2, f.MinZ - t / 2), new(width, h, t));
        Box(colliders, "wall_left", new(f.MinX - t / 2, h / 2, 0), new(t, h, depth));
        Box(colliders, "wall_right", new(f.MaxX + t / 2, h / 2, 0), new(t, h, depth));
        var i = 0;
        foreach (var piece in LoungePlan.Furniture.Where(p => p.Blocks))
        {
            var box = piece.Footprint;
            Box(
                colliders,
                $"prop_{i++}",
                new((box.MinX + box.MaxX) / 2, 0.6f, (box.MinZ + box.MaxZ) / 2),
                new(box.MaxX - box.MinX, 1.2f, box.MaxZ - box.MinZ)
            );
        }
    }

    private static void Box(Node parent, string name, Vector3 centre, Vector3 size)
    {
        var node = new Node(name, parent) { Layer = WallLayer, LocalPosition = centre };
        node.Add<BoxCollider>().Size = size;
    }

    /// <summary>The room camera's height of view in a window of the canvas's reference shape.</summary>
    public const float FieldOfView = 38;

    private static void AddCamera(Node root)
    {
        // Over the gangway rail, looking down into the room so every seat and the back wall show; a little
        // right of the middle, so the seats stand in the part of the picture the passenger list leaves free.
        var node = new Node("RoomCamera", root)
        {
            LocalPosition = new(1.0f, 9.5f, -13.5f),
            LocalEulerAngles = new(36, 0, 0),
        };
        var camera = node.Add<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.Depth = -1;
        camera.CullingMask = ~(1u << UIRoot.UILayer);
        camera.BackgroundColor = new Color(0.05f, 0.07f, 0.14f, 1);
        node.Add<RoomCameraFit>();
        // The stick walks relative to the scene camera, and the name tags face it.
        MatchCamera.Set(node);
    }
}

/// <summary>
/// Keeps the room at one size against the pages. In a window narrower than the canvas's reference shape the
/// pages keep their width and grow taller, so the camera keeps its width of view too and shows more floor and
/// wall instead; in a wider one both keep their height. The name tags, sized in canvas units, then stand over
/// the same people with the same room between them at every window shape.
/// </summary>
public sealed class RoomCameraFit : Component
{
    private Camera? _camera;

    protected override void OnCreated() => _camera = Node.Get<Camera>();

    // Before the labels follow their heads in the late frame, so they project through this frame's view.
    protected override void OnFrame()
    {
        if (_camera is not null)
            _camera.FieldOfView = FieldOfViewFor(_camera.Aspect);
    }

    /// <summary>The height of view, in degrees, that keeps the reference shape's width of view at this aspect.</summary>
    public static float FieldOfViewFor(float aspect)
    {
        var reference = Canvas.LandscapeReference.X / Canvas.LandscapeReference.Y;
        if (aspect <= 0 || aspect >= reference)
            return LoungeScene.FieldOfView;
        var half = MathF.Tan(LoungeScene.FieldOfView * MathF.PI / 360) * reference / aspect;
        return MathF.Atan(half) * 360 / MathF.PI;
    }
}

/// <summary>
/// The room's light, and the canvas camera told to keep what the room camera drew while the room is up.
/// </summary>
public sealed class RoomLight : Component
{
    // The shaders take this as the way towards the light: above the players and in front of them, on the
    // camera's side, as on the home page, so faces turned to the camera are lit rather than cut by a shade line.
    public static readonly Vector3 Direction = Vector3.Normalize(new(0.35f, 0.85f, -0.4f));

    private readonly List<Camera> _overlays = [];

    protected override void OnStart()
    {
        Material.SetGlobalVector("_LightDir", new Vector4(Direction, 0));
        foreach (var camera in Host.Scenes.FindComponents<Camera>())
            if (camera.CullingMask == 1u << UIRoot.UILayer && camera.Clear == ClearFlags.All)
            {
                camera.Clear = ClearFlags.Depth;
                _overlays.Add(camera);
            }
    }

    protected override void OnDestroyed()
    {
        foreach (var camera in _overlays.Where(EngineObject.Exists))
            camera.Clear = ClearFlags.All;
        _overlays.Clear();
    }
}
