using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class O2FillerPanel
{
    private const string Art = "o2";

    /// <summary>
    /// A filling station on the right with its valve and a tall gauge; the bottle lies on a rail to the left
    /// and slides along it to the valve. The gauge grows from its foot.
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(O2FillerPanel),
            TaskMiniGameType.O2Filler,
            1400,
            820
        );
        var field = Kit.Into(board, Kit.Piece("field", 1300, 640)).At(0, 0);
        DeviceArt.Picture(field, "railImg", Art, "rail", 720, 60, -285, -150);
        DeviceArt.Picture(field, "arrowImg", Art, "arrow", 300, 90, -285, 120);
        DeviceArt.Picture(field, "stationImg", Art, "station", 420, 560, 230, 10);
        DeviceArt.Picture(field, "gaugeBackImg", Art, "gauge_back", 90, 290, 380, 20);
        var mask = DeviceArt.Box(field, "o2Mask", new(0.18f, 0.77f, 0.71f), 54, 0, 380, -107);
        mask.Pivot(0.5f, 0).At(380, -107);
        DeviceArt.Picture(field, "gaugeGlassImg", Art, "gauge_glass", 90, 290, 380, 20);
        DeviceArt
            .Picture(field, "o2Bottle", Art, "bottle", 160, 340, bottleMinX, BottleY)
            .Touchable();
        DeviceArt.Caption(board, "tipTxt", "13610", 900, -200, -300, "label", "Ivory");
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(O2FillerPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<O2FillerPanel>(
            stage,
            new O2FillData { gameType = TaskMiniGameType.O2Filler, fillTime = 3 },
            page =>
            {
                page.o2Bottle!.LocalPosition = new(bottleMaxX, BottleY + 20, 0);
                page.SetGauge(o2Length * 0.55f);
            }
        );
}
