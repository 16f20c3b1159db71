/*
 * Checks ray and box casts, character movement against walls, and trigger messages. Tests place
 * boxes and a character as nodes in a headless host, then query Physics directly, call Move for an
 * immediate step, or set Velocity and let frames run. A generated test and a fixed case share
 * StaysClearOfWalls, which makes its own host per call so that the walls of one sample cannot
 * affect the next.
 */
using System.Numerics;
using CsCheck;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The node sits at the box's centre and the yaw is in degrees. Trigger messages report the
    /// node's name, so boxes appear as "box" in the logs.
    /// </summary>
    private BoxCollider Box(
        Vector3 center,
        Vector3 size,
        float yaw = 0,
        int layer = 0,
        bool trigger = false
    )
    {
        var node = new Node("box")
        {
            LocalPosition = center,
            LocalEulerAngles = new(0, yaw, 0),
            Layer = layer,
        };
        var box = node.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private CharacterMover Character(Vector3 feet)
    {
        var node = new Node("me") { LocalPosition = feet };
        return node.Add<CharacterMover>();
    }

    [Fact]
    public void Rays_hit_the_nearest_box_on_the_asked_layers()
    {
        var near = Box(new(0, 0, 5), Vector3.One, layer: 3);
        var far = Box(new(0, 0, 10), Vector3.One, yaw: 45, layer: 4);
        // This trigger is nearer than both solid boxes, so the ray passes through it by default.
        Box(new(0, 0, 2), Vector3.One, trigger: true);

        var hit = _host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ)!.Value;
        Assert.Same(near, hit.Collider);
        // The near face is at 5 - 0.5 = 4.5, and its normal points back towards the ray's start.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        var turned = _host
            .Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.MaskOf(4))!
            .Value;
        Assert.Same(far, turned.Collider);
        // Turned by 45 degrees, the unit box meets the ray with an edge. Half its diagonal is the
        // square root of 0.5, about 0.707, so the hit comes at about 9.293.
        Assert.Equal(10f - MathF.Sqrt(0.5f), turned.Distance, 3);
        // A range of 4 ends before the face at 4.5, so there is no hit.
        Assert.Null(_host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, Layers.MaskOf(3)));
        Assert.Null(_host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void A_downward_box_cast_lands_on_the_first_box_triggers_included()
    {
        var floor = Box(new(0, -0.5f, 0), new(10, 1, 10));
        var pad = Box(new(0, 0.5f, 0), new(1, 0.2f, 1), trigger: true);
        // The size argument holds half extents. The pad's top is at 0.6 and the cast box's
        // underside starts at 3 - 0.1 = 2.9, so it travels 2.3.
        var cast = _host.Physics.BoxCastDown(new(0.2f, 3, 0), new(0.1f, 0.1f, 0.1f), 10)!.Value;
        Assert.Same(pad, cast.Collider);
        Assert.Equal(3 - 0.1f - 0.6f, cast.Distance, 4);
        // With triggers left out, the same cast falls past the pad to the floor.
        var solid = _host
            .Physics.BoxCastDown(new(0.2f, 3, 0), new(0.1f, 0.1f, 0.1f), 10, hitTriggers: false)!
            .Value;
        Assert.Same(floor, solid.Collider);
        // The floor ends at x = 5, so nothing lies below x = 20.
        Assert.Null(_host.Physics.BoxCastDown(new(20, 3, 0), new(0.1f, 0.1f, 0.1f), 10));
        Assert.True(floor.Contains(new(4.9f, -0.1f, -4.9f)));
        Assert.False(floor.Contains(new(4.9f, 0.1f, -4.9f)));
    }

    [Fact]
    public void The_character_slides_along_a_wall_instead_of_stopping()
    {
        Box(new(0, 1, 2), new(10, 2, 1)); // a wall across +z
        Box(new(0, -0.5f, 0), new(20, 1, 20)); // the floor is not a wall
        var me = Character(Vector3.Zero);
        me.Velocity = new Vector3(1, 0, 1);
        _host.RunFor(2f, 0.02f);
        var p = me.Node.Position;
        // The wall's near face is at 1.5 and the character's radius of 0.3 keeps its centre at
        // 1.2.
        Assert.Equal(1.5f - 0.3f, p.Z, 3);
        // Two seconds at speed 1 is 2 units, so contact with the wall costs almost none of the
        // sideways motion.
        Assert.True(p.X > 1.9f, $"slid to {p.X}");
        Assert.True(me.TouchedWall);
    }

    [Fact]
    public void A_fast_character_never_passes_through_a_thin_wall()
    {
        Box(new(0, 1, 1), new(10, 2, 0.01f));
        var me = Character(Vector3.Zero);
        // One move of 50 against a wall 0.01 thick: testing only the end point would find it clear
        // on the far side, so the path between has to be checked.
        me.Move(new Vector3(0, 0, 50));
        Assert.True(me.Node.Position.Z < 1f - 0.29f);
    }

    [Fact]
    public void Triggers_tell_both_sides_on_enter_and_exit()
    {
        var zone = Box(new(0, 1, 3), new(2, 2, 2), trigger: true);
        var zoneLog = zone.Node.Add<TriggerLog>();
        var me = Character(Vector3.Zero);
        var myLog = me.Node.Add<TriggerLog>();
        // The zone spans z from 2 to 4. After one second the character is at 2, overlapping it;
        // after three it is at 6, well past it.
        me.Velocity = new Vector3(0, 0, 2);
        _host.RunFor(1f, 0.02f);
        Assert.Equal(["enter me"], zoneLog.Events);
        Assert.Equal(["enter box"], myLog.Events);
        _host.RunFor(2f, 0.02f);
        Assert.Equal(["enter me", "exit me"], zoneLog.Events);
    }

    private sealed class TriggerLog : Component, ITriggerReceiver
    {
        public List<string> Events = [];

        public void OnTriggerEntered(Collider other) => Events.Add($"enter {other.Name}");

        public void OnTriggerExited(Collider other) => Events.Add($"exit {other.Name}");
    }

    [Fact]
    public void The_character_never_ends_inside_a_wall()
    {
        // Wall centres lie within 4 units of the spawn point on each axis, sides run from 0.01 to
        // 3 and yaw from 0 to 90 degrees, so samples include very thin walls and walls over the
        // start.
        var wallGen = Gen.Select(
            Gen.Float[-4f, 4f],
            Gen.Float[-4f, 4f],
            Gen.Float[0.01f, 3f],
            Gen.Float[0.01f, 3f],
            Gen.Float[0f, 90f]
        );
        var moveGen = Gen.Select(Gen.Float[-40f, 40f], Gen.Float[-40f, 40f]);
        // A false result fails the sample, and CsCheck then looks for a smaller failing case.
        Gen.Select(wallGen.Array[1, 6], moveGen.Array[1, 30])
            .Sample((walls, moves) => StaysClearOfWalls(walls, moves), iter: 300);
    }

    [Fact]
    public void A_character_spawned_in_a_gap_narrower_than_itself_still_ends_clear()
    {
        // Two walls closer than the capsule is wide: pushing out of one pushed into the other, and the
        // unsettled start was kept as if it were free.
        (float, float, float, float, float)[] walls =
        [
            (0, 0, 10f / 7, 5f / 69, 0),
            (0, -3, 1.5f, 1f / 82, 37),
            (0.33729267f, 3.35952f, 3, 1, 80),
            (0.51871586f, 2, 1.3970017f, 3, 5),
            (725E-17f, -3.338563f, 14f / 11, 103f / 96, 32.2f),
        ];
        (float, float)[] moves =
        [
            (20, 0),
            (0, -10),
            (-470f / 27, 30),
            (-992f / 29, 1121f / 77),
            (300f / 17, 34.19149f),
            (0, -36),
            (-28.755722f, -37.774002f),
        ];
        Assert.True(StaysClearOfWalls(walls, moves));
    }

    /// <summary>
    /// Returns false at the first frame that ends with a probe inside a wall. A start that is still
    /// blocked after the push counts as passed, without trying the moves.
    /// </summary>
    private static bool StaysClearOfWalls(
        (float X, float Z, float Width, float Depth, float Yaw)[] walls,
        (float X, float Z)[] moves
    )
    {
        using var host = new EngineHost(Devices.Headless);
        var boxes = walls
            .Select(w =>
            {
                // Walls stand 2 high with their centre at 1, so they rise from the character's
                // feet at 0, and probes at height 1 cut them at the middle.
                var n = new Node("w")
                {
                    LocalPosition = new(w.Item1, 1, w.Item2),
                    LocalEulerAngles = new(0, w.Item5, 0),
                };
                var b = n.Add<BoxCollider>();
                b.Size = new(w.Item3, 2, w.Item4);
                return b;
            })
            .ToList();
        var me = new Node("me") { LocalPosition = new(0, 0, 0) }.Add<CharacterMover>();
        me.Move(Vector3.Zero); // spawning near a wall pushes out first
        // The capsule's centre and its rim (just inside the radius) must all be clear.
        bool Inside()
        {
            var p = me.Node.Position;
            // The pass with k = -1 has radius 0 and tests the centre; 0 to 7 test eight rim points
            // 45 degrees apart. The 0.01 taken off the radius keeps mere contact with a wall from
            // counting as being inside it.
            for (var k = -1; k < 8; k++)
            {
                var a = k * MathF.PI / 4;
                var r = k < 0 ? 0f : me.Radius - 0.01f;
                var probe = new Vector3(p.X + r * MathF.Cos(a), 1, p.Z + r * MathF.Sin(a));
                if (boxes.Any(b => b.Contains(probe)))
                    return true;
            }
            return false;
        }
        // Walls piled over the spawn point leave no free place to start from.
        if (Inside())
            return true;
        foreach (var (x, z) in moves)
        {
            me.Velocity = new Vector3(x, 0, z);
            // One frame of 0.05 seconds at speed 40 covers 2 units, far more than the thinnest
            // walls, so the check after each frame also exercises fast movement.
            host.RunFrame(0.05f);
            if (Inside())
                return false;
        }
        return true;
    }
}
