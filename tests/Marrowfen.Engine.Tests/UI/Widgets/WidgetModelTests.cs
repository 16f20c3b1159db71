/*
 * Checks the slider and scroll models by themselves, without a scene or a pointer: values,
 * distances and frame times go in as plain numbers. The slider tests cover change events,
 * rounding, clamping and the share of the track under a position. The scroll tests drag a list,
 * step its coasting until it rests, and check that the offset stays within its ends.
 */
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Tests.UI.Widgets;

public sealed class WidgetModelTests
{
    [Fact]
    public void A_slider_announces_changes_made_by_code_but_not_quiet_ones()
    {
        var slider = new SliderValue();
        var heard = new List<float>();
        slider.Changed += heard.Add;

        slider.Value = 0.25f;
        slider.Value = 0.25f;
        // The repeated 0.25 raises no event, and 2 is held to 1, so only 0.25 and 1 are heard.
        slider.Normalized = 2;
        slider.SetWithoutNotify(0.5f);

        Assert.Equal([0.25f, 1f], heard);
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void A_whole_number_slider_rounds_and_clamps_to_its_range()
    {
        var slider = new SliderValue { WholeNumbers = true };
        // Max is raised before the value is set, because a value is held to the range in force at
        // that moment.
        slider.Max = 10;
        slider.Value = 3.6f;
        Assert.Equal(4, slider.Value);
        slider.Value = -5;
        Assert.Equal(0, slider.Value);
    }

    /// <summary>
    /// The track runs from 0 to 100. Reversed directions count from the far end, so 75 gives 1 -
    /// 0.75 = 0.25, and -20 gives 1.2, which is held to 1.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 75, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 75, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 130, 1f)]
    [InlineData(SliderDirection.TopToBottom, -20, 1f)]
    public void The_pointer_picks_the_share_of_the_track_it_is_over(
        SliderDirection direction,
        float along,
        float share
    ) => Assert.Equal(share, SliderValue.ShareAt(along, 0, 100, direction), 3);

    [Fact]
    public void A_list_opens_at_the_top_and_a_flick_coasts_to_a_stop_within_its_ends()
    {
        var scroll = new ScrollMotion();
        scroll.Measure(content: 1000, viewport: 400);
        Assert.Equal(1, scroll.Normalized);

        scroll.BeginDrag();
        for (var i = 0; i < 5; i++)
            scroll.Drag(20, 1 / 60f);
        scroll.EndDrag();
        Assert.Equal(100, scroll.Offset, 3);

        var frames = 0;
        // Step returns true while the list still moves, so the loop ends only when the speed has
        // dropped to zero.
        while (scroll.Step(1 / 60f))
            frames++;
        Assert.InRange(frames, 10, 600);
        Assert.InRange(scroll.Offset, 100, 600);
        Assert.Equal(0, scroll.Velocity);

        scroll.Normalized = 0;
        // Normalized is 1 at the top and 0 at the bottom, where the offset is 1000 - 400 = 600.
        // Two wheel notches then take off 120.
        Assert.Equal(600, scroll.Offset);
        scroll.Wheel(2);
        Assert.Equal(480, scroll.Offset);
    }

    [Fact]
    public void Content_shorter_than_its_view_does_not_scroll()
    {
        var scroll = new ScrollMotion();
        scroll.Measure(content: 200, viewport: 400);
        scroll.BeginDrag();
        scroll.Drag(50, 1 / 60f);
        Assert.Equal(0, scroll.Offset);
        Assert.Equal(1, scroll.Normalized);
    }
}
