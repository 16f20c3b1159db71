using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Sdl;

namespace Marrowfen.Engine.Tests.Graphics;

[Collection("gl")]
public sealed class WindowTests(GlFixture gl)
{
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
        Assert.NotNull(speaker);
        var pulled = 0;
        speaker.Start(samples =>
        {
            Assert.Equal(0, samples.Length % 2);
            Interlocked.Add(ref pulled, samples.Length);
        });

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref pulled) == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Yield();

        Assert.True(pulled > 0, "the device never asked for samples");
    }
}
