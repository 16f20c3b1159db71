/*
 * Feeds numbered frames into a ReceiveDrivePool and pops them one at a time, to pin down when
 * replay starts, how order, gaps and losses are handled and how the pool regulates its fill. Each
 * test gets its own pool with the small Config below, whose target of 3 frames and limits of 1 and
 * 6 give the numbers expected here. Frame and Empty run the real encoder, so values pass through
 * the byte format as well.
 */
using System.Buffers.Binary;
using System.Numerics;
using AvatarUdpPush;
using Google.Protobuf;
using Marrowfen.FaceCap;

namespace Marrowfen.Game.Tests.FaceCap.Broadcast;

public sealed class ReceiveDrivePoolTests
{
    private static readonly DriveConfig Config = new()
    {
        FPS = 30,
        PoolMimCachedCount = 1,
        PoolInitCachedCount = 3,
        PoolMaxCachedCount = 6,
    };

    private readonly ReceiveDrivePool _pool = new(Config);

    private static BroadCastModelActionPush Frame(int seq, float smile = 0.5f, float yaw = 10) =>
        DatagramTests.AsPush(
            DrivePushHelper.EncodeAction(
                seq,
                new Vector3(0, yaw, 0),
                Enumerable.Repeat(smile, 54).ToArray()
            )
        );

    private static BroadCastModelActionPush Empty(int seq) =>
        DatagramTests.AsPush(DrivePushHelper.EncodeEmptyAction(seq));

    private void Add(params int[] seqs)
    {
        foreach (var seq in seqs)
            _pool.Add(Frame(seq));
    }

    /// <summary>
    /// Replay must have started before this is called: a pop that is still waiting takes nothing
    /// from the pool, so Count would not fall and the loop would not end.
    /// </summary>
    private List<int> PlayAll()
    {
        var played = new List<int>();
        while (_pool.Count > 0)
        {
            var (frame, _, _) = _pool.Pop();
            if (frame.code == DriveDetectCode.Success)
                played.Add(frame.Seq);
        }
        return played;
    }

    [Fact]
    public void Replay_starts_only_once_the_buffer_holds_more_than_its_target()
    {
        // Three frames only reach the target of 3, so the pop yields a failed frame and removes
        // nothing; the fourth starts replay at frame 1.
        Add(1, 2, 3);
        var (waiting, first, adjustment) = _pool.Pop();
        Assert.Equal((DriveDetectCode.Failed, false, 0f), (waiting.code, first, adjustment));
        Assert.Equal(0, waiting.Seq);

        Add(4);
        var (frame, started, _) = _pool.Pop();
        Assert.True(started);
        Assert.Equal((1, DriveDetectCode.Success), (frame.Seq, frame.code));
        Assert.Equal(10, frame.neckLocalEulerAngles.Y, 4);
    }

    [Fact]
    public void Frames_out_of_order_play_in_order_and_late_or_repeated_ones_are_dropped()
    {
        Add(1, 2, 3, 4);
        _pool.Pop();
        Add(5, 7, 6, 6);
        Assert.Equal([2, 3, 4, 5, 6, 7], PlayAll());

        Add(6, 4);
        Add(9, 10, 4, 9);
        Assert.Equal(-1, _pool.FindIndexWithSeq(4));
        Assert.Equal(2, _pool.Count);
    }

    [Fact]
    public void A_gap_between_two_faces_is_filled_evenly_and_a_gap_after_a_lost_face_is_stepped_over()
    {
        Add(7, 8, 9, 10);
        for (var i = 0; i < 4; i++)
            _pool.Pop();
        // Replay stands at 10 with weight 0.5 and 10 degrees. The missing 11 goes a third of the
        // way to frame 13: 0.5 + 0.3 / 3 = 0.6, and about 20 degrees. 12 then goes half of what is
        // left: 0.6 + 0.2 / 2 = 0.7.
        _pool.Add(Frame(13, smile: 0.8f, yaw: 40));
        _pool.Add(Frame(14));

        var (eleven, _, _) = _pool.Pop();
        Assert.Equal((11, DriveDetectCode.Success), (eleven.Seq, eleven.code));
        Assert.Equal(0.5f + 0.3f / 3, eleven.expressions[20], 4);
        Assert.InRange(eleven.neckLocalEulerAngles.Y, 19.5f, 20.5f);
        var (twelve, _, _) = _pool.Pop();
        Assert.Equal(12, twelve.Seq);
        Assert.Equal(0.6f + 0.2f / 2, twelve.expressions[20], 4);
        Assert.Equal(0, twelve.expressions[52]);
        Assert.Equal(13, _pool.Pop().Frame.Seq);

        _pool.Clear();
        Add(1, 2, 3);
        // Frame 4 carries no face, so there is nothing to blend from: the missing 5 comes out as a
        // failed frame that still takes its turn.
        _pool.Add(Empty(4));
        foreach (var _ in Enumerable.Range(0, 4))
            _pool.Pop();
        Add(6, 7);
        var (stepped, _, _) = _pool.Pop();
        Assert.Equal((5, DriveDetectCode.Failed), (stepped.Seq, stepped.code));
        Assert.Equal(6, _pool.Pop().Frame.Seq);
    }

    /// <summary>
    /// The correction is at most half a frame, 0.5 / 30 s, and positive to wait longer. Below the
    /// target it is scaled by (3 - fill) / (3 - 1), above it by (fill - 3) / (6 - 3): 2 gives a
    /// half, 4 a third, and 0 and 9 are capped.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f / 30)]
    [InlineData(2, 0.5f / 30 / 2)]
    [InlineData(3, 0f)]
    [InlineData(4, -0.5f / 30 / 3)]
    [InlineData(6, -0.5f / 30)]
    [InlineData(9, -0.5f / 30)]
    public void The_replay_speeds_up_above_the_target_fill_and_slows_down_below_it(
        int fill,
        float adjustment
    )
    {
        for (var seq = 1; seq <= fill; seq++)
            _pool.Add(Frame(seq));
        Assert.Equal(adjustment, _pool.GetTimeAdjust(), 6);
    }

    [Fact]
    public void A_peer_cannot_grow_the_buffer_without_end_the_oldest_frames_go_first()
    {
        for (var seq = 1; seq <= 500; seq++)
            _pool.Add(Frame(seq));
        Assert.Equal(_pool.Capacity, _pool.Count);
        Assert.Equal(12, _pool.Capacity);
        Assert.Equal(500 - _pool.Capacity + 1, _pool.Pop().Frame.Seq);
    }

    [Fact]
    public void A_short_frame_is_padded_to_the_full_set_and_a_frame_with_a_broken_angle_is_dropped()
    {
        var shortFrame = new BroadCastModelActionPush
        {
            Seq = 1,
            Face = ByteString.CopyFrom(90),
            Position = ByteString.CopyFrom(new byte[12]),
        };
        _pool.Add(shortFrame);
        var broken = new byte[12];
        BinaryPrimitives.WriteSingleLittleEndian(broken.AsSpan(4), float.NaN);
        _pool.Add(new BroadCastModelActionPush { Seq = 2, Position = ByteString.CopyFrom(broken) });
        // With 2 dropped, these bring the pool to four frames, one over the target, so that replay
        // can start.
        Add(3, 4, 5);

        var (first, _, _) = _pool.Pop();
        Assert.Equal(DriveBriefResult.ExpressionCount, first.expressions.Length);
        Assert.Equal(0.9f, first.expressions[0], 5);
        Assert.Equal(0, first.expressions[53]);
        // Frame 2 never arrived as far as replay knows: 1 to 3 is interpolated over.
        var (between, _, _) = _pool.Pop();
        Assert.Equal(2, between.Seq);
        Assert.Equal((0.9f + 0.5f) / 2, between.expressions[0], 4);
    }
}
