/*
 * Checks how DataParser cuts a byte stream into frames and splits a frame into head and body, and
 * how DataParserProxy splits relay buffers. A frame is a 4-byte length, a 2-byte head length, the
 * head and the body; the length counts what follows it. Tests push bytes in through Feed,
 * ConstructPacket or ConstructDatagram, then drain them with GetSingleData, which gives null once
 * no whole frame is queued. Broken lengths must surface as InvalidDataException.
 */
using CsCheck;
using Google.Protobuf;
using Head;
using SocketLib;

namespace Marrowfen.Game.Tests.Net;

public class DataParserTests
{
    [Fact]
    public void A_seven_byte_head_with_an_empty_body_is_a_13_byte_frame()
    {
        // Uid 300 needs a two-byte varint, so the three fields take 3 + 2 + 2 = 7 bytes.
        var head = new ReqHead
        {
            Uid = 300,
            Command = 2,
            Type = 12,
        };
        Assert.Equal(7, head.CalculateSize());
        var frame = DataParser.EncoderMsgToData(
            new PackData { head = head, body = new Gameserver.ReqBody() }
        );
        Assert.Equal(13, frame.Length);
        // The length is 2 + 7 + 0 = 9 and the head length 7, both little-endian.
        Assert.Equal([0x09, 0x00, 0x00, 0x00, 0x07, 0x00], frame[..6]);
        var parts = DataParser.DecodeToIMessage(frame);
        Assert.Equal(head, ReqHead.Parser.ParseFrom(parts[0]));
        Assert.Empty(parts[1]);
    }

    // Reads of the same two frames cut at different places: a length field split 1 + 2 + 1, reads that
    // end right after a length field or right at a frame's end, empty reads in between.
    [Theory]
    [InlineData(new[] { 1, 2, 1, 0, 100 })]
    [InlineData(new[] { 4, 0, 100 })]
    [InlineData(new[] { 13, 100 })]
    [InlineData(new[] { 200 })]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 100 })]
    public void Frames_come_out_whole_however_the_reads_are_cut(int[] cuts)
    {
        // This frame is 13 bytes and the next 10, so a cut of 13 ends exactly between them, and
        // cuts of 3 split both length fields.
        var first = Frame(new byte[] { 1, 2, 3, 4, 5, 6, 7 }, []);
        var second = Frame([9], [8, 8, 8]);
        var parser = new DataParser();
        Feed(parser, [.. first, .. second], cuts);
        Assert.Equal(first, parser.GetSingleData());
        Assert.Equal(second, parser.GetSingleData());
        Assert.Null(parser.GetSingleData());
    }

    [Fact]
    public void A_third_partial_frame_stays_under_assembly_and_a_zero_length_queues_four_bytes()
    {
        var parser = new DataParser();
        byte[] zero = [0, 0, 0, 0];
        var whole = Frame([1], [2]);
        // The whole frame is 8 bytes, so the 5 left over hold its length field and half its head
        // length; the later read brings the last 3.
        parser.ConstructPacket([.. zero, .. whole, .. whole[..5]]);
        Assert.Equal(zero, parser.GetSingleData());
        Assert.Equal(whole, parser.GetSingleData());
        Assert.Null(parser.GetSingleData());
        parser.ConstructPacket(whole.AsSpan(5));
        Assert.Equal(whole, parser.GetSingleData());
    }

    [Fact]
    public void A_length_above_the_limit_is_refused_before_anything_is_kept()
    {
        var parser = new DataParser();
        var huge = BitConverter.GetBytes(DataParser.MaxFrameLength + 1);
        Assert.Throws<InvalidDataException>(() => parser.ConstructPacket(huge));
        // A refused length must not linger as a started frame, or later bytes would be read as its
        // content.
        Assert.False(parser.HasPartialFrame);
    }

    [Fact]
    public void A_datagram_cut_short_does_not_swallow_the_next_one()
    {
        var parser = new DataParser();
        var reply = Frame([1, 2], [3]);
        // The 6 extra bytes start a 9-byte frame. If they were kept, the next datagram's first 3
        // bytes would complete it and that datagram's own frame would be lost.
        parser.ConstructDatagram([.. reply, .. reply[..6]]);
        parser.ConstructDatagram(reply);
        Assert.Equal(reply, parser.GetSingleData());
        Assert.Equal(reply, parser.GetSingleData());
        Assert.Null(parser.GetSingleData());
    }

    /// <summary>
    /// A length of 1 cannot cover the 2-byte head length; in the second case a head length of 9 has
    /// one head byte behind it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0, 0, 0 }, "length below the head length field")]
    [InlineData(new byte[] { 3, 0, 0, 0, 9, 0, 1 }, "head longer than the frame")]
    public void A_frame_that_breaks_its_own_lengths_is_refused_without_reading_past_it(
        byte[] frame,
        string why
    )
    {
        Assert.Throws<InvalidDataException>(() => DataParser.DecodeToIMessage(frame));
        Assert.NotNull(why);
    }

    [Fact]
    public void A_relay_buffer_holding_only_its_head_has_an_empty_body()
    {
        // Relay buffers carry no 4-byte length: the 2 here is the head length.
        var parts = DataParserProxy.DecodeNativeToIMessage([2, 0, 0x28, 0x01]);
        Assert.Equal([0x28, 0x01], parts[0]);
        Assert.Empty(parts[1]);
    }

    [Fact]
    public void Any_split_of_a_stream_yields_the_same_frames()
    {
        var frames = Gen.Select(
            Gen.Byte.Array[0, 40],
            Gen.Byte.Array[0, 300],
            (h, b) => Frame(h, b)
        ).List[1, 8];
        Gen.Select(frames, Gen.Int[1, 64].Array[1, 40])
            .Sample(
                (list, cuts) =>
                {
                    var parser = new DataParser();
                    Feed(parser, list.SelectMany(f => f).ToArray(), cuts);
                    var got = new List<byte[]>();
                    while (parser.GetSingleData() is { } f)
                        got.Add(f);
                    // Zip stops at the shorter list, so the counts are compared first to catch
                    // lost or extra frames.
                    return got.Count == list.Count
                        && got.Zip(list).All(p => p.First.SequenceEqual(p.Second));
                },
                iter: 300
            );
    }

    [Fact]
    public void Random_bytes_never_crash_or_hang_the_parser()
    {
        Gen.Byte.Array[0, 2000]
            .Sample(
                bytes =>
                {
                    var parser = new DataParser();
                    try
                    {
                        parser.ConstructPacket(bytes);
                    }
                    catch (InvalidDataException) { }
                    while (parser.GetSingleData() is { } frame)
                    {
                        try
                        {
                            DataParser.DecodeToIMessage(frame);
                        }
                        catch (InvalidDataException) { }
                    }
                    try
                    {
                        DataParserProxy.DecodeNativeToIMessage(bytes);
                    }
                    catch (InvalidDataException) { }
                },
                iter: 500
            );
    }

    /// <summary>
    /// Lays a frame out by hand, so the parser is checked against bytes its own encoder did not
    /// make. The head must stay within 65,535 bytes to fit its length field.
    /// </summary>
    internal static byte[] Frame(byte[] head, byte[] body)
    {
        var frame = new byte[6 + head.Length + body.Length];
        BitConverter.GetBytes(2 + head.Length + body.Length).CopyTo(frame, 0);
        BitConverter.GetBytes((ushort)head.Length).CopyTo(frame, 4);
        head.CopyTo(frame, 6);
        body.CopyTo(frame, 6 + head.Length);
        return frame;
    }

    /// <summary>
    /// Hands the stream over in reads of the given sizes, 0 being an empty read, and puts whatever
    /// the cuts leave into one last read.
    /// </summary>
    private static void Feed(DataParser parser, byte[] stream, int[] cuts)
    {
        var at = 0;
        foreach (var cut in cuts.Append(int.MaxValue))
        {
            var take = Math.Min(cut, stream.Length - at);
            // Sixteen spare zero bytes follow the data, so a parser that ignored the count would
            // take them for stream content.
            var buffer = new byte[take + 16];
            stream.AsSpan(at, take).CopyTo(buffer);
            parser.ConstructPacket(buffer, take);
            at += take;
            if (at == stream.Length)
                return;
        }
    }
}
