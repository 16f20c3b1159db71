/*
 * Checks tweens, sequences, easing curves and spring-like damping against values worked out by
 * hand. Most tween tests create a tween over a local variable or a node, advance the headless host
 * in frames of 0.1 s and compare the value at known moments, often with linear easing so that
 * progress equals elapsed time over duration. The easing and damping tests call plain functions
 * and need no host.
 */
using System.Numerics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Tweens;

namespace Marrowfen.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fixed frames of 0.1 s let durations be read as frame counts: a tween of 0.4 s ends on the
    /// fourth.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            _host.RunFrame(0.1f);
    }

    [Fact]
    public void A_float_tween_moves_reads_its_start_late_and_completes_once()
    {
        var x = 0f;
        var completed = 0;
        Tween.To(() => x, v => x = v, 10f, 0.4f).SetEase(Ease.Linear).OnComplete(() => completed++);
        x = 2f; // the start value is read when the tween begins, on the next frame
        Frames(2);
        // Halfway from the late start of 2 to 10 is 6; a start read at creation would have given
        // 5. The five further frames run past the end to show that completion doesn't fire again.
        Assert.Equal(6f, x, 3);
        Frames(5);
        Assert.Equal(10f, x);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_restart_loops_jump()
    {
        var yoyo = 0f;
        var restart = 0f;
        Tween
            .To(() => yoyo, v => yoyo = v, 1f, 0.2f)
            .SetEase(Ease.Linear)
            .SetLoops(2, LoopKind.Yoyo);
        Tween.To(() => restart, v => restart = v, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1);
        Frames(3);
        // At 0.3 s the yoyo is halfway through its second leg, going back from 1, and the restart
        // loop is halfway through its second pass from 0. Both read 0.5, so later frames are
        // needed to tell them apart.
        Assert.Equal(0.5f, yoyo, 3);
        Assert.Equal(0.5f, restart, 3);
        Frames(1);
        Assert.Equal(0f, yoyo, 3);
        Frames(1);
        // The yoyo used up its two loops at 0.4 s and stays at 0. The endless one is at 0.5 s,
        // halfway through its third pass.
        Assert.Equal(0f, yoyo, 3);
        Assert.Equal(0.5f, restart, 3);
    }

    [Fact]
    public void Kill_stops_and_only_a_completing_kill_fires_completion()
    {
        float a = 0f,
            b = 0f;
        var done = new List<string>();
        var ta = Tween.To(() => a, v => a = v, 1f, 1f).OnComplete(() => done.Add("a"));
        var tb = Tween.To(() => b, v => b = v, 1f, 1f).OnComplete(() => done.Add("b"));
        Frames(2);
        ta.Kill();
        // A completing kill jumps to the end value and fires the callback, so b reads 1 although
        // just 0.2 s of its second had passed. The plain kill leaves a where it was.
        tb.Kill(complete: true);
        var frozen = a;
        Frames(3);
        Assert.Equal(frozen, a);
        Assert.Equal(1f, b);
        Assert.Equal(["b"], done);
    }

    [Fact]
    public void A_sequence_appends_joins_waits_and_calls_back_in_order()
    {
        var log = new List<string>();
        float x = 0f,
            y = 0f;
        var seq = Tween.Sequence();
        // The joined tween starts with the first one but lasts longer, so the block ends at 0.4 s.
        // The interval runs to 0.6 s, where the callback fires in frame 6, and the last tween ends
        // at 0.8 s in frame 8.
        seq.Append(Tween.To(() => x, v => x = v, 1f, 0.2f).SetEase(Ease.Linear))
            .Join(Tween.To(() => y, v => y = v, 1f, 0.4f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add($"call {_host.Time.FrameCount}"))
            .Append(Tween.To(() => x, v => x = v, 5f, 0.2f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add($"done {_host.Time.FrameCount}"));
        Frames(2);
        Assert.Equal((1f, 0.5f), (x, y));
        Frames(4);
        Assert.Equal(["call 6"], log);
        // The second tween of x has not moved it yet, and its start value is the 1 that the first
        // one left behind.
        Assert.Equal(1f, x, 3);
        Frames(2);
        Assert.Equal(5f, x);
        Assert.Equal(["call 6", "done 8"], log);
        Assert.Equal(0.8f, seq.Duration, 4);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_members()
    {
        var x = 0f;
        var seq = Tween.Sequence().Append(Tween.To(() => x, v => x = v, 1f, 1f));
        Frames(2);
        // The member has no kill of its own here, so x standing still shows that it advances only
        // through its sequence.
        seq.Kill();
        var frozen = x;
        Frames(3);
        Assert.Equal(frozen, x);
    }

    [Fact]
    public void A_bound_tween_dies_with_its_node()
    {
        var node = new Node();
        var moved = 0;
        var tween = Tween
            .To(
                () => node.LocalPosition,
                v =>
                {
                    node.LocalPosition = v;
                    moved++;
                },
                Vector3.One,
                1f
            )
            .BindTo(node);
        Frames(1);
        node.Destroy();
        Frames(3);
        Assert.True(tween.IsKilled);
        Assert.Equal(2, moved); // it still plays in the frame whose end destroys the node
    }

    [Fact]
    public void A_rotation_punch_swings_both_ways_and_settles_where_it_began()
    {
        var node = new Node { LocalEulerAngles = new(0, 30, 0) };
        // The rest pose has a yaw of 30 degrees, so the final comparison also shows that the punch
        // is added to the existing rotation and does not replace it.
        var rest = node.LocalRotation;
        Tween.PunchRotation(node, new Vector3(0, 0, 20), 1f, vibrato: 6, elasticity: 0.5f);
        var rolls = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            _host.RunFrame(1f / 60f);
            var z = node.LocalEulerAngles.Z;
            // Maps Euler angles to a signed roll, so that 350 counts as -10 and the swing back
            // shows up as a minimum.
            rolls.Add(z > 180 ? z - 360 : z);
        }
        // Sixty frames of 1/60 s may fall just short of a second through rounding; this extra
        // frame carries the tween past its end.
        _host.RunFrame(0.1f);
        Assert.InRange(rolls.Max(), 10f, 20f);
        Assert.InRange(rolls.Min(), -10f, -2f); // elasticity halves the swing back
        // For unit quaternions a dot product near 1 means nearly the same orientation, which
        // avoids comparing Euler angles.
        Assert.True(Quaternion.Dot(rest, node.LocalRotation) > 0.99999f);
    }

    [Theory]
    [InlineData(Ease.Default)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    public void Every_ease_runs_from_0_to_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Back_eases_overshoot_and_bounce_never_does()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        // The upper bound leaves a little room for float error close to 1.
        for (var t = 0f; t <= 1f; t += 0.01f)
            Assert.InRange(Easing.Evaluate(Ease.OutBounce, t), 0f, 1.0001f);
        Assert.True(Easing.Evaluate(Ease.InQuad, 0.5f) < 0.5f);
        Assert.True(Easing.Evaluate(Ease.OutQuad, 0.5f) > 0.5f);
    }
}

public sealed class DampingTests
{
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(5f, -3f)]
    public void Smooth_damping_closes_in_without_overshooting(float from, float to)
    {
        var x = from;
        // Velocity is carried from call to call through the ref argument, so it has to live
        // outside the loop.
        var v = 0f;
        var last = MathF.Abs(to - from);
        for (var i = 0; i < 120; i++)
        {
            x = Damping.SmoothDamp(x, to, ref v, 0.3f, 1f / 60f);
            var gap = MathF.Abs(to - x);
            // The small tolerance covers float rounding once the value has almost arrived. The
            // next check has no tolerance, so even a tiny step past the target fails.
            Assert.True(gap <= last + 1e-5f, "the gap never grows");
            Assert.True(from < to ? x <= to : x >= to, "never past the target");
            last = gap;
        }
        // 120 steps of 1/60 s make 2 s, several times the smoothing time of 0.3 s, yet the
        // approach is gradual, so one decimal place is compared.
        Assert.Equal(to, x, 1);
    }
}
