using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Brimlet.UI;

/// <summary>
/// Where a page reads and writes its slide position, size and fade: its rectangle and its group alpha.
/// Kept in one place so the tweens and the attach step share one reading of them.
/// </summary>
internal static class PageSurface
{
    public static bool HasRect(Node node) => node.Get<UIRect>() is not null;

    /// <summary>Gives a page node the group that fades it, when its layout has none.</summary>
    public static void Prepare(Node node) => node.GetOrAdd<UIGroup>();

    public static Vector2 GetAnchored(Node node) =>
        node.Get<UIRect>()?.AnchoredPosition ?? Vector2.Zero;

    public static void SetAnchored(Node node, Vector2 value) =>
        node.GetOrAdd<UIRect>().AnchoredPosition = value;

    public static Vector2 GetSize(Node node) => node.Get<UIRect>()?.SizeDelta ?? Vector2.Zero;

    public static void SetSize(Node node, Vector2 value) =>
        node.GetOrAdd<UIRect>().SizeDelta = value;

    /// <summary>
    /// Lays a moved page out under its new parent: stretched children and every picture follow only when
    /// their rectangle hears of a change, and moving a node under another is not one.
    /// </summary>
    public static void Relayout(Node node)
    {
        if (node.Get<UIRect>() is { } rect)
        {
            var size = rect.SizeDelta;
            rect.SizeDelta = size + Vector2.One;
            rect.SizeDelta = size;
        }
        foreach (var graphic in node.GetAllInChildren<UIGraphic>(includeInactive: true))
            graphic.SetDirty();
    }

    public static float GetAlpha(Node node) => node.Get<UIGroup>()?.Alpha ?? 1f;

    public static void SetAlpha(Node node, float value) => node.GetOrAdd<UIGroup>().Alpha = value;
}
