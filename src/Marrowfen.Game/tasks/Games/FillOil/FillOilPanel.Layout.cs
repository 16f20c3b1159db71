/*
 * Builds the node tree of the oil pump page and a gallery sample of it part way through unloading.
 * Layout places the pump, the lamps and the press button, then two content groups on the same
 * spot, of which Active shows one according to the record. The node names tie the tree to the
 * panel: OnAwake looks nodes up by these strings, so a name changed here must change there too.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

public sealed partial class FillOilPanel
{
    private const string Art = "filloil";

    /// <summary>
    /// An engine-room pump: a lamp over a big press button, and beside it either a bucket under the spout
    /// (loading) or a bucket draining through a tube into the engine (unloading).
    /// </summary>
    internal static Node Layout()
    {
        var (root, board) = DeviceArt.Frame(
            nameof(FillOilPanel),
            TaskMiniGameType.FillOilLoading,
            1240,
            820
        );
        DeviceArt.Picture(board, "pumpImg", Art, "pump", 360, 560, -340, 10);
        // The three lamps share one size and position; Lamp shows one and hides the others, so the
        // light seems to change colour in place.
        DeviceArt.Picture(board, "whiteLightImg", Art, "lamp_white", 110, 110, -340, 200);
        DeviceArt.Picture(board, "yellowLightImg", Art, "lamp_yellow", 110, 110, -340, 200);
        DeviceArt.Picture(board, "greenLightImg", Art, "lamp_green", 110, 110, -340, 200);
        DeviceArt.Picture(board, "pressBtnAreaNode", Art, "press", 220, 220, -340, -80).Touchable();
        DeviceArt.Caption(board, "pressTxt", "13608", 340, -340, -292, "label", "Ivory");

        var loading = Kit.Into(board, Kit.Piece("loadingContent", 640, 560)).At(220, 0);
        DeviceArt.Picture(loading, "spoutImg", Art, "spout", 360, 200, -80, 180);
        DeviceArt.Picture(loading, "bucketImg", Art, "bucket", 300, 300, 40, -110);
        // The oil is smaller than its bucket and sits 14 units lower, and it fills from the
        // bottom, so Fill(0.5) shows the lower half.
        DeviceArt
            .Picture(loading, "bucketOilImg", Art, "bucket_oil", 236, 236, 40, -124)
            .Filled(FillMethod.Vertical, FillOrigin.Bottom);
        DeviceArt.Picture(loading, "bucketRimImg", Art, "bucket_rim", 300, 300, 40, -110);

        var unloading = Kit.Into(board, Kit.Piece("unloadingContent", 640, 560)).At(220, 0);
        DeviceArt.Picture(unloading, "bucketImg_2", Art, "bucket", 260, 260, -160, -120);
        // Full at the start, because this bucket empties while the tube fills; Active sets the
        // same value on opening.
        DeviceArt
            .Picture(unloading, "bucketOilImg_2", Art, "bucket_oil", 204, 204, -160, -132)
            .Filled(FillMethod.Vertical, FillOrigin.Bottom, 1);
        DeviceArt.Picture(unloading, "bucketRimImg_2", Art, "bucket_rim", 260, 260, -160, -120);
        DeviceArt.Picture(unloading, "hoseImg", Art, "hose", 260, 300, 10, -90);
        DeviceArt.Picture(unloading, "tubeImg", Art, "tube", 200, 500, 170, 10);
        DeviceArt
            .Picture(unloading, "tubeOilImg", Art, "tube_oil", 120, 420, 170, 0)
            .Filled(FillMethod.Vertical, FillOrigin.Bottom);
        DeviceArt.Picture(unloading, "tubeGlassImg", Art, "tube_glass", 200, 500, 170, 10);
        return GameLayout.Adopt(root);
    }

    [Gallery(nameof(FillOilPanel))]
    public static void Sample(GalleryStage stage) =>
        DeviceGallery.Show<FillOilPanel>(
            stage,
            new FillOilData
            {
                gameType = TaskMiniGameType.FillOilUnloading,
                fillOilType = FillOilType.unloading,
                pressTime = 3,
            },
            page =>
            {
                // These values agree with what Pump computes: 1.8 of 3 seconds gives 0.6 in the
                // tube and leaves 1 - 0.6 = 0.4 in the bucket.
                page.timer = 1.8f;
                page.curProgress = 0.6f;
                page.tubeOilImg.Fill(0.6f);
                page.bucketOilImg_2.Fill(0.4f);
                page.Lamp(page.yellowLightImg);
            }
        );
}
