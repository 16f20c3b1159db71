using Marrowfen.Engine.Graphics;

namespace Marrowfen;

/// <summary>The colour of each player number, shared by flags, markers and see-through skins.</summary>
public static class HeadLabelColours
{
    private static readonly Color[] flagColor =
    [
        Rgb(172, 172, 172),
        Rgb(255, 164, 6),
        Rgb(71, 189, 12),
        Rgb(28, 225, 255),
        Rgb(82, 46, 255),
        Rgb(147, 33, 243),
        Rgb(255, 140, 199),
        Rgb(126, 86, 53),
        Rgb(39, 39, 39),
        Rgb(255, 43, 43),
    ];

    public static int Count => flagColor.Length;

    /// <summary>Player n's colour; numbers outside 1 to 10 take white.</summary>
    public static Color Of(int playerNum) =>
        playerNum >= 1 && playerNum <= flagColor.Length ? flagColor[playerNum - 1] : Color.White;

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);
}
