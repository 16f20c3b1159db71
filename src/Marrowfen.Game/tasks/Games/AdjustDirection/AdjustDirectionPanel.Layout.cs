/*
 * Builds the node tree of the sea chart and a posed sample of it for the gallery. The panel's
 * OnAwake finds these nodes by name, so a name changed here must be changed there too. Heights and
 * dotted legs are only provisional here: when the page becomes active, GenRandomNavagationPos
 * moves the waypoints and lays the legs between them.
 */
using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class AdjustDirectionPanel
{
    internal const string Art = "course";

    /// <summary>
    /// A sea chart on the chart table: four waypoints left to right joined by dotted legs, the anchor at the
    /// last, and the ship at the first, ready to be dragged along.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(AdjustDirectionPanel),
            TaskMiniGameType.AdjustDirection,
            1400,
            860
        );
        DeviceArt.Picture(board, "AdjustDirectionImg", Art, "chart", 1300, 700, 0, 0).Button();
        var chart = Kit.Into(board, Kit.Piece("chartContent", 1200, 600)).At(0, -10);
        // The three legs get no position because Stretch later sets their centre, length and angle
        // from the waypoints.
        for (var i = 1; i <= 3; i++)
            DeviceArt.Picture(chart, "line" + i, Art, "dot_line", 300, 18);
        DeviceArt.Picture(chart, "currentLine", Art, "solid_line", 0, 18);
        // The X values must rise from left to right, since GetClampedPosition tells the ends of a
        // leg apart by X alone.
        float[] xs = [-470, -160, 160, 470];
        for (var i = 0; i < xs.Length; i++)
        {
            var item = Kit.Into(chart, Kit.Piece("navigation" + (i + 1), 110, 110)).At(xs[i], 0);
            item.Add<NavigationItem>();
            DeviceArt.Picture(item, "arrive", Art, "middle", 90, 90);
            DeviceArt.Picture(item, "flag", Art, "flag", 70, 90, 26, 54);
            DeviceArt.Picture(item, "arrow", Art, "arrow", 60, 40, 0, 70);
        }
        DeviceArt.Picture(chart, "ship", Art, "ship", 150, 110, xs[0], 0).Touchable();
        DeviceArt.Caption(board, "tipTxt", "13637", 1100, 0, -300, "label", "TextOnBright");
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(AdjustDirectionPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<AdjustDirectionPanel>(
            stage,
            new AdjustDirectionData { gameType = TaskMiniGameType.AdjustDirection },
            page =>
            {
                // Standing the ship on the second waypoint makes Step count an arrival at once, so
                // the sample shows one finished leg.
                page.ship!.LocalPosition = page.stopInfos[0].nextStopPosition;
                page.Step();
                var leg = page.stopInfos[1];
                // Puts the ship 55% of the way along the second leg, then redraws the solid line
                // up to it.
                page.ship.LocalPosition =
                    leg.stopPosition + leg.direction * leg.nextStopDistance * 0.55f;
                page.UpdateCurrentPath();
            }
        );
}
