using System.Numerics;

namespace Marrowfen.Engine.Graphics;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Draws the renderers whose layer is in <see cref="CullingMask"/>, looking down the node's forward (+z),
/// into <see cref="Target"/> or the window. Cameras draw in order of <see cref="Depth"/>, those with a
/// target first. Screen points are target pixels from the lower-left corner, z the signed distance in
/// front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Drawable size used when there is no graphics device (headless runs).</summary>
    public static (int Width, int Height) HeadlessScreen { get; set; } = (1280, 592);

    public float Depth { get; set; }
    public uint CullingMask { get; set; } = uint.MaxValue;
    public ClearFlags Clear { get; set; } = ClearFlags.All;
    public Color BackgroundColor { get; set; } = new(0.05f, 0.06f, 0.12f, 1);
    public RenderTexture? Target { get; set; }
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000;

    /// <summary>Part of the target drawn to, in fractions (lower-left origin).</summary>
    public RectF Viewport { get; set; } = RectF.Unit;

    /// <summary>Draw at this many times the resolution and filter down.</summary>
    public int Supersample { get; set; } = 1;

    /// <summary>Full-screen materials run in order over what this camera drew (grade, bloom, blur).</summary>
    public List<Material> Effects { get; } = [];

    internal RenderView View { get; } = new();

    /// <summary>
    /// Runs right after this camera has drawn its view, before the next camera draws: the place to draw more
    /// onto what it drew (its <see cref="EffectiveTarget"/>, or the window).
    /// </summary>
    public event Action<IGraphicsDevice>? Rendered;

    internal void OnRendered(IGraphicsDevice device) => Rendered?.Invoke(device);

    internal bool HasRenderedHandlers => Rendered is not null;

    public int PixelWidth => Math.Max(1, (int)MathF.Round(TargetSize().Width * Viewport.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(TargetSize().Height * Viewport.Height));
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>What this camera draws into: its target, else the scene renderer's screen stand-in, else the window.</summary>
    public RenderTexture? EffectiveTarget => Target ?? SceneRenderer.For(Host).ScreenTarget;

    public (int Width, int Height) TargetSize()
    {
        if (EffectiveTarget is { } target)
            return (target.Width, target.Height);
        var device = Node.Host.Devices.Graphics;
        return device is null ? HeadlessScreen : (device.ScreenWidth, device.ScreenHeight);
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var n = Node;
            return Matrix4x4.CreateLookToLeftHanded(n.Position, n.Forward, n.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Orthographic
            ? Matrix4x4.CreateOrthographicLeftHanded(
                OrthographicSize * 2 * Aspect,
                OrthographicSize * 2,
                NearClip,
                FarClip
            )
            : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
                float.DegreesToRadians(Math.Clamp(FieldOfView, 0.01f, 179f)),
                Aspect,
                NearClip,
                FarClip
            );

    public bool Sees(int layer) => (CullingMask & (1u << layer)) != 0;

    /// <summary>World point to target pixels (lower-left origin); z is the distance in front, negative behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        var depth = Vector3.Dot(world - Node.Position, Node.Forward);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var (tw, th) = TargetSize();
        var x = (clip.X / w * 0.5f + 0.5f) * PixelWidth + Viewport.X * tw;
        var y = (clip.Y / w * 0.5f + 0.5f) * PixelHeight + Viewport.Y * th;
        return new Vector3(x, y, depth);
    }

    /// <summary>A screen point (target pixels, lower-left origin) at a distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Node.Forward;
        // The ray starts on the near plane; depth is measured from the camera itself.
        var start = Vector3.Dot(ray.Origin - Node.Position, forward);
        var along = MathF.Max(Vector3.Dot(ray.Direction, forward), 1e-6f);
        return ray.Origin + ray.Direction * ((screen.Z - start) / along);
    }

    /// <summary>The ray from the camera through a screen point (target pixels, lower-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (tw, th) = TargetSize();
        var ndcX = (screen.X - Viewport.X * tw) / PixelWidth * 2 - 1;
        var ndcY = (screen.Y - Viewport.Y * th) / PixelHeight * 2 - 1;
        if (!Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inverse))
            return new Ray(Node.Position, Node.Forward);
        var near = Unproject(new Vector4(ndcX, ndcY, 0, 1), inverse);
        var far = Unproject(new Vector4(ndcX, ndcY, 1, 1), inverse);
        var direction = far - near;
        return new Ray(
            near,
            direction == Vector3.Zero ? Node.Forward : Vector3.Normalize(direction)
        );
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    protected internal override void OnEnabled() => SceneRenderer.For(Host).Add(this);

    protected internal override void OnDisabled() => SceneRenderer.For(Host).Remove(this);

    protected internal override void OnDestroyed() => SceneRenderer.For(Host).Remove(this);

    internal RenderView BuildView()
    {
        var view = View;
        view.Reset();
        view.Name = Node.Name;
        view.View = ViewMatrix;
        view.Projection = ProjectionMatrix;
        view.CameraPosition = Node.Position;
        view.Viewport = Viewport;
        view.Clear = Clear;
        view.ClearColor = BackgroundColor;
        view.Target = EffectiveTarget;
        view.Supersample = Supersample;
        view.Effects.Clear();
        for (var i = 0; i < Effects.Count; i++)
            view.Effects.Add(Effects[i]);
        return view;
    }
}
