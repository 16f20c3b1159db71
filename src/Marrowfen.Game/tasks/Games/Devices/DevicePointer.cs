using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>
/// The primary pointer as the devices read it once a frame. Positions are canvas units (y up), so hit tests and
/// drags hold at every window size: a pixel offset is never measured against a size in canvas units.
/// </summary>
public static class DevicePointer
{
    private static Engine.Input Input => EngineHost.Current.Input;

    public static bool Pressed => Input.IsPointerDown();

    public static bool Held => Input.IsPointerHeld();

    public static bool Released => Input.IsPointerUp();

    private static Canvas Canvas => UIRoot.Instance.canvas;

    /// <summary>The pointer in canvas units from the canvas's lower-left corner.</summary>
    public static Vector2 Position => Canvas.ScreenToCanvas(Input.PointerPosition);

    /// <summary>The pointer in the local space of <paramref name="node"/>'s rectangle (pivot at the origin).</summary>
    public static Vector2 LocalTo(Node node) =>
        Canvas.ScreenToLocal(node.R(), Input.PointerPosition);

    /// <summary>Whether the pointer lies on the node's rectangle.</summary>
    public static bool IsOver(Node? node)
    {
        if (!EngineObject.Exists(node))
            return false;
        return node.R().Rect.Contains(LocalTo(node));
    }
}
