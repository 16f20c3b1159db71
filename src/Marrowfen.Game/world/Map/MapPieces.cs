using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Rules;

namespace Marrowfen;

/// <summary>
/// The map cameras, the map picture quad and the markers, registered as templates. The cameras look
/// straight down with the match camera's heading (screen up is −z), the picture lies at the deck's true x
/// and z, and markers float between picture and camera.
/// </summary>
public static class MapPieces
{
    public const float CameraHeight = 60;
    public const float PictureHeight = -5;
    public const float TaskMarkerHeight = -4;
    public const float PlayerMarkerHeight = -3;

    /// <summary>The deck the main-map camera and the picture cover; the ship's plan unless a test sets one.</summary>
    public static Func<Box> DeckBounds { get; set; } =
        () => DataFiles.LoadMap(DataFiles.DefaultFolder).DeckBounds;

    private static Box? s_bounds;

    private static Box Deck => s_bounds ??= DeckBounds();

    public static void Register(Templates templates)
    {
        templates.Register(UIPrefabPath.MiniMapCameraPrefab, MiniMapCamera);
        templates.Register(UIPrefabPath.MainMapCameraPrefab, MainMapCamera);
        templates.Register(UIPrefabPath.MainMapQuadPrefab, MapQuad);
        templates.Register(
            UIPrefabPath.MiniMapPlayerPointPrefab,
            () => Marker("MiniMapPlayerPoint", 1.8f, PlayerMarkerHeight)
        );
        templates.Register(
            UIPrefabPath.MiniMapTaskPointPrefab,
            () => Marker("MiniMapTaskPoint", 0.35f, TaskMarkerHeight)
        );
    }

    private static Camera DownCamera(Node node, int mask)
    {
        node.LocalEulerAngles = new Vector3(90, 180, 0);
        var camera = node.Add<Camera>();
        camera.Orthographic = true;
        camera.CullingMask = (uint)mask;
        camera.BackgroundColor = new Color(0.08f, 0.15f, 0.25f, 1);
        return camera;
    }

    private static Node MiniMapCamera()
    {
        var node = new Node("MiniMapCamera") { Position = new(0, CameraHeight, 0) };
        DownCamera(node, 1 << FogLayers.CrewMap).OrthographicSize = GameConst.defaultMiniMapSize;
        return node;
    }

    /// <summary>Fixed over the deck's centre, half as tall as wide like its 1024 × 512 picture.</summary>
    private static Node MainMapCamera()
    {
        var deck = Deck;
        var node = new Node("MainMapCamera")
        {
            Position = new(deck.Centre.X, CameraHeight, deck.Centre.Y),
        };
        var camera = DownCamera(node, 1 << FogLayers.CrewMap);
        camera.OrthographicSize = MathF.Max(deck.MaxZ - deck.MinZ, (deck.MaxX - deck.MinX) / 2) / 2;
        return node;
    }

    /// <summary>The map picture over the deck: its top-left corner is the deck's largest x and smallest z.</summary>
    private static Node MapQuad()
    {
        var deck = Deck;
        var node = new Node("MainMapQuad") { Layer = FogLayers.CrewMap };
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "mapPicture");
        mesh.SetGeometry(
            [
                new(deck.MaxX, PictureHeight, deck.MaxZ),
                new(deck.MaxX, PictureHeight, deck.MinZ),
                new(deck.MinX, PictureHeight, deck.MinZ),
                new(deck.MinX, PictureHeight, deck.MaxZ),
            ],
            [0, 1, 2, 0, 2, 3]
        );
        mesh.Normals.Fill(Vector3.UnitY);
        mesh.Uvs[0] = new(0, 0);
        mesh.Uvs[1] = new(0, 1);
        mesh.Uvs[2] = new(1, 1);
        mesh.Uvs[3] = new(1, 0);
        mesh.RecalculateBounds();
        Render(node, mesh, BlendMode.Opaque);
        return node;
    }

    /// <summary>A flat marker of the given edge, facing the map cameras.</summary>
    private static Node Marker(string name, float size, float height)
    {
        var node = new Node(name) { Layer = FogLayers.CrewMap, Position = new(0, height, 0) };
        var h = size / 2;
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, name);
        mesh.SetGeometry(
            [new(h, 0, h), new(h, 0, -h), new(-h, 0, -h), new(-h, 0, h)],
            [0, 1, 2, 0, 2, 3]
        );
        mesh.Normals.Fill(Vector3.UnitY);
        mesh.Uvs[0] = new(0, 0);
        mesh.Uvs[1] = new(0, 1);
        mesh.Uvs[2] = new(1, 1);
        mesh.Uvs[3] = new(1, 0);
        mesh.RecalculateBounds();
        Render(node, mesh, BlendMode.Alpha);
        return node;
    }

    private static void Render(Node node, Mesh mesh, BlendMode blend)
    {
        var renderer = node.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials =
        [
            new Material(Shader.Find(Shader.Unlit)!, node.Name)
            {
                Blend = blend,
                RenderQueue = blend == BlendMode.Opaque ? 2000 : 3000,
            },
        ];
    }

    /// <summary>Sets a picture's or marker's texture on its own copy of the material.</summary>
    public static void SetTexture(Node node, Texture? texture)
    {
        if (texture is null || node.GetInChildren<MeshRenderer>() is not { } renderer)
            return;
        renderer.GetMaterial(0)?.SetTexture(Material.MainTex, texture);
    }
}
