/*
 * Tests how a remote speaker turns numbered Opus frames into steady sound. Each test encodes a
 * sine tone, pushes the frames in a chosen order or with some missing, and renders stereo blocks.
 * The output is then checked for tone strength, gaps and silence. Pushing and rendering alternate
 * on one thread, so the order of calls alone decides what is buffered.
 */
using Concentus;
using Concentus.Enums;

namespace Marrowfen.Voice.Tests;

public sealed class JitterBufferTests
{
    private const int Frame = VoiceFormat.FrameSamples;

    private static List<byte[]> EncodedTone(int frames, double frequency = 440)
    {
        var encoder = OpusCodecFactory.CreateEncoder(
            48000,
            1,
            OpusApplication.OPUS_APPLICATION_VOIP
        );
        // In-band error correction puts a coarse copy of a frame into the packet after it. The
        // encoder spends bits on this only when the expected loss is above zero.
        encoder.UseInbandFEC = true;
        encoder.PacketLossPercent = 10;
        var pcm = new float[Frame];
        var output = new byte[VoiceWire.MaxPayload];
        var list = new List<byte[]>();
        for (var f = 0; f < frames; f++)
        {
            // The phase runs on from frame to frame, because a restart at each border would put
            // clicks into the tone.
            for (var i = 0; i < Frame; i++)
                pcm[i] = 0.3f * (float)Math.Sin(2 * Math.PI * frequency * (f * Frame + i) / 48000);
            var length = encoder.Encode(pcm, Frame, output, output.Length);
            // The range makes a new array, so the shared output buffer can be used again for the
            // next frame.
            list.Add(output[..length]);
        }
        return list;
    }

    private static float[] Render(RemoteSpeaker speaker, int frames)
    {
        var stereo = new float[frames * Frame * 2];
        speaker.Render(stereo, 1, 48000);
        return stereo;
    }

    [Fact]
    public void Playback_waits_for_three_frames_then_plays_them_in_order_whatever_order_they_came_in()
    {
        var frames = EncodedTone(12);
        var speaker = new RemoteSpeaker(100001);
        speaker.Push(0, true, frames[0]);
        speaker.Push(1, false, frames[1]);
        Assert.True(Render(speaker, 1).All(s => s == 0)); // two frames are not enough to start

        // Frames arrive out of order while playback runs, a frame or two at a time.
        var played = new List<float>();
        // Each step renders as many frames as it pushes, so the two frames already waiting stay in
        // reserve. The empty last step drains them, which makes 12 frames in all.
        foreach (var arrived in new[] { new[] { 3, 2 }, [5, 4], [6], [8, 7], [9], [11, 10], [] })
        {
            foreach (var i in arrived)
                speaker.Push((uint)i, false, frames[i]);
            played.AddRange(Render(speaker, arrived.Length == 0 ? 2 : arrived.Length));
        }
        Assert.Equal(0, speaker.Concealed);
        var sound = played.ToArray().AsSpan();
        Assert.Equal(12 * Frame * 2, sound.Length);
        Assert.True(Tones.Strength(sound, 440) > 0.15);
        Assert.True(Tones.LongestGapMs(sound[(Frame * 2)..]) < 5); // past the codec's start-up delay
    }

    [Fact]
    public void A_lost_frame_is_rebuilt_and_leaves_no_hole()
    {
        var frames = EncodedTone(10);
        var speaker = new RemoteSpeaker(100001);
        // Frames 4 and 6 are missing, but each has neighbours on both sides, so both losses are
        // single ones.
        for (var i = 0; i < 10; i++)
            if (i is not 4 and not 6)
                speaker.Push((uint)i, i == 0, frames[i]);
        var played = Render(speaker, 10);
        Assert.Equal(2, speaker.Concealed);
        // Covers frames 2 to 8, past the start-up and with both losses inside.
        Assert.True(Tones.LongestGapMs(played.AsSpan(Frame * 2 * 2, Frame * 2 * 7)) < 5);
    }

    [Fact]
    public void A_late_frame_is_dropped_and_a_stalled_stream_stops_after_a_short_tail()
    {
        var frames = EncodedTone(8);
        var speaker = new RemoteSpeaker(100001);
        for (var i = 0; i < 4; i++)
            speaker.Push((uint)i, i == 0, frames[i]);
        Render(speaker, 4);
        speaker.Push(1, false, frames[1]); // already played
        var tail = Render(speaker, 6);
        // The buffer ran dry before these six frames, so whatever the speaker adds to fade out
        // must end within the first four.
        Assert.True(tail.AsSpan(Frame * 2 * 4).ToArray().All(s => s == 0));

        // The next spurt buffers afresh and plays.
        for (var i = 4; i < 8; i++)
            speaker.Push((uint)(i + 100), i == 4, frames[i]);
        Assert.True(Tones.Strength(Render(speaker, 4), 440) > 0.1);
    }
}
