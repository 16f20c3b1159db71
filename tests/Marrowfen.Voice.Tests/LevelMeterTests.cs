/*
 * Checks the loudness meter in two ways: the level of a single frame, and a running meter that is
 * fed one loud frame and then silence. The meter keeps state between calls, so the number and
 * order of the measured frames matter.
 */
namespace Marrowfen.Voice.Tests;

public sealed class LevelMeterTests
{
    private static float[] Tone(float amplitude) =>
        [
            .. Enumerable
                .Range(0, VoiceFormat.FrameSamples)
                .Select(i => amplitude * MathF.Sin(i * 0.06f)),
        ];

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.001f, 0, 0)] // room noise stays under the gate
    [InlineData(0.05f, 10, 40)]
    [InlineData(0.3f, 30, 60)]
    [InlineData(1f, 50, 60)]
    public void Levels_are_zero_under_the_gate_and_grow_with_loudness(
        float amplitude,
        int low,
        int high
    )
    {
        var level = LevelMeter.LevelOf(Tone(amplitude));
        Assert.InRange(level, low, high);
    }

    [Fact]
    public void A_word_is_held_for_half_a_second_and_the_gate_hangs_on_briefly()
    {
        var meter = new LevelMeter();
        Assert.True(meter.Measure(Tone(0.3f)));
        var spoken = meter.Level;
        var silence = new float[VoiceFormat.FrameSamples];
        var open = new List<bool>();
        // At 20 ms a frame, the spoken frame and these 24 silent ones make 500 ms. The level holds
        // throughout, and the next silent frame drops it to 0.
        for (var i = 0; i < 24; i++)
        {
            open.Add(meter.Measure(silence));
            Assert.Equal(spoken, meter.Level);
        }
        Assert.Equal(10, open.Count(o => o)); // 200 ms of hangover, then closed
        meter.Measure(silence);
        Assert.Equal(0, meter.Level);
    }
}
