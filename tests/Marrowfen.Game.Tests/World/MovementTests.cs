/*
 * Exercises LerpMove, which walks a node toward positions pushed by the server, and
 * MoveSpeedAdapter, which slows a character that has run ahead of the server. A test ties a mover
 * to a bare node with Setup, pushes positions with MoveTo and advances the walk with Update.
 * StepTime sets how much time one Update covers, while Now is the clock by which pushes arrive, so
 * the tests that depend on arrival times move Now by hand. Results are read from the node or from
 * the mover's own state.
 */
using System.Numerics;

namespace Marrowfen.Game.Tests.World;

public sealed class MovementTests
{
    [Fact]
    public void Pushed_positions_wait_in_the_buffers_before_the_character_walks_them()
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var node = new Engine.Node("walker");
        var mover = new LerpMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.1f);
        var now = 1.0;
        mover.Now = () => now;
        // Three pushes 0.1 s apart, each followed by an Update, must only fill the buffers. The
        // node still being at zero afterwards shows that an Update alone does not start the walk.
        for (var i = 1; i <= 3; i++)
        {
            now += 0.1;
            mover.MoveTo(new Vector3(i * 0.4f, 0, 0));
            mover.Update();
        }
        Assert.Equal(Vector3.Zero, node.Position);

        now += 0.1;
        mover.MoveTo(new Vector3(1.6f, 0, 0));
        mover.Update(); // releases the first buffered position
        mover.Update(); // and starts walking toward it
        Assert.True(node.Position.X > 0);
    }

    /// <summary>
    /// The limit itself still counts as walking: at 5 units the node stays at 0 and startMove is
    /// set, while at 5.01 it is on the target at once and startMove stays false. No Update runs
    /// here, so both outcomes come from MoveTo itself.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void A_position_beyond_five_units_is_a_teleport(float distance, bool jumps)
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var node = new Engine.Node("walker");
        var mover = new LerpMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.1f);
        mover.MoveTo(new Vector3(0, 0, distance), 0);

        Assert.Equal(jumps ? distance : 0, node.Position.Z, 0.001f);
        Assert.Equal(!jumps, mover.startMove);
        // It turns toward the target either way.
        Assert.Equal(0, node.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void A_standing_player_pushed_back_through_the_wire_keeps_facing_the_way_it_did()
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var seat = new Vector3(0, 0, -1.3f);
        var node = new Engine.Node("walker")
        {
            Position = seat,
            EulerAngles = new Vector3(0, 180, 0),
        };
        var mover = new LerpMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.1f);
        var wire = Rules.WireUnits.FromWire(Rules.WireUnits.ToWire(seat.Z));
        // The round trip through wire units has to change the value slightly, or the push would
        // equal the seat and the test would prove nothing about rounding.
        Assert.NotEqual(seat.Z, wire);

        mover.MoveTo(seat with { Z = wire }, 0);
        // The rounded position differs from the seat by a tiny step along Z. Taken as a direction
        // to walk, that step could turn the figure to 0 degrees, so the yaw must stay at 180.
        Assert.Equal(180, node.EulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// The depth follows from the spacing of arrivals alone: Update is never called, so MoveTo does
    /// the counting. Arrivals 0.1 s apart give 3, 0.15 s give 2 and 0.3 s give 5, so the depth does
    /// not simply grow with the interval.
    /// </summary>
    [Theory]
    [InlineData(0.15, 2)]
    [InlineData(0.3, 5)]
    [InlineData(0.1, 3)]
    public void Twenty_late_arrivals_set_the_buffer_depth(double interval, int depth)
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var mover = new LerpMove();
        mover.Setup(new Engine.Node("walker"), 0.1f);
        var now = 1.0;
        mover.Now = () => now;
        // The first arrival is never counted: twenty-one arrivals make twenty intervals.
        for (var i = 0; i <= 20; i++)
        {
            mover.MoveTo(Vector3.Zero);
            now += interval;
        }
        Assert.Equal(depth, mover.moveBufferLength);
    }

    /// <summary>
    /// StopMove leaves a buffer length of 0, and later pushes must not bring the buffer back. Three
    /// pushes without an Update leave a single entry in targets, so positions do not pile up there
    /// either.
    /// </summary>
    [Fact]
    public void After_stopping_positions_go_straight_to_walking()
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var mover = new LerpMove();
        mover.Setup(new Engine.Node("walker"), 0.1f);
        mover.StopMove();
        for (var i = 1; i <= 3; i++)
            mover.MoveTo(new Vector3(i, 0, 0));
        Assert.Equal(0, mover.moveBufferLength);
        Assert.Single(mover.targets);
    }

    /// <summary>
    /// The rate falls as the lead grows: a lead of 1 unit keeps full speed, 3 units give 0.75 and 6
    /// units stop the character.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.75f)]
    [InlineData(6f, 0f)]
    [InlineData(1f, 1f)]
    public void Running_ahead_of_the_server_slows_the_local_character(float ahead, float rate)
    {
        var adapter = new MoveSpeedAdapter();
        // 120 frames of 1/60 s make two seconds with an unchanged lead. The current rate is
        // checked more loosely than the target rate, which leaves room for it to be still closing
        // in.
        for (var i = 0; i < 120; i++)
            adapter.OnUpdate(new Vector3(ahead, 0, 0), Vector3.Zero, 1 / 60f);
        Assert.Equal(rate, adapter.targetSpeedRate, 0.001f);
        Assert.Equal(rate, adapter.GetCurrentMoveSpeedRate(), 0.01f);
    }

    /// <summary>
    /// A walker seen from afar: the server pushes its place ten times a second, sometimes late and then two
    /// at once, while the mover steps fifty times a second. After the buffers fill, the figure keeps moving
    /// forward every tenth of a second and stays within a second's walk of the walker.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_steady_walk_is_followed_without_stops_and_within_a_second(int lateEvery)
    {
        using var host = new Engine.EngineHost(Engine.Platform.Devices.Headless);
        var node = new Engine.Node("walker");
        var mover = new LerpMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.1f);
        var now = 0.0;
        mover.Now = () => now;
        var speed = MatchSettings.normalSpeed;
        var pushed = 0;
        var held = new List<Vector3>();
        var lastX = 0f;
        // 500 steps of 0.02 s make ten seconds, with a push due on every fifth step. With
        // lateEvery at 3, push 3 is held at step 15 and handed over at step 20 together with push
        // 4, oldest first.
        for (var step = 1; step <= 500; step++)
        {
            // Computed from the step number rather than summed, so rounding does not build up in
            // the arrival times.
            now = step * 0.02;
            if (step % 5 == 0)
            {
                pushed++;
                held.Add(new Vector3(pushed * 0.1f * speed, 0, 0));
                // Every so often a push waits and arrives with the next one.
                if (lateEvery == 0 || pushed % lateEvery != 0)
                {
                    foreach (var p in held)
                        mover.MoveTo(p);
                    held.Clear();
                }
            }
            mover.Update();
            // The first two seconds are left for the buffers to fill. The first check comes at
            // step 105 and compares with the place recorded at step 100, which is why lastX is
            // kept up to date before checking begins.
            if (step > 100 && step % 5 == 0)
            {
                var x = node.Position.X;
                Assert.True(x > lastX, $"the figure stood still at {x} at {now:0.00} s");
                // The last pushed place minus the figure's place is the lag in units. Since speed
                // is in units per second, a lag below speed means less than one second's walk.
                Assert.True(
                    pushed * 0.1f * speed - x < speed,
                    $"the figure lags {pushed * 0.1f * speed - x} at {now:0.00} s"
                );
            }
            if (step % 5 == 0)
                lastX = node.Position.X;
        }
    }
}
