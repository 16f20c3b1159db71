/*
 * Builds the distributor's three dials and their switches, and a gallery sample with the first
 * dial already locked. The panel's OnAwake collects dials and switches by walking the children of
 * ringContent and switchBtnContent, so dial and switch are paired by the order in which they are
 * added here. Parts that must turn sit under rotateRingContent; the rest of a dial stays still.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class CalibrateDistributorPanel
{
    private const string Art = "distributor";

    /// <summary>
    /// A power distributor: three round gauges, each with a sweeping arrow and a green mark at the top, and
    /// beneath each a push switch with a charge bar.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(CalibrateDistributorPanel),
            TaskMiniGameType.CalibrateDistributor,
            1400,
            860
        );
        DeviceArt.Picture(board, "cabinetImg", Art, "cabinet", 1260, 640, 0, 20);
        var rings = Kit.Into(board, Kit.Piece("ringContent", 1200, 340)).At(0, 130);
        var switches = Kit.Into(board, Kit.Piece("switchBtnContent", 1200, 220)).At(0, -190);
        for (var i = 0; i < 3; i++)
        {
            // Gives -390, 0 and 390, so each switch stands straight below its dial.
            var x = (i - 1) * 390f;
            var dial = Kit.Into(rings, Kit.Piece("ring" + i, 320, 320)).At(x, 0);
            DeviceArt.Picture(dial, "faceImg", Art, "face", 320, 320);
            var turning = Kit.Into(dial, Kit.Piece("rotateRingContent", 300, 300));
            DeviceArt.Picture(turning, "ringImg", Art, "ring", 300, 300);
            DeviceArt.Picture(turning, "dirArrowShadowImg", Art, "arrow_shadow", 44, 150, 0, 50);
            // Sits above the centre of the turning piece, so an angle of 0 points it straight up.
            DeviceArt.Picture(turning, "dirArrowImg", Art, "arrow", 44, 150, 0, 50);
            DeviceArt.Picture(dial, "hubImg", Art, "hub", 64, 64);
            // Both lamps share one spot; UpdateAllPowerNode shows one and hides the other.
            DeviceArt.Picture(dial, "powerOffNodeImg", Art, "lamp_off", 54, 54, 130, 130);
            DeviceArt.Picture(dial, "powerOnNodeImg", Art, "lamp_on", 54, 54, 130, 130);

            var item = Kit.Into(switches, Kit.Piece("switch" + i, 320, 220)).At(x, 0);
            var bar = Kit.Into(item, Kit.Piece("progressBg", 259, 34)).At(0, 80);
            DeviceArt.Picture(bar, "barBackImg", Art, "bar_back", 259, 34);
            // Anchored and pivoted at its left edge, so a change of width grows the bar to the
            // right only. At the full 243 it ends at 251, leaving the same margin of 8 on both
            // sides of the 259 wide background.
            DeviceArt
                .Picture(bar, "progressImg", Art, "bar_fill", _progressMinLen, 22)
                .Anchor(0, 0.5f, 0, 0.5f)
                .Pivot(0, 0.5f)
                .At(8, 0);
            DeviceArt.Picture(item, "switchBtn", Art, "switch", 170, 150, 0, -30).Touchable();
        }
        DeviceArt.Caption(board, "tipTxt", "13617", 1100, 0, -338, "label", "Ivory");
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(CalibrateDistributorPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<CalibrateDistributorPanel>(
            stage,
            new CalibrateDistributorData { gameType = TaskMiniGameType.CalibrateDistributor },
            page =>
            {
                // 365 degrees is 5 past upright, inside the window, so this dial looks properly
                // locked. The second, at 300, is 60 degrees short of upright.
                page.angles[0] = 365;
                page._curCalibrateIdx = 1;
                page.angles[1] = 300;
                // Turn must follow the angle changes, since setting an angle alone moves nothing
                // on screen.
                page.Turn(0);
                page.Turn(1);
                page.UpdateAllPowerNode();
                page.UpdateProgressImgState();
                page.UpdateRingRotateState();
            }
        );
}
