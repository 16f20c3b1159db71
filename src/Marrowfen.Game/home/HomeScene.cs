/*
 * Builds the portrait home scene as a tree of nodes in code. Build sets up the avatar's camera,
 * then the round plate, whose mesh comes from Disc, then the home page controller, and last a
 * second camera rig that previews rewards. The plate and the home avatar share AvatarPlace, so
 * they move together, while the camera has literal coordinates of its own and must be moved by
 * hand to follow them.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using NativeCallUnity;

namespace Brimlet;

/// <summary>
/// The portrait home scene: the avatar's camera, the deck plate the avatar stands on, and the controller that
/// opens the home page.
/// </summary>
public static class HomeScene
{
    /// <summary>Where the avatar stands and where the camera looks from.</summary>
    public static readonly Vector3 AvatarPlace = Vector3.Zero;

    public static void Build(Scene scene)
    {
        var camera = new Node("AvatarCamera")
        {
            LocalPosition = new Vector3(0, 0.82f, -7.4f),
            LocalEulerAngles = new Vector3(0, 0, 0),
        };
        var view = camera.Add<Camera>();
        // Clears just the UI layer's bit and leaves the others set, so this camera skips interface
        // nodes; with a layer number of 5 the mask would be 0xFFFFFFDF.
        view.CullingMask = ~(1u << Brimlet.UI.UIRoot.UILayer);
        view.BackgroundColor = new Color(0.07f, 0.09f, 0.16f);
        view.FieldOfView = 30;
        view.Depth = -10;

        var background = new Node("BackgroundCanvas");
        var image = new Node("BackgroundImage", background);
        var bottom = new Node("AvatarBottom", image) { LocalPosition = AvatarPlace };
        var plate = bottom.Add<MeshRenderer>();
        plate.Mesh = Disc(0.72f, 0.07f, 48);
        plate.SharedMaterial = new Material(Shader.Find(Shader.Toon)!, "deck plate")
        {
            Color = new Color(0.55f, 0.36f, 0.2f),
        };
        // Set after SharedMaterial is assigned, because GetMaterial needs a material to return.
        plate.GetMaterial()!.SetFloat("_Outline", 0.02f);
        bottom.Add<ContactShadow>();

        var controller = new Node("HomePageController");
        controller.Add<Avatar.HomeAvatarRender>().Stage = AvatarPlace;
        controller.Add<HomePageController>();

        // The growth road previews rewards on the avatar through this rig, away from the home avatar.
        var preview = new Node(Avatar.AvatarStage.CameraName)
        {
            Position = Avatar.AvatarStage.StagePosition + new Vector3(0, 1.02f, -4.6f),
        };
        var previewCamera = preview.Add<Camera>();
        previewCamera.FieldOfView = 27;
        previewCamera.BackgroundColor = Color.Clear;
        previewCamera.CullingMask = ~(1u << Brimlet.UI.UIRoot.UILayer);
        new Node(Avatar.AvatarStage.StageName, preview).Add<Avatar.HomeAvatarRender>();
        preview.Add<Avatar.UiAvatarController>();
    }

    /// <summary>A flat round plate, its top at y 0.</summary>
    private static Mesh Disc(float radius, float height, int segments)
    {
        // Vertex 0 is the centre and the rim follows from 1. The loop runs to segments inclusive,
        // so the last rim point repeats the first and closes the circle without wrapping an index.
        var mesh = new Mesh(VertexStreams.Normals, "disc");
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<uint>();
        vertices.Add(Vector3.Zero);
        normals.Add(Vector3.UnitY);
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            var rim = new Vector3(c * radius, 0, s * radius);
            vertices.Add(rim);
            normals.Add(Vector3.UnitY);
            if (i > 0)
                indices.AddRange([0u, (uint)(i + 1), (uint)i]);
        }
        // The wall gets its own vertices because its normals point outward while the top's point
        // up; sharing them would blur the edge. With 48 segments the top uses 50 vertices, so the
        // wall starts at 50.
        var side = (uint)vertices.Count;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            var n = new Vector3(c, 0, s);
            vertices.Add(n * radius);
            vertices.Add(n * radius - new Vector3(0, height, 0));
            normals.Add(n);
            normals.Add(n);
            if (i == 0)
                continue;
            // Each step adds a top and a bottom vertex, so b is the current top, b + 1 its bottom,
            // and b - 2 and b - 1 the previous pair. At i = 1 with side 50, b is 52 and the quad
            // joins 50 to 53.
            var b = side + (uint)(i * 2);
            indices.AddRange([b - 2, b, b - 1, b, b + 1, b - 1]);
        }
        mesh.SetGeometry([.. vertices], [.. indices]);
        for (var i = 0; i < normals.Count; i++)
            mesh.Normals[i] = normals[i];
        return mesh;
    }
}
