using System.Numerics;

namespace Marrowfen.Engine.Graphics;

/// <summary>
/// The six planes of what a camera sees, from its view and projection (depth 0 to 1), for leaving out
/// what lies wholly outside before the device is asked to draw it.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left,
        _right,
        _bottom,
        _top,
        _near,
        _far;

    private Frustum(
        Vector4 left,
        Vector4 right,
        Vector4 bottom,
        Vector4 top,
        Vector4 near,
        Vector4 far
    )
    {
        (_left, _right, _bottom, _top, _near, _far) = (left, right, bottom, top, near, far);
    }

    /// <summary>Planes from a row-vector view × projection matrix: a point is inside when every plane gives it a non-negative distance.</summary>
    public static Frustum Of(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new(w + x, w - x, w + y, w - y, z, w - z);
    }

    /// <summary>Whether a box given in a node's space, placed by <paramref name="world"/>, lies wholly outside.</summary>
    public bool Excludes(Vector3 min, Vector3 max, in Matrix4x4 world, float margin = 0)
    {
        var (centre, extents) = Place(min, max, world);
        return Excludes(centre, extents + new Vector3(margin));
    }

    /// <summary>The upright box round a node-space box placed by <paramref name="world"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Enclose(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var (centre, extents) = Place(min, max, world);
        return (centre - extents, centre + extents);
    }

    private static (Vector3 Centre, Vector3 Extents) Place(
        Vector3 min,
        Vector3 max,
        in Matrix4x4 world
    )
    {
        var half = (max - min) * 0.5f;
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var extents =
            half.X * Vector3.Abs(new Vector3(world.M11, world.M12, world.M13))
            + half.Y * Vector3.Abs(new Vector3(world.M21, world.M22, world.M23))
            + half.Z * Vector3.Abs(new Vector3(world.M31, world.M32, world.M33));
        return (centre, extents);
    }

    private bool Excludes(Vector3 centre, Vector3 extents)
    {
        return Outside(_left, centre, extents)
            || Outside(_right, centre, extents)
            || Outside(_bottom, centre, extents)
            || Outside(_top, centre, extents)
            || Outside(_near, centre, extents)
            || Outside(_far, centre, extents);
    }

    private static bool Outside(Vector4 plane, Vector3 centre, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(normal, centre) + plane.W + Vector3.Dot(Vector3.Abs(normal), extents)
            < 0;
    }
}
