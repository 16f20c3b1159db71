using System.Numerics;

namespace Marrowfen.Engine.Physics;

/// <summary>
/// The one moving body: an upright, frictionless capsule whose feet are at the node's position. Each
/// fixed step it moves by <see cref="Velocity"/>; across the floor plane it slides along solid boxes and
/// never passes through one, however fast it goes. Height changes are applied as asked (the game reads
/// floor heights with box casts).
/// </summary>
public sealed class CharacterMover : Collider
{
    public float Radius = 0.3f;
    public float Height = 2.2f;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Boxes whose top is at most this far above the feet are floor, not wall.</summary>
    public float StepHeight = 0.05f;

    /// <summary>True when the last move was held back by a wall.</summary>
    public bool TouchedWall { get; private set; }

    [NotCloned]
    internal readonly HashSet<Collider> Overlaps = new(ReferenceEqualityComparer.Instance);

    [NotCloned]
    private readonly List<Footprint> _walls = [];

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var p = Node.Position;
            return (
                new Vector3(p.X - Radius, p.Y, p.Z - Radius),
                new Vector3(p.X + Radius, p.Y + Height, p.Z + Radius)
            );
        }
    }

    /// <summary>Moves by <paramref name="delta"/>, sliding along walls; returns the movement made.</summary>
    public Vector3 Move(Vector3 delta)
    {
        var start = Node.Position;
        World.CollectWalls(this, start.Y, _walls);
        var p = new Vector2(start.X, start.Z);
        var step = new Vector2(delta.X, delta.Z);
        // Steps of half a radius cannot cross the band of a radius around any wall in one go.
        var count = Math.Max(1, (int)MathF.Ceiling(step.Length() / (Radius * 0.5f)));
        var part = step / count;
        TouchedWall = false;
        p = FreePlaceNear(p);
        for (var i = 0; i < count; i++)
        {
            var wanted = p + part;
            var candidate = Resolve(wanted);
            TouchedWall |= Vector2.DistanceSquared(candidate, wanted) > 1e-10f;
            if (Penetrates(candidate) || CrossesWall(p, candidate))
            {
                // Wedged between walls that push opposite ways, or pushed through a thin one by its
                // neighbour: stay at the last free place.
                TouchedWall = true;
                break;
            }
            p = candidate;
        }
        Node.Position = new Vector3(p.X, start.Y + delta.Y, p.Y);
        return Node.Position - start;
    }

    /// <summary>
    /// <paramref name="c"/> pushed clear of the walls. Pushing face by face bounces between walls closer
    /// together than the capsule is wide, so when that fails the nearest free place around is taken.
    /// </summary>
    private Vector2 FreePlaceNear(Vector2 c)
    {
        var resolved = Resolve(c);
        if (!Penetrates(resolved))
            return resolved;
        const int Directions = 16;
        for (var ring = 1; ring <= 64; ring++)
        {
            var r = ring * Radius * 0.25f;
            for (var k = 0; k < Directions; k++)
            {
                var a = k * MathF.Tau / Directions;
                var probe = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
                if (!Penetrates(probe))
                    return probe;
            }
        }
        // Buried far inside: better to stay put than to jump somewhere arbitrary.
        return c;
    }

    /// <summary>Whether the centre's path from <paramref name="a"/> to <paramref name="b"/> passes through a wall.</summary>
    private bool CrossesWall(Vector2 a, Vector2 b)
    {
        foreach (var wall in _walls)
            if (wall.SegmentHits(a, b))
                return true;
        return false;
    }

    private Vector2 Resolve(Vector2 c)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var pushed = false;
            foreach (var wall in _walls)
            {
                var closest = wall.Closest(c, out var inside);
                var away = c - closest;
                var distance = away.Length();
                if (inside || distance < 1e-6f)
                {
                    var (normal, depth) = wall.Exit(c);
                    c += normal * (depth + Radius);
                    pushed = true;
                }
                else if (distance < Radius)
                {
                    c += away / distance * (Radius - distance);
                    pushed = true;
                }
            }
            if (!pushed)
                break;
        }
        return c;
    }

    internal bool Penetrates(Vector2 c)
    {
        foreach (var wall in _walls)
        {
            var closest = wall.Closest(c, out var inside);
            if (inside || Vector2.Distance(c, closest) < Radius - 1e-3f)
                return true;
        }
        return false;
    }

    internal bool Touches(Footprint box, float feetY)
    {
        if (box.MaxY <= feetY || box.MinY >= feetY + Height)
            return false;
        var p = Node.Position;
        var c = new Vector2(p.X, p.Z);
        var closest = box.Closest(c, out var inside);
        return inside || Vector2.Distance(c, closest) < Radius;
    }
}
