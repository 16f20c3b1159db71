/*
 * Lays out the thermostat's face and offers a gallery sample with two presses already made. The
 * node names are the keys by which the panel's OnAwake finds the number, marker and buttons. The
 * bar's measurements are shared with MarkerX and ShowNumber, so they must agree with the body
 * picture drawn here.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class AdjustTemperaturePanel
{
    private const string Art = "thermostat";

    // The colour bar on the thermostat's face, where the marker runs from the coldest to the warmest degree.
    internal const float MarkerY = -85;
    /// <summary>
    /// Half the marker's travel: MarkerX runs from -287 at the coldest degree to 287 at the
    /// warmest.
    /// </summary>
    internal const float BarHalfWidth = 287;

    /// <summary>A wall thermostat: a glowing display between a cold and a warm button, with the goal beneath.</summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(AdjustTemperaturePanel),
            TaskMiniGameType.AdjustTemperature,
            1160,
            800
        );
        DeviceArt.Picture(board, "thermostatImg", Art, "body", 860, 500, 0, 50);
        DeviceArt.Picture(board, "displayImg", Art, "display", 420, 230, 0, 80);
        // X is 0 only until ShowNumber places the marker or hides it.
        DeviceArt.Picture(board, "tempMarkerImg", Art, "marker", 19, 41, 0, MarkerY);
        // Starts empty; ShowNumber writes the reading when a value is known.
        Kit.Into(board, Kit.Label("temperatureNumTxt", "", "title", "Lagoon", width: 300))
            .At(-30, 80)
            .Size(300, 180)
            .Get<Engine.UI.Widgets.Label>()!
            .FontSize = 150;
        Kit.Into(board, Kit.Label("unitTxt", "°C", "heading", "Lagoon", width: 90)).At(150, 130);
        DeviceArt.Picture(board, "tempDownBtn", Art, "btn_down", 170, 170, -310, 80).Button();
        DeviceArt.Picture(board, "tempUpBtn", Art, "btn_up", 170, 170, 310, 80).Button();
        DeviceArt.Caption(board, "goalTxt", "13601", 760, 0, -262, "heading", "Ivory");
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(AdjustTemperaturePanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<AdjustTemperaturePanel>(
            stage,
            new AdjustTemperatureData
            {
                gameType = TaskMiniGameType.AdjustTemperature,
                curTempNum = 31,
                targetTempNum = 26,
            },
            page =>
            {
                // Two presses take the reading from 31 to 29, short of the target 26, so the
                // sample shows an unfinished game.
                page.OnTempDownBtnClick();
                page.OnTempDownBtnClick();
            }
        );
}
