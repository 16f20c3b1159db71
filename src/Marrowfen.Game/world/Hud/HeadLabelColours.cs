using Marrowfen.Engine.Graphics;
using Marrowfen.Rules.Seats;

namespace Marrowfen;

/// <summary>The colour of each player number, shared by flags, markers and see-through skins.</summary>
public static class HeadLabelColours
{
    private static readonly Color[] flagColor = [.. SeatColours.Rgb.Select(Colour)];

    private static readonly Color[] numberInk =
    [
        .. SeatColours.Rgb.Select(c =>
            Colour(SeatColours.DarkInkOn(c) ? SeatColours.DarkInk : SeatColours.LightInk)
        ),
    ];

    public static int Count => flagColor.Length;

    /// <summary>Player n's colour; numbers outside 1 to 10 take white.</summary>
    public static Color Of(int playerNum) =>
        InRange(playerNum) ? flagColor[playerNum - 1] : Color.White;

    /// <summary>The ink a number written on player n's colour reads best in; dark for numbers outside 1 to 10.</summary>
    public static Color NumberInk(int playerNum) =>
        InRange(playerNum) ? numberInk[playerNum - 1] : Colour(SeatColours.DarkInk);

    private static bool InRange(int playerNum) => playerNum >= 1 && playerNum <= flagColor.Length;

    private static Color Colour((byte R, byte G, byte B) c) =>
        new(c.R / 255f, c.G / 255f, c.B / 255f, 1);
}
