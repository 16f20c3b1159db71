using System.Collections;
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>Resizes a rectangle around its pivot.</summary>
public static class RectTransformExtension
{
    /// <summary>A width or height of exactly 0 keeps that side as it is.</summary>
    public static void setSize(UIRect rect, float width, float height)
    {
        var size = rect.Size;
        var target = new Vector2(width == 0 ? size.X : width, height == 0 ? size.Y : height);
        var delta = target - size;
        var pivot = rect.Pivot;
        rect.OffsetMin -= delta * pivot;
        rect.OffsetMax += delta * (Vector2.One - pivot);
    }
}
