using System.Numerics;

namespace Marrowfen.Engine.Physics;

/// <summary>A component told when the character enters or leaves a trigger on its node, or when its character does.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEntered(Collider other);
    void OnTriggerExited(Collider other);
}

/// <summary>Something the physics world knows of while it is active and enabled.</summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report overlaps but never block.</summary>
    public bool IsTrigger;

    public PhysicsWorld World => Host.Physics;

    protected internal override void OnEnabled() => World.Add(this);

    protected internal override void OnDisabled() => World.Remove(this);

    /// <summary>World-space box around the collider.</summary>
    public abstract (Vector3 Min, Vector3 Max) Bounds { get; }
}

/// <summary>
/// A static box: <see cref="Center"/> and <see cref="Size"/> in the node's local space. Rays see it exactly
/// in any orientation; the character and box casts treat it as turned about y only, which is what a ship's
/// walls and floors are.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var m = Node.WorldMatrix;
            var c = Vector3.Transform(Center, m);
            var h = Size * 0.5f;
            var ex = new Vector3(
                MathF.Abs(m.M11 * h.X) + MathF.Abs(m.M21 * h.Y) + MathF.Abs(m.M31 * h.Z),
                MathF.Abs(m.M12 * h.X) + MathF.Abs(m.M22 * h.Y) + MathF.Abs(m.M32 * h.Z),
                MathF.Abs(m.M13 * h.X) + MathF.Abs(m.M23 * h.Y) + MathF.Abs(m.M33 * h.Z)
            );
            return (c - ex, c + ex);
        }
    }

    /// <summary>Whether a world point lies inside the box (its true, possibly turned, shape).</summary>
    public bool Contains(Vector3 world)
    {
        var local = Node.InverseTransformPoint(world) - Center;
        var h = Size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    /// <summary>The box seen from above: centre, unit axes and half extents on the floor plane, and its height range.</summary>
    internal Footprint Footprint()
    {
        var m = Node.WorldMatrix;
        var c = Vector3.Transform(Center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var sx = new Vector2(ax.X, ax.Z).Length();
        var sz = new Vector2(az.X, az.Z).Length();
        var axis0 = sx > 1e-6f ? new Vector2(ax.X, ax.Z) / sx : Vector2.UnitX;
        var axis1 = sz > 1e-6f ? new Vector2(az.X, az.Z) / sz : new Vector2(-axis0.Y, axis0.X);
        var (min, max) = Bounds;
        return new(
            new Vector2(c.X, c.Z),
            axis0,
            axis1,
            new Vector2(MathF.Abs(Size.X * 0.5f * sx), MathF.Abs(Size.Z * 0.5f * sz)),
            min.Y,
            max.Y
        );
    }

    internal bool Raycast(
        Vector3 origin,
        Vector3 direction,
        float maxDistance,
        out float distance,
        out Vector3 normal
    )
    {
        distance = 0;
        normal = default;
        var inv = Node.WorldToLocalMatrix;
        var o = Vector3.Transform(origin, inv) - Center;
        var d = Vector3.TransformNormal(direction, inv);
        var h = Size * 0.5f;
        float tMin = 0f,
            tMax = maxDistance;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = h[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
                return false;
        }
        distance = tMin;
        var localNormal = Vector3.Zero;
        if (axis >= 0)
            localNormal[axis] = sign;
        else
            localNormal = -Vector3.Normalize(d);
        normal = Vector3.Normalize(Node.TransformDirection(localNormal));
        return true;
    }
}

/// <summary>A box on the floor plane turned about y, with a height range.</summary>
internal readonly record struct Footprint(
    Vector2 Center,
    Vector2 AxisX,
    Vector2 AxisZ,
    Vector2 Half,
    float MinY,
    float MaxY
)
{
    /// <summary>The point of the footprint nearest <paramref name="p"/>, and whether <paramref name="p"/> was inside.</summary>
    public Vector2 Closest(Vector2 p, out bool inside)
    {
        var d = p - Center;
        var u = Vector2.Dot(d, AxisX);
        var v = Vector2.Dot(d, AxisZ);
        inside = MathF.Abs(u) < Half.X && MathF.Abs(v) < Half.Y;
        var cu = Math.Clamp(u, -Half.X, Half.X);
        var cv = Math.Clamp(v, -Half.Y, Half.Y);
        return Center + AxisX * cu + AxisZ * cv;
    }

    /// <summary>The way out of the box for a point inside it: along the nearer face.</summary>
    public (Vector2 Normal, float Depth) Exit(Vector2 p)
    {
        var d = p - Center;
        var u = Vector2.Dot(d, AxisX);
        var v = Vector2.Dot(d, AxisZ);
        var du = Half.X - MathF.Abs(u);
        var dv = Half.Y - MathF.Abs(v);
        return du < dv ? (AxisX * (u >= 0 ? 1 : -1), du) : (AxisZ * (v >= 0 ? 1 : -1), dv);
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the footprint.</summary>
    public bool SegmentHits(Vector2 a, Vector2 b)
    {
        var d = a - Center;
        var o = new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));
        var s = b - a;
        var dir = new Vector2(Vector2.Dot(s, AxisX), Vector2.Dot(s, AxisZ));
        float tMin = 0f,
            tMax = 1f;
        for (var i = 0; i < 2; i++)
        {
            var oi = o[i];
            var di = dir[i];
            var hi = Half[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (MathF.Abs(oi) >= hi)
                    return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin >= tMax)
                return false;
        }
        return true;
    }

    public bool OverlapsRect(Footprint other)
    {
        // Separating axes: the two axes of each box.
        Span<Vector2> axes = [AxisX, AxisZ, other.AxisX, other.AxisZ];
        var between = other.Center - Center;
        foreach (var axis in axes)
        {
            var r1 =
                Half.X * MathF.Abs(Vector2.Dot(AxisX, axis))
                + Half.Y * MathF.Abs(Vector2.Dot(AxisZ, axis));
            var r2 =
                other.Half.X * MathF.Abs(Vector2.Dot(other.AxisX, axis))
                + other.Half.Y * MathF.Abs(Vector2.Dot(other.AxisZ, axis));
            if (MathF.Abs(Vector2.Dot(between, axis)) > r1 + r2)
                return false;
        }
        return true;
    }
}

public readonly record struct RaycastHit(
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    float Distance
)
{
    public Node Node => Collider.Node;
}
