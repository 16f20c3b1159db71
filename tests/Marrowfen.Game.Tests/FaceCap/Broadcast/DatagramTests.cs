/*
 * Checks the bytes of the broadcast protocol: how UdpUtil packs and unpacks a datagram, how
 * DrivePushHelper turns a neck angle and face weights into bytes and back, and how
 * AvatarUdpManager buffers received faces. The static helpers at the end are shared with other
 * test classes: Frame makes a push body from an encoded action through AsPush, and Push writes
 * head and body as one datagram, the way the scripted server sends it.
 */
using System.Buffers.Binary;
using System.Numerics;
using AvatarUdp;
using AvatarUdpHead;
using AvatarUdpPush;
using Google.Protobuf;
using Marrowfen.FaceCap;

namespace Marrowfen.Game.Tests.FaceCap.Broadcast;

public sealed class DatagramTests
{
    [Fact]
    public void A_datagram_is_the_head_length_the_head_and_the_body()
    {
        // 200 needs two varint bytes: the low seven bits with the continuation bit give 0xC8, the
        // rest gives 0x01. With the field tag 0x08 the head is 3 bytes, and the empty body adds
        // none, so the datagram has 7.
        var head = new ReqHead { Uid = 200 };
        Assert.Equal(3, head.CalculateSize());
        var bytes = UdpUtil.PackUdp(head, new BroadCastReqBody());
        Assert.Equal([3, 0, 0, 0, 0x08, 0xC8, 0x01], bytes);

        var push = Push(
            new PushHead
            {
                Uid = 8,
                Rid = 4242,
                GameType = 46,
                PushType = 1,
            },
            Frame(5)
        );
        var packet = UdpUtil.UnPackUdp(push, push.Length)!;
        Assert.Equal(
            (8, 4242, 46, 1),
            (
                packet.RspHead!.Uid,
                packet.RspHead.Rid,
                packet.RspHead.GameType,
                packet.RspHead.PushType
            )
        );
        Assert.Equal(5, packet.PushBody!.ModelAction.Seq);
    }

    /// <summary>
    /// With fewer than four bytes, a negative length, or a length of 5 with only 2 bytes left, no
    /// packet comes back. Once the length fits, an unreadable head or body leaves just that part
    /// null and the other part is kept.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 3, 0, 0 }, false, false)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 1 }, false, false)]
    [InlineData(new byte[] { 5, 0, 0, 0, 8, 1 }, false, false)]
    [InlineData(new byte[] { 2, 0, 0, 0, 0xFF, 0xFF }, true, false)]
    [InlineData(new byte[] { 2, 0, 0, 0, 8, 1, 0xFF }, false, true)]
    public void A_short_or_unreadable_datagram_gives_nothing_or_a_hole(
        byte[] bytes,
        bool headOnlyBroken,
        bool bodyOnlyBroken
    )
    {
        var packet = UdpUtil.UnPackUdp(bytes, bytes.Length);
        if (!headOnlyBroken && !bodyOnlyBroken)
        {
            Assert.Null(packet);
            return;
        }
        Assert.NotNull(packet);
        Assert.Equal(headOnlyBroken, packet.RspHead is null);
        Assert.Equal(bodyOnlyBroken, packet.PushBody is null);
    }

    /// <summary>
    /// The percentage is not clamped but wraps at 256: 3.0 gives 300, sent as 300 - 256 = 44 and
    /// read as 0.44; -0.5 gives -50, sent as 206 and read as 2.06.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50, 0.5f)]
    [InlineData(1.0f, 100, 1.0f)]
    [InlineData(3.0f, 44, 0.44f)]
    [InlineData(-0.5f, 206, 2.06f)]
    public void A_weight_travels_as_the_low_byte_of_its_percentage(
        float weight,
        byte sent,
        float read
    )
    {
        var request = DrivePushHelper.EncodeAction(1, new Vector3(1, -2, 3.5f), [weight]);
        Assert.Equal([sent], request.Face.ToByteArray());

        var (isEmpty, neck, expressions) = DrivePushHelper.DecodePushAction(AsPush(request));
        Assert.False(isEmpty);
        Assert.Equal(new Vector3(1, -2, 3.5f), neck);
        Assert.Equal(read, expressions![0], 5);
    }

    [Fact]
    public void A_position_of_the_wrong_length_gives_a_resting_neck_with_the_expressions_kept()
    {
        // A full position is three floats, 12 bytes. These 8 bytes cannot be decoded, so the neck
        // falls back to zero, while face bytes 20 and 80 still give 0.2 and 0.8.
        var push = new BroadCastModelActionPush
        {
            Position = ByteString.CopyFrom(new byte[8]),
            Face = ByteString.CopyFrom(20, 80),
        };
        var (isEmpty, neck, expressions) = DrivePushHelper.DecodePushAction(push);
        Assert.False(isEmpty);
        Assert.Equal(Vector3.Zero, neck);
        Assert.Equal([0.2f, 0.8f], expressions!);

        var empty = DrivePushHelper.EncodeEmptyAction(9);
        Assert.True(DrivePushHelper.IsPushActionEmpty(AsPush(empty)));
        Assert.Equal(
            (true, Vector3.Zero, (float[]?)null),
            DrivePushHelper.DecodePushAction(AsPush(empty))
        );
    }

    [Fact]
    public void The_received_face_buffer_keeps_forty_in_order_and_forgets_what_was_handed_out()
    {
        var manager = AvatarUdpManager.Instance;
        // The manager is shared by the whole process, so faces and MaxSeq left by another test are
        // cleared first.
        manager.ClearFaceData();
        foreach (var seq in new[] { 3, 1, 2 })
            manager.AddFaceInfo(seq, new FaceInfo { Seq = seq });
        Assert.Equal([1, 2, 3], manager.GetFaceInfos(5).Select(f => f.Seq));
        Assert.Empty(manager.FaceInfoList);

        // Number 3 has been handed out, so 3 and 2 count as late and are refused.
        manager.AddFaceInfo(3, new FaceInfo { Seq = 3 });
        manager.AddFaceInfo(2, new FaceInfo { Seq = 2 });
        Assert.Empty(manager.FaceInfoList);

        // 4 to 44 is 41 entries for 40 places, so the oldest, 4, is pushed out and 5 comes first.
        for (var seq = 4; seq <= 44; seq++)
            manager.AddFaceInfo(seq, new FaceInfo { Seq = seq });
        Assert.Equal(AvatarUdpManager.MaxCaches, manager.FaceInfoList.Count);
        Assert.Equal(5, manager.FaceInfoList[0].Seq);
        manager.ClearFaceData();
        Assert.Equal(0, manager.MaxSeq);
    }

    [Fact]
    public void A_face_entry_prints_its_bytes()
    {
        var entry = FaceInfo.ServerMsgToFaceInfo(
            new BroadCastModelActionPush
            {
                Seq = 4,
                Face = ByteString.CopyFrom(1, 2),
                SendUid = 7,
            }
        );
        Assert.Equal("Seq:4,FaceInfos: {1,2},Positions: {,SendUid: 7", entry.ToString());
    }

    /// <summary>
    /// Builds what a receiver gets for a sender's request: the same number, face and position, plus
    /// the id of the sender.
    /// </summary>
    internal static BroadCastModelActionPush AsPush(
        BroadCastSendActionReq request,
        int sender = 7
    ) =>
        new()
        {
            Seq = request.Seq,
            Face = request.Face,
            Position = request.Position,
            SendUid = sender,
        };

    internal static BroadCastPushBody Frame(int seq, int sender = 7, float smile = 0.5f) =>
        new()
        {
            ModelAction = AsPush(
                DrivePushHelper.EncodeAction(
                    seq,
                    new Vector3(0, 10, 0),
                    Enumerable.Repeat(smile, 54).ToArray()
                ),
                sender
            ),
        };

    internal static byte[] Push(PushHead head, BroadCastPushBody body)
    {
        var headBytes = head.ToByteArray();
        var bytes = new byte[4 + headBytes.Length + body.CalculateSize()];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, headBytes.Length);
        headBytes.CopyTo(bytes, 4);
        body.WriteTo(bytes.AsSpan(4 + headBytes.Length));
        return bytes;
    }
}
