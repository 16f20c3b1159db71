/*
 * Builds the ship's exterior and the water from the plan's deck bounds. Build is the entry point:
 * it takes one outline, extrudes it into hull, stripe and deck, and sets the railing on a shrunken
 * copy. The lifeboats are measured from the same bounds and join the hull node, while the sea
 * becomes a separate child of the root with the wave crests below it. Those crests keep their own
 * node so that they can move independently of the water.
 */
using System.Numerics;
using Marrowfen.ContentBuild.Models;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>What lies around the rooms: the hull with its pointed bow, railings, lifeboats and the sea.</summary>
public sealed class Seaside(MapPlan plan)
{
    /// <summary>
    /// Distance from the deck bounds to the hull's sides and stern. The lifeboats and the foam add
    /// it too, so they follow when it changes.
    /// </summary>
    private const float Margin = 1.6f;
    private const float BowLength = 9f;

    /// <summary>The hull outline on the floor, clockwise from the stern's low corner.</summary>
    public IReadOnlyList<Vector2> Outline()
    {
        // The margin is left out at MaxX because the bow carries on from there. The points must
        // stay in order around a convex shape, as Extrude fans its faces out from the centre. The
        // bow's shoulders keep it convex: at 55% of the bow's length a straight line to the tip
        // would be at 45% of the half width, but they are at 55%.
        var b = plan.DeckBounds;
        float x0 = b.MinX - Margin,
            x1 = b.MaxX,
            z0 = b.MinZ - Margin,
            z1 = b.MaxZ + Margin;
        var half = (z1 - z0) / 2;
        var mid = (z0 + z1) / 2;
        return
        [
            new(x0 + 1.5f, z0),
            new(x1, z0),
            new(x1 + BowLength * 0.55f, mid - half * 0.55f),
            new(x1 + BowLength, mid),
            new(x1 + BowLength * 0.55f, mid + half * 0.55f),
            new(x1, z1),
            new(x0 + 1.5f, z1),
            new(x0, mid + half * 0.6f),
            new(x0, mid - half * 0.6f),
        ];
    }

    public void Build(ShipNode root, ShipNode hull)
    {
        var outline = Outline();
        hull.Pieces.Add(new(Extrude(outline, -1.6f, -0.02f), Paint.Hull));
        // A negative inset pushes the stripe 0.05 outwards so that it stands proud of the hull.
        hull.Pieces.Add(new(Extrude(Inset(outline, -0.05f), -0.75f, -0.55f), Paint.HullBand));
        // The deck's upper face is 0.01 above the hull's and 0.01 below y = 0, where the props
        // stand, so no two of these levels coincide.
        hull.Pieces.Add(new(Extrude(Inset(outline, 0.05f), -0.03f, -0.01f), Paint.Teak));
        Railing(hull, Inset(outline, 0.25f));
        Lifeboats(hull);
        Sea(root);
    }

    private static void Railing(ShipNode hull, IReadOnlyList<Vector2> ring)
    {
        // The first point is repeated at the end to close the rail. The sweep then needs no caps,
        // as its two ends meet.
        var loop = ring.Append(ring[0]).ToList();
        for (var level = 0; level < 2; level++)
        {
            var y = 0.45f + level * 0.45f;
            hull.Pieces.Add(
                new(
                    Shapes.Sweep(
                        loop.Select(p => new Vector3(p.X, y, p.Y)).ToList(),
                        _ => new(0.05f),
                        6,
                        caps: false
                    ),
                    level == 1 ? Paint.Brass : Paint.White
                )
            );
        }
        for (var i = 0; i < ring.Count; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Count];
            // Rounding down keeps the posts at least 2 apart on edges that long: a length of 7
            // gives 3 steps of 2.33. An edge shorter than 2 would give 0, so it is raised to one
            // post.
            var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 2f));
            // The post at b is left out because the next edge starts with it.
            for (var s = 0; s < steps; s++)
            {
                var p = Vector2.Lerp(a, b, (float)s / steps);
                hull.Pieces.Add(
                    new(Blocks.Cylinder(new(p.X, 0, p.Y), 0.05f, 0.95f, 6), Paint.White)
                );
            }
        }
    }

    private void Lifeboats(ShipNode hull)
    {
        var b = plan.DeckBounds;
        // The boats hang 1.1 outside the hull's side. The other row uses -side, so the rows mirror
        // each other about z = 0.
        var side = b.MaxZ + Margin + 1.1f;
        foreach (var x in new[] { -30f, -14f, 2f, 18f, 30f })
        foreach (var z in new[] { side, -side })
            Lifeboat(hull, new(x, z));
    }

    private static void Lifeboat(ShipNode hull, Vector2 at)
    {
        // Hung outboard on two davits, an orange boat with a white canopy.
        var c = new Vector3(at.X, 0.35f, at.Y);
        // Points above the centre are pressed to 30% of their height, from 0.45 down to 0.135 at
        // the peak. This flattens the top and leaves the rounded keel as it is.
        hull.Pieces.Add(
            new(
                Shapes
                    .Ellipsoid(c, new(2.2f, 0.45f, 0.75f), 20, 10, 0.8f)
                    .Deform(p => p.Y > c.Y ? p with { Y = c.Y + (p.Y - c.Y) * 0.3f } : p),
                Paint.Orange
            )
        );
        hull.Pieces.Add(
            new(
                Shapes.Ellipsoid(c + new Vector3(0, 0.2f, 0), new(1.7f, 0.4f, 0.62f), 18, 8, 0.7f),
                Paint.White
            )
        );
        hull.Pieces.Add(
            new(Blocks.Box(c + new Vector3(0, 0.05f, 0), new(2.0f, 0.05f, 0.7f)), Paint.Navy)
        );
        // Points from the boat back to the ship on either side. For a boat at z = side it is -1.1,
        // which puts the davit's foot exactly on the hull's edge.
        var inboard = MathF.Sign(at.Y) * -1.1f;
        foreach (var dx in new[] { -1.5f, 1.5f })
        {
            var foot = new Vector3(at.X + dx, 0, at.Y + inboard);
            var path = new List<Vector3>
            {
                foot,
                foot + new Vector3(0, 1.4f, 0),
                new(at.X + dx, 1.5f, at.Y),
                new(at.X + dx, 0.8f, at.Y),
            };
            hull.Pieces.Add(new(Shapes.Sweep(path, _ => new(0.06f), 6), Paint.DarkSteel));
        }
    }

    private void Sea(ShipNode root)
    {
        var b = plan.DeckBounds;
        var water = root.Add(new ShipNode(ShipNames.Water) { Position = new(0, -0.9f, 0) });
        water.Pieces.Add(
            new(Blocks.Floor(b.MinX - 40, b.MinZ - 30, b.MaxX + 40, b.MaxZ + 30, 0), Paint.Sea)
        );
        // The crests are one node that a looping clip drifts along the hull and back.
        var waves = water.Add(new ShipNode(ShipNames.Waves) { Position = new(0, 0.02f, 0) });
        // The fixed seed repeats the same crests from run to run. A length is drawn only for a
        // crest that is kept, so changing the excluded area also shifts the crests that follow.
        var rng = new Random(7);
        for (var i = 0; i < 140; i++)
        {
            var x = b.MinX - 30 + (float)rng.NextDouble() * (b.MaxX - b.MinX + 60);
            var z = b.MinZ - 22 + (float)rng.NextDouble() * (b.MaxZ - b.MinZ + 44);
            // Skips crests that would lie in or close to the hull, so 140 is the number of tries.
            // The limit is wider towards +x because the bow reaches 9 beyond the bounds.
            if (z > b.MinZ - 3.5f && z < b.MaxZ + 3.5f && x > b.MinX - 4 && x < b.MaxX + 12)
                continue;
            var len = 0.8f + (float)rng.NextDouble() * 1.8f;
            waves.Pieces.Add(
                new(Shapes.Ellipsoid(new(x, 0, z), new(len, 0.03f, 0.12f), 10, 4), Paint.Water)
            );
        }
        // Foam along the hull sides.
        foreach (var z in new[] { b.MinZ - Margin - 0.3f, b.MaxZ + Margin + 0.3f })
            waves.Pieces.Add(
                new(Shapes.Ellipsoid(new(0, 0, z), new(44, 0.04f, 0.35f), 40, 4), Paint.White)
            );
    }

    /// <summary>
    /// Moves each point by a fixed distance towards the average of the points, or away from it when
    /// negative. The edges therefore shift by less than that distance unless they face the centre
    /// squarely. A point on the centre itself has no direction and would become NaN.
    /// </summary>
    private static List<Vector2> Inset(IReadOnlyList<Vector2> ring, float by)
    {
        var centre = ring.Aggregate(Vector2.Zero, (s, p) => s + p) / ring.Count;
        return ring.Select(p => p + Vector2.Normalize(centre - p) * by).ToList();
    }

    /// <summary>A convex outline raised between two heights, with top, bottom and sides.</summary>
    public static MeshData Extrude(IReadOnlyList<Vector2> ring, float y0, float y1)
    {
        // Vertices are not shared between faces, so each keeps a flat normal. A ring of n points
        // gives 8n + 2 vertices and 4n triangles. y1 must be above y0, since the normals are fixed
        // as up and down, and neighbouring points must differ or the edge has no direction.
        var mesh = new MeshData();
        var centre = ring.Aggregate(Vector2.Zero, (s, p) => s + p) / ring.Count;
        var top = mesh.AddVertex(new(centre.X, y1, centre.Y), Vector2.Zero, Vector3.UnitY);
        var bottom = mesh.AddVertex(new(centre.X, y0, centre.Y), Vector2.Zero, -Vector3.UnitY);
        for (var i = 0; i < ring.Count; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Count];
            var ta = mesh.AddVertex(new(a.X, y1, a.Y), Vector2.Zero, Vector3.UnitY);
            var tb = mesh.AddVertex(new(b.X, y1, b.Y), Vector2.Zero, Vector3.UnitY);
            Triangle(mesh, top, ta, tb, Vector3.UnitY);
            var ba = mesh.AddVertex(new(a.X, y0, a.Y), Vector2.Zero, -Vector3.UnitY);
            var bb = mesh.AddVertex(new(b.X, y0, b.Y), Vector2.Zero, -Vector3.UnitY);
            Triangle(mesh, bottom, ba, bb, -Vector3.UnitY);
            var edge = Vector2.Normalize(b - a);
            var outward = new Vector3(edge.Y, 0, -edge.X);
            // Turning the normal away from the centre makes the result independent of the
            // direction in which the ring runs.
            if (Vector2.Dot(new(outward.X, outward.Z), (a + b) / 2 - centre) < 0)
                outward = -outward;
            var s0 = mesh.AddVertex(new(a.X, y1, a.Y), Vector2.Zero, outward);
            var s1 = mesh.AddVertex(new(b.X, y1, b.Y), Vector2.Zero, outward);
            var s2 = mesh.AddVertex(new(b.X, y0, b.Y), Vector2.Zero, outward);
            var s3 = mesh.AddVertex(new(a.X, y0, a.Y), Vector2.Zero, outward);
            Triangle(mesh, s0, s1, s2, outward);
            Triangle(mesh, s0, s2, s3, outward);
        }
        return mesh;
    }

    /// <summary>Adds a triangle wound so that it faces along <paramref name="normal"/>.</summary>
    private static void Triangle(MeshData mesh, int a, int b, int c, Vector3 normal)
    {
        // The cross product shows which way a, b, c faces; if that is against the wanted normal,
        // two corners are swapped. The vertices must already be in the mesh, because their
        // positions are read here.
        var n = Vector3.Cross(
            mesh.Positions[b] - mesh.Positions[a],
            mesh.Positions[c] - mesh.Positions[a]
        );
        if (Vector3.Dot(n, normal) >= 0)
            mesh.AddTriangle(a, b, c);
        else
            mesh.AddTriangle(a, c, b);
    }
}
