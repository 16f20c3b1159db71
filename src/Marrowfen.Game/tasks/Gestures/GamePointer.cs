using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>
/// The primary pointer as a mini-game reads it each frame: pressed, held and released edges, and its place in
/// canvas units in the frame of a board node (the page root, centred, y up). Every game measures in canvas
/// units, so a board plays the same at any window size: a pixel offset is never measured against a size in
/// canvas units.
/// </summary>
public readonly struct GamePointer(Node board)
{
    private static Input Input => EngineHost.Current.Input;

    private static Canvas RootCanvas => UIRoot.Instance.canvas;

    public static bool Pressed => Input.IsPointerDown();

    public static bool Held => Input.IsPointerHeld();

    public static bool Released => Input.IsPointerUp();

    /// <summary>The pointer in canvas units from the canvas's lower-left corner.</summary>
    public static Vector2 CanvasPosition => RootCanvas.ScreenToCanvas(Input.PointerPosition);

    /// <summary>The pointer in the local space of <paramref name="node"/>'s rectangle (pivot at the origin).</summary>
    public static Vector2 LocalTo(Node node) =>
        RootCanvas.ScreenToLocal(node.R(), Input.PointerPosition);

    /// <summary>Whether the pointer lies on the node's rectangle.</summary>
    public static bool IsOver(Node? node)
    {
        if (!EngineObject.Exists(node))
            return false;
        return node.R().Rect.Contains(LocalTo(node));
    }

    public Node Board { get; } = board;

    /// <summary>The pointer in the board's frame.</summary>
    public Vector2 Position
    {
        get
        {
            if (Board.GetInParent<Canvas>() is not { } canvas)
                return Input.PointerPosition;
            var world = canvas.ScreenToWorld(Input.PointerPosition);
            var local = Board.InverseTransformPoint(world);
            return new(local.X, local.Y);
        }
    }

    /// <summary>Where a node's origin lies in the board's frame.</summary>
    public Vector2 Of(Node node)
    {
        var local = Board.InverseTransformPoint(node.Position);
        return new(local.X, local.Y);
    }

    public bool Within(Vector2 centre, Vector2 halfSize)
    {
        var d = Position - centre;
        return MathF.Abs(d.X) <= halfSize.X && MathF.Abs(d.Y) <= halfSize.Y;
    }
}
