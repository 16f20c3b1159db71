/*
 * Builds the telegraph's node tree and a posed gallery sample of it. The panel looks the parts up
 * by name and takes its geometry from them: the lever's starting height and the centre node fix
 * the travel, and the gears piece gives the target and cursor a common origin at the foot of the
 * scale.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class EngineTelegraphPanel
{
    private const string Art = "telegraph";

    /// <summary>
    /// A brass engine telegraph: a tall gear scale with a red target mark and a sliding cursor on the left, the
    /// lever in its slot on the right, joined to the middle by its rod.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(EngineTelegraphPanel),
            TaskMiniGameType.EngineTelegraph,
            1200,
            900
        );
        DeviceArt.Picture(board, "standImg", Art, "stand", 900, 660, 0, 30);
        var scale = DeviceArt.Picture(
            board,
            "scaleImg",
            Art,
            "scale",
            120,
            _cursorMaxH + 60,
            -220,
            0
        );
        // The scale is 60 taller than the gears, which leaves 30 free at each end. With children
        // anchored to the foot, a height from GearHeight can be used directly as their anchored Y.
        var gears = Kit.Into(scale, Kit.Piece("gears", 120, _cursorMaxH))
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0)
            .At(0, 30);
        DeviceArt
            .Picture(gears, "targetPosImg", Art, "target", 170, 44)
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0.5f)
            .At(0, 0);
        DeviceArt
            .Picture(gears, "cursorImg", Art, "cursor", 200, 50)
            .Anchor(0.5f, 0, 0.5f, 0)
            .Pivot(0.5f, 0.5f)
            .At(0, _cursorMaxH);
        DeviceArt.Picture(board, "slotImg", Art, "slot", 110, 620, 200, 0);
        Kit.Into(board, Kit.Piece("handlerCenterPosNode", 10, 10)).At(200, 0);
        Kit.Into(board, Kit.Piece("pipeImgCenterPosNode", 10, 10)).At(200, 0);
        // Full length, 52 + 220 = 272, with the pivot at the foot: the same shape UpdatePipeRect
        // gives with the lever at the top.
        DeviceArt
            .Picture(board, "pipeImg", Art, "rod", 34, _pipeExtraLen + _pipeMaxLen)
            .Pivot(0.5f, 0)
            .At(200, 0);
        // This Y becomes the upper limit of the travel, so moving the lever here also changes its
        // lower limit.
        DeviceArt.Picture(board, "handleImg", Art, "lever", 190, 110, 200, 250).Touchable();
        DeviceArt.Caption(board, "tipTxt", "13619", 1000, 0, -345, "label", "Ivory");
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(EngineTelegraphPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<EngineTelegraphPanel>(
            stage,
            new EngineTelegraphData
            {
                gameType = TaskMiniGameType.EngineTelegraph,
                holdTime = 1.5f,
            },
            page =>
            {
                // The pose is consistent with play: a lever at -150 in a travel of -250 to 250 is
                // at p = 0.2, and 0.2 * 14 = 2.8 truncates to gear 2.
                SetY(page.targetPosImg, GearHeight(4));
                SetY(page.cursorImg, GearHeight(2));
                SetY(page.handleImg, -150);
                page.UpdatePipeRect(0.2f);
            }
        );
}
