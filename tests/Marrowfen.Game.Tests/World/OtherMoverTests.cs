/*
 * Covers the other movers, PredictionMove, ContinuesLerpMove, VelocityMove and InterpolationMove,
 * and the curve helper in MoveHelper. The movers share one routine: Setup ties the mover to a
 * node, MoveTo hands it positions, and Update advances it by the fixed 0.02 s of StepTime. Steps
 * repeats Update for a span of seconds. The tests differ in what a mover does when positions run
 * out, lie far off, arrive late or are still too few.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.World;

public sealed class OtherMoverTests
{
    /// <summary>
    /// Runs as many updates as fit in the given time, assuming a StepTime of 0.02 s: 0.4 s makes
    /// 20.
    /// </summary>
    private static void Steps(Mover mover, float seconds)
    {
        // The small margin keeps rounding in the summed t from adding one update too many at the
        // end.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.02f)
            mover.Update();
    }

    [Fact]
    public void Prediction_keeps_going_one_leg_without_news_then_stands()
    {
        using var host = new EngineHost(Devices.Headless);
        var node = new Node("walker");
        var mover = new PredictionMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.2f);
        mover.MoveTo(new Vector3(0, 0, 0.4f));
        mover.MoveTo(new Vector3(0, 0, 0.8f));
        // Both pushed positions are walked first, a leg each.
        Steps(mover, 0.4f);
        var afterLeg = node.Position.Z;
        // The two legs of 0.2 s are used up by now, so movement in this span comes from
        // prediction. The following 0.4 s must add nothing, which limits the prediction to one
        // leg.
        Steps(mover, 0.2f);
        var afterExtrapolation = node.Position.Z;
        Steps(mover, 0.4f);

        Assert.True(afterExtrapolation > afterLeg);
        Assert.Equal(afterExtrapolation, node.Position.Z, 0.001f);
    }

    /// <summary>
    /// A leg of 10 units is covered in the first step. A leg of 5 units is spread over 0.03 s, so
    /// one step of 0.02 s reaches 5 / 0.03 * 0.02 = 3.33 and the second step ends it at 5, without
    /// running on toward the next target.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(5f, 5f / 0.03f * 0.02f)]
    public void Prediction_jumps_a_far_leg_at_once_and_a_near_one_over_three_hundredths(
        float distance,
        float afterOneStep
    )
    {
        using var host = new EngineHost(Devices.Headless);
        var node = new Node("walker");
        var mover = new PredictionMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.2f);
        mover.MoveTo(new Vector3(distance, 0, 0));
        mover.MoveTo(new Vector3(distance + 0.4f, 0, 0));

        mover.Update();
        Assert.Equal(afterOneStep, node.Position.X, 0.001f);
        mover.Update();
        Assert.Equal(distance, node.Position.X, 0.001f);
    }

    [Fact]
    public void A_batch_is_walked_in_equal_slices_starting_late_into_the_third()
    {
        using var host = new EngineHost(Devices.Headless);
        var node = new Node("walker");
        // The body is moved by the slices alone, never by a velocity of its own.
        var body = node.Add<CharacterMover>();
        body.Velocity = new Vector3(0, 0, 3);
        var mover = new ContinuesLerpMove { StepTime = () => 0.02f };
        mover.Setup(node, 1f);
        var targets = new Queue<Vector3>([new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)]);

        mover.MoveTo(targets, 0.6f);

        // One second shared by four targets gives slices of 0.25 s. Being 0.6 s late uses up two
        // slices, 0.5 s, so the walk begins 0.1 s into the third slice, heading for x = 3.
        Assert.Equal(0.25f, mover.sliceRunTime, 0.001f);
        Assert.Equal(new Vector3(3, 0, 0), mover.currentMoveTarget);
        Assert.Equal(0.1f, mover.updateMoveTime, 0.001f);
        // Left in force, the velocity of 3 set before Setup would carry the body about 0.3 along Z
        // in this time.
        host.RunFor(0.1f);
        Assert.Equal(0, node.Position.Z, 0.001f);
    }

    [Fact]
    public void Velocity_waits_for_five_positions_and_jumps_past_five_units()
    {
        using var host = new EngineHost(Devices.Headless);
        var node = new Node("walker");
        var mover = new VelocityMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.1f);
        // Four positions are one short of what VelocityMove waits for, so the Update below must
        // leave the node in place. The fifth releases them, and the 5.5 units are then covered in
        // one step.
        for (var i = 1; i <= 4; i++)
            mover.MoveTo(new Vector3(5.5f, 0, 0));
        mover.Update();
        Assert.Equal(Vector3.Zero, node.Position);

        mover.MoveTo(new Vector3(5.5f, 0, 0));
        mover.Update();
        Assert.Equal(5.5f, node.Position.X, 0.001f);
    }

    [Fact]
    public void Velocity_walks_through_the_collision_mover_and_gravity_stops_at_the_deck()
    {
        using var host = new EngineHost(Devices.Headless);
        var node = new Node("walker");
        node.Add<CharacterMover>();
        var mover = new VelocityMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.1f);
        for (var i = 1; i <= 5; i++)
            mover.MoveTo(new Vector3(i * 0.4f, 0, 0));

        Steps(mover, 1f);

        Assert.True(node.Position.X > 1, $"walked only to {node.Position.X}");
        // Compared without a tolerance: one second of walking must not let the figure sink at all.
        Assert.Equal(0, node.Position.Y);
    }

    [Fact]
    public void Interpolation_ignores_a_target_nearer_the_last_than_the_character_is()
    {
        using var host = new EngineHost(Devices.Headless);
        var node = new Node("walker");
        var mover = new InterpolationMove { StepTime = () => 0.02f };
        mover.Setup(node, 0.1f);
        mover.MoveTo(new Vector3(2, 0, 0));
        node.Position = new Vector3(-1, 0, 0);
        mover.MoveTo(new Vector3(2.5f, 0, 0));
        // The new target lies 0.5 from the last one, while the character was moved 3 away from it.
        // The leg therefore has to start at the last target, x = 2, and not at the character's x =
        // -1.
        Assert.Equal(new Vector3(2, 0, 0), mover.currentMoveStartPos);
    }

    [Fact]
    public void A_smooth_curve_samples_the_bezier_of_its_points()
    {
        Vector3 a = new(0, 0, 0),
            b = new(2, 0, 2),
            c = new(4, 0, 0);
        // Three points with a factor of 1 give three samples, at t = 0, 0.5 and 1. The middle one
        // weighs the points by 0.25, 0.5 and 0.25, which gives (2, 0, 1); a factor of 2 doubles
        // the samples to six.
        var once = MoveHelper.MakeSmoothCurve([a, b, c], 1);
        Assert.Equal([a, a * 0.25f + b * 0.5f + c * 0.25f, c], once);
        Assert.Equal(6, MoveHelper.MakeSmoothCurve([a, b, c], 2).Count);
        Assert.Empty(MoveHelper.MakeSmoothCurve([], 3));
    }
}
