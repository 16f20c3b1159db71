using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests;

/// <summary>A widget's rectangle in canvas space, and how two of them lie, for tests of where pieces stand.</summary>
internal static class ScreenRects
{
    public static (Vector2 Min, Vector2 Max) Rect(Node node)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.Get<UIRect>()!.GetWorldCorners(corners);
        return (new(corners[0].X, corners[0].Y), new(corners[2].X, corners[2].Y));
    }

    public static bool Inside((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X >= b.Min.X && a.Min.Y >= b.Min.Y && a.Max.X <= b.Max.X && a.Max.Y <= b.Max.Y;

    public static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
