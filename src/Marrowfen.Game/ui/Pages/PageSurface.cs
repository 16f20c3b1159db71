using System.Numerics;
using Marrowfen.Engine;

namespace Brimlet.UI;

/// <summary>
/// Where a page reads and writes its slide position, size and fade. Kept in one place so the tweens and the
/// attach step never care how the canvas stores them.
/// </summary>
internal static class PageSurface
{
    public static bool HasRect(Node node) => node.Get<SurfaceState>() is not null;

    public static void Prepare(Node node) => node.GetOrAdd<SurfaceState>();

    public static Vector2 GetAnchored(Node node) =>
        node.Get<SurfaceState>()?.Anchored ?? Vector2.Zero;

    public static void SetAnchored(Node node, Vector2 value) =>
        node.GetOrAdd<SurfaceState>().Anchored = value;

    public static Vector2 GetSize(Node node) => node.Get<SurfaceState>()?.Size ?? Vector2.Zero;

    public static void SetSize(Node node, Vector2 value) =>
        node.GetOrAdd<SurfaceState>().Size = value;

    public static float GetAlpha(Node node) => node.Get<SurfaceState>()?.Alpha ?? 1f;

    public static void SetAlpha(Node node, float value) =>
        node.GetOrAdd<SurfaceState>().Alpha = value;

    internal sealed class SurfaceState : Component
    {
        public Vector2 Anchored;
        public Vector2 Size;
        public float Alpha = 1f;
    }
}
