using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Physics;

namespace Marrowfen.Engine.UI;

/// <summary>
/// Lets pointer events reach scene objects through their colliders. While one is enabled, a pointer
/// over no canvas graphic is cast into the world through every camera drawing to the screen, nearest
/// camera depth first, and the first collider hit (triggers included) becomes the pointer's target: its
/// node gets enter, exit, down, up, click and drag events like a widget.
/// </summary>
public sealed class PhysicsRaycaster : Component
{
    /// <summary>Layers whose colliders take pointer events; each camera also casts only against what it draws.</summary>
    public int EventMask { get; set; } = Layers.All;

    public float MaxDistance { get; set; } = 1000;

    /// <summary>Casts from a window-pixel point (y down) and gives the nearest hit, or null.</summary>
    public RaycastHit? Raycast(Vector2 windowPixels)
    {
        var cameras = SceneRenderer.For(Host).Cameras;
        Camera? best = null;
        RaycastHit? found = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.Target is not null || !camera.IsActiveAndEnabled)
                continue;
            if (best is not null && camera.Depth <= best.Depth)
                continue;
            var mask = EventMask & (int)camera.CullingMask;
            if (mask == 0)
                continue;
            var ray = camera.ScreenPointToRay(ToTarget(camera, windowPixels));
            if (
                Host.Physics.Raycast(
                    ray.Origin,
                    ray.Direction,
                    MaxDistance,
                    mask,
                    hitTriggers: true
                ) is
                { } hit
            )
            {
                best = camera;
                found = hit;
            }
        }
        return found;
    }

    // Window pixels from the upper left to the camera's target pixels from the lower left.
    private Vector2 ToTarget(Camera camera, Vector2 windowPixels)
    {
        var screen = Host.UI.ScreenSize;
        var (width, height) = camera.TargetSize();
        return new(
            windowPixels.X * width / MathF.Max(screen.X, 1),
            (screen.Y - windowPixels.Y) * height / MathF.Max(screen.Y, 1)
        );
    }

    protected internal override void OnEnabled() => Host.UI.AddRaycaster(this);

    protected internal override void OnDisabled() => Host.UI.RemoveRaycaster(this);
}

/// <summary>
/// The hit testing of the canvas on its node. Canvases hit-test by default; disabling this component
/// makes its canvas let every pointer through to what lies below.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    /// <summary>The topmost raycast-target graphic of this canvas under a window-pixel point, or null.</summary>
    public Node? Raycast(Vector2 windowPixels) =>
        Node.Get<Canvas>() is { IsActiveAndEnabled: true } canvas
            ? UISystem.HitIn(Node, canvas.ScreenToWorld(windowPixels))
            : null;
}

/// <summary>
/// The scene's handle on pointer dispatch. While dispatchers exist and none is enabled, the UI sends no
/// pointer events at all (widgets and hooked objects stay still, as during a scripted sequence).
/// </summary>
public sealed class EventDispatcher : Component
{
    /// <summary>The node under the pointer this frame, canvas or world.</summary>
    public Node? Hovered => Host.UI.Hovered;

    public Node? Selected => Host.UI.Selected;

    /// <summary>True when the pointer is over a canvas graphic rather than the world.</summary>
    public bool IsPointerOverUI => Host.UI.HitTest(Host.Input.PointerPosition) is not null;

    protected internal override void OnCreated() => Host.UI.AddDispatcher(this);

    protected internal override void OnDestroyed() => Host.UI.RemoveDispatcher(this);
}

/// <summary>How the device's pointer becomes presses and drags: the mouse's left button, with a drag threshold.</summary>
public sealed class PointerInputModule : Component
{
    /// <summary>Pixels the pointer must travel after a press before it counts as a drag.</summary>
    public float DragThreshold
    {
        get => Host.UI.DragThreshold;
        set => Host.UI.DragThreshold = value;
    }
}
