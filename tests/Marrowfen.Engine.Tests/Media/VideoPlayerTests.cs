/*
 * Builds a clip from an in-memory asset source, advances the host's clock in fixed steps and tells
 * from the texture's width which frame is showing. A clip is a folder with clip.json, giving rate
 * and frame count, and PNG frames numbered from 0000. Setting Clip starts playback without a
 * further call, and the player hands its texture to the RawImage on the same node.
 */
using System.Text;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.Media;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Tests.Media;

/// <summary>A clip of numbered frames played on the engine's clock into a raw image.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly EngineHost _engine = new(Devices.Headless);

    public void Dispose() => _engine.Dispose();

    private sealed class Files(Dictionary<string, byte[]> files) : IAssetSource
    {
        public bool Exists(string path) => files.ContainsKey(path);

        public byte[]? ReadAllBytes(string path) => files.GetValueOrDefault(path);

        /// <summary>
        /// Each call wraps the bytes in a new stream, so readers do not share a position.
        /// </summary>
        public Stream? Open(string path) =>
            files.TryGetValue(path, out var b) ? new MemoryStream(b) : null;
    }

    // Four frames of one pixel each, told apart by their width.
    private static Files Clip(string json = """{"fps":4,"frames":4}""")
    {
        var files = new Dictionary<string, byte[]>
        {
            ["Video/Test/clip.json"] = Encoding.UTF8.GetBytes(json),
        };
        // Frame i is i + 1 pixels wide at four bytes a pixel, so frame 2 is 3 by 1 and needs 12
        // bytes.
        for (var i = 0; i < 4; i++)
            files[$"Video/Test/{i:D4}.png"] = ImageCodec.EncodePng(i + 1, 1, new byte[(i + 1) * 4]);
        return new Files(files);
    }

    [Fact]
    public void A_looping_clip_shows_its_frames_in_time_and_reports_each_loop()
    {
        var node = new Node("movie");
        var image = node.Add<RawImage>();
        var player = node.Add<VideoPlayer>();
        var (started, loops) = (0, 0);
        // Attached before Clip is set, because setting it starts playback and the event would be
        // missed.
        player.PlaybackStarted += _ => started++;
        player.LoopPointReached += _ => loops++;

        player.Clip = VideoClip.Load(Clip(), "Video/Test");
        Assert.True(player.IsPlaying);
        Assert.Equal(1, image.Texture?.Width);

        var widths = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // At 4 frames a second one step is exactly one frame. Width 1 is already showing, so
            // the fourth step wraps back to it and raises the single loop event.
            _engine.RunFor(0.25f, 0.25f);
            widths.Add(image.Texture!.Width);
        }

        Assert.Equal([2, 3, 4, 1, 2, 3], widths);
        Assert.Equal((1, 1), (started, loops));
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_on_its_last_frame()
    {
        var player = new Node("movie").Add<VideoPlayer>();
        player.IsLooping = false;
        player.Clip = VideoClip.Load(Clip(), "Video/Test");

        // Two seconds is twice the clip's length; a looping clip would be back on width 1 by then.
        _engine.RunFor(2, 0.25f);

        Assert.False(player.IsPlaying);
        Assert.Equal(4, player.Texture?.Width);
    }

    /// <summary>
    /// The pictures are all present, so a zero rate, a missing rate or unreadable JSON is by itself
    /// enough for Load to return null.
    /// </summary>
    [Theory]
    [InlineData("""{"fps":0,"frames":4}""")]
    [InlineData("""{"frames":4}""")]
    [InlineData("not json")]
    public void A_bad_description_gives_no_clip(string json) =>
        Assert.Null(VideoClip.Load(Clip(json), "Video/Test"));
}
