/*
 * Checks Points, an ordered list of placed points that can be stepped through or read in world
 * space, and the cube, ring and sphere areas that draw random positions. Each test adds the
 * component to a fresh node and reads results straight from it, without running frames. xUnit
 * builds a new instance for each test case, so the engine host is created and disposed around each
 * one.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.World;

/// <summary>Placed points and the random areas of a scene.</summary>
public sealed class PointsTests : IDisposable
{
    private readonly EngineHost _engine = new(Devices.Headless);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The points stand at x = 0, 1 and 2, so a point's x also tells its index.
    /// </summary>
    private static Points Three(bool looped)
    {
        var points = new Node("spawns").Add<Points>();
        points.looped = looped;
        for (var i = 0; i < 3; i++)
            points.Add(new Vector3(i, 0, 0), Vector3.Zero);
        return points;
    }

    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(false, new[] { 0, 1, 2, -1, -1 })]
    public void The_next_point_walks_the_list_and_wraps_only_when_looped(
        bool looped,
        int[] expected
    )
    {
        var points = Three(looped);

        // The query is lazy: GetNextPoint runs once per expected entry while Assert.Equal reads
        // the sequence. Reading it a second time would step the points further. A missing point is
        // recorded as -1.
        var got = expected.Select(_ =>
            points.GetNextPoint(false) is { } p ? (int)p.position.X : -1
        );

        Assert.Equal(expected, got);
    }

    [Fact]
    public void Adding_past_the_end_is_ignored_and_world_points_turn_and_move_with_their_object()
    {
        var points = Three(true);
        // Index 3 equals the current count, so this point is appended. Index 5 is past the end of
        // the four points that follow, and Remove(10) finds nothing, so both are ignored without
        // an exception.
        points.Add(new Point(new Vector3(9, 0, 0), Vector3.Zero), 3);
        points.Add(new Point(new Vector3(7, 0, 0), Vector3.Zero), 5);
        points.Remove(10);
        Assert.Equal(4, points.Count);
        Assert.Equal(9, points[3].position.X);

        points.Node.Position = new Vector3(0, 0, 5);
        points.Node.EulerAngles = new Vector3(0, 90, 0);
        points.Node.LocalScale = new Vector3(3, 3, 3);
        var world = points.GetWorldSpacePoint(1);

        Assert.Equal(0, world.position.X, 4);
        // Point 1 is (1, 0, 0) locally. A yaw of 90 turns it to (0, 0, -1), and the node's place
        // moves it to z = 4. Had the scale of 3 counted, z would be 2.
        Assert.Equal(4, world.position.Z, 4);
        Assert.Equal(90, world.eulerAngles.Y, 3);
    }

    [Fact]
    public void Sizes_and_radii_are_clamped()
    {
        var cube = new Node("cube").Add<CubeArea>();
        cube.Size = new Vector3(-1, 4, 2);
        var ring = new Node("ring").Add<AnnulusArea>();
        ring.MinRadius = 12;
        // Read before the next assignment overwrites it: 12 is cut to 10, the outer radius of a
        // new ring, and -3 is later raised to 0.
        var minAboveMax = ring.MinRadius;
        ring.MinRadius = -3;

        Assert.Equal(new Vector3(0, 4, 2), cube.Size);
        Assert.Equal(new Vector3(0, 2, 1), cube.Extents);
        Assert.Equal(10, minAboveMax);
        Assert.Equal(0, ring.MinRadius);
    }

    [Fact]
    public void Random_positions_lie_inside_or_on_their_area()
    {
        var cube = new Node("cube").Add<CubeArea>();
        // Moved away from the origin so that positions must come back in world space. The ring and
        // the shell stay at the origin, where the length of a position is already its radius.
        cube.Node.Position = new Vector3(100, 0, 0);
        var ring = new Node("ring").Add<AnnulusArea>();
        var shell = new Node("shell").Add<SphereArea>();
        for (var i = 0; i < 200; i++)
        {
            var inside = cube.GetRandomPositionInArea() - cube.Node.Position;
            Assert.True(
                MathF.Abs(inside.X) <= 5 && MathF.Abs(inside.Y) <= 5 && MathF.Abs(inside.Z) <= 5
            );
            var surface = cube.GetRandomPositionInSurface() - cube.Node.Position;
            // A point lies on the surface of a cube when its largest coordinate, by absolute
            // value, equals the half size of 5.
            Assert.Equal(
                5,
                MathF.Max(
                    MathF.Abs(surface.X),
                    MathF.Max(MathF.Abs(surface.Y), MathF.Abs(surface.Z))
                ),
                3
            );
            var onRing = ring.GetRandomPositionInArea();
            var r = new Vector2(onRing.X, onRing.Z).Length();
            // The angle runs from the X axis toward Z, and a new ring spans 0 to 60 degrees. The
            // slight slack in both ranges absorbs float rounding at the edges.
            var a = MathF.Atan2(onRing.Z, onRing.X) * 180 / MathF.PI;
            Assert.InRange(r, 4.999f, 10.001f);
            Assert.InRange(a, -0.01f, 60.01f);
            Assert.Equal(5, ring.GetRandomPositionInMinEdge().Length(), 3);
            Assert.Equal(10, shell.GetRandomPositionInEdge().Length(), 3);
        }
    }
}
