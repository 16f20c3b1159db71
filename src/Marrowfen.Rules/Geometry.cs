using System.Numerics;

namespace Marrowfen.Rules;

/// <summary>An axis-aligned box on the floor, in world x and z.</summary>
public readonly record struct Box(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public Vector2 Centre => new((MinX + MaxX) / 2, (MinZ + MaxZ) / 2);

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;

    /// <summary>True when the point lies at least <paramref name="margin"/> inside every edge.</summary>
    public bool ContainsWithMargin(Vector2 p, float margin) =>
        p.X >= MinX + margin
        && p.X <= MaxX - margin
        && p.Y >= MinZ + margin
        && p.Y <= MaxZ - margin;

    public bool Overlaps(Box o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    public Vector2 Clamp(Vector2 p, float margin) =>
        new(
            Math.Clamp(p.X, MinX + margin, MaxX - margin),
            Math.Clamp(p.Y, MinZ + margin, MaxZ - margin)
        );

    public static Box FromArray(float[] a) => new(a[0], a[1], a[2], a[3]);
}

/// <summary>A straight piece of wall or doorway on the floor; X is world x and Y is world z.</summary>
public readonly record struct Segment(Vector2 A, Vector2 B)
{
    public Vector2 Midpoint => (A + B) / 2;

    public float Length => Vector2.Distance(A, B);

    /// <summary>True when this segment and <paramref name="o"/> share a point, touching included.</summary>
    public bool Intersects(Segment o)
    {
        var d1 = Cross(o.A, o.B, A);
        var d2 = Cross(o.A, o.B, B);
        var d3 = Cross(A, B, o.A);
        var d4 = Cross(A, B, o.B);
        if (
            ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))
        )
            return true;
        return (d1 == 0 && OnSegment(o.A, o.B, A))
            || (d2 == 0 && OnSegment(o.A, o.B, B))
            || (d3 == 0 && OnSegment(A, B, o.A))
            || (d4 == 0 && OnSegment(A, B, o.B));
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        Math.Min(a.X, b.X) <= p.X
        && p.X <= Math.Max(a.X, b.X)
        && Math.Min(a.Y, b.Y) <= p.Y
        && p.Y <= Math.Max(a.Y, b.Y);
}

/// <summary>Conversions between world units and the integers that travel on the wire.</summary>
public static class WireUnits
{
    public const float PositionScale = 100000f;
    public const float AngleScale = 1000f;

    public static int ToWire(float world) => (int)(world * PositionScale);

    public static float FromWire(int wire) => wire / PositionScale;

    public static int AngleToWire(float degrees) => (int)(degrees * AngleScale);
}
