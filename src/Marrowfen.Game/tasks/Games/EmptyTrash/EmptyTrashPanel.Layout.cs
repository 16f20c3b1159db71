/*
 * Builds the node tree of the bin page and a posed gallery sample of it. The panel finds the bags
 * by the names rubbish1 to rubbish3 given here, and its drop code relies on the order in which the
 * bin's pictures are added.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class EmptyTrashPanel
{
    private const string Art = "trash";

    /// <summary>
    /// A galley bin with its lid open; three tied bags lie on the floor in front of it. The bin is drawn in
    /// two layers, so a bag dropped in falls behind its front.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(EmptyTrashPanel),
            TaskMiniGameType.EmptyTrash,
            1200,
            880
        );
        DeviceArt.Picture(board, "floorImg", Art, "floor", 1100, 250, 0, -255);
        var content = Kit.Into(board, Kit.Piece("trashContent", 1100, 700)).At(0, -20);
        // Back, inside and front take sibling indexes 0, 1 and 2 here. The panel moves a dropped
        // bag to index 2, so a picture added before the front would change the layer it falls in.
        DeviceArt.Picture(content, "binBackImg", Art, "bin_back", 420, 470, 0, -60);
        DeviceArt.Picture(content, "binInsideImg", Art, "bin_inside", 360, 60, 0, 150);
        DeviceArt.Picture(content, "binFrontImg", Art, "bin_front", 420, 470, 0, -60);
        DeviceArt.Picture(content, "arrowImg", Art, "lift", 90, 120, 0, 250);
        (float X, float Y)[] bags = [(-390, -230), (330, -240), (-210, -270)];
        for (var i = 0; i < bags.Length; i++)
            DeviceArt
                .Picture(
                    content,
                    "rubbish" + (i + 1),
                    Art,
                    "bag_" + (i + 1),
                    180,
                    200,
                    bags[i].X,
                    bags[i].Y
                )
                .Touchable();
        DeviceArt.Caption(board, "tipTxt", "13621", 1000, 0, 340, "label", "Ivory");
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(EmptyTrashPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<EmptyTrashPanel>(
            stage,
            new EmptyTrashData { gameType = TaskMiniGameType.EmptyTrash },
            page =>
            {
                // Only the nodes are posed, the third bag as if gone and the first in mid-lift;
                // the count of cleaned bags stays 0.
                page.rubbishes[2].SetActive(false);
                page.rubbishes[0].LocalPosition = new(-160, 60, 0);
            }
        );
}
