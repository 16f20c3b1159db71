/*
 * Checks how SdlWindow sizes, turns and places a window, first as arithmetic on plain numbers and
 * then on a real window, and that the audio output asks for samples. The real window belongs to
 * the gl fixture and is shared, so each test that turns it ends by putting it back to landscape.
 * Membership of the gl collection keeps these tests from running at the same time as others in
 * that collection.
 */
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Sdl;

namespace Marrowfen.Engine.Tests.Graphics;

[Collection("gl")]
public sealed class WindowTests(GlFixture gl)
{
    /// <summary>
    /// In these rows the long side takes nine tenths of the desktop and the shape is about 19.5 to
    /// 9. For example 1920 * 0.9 = 1728, and 1728 * 9 / 19.5 = 797.5, rounded to 798. In portrait
    /// 1080 * 0.9 = 972 is the height, which gives a width of 448.6, rounded to 449.
    /// </summary>
    [Theory]
    [InlineData(Orientation.Landscape, 1920, 1080, 1728, 798)]
    [InlineData(Orientation.Portrait, 1920, 1080, 449, 972)]
    [InlineData(Orientation.Landscape, 1280, 1024, 1152, 532)]
    [InlineData(Orientation.Portrait, 800, 1280, 532, 1152)]
    public void The_window_keeps_the_game_aspect_inside_the_desktop(
        Orientation orientation,
        int desktopWidth,
        int desktopHeight,
        int width,
        int height
    )
    {
        Assert.Equal((width, height), SdlWindow.Fit(orientation, desktopWidth, desktopHeight));
    }

    /// <summary>
    /// The two sides swap only when the size does not already match the orientation, as the last
    /// row shows.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, Orientation.Portrait, 720, 1280)]
    [InlineData(720, 1280, Orientation.Landscape, 1280, 720)]
    [InlineData(1280, 720, Orientation.Landscape, 1280, 720)]
    public void A_chosen_size_turns_with_the_window(
        int width,
        int height,
        Orientation orientation,
        int turnedWidth,
        int turnedHeight
    )
    {
        Assert.Equal((turnedWidth, turnedHeight), SdlWindow.Turn((width, height), orientation));
    }

    /// <summary>
    /// Both sides shrink by the same factor: 1280 into 1080 is 0.84375, and 720 * 0.84375 = 607.5
    /// becomes 608. A size that already fits is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1920, 1080, 608, 1080)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    public void A_chosen_size_shrinks_to_fit_the_desktop(
        int width,
        int height,
        int desktopWidth,
        int desktopHeight,
        int fittedWidth,
        int fittedHeight
    )
    {
        Assert.Equal(
            (fittedWidth, fittedHeight),
            SdlWindow.ShrinkToFit(width, height, desktopWidth, desktopHeight)
        );
    }

    /// <summary>
    /// The centre is kept first and the result then pushed onto the desktop. In the last row the
    /// centre is 1066 + 107 = 1173, so a width of 1000 would start at 673, but 1280 - 1000 = 280 is
    /// the furthest right it can go. In the first row the turned window is taller than the desktop,
    /// and its top goes to 0.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 1000, 462, 600, 1299, 500, 0)]
    [InlineData(0, 0, 1000, 462, 214, 462, 393, 0)]
    [InlineData(100, 50, 214, 462, 1000, 462, 0, 50)]
    [InlineData(1066, 258, 214, 462, 1000, 462, 280, 258)]
    public void A_turning_window_keeps_its_centre_and_stays_on_the_desktop(
        int x,
        int y,
        int width,
        int height,
        int turnedWidth,
        int turnedHeight,
        int turnedX,
        int turnedY
    ) =>
        Assert.Equal(
            (turnedX, turnedY),
            SdlWindow.TurnAround(
                (x, y, width, height),
                (turnedWidth, turnedHeight),
                (0, 0, 1280, 720)
            )
        );

    [Fact]
    public void The_window_turns_about_its_own_centre_and_slides_inside_where_the_desktop_is_short()
    {
        var window = (SdlWindow)gl.Devices.Window!;
        var desktop = window.Desktop();
        window.SetOrientation(Orientation.Landscape);
        // Off the desktop's middle, where both shapes fit round the window's centre: a window put back in
        // the middle of the screen is as far off as this.
        var start = window.Bounds();
        var centre = (
            X: desktop.X + desktop.Width / 2 - desktop.Width / 25,
            Y: desktop.Y + desktop.Height / 2 + desktop.Height / 30
        );
        window.MoveTo(centre.X - start.Width / 2, centre.Y - start.Height / 2);
        // Read back after the move, so the comparison uses where the window really landed rather
        // than where it was asked to go.
        var before = window.Bounds();
        window.SetOrientation(Orientation.Portrait);
        var turned = window.Bounds();
        window.SetOrientation(Orientation.Landscape);
        var back = window.Bounds();

        foreach (var after in new[] { turned, back })
        {
            // Halving odd sizes rounds, so the centre may shift by one pixel.
            Assert.InRange(Centre(after).X - Centre(before).X, -1, 1);
            Assert.InRange(Centre(after).Y - Centre(before).Y, -1, 1);
        }

        // Near the top the tall window would hang off it, and comes down just far enough.
        window.MoveTo(desktop.X + 40, desktop.Y + 20);
        window.SetOrientation(Orientation.Portrait);
        var slid = window.Bounds();
        Assert.Equal(desktop.Y, slid.Y);
        Assert.True(slid.Y + slid.Height <= desktop.Y + desktop.Height);
        window.SetOrientation(Orientation.Landscape);

        static (int X, int Y) Centre((int X, int Y, int Width, int Height) b) =>
            (b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    [Fact]
    public void Turning_the_window_to_portrait_and_back_swaps_its_shape()
    {
        var window = (SdlWindow)gl.Devices.Window!;
        window.SetOrientation(Orientation.Portrait);
        var (portraitWidth, portraitHeight) = window.PixelSize();
        window.SetOrientation(Orientation.Landscape);
        var (width, height) = window.PixelSize();

        Assert.True(portraitHeight > portraitWidth, $"portrait {portraitWidth}×{portraitHeight}");
        Assert.True(width > height, $"landscape {width}×{height}");
    }

    [Fact]
    public void The_speaker_pulls_stereo_samples_from_the_mixer_on_its_own_thread()
    {
        using var speaker = SdlAudioOutput.TryOpen();
        // Opening yields null when it fails, so this test needs a machine with a usable audio
        // output.
        Assert.NotNull(speaker);
        var pulled = 0;
        speaker.Start(samples =>
        {
            Assert.Equal(0, samples.Length % 2);
            // The callback runs on another thread, hence the interlocked add here and the volatile
            // read in the waiting loop.
            Interlocked.Add(ref pulled, samples.Length);
        });

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Ends at the first pull, or after ten seconds so that a silent device fails the test
        // instead of hanging it.
        while (Volatile.Read(ref pulled) == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Yield();

        Assert.True(pulled > 0, "the device never asked for samples");
    }
}
