using System.Numerics;
using Avatar;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Particles;

namespace Store;

/// <summary>
/// The portrait store scene: the showroom camera rig, the backdrop the avatar stands before, the sparkle
/// that plays when an item goes on, the item preview rig and the host that opens the store page.
/// </summary>
public static class StoreScene
{
    public const string SwitchEffect = "Fx_SwitchCharacters";
    public const string CameraRig = "StoreCameraRig";

    // The avatar stands at the origin facing the cameras on -z; the store page covers the lower part of the
    // screen, so the far view looks slightly down onto an avatar placed high in the picture.
    private static readonly Vector3 FarPosition = new(0, -0.05f, -8.8f);
    private static readonly Vector3 CloseUpPosition = new(0, 0.7f, -5.6f);

    public static void Build(Scene scene) => Build();

    public static void Build()
    {
        BuildCameras();
        BuildBackdrop();
        BuildSwitchEffect();
        BuildPreviewRig();
        new Node(nameof(StoreAvatarController)).Add<StoreAvatarController>();
    }

    private static void BuildCameras()
    {
        var rig = new Node(CameraRig);
        var output = new Node("StoreCamera", rig) { Position = FarPosition };
        var camera = output.Add<Camera>();
        camera.CullingMask = ~(1u << Brimlet.UI.UIRoot.UILayer);
        camera.BackgroundColor = new Color(0.07f, 0.09f, 0.16f);
        camera.FieldOfView = 32;
        camera.Depth = -10;
        var control = rig.Add<CameraControl>();
        control.Output = camera;
        control.m_FarCam = Virtual("FarCam", rig, FarPosition, Vector3.Zero, 32, 15);
        control.m_CloseUpCam = Virtual("CloseUpCam", rig, CloseUpPosition, Vector3.Zero, 30, 5);
        control.m_SideCam = Virtual(
            "SideCam",
            rig,
            new Vector3(-2.2f, 1.1f, -4.6f),
            new Vector3(3, 25, 0),
            30,
            5
        );
        control.m_AniCam = AnimatedCamera(rig);
    }

    private static VirtualCamera Virtual(
        string name,
        Node parent,
        Vector3 at,
        Vector3 euler,
        float fov,
        int priority
    )
    {
        var node = new Node(name, parent) { Position = at, EulerAngles = euler };
        var cam = node.Add<VirtualCamera>();
        cam.FieldOfView = fov;
        cam.Priority = priority;
        return cam;
    }

    // The birth swoops and suit moves are authored in the avatar's own frame, facing +z: the rig is turned
    // round to face the avatar, which faces the cameras.
    private static VirtualCamera? AnimatedCamera(Node parent)
    {
        const string template = "Avatar/Camera/ShowroomCamera.prefab";
        const string controller = "Avatar/Animator/Camera/Showroom_camera_animator.controller";
        if (!AvatarAssets.EnsureTemplate(template) || EngineHost.CurrentOrNull is not { } host)
            return null;
        var holder = new Node("AniCamHolder", parent) { EulerAngles = new Vector3(0, 180, 0) };
        var model = host.Templates.Instantiate(template, holder, markAsClone: false);
        if (model?.FindDescendant("AniCam") is not { } eye)
            return null;
        var animator = model.Add<Animator>();
        AvatarAssets.Bind(animator, AvatarAssets.Controller(controller));
        var cam = eye.Add<VirtualCamera>();
        cam.FieldOfView = 32;
        cam.Priority = 5;
        return cam;
    }

    private static void BuildBackdrop()
    {
        var front = new Node(StoreAvatarController.BackgroundFront);
        var plate = new Node("Plate", front).Add<MeshRenderer>();
        plate.Mesh = Ring(0.8f, 0.06f, 48);
        plate.SharedMaterial = new Material(Shader.Find(Shader.Toon)!, "store plate")
        {
            Color = new Color(0.62f, 0.44f, 0.24f),
        };
        plate.Node.Add<ContactShadow>();
    }

    private static void BuildSwitchEffect()
    {
        var node = new Node(SwitchEffect) { Position = new Vector3(0, 0.9f, 0) };
        var sparkle = node.Add<ParticleEmitter>();
        sparkle.PlayOnStart = false;
        sparkle.Blend = ParticleBlend.Additive;
        var s = sparkle.Settings;
        s.Looping = false;
        s.Duration = 0.6f;
        s.Rate = 0;
        s.Bursts.Add(new ParticleBurst(0, 40));
        s.Lifetime = new FloatRange(0.5f, 0.9f);
        s.Speed = new FloatRange(0.8f, 1.8f);
        s.ConeAngle = 180;
        s.SpawnRadius = 0.5f;
        s.Drag = 1.5f;
        s.StartSize = 0.09f;
        s.EndSize = 0.02f;
        s.StartColor = new Color(1f, 0.86f, 0.45f);
        s.EndColor = new Color(1f, 0.7f, 0.3f, 0);
    }

    // Item previews of the store's dialogs render a second avatar far from the showroom.
    private static void BuildPreviewRig()
    {
        var preview = new Node(AvatarStage.CameraName)
        {
            Position = AvatarStage.StagePosition + new Vector3(0, 1.02f, -4.6f),
        };
        var camera = preview.Add<Camera>();
        camera.FieldOfView = 27;
        camera.BackgroundColor = Color.Clear;
        camera.CullingMask = ~(1u << Brimlet.UI.UIRoot.UILayer);
        new Node(AvatarStage.StageName, preview).Add<HomeAvatarRender>();
        preview.Add<UiAvatarController>();
    }

    /// <summary>A flat round plate, its top at y 0.</summary>
    private static Mesh Ring(float radius, float height, int segments)
    {
        var mesh = new Mesh(VertexStreams.Normals, "store plate");
        var vertices = new List<Vector3> { Vector3.Zero };
        var indices = new List<uint>();
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
            vertices.Add(new Vector3(c * radius, 0, s * radius));
            if (i > 0)
                indices.AddRange([0u, (uint)(i + 1), (uint)i]);
        }
        var side = (uint)vertices.Count;
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
            var rim = new Vector3(c * radius, 0, s * radius);
            vertices.Add(rim);
            vertices.Add(rim - new Vector3(0, height, 0));
            if (i == 0)
                continue;
            var b = side + (uint)(i * 2);
            indices.AddRange([b - 2, b, b - 1, b, b + 1, b - 1]);
        }
        mesh.SetGeometry([.. vertices], [.. indices]);
        var normals = mesh.Normals;
        normals[0] = Vector3.UnitY;
        for (var i = 1; i < vertices.Count; i++)
            normals[i] = i < side ? Vector3.UnitY : Vector3.Normalize(vertices[i] with { Y = 0 });
        return mesh;
    }
}
