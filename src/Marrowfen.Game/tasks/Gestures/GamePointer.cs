using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>
/// The primary pointer as a mini-game reads it each frame: pressed, held and released edges, and its place in
/// canvas units in the frame of a board node (the page root, centred, y up). Every game measures in canvas
/// units, so a board plays the same at any window size.
/// </summary>
public readonly struct GamePointer(Node board)
{
    private static Input Input => EngineHost.Current.Input;

    public static bool Pressed => Input.IsPointerDown();

    public static bool Held => Input.IsPointerHeld();

    public static bool Released => Input.IsPointerUp();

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

    /// <summary>Whether the pointer lies in a node's rectangle (its size about its origin).</summary>
    public bool Over(Node node) =>
        Within(Of(node), node.Get<UIRect>()?.SizeDelta / 2 ?? Vector2.Zero);

    public bool Within(Vector2 centre, Vector2 halfSize)
    {
        var d = Position - centre;
        return MathF.Abs(d.X) <= halfSize.X && MathF.Abs(d.Y) <= halfSize.Y;
    }
}
