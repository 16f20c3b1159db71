/*
 * Tests the camera's conversions between world and screen, and which renderers SceneRenderer puts
 * into a camera's view. Each test starts a headless host, places a camera with Eye, adds meshes
 * and counts the items that BuildView returns; nothing is drawn. Box supplies a mesh of known
 * size, so the cases can sit just inside or just outside the edge of the view. The last test
 * covers materials shared between renderers.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Graphics;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Created with the test instance, before any node. Nodes are never handed to the host, yet
    /// SceneRenderer.For(_host) finds them, so the host must exist first.
    /// </summary>
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    private Camera Eye(bool orthographic = false)
    {
        var node = new Node("eye") { LocalPosition = new Vector3(0, 1, -10) };
        var camera = node.Add<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5;
        camera.Target = new RenderTexture(200, 100);
        return camera;
    }

    /// <summary>
    /// In the third case the point lies 10 right of, 5 above and 15 in front of the eye. The
    /// orthographic view reaches 10 sideways and 5 up, so it lands on pixel (200, 100): screen y
    /// grows upwards. A point behind the eye keeps its pixel but has a negative depth.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1, 0, 100, 50, 10)]
    [InlineData(true, 0, 1, 0, 100, 50, 10)]
    [InlineData(true, 10, 6, 5, 200, 100, 15)]
    [InlineData(false, 0, 1, -15, 100, 50, -5)]
    public void World_points_land_on_target_pixels_with_signed_depth(
        bool orthographic,
        float x,
        float y,
        float z,
        float screenX,
        float screenY,
        float depth
    )
    {
        var camera = Eye(orthographic);

        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(screenX, screen.X, 1);
        Assert.Equal(screenY, screen.Y, 1);
        Assert.Equal(depth, screen.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_ray_passes_back_through_the_point_it_came_from(bool orthographic)
    {
        var camera = Eye(orthographic);
        var world = new Vector3(2.5f, 0.2f, 4);
        var screen = camera.WorldToScreenPoint(world);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray to find the nearest place on it; this holds only if
        // Direction has length 1.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);

        Assert.True(
            Vector3.Distance(closest, world) < 1e-3f,
            $"missed by {Vector3.Distance(closest, world)}"
        );
        Assert.Equal(world, camera.ScreenToWorldPoint(screen), new Vector3Comparer());
    }

    [Fact]
    public void A_camera_collects_only_the_renderers_on_its_layers()
    {
        var camera = Eye();
        // Layers 0 and 12 are in the mask and 5 is not. The inactive node is on layer 0, so only
        // its inactive state can keep it out, which leaves two items.
        camera.CullingMask = (1u << 0) | (1u << 12);
        var material = new Material(Shader.Find(Shader.Unlit)!);
        foreach (var layer in new[] { 0, 5, 12 })
        {
            var renderer = new Node($"on {layer}") { Layer = layer }.Add<MeshRenderer>();
            renderer.Mesh = new Mesh();
            renderer.SharedMaterial = material;
        }
        var hidden = new Node("inactive") { Layer = 0 };
        hidden.Add<MeshRenderer>().SharedMaterial = material;
        hidden.Get<MeshRenderer>()!.Mesh = new Mesh();
        hidden.SetActive(false);

        var view = SceneRenderer.For(_host).BuildView(camera);

        Assert.Equal(2, view.Items.Count);
    }

    /// <summary>
    /// The three corners span a cube of side 1 around the node. At x = 10.4 the box begins at 9.9,
    /// inside the orthographic edge at 10; at x = 11 it begins at 10.5 and is left out.
    /// </summary>
    private static MeshRenderer Box(Vector3 at)
    {
        var renderer = new Node("box") { LocalPosition = at }.Add<MeshRenderer>();
        var mesh = new Mesh(VertexStreams.None);
        mesh.SetGeometry(
            [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)],
            [0, 1, 2]
        );
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(Shader.Find(Shader.Toon)!);
        return renderer;
    }

    // The eye stands at (0, 1, -10) looking along +z, 200 × 100 pixels: 60° high, or 10 × 5 units ortho.
    [Theory]
    [InlineData(false, 0, 1, 0, true)]
    [InlineData(false, 0, 1, -20, false)]
    [InlineData(false, 30, 1, 0, false)]
    [InlineData(false, 12, 1, 0, true)]
    [InlineData(false, 0, 1, 1200, false)]
    [InlineData(true, 10.4f, 1, 0, true)]
    [InlineData(true, 11, 1, 0, false)]
    [InlineData(true, 0, -4.3f, 0, true)]
    [InlineData(true, 0, 1, -20, false)]
    public void A_camera_leaves_out_a_mesh_only_when_it_lies_wholly_outside_its_view(
        bool orthographic,
        float x,
        float y,
        float z,
        bool drawn
    )
    {
        var camera = Eye(orthographic);
        Box(new Vector3(x, y, z));

        var view = SceneRenderer.For(_host).BuildView(camera);

        Assert.Equal(drawn ? 1 : 0, view.Items.Count);
    }

    [Fact]
    public void A_mesh_rewritten_into_the_view_or_outlined_into_it_is_drawn()
    {
        var camera = Eye();
        // One box is behind the eye. The other begins at x = 12.5, while the view is about 12.1
        // wide to each side at the box's far face, so it is just outside until an outline widens
        // it.
        var moved = Box(new Vector3(0, 1, -20));
        var outlined = Box(new Vector3(13, 1, 0));
        var renderer = SceneRenderer.For(_host);
        Assert.Empty(renderer.BuildView(camera).Items);

        // Written in place, as a mesh rebuilt every frame is: the bounds follow the change.
        foreach (ref var p in moved.Mesh!.Positions)
            p += new Vector3(0, 0, 20);
        // Writing through the references does not go through a method of the mesh, so the change
        // has to be announced.
        moved.Mesh.MarkChanged();
        outlined.SharedMaterial!.SetFloat("_Outline", 2);

        Assert.Equal(2, renderer.BuildView(camera).Items.Count);
    }

    [Fact]
    public void A_skinned_mesh_is_left_out_by_where_its_bones_carry_it_not_where_its_node_stands()
    {
        var camera = Eye();
        var renderer = new Node("figure")
        {
            LocalPosition = new Vector3(0, 1, -20),
        }.Add<SkinnedMeshRenderer>();
        var mesh = new Mesh(VertexStreams.Skin);
        mesh.SetGeometry([new(-0.5f, 0, 0), new(0, 1, 0), new(0.5f, 0, 0)], [0, 1, 2]);
        // Gives each vertex wholly to bone 0. With an identity bind pose the mesh then stands
        // where the bone stands, at (0, 1, 0) in view, although its node is behind the eye.
        mesh.Skin.Fill(new BoneWeight4(0, 0, 0, 0, new Vector4(1, 0, 0, 0)));
        mesh.BindPoses = [Matrix4x4.Identity];
        renderer.SharedMesh = mesh;
        var bone = new Node("bone") { LocalPosition = new Vector3(0, 1, 0) };
        renderer.Bones = [bone];
        renderer.SharedMaterial = new Material(Shader.Find(Shader.Toon)!);
        var scene = SceneRenderer.For(_host);

        Assert.Single(scene.BuildView(camera).Items);

        bone.LocalPosition = new Vector3(40, 1, 0);
        Assert.Empty(scene.BuildView(camera).Items);
    }

    [Fact]
    public void An_own_material_copy_changes_only_its_renderer()
    {
        var shared = new Material(Shader.Find(Shader.Toon)!);
        shared.SetFloat("_alpha", 1);
        var a = new Node("a").Add<MeshRenderer>();
        var b = new Node("b").Add<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // GetMaterial gives this renderer a copy of its own, which SharedMaterial returns from
        // then on; later calls return that same copy and make no new one.
        a.GetMaterial()!.SetFloat("_alpha", 0.3f);
        Material.SetGlobalFloat("_FogAmount", 0.5f);

        Assert.Equal(0.3f, a.SharedMaterial!.GetFloat("_alpha"));
        Assert.Equal(1f, b.SharedMaterial!.GetFloat("_alpha"));
        Assert.Same(a.GetMaterial(), a.GetMaterial());
        Assert.Equal(0.5f, Material.GetGlobalFloat("_FogAmount"));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Values that compare as equal must have equal hashes, and with a tolerance only a
        /// constant can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
