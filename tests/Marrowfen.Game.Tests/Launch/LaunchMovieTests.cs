/*
 * Creates the launch movie on a headless engine fed from the content folder, runs it for a while,
 * then compares the cameras' colours and the picture's size with what the movie should have set.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Launch;

public sealed class LaunchMovieTests : IDisposable
{
    private readonly EngineHost _engine = new(Devices.Headless)
    {
        Assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content")),
    };

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_launch_movie_plays_full_screen_and_darkens_the_main_camera_to_match()
    {
        var camera = new Node("backdrop")
        {
            Tag = GenLoadingVideoPlayer.MainCameraTag,
        }.Add<Camera>();
        // This camera has no main-camera tag and serves as the control: its colour, read before
        // the movie exists, must be unchanged afterwards.
        var other = new Node("scene camera").Add<Camera>();
        var before = other.BackgroundColor;

        _engine.UI.ScreenSize = new(946, 2048);
        var movie = GenLoadingVideoPlayer.Create();
        _engine.RunFor(1);

        Assert.Equal(GenLoadingVideoPlayer.Backdrop, camera.BackgroundColor);
        Assert.Equal(before, other.BackgroundColor);
        var picture = movie.GetInChildren<RawImage>()!;
        Assert.NotNull(picture.Texture);
        var screen = movie.Get<Engine.UI.Canvas>()!.Size;
        Assert.True(screen.Y > 0);
        // The picture may overhang the canvas but fall short by at most one unit: for a canvas 100
        // high, 99 passes and 98 fails.
        Assert.True(
            picture.Node.R().SizeDelta.Y >= screen.Y - 1
                && picture.Node.R().SizeDelta.X >= screen.X - 1
        );
    }
}
