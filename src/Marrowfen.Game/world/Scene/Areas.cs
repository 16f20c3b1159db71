/*
 * Picks random points and rotations in a box, a flat ring sector or a spherical shell placed by a
 * scene node. A subclass draws a position in local space and turns it into world space; PointAt
 * then takes it back to local space to work out the rotation that goes with it. The two space
 * conversions therefore have to stay inverses of each other, and a subclass that overrides one
 * must override the other. The box follows the node's whole matrix with its scale, while the ring
 * and the shell use only rotation and position.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;

namespace Marrowfen;

/// <summary>A region of a scene that gives random positions and orientations inside it or on its border.</summary>
public abstract class AreaBase : Component
{
    public enum OrientationType
    {
        Same = 0,
        Rule = 1,
        Random = 2,
        RandomX = 3,
        RandomY = 4,
        RandomZ = 5,
    }

    public OrientationType orientationType;
    public Vector3 orientationEulerAngle;

    /// <summary>
    /// Only the Euler angles are stored; the quaternion is built on each read.
    /// </summary>
    public Quaternion orientationAngle
    {
        get => Rotations.FromEuler(orientationEulerAngle);
        set => orientationEulerAngle = Rotations.ToEuler(value);
    }

    protected static Random Dice => RandomUtility.Source;

    protected static float Between(float min, float max) => min + Dice.NextSingle() * (max - min);

    /// <summary>
    /// Takes a local position and returns a world rotation. Only Rule uses the position: it looks
    /// from the area's centre toward the point, with the fixed angle applied on top. An unknown
    /// type logs an error and falls back to the node's own rotation.
    /// </summary>
    public virtual Quaternion GetAngleByPosition(Vector3 localPosition)
    {
        var local = orientationType switch
        {
            OrientationType.Same => orientationAngle,
            OrientationType.Rule => orientationAngle * Rotations.Look(localPosition),
            OrientationType.Random => RandomRotation(),
            OrientationType.RandomX => Rotations.FromEuler(Between(0, 360), 0, 0),
            OrientationType.RandomY => Rotations.FromEuler(0, Between(0, 360), 0),
            OrientationType.RandomZ => Rotations.FromEuler(0, 0, Between(0, 360)),
            _ => (Quaternion?)null,
        };
        if (local is null)
            Log.Error("Get Error Qrientation.");
        return GetWorldSpaceRotation(local ?? Quaternion.Identity);
    }

    public abstract Vector3 GetRandomPositionInArea();

    public abstract Vector3 GetRandomPositionInEdge();

    public virtual Point GetRandomPointInArea() => PointAt(GetRandomPositionInArea());

    public virtual Point GetRandomPointInEdge() => PointAt(GetRandomPositionInEdge());

    public virtual Vector3 GetWorldSpacePosition(Vector3 localPosition) =>
        Vector3.Transform(localPosition, Node.WorldMatrix);

    /// <summary>
    /// A matrix without an inverse, as with a scale of 0 on one axis, falls back to the plain
    /// offset from the node.
    /// </summary>
    public virtual Vector3 GetLocalSpacePosition(Vector3 worldPosition) =>
        Matrix4x4.Invert(Node.WorldMatrix, out var inverse)
            ? Vector3.Transform(worldPosition, inverse)
            : worldPosition - Node.Position;

    /// <summary>
    /// The right-hand factor acts first: the local rotation is applied, then the node's.
    /// </summary>
    public virtual Quaternion GetWorldSpaceRotation(Quaternion rotation) =>
        Node.Rotation * rotation;

    /// <summary>A point at a world position, turned as the orientation rule says for it.</summary>
    protected Point PointAt(Vector3 world) =>
        new(world, GetAngleByPosition(GetLocalSpacePosition(world)));

    private static Quaternion RandomRotation()
    {
        // Uniform over all rotations: a random unit quaternion from four normal draws.
        var q = new Quaternion(Normal(), Normal(), Normal(), Normal());
        // Four draws near zero have no usable direction and cannot be normalized.
        return q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    /// <summary>
    /// Box-Muller transform of two uniform draws. NextSingle can return 0 but not 1, so 1 minus it
    /// keeps the logarithm away from zero.
    /// </summary>
    private static float Normal() =>
        MathF.Sqrt(-2 * MathF.Log(1 - Dice.NextSingle()))
        * MathF.Cos(2 * MathF.PI * Dice.NextSingle());

    /// <summary>
    /// An even height z and an even angle around the axis spread directions evenly over the unit
    /// sphere. r keeps the length at 1: z = 0.6 gives r = 0.8.
    /// </summary>
    protected static Vector3 RandomDirection()
    {
        var z = Between(-1, 1);
        var a = Between(0, 2 * MathF.PI);
        var r = MathF.Sqrt(1 - z * z);
        return new(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

/// <summary>A box centred on its object.</summary>
public class CubeArea : AreaBase
{
    public Vector3 size = new(10, 10, 10);
    public Appearance appearance = new();

    public sealed class Appearance
    {
        public Color edgeColor = new(1, 1, 1);
        public Color surfaceColor = new(1, 1, 1, 0.5f);
    }

    /// <summary>
    /// Negative components become 0 here; writing the size field directly skips that check.
    /// </summary>
    public Vector3 Size
    {
        get => size;
        set => size = Vector3.Max(value, Vector3.Zero);
    }

    public Vector3 Extents
    {
        get => size / 2;
        set => Size = value * 2;
    }

    /// <summary>
    /// Size after the node's scale. It is used to weigh edges and faces, while positions are drawn
    /// from the unscaled Extents because the world matrix applies the scale itself.
    /// </summary>
    public Vector3 ActualSize => size * Scale();

    public Vector3 ActualExtents => ActualSize / 2;

    public override Vector3 GetRandomPositionInArea()
    {
        var e = Extents;
        return GetWorldSpacePosition(
            new(RandomUtility.Extents(e.X), RandomUtility.Extents(e.Y), RandomUtility.Extents(e.Z))
        );
    }

    public override Vector3 GetRandomPositionInEdge()
    {
        var e = Extents;
        var s = ActualSize;
        // The index names the axis along which the point slides; the other two coordinates sit at
        // plus or minus their extent, which puts the point on one of the twelve edges.
        var local = RandomUtility.Index([s.X, s.Y, s.Z]) switch
        {
            0 => new Vector3(RandomUtility.Extents(e.X), Sign(e.Y), Sign(e.Z)),
            1 => new Vector3(Sign(e.X), RandomUtility.Extents(e.Y), Sign(e.Z)),
            _ => new Vector3(Sign(e.X), Sign(e.Y), RandomUtility.Extents(e.Z)),
        };
        return GetWorldSpacePosition(local);
    }

    public Vector3 GetRandomPositionInSurface()
    {
        var e = Extents;
        var s = ActualSize;
        // Each weight is the area of the faces across that axis. At scale one, a size of (2, 3, 4)
        // gives 12, 8 and 6; index 0 fixes X and draws Y and Z.
        var local = RandomUtility.Index([s.Y * s.Z, s.X * s.Z, s.X * s.Y]) switch
        {
            0 => new Vector3(Sign(e.X), RandomUtility.Extents(e.Y), RandomUtility.Extents(e.Z)),
            1 => new Vector3(RandomUtility.Extents(e.X), Sign(e.Y), RandomUtility.Extents(e.Z)),
            _ => new Vector3(RandomUtility.Extents(e.X), RandomUtility.Extents(e.Y), Sign(e.Z)),
        };
        return GetWorldSpacePosition(local);
    }

    public Point GetRandomPointInSurface() => PointAt(GetRandomPositionInSurface());

    private static float Sign(float extent) => RandomUtility.sign() * extent;

    /// <summary>
    /// A matrix that cannot be decomposed counts as unscaled.
    /// </summary>
    private Vector3 Scale() =>
        Matrix4x4.Decompose(Node.WorldMatrix, out var scale, out _, out _) ? scale : Vector3.One;
}

/// <summary>A flat ring sector in the object's horizontal plane, from 0 to <see cref="angle"/> degrees.</summary>
public class AnnulusArea : AreaBase
{
    public float minRadius = 5;
    public float maxRadius = 10;
    public float angle = 60;
    public Appearance appearance = new();

    public sealed class Appearance
    {
        public Color innerColor = new(0, 0, 0, 0.2f);
        public Color outerColor = new(1, 1, 1, 0.2f);
        public Color innerEdgeColor = new(0, 1, 1);
        public Color outerEdgeColor = new(1, 0, 1);
    }

    /// <summary>
    /// Each setter holds its value against the other radius, so order matters when both grow. Going
    /// from 5 and 10 to 12 and 20, MaxRadius must be set first, or MinRadius stops at 10.
    /// </summary>
    public float MinRadius
    {
        get => minRadius;
        set => minRadius = Math.Clamp(value, 0, maxRadius);
    }

    public float MaxRadius
    {
        get => maxRadius;
        set => maxRadius = Math.Max(value, minRadius);
    }

    /// <summary>
    /// The angle is drawn in degrees and converted to radians: 30 degrees at radius 10 gives about
    /// (8.66, 0, 5) before the node's rotation and position.
    /// </summary>
    public Vector3 GetRandomPositionByRadius(float radius)
    {
        var a = Between(0, angle) * MathF.PI / 180;
        return GetWorldSpacePosition(new(radius * MathF.Cos(a), 0, radius * MathF.Sin(a)));
    }

    /// <summary>
    /// The radius itself is drawn evenly, so points lie denser toward the inner edge than an even
    /// spread over the surface would give.
    /// </summary>
    public override Vector3 GetRandomPositionInArea() =>
        GetRandomPositionByRadius(Between(minRadius, maxRadius));

    public override Vector3 GetRandomPositionInEdge() => GetRandomPositionByRadius(maxRadius);

    public virtual Vector3 GetRandomPositionInMinEdge() => GetRandomPositionByRadius(minRadius);

    public virtual Point GetRandomPointInMinEdge() => PointAt(GetRandomPositionInMinEdge());

    // The ring ignores its object's scale: radii are in world units.
    public override Vector3 GetWorldSpacePosition(Vector3 localPosition) =>
        Vector3.Transform(localPosition, Node.Rotation) + Node.Position;

    /// <summary>
    /// Undoes the conversion above in reverse order: first the position, then the rotation.
    /// </summary>
    public override Vector3 GetLocalSpacePosition(Vector3 worldPosition) =>
        Vector3.Transform(worldPosition - Node.Position, Quaternion.Inverse(Node.Rotation));
}

/// <summary>A spherical shell between the two radii; the sector angle plays no part.</summary>
public sealed class SphereArea : AnnulusArea
{
    /// <summary>
    /// The inherited conversion ignores scale, so the shell's radii are world units as well.
    /// </summary>
    public override Vector3 GetRandomPositionInArea() =>
        GetWorldSpacePosition(RandomDirection() * Between(minRadius, maxRadius));

    public override Vector3 GetRandomPositionInEdge() =>
        GetWorldSpacePosition(RandomDirection() * maxRadius);

    public override Vector3 GetRandomPositionInMinEdge() =>
        GetWorldSpacePosition(RandomDirection() * minRadius);

    public override Point GetRandomPointInMinEdge() => PointAt(GetRandomPositionInMinEdge());
}
