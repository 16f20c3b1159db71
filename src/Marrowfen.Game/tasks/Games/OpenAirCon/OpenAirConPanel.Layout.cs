/*
 * Builds the switchboard's node tree in code and offers a gallery sample of it. Layout lays out a
 * frame, a board picture, a three-column grid and one switch cell from Cell. The panel's OnAwake
 * and the cell's Bind look these nodes up by name, so a name changed here must change there as
 * well.
 */
using System.Globalization;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

public sealed partial class OpenAirConPanel
{
    internal const string Art = "aircon";

    /// <summary>The caption of a room on the board.</summary>
    public static string RoomNameId(int roomId) =>
        (13650 + roomId).ToString(CultureInfo.InvariantCulture);

    /// <summary>A switchboard: six switch plates in two rows, each with its room's sign, lamp and lever.</summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(OpenAirConPanel),
            TaskMiniGameType.OpenAirCon,
            1300,
            820
        );
        DeviceArt.Picture(board, "boardImg", Art, "board", 1160, 600, 0, 30);
        var content = Kit.Into(board, Kit.Piece("switchBtnContent", 1080, 540)).At(0, 30);
        var grid = content.Add<GridLayout>();
        // Three cells of 340 with two gaps of 30 fill the content's 1080 width; two rows of 250
        // with one gap take 530 of its 540 height.
        grid.CellSize = new(340, 250);
        grid.Spacing = new(30, 30);
        grid.Columns = 3;
        grid.ChildAlignment = Alignment.MiddleCenter;
        // One cell is enough here: the panel hands it to GetCellItem for each room.
        Kit.Into(content, Cell());
        DeviceArt.Caption(board, "tipTxt", "13603", 1000, 0, -300, "heading", "Ivory");
        return GameLayout.Adopt(root);
    }

    private static Node Cell()
    {
        var cell = Kit.Piece("airConSwitchItem", 340, 250);
        DeviceArt.Picture(cell, "roomNameImg", Art, "plate", 340, 250).Touchable();
        DeviceArt.Picture(cell, "roomIconImg", Art, "roomName_1", 96, 96, -90, 40);
        // Both lamps share one place because SetLit shows one and hides the other.
        DeviceArt.Picture(cell, "redLightBoxImg", Art, "light_red", 70, 70, 110, 70);
        DeviceArt.Picture(cell, "blueLightBoxImg", Art, "light_blue", 70, 70, 110, 70);
        DeviceArt.Picture(cell, "leverImg", Art, "lever", 60, 110, 40, 30);
        Kit.Into(cell, Kit.Label("roomNameTxt", "", "label", "TextOnBright", width: 300))
            .At(0, -70);
        return cell;
    }

    /// <summary>
    /// Room 7 is the target, so the fourth switch shows red and the other five blue.
    /// </summary>
    [Gallery(nameof(OpenAirConPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<OpenAirConPanel>(
            stage,
            new OpenAirConData
            {
                gameType = TaskMiniGameType.OpenAirCon,
                roomIds = [1, 2, 3, 7, 9, 10],
                targetRoomId = 7,
            }
        );
}
