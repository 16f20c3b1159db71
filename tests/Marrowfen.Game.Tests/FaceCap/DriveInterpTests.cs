/*
 * Checks the queue that turns face detections into a smooth run of poses, together with the intake
 * of received frames and the mouth and eye helpers. A queue test feeds found or lost faces through
 * InQueue at rising timestamps, then reads the stored entries directly or samples between them
 * with DeQueue. Time is a plain argument, so nothing waits on a clock and the test alone decides
 * how far apart frames are. Queues are built afresh inside the tests from one shared default
 * config.
 */
using System.Numerics;
using Marrowfen.FaceCap;

namespace Marrowfen.Game.Tests.FaceCap;

public sealed class DriveInterpTests
{
    /// <summary>
    /// The numbers expected below hold for these default settings; changing a default can shift
    /// them.
    /// </summary>
    private static readonly DriveConfig Config = new();
    private const float Period = 1 / 30f;

    private static DriveBriefResult Face(float weight, float yaw = 0)
    {
        var frame = new DriveBriefResult
        {
            code = DriveDetectCode.Success,
            neckLocalEulerAngles = new(0, yaw, 0),
        };
        // Fills the last two weights as well, so the ramp test can tell that they were left out
        // and not merely zero at the source.
        Array.Fill(frame.expressions, weight);
        return frame;
    }

    /// <summary>
    /// Carries no pose of its own, so a non-zero weight queued for it must come from an earlier
    /// face.
    /// </summary>
    private static DriveBriefResult Lost() => new() { code = DriveDetectCode.NoFace };

    [Fact]
    public void A_found_face_eases_in_over_seven_steps_and_frames_under_the_ramp_are_dropped()
    {
        var queue = new DriveInterp(Config);
        var started = 0;
        queue.onDetectDriveStart = () => started++;
        queue.InQueue(Face(0.7f), 1);
        Assert.Equal(1, started);
        Assert.Equal(7, queue.Count);
        // One face at time 1 becomes seven entries: entry 0 at time 1 with weight 0.1, entry 6 six
        // periods later with the full 0.7.
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(1 + i * Period, queue.inQueueReqults[i].timestamp, 4);
            Assert.Equal(0.7f * (i + 1) / 7, queue.inQueueReqults[i].expressions[5], 4);
        }
        // Weights 52 and 53 never ride along in the ramp.
        Assert.Equal(0, queue.inQueueReqults[6].expressions[53]);
        // The ramp already reaches this timestamp, so the frame is dropped; one period later it
        // lies past the last entry and is appended.
        queue.InQueue(Face(0.2f), 1 + 6 * Period);
        Assert.Equal(7, queue.Count);
        queue.InQueue(Face(0.2f), 1 + 7 * Period);
        Assert.Equal(8, queue.Count);
    }

    [Fact]
    public void A_long_loss_holds_the_pose_then_fades_to_neutral_and_a_new_face_eases_in_again()
    {
        var queue = new DriveInterp(Config);
        queue.InQueue(Face(0.7f), 0);
        var t = 7 * Period;
        for (var i = 1; i <= 29; i++)
            queue.InQueue(Lost(), t += Period);
        // Twenty-nine losses in a row still repeat the full 0.7. The seven skipped entries are the
        // ease-in, whose weights are lower.
        Assert.All(queue.inQueueReqults.Skip(7), e => Assert.Equal(0.7f, e.expressions[3], 4));
        var fade = new List<float>();
        // The thirtieth loss is the first to fade, by a seventh of 0.7 each time: 0.6, 0.5 and so
        // on to 0. The entries say Success although NoFace went in.
        for (var i = 0; i < 7; i++)
        {
            queue.InQueue(Lost(), t += Period);
            fade.Add(queue.inQueueReqults[^1].expressions[3]);
            Assert.Equal(DriveDetectCode.Success, queue.inQueueReqults[^1].code);
        }
        Assert.Equal([6, 5, 4, 3, 2, 1, 0], fade.Select(w => MathF.Round(w / 0.1f)));
        queue.InQueue(Lost(), t += Period);
        Assert.Equal(0, queue.inQueueReqults[^1].expressions[3]);
        queue.InQueue(Face(0.7f), t += Period);
        // Seventh from the end is the first step of the new ramp, 0.7 / 7, so easing restarts from
        // neutral instead of jumping to the full weight.
        Assert.Equal(0.1f, queue.inQueueReqults[^7].expressions[3], 4);
        Assert.Equal(DetectStatus.Started, queue.Status);
    }

    [Fact]
    public void A_forced_fade_starts_after_three_losses_and_reports_its_end()
    {
        var queue = new DriveInterp(Config);
        var stopped = 0;
        queue.onDetectDriveStop = () => stopped++;
        queue.InQueue(Face(0.5f), 0);
        // Brings the fade forward: the third loss starts it, where an unforced one comes only at
        // the thirtieth.
        queue.ForceRestore();
        var t = 7 * Period;
        queue.InQueue(Lost(), t += Period);
        queue.InQueue(Lost(), t += Period);
        Assert.Equal(DetectStatus.Started, queue.Status);
        queue.InQueue(Lost(), t += Period);
        Assert.Equal(DetectStatus.Restoring, queue.Status);
        // Six more losses after the one that began the restoring keep the callback silent; the
        // next, the tenth in all, fires it once and sets Stopped.
        for (var i = 0; i < 6; i++)
            queue.InQueue(Lost(), t += Period);
        Assert.Equal(0, stopped);
        queue.InQueue(Lost(), t += Period);
        Assert.Equal(1, stopped);
        Assert.Equal(DetectStatus.Stopped, queue.Status);
    }

    [Fact]
    public void Sampling_between_frames_interpolates_and_drops_what_came_before()
    {
        var queue = new DriveInterp(Config);
        Assert.Equal(DriveDetectCode.Failed, queue.DeQueue(0).code);
        queue.InQueue(Face(0.7f, yaw: 40), 0);
        Assert.Equal(DriveDetectCode.Failed, queue.DeQueue(-1).code);
        // Halfway between entries 2 and 3, whose shares are 3/7 and 4/7, so the share is 3.5/7:
        // weight 0.35 and yaw 20. Entries 0 and 1 are discarded, entry 2 stays as the lower
        // neighbour, and five of seven remain.
        var sample = queue.DeQueue(2.5f * Period);
        Assert.Equal(DriveDetectCode.Success, sample.code);
        Assert.Equal(0.7f * 3.5f / 7, sample.expressions[0], 4);
        Assert.Equal(40 * 3.5f / 7, sample.neckLocalEulerAngles.Y, 1);
        Assert.Equal(5, queue.Count);
        // Two held frames without a face still sample as Success.
        var held = new DriveInterp(Config);
        held.InQueue(Lost(), 1);
        held.InQueue(Lost(), 2);
        Assert.Equal(DriveDetectCode.Success, held.DeQueue(1.5f).code);
    }

    [Fact]
    public void Short_received_frames_are_padded_and_non_finite_angles_are_refused()
    {
        // One non-finite angle rejects the whole frame with null, even when its code says Success.
        Assert.Null(
            DriveBriefResult.FromReceived(new(float.NaN, 0, 0), [0.5f], DriveDetectCode.Success, 1)
        );
        Assert.Null(
            DriveBriefResult.FromReceived(
                new(0, float.PositiveInfinity, 0),
                [],
                DriveDetectCode.Success,
                1
            )
        );
        var shortFrame = DriveBriefResult.FromReceived(
            Vector3.Zero,
            [0.5f, 0.5f],
            DriveDetectCode.Success,
            2
        )!;
        Assert.Equal(54, shortFrame.expressions.Length);
        var longFrame = DriveBriefResult.FromReceived(
            Vector3.Zero,
            new float[80],
            DriveDetectCode.Success,
            3
        )!;
        Assert.Equal(54, longFrame.expressions.Length);
        // A short frame behind a full one is read within its length.
        var queue = new DriveInterp(Config);
        queue.InQueue(Face(0.4f), 0);
        // The ramp ends at 0.2, so time 0.9 falls between an entry of 54 weights and this one of
        // 2; blending must not index past the shorter array.
        var odd = new DriveBriefResult
        {
            code = DriveDetectCode.Success,
            expressions = new float[2],
        };
        queue.InQueue(odd, 1);
        Assert.Equal(DriveDetectCode.Success, queue.DeQueue(0.9f).code);
    }

    /// <summary>
    /// The expected values fit 0.7 * w below 0.3 and 0.7 * w + 0.3 from there up, so index 20 leaps
    /// from 20.93 to 51 at the threshold. Index 10 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(20, 0.2f, 14)]
    [InlineData(20, 0.8f, 86)]
    [InlineData(20, 0.299f, 20.93f)]
    [InlineData(20, 0.3f, 51)]
    [InlineData(10, 0.5f, 50)]
    public void Mouth_shapes_get_the_contrast_curve(int index, float weight, float shown) =>
        Assert.Equal(shown, DriveHelper.Shaped(index, weight, Config) * 100, 2);

    [Theory]
    [InlineData(0.6f, 0.2f, 0.1f, 0.4f, 0.5f, 19.2f, 1.6f, -12.5f)]
    [InlineData(0.3f, 0.3f, 0, 0.5f, 0, -4.8f, -16f, 0)]
    public void Eyeballs_turn_by_the_gaze_weights(
        float outLeft,
        float inLeft,
        float inRight,
        float outRight,
        float up,
        float left,
        float right,
        float pitch
    )
    {
        // The left eye's outward weight sits at the higher index and the right eye's at the higher
        // one too, so the order of this tuple matters. An up weight of 0.5 expects a pitch of
        // -12.5: looking up is negative.
        var e = new float[54];
        (e[10], e[9], e[2], e[3], e[11]) = (outLeft, inLeft, inRight, outRight, up);
        var (l, r, p) = DriveHelper.EyeAngles(e, Config);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
        Assert.Equal(pitch, p, 3);
    }
}
