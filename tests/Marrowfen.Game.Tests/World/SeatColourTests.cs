using System.Text.Json;
using Marrowfen.Engine.Imaging;
using Marrowfen.Rules.Seats;

namespace Marrowfen.Game.Tests.World;

/// <summary>
/// A seat's colour is one colour wherever a player sees it: the head tag's flag, the theme, the number
/// pictures of the lists, meeting and map, the imposters' ally markers and the default portraits; and every
/// number written on it stands out.
/// </summary>
public sealed class SeatColourTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private const string Numbers = "Marrowfen/Sprite/MiniMapPoint/MinimapPoint/";

    public static TheoryData<int> Seats => [.. Enumerable.Range(1, 10)];

    [Theory]
    [MemberData(nameof(Seats))]
    public void Every_picture_of_a_seat_shows_the_head_tags_colour_with_a_legible_number(int seat)
    {
        var flag = HeadLabelColours.Of(seat);
        var expected = (R: Byte(flag.R), G: Byte(flag.G), B: Byte(flag.B));
        Assert.Equal(expected, ThemeColour("Seat" + seat));

        // A spot of each picture's coloured field, clear of the number and of any light or rim.
        (string Picture, int X, int Y)[] fields =
        [
            (Numbers + seat, 8, 32),
            (Numbers + "wolf_" + seat, 32, 58),
            ("Marrowfen/Sprite/headIcon/boy_" + seat, 3, 104),
            ("Marrowfen/Sprite/headIcon/girl_" + seat, 3, 104),
        ];
        foreach (var (picture, x, y) in fields)
        {
            var pixel = Pixel(Load(picture), x, y);
            Assert.True(Near(pixel, expected), $"{picture} shows {pixel}, not {expected}");
        }

        var ink = HeadLabelColours.NumberInk(seat);
        Assert.True(SeatColours.Contrast(expected, (Byte(ink.R), Byte(ink.G), Byte(ink.B))) >= 4.5);
        // The plain number's strokes: the pixel inside the disc that stands out most from it.
        var plain = Load(Numbers + seat);
        var best = 1.0;
        for (var py = 12; py < 52; py++)
        for (var px = 12; px < 52; px++)
            best = Math.Max(best, SeatColours.Contrast(expected, Pixel(plain, px, py)));
        Assert.True(best >= 4.5, $"the number on seat {seat} stands out only {best:0.00}:1");
    }

    private static byte Byte(float channel) => (byte)MathF.Round(channel * 255);

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;

    private static RgbaImage Load(string picture) =>
        ImageCodec.Decode(File.ReadAllBytes(Path.Combine(Content, picture + ".png")))
        ?? throw new InvalidDataException(picture);

    private static (byte R, byte G, byte B) Pixel(RgbaImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    private static (byte R, byte G, byte B) ThemeColour(string name)
    {
        using var theme = JsonDocument.Parse(
            File.ReadAllText(Path.Combine(Content, "ui/theme.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }
        );
        var hex = theme.RootElement.GetProperty("colors").GetProperty(name).GetString()!;
        var rgb = Convert.FromHexString(hex.TrimStart('#'));
        return (rgb[0], rgb[1], rgb[2]);
    }
}
