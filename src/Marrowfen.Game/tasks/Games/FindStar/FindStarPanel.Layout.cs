using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

public sealed partial class FindStarPanel
{
    internal const string Art = "findstar";

    // Where the twelve constellations hang in the sky: all inside the reach of the drag, none at the middle.
    private static readonly (float X, float Y)[] Slots =
    [
        (-780, 760),
        (-120, 820),
        (560, 700),
        (860, 120),
        (-860, 180),
        (-360, 380),
        (300, 300),
        (640, -380),
        (-640, -460),
        (-60, -760),
        (680, -820),
        (-180, -260),
    ];

    /// <summary>
    /// A brass telescope eyepiece onto the night sky on the left; on the right a star chart card shows the
    /// constellation to find, with a lamp that lights when it is centred.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(FindStarPanel),
            TaskMiniGameType.FindStar,
            1360,
            880
        );
        var telescope = Kit.Into(board, Kit.Piece("telescope", telescopeWidth, telescopeWidth))
            .At(-250, 0);
        telescope.Add<UIMask>();
        telescope.Touchable();
        var sky = DeviceArt.Picture(telescope, "sky", Art, "sky", skyWidth, skyWidth);
        for (var i = 0; i < Slots.Length; i++)
            DeviceArt.Picture(
                sky,
                "stars" + (i + 1),
                Art,
                "constellation_" + (i + 1),
                300,
                300,
                Slots[i].X,
                Slots[i].Y
            );
        DeviceArt.Picture(board, "eyepieceImg", Art, "eyepiece", 700, 700, -250, 0);
        DeviceArt.Picture(board, "cardImg", Art, "card", 420, 560, 360, 20);
        DeviceArt.Caption(board, "tipTxt", "13623", 560, 360, 340, "label", "Ivory");
        DeviceArt.Picture(board, "targetStar", Art, "constellation_1", 300, 300, 360, 30);
        DeviceArt.Picture(board, "targetIcon", Art, "target_unfinded", 90, 90, 360, -180);
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(FindStarPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<FindStarPanel>(
            stage,
            new FindStarData { gameType = TaskMiniGameType.FindStar },
            page =>
            {
                var target = page.TargetPosition;
                page.sky!.LocalPosition = new(target.X + 140, target.Y - 90, 0);
            }
        );
}
