using Marrowfen.Engine.Imaging;

namespace Marrowfen.Game.Tests.Meetings;

/// <summary>The night sea behind an ejection stays inside its rounded frame: nothing shows past the rim.</summary>
public sealed class EjectionPictureTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData("ejected_crew")]
    [InlineData("ejected_imp")]
    public void The_sea_and_sky_stay_inside_the_frame(string picture)
    {
        var image =
            ImageCodec.Decode(
                File.ReadAllBytes(Path.Combine(Content, "meeting", "pictures", picture + ".png"))
            ) ?? throw new InvalidDataException(picture);
        var w = image.Width;
        var h = image.Height;
        // The frame's rim is a few pixels in from the picture's edge; the corners are rounded.
        foreach (
            var (x, y) in new[]
            {
                (0, h - 1),
                (w - 1, h - 1),
                (0, 0),
                (w - 1, 0),
                (0, h / 2),
                (w / 2, h - 1),
            }
        )
        {
            var alpha = image.Pixels[(y * w + x) * 4 + 3];
            Assert.True(alpha < 16, $"{picture} paints {alpha} at {x},{y}, outside its frame");
        }
    }
}
